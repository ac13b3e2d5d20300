using System.Globalization;
using System.Text;

namespace HexPop.Runtime.Json;

/// <summary>
/// Strict RFC 8259 recursive-descent reader behind <see cref="Json.Deserialize"/>.
/// Nesting is capped at <see cref="Json.MaxDepth"/> so hostile input fails as a parse error, not a stack overflow.
/// \u escapes are taken as UTF-16 units: a pair gives the character, a lone surrogate is kept as it is,
/// which is also what the writer produces for such a string.
/// </summary>
internal ref struct JsonParser
{
    // Shared boxes: booleans are common in configuration and never mutated.
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private readonly string text;
    private int pos;
    private StringBuilder? scratch;

    public JsonParser(string text)
    {
        this.text = text;
    }

    public object? ParseDocument()
    {
        SkipWhitespace();
        var value = ParseValue(0);
        SkipWhitespace();
        if (pos < text.Length)
        {
            throw Error($"Unexpected character {Show(text[pos])} after the JSON value", pos);
        }

        return value;
    }

    private object? ParseValue(int depth)
    {
        if (pos >= text.Length)
        {
            throw Error("Unexpected end of input, expected a value", pos);
        }

        var c = text[pos];
        switch (c)
        {
            case '{':
                return ParseObject(depth + 1);
            case '[':
                return ParseArray(depth + 1);
            case '"':
                return ParseString();
            case 't':
                ExpectLiteral("true");
                return BoxedTrue;
            case 'f':
                ExpectLiteral("false");
                return BoxedFalse;
            case 'n':
                ExpectLiteral("null");
                return null;
            case '-':
            case >= '0' and <= '9':
                return ParseNumber();
            default:
                throw Error($"Unexpected character {Show(c)}, expected a value", pos);
        }
    }

    private JsonObject ParseObject(int depth)
    {
        CheckDepth(depth);
        pos++;
        var obj = new JsonObject();
        SkipWhitespace();
        if (Peek() == '}')
        {
            pos++;
            return obj;
        }

        while (true)
        {
            if (Peek() != '"')
            {
                throw Unexpected("a string key");
            }

            var key = ParseString();
            SkipWhitespace();
            if (Peek() != ':')
            {
                throw Unexpected("':'");
            }

            pos++;
            SkipWhitespace();

            // Indexer, not Add: a repeated key takes the new value at its first position.
            obj[key] = ParseValue(depth);
            SkipWhitespace();
            switch (Peek())
            {
                case ',':
                    pos++;
                    SkipWhitespace();
                    continue;
                case '}':
                    pos++;
                    return obj;
                default:
                    throw Unexpected("',' or '}'");
            }
        }
    }

    private List<object?> ParseArray(int depth)
    {
        CheckDepth(depth);
        pos++;
        var list = new List<object?>();
        SkipWhitespace();
        if (Peek() == ']')
        {
            pos++;
            return list;
        }

        while (true)
        {
            list.Add(ParseValue(depth));
            SkipWhitespace();
            switch (Peek())
            {
                case ',':
                    pos++;
                    SkipWhitespace();
                    continue;
                case ']':
                    pos++;
                    return list;
                default:
                    throw Unexpected("',' or ']'");
            }
        }
    }

    private string ParseString()
    {
        var start = pos;
        pos++;
        var run = NextRun(start);
        if (text[pos + run] == '"')
        {
            var plain = text.Substring(pos, run);
            pos += run + 1;
            return plain;
        }

        var sb = scratch ??= new StringBuilder();
        sb.Clear();
        while (true)
        {
            sb.Append(text, pos, run);
            pos += run;
            if (text[pos] == '"')
            {
                pos++;
                return sb.ToString();
            }

            AppendEscape(sb);
            run = NextRun(start);
        }
    }

    // Length of the plain characters from pos up to the next quote or backslash.
    private readonly int NextRun(int stringStart)
    {
        var rest = text.AsSpan(pos);
        var stop = rest.IndexOfAny('"', '\\');
        var plain = stop < 0 ? rest : rest[..stop];
        var control = plain.IndexOfAnyInRange('\0', '\u001f');
        if (control >= 0)
        {
            throw Error($"Unescaped control character {Show(plain[control])} in string", pos + control);
        }

        if (stop < 0)
        {
            throw Error($"Unterminated string starting at position {stringStart}", text.Length);
        }

        return stop;
    }

    private void AppendEscape(StringBuilder sb)
    {
        // pos is at the backslash.
        if (pos + 1 >= text.Length)
        {
            throw Error("Unexpected end of input in escape sequence", text.Length);
        }

        var e = text[pos + 1];
        switch (e)
        {
            case '"': sb.Append('"'); break;
            case '\\': sb.Append('\\'); break;
            case '/': sb.Append('/'); break;
            case 'b': sb.Append('\b'); break;
            case 'f': sb.Append('\f'); break;
            case 'n': sb.Append('\n'); break;
            case 'r': sb.Append('\r'); break;
            case 't': sb.Append('\t'); break;
            case 'u':
                sb.Append(ReadHex4(pos + 2));
                pos += 6;
                return;
            default:
                throw Error($"Invalid escape sequence \\{(e is >= ' ' and <= '~' ? e.ToString() : Show(e))}", pos);
        }

        pos += 2;
    }

    private readonly char ReadHex4(int at)
    {
        var code = 0;
        for (var i = at; i < at + 4; i++)
        {
            if (i >= text.Length)
            {
                throw Error("Unexpected end of input in \\u escape", text.Length);
            }

            var digit = HexValue(text[i]);
            if (digit < 0)
            {
                throw Error($"Invalid hex digit {Show(text[i])} in \\u escape", i);
            }

            code = (code << 4) | digit;
        }

        return (char)code;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private object ParseNumber()
    {
        var start = pos;
        var isInteger = true;
        if (text[pos] == '-')
        {
            pos++;
        }

        if (Peek() == '0')
        {
            pos++;
            if (IsDigit(Peek()))
            {
                throw Error("Leading zeros are not allowed in a number", pos - 1);
            }
        }
        else
        {
            SkipDigits("a digit");
        }

        if (Peek() == '.')
        {
            isInteger = false;
            pos++;
            SkipDigits("a digit after the decimal point");
        }

        if (Peek() is 'e' or 'E')
        {
            isInteger = false;
            pos++;
            if (Peek() is '+' or '-')
            {
                pos++;
            }

            SkipDigits("a digit in the exponent");
        }

        var span = text.AsSpan(start, pos - start);
        if (isInteger && long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        // Integers beyond 64 bits become doubles; a number beyond double's range has no faithful value.
        var d = double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(d))
        {
            throw Error("Number is out of range", start);
        }

        return d;
    }

    private void SkipDigits(string expected)
    {
        if (!IsDigit(Peek()))
        {
            throw Unexpected(expected);
        }

        do
        {
            pos++;
        }
        while (IsDigit(Peek()));
    }

    private void ExpectLiteral(string literal)
    {
        for (var i = 0; i < literal.Length; i++)
        {
            var at = pos + i;
            if (at >= text.Length)
            {
                throw Error($"Unexpected end of input, expected '{literal}'", at);
            }

            if (text[at] != literal[i])
            {
                throw Error($"Unexpected character {Show(text[at])}, expected '{literal}'", at);
            }
        }

        pos += literal.Length;
    }

    private readonly void CheckDepth(int depth)
    {
        if (depth > Json.MaxDepth)
        {
            throw Error($"JSON nests deeper than {Json.MaxDepth} levels", pos);
        }
    }

    private void SkipWhitespace()
    {
        while (pos < text.Length && text[pos] is ' ' or '\t' or '\n' or '\r')
        {
            pos++;
        }
    }

    // The current character, or '\0' at the end (never a valid token start, so callers report it).
    private readonly char Peek() => pos < text.Length ? text[pos] : '\0';

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private readonly JsonParseException Unexpected(string expected) => pos >= text.Length
        ? Error($"Unexpected end of input, expected {expected}", pos)
        : Error($"Unexpected character {Show(text[pos])}, expected {expected}", pos);

    private static string Show(char c) => c is >= ' ' and <= '~' ? $"'{c}'" : $"U+{(int)c:X4}";

    private readonly JsonParseException Error(string reason, int at)
    {
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < at && i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n' || (c == '\r' && (i + 1 >= text.Length || text[i + 1] != '\n')))
            {
                line++;
                lineStart = i + 1;
            }
        }

        return new JsonParseException(reason, at, line, at - lineStart + 1);
    }
}
