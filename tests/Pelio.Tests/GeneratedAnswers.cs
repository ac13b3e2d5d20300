using System.Text;

namespace Pelio.Tests;

/// <summary>Server answers of every shape, made from a well-formed one: cut, retyped, oversized, nested, bit-flipped.</summary>
public static class GeneratedAnswers
{
    public static readonly string[] Scalars =
    [
        "0", "1", "-1", "2147483648", "9223372036854775807", "-9223372036854775808", "1e308", "-0.0", "99999999999999999999",
        "\"\"", "\"g0\"", "\"1000\"", "\"-5\"", "\"x\"", "true", "false", "null", "[]", "{}",
    ];

    /// <summary>One variant of <paramref name="whole"/>; the whole answer itself one time in six.</summary>
    public static string Mutate(Random random, string whole)
    {
        switch (random.Next(6))
        {
            case 0:
                return whole;
            case 1:
                return whole[..random.Next(whole.Length)];
            case 2:
                return new string('[', random.Next(200, 400)) + new string(']', random.Next(0, 400));
            case 3:
                return ReplaceValue(random, whole);
            case 4:
                return Nest(random, whole);
            default:
                var bytes = Encoding.UTF8.GetBytes(whole);
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return Encoding.UTF8.GetString(bytes);
        }
    }

    public static string Scalar(Random random) => Scalars[random.Next(Scalars.Length)];

    // Swaps one value for a scalar of another type or size.
    private static string ReplaceValue(Random random, string text)
    {
        var colon = text.IndexOf(':', random.Next(text.Length));
        if (colon < 0)
        {
            return text;
        }

        var end = text.IndexOfAny([',', '}', ']'], colon + 1);
        return end < 0 ? text : text[..(colon + 1)] + Scalar(random) + text[end..];
    }

    // Wraps the answer (or one of its values) in many levels of arrays or objects.
    private static string Nest(Random random, string text)
    {
        var depth = random.Next(1, 300);
        var open = random.Next(2) == 0 ? "[" : "{\"a\":";
        var close = open == "[" ? "]" : "}";
        var builder = new StringBuilder();
        for (var i = 0; i < depth; i++)
        {
            builder.Append(open);
        }

        builder.Append(text);
        for (var i = 0; i < depth; i++)
        {
            builder.Append(close);
        }

        return builder.ToString();
    }
}
