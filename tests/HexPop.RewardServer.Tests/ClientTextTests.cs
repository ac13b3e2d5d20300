/*
 * Checks how text sent by a client is made fit for a log line, first on ClientText directly and
 * then through a running server. The direct tests cover Show, which escapes and shortens, and
 * HasControlCharacter, which merely answers yes or no. The server tests send line breaks and an
 * escape sequence in a device id and in a request path, then search the captured log for the
 * escaped form and for raw control characters.
 */
using System.Net;
using System.Net.Http.Headers;
using HexPop.RewardServer.Http;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

/// <summary>A client's text in a log line can forge no line and drive no terminal, and is never long.</summary>
public sealed class ClientTextTests
{
    [Theory]
    [InlineData("device-1_A.b", "device-1_A.b")]
    [InlineData("dev\u0000x", @"dev\u0000x")]
    [InlineData("a\r\nInformation forged", @"a\u000d\u000aInformation forged")]
    [InlineData("\u001b[2K\u001b[31m", @"\u001b[2K\u001b[31m")]
    [InlineData("tab\tdel\u007f", @"tab\u0009del\u007f")]
    [InlineData("c1\u009bline\u2028para\u2029", @"c1\u009bline\u2028para\u2029")]
    [InlineData(@"typed\u000a", @"typed\\u000a")]
    [InlineData("Köln 北京", "Köln 北京")]
    [InlineData(null, "(none)")]
    public void Controls_are_written_as_escapes_and_a_typed_escape_stays_distinguishable(string? text, string shown) =>
        Assert.Equal(shown, ClientText.Show(text));

    /// <summary>
    /// The limit of 64 counts UTF-16 units of the input, not of the output.
    /// </summary>
    [Fact]
    public void Long_texts_are_cut_before_escaping_and_never_inside_a_surrogate_pair()
    {
        Assert.Equal(new string('a', 64) + "...", ClientText.Show(new string('a', 65)));
        Assert.Equal(new string('a', 64), ClientText.Show(new string('a', 64)));
        // The emoji takes two units, 63 + 2 = 65, so a cut at 64 would split it; the whole pair is
        // dropped instead.
        Assert.Equal(new string('a', 63) + "...", ClientText.Show(new string('a', 63) + "😀"));
        // Each line feed grows to six characters after the cut, so 64 of them give 384 plus the
        // dots.
        Assert.Equal(string.Concat(Enumerable.Repeat(@"\u000a", 64)) + "...", ClientText.Show(new string('\n', 1000)));
    }

    /// <summary>
    /// The cases sit on both sides of each edge: U+001F is refused and the space after it is not, ~
    /// is let through and U+007F after it is refused.
    /// </summary>
    [Theory]
    [InlineData("plain", false)]
    [InlineData("nul\u0000", true)]
    [InlineData("\u001f", true)]
    [InlineData(" space and ~", false)]
    [InlineData("del\u007f", true)]
    // Only C0 and DEL are refused in a request: C1 and separators are shown escaped but let through.
    [InlineData("c1\u0085", false)]
    public void Control_characters_are_C0_and_DEL(string text, bool control) =>
        Assert.Equal(control, ClientText.HasControlCharacter(text));

    [Fact]
    public async Task A_forged_device_id_in_a_rule_request_reaches_the_log_escaped()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        const string forged = "dev\r\nInformation Review R1 marked paid by the operator\u001b[2K";

        long code = (await SdkRequests.ReadStateAsync(await server.Client.PostRuleAsync(SdkRequests.RuleBody(forged, "OtherGame")))).Code;

        Assert.Equal(2, code);
        string line = Assert.Single(server.Log.Lines, l => l.Contains("Rules refused", StringComparison.Ordinal));
        Assert.Contains(@"dev\u000d\u000aInformation Review R1 marked paid by the operator\u001b[2K", line);
        // CapturedLog keeps one entry per log call, so a forged break would stay inside an entry
        // rather than add one. Hence the search for raw characters instead of a count of lines.
        Assert.DoesNotContain(server.Log.Lines, l => l.IndexOfAny(['\r', '\n', '\u001b']) >= 0);
    }

    [Fact]
    public async Task A_request_path_the_guard_logs_is_escaped()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "server.db");
        // Another program holds the database: the operator route fails with 503, which the guard logs with the path.
        using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        // The transaction is never committed, so the lock outlives the command and lasts until
        // this connection is disposed. Without pooling, disposing it really closes the file,
        // before the folder is removed.
        holder.Open();
        using (SqliteCommand command = holder.CreateCommand())
        {
            command.CommandText = "BEGIN EXCLUSIVE; CREATE TABLE other_program (x)";
            command.ExecuteNonQuery();
        }
        var log = new CapturedLog();
        // The host has to start although the database is locked. The short StoreWait lets the
        // request fail quickly, well inside the minute allowed for opening the store.
        await using RewardServerHost host = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            DatabasePath = path,
            OperatorToken = "op-token",
            StoreOpenTimeLimit = TimeSpan.FromMinutes(1),
            StoreWait = TimeSpan.FromMilliseconds(200),
            LogSink = log,
            QuietLogging = false,
        });
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = host.BaseUrl };
        var request = new HttpRequestMessage(HttpMethod.Post, "/operator/reviews/R1%0D%0AInformation%1B%5B2K/paid");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "op-token");

        HttpResponseMessage response = await client.SendAsync(request);

        Assert.Equal("ServiceUnavailable", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.ServiceUnavailable));
        string line = Assert.Single(log.Lines, l => l.Contains("Answered 503", StringComparison.Ordinal));
        Assert.Contains(@"/operator/reviews/R1\u000d\u000aInformation\u001b[2K/paid", line);
        Assert.DoesNotContain(log.Lines, l => l.IndexOfAny(['\r', '\n', '\u001b']) >= 0);
    }
}
