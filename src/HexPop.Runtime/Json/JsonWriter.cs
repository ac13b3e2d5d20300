/*
 * Turns a tree of values into compact, pure ASCII JSON appended to a StringBuilder. WriteValue
 * writes null, strings, int and long itself, hands anything enumerable to WriteContainer and
 * writes the rest as a string; WriteContainer calls WriteValue again for each member or element,
 * with a depth that bounds the recursion. Member names and string values share one escaping path,
 * which ends in AppendEscape. The only mutable state is one cached builder per thread: RentBuilder
 * takes it out, and ReturnBuilder puts it back once the caller has copied the text.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace HexPop.Runtime.Json;

/// <summary>Compact JSON writing behind <see cref="Json.Serialize"/>.</summary>
internal static class JsonWriter
{
    // Builders above this size are dropped rather than kept per thread, so one huge text does not pin memory.
    private const int MaxCachedCapacity = 32 * 1024;

    // Printable ASCII except the quote and the backslash: the characters written as they are.
    private static readonly SearchValues<char> Plain = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    /// <summary>
    /// One slot per thread, so it needs no lock. It starts as null on every thread, which
    /// RentBuilder has to handle.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? cachedBuilder;

    public static StringBuilder RentBuilder()
    {
        var sb = cachedBuilder;
        if (sb is null)
        {
            return new StringBuilder(256);
        }

        // Taken out while in use: a ToString() that serialises again gets its own builder.
        cachedBuilder = null;
        // The returned builder still holds its previous text; Clear drops that but keeps the
        // capacity, which is the gain of caching.
        sb.Clear();
        return sb;
    }

    public static void ReturnBuilder(StringBuilder sb)
    {
        // Tests capacity, not length, since capacity is the memory held: up to 32768 characters
        // are kept. After nested use the outer builder comes back last and replaces the inner one.
        if (sb.Capacity <= MaxCachedCapacity)
        {
            cachedBuilder = sb;
        }
    }

    /// <summary>
    /// The depth is the number of containers around the value, so outside callers pass 0.
    /// </summary>
    public static void WriteValue(StringBuilder sb, object? value, int depth)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                WriteString(sb, s);
                return;
            // Matches the exact boxed type: a short, uint or ulong passes by both integer cases
            // and goes out quoted, 5 as "5".
            case long l:
                WriteInteger(sb, l);
                return;
            case int i:
                WriteInteger(sb, i);
                return;
        }

        // Must follow the string case, because a string is itself enumerable and would become an
        // array of characters. Depth grows only here; WriteContainer passes its own depth on
        // unchanged.
        if (value is IEnumerable)
        {
            WriteContainer(sb, value, depth + 1);
            return;
        }

        // Only 32- and 64-bit integers are JSON numbers on the wire; every other value (booleans, floating
        // point, enums) travels as the string of its invariant text form, which is what the peers read.
        var text = value is IFormattable formattable
            ? formattable.ToString(null, CultureInfo.InvariantCulture)
            : value.ToString();
        WriteString(sb, text ?? string.Empty);
    }

    private static void WriteContainer(StringBuilder sb, object value, int depth)
    {
        // Depth 256 is still written and 257 throws, so a cycle ends here instead of overflowing
        // the stack. Text appended before the throw stays in the builder.
        if (depth > Json.MaxDepth)
        {
            throw new InvalidOperationException(
                $"JSON value nests deeper than {Json.MaxDepth} levels; does it contain itself?");
        }

        switch (value)
        {
            // The order of cases matters: each map is also enumerable, and in the last case its
            // pairs would be written as strings such as "[a, 1]".
            case JsonObject jo:
                sb.Append('{');
                var first = true;
                foreach (var entry in jo)
                {
                    WriteMember(sb, entry.Key, entry.Value, ref first, depth);
                }

                sb.Append('}');
                return;
            case IDictionary<string, object?> map:
                WriteMap(sb, map, depth);
                return;
            case IDictionary<string, string?> map:
                WriteMap(sb, map, depth);
                return;
            case IReadOnlyDictionary<string, object?> map:
                WriteMap(sb, map, depth);
                return;
            case IReadOnlyDictionary<string, string?> map:
                WriteMap(sb, map, depth);
                return;
            // Takes maps whose type arguments fit none of the cases above, such as
            // Dictionary<string, int> or Dictionary<int, string>.
            case IDictionary map:
                WriteLegacyMap(sb, map, depth);
                return;
            case List<object?> list:
                sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    WriteValue(sb, list[i], depth);
                }

                sb.Append(']');
                return;
            case IEnumerable items:
                sb.Append('[');
                var firstItem = true;
                foreach (var item in items)
                {
                    if (!firstItem)
                    {
                        sb.Append(',');
                    }

                    firstItem = false;
                    WriteValue(sb, item, depth);
                }

                sb.Append(']');
                return;
        }
    }

    private static void WriteMap<T>(StringBuilder sb, IEnumerable<KeyValuePair<string, T>> map, int depth)
    {
        sb.Append('{');
        var first = true;
        foreach (var entry in map)
        {
            WriteMember(sb, entry.Key, entry.Value, ref first, depth);
        }

        sb.Append('}');
    }

    private static void WriteLegacyMap(StringBuilder sb, IDictionary map, int depth)
    {
        sb.Append('{');
        var first = true;
        var e = map.GetEnumerator();
        while (e.MoveNext())
        {
            // Keys that are not strings are written by their text form, like any other value.
            var key = e.Key as string ?? (e.Key is IFormattable f
                ? f.ToString(null, CultureInfo.InvariantCulture)
                : e.Key.ToString()) ?? string.Empty;
            WriteMember(sb, key, e.Value, ref first, depth);
        }

        sb.Append('}');
    }

    /// <summary>
    /// The caller's loop owns the flag and passes it by reference, so a comma goes before every
    /// member but the first.
    /// </summary>
    private static void WriteMember(StringBuilder sb, string key, object? value, ref bool first, int depth)
    {
        if (!first)
        {
            sb.Append(',');
        }

        first = false;
        WriteString(sb, key);
        sb.Append(':');
        WriteValue(sb, value, depth);
    }

    private static void WriteInteger<T>(StringBuilder sb, T value)
        where T : ISpanFormattable
    {
        // The longest value, long.MinValue, takes 20 characters, so formatting always fits and its
        // result needs no check.
        Span<char> buf = stackalloc char[24];
        value.TryFormat(buf, out var n, default, CultureInfo.InvariantCulture);
        sb.Append(buf[..n]);
    }

    public static bool NeedsEscaping(string s) => s.AsSpan().IndexOfAnyExcept(Plain) >= 0;

    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        WriteEscapedChars(sb, s);
        sb.Append('"');
    }

    /// <summary>
    /// Copies plain runs whole and escapes the character that stops each one: a"b appends a, then
    /// \", then b. Every pass consumes at least that character, so the loop ends.
    /// </summary>
    public static void WriteEscapedChars(StringBuilder sb, string s)
    {
        var rest = s.AsSpan();
        while (true)
        {
            var stop = rest.IndexOfAnyExcept(Plain);
            if (stop < 0)
            {
                sb.Append(rest);
                return;
            }

            sb.Append(rest[..stop]);
            AppendEscape(sb, rest[stop]);
            rest = rest[(stop + 1)..];
        }
    }

    private static void AppendEscape(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '"':
                sb.Append("\\\"");
                return;
            case '\\':
                sb.Append("\\\\");
                return;
            case '\b':
                sb.Append("\\b");
                return;
            case '\f':
                sb.Append("\\f");
                return;
            case '\n':
                sb.Append("\\n");
                return;
            case '\r':
                sb.Append("\\r");
                return;
            case '\t':
                sb.Append("\\t");
                return;
        }

        // One UTF-16 unit at a time, so a surrogate pair becomes two escapes.
        Span<char> esc = stackalloc char[6];
        esc[0] = '\\';
        esc[1] = 'u';
        ((int)c).TryFormat(esc[2..], out _, "x4", CultureInfo.InvariantCulture);
        sb.Append(esc);
    }
}
