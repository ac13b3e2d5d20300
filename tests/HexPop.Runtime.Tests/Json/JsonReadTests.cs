/*
 * Pins how Json.Deserialize and Json.TryDeserialize turn text into values and how they report bad
 * text. Accepted text becomes null, long, double, bool, string, List<object?> or JsonObject, and
 * several tests send the result back through Json.Serialize to check both directions. Bad text
 * raises JsonParseException with a zero-based position and a one-based line and column;
 * TryDeserialize returns the same message instead of throwing. The last tests cover truncated,
 * random and very deeply nested input.
 */
using HexPop.Runtime.Json;

namespace HexPop.Runtime.Tests.Json;

// Inside this namespace "Json" would name the namespace, not the class.
using Json = HexPop.Runtime.Json.Json;

public sealed class JsonReadTests
{
    /// <summary>
    /// A number without fraction or exponent reads as long if it fits, otherwise as double:
    /// 9223372036854775807 stays a long, and one more becomes a double. A fraction or exponent
    /// gives a double even for a whole value, as in 1.0 or 1e3. A number too small for a double,
    /// 1e-400, becomes 0.0, whereas one too large is an error, tested further down.
    /// </summary>
    [Theory]
    [InlineData("0", 0L)]
    [InlineData("-0", 0L)]
    [InlineData("42", 42L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775808", 9223372036854775808d)]
    [InlineData("-9223372036854775809", -9223372036854775809d)]
    [InlineData("123456789012345678901234567890", 1.2345678901234568E+29)]
    [InlineData("1.0", 1.0)]
    [InlineData("1e3", 1000.0)]
    [InlineData("1E3", 1000.0)]
    [InlineData("-2.5E+2", -250.0)]
    [InlineData("1e-3", 0.001)]
    [InlineData("0.1", 0.1)]
    [InlineData("1e-400", 0.0)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"x\"", "x")]
    [InlineData(" \t\r\n7\n", 7L)]
    public void Scalars_read_as_the_mapped_type(string text, object expected)
    {
        var value = Json.Deserialize(text);

        // The type is checked apart from the value because long and double must not be swapped:
        // callers cast and use typed getters on the result.
        Assert.IsType(expected.GetType(), value, exactMatch: true);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Null_reads_as_null() => Assert.Null(Json.Deserialize("null"));

    /// <summary>
    /// The verbatim strings keep their backslashes, so the escapes are decoded by the reader and
    /// not by the C# compiler.
    /// </summary>
    [Theory]
    [InlineData(@"""\""\\\/\b\f\n\r\t""", "\"\\/\b\f\n\r\t")]
    [InlineData(@"""\u00e9\u00E9""", "éé")]
    [InlineData(@"""\ud83d\ude00""", "😀")]
    [InlineData(@"""a\u0000b""", "a\0b")]
    [InlineData("\"中文 é 😀\"", "中文 é 😀")]
    [InlineData(@"""plain"" ", "plain")]
    public void String_escapes_decode(string text, string expected) =>
        Assert.Equal(expected, Json.Deserialize(text));

    [Fact]
    public void Containers_map_to_ordered_objects_and_lists()
    {
        var value = Json.Deserialize("""{"z":1,"a":[1,2.5,"s",null,true,{}],"m":{"y":false,"b":[]}}""");

        var root = Assert.IsType<JsonObject>(value);
        Assert.Equal(new[] { "z", "a", "m" }, root.Keys);
        var list = Assert.IsType<List<object?>>(root["a"]);
        // The sixth element, the empty object, is left out here and checked by type on the next
        // line.
        Assert.Equal(new object?[] { 1L, 2.5, "s", null, true }, list.Take(5));
        Assert.Empty(Assert.IsType<JsonObject>(list[5]));
        var inner = Assert.IsType<JsonObject>(root["m"]);
        Assert.Equal(new[] { "y", "b" }, inner.Keys);
        Assert.Empty(Assert.IsType<List<object?>>(inner["b"]));
    }

    /// <summary>
    /// Repeated keys are not an error; the later value replaces the earlier one in place, as with
    /// the JsonObject indexer.
    /// </summary>
    [Fact]
    public void Duplicate_key_takes_the_last_value_at_the_first_position()
    {
        var obj = Assert.IsType<JsonObject>(Json.Deserialize("""{"a":1,"b":2,"a":3}"""));

        Assert.Equal(new[] { "a", "b" }, obj.Keys);
        Assert.Equal(3L, obj["a"]);
        Assert.Equal("""{"a":3,"b":2}""", Json.Serialize(obj));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("""{"b":1,"a":{"z":[1,-2,"x\"y"],"y":{}},"c":[[],[null,"s"]]}""")]
    [InlineData("""[{"id":9223372036854775807,"v":-9223372036854775808},{"id":0,"v":"1"}]""")]
    [InlineData("""{"k":"\u00e9\ud83d\ude00\n\t/\\"}""")]
    public void Canonical_text_round_trips_exactly(string text) =>
        Assert.Equal(text, Json.Serialize(Json.Deserialize(text)));

    /// <summary>
    /// The trip is not symmetric: 1.0 reads as a double and is written as the string "1", so
    /// reading that output again gives strings.
    /// </summary>
    [Theory]
    [InlineData("""[true,false,3.5,1.0,1E+20,-0.0]""", """["True","False","3.5","1","1E+20","-0"]""")]
    [InlineData("""{"on":true,"d":{"x":0.1}}""", """{"on":"True","d":{"x":"0.1"}}""")]
    public void Booleans_and_doubles_read_as_values_and_write_back_as_their_text(string text, string written) =>
        Assert.Equal(written, Json.Serialize(Json.Deserialize(text)));

    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 3)]
    [InlineData("[1,]", 3)]
    [InlineData("""{"a":1,}""", 7)]
    [InlineData("[1 2]", 3)]
    [InlineData("[1,2", 4)]
    [InlineData("[", 1)]
    [InlineData("{", 1)]
    [InlineData("""{"a":""", 5)]
    [InlineData("""{"a" 1}""", 5)]
    [InlineData("{'a':1}", 1)]
    [InlineData("['a']", 1)]
    [InlineData("{a:1}", 1)]
    [InlineData("NaN", 0)]
    [InlineData("Infinity", 0)]
    [InlineData("-Infinity", 1)]
    [InlineData("01", 0)]
    [InlineData("-01", 1)]
    [InlineData("1.", 2)]
    [InlineData(".5", 0)]
    [InlineData("1e", 2)]
    [InlineData("1e+", 3)]
    [InlineData("+1", 0)]
    [InlineData("0x10", 1)]
    [InlineData("1e400", 0)]
    [InlineData("-1e400", 0)]
    [InlineData("1 2", 2)]
    [InlineData("[1] x", 4)]
    [InlineData("// c\n1", 0)]
    [InlineData("/* c */ 1", 0)]
    [InlineData("[1] // c", 4)]
    [InlineData("tru", 3)]
    [InlineData("nul1", 3)]
    [InlineData("True", 0)]
    [InlineData("truex", 4)]
    [InlineData("\"abc", 4)]
    [InlineData("\"a\nb\"", 2)]
    [InlineData("\"a\u0000\"", 2)]
    [InlineData(@"""\x""", 1)]
    [InlineData(@"""\'""", 1)]
    [InlineData(@"""\u12G4""", 5)]
    [InlineData(@"""\u12""", 5)]
    [InlineData(@"""\u12", 5)]
    [InlineData("\"\\", 2)]
    [InlineData("\uFEFF1", 0)]
    [InlineData("\u00a01", 0)]
    public void Malformed_text_fails_with_its_position(string text, int position)
    {
        var e = Assert.Throws<JsonParseException>(() => Json.Deserialize(text));

        Assert.Equal(position, e.Position);
        Assert.Contains($"(position {position})", e.Message);
        Assert.False(string.IsNullOrWhiteSpace(e.Reason));

        // The non-throwing form must agree with the exception word for word and leave no partial
        // value behind.
        Assert.False(Json.TryDeserialize(text, out var value, out var error));
        Assert.Null(value);
        Assert.Equal(e.Message, error);
    }

    [Theory]
    [InlineData("{\n  \"a\": 1,\n  \"b\": x\n}")]
    [InlineData("{\r\n  \"a\": 1,\r\n  \"b\": x\r\n}")]
    [InlineData("{\r  \"a\": 1,\r  \"b\": x\r}")]
    public void Error_reports_line_and_column(string text)
    {
        var e = Assert.Throws<JsonParseException>(() => Json.Deserialize(text));

        Assert.Equal(3, e.Line);
        Assert.Equal(8, e.Column);
        // The position still counts both characters of a CR LF pair, so x is at 19 with single
        // breaks but at 21 with pairs.
        Assert.Equal(text.IndexOf('x'), e.Position);
        Assert.StartsWith("Unexpected character 'x', expected a value at line 3, column 8", e.Message);
    }

    // Positions count UTF-16 units of the text, not the UTF-8 bytes the reader works on; a fault inside a
    // token is shown at its start (the backslash of a bad escape, the first zero of a leading zero).
    [Theory]
    [InlineData("[\"中文😀\", x]", 1, 10, 9)]
    [InlineData("{\n  \"k\": \"é\\q\"\n}", 2, 10, 11)]
    [InlineData("[\n 1,\n 0012]", 3, 2, 7)]
    [InlineData("{\"a\":\r\n\"x\ty\"}", 2, 3, 9)]
    [InlineData("{\"é\":[1,\n{\"b\":tru}]}", 2, 9, 17)]
    public void Faults_after_wide_characters_and_inside_tokens_keep_their_line_and_column(string text, int line, int column, int position)
    {
        // In the first row x has nine UTF-16 units before it, the emoji counting as two, which
        // gives position 9 and column 10; counted in UTF-8 bytes it would be 15.
        var e = Assert.Throws<JsonParseException>(() => Json.Deserialize(text));

        Assert.Equal((line, column, position), (e.Line, e.Column, e.Position));
        Assert.Contains($"at line {line}, column {column}", e.Message);
        // System.Text.Json labels the place of an error LineNumber in its messages; such a second
        // place must not appear beside this one.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void TryDeserialize_reports_success_and_null_text_without_throwing()
    {
        Assert.True(Json.TryDeserialize("""{"a":[1]}""", out var value, out var error));
        Assert.Equal(string.Empty, error);
        Assert.Equal([1L], Assert.IsType<List<object?>>(Assert.IsType<JsonObject>(value)["a"]));

        // Null text is a failure with a message, not an exception, and the value from the earlier
        // call is overwritten with null.
        Assert.False(Json.TryDeserialize(null, out value, out error));
        Assert.Null(value);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// The document is one object, so it is complete only at its last brace. The cuts also fall
    /// inside a number, a literal and an escape.
    /// </summary>
    [Fact]
    public void Every_proper_prefix_of_a_document_is_an_error()
    {
        const string doc = """{"a":[1,-2.5e3,true,false,null,"s\u00e9\n"],"b":{"c":{}}}""";
        Assert.NotNull(Json.Deserialize(doc));

        for (var n = 0; n < doc.Length; n++)
        {
            var prefix = doc[..n];
            var e = Assert.Throws<JsonParseException>(() => Json.Deserialize(prefix));
            // The upper bound is n itself, because running out of text is reported just past the
            // last character.
            Assert.InRange(e.Position, 0, n);
        }
    }

    [Fact]
    public void Random_text_never_escapes_TryDeserialize_and_accepted_text_is_stable()
    {
        const string alphabet = "{}[]:,\"\\/ \n0123456789-+.eEtrufalsn\u00e9\ud83dxu";
        // The fixed seed repeats the same texts on every run, so a failure can be reproduced.
        var random = new Random(12345);
        var accepted = 0;
        for (var i = 0; i < 20000; i++)
        {
            // The upper bound is exclusive: lengths run from 0 to 11.
            var chars = new char[random.Next(0, 12)];
            for (var j = 0; j < chars.Length; j++)
            {
                chars[j] = alphabet[random.Next(alphabet.Length)];
            }

            var text = new string(chars);
            if (Json.TryDeserialize(text, out var value, out var error))
            {
                accepted++;
                var written = Json.Serialize(value);
                // Compares the first output with the second, not with the input, because writing
                // normalises spaces and turns booleans and doubles into strings.
                Assert.Equal(written, Json.Serialize(Json.Deserialize(written)));
            }
            else
            {
                Assert.Contains("position", error);
            }
        }

        // Guards the test itself: if no text or every text were accepted, one of the two branches
        // would never have run.
        Assert.InRange(accepted, 1, 19999);
    }

    [Fact]
    public void Nesting_up_to_the_cap_reads()
    {
        var text = new string('[', Json.MaxDepth) + new string(']', Json.MaxDepth);

        var value = Json.Deserialize(text);
        // Starts at 1 so that the loop unwraps all lists but the innermost, which must be empty.
        for (var level = 1; level < Json.MaxDepth; level++)
        {
            value = Assert.Single(Assert.IsType<List<object?>>(value));
        }

        Assert.Empty(Assert.IsType<List<object?>>(value));
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void Nesting_past_the_cap_is_a_parse_error_not_a_crash(string open, string close)
    {
        // One level more than allowed. An uncaught stack overflow would end the whole test
        // process, so the reader has to stop by counting levels.
        var levels = Json.MaxDepth + 1;
        var justOver = string.Concat(Enumerable.Repeat(open, levels)) + "0" + string.Concat(Enumerable.Repeat(close, levels));
        var e = Assert.Throws<JsonParseException>(() => Json.Deserialize(justOver));
        Assert.Contains("deeper than 256", e.Reason);
        // The error points to the first opening that is too deep: 256 openings precede it, so
        // position 256 for "[" and 1280 for the five characters of {"a":.
        Assert.Equal(Json.MaxDepth * open.Length, e.Position);

        // Far past the cap, and unbalanced: still just an error.
        var hostile = string.Concat(Enumerable.Repeat(open, 200_000));
        Assert.False(Json.TryDeserialize(hostile, out _, out var error));
        Assert.Contains("deeper than 256", error);
    }
}
