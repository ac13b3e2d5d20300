using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

public partial class RefBase
{
    /// <summary>The cell split at ';'. A piece that does not convert is reported and kept as an empty entry.</summary>
    public List<T> GetList<T>(string key, Type _type)
    {
        var list = new List<T>();
        if (!TryGetCell(key, out var text) || text.Length == 0)
        {
            return list;
        }

        var pieces = text.Split(';');
        for (var i = 0; i < pieces.Length; i++)
        {
            var value = ParseValue(pieces[i], _type);
            if (value == null)
            {
                LogCellError(key, text);
            }

            list.Add(value is T t ? t : default!);
        }

        return list;
    }

    /// <summary><paramref name="orgi"/> split at <paramref name="separator"/>, each piece converted to <paramref name="_type"/>.</summary>
    public static List<T> GetList<T>(string? orgi, Type _type, char separator)
    {
        var list = new List<T>();
        if (string.IsNullOrEmpty(orgi))
        {
            TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "原字符串{0}：为空", orgi));
            return list;
        }

        var pieces = orgi.Split(separator);
        for (var i = 0; i < pieces.Length; i++)
        {
            var value = ParseValue(pieces[i], _type);
            if (value == null)
            {
                TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "字符串转换失败,原字符串为{0}", orgi));
            }

            list.Add(value is T t ? t : default!);
        }

        return list;
    }

    /// <summary>
    /// One text as a value of <paramref name="_type"/> (enumerations by name, string, float, int, bool, long);
    /// null when it does not convert or the type is none of these. Numbers use the invariant culture.
    /// </summary>
    public static object? ParseValue(string? _value, Type _type)
    {
        if (string.IsNullOrEmpty(_value))
        {
            if (_type == typeof(string))
            {
                return string.Empty;
            }

            return DefaultOf(_type);
        }

        var text = _value.Trim();
        try
        {
            if (_type.IsEnum)
            {
                return Enum.Parse(_type, text, true);
            }

            if (_type == typeof(string))
            {
                return text;
            }

            if (_type == typeof(float))
            {
                return text.Length == 0 || text == "0"
                    ? 0f
                    : float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            }

            if (_type == typeof(int))
            {
                return text.Length == 0 ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            if (_type == typeof(bool))
            {
                return bool.Parse(text);
            }

            if (_type == typeof(long))
            {
                return long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            TableProblems.Report(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "ParseValue type:{0}, value:{1}, failed: {2}", _type.Name, _value, ex.Message));
            return null;
        }

        return null;
    }

    // The empty cell's value for the types above, spelled out: a trimmed native build cannot construct
    // an arbitrary type by reflection.
    private static object? DefaultOf(Type type) =>
        type.IsEnum ? Enum.ToObject(type, 0)
        : type == typeof(float) ? (object)0f
        : type == typeof(int) ? (object)0
        : type == typeof(bool) ? (object)false
        : type == typeof(long) ? (object)0L
        : null;
}
