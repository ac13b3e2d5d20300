using System.Text;

namespace HexPop.Runtime.Json;

/// <summary>
/// The engine's JSON reader and writer.
/// Reading maps an object to <see cref="JsonObject"/> (insertion order kept), an array to
/// <c>List&lt;object?&gt;</c>, an integer (no '.', 'e' or 'E') to <see cref="long"/> (or <see cref="double"/>
/// when it does not fit), any other number to <see cref="double"/>, true/false to <see cref="bool"/>,
/// null to null and a string to <see cref="string"/>. Input must be strict RFC 8259 JSON; it is read by
/// System.Text.Json's reader, so untrusted text meets a well-kept parser.
/// Writing produces compact JSON (no whitespace) whose strings use the one escaping of this class,
/// so the output is pure ASCII. Only 32- and 64-bit integers are written as numbers: booleans, floating-point
/// numbers and any other scalar are written as the string of their invariant text form ("True", "1.5").
/// </summary>
public static class Json
{
    /// <summary>Deepest nesting of arrays and objects that is read or written.</summary>
    public const int MaxDepth = 256;

    /// <summary>Reads one JSON value that spans the whole text.</summary>
    /// <exception cref="JsonParseException">The text is not valid JSON; the exception says where.</exception>
    public static object? Deserialize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonParser.Parse(text);
    }

    /// <summary>
    /// Reads one JSON value without throwing: on failure <paramref name="value"/> is null and
    /// <paramref name="error"/> says what is wrong and where; on success <paramref name="error"/> is empty.
    /// </summary>
    public static bool TryDeserialize(string? text, out object? value, out string error)
    {
        if (text is null)
        {
            value = null;
            error = "JSON text is null";
            return false;
        }

        try
        {
            value = JsonParser.Parse(text);
            error = string.Empty;
            return true;
        }
        catch (JsonParseException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes a value as compact JSON text.</summary>
    /// <exception cref="InvalidOperationException">The value nests deeper than <see cref="MaxDepth"/> (usually a cycle).</exception>
    public static string Serialize(object? value)
    {
        var sb = JsonWriter.RentBuilder();
        try
        {
            JsonWriter.WriteValue(sb, value, 0);
            return sb.ToString();
        }
        finally
        {
            JsonWriter.ReturnBuilder(sb);
        }
    }

    /// <summary>Appends a value as compact JSON text, for writers that compose a larger text.</summary>
    public static void SerializeTo(StringBuilder sb, object? value)
    {
        ArgumentNullException.ThrowIfNull(sb);
        JsonWriter.WriteValue(sb, value, 0);
    }

    /// <summary>Appends <paramref name="s"/> as a JSON string literal, quotes included.</summary>
    public static void WriteEscapedString(StringBuilder sb, string s)
    {
        ArgumentNullException.ThrowIfNull(sb);
        ArgumentNullException.ThrowIfNull(s);
        JsonWriter.WriteString(sb, s);
    }

    /// <summary>Returns the escaped characters of <paramref name="s"/>, without the surrounding quotes.</summary>
    public static string Escape(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!JsonWriter.NeedsEscaping(s))
        {
            return s;
        }

        var sb = new StringBuilder(s.Length + 16);
        JsonWriter.WriteEscapedChars(sb, s);
        return sb.ToString();
    }
}
