using System.Globalization;
using System.Runtime.CompilerServices;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>
/// Turns tab-separated designer tables into rows. The text stage keeps cells as text keyed by column name;
/// the typed stage builds one row object per row. Bad data is logged and skipped, never fatal.
/// </summary>
public static class D2TableMgr
{
    private const char Tab = '\t';

    // Where each parsed row came from, so a bad cell can be told by file, line and column.
    private static readonly ConditionalWeakTable<Dictionary<string, string>, RowSource> Sources = new();

    /// <summary>Parses a text resource under its own name; a missing resource gives an empty table.</summary>
    public static OrderedDictionary<string, Dictionary<string, string>> LoadTable(TextAsset? tableText, int fieldLine, int contentLine)
    {
        if (tableText == null)
        {
            return new OrderedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        }

        return LoadTableByText(tableText.Name, tableText.Text, fieldLine, contentLine);
    }

    /// <summary>
    /// Rows keyed by the untrimmed first cell, in file order. Zero-length lines do not count as lines; a
    /// carriage return stays on its line, so a blank line of a CR LF file still counts (and is skipped).
    /// </summary>
    public static OrderedDictionary<string, Dictionary<string, string>> LoadTableByText(string tableName, string tableText, int fieldLine, int contentLine)
    {
        var table = new OrderedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(tableText))
        {
            return table;
        }

        var lines = tableText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[]? fields = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var n = i + 1;
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            if (n == fieldLine)
            {
                var names = line.Split(Tab);
                if (names.Length <= 0)
                {
                    TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "ParseTable fieldCnt <= 0, name:{0}", tableName));
                    return table;
                }

                for (var f = 0; f < names.Length; f++)
                {
                    names[f] = names[f].Trim();
                }

                fields = names;
                continue;
            }

            if (n < contentLine)
            {
                continue;
            }

            if (fields == null)
            {
                TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "ParseTable fieldCnt null(fieldLine: {0}), name: {1}", fieldLine, tableName));
                return table;
            }

            var cells = line.Split(Tab);
            if (cells.Length <= 1 && cells.Length < fields.Length)
            {
                // A lone cell in a multi-column table is a designer's note, not a row.
                TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "这是一个空行,表:{0} , 行:{1}", tableName, n));
                continue;
            }

            var row = new Dictionary<string, string>(fields.Length, StringComparer.Ordinal);
            for (var c = 0; c < fields.Length; c++)
            {
                row[fields[c]] = c < cells.Length ? cells[c].Trim() : string.Empty;
            }

            Sources.AddOrUpdate(row, new RowSource("refdata/" + tableName, n, fields));
            var key = cells[0];
            if (!table.TryAdd(key, row))
            {
                TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture,
                    "ParseTable add row failed: An item with the same key has already been added. name:{0}, key:{1}, line:{2}",
                    tableName,
                    key,
                    n));
            }
        }

        return table;
    }

    /// <summary>Builds the typed rows of a parsed table into <paramref name="_table"/>; a failing row is skipped.</summary>
    public static bool LoadByTable<TKey, TValue>(Dictionary<TKey, TValue> _table, OrderedDictionary<string, Dictionary<string, string>> tableInfo)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        var tableName = RefBase.TableNameOf(typeof(TValue));

        // Typed rows are numbered as if they were the content lines, skipped lines not counted.
        var line = 3;
        foreach (var pair in tableInfo)
        {
            try
            {
                LoadGenericLineBySelf(_table, pair.Value, line);
            }
            catch (Exception ex)
            {
                RefBase.lineValue = null;

                // The failure's own words; its trace would only repeat our loader's frames for every bad row.
                TableProblems.Report(LogLevel.Error, ex.Message);
                TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "{0}表第{1}行解析错误 字段填写错误或是枚举不存在或是存在空行", tableName, line));
            }

            line++;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "LoadTable:<{0}> end !!! cnt:{1}", tableName, _table.Count));
        return true;
    }

    /// <summary>Builds one typed row and stores it under its key; a later row with the same key replaces it.</summary>
    public static void LoadGenericLineBySelf<TKey, TValue>(Dictionary<TKey, TValue> _table, Dictionary<string, string> _value, int _line)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        var row = new TValue();
        _value.TryGetValue(row.GetFirstKeyName(), out var keyText);
        var key = ConvertKey<TKey>(keyText);

        row.LoadByLine(_value, _line);
        RefBase.lineValue = null;

        if (key == null)
        {
            // A text key needs its column; without it there is nothing to file the row under.
            throw new ArgumentNullException(nameof(_value), "key column \"" + row.GetFirstKeyName() + "\" missing");
        }

        _table[key] = row;
    }

    /// <summary>The file and line a parsed row came from; null for a row built some other way.</summary>
    internal static RowSource? SourceOf(Dictionary<string, string>? row) =>
        row != null && Sources.TryGetValue(row, out var source) ? source : null;

    private static TKey? ConvertKey<TKey>(string? text)
    {
        var type = typeof(TKey);
        if (type == typeof(int))
        {
            int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i);
            return (TKey)(object)i;
        }

        if (type == typeof(string))
        {
            return (TKey?)(object?)text;
        }

        if (type.IsEnum)
        {
            // A key that names no value fails the row rather than filing it under value 0.
            return (TKey)Enum.Parse(type, text ?? string.Empty, true);
        }

        return default;
    }
}

/// <summary>A parsed row's origin: its table file, its line there (from 1) and the table's column names.</summary>
internal sealed record RowSource(string File, int Line, string[] Fields);
