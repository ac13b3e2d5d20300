using System.Text;

namespace HexPop.RewardServer.Operator.Export;

/// <summary>
/// CSV fields for a spreadsheet: every field quoted, quotes doubled, and text that a spreadsheet would run
/// as a formula (starting with =, +, -, @, a tab or a carriage return) prefixed with an apostrophe. Device
/// ids and accounts are attacker-chosen, and a payment run opens this file.
/// </summary>
internal static class CsvText
{
    public static void AppendRow(StringBuilder line, IReadOnlyList<string> fields)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0)
                line.Append(',');
            Append(line, fields[i]);
        }
        line.Append("\r\n");
    }

    private static void Append(StringBuilder line, string field)
    {
        line.Append('"');
        if (field.Length > 0 && field[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
            line.Append('\'');
        line.Append(field.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
    }
}
