using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>
/// Base of the reference-table rows. A row class reads its columns in <see cref="LoadByLine"/> with the typed
/// getters, which read the row being loaded from <see cref="lineValue"/>. Bad cells are logged and read as the
/// type's default, so one typo never stops the table.
/// </summary>
public partial class RefBase
{
    internal const string CellErrorFormat = "表\"{0}\"：第{1}行第{2}列数据填写错误: {3}";
    internal const string EnumErrorFormat = "字段名{0}:填写错误 {1}枚举不存在{2}这个值, 将返回一个默认值";

    /// <summary>The row currently being loaded; rows load strictly one after another, so one slot serves all.</summary>
    public static Dictionary<string, string>? lineValue;

    /// <summary>The line number the typed stage gave this row.</summary>
    public int line;

    // Columns of the row being loaded that were already warned about, so a cell read twice is told once.
    private static readonly HashSet<string> WarnedColumns = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? warnedRow;

    static RefBase()
    {
        SingletonRegistry.Register(static () =>
        {
            lineValue = null;
            warnedRow = null;
            WarnedColumns.Clear();
        });
    }

    /// <summary>"RefBubble" gives "bubble": the table of a row class is its name without "Ref", in lower case.</summary>
    public static string TableNameOf(Type rowType)
    {
        var name = rowType.Name;
        return (name.Length > 3 ? name[3..] : name).ToLowerInvariant();
    }

    public virtual string GetFirstKeyName() => "refbase";

    public virtual void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        lineValue = _value;
        line = _line;
    }

    public int GetInt(string key)
    {
        if (!TryGetCell(key, out var text))
        {
            return 0;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && text.Length > 0)
        {
            WarnCell(key, text, "not a whole number", "0");
        }

        return value;
    }

    public float GetFloat(string key)
    {
        if (!TryGetCell(key, out var text))
        {
            return 0f;
        }

        if (!float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) && text.Length > 0)
        {
            WarnCell(key, text, "not a number", "0");
        }

        return value;
    }

    public double GetDouble(string key)
    {
        if (!TryGetCell(key, out var text))
        {
            return 0d;
        }

        if (!double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) && text.Length > 0)
        {
            WarnCell(key, text, "not a number", "0");
        }

        return value;
    }

    /// <summary>Only "true" and "false" (any case) are bools; "1" and "0" are reported as mistakes.</summary>
    public bool GetBool(string key)
    {
        if (!TryGetCell(key, out var text) || text.Length == 0)
        {
            return false;
        }

        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (!string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
        {
            LogCellError(key, text);
        }

        return false;
    }

    public string GetString(string key)
    {
        TryGetCell(key, out var text);
        return text;
    }

    /// <summary>The value named by the cell (ignoring case) or given as a number; value 0 otherwise.</summary>
    public object GetEnum(string key, Type _type)
    {
        var fallback = Enum.ToObject(_type, 0);
        if (!TryGetCell(key, out var text))
        {
            TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, EnumErrorFormat, key, _type.Name, text));
            return fallback;
        }

        if (text.Length == 0)
        {
            return fallback;
        }

        if (Enum.TryParse(_type, text, true, out var value) && value != null)
        {
            return value;
        }

        TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, EnumErrorFormat, key, _type.Name, text));
        return fallback;
    }

    /// <summary>Reads the cell of the row being loaded; a missing column is reported and reads as empty.</summary>
    protected bool TryGetCell(string key, out string text)
    {
        var row = lineValue;
        if (row != null && row.TryGetValue(key, out var cell))
        {
            text = cell;
            return true;
        }

        text = string.Empty;
        LogCellError(key, text);
        return false;
    }

    protected void LogCellError(string key, string text) =>
        TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, CellErrorFormat, GetType().Name, line, key, text));

    /// <summary>
    /// Tells a cell that holds something its column cannot use, once per cell, by file, line and column
    /// ("refdata/bubble line 5, column 3 (Color)"), and what is used instead.
    /// </summary>
    protected void WarnCell(string key, string text, string problem, string fallback)
    {
        if (!ReferenceEquals(warnedRow, lineValue))
        {
            warnedRow = lineValue;
            WarnedColumns.Clear();
        }

        if (!WarnedColumns.Add(key))
        {
            return;
        }

        var source = D2TableMgr.SourceOf(lineValue);
        var place = source == null
            ? string.Format(CultureInfo.InvariantCulture, "table of {0} row {1}, column {2}", GetType().Name, line, key)
            : string.Format(CultureInfo.InvariantCulture, "{0} line {1}, column {2} ({3})", source.File, source.Line, Array.LastIndexOf(source.Fields, key) + 1, key);
        TableProblems.Report(LogLevel.Warning, place + ": \"" + text + "\" is " + problem + "; using " + fallback);
    }
}
