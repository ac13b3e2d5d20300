using System.Globalization;
using System.Text;
using HexPop.Framework.Tables;
using HexPop.Runtime;

namespace HexPop.Framework.Helpers;

/// <summary>
/// Number, time and colour formatting, small maths and object helpers. A singleton by declaration only:
/// every operation is static. The formatting buffers are shared, so these run on the main thread only.
/// Shown numbers use the invariant culture, so the player always sees "1.5K", whatever the machine's locale.
/// </summary>
public sealed partial class ToolMgr : Singleton<ToolMgr>
{
    public static readonly StringBuilder moneyStringBuilder = new(32);
    public static readonly StringBuilder timeStringBuilder = new(32);

    private static readonly string[] FixedFormats = { "F0", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9" };

    // A rolling counter below 1000 shows a new whole number nearly every frame: each is made once, here.
    private static readonly string[] WholeNumbers = MakeWholeNumbers(1000);

    private static readonly string?[] PowerTexts = new string?[512];
    private static readonly string?[] PowerUnits = new string?[512];

    /// <summary>Room for any amount <see cref="TryFormatCoin"/> writes: digits, point, decimal and a unit.</summary>
    public const int CoinCharacters = 32;

    public static string GetCoinString(double coin)
    {
        if (coin < 1000d && TryWholeNumber(coin, out var text))
        {
            return text;
        }

        return GetCoinString(string.Empty, coin, 1, string.Empty);
    }

    /// <summary>
    /// prefix + amount scaled by 1000s + unit suffix + suffix. The rounding comes after the scaling, so an
    /// amount just below the next unit reads 1000.0 with the lower unit.
    /// </summary>
    public static string GetCoinString(string? prefix, double coin, int bits, string? suffix)
    {
        var n = DivideByThousands(ref coin);
        var sb = moneyStringBuilder;
        sb.Clear();
        if (!string.IsNullOrEmpty(prefix))
        {
            sb.Append(prefix);
        }

        AppendNumber(sb, coin, AmountFormat(n, bits));
        sb.Append(UnitOf(n));
        if (!string.IsNullOrEmpty(suffix))
        {
            sb.Append(suffix);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Writes the characters <see cref="GetCoinString(double)"/> gives for <paramref name="coin"/> into
    /// <paramref name="destination"/>, making no string: a rolling counter shows a new amount many times a
    /// second. False, with nothing written, when they do not fit (<see cref="CoinCharacters"/> always fits).
    /// </summary>
    public static bool TryFormatCoin(Span<char> destination, double coin, out int written)
    {
        var n = DivideByThousands(ref coin);
        var unit = UnitOf(n);
        if (!coin.TryFormat(destination, out var digits, AmountFormat(n, 1), CultureInfo.InvariantCulture)
            || !unit.AsSpan().TryCopyTo(destination[digits..]))
        {
            written = 0;
            return false;
        }

        written = digits + unit.Length;
        return true;
    }

    /// <summary>2 to the power <paramref name="index"/>; 0 (logged) for a negative index.</summary>
    public static double GetPowerOfTwo(int index)
    {
        if (index < 0)
        {
            Log.Error("not valid : " + index);
            return 0d;
        }

        return Pow(2d, index);
    }

    /// <summary>
    /// The bubble text of exponent <paramref name="index"/>: 2 to the power of its last decimal digit with the
    /// unit of its thousands ("512" for 9, "1" + thousands for 10, "8" + millions for 23).
    /// </summary>
    public static string GetNearPowerOfTwo(int index)
    {
        var units = 0;
        var near = 0d;
        return GetNearPowerOfTwo(index, ref units, ref near);
    }

    public static string GetNearPowerOfTwo(int index, ref int units, ref double nearValue)
    {
        var v = GetPowerOfTwo(index);
        var n = DivideByThousands(ref v);
        var shown = GetPowerOfTwo(index % 10);
        units = n;
        nearValue = shown * Pow(1000d, n);

        // Every merge and every new bubble asks again: each text is made once per exponent, and made
        // anew only if the units table was reloaded since.
        var unit = UnitOf(n);
        var cached = (uint)index < (uint)PowerTexts.Length;
        if (cached && PowerTexts[index] is { } known && ReferenceEquals(PowerUnits[index], unit))
        {
            return known;
        }

        var sb = moneyStringBuilder;
        sb.Clear();
        AppendNumber(sb, shown, default);
        sb.Append(unit);
        var text = sb.ToString();
        if (cached)
        {
            PowerTexts[index] = text;
            PowerUnits[index] = unit;
        }

        return text;
    }

    /// <summary><paramref name="d"/> multiplied <paramref name="p"/> times; 1 for p of 0 or less.</summary>
    public static double Pow(double d, int p)
    {
        var result = 1d;
        for (var i = 0; i < p; i++)
        {
            result *= d;
        }

        return result;
    }

    public static double Abs(double value) => value < 0d ? -value : value;

    /// <summary>Divides by 1000 until below 1000; returns the number of divisions.</summary>
    private static int DivideByThousands(ref double value)
    {
        var n = 0;

        // Infinity stays infinite however often it is divided; stop rather than spin.
        while (value >= 1000d && !double.IsInfinity(value))
        {
            value /= 1000d;
            n++;
        }

        return n;
    }

    /// <summary>
    /// The suffix of <paramref name="n"/> divisions: units row n - 1 when the table has it, nothing otherwise.
    /// Every row of the table is used, the last one included.
    /// </summary>
    private static string UnitOf(int n) => n > 0 && RefUnits.cacheMap.TryGetValue(n - 1, out var row) ? row.Part : string.Empty;

    /// <summary>Whole numbers below the first unit, <paramref name="bits"/> decimals once scaled.</summary>
    private static string AmountFormat(int n, int bits) => n == 0 ? FixedFormats[0] : FixedFormat(bits);

    private static void AppendNumber(StringBuilder sb, double value, ReadOnlySpan<char> format)
    {
        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out var written, format, CultureInfo.InvariantCulture))
        {
            sb.Append(buffer[..written]);
        }
        else
        {
            sb.Append(value.ToString(format.ToString(), CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The cached text of <paramref name="coin"/> when it formats as a whole number below 1000.</summary>
    private static bool TryWholeNumber(double coin, out string text)
    {
        // Formatted as the general path would, so rounding and negative zero read exactly the same.
        Span<char> digits = stackalloc char[16];
        text = string.Empty;
        if (!coin.TryFormat(digits, out var written, FixedFormats[0], CultureInfo.InvariantCulture) || written > 3)
        {
            return false;
        }

        var value = 0;
        for (var i = 0; i < written; i++)
        {
            var d = digits[i] - '0';
            if (d is < 0 or > 9)
            {
                return false;
            }

            value = (value * 10) + d;
        }

        text = WholeNumbers[value];
        return true;
    }

    private static string[] MakeWholeNumbers(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    private static string FixedFormat(int bits)
    {
        if (bits <= 0)
        {
            return FixedFormats[0];
        }

        return bits < FixedFormats.Length ? FixedFormats[bits] : "F" + bits.ToString(CultureInfo.InvariantCulture);
    }
}
