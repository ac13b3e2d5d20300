using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>
/// Collects what is wrong with one table while it loads, so a garbled file is one line in the log (its first
/// problem and how many more there were) instead of one for every row it spoils. Outside a table's load,
/// each problem is logged as it comes.
/// </summary>
internal static class TableProblems
{
    [ThreadStatic]
    private static Collected? current;

    public static void Begin(string table) => current = new Collected(table);

    /// <summary>Logs the table's one line, if anything was wrong with it.</summary>
    public static void End()
    {
        var collected = current;
        current = null;
        if (collected is not { Count: > 0 })
        {
            return;
        }

        Log.Write(collected.Level, collected.Count == 1
            ? collected.First!
            : collected.First + " (table " + collected.Table + ": " + (collected.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
              + " more problems like it; the rows they are in are skipped or take defaults)");
    }

    public static void Report(LogLevel level, string message)
    {
        var collected = current;
        if (collected == null)
        {
            Log.Write(level, message);
            return;
        }

        collected.Count++;
        collected.First ??= message;
        if (level > collected.Level)
        {
            collected.Level = level;
        }
    }

    private sealed class Collected(string table)
    {
        public string Table { get; } = table;

        public string? First { get; set; }

        public int Count { get; set; }

        public LogLevel Level { get; set; } = LogLevel.Info;
    }
}
