/*
 * Pins the exact text that Json writes for scalars, strings, maps and sequences. Only int and long
 * come out as bare numbers; null stays null, and every other scalar becomes a quoted string. The
 * small private types below supply values the writer must treat by interface or by ToString. Most
 * cases compare whole output strings, and some read the output back with Json.Deserialize to show
 * that nothing is lost.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using HexPop.Runtime.Json;

namespace HexPop.Runtime.Tests.Json;

// Inside this namespace "Json" would name the namespace, not the class.
using Json = HexPop.Runtime.Json.Json;

public sealed class JsonWriteTests
{
    private enum Style
    {
        Levitate = 0,
        Flying = 1,
    }

    /// <summary>
    /// Stands for any type without special handling: it is written as its ToString text, which
    /// still has to be escaped.
    /// </summary>
    private sealed class Named(string name)
    {
        public override string ToString() => name;
    }

    // ToString serialises too, so the writer's per-thread builder is in use when it runs.
    private sealed class SelfDescribing
    {
        public override string ToString() => Json.Serialize(new JsonObject { ["k"] = "v" });
    }

    // Only the generic read-only interface: must still be written as an object, not a list of pairs.
    private sealed class ReadOnlyMap(params (string Key, string Value)[] entries) : IReadOnlyDictionary<string, string>
    {
        private IEnumerable<KeyValuePair<string, string>> Pairs =>
            entries.Select(e => new KeyValuePair<string, string>(e.Key, e.Value));

        public int Count => entries.Length;

        public IEnumerable<string> Keys => entries.Select(e => e.Key);

        public IEnumerable<string> Values => entries.Select(e => e.Value);

        public string this[string key] => entries.First(e => e.Key == key).Value;

        public bool ContainsKey(string key) => entries.Any(e => e.Key == key);

        public bool TryGetValue(string key, out string value)
        {
            value = ContainsKey(key) ? this[key] : string.Empty;
            return ContainsKey(key);
        }

        /// <summary>
        /// Yields the entries in constructor order, which is why q is expected before p in the
        /// container cases.
        /// </summary>
        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => Pairs.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// The casts matter, since a plain literal would be an int and be written without quotes:
    /// (short)-3 gives "-3" in quotes, -5 does not. A float keeps its own short text, so 0.1f is
    /// 0.1 and not the longer digits of its double value. Booleans take the capital letter of their
    /// .NET text, and the date uses the invariant format.
    /// </summary>
    public static TheoryData<object?, string> Scalars => new()
    {
        { null, "null" },
        { true, "\"True\"" },
        { false, "\"False\"" },
        { 0, "0" },
        { -5, "-5" },
        { int.MinValue, "-2147483648" },
        { long.MaxValue, "9223372036854775807" },
        { long.MinValue, "-9223372036854775808" },
        { (short)-3, "\"-3\"" },
        { (byte)255, "\"255\"" },
        { uint.MaxValue, "\"4294967295\"" },
        { ulong.MaxValue, "\"18446744073709551615\"" },
        { 1.5, "\"1.5\"" },
        { 1.0, "\"1\"" },
        { -0.0, "\"-0\"" },
        { 0.1, "\"0.1\"" },
        { 1e20, "\"1E+20\"" },
        { 1e-7, "\"1E-07\"" },
        { double.MaxValue, "\"1.7976931348623157E+308\"" },
        { 0.1f, "\"0.1\"" },
        { 3f, "\"3\"" },
        { double.NaN, "\"NaN\"" },
        { double.PositiveInfinity, "\"Infinity\"" },
        { double.NegativeInfinity, "\"-Infinity\"" },
        { float.NaN, "\"NaN\"" },
        { Style.Flying, "\"Flying\"" },
        { 1.5m, "\"1.5\"" },
        { 'x', "\"x\"" },
        { new Named("a\"b"), "\"a\\\"b\"" },
        { new DateTime(2024, 5, 1, 13, 0, 0), "\"05/01/2024 13:00:00\"" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Only_int_and_long_are_numbers_and_every_other_scalar_is_its_text(object? value, string expected) =>
        Assert.Equal(expected, Json.Serialize(value));

    [Fact]
    public void Numbers_and_text_forms_ignore_the_current_culture()
    {
        // The culture is put back in the finally block, so a failed assertion cannot leave Swedish
        // formatting behind for tests that run later.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Comma decimals, and a minus sign that is not ASCII.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal("""["-1.5",-3,"2.5","4E-05"]""", Json.Serialize(new object[] { -1.5, -3, 2.5m, 4e-5 }));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Includes the smallest positive double, 5e-324, the largest, and values that need many
    /// digits, where shortened text would lose bits.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 3)]
    [InlineData(1.0)]
    [InlineData(-0.0)]
    [InlineData(5e-324)]
    [InlineData(double.MaxValue)]
    [InlineData(-123456789012345680000.0)]
    [InlineData(9007199254740993.0)]
    public void Doubles_travel_as_text_that_parses_back_to_the_same_double(double d)
    {
        var text = Assert.IsType<string>(Json.Deserialize(Json.Serialize(d)));
        var back = double.Parse(text, CultureInfo.InvariantCulture);

        // Compares bits because -0.0 and 0.0 are equal as numbers, so a lost sign would otherwise
        // go unnoticed.
        Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(back));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    [InlineData(" ~", " ~")]
    [InlineData("a\"b", "a\\\"b")]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("a/b", "a/b")]
    [InlineData("\b\f\n\r\t", "\\b\\f\\n\\r\\t")]
    [InlineData("\u0000", "\\u0000")]
    [InlineData("\u0007\u000b", "\\u0007\\u000b")]
    [InlineData("\u001f", "\\u001f")]
    [InlineData("\u007f", "\\u007f")]
    [InlineData("\u0080\u00ff", "\\u0080\\u00ff")]
    [InlineData("é", "\\u00e9")]
    [InlineData("中文", "\\u4e2d\\u6587")]
    [InlineData("😀", "\\ud83d\\ude00")]
    [InlineData("\u2028\uffff", "\\u2028\\uffff")]
    [InlineData("x=\"1\"\n中", "x=\\\"1\\\"\\n\\u4e2d")]
    public void Strings_escape_as_the_wire_format_requires(string s, string escaped)
    {
        // Escape returns the bare text, while Serialize and WriteEscapedString add the quotes.
        Assert.Equal(escaped, Json.Escape(s));
        Assert.Equal('"' + escaped + '"', Json.Serialize(s));

        // The prefix shows that the method appends and leaves earlier content of the builder
        // alone.
        var sb = new StringBuilder("prefix:");
        Json.WriteEscapedString(sb, s);
        Assert.Equal("prefix:\"" + escaped + '"', sb.ToString());

        Assert.Equal(s, Json.Deserialize(Json.Serialize(s)));
    }

    // Kept out of InlineData: attribute strings cannot carry a lone surrogate.
    [Fact]
    public void Lone_surrogates_are_written_and_read_as_single_units()
    {
        var cases = new (string Text, string Escaped)[]
        {
            ("\ud800", "\\ud800"),
            ("\udfff", "\\udfff"),
            ("a\ude00\ud83db", "a\\ude00\\ud83db"),
        };

        foreach (var (text, escaped) in cases)
        {
            Assert.Equal('"' + escaped + '"', Json.Serialize(text));
            Assert.Equal(text, Json.Deserialize('"' + escaped + '"'));
        }
    }

    [Fact]
    public void Every_utf16_unit_writes_as_printable_ascii_and_reads_back()
    {
        var all = new char[char.MaxValue + 1];
        // c is an int, so it can pass 65535 and end the loop; a char would wrap round to 0 and
        // never stop.
        for (var c = 0; c <= char.MaxValue; c++)
        {
            all[c] = (char)c;
        }

        var text = new string(all);
        var written = Json.Serialize(text);

        // Anything outside space to tilde would make the output depend on the encoding used to
        // send it.
        Assert.DoesNotContain(written, c => c < ' ' || c > '~');
        Assert.Equal(text, Json.Deserialize(written));
    }

    [Fact]
    public void Keys_are_escaped_like_values() =>
        Assert.Equal("""{"a\"b\u00e9":"c\\"}""", Json.Serialize(new JsonObject { ["a\"bé"] = "c\\" }));

    /// <summary>
    /// Maps are recognised through their interfaces before being treated as sequences, keys become
    /// text (7 gives "7"), and null members are kept. Order is that of the map's own enumeration:
    /// the SortedDictionary case is filled b, a and written a, b.
    /// </summary>
    public static TheoryData<object, string> Containers => new()
    {
        { new JsonObject(), "{}" },
        { new List<object?>(), "[]" },
        { new JsonObject { ["z"] = 1, ["a"] = null, ["m"] = new JsonObject { ["x"] = true } }, """{"z":1,"a":null,"m":{"x":"True"}}""" },
        { new Dictionary<string, int> { ["b"] = 1, ["a"] = 2 }, """{"b":1,"a":2}""" },
        { new Dictionary<string, string?> { ["k"] = "v", ["n"] = null }, """{"k":"v","n":null}""" },
        { new Dictionary<string, object?> { ["l"] = new List<object?> { 1L, "x" } }, """{"l":[1,"x"]}""" },
        { new SortedDictionary<string, long> { ["b"] = 2, ["a"] = 1 }, """{"a":1,"b":2}""" },
        { new ReadOnlyMap(("q", "1"), ("p", "2")), """{"q":"1","p":"2"}""" },
        { new Dictionary<int, string> { [7] = "seven" }, """{"7":"seven"}""" },
        { new[] { 1, 2, 3 }, "[1,2,3]" },
        { new[] { "a", "b" }, """["a","b"]""" },
        { new List<object?> { null, 1.5, new[] { Style.Levitate } }, """[null,"1.5",["Levitate"]]""" },
        { Enumerable.Range(1, 3).Select(i => i * 10), "[10,20,30]" },
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void Maps_write_as_objects_in_their_order_and_sequences_as_arrays(object value, string expected) =>
        Assert.Equal(expected, Json.Serialize(value));

    [Fact]
    public void A_ToString_that_serialises_does_not_disturb_the_outer_text()
    {
        // Warm this thread's cached builder first, so the inner call would find it.
        Assert.Equal("1", Json.Serialize(1));

        // The inner result is an ordinary string to the outer call, so its quotes are escaped
        // again. If both calls shared one builder, the opening bracket already written would be
        // lost or mixed with the inner text.
        Assert.Equal("""["{\"k\":\"v\"}","after"]""", Json.Serialize(new List<object?> { new SelfDescribing(), "after" }));
    }

    [Fact]
    public void SerializeTo_appends_to_a_larger_text()
    {
        var sb = new StringBuilder("{\"__logs__\":");
        Json.SerializeTo(sb, new List<object?> { new JsonObject { ["ev"] = "a" } });
        sb.Append('}');

        Assert.Equal("""{"__logs__":[{"ev":"a"}]}""", sb.ToString());
    }

    [Fact]
    public void A_value_that_contains_itself_fails_instead_of_overflowing_the_stack()
    {
        // A list holding itself has no end, so only the depth limit can stop the writer.
        var list = new List<object?>();
        list.Add(list);

        var e = Assert.Throws<InvalidOperationException>(() => Json.Serialize(list));
        Assert.Contains("deeper than 256", e.Message);

        // The failure leaves the writer usable.
        Assert.Equal("[1]", Json.Serialize(new[] { 1 }));
    }

    [Fact]
    public void Nesting_at_the_cap_writes_and_reads_back()
    {
        object? value = new List<object?>();
        // One list exists already, so counting from 1 brings the total to exactly MaxDepth.
        for (var level = 1; level < Json.MaxDepth; level++)
        {
            value = new List<object?> { value };
        }

        var text = Json.Serialize(value);

        Assert.Equal(new string('[', Json.MaxDepth) + new string(']', Json.MaxDepth), text);
        // One more level fails in the writer with InvalidOperationException, where the reader
        // would raise JsonParseException.
        Assert.Throws<InvalidOperationException>(() => Json.Serialize(new List<object?> { value }));
    }
}
