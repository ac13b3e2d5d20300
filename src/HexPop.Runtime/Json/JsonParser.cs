using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HexPop.Runtime.Json;

/// <summary>
/// The reader behind <see cref="Json.Deserialize"/>: System.Text.Json's <see cref="Utf8JsonReader"/> does the
/// parsing (strict RFC 8259, no comments, no trailing commas), and this only maps its tokens to our values,
/// with an explicit stack so no input can recurse deep. Nesting is capped at <see cref="Json.MaxDepth"/>.
/// \u escapes are taken as UTF-16 units: a pair gives the character, a lone surrogate is kept as it is,
/// which is also what the writer produces for such a string. A lone surrogate written raw into the text
/// cannot travel as UTF-8 and reads as U+FFFD.
/// Errors carry the position in UTF-16 units of the text, with its line and column.
/// </summary>
internal static class JsonParser
{
    // Shared boxes: booleans are common in configuration and never mutated.
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private static readonly JsonReaderOptions Options = new()
    {
        // One level of room, so the cap is ours to report with our own position and words.
        MaxDepth = Json.MaxDepth + 1,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    public static object? Parse(string text)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        var rented = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            var written = Encoding.UTF8.GetBytes(text, rented);
            return Parse(rented.AsSpan(0, written));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static object? Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, isFinalBlock: true, new JsonReaderState(Options));
        var containers = new List<object>();
        var keys = new List<string?>();
        object? root = null;
        var haveRoot = false;
        var lastEnd = 0L;
        var lastToken = JsonTokenType.None;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (containers.Count >= Json.MaxDepth)
                        {
                            throw Fail(utf8, $"JSON nests deeper than {Json.MaxDepth} levels", reader.TokenStartIndex);
                        }

                        object container = reader.TokenType == JsonTokenType.StartObject ? new JsonObject() : new List<object?>();
                        Place(container);
                        containers.Add(container);
                        keys.Add(null);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        containers.RemoveAt(containers.Count - 1);
                        keys.RemoveAt(keys.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        keys[^1] = ReadString(ref reader);
                        break;
                    case JsonTokenType.String:
                        Place(ReadString(ref reader));
                        break;
                    case JsonTokenType.Number:
                        Place(ReadNumber(utf8, ref reader));
                        break;
                    case JsonTokenType.True:
                        Place(BoxedTrue);
                        break;
                    case JsonTokenType.False:
                        Place(BoxedFalse);
                        break;
                    case JsonTokenType.Null:
                        Place(null);
                        break;
                }

                lastEnd = reader.BytesConsumed;
                lastToken = reader.TokenType;
            }
        }
        catch (JsonException e)
        {
            var top = containers.Count == 0 ? null : containers[^1];
            throw Translate(utf8, e, lastEnd, lastToken, top, haveRoot);
        }

        return root;

        void Place(object? value)
        {
            if (containers.Count == 0)
            {
                root = value;
                haveRoot = true;
            }
            else if (containers[^1] is JsonObject obj)
            {
                // Indexer, not Add: a repeated key takes the new value at its first position.
                obj[keys[^1]!] = value;
            }
            else
            {
                ((List<object?>)containers[^1]).Add(value);
            }
        }
    }

    private static string ReadString(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            return reader.GetString()!;
        }

        // The reader has checked every escape already; what remains is turning them into UTF-16 units,
        // done here because the library refuses a lone surrogate that our own writer produces.
        var raw = reader.ValueSpan;
        var chars = ArrayPool<char>.Shared.Rent(raw.Length);
        try
        {
            var n = 0;
            while (raw.Length > 0)
            {
                var slash = raw.IndexOf((byte)'\\');
                var run = slash < 0 ? raw : raw[..slash];
                n += Encoding.UTF8.GetChars(run, chars.AsSpan(n));
                if (slash < 0)
                {
                    break;
                }

                var e = raw[slash + 1];
                if (e == 'u')
                {
                    chars[n++] = (char)int.Parse(raw.Slice(slash + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                    raw = raw[(slash + 6)..];
                    continue;
                }

                chars[n++] = e switch
                {
                    (byte)'b' => '\b',
                    (byte)'f' => '\f',
                    (byte)'n' => '\n',
                    (byte)'r' => '\r',
                    (byte)'t' => '\t',
                    _ => (char)e, // '"', '\\' and '/' stand for themselves
                };
                raw = raw[(slash + 2)..];
            }

            return new string(chars, 0, n);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static object ReadNumber(ReadOnlySpan<byte> utf8, ref Utf8JsonReader reader)
    {
        var span = reader.ValueSpan;
        if (span.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0
            && long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        // Integers beyond 64 bits become doubles; a number beyond double's range has no faithful value.
        var d = double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(d))
        {
            throw Fail(utf8, "Number is out of range", reader.TokenStartIndex);
        }

        return d;
    }

    /// <summary>
    /// Turns the library's error into ours. Where the fault sits between tokens, the reason says what was
    /// expected there, in our words; inside a string, number or literal the library's own words stand.
    /// </summary>
    private static JsonParseException Translate(ReadOnlySpan<byte> utf8, JsonException e, long lastEnd, JsonTokenType lastToken, object? top, bool haveRoot)
    {
        var at = ByteOffset(utf8, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);

        // Where the next token starts: past blanks and the one separator the reader takes with it.
        var next = SkipBlanks(utf8, (int)lastEnd);
        if (next < utf8.Length && utf8[next] is (byte)',' or (byte)':')
        {
            next = SkipBlanks(utf8, next + 1);
        }

        if (at > next)
        {
            // An invalid escape is shown at its backslash, a leading zero at the zero.
            if (at < utf8.Length && utf8[at - 1] == '\\' && OddBackslashesBefore(utf8, at))
            {
                at--;
            }
            else if (at < utf8.Length && IsDigit(utf8[at]) && utf8[at - 1] == '0' && (at - 1 == next || !IsNumberPart(utf8[at - 2])))
            {
                at--;
            }

            return Fail(utf8, LibraryReason(e.Message), at);
        }

        var previous = at - 1;
        while (previous >= 0 && IsBlank(utf8[previous]))
        {
            previous--;
        }

        var before = previous < 0 ? (byte)0 : utf8[previous];
        string expected;
        if (top == null)
        {
            if (haveRoot)
            {
                return Fail(utf8, at >= utf8.Length ? "Unexpected end of input after the JSON value" : $"Unexpected character {Show(utf8, at)} after the JSON value", at);
            }

            expected = "a value";
        }
        else if (before is (byte)'[' or (byte)':' || (before == ',' && top is List<object?>))
        {
            expected = "a value";
        }
        else if (before is (byte)'{' or (byte)',')
        {
            expected = "a string key";
        }
        else if (lastToken == JsonTokenType.PropertyName)
        {
            expected = "':'";
        }
        else
        {
            expected = top is JsonObject ? "',' or '}'" : "',' or ']'";
        }

        return Fail(utf8, at >= utf8.Length
            ? "Unexpected end of input, expected " + expected
            : $"Unexpected character {Show(utf8, at)}, expected {expected}", at);
    }

    // The library's message without the location it appends (ours comes with the exception), on one line:
    // it quotes the offending text, line breaks and all.
    private static string LibraryReason(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var reason = (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ');
        if (!reason.AsSpan().ContainsAnyInRange('\0', '\u001f'))
        {
            return reason;
        }

        var sb = new StringBuilder(reason.Length + 8);
        foreach (var c in reason)
        {
            if (c >= ' ')
            {
                sb.Append(c);
                continue;
            }

            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }

        return sb.ToString();
    }

    private static int ByteOffset(ReadOnlySpan<byte> utf8, long line, long inLine)
    {
        // The library counts lines at line feeds only.
        var start = 0;
        for (var l = 0L; l < line; l++)
        {
            var lf = utf8[start..].IndexOf((byte)'\n');
            if (lf < 0)
            {
                break;
            }

            start += lf + 1;
        }

        return (int)Math.Min(utf8.Length, start + inLine);
    }

    private static int SkipBlanks(ReadOnlySpan<byte> utf8, int at)
    {
        while (at < utf8.Length && IsBlank(utf8[at]))
        {
            at++;
        }

        return at;
    }

    private static bool OddBackslashesBefore(ReadOnlySpan<byte> utf8, int at)
    {
        var count = 0;
        for (var i = at - 1; i >= 0 && utf8[i] == '\\'; i--)
        {
            count++;
        }

        return count % 2 == 1;
    }

    private static bool IsBlank(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';

    private static bool IsNumberPart(byte b) => IsDigit(b) || b is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+';

    private static string Show(ReadOnlySpan<byte> utf8, int at)
    {
        Rune.DecodeFromUtf8(utf8[at..], out var rune, out _);
        return rune.Value is >= ' ' and <= '~' ? $"'{(char)rune.Value}'" : $"U+{rune.Value:X4}";
    }

    /// <summary>An error at a byte offset, told as a position, line and column in UTF-16 units.</summary>
    private static JsonParseException Fail(ReadOnlySpan<byte> utf8, string reason, long byteOffset)
    {
        var at = (int)Math.Min(byteOffset, utf8.Length);
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < at; i++)
        {
            var b = utf8[i];
            if (b == '\n' || (b == '\r' && (i + 1 >= utf8.Length || utf8[i + 1] != '\n')))
            {
                line++;
                lineStart = i + 1;
            }
        }

        var position = Encoding.UTF8.GetCharCount(utf8[..at]);
        var column = Encoding.UTF8.GetCharCount(utf8[lineStart..at]) + 1;
        return new JsonParseException(reason, position, line, column);
    }
}
