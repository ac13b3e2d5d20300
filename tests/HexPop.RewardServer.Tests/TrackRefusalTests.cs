/*
 * Sends uploads over HTTP to a freshly started server per test and checks the status, the error
 * code and what reached the store. Most tests break one thing in an otherwise good request: the
 * API version, the announced raw size, the body length, the JSON or the compression header. They
 * then call AssertNothingStoredAndStillServingAsync, which counts rows and posts a good body. A
 * few cases sit exactly on a limit and must be accepted, which pins the limit from both sides.
 */
using System.Net;
using System.Text;

namespace HexPop.RewardServer.Tests;

/// <summary>Every refused upload answers in the log service's error shape, stores nothing, and leaves the server serving.</summary>
public sealed class TrackRefusalTests
{
    /// <summary>
    /// Exactly 26 bytes long; the raw size cases are built around that number.
    /// </summary>
    private const string ValidBody = """{"__logs__":[{"ev":"ok"}]}""";

    /// <summary>
    /// A missing version and a wrong one have separate codes. An empty value counts as wrong, not
    /// missing, in the header as well as in the query.
    /// </summary>
    [Theory]
    [InlineData(null, "", "MissingAPIVersion")]
    [InlineData("0.5.0", "", "InvalidAPIVersion")]
    [InlineData("", "", "InvalidAPIVersion")]
    [InlineData(null, "?APIVersion=0.7.0", "InvalidAPIVersion")]
    [InlineData(null, "?apiversion=", "InvalidAPIVersion")]
    public async Task Missing_or_other_api_version_is_refused(string? header, string query, string expectedCode)
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.PostTrackAsync(Encoding.UTF8.GetBytes(ValidBody), headerVersion: header, query: query);

        Assert.Equal(expectedCode, await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        await AssertNothingStoredAndStillServingAsync(server);
    }

    [Fact]
    public async Task Header_version_wins_over_the_query()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        // The query alone would pass, since 0.6.0 is accepted; the refusal therefore shows that
        // the header was the one judged.
        HttpResponseMessage response = await server.PostTrackAsync(Encoding.UTF8.GetBytes(ValidBody), headerVersion: "0.5.0", query: "?APIVersion=0.6.0");

        Assert.Equal("InvalidAPIVersion", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
    }

    /// <summary>
    /// The signed and hexadecimal forms matter because a lenient parser would read "+26" and "0x1a"
    /// as 26, the true length, and let them through.
    /// </summary>
    [Theory]
    [InlineData("27")]      // one more than the body
    [InlineData("25")]      // one less
    [InlineData("-26")]
    [InlineData("+26")]
    [InlineData("abc")]
    [InlineData("0x1a")]
    public async Task Raw_size_that_is_not_the_body_length_is_refused(string rawSize)
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // Guards the cases above: if ValidBody changed length, "27" and "25" would no longer be
        // one off.
        Assert.Equal(26, Encoding.UTF8.GetByteCount(ValidBody));

        HttpResponseMessage response = await server.PostTrackAsync(Encoding.UTF8.GetBytes(ValidBody), rawSize: rawSize);

        Assert.Equal("InvalidBodyRawSize", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        await AssertNothingStoredAndStillServingAsync(server);
    }

    [Fact]
    public async Task Raw_size_counts_bytes_not_characters()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // The "ö" takes two bytes in UTF-8, so this body has 30 characters but 31 bytes.
        string body = """{"__logs__":[{"city":"Köln"}]}""";
        byte[] bytes = Encoding.UTF8.GetBytes(body);

        HttpResponseMessage byChars = await server.PostTrackAsync(bytes, rawSize: body.Length.ToString());
        HttpResponseMessage byBytes = await server.PostTrackAsync(bytes, rawSize: bytes.Length.ToString());

        Assert.Equal("InvalidBodyRawSize", await ErrorBody.ReadCodeAsync(byChars, HttpStatusCode.BadRequest));
        Assert.Equal(HttpStatusCode.OK, byBytes.StatusCode);
        // Finding a single item also proves that the upload measured in characters stored nothing.
        Assert.Equal("Köln", Assert.Single((await server.Host.Store.NewestLogItemsAsync(5))).Get("city"));
    }

    /// <summary>
    /// Both sides of the limit are tried with and without chunking. A chunked request has no
    /// Content-Length, so its size is known only from the bytes that arrive.
    /// </summary>
    [Theory]
    [InlineData(0, false, HttpStatusCode.OK)]
    [InlineData(0, true, HttpStatusCode.OK)]
    [InlineData(1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(1, true, HttpStatusCode.RequestEntityTooLarge)]
    public async Task Bodies_over_three_megabytes_are_refused_with_413(int overLimit, bool chunked, HttpStatusCode expected)
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // Padding makes the body exactly as long as the limit, or one byte longer, while it stays
        // valid JSON; size is then the sole ground for refusal.
        byte[] body = BodyOfSize(RewardServerOptions.DefaultMaxBodyBytes + overLimit);

        HttpResponseMessage response = await server.PostTrackAsync(body, rawSize: chunked ? null : "", chunked: chunked);

        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(1, await server.Host.Store.CountLogItemsAsync());
            return;
        }
        Assert.Equal("PostBodyTooLarge", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.RequestEntityTooLarge));
        await AssertNothingStoredAndStillServingAsync(server);
    }

    [Fact]
    public async Task Raw_size_announcing_more_than_three_megabytes_is_refused_before_the_body_is_read()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        // The body is only 26 bytes, so the announced size is wrong as well as too large.
        // Answering 413 rather than InvalidBodyRawSize shows that the limit is checked before the
        // lengths are compared.
        HttpResponseMessage response = await server.PostTrackAsync(
            Encoding.UTF8.GetBytes(ValidBody), rawSize: (RewardServerOptions.DefaultMaxBodyBytes + 1).ToString());

        Assert.Equal("PostBodyTooLarge", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.RequestEntityTooLarge));
        await AssertNothingStoredAndStillServingAsync(server);
    }

    public static TheoryData<string, byte[]> MalformedBodies()
    {
        // The label travels with the bytes so that a failing case can be recognised in the
        // message.
        var data = new TheoryData<string, byte[]>();
        void Add(string label, string body) => data.Add(label, Encoding.UTF8.GetBytes(body));

        Add("empty body", "");
        Add("not JSON", "__logs__=a");
        Add("truncated JSON", """{"__logs__":[{"ev":"a"}""");
        Add("trailing text", """{"__logs__":[]} x""");
        Add("array root", """[{"ev":"a"}]""");
        Add("string root", "\"__logs__\"");
        Add("__logs__ missing", """{"__topic__":"t"}""");
        Add("__logs__ null", """{"__logs__":null}""");
        Add("__logs__ an object", """{"__logs__":{"ev":"a"}}""");
        Add("__logs__ a string", """{"__logs__":"[]"}""");
        Add("item a string", """{"__logs__":["ev=a"]}""");
        Add("item an array", """{"__logs__":[["ev","a"]]}""");
        // Here and in the next case a good item comes first, so a server that stored items while
        // still parsing would leave a row behind.
        Add("item null", """{"__logs__":[{"ev":"a"},null]}""");
        Add("value a number", """{"__logs__":[{"ev":"a"},{"logIndex":1}]}""");
        Add("value null", """{"__logs__":[{"ev":null}]}""");
        Add("value a boolean", """{"__logs__":[{"ok":true}]}""");
        Add("value an object", """{"__logs__":[{"value":{"a":"b"}}]}""");
        Add("duplicate key in item", """{"__logs__":[{"ev":"a","ev":"b"}]}""");
        Add("duplicate __logs__", """{"__logs__":[{"ev":"a"}],"__logs__":[]}""");
        Add("__topic__ not a string", """{"__topic__":1,"__logs__":[{"ev":"a"}]}""");
        Add("__source__ not a string", """{"__source__":null,"__logs__":[{"ev":"a"}]}""");
        Add("__tags__ not an object", """{"__tags__":"a=b","__logs__":[{"ev":"a"}]}""");
        Add("tag value not a string", """{"__tags__":{"a":2},"__logs__":[{"ev":"a"}]}""");
        Add("unknown top-level key", """{"__logs__":[{"ev":"a"}],"__time__":"1"}""");
        Add("an empty item", """{"__logs__":[{"ev":"a"},{}]}""");
        // 4096 items are accepted, as another test shows, so 4097 is the first refused count.
        Add("one item too many", "{\"__logs__\":[" + string.Join(',', Enumerable.Repeat("""{"ev":"a"}""", 4097)) + "]}");
        // In a raw string literal the escape is not decoded by C#, so the server receives the six
        // characters and has to reject the unpaired surrogate itself.
        Add("lone surrogate escape", """{"__logs__":[{"ev":"\ud800"}]}""");
        // The bytes 0xff and 0xfe never occur in UTF-8. They are spliced in as raw bytes because
        // encoding a string could not produce them.
        data.Add("invalid UTF-8", [.. Encoding.UTF8.GetBytes("""{"__logs__":[{"ev":" """), 0xff, 0xfe, .. Encoding.UTF8.GetBytes("\"}]}")]);
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task Malformed_body_is_refused_as_PostBodyInvalid(string label, byte[] body)
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.PostTrackAsync(body);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{label}: {response.StatusCode}");
        Assert.Equal("PostBodyInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        await AssertNothingStoredAndStillServingAsync(server);
    }

    [Fact]
    public async Task A_syntax_error_is_answered_with_its_place_and_quotes_nothing_of_the_body()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        // The stray x after "Köln" breaks the syntax inside the second item, after the topic and a
        // good item have been read.
        HttpResponseMessage response = await server.PostTrackAsync("""{"__topic__":"player.mail@example.org","__logs__":[{"ev":"a"},{"city":"Köln"x}]}""");
        string answer = await response.Content.ReadAsStringAsync();

        Assert.Equal("PostBodyInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        Assert.Contains("line 1, byte ", answer);
        // Inside an item every name is the client's: the answer names the array, not the key.
        Assert.Contains("in __logs__.", answer);
        Assert.DoesNotContain("city", answer);
        // The log is searched together with the answer, as a parser's message could leak the
        // client's data there too.
        Assert.DoesNotContain("player.mail", answer + server.Log.All);
        await AssertNothingStoredAndStillServingAsync(server);
    }

    [Fact]
    public async Task Three_megabytes_of_empty_items_store_nothing()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // The frame takes 15 bytes and n items take 3n - 1 with their commas, 3n + 14 in all.
        // Subtracting 16 first keeps the body at least two bytes under the size limit, so it is
        // refused for its content and not as too large.
        int count = (RewardServerOptions.DefaultMaxBodyBytes - 16) / 3;
        byte[] body = Encoding.ASCII.GetBytes("{\"__logs__\":[" + string.Join(',', Enumerable.Repeat("{}", count)) + "]}");

        HttpResponseMessage response = await server.PostTrackAsync(body);

        Assert.Equal("PostBodyInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        await AssertNothingStoredAndStillServingAsync(server);
    }

    [Fact]
    public async Task The_largest_accepted_upload_is_stored_whole()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        string body = "{\"__logs__\":[" + string.Join(',', Enumerable.Range(0, 4096).Select(i => $$"""{"logIndex":"{{i}}"}""")) + "]}";

        HttpResponseMessage response = await server.PostTrackAsync(body);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(4096, await server.Host.Store.CountLogItemsAsync());
    }

    [Fact]
    public async Task Compressed_body_is_refused_since_it_cannot_be_read()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // The body is plain text; the header alone brings the refusal.
        var request = new HttpRequestMessage(HttpMethod.Post, RunningServer.TrackPath) { Content = new StringContent(ValidBody) };
        request.Headers.Add("x-log-apiversion", "0.6.0");
        request.Headers.Add("x-log-compresstype", "lz4");

        HttpResponseMessage response = await server.Client.SendAsync(request);

        Assert.Equal("InvalidCompressType", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        await AssertNothingStoredAndStillServingAsync(server);
    }

    /// <summary>The refused request left no row, and a good upload right after still goes through.</summary>
    private static async Task AssertNothingStoredAndStillServingAsync(RunningServer server)
    {
        // The count must come before the good upload, which adds a row. Call this last, and only
        // where no earlier upload of the test succeeded.
        Assert.Equal(0, await server.Host.Store.CountLogItemsAsync());
        HttpResponseMessage next = await server.PostTrackAsync(ValidBody);
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
        Assert.Equal("ok", Assert.Single((await server.Host.Store.NewestLogItemsAsync(5))).Get("ev"));
    }

    private static byte[] BodyOfSize(int size)
    {
        // A raw literal cannot end in a quote right before its closing quotes, hence the trailing
        // space that TrimEnd takes off again.
        const string Head = """{"__logs__":[{"pad":" """;
        const string Tail = "\"}]}";
        string head = Head.TrimEnd();
        // Head is 21 characters and Tail 4, so size - 25 letters fill the gap. All of it is ASCII,
        // so characters equal bytes.
        return Encoding.ASCII.GetBytes(head + new string('x', size - head.Length - Tail.Length) + Tail);
    }
}
