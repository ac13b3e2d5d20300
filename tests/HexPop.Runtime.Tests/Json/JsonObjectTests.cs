/*
 * Checks JsonObject as an ordered map and as a typed view of parsed JSON. The first tests build
 * objects by hand to pin order and key rules; the later ones read a shared sample text through
 * Json.Deserialize and ask for its members by type. The getters throw with a message naming the
 * key, while TryGet answers false for the same mismatches.
 */
using HexPop.Runtime.Json;

namespace HexPop.Runtime.Tests.Json;

// Inside this namespace "Json" would name the namespace, not the class.
using Json = HexPop.Runtime.Json.Json;

public sealed class JsonObjectTests
{
    /// <summary>
    /// Has one member for each JSON kind. n reads as the long 5 and d as the double 5.0, while z is
    /// present but null, which is a different case from a missing key. Each call parses anew, so no
    /// test sees another's object.
    /// </summary>
    private static JsonObject Sample() => (JsonObject)Json.Deserialize(
        """{"s":"x","n":5,"d":5.0,"b":true,"o":{"k":1},"a":[1],"z":null}""")!;

    [Fact]
    public void Order_follows_insertion_through_replace_remove_and_re_add()
    {
        var obj = new JsonObject { ["c"] = 1, ["a"] = 2, ["b"] = 3 };

        // Replacing a keeps its place, while removing c and adding it again moves it to the end:
        // c, a, b becomes a, b, c.
        obj["a"] = 9;
        Assert.True(obj.Remove("c"));
        obj.Add("c", 4);

        Assert.Equal(new[] { "a", "b", "c" }, obj.Keys);
        Assert.Equal(new object?[] { 9, 3, 4 }, obj.Values);
        Assert.Equal("""{"a":9,"b":3,"c":4}""", obj.ToString());
        Assert.Equal(["a", "b", "c"], obj.Select(e => e.Key));
    }

    [Fact]
    public void Keys_are_ordinal_and_Add_refuses_a_duplicate()
    {
        var obj = new JsonObject { ["a"] = 1, ["A"] = 2 };

        Assert.Equal(2, obj.Count);
        Assert.Throws<ArgumentException>(() => obj.Add("a", 3));
        Assert.Throws<KeyNotFoundException>(() => obj["missing"]);
    }

    [Fact]
    public void Typed_getters_return_values_of_their_type()
    {
        var obj = Sample();

        Assert.Equal("x", obj.GetString("s"));
        Assert.Equal(5L, obj.GetLong("n"));
        Assert.True(obj.GetBool("b"));
        Assert.Equal(1L, obj.GetObject("o").GetLong("k"));
        Assert.Equal([1L], obj.GetArray("a"));
    }

    /// <summary>
    /// The value 5.0 under d is refused as an integer although it is whole, because the type
    /// follows the way the number was written.
    /// </summary>
    [Theory]
    [InlineData("d", "long", "is a non-integer number, not an integer")]
    [InlineData("s", "long", "is a string, not an integer")]
    [InlineData("z", "string", "is null, not a string")]
    [InlineData("n", "string", "is an integer, not a string")]
    [InlineData("a", "object", "is an array, not an object")]
    [InlineData("o", "array", "is an object, not an array")]
    [InlineData("s", "bool", "is a string, not a boolean")]
    public void Typed_getters_name_the_key_and_both_types_on_a_mismatch(string key, string getter, string expected)
    {
        var obj = Sample();
        // The getter is picked here but runs only inside Assert.Throws; the last arm serves the
        // "bool" row.
        Action get = getter switch
        {
            "long" => () => obj.GetLong(key),
            "string" => () => obj.GetString(key),
            "object" => () => obj.GetObject(key),
            "array" => () => obj.GetArray(key),
            _ => () => obj.GetBool(key),
        };

        var e = Assert.Throws<InvalidCastException>(get);
        Assert.Equal($"JSON member \"{key}\" {expected}", e.Message);
    }

    [Fact]
    public void Typed_getters_name_a_missing_key()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Sample().GetString("gone"));
        Assert.Equal("JSON member \"gone\" is missing", e.Message);
    }

    [Fact]
    public void TryGet_succeeds_only_for_a_present_value_of_the_type()
    {
        var obj = Sample();

        Assert.True(obj.TryGet<long>("n", out var n));
        Assert.Equal(5L, n);
        Assert.True(obj.TryGet<double>("d", out var d));
        Assert.Equal(5.0, d);

        // No numeric conversion takes place: 5.0 is not given out as a long, nor the long 5 as an
        // int.
        Assert.False(obj.TryGet<long>("d", out _));
        Assert.False(obj.TryGet<int>("n", out _));
        // A member that is present but null fails in the same way as a missing one, even for a
        // reference type.
        Assert.False(obj.TryGet<string>("z", out var none));
        Assert.Null(none);
        Assert.False(obj.TryGet<string>("gone", out _));
    }
}
