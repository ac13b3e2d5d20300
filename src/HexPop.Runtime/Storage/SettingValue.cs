using System.Globalization;

namespace HexPop.Runtime.Storage;

internal enum SettingKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value together with the type it was stored as.</summary>
internal readonly struct SettingValue
{
    public readonly SettingKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private SettingValue(SettingKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static SettingValue OfInt(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue OfFloat(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue OfString(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>The name written to the type column of the database.</summary>
    public string KindName => Kind switch
    {
        SettingKind.Int => "int",
        SettingKind.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// The value as the database holds it. Floats go in as their shortest round-trip text so that NaN,
    /// infinities and -0 survive (SQLite would turn a NaN REAL into NULL).
    /// </summary>
    public object DbValue => Kind switch
    {
        SettingKind.Int => (long)Int,
        SettingKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text!,
    };

    /// <summary>Reads a row back; false when the row does not hold a value of its stated type.</summary>
    public static bool TryFromDb(string kind, object? value, out SettingValue result)
    {
        switch (kind)
        {
            case "int" when value is long l && l >= int.MinValue && l <= int.MaxValue:
                result = OfInt((int)l);
                return true;
            case "float" when value is string s
                && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                result = OfFloat(f);
                return true;
            case "string" when value is string text:
                result = OfString(text);
                return true;
            default:
                result = default;
                return false;
        }
    }
}
