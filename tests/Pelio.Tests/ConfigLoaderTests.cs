/*
 * Tests how PelioConfigManager gets the reward rules: a signed request, then the cached file if
 * the answer is no use, then a timed retry. The constructor fixes the device, package and clock
 * values that go into the request and collects what the loader delivers in _finished. Each test
 * stubs the network with Answer, may write a cache file, calls Init and steps frames until a
 * result is delivered.
 */
using System.Net;
using System.Text;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace Pelio.Tests;

public sealed class ConfigLoaderTests : PelioTest
{
    private const string Key = "abcdefghijklmnopqr";

    /// <summary>
    /// Compared byte for byte, so field order, the quoted numbers and the null count. The InitInfo
    /// values return as game_id, game_version, device_id and channel, and the +8 is the clock's
    /// offset.
    /// </summary>
    private const string ExpectedBody =
        """{"device_id":"dev-1","idfa":null,"isVPN":"false","timezone":"+8","channel":"organic","device_info":{"country":"US","language":"English","brand":"","model":"Desktop X64","system":"android","system_ver":"Linux 6.1"},"package_info":{"pn":"com.hexpop.test","game_version":"1.2.3","game_id":"hexpop"},"sdk_version":"v0.0.5","timestamp":"1773450000000"}""";

    private const string Granted =
        """{"state":{"code":0},"data":{"items":[{"name":"g0","value":"1000","item_conditions":[]}],"pop_rules":[],"cash_rule":{"name":"cost_total","params":[]},"global_config":{"config_version":"v1"}}}""";

    /// <summary>
    /// A list rather than one value, so a second delivery is noticed; a null entry means that
    /// loading failed.
    /// </summary>
    private readonly List<PelioConfig?> _finished = new();
    private readonly PelioConfigManager _loader;

    public ConfigLoaderTests()
    {
        ManualClock.LocalOffset = TimeSpan.FromHours(8);
        Application.Region = "US";
        Application.SystemLanguage = SystemLanguage.English;
        Application.DeviceModel = "Desktop X64";
        Application.OperatingSystem = "Linux 6.1";
        Application.Identifier = "com.hexpop.test";
        // The trailing slash is deliberate input: the request address must still have a single
        // slash before v1.
        PelioSettings.ServerUrl = "http://127.0.0.1:9/";
        PelioSettings.Secret = Key;
        PelioBase.SetDebug(true);
        _loader = new PelioConfigManager(Host, _finished.Add, new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"));
    }

    private string CachePath => Path.Combine(DataFolder, "pelio_config.dat");

    private RecordingHandler Answer(HttpStatusCode status, string body)
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status(status, body));
        HttpRequest.Handler = handler;
        return handler;
    }

    [Fact]
    public void The_rule_request_is_signed_over_its_exact_bytes()
    {
        var network = Answer(HttpStatusCode.OK, Granted);

        _loader.Init();
        Assert.True(StepReal(() => _finished.Count == 1));

        var sent = Assert.Single(network.Requests);
        Assert.Equal(new Uri("http://127.0.0.1:9/v1/rule/get"), sent.Uri);
        Assert.Equal(Encoding.UTF8.GetBytes(ExpectedBody), sent.Body);
        Assert.Equal("8fadcf458e1780d683adc2b9806853b3", sent.Headers["sign"]);
        Assert.True(LogCapture.Contains("pelio:read to send http://127.0.0.1:9/v1/rule/get " + ExpectedBody));
        // The signing key must not reach the log, although the request body is logged in full.
        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// A refusal (code 1) is still a parsed answer: it is delivered and cached like a grant, with
    /// no retry and no fall back to an older cache.
    /// </summary>
    [Theory]
    [InlineData(Granted, true)]
    [InlineData("""{"state":{"code":1}}""", false)]
    public void A_parsed_answer_is_delivered_and_cached_unchanged(string answer, bool ok)
    {
        Answer(HttpStatusCode.OK, answer);

        _loader.Init();
        Assert.True(StepReal(() => _finished.Count == 1));

        Assert.Equal(ok, _finished[0]!.IsOK());
        // The file holds the server's text as received, not a config written out again.
        Assert.Equal(answer, File.ReadAllText(CachePath));
        Assert.True(LogCapture.Contains("pelio:save config to file pelio_config.dat"));
    }

    [Fact]
    public void Without_network_or_cache_three_requests_go_10_seconds_apart_and_then_nothing()
    {
        var network = Answer(HttpStatusCode.ServiceUnavailable, "");
        var sentAt = new List<double>();

        _loader.Init();
        Assert.True(StepReal(() =>
        {
            // The condition runs as frames go by, so the game time is noted soon after each
            // request; the 0.2 seconds of slack below cover that delay.
            if (network.Count > sentAt.Count)
            {
                sentAt.Add(World.Time);
            }

            return _finished.Count == 1;
        }));
        // The condition is never true, so this runs all 1,800 frames and gives a fourth request or
        // a second delivery time to appear.
        StepUntil(() => false, maxFrames: 60 * 30);

        Assert.Null(Assert.Single(_finished));
        Assert.Equal(3, network.Count);
        Assert.Equal(3, sentAt.Count);
        Assert.InRange(sentAt[1] - sentAt[0], 10, 10.2);
        Assert.InRange(sentAt[2] - sentAt[1], 10, 10.2);
        var waits = LogCapture.Lines.Select(l => l.Message).Where(m => m.StartsWith("pelio:wait ", StringComparison.Ordinal));
        // The number is the tries left after the failure. The third failure logs a wait as well,
        // though no request follows it.
        Assert.Equal(
            new[]
            {
                "pelio:wait 10 seconds and try again. try times 2",
                "pelio:wait 10 seconds and try again. try times 1",
                "pelio:wait 10 seconds and try again. try times 0",
            },
            waits);
        // The cache is looked for after each failed request, not just after the last one.
        Assert.Equal(3, LogCapture.Count("pelio:load from file error"));
        Assert.True(LogCapture.Contains("pelio:load http config error503 HTTP/1.1 503 Service Unavailable"));
        Assert.True(LogCapture.Contains("pelio:load config fail with try all times"));
    }

    /// <summary>
    /// A server error, text that is not JSON, and a code 0 answer that lacks global_config and so
    /// does not parse.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, "")]
    [InlineData(HttpStatusCode.OK, "not json")]
    [InlineData(HttpStatusCode.OK, """{"state":{"code":0},"data":{"items":[],"pop_rules":[],"cash_rule":{"name":"c","params":[]}}}""")]
    public void A_failed_or_unreadable_answer_falls_back_to_the_cache_once(HttpStatusCode status, string answer)
    {
        File.WriteAllText(CachePath, Granted);
        var network = Answer(status, answer);

        _loader.Init();
        Assert.True(StepReal(() => _finished.Count == 1));
        StepUntil(() => false, maxFrames: 60 * 30);

        Assert.Single(_finished);
        Assert.Equal("g0", Assert.Single(_finished[0]!.items).name);
        // A usable cache ends the loading at once: one request, no wait, no retry.
        Assert.Equal(1, network.Count);
        // The bad answer must not overwrite the good cache.
        Assert.Equal(Granted, File.ReadAllText(CachePath));
        Assert.True(LogCapture.Contains("pelio:load from file success"));
    }

    [Fact]
    public void An_unreadable_cache_counts_as_a_failed_try()
    {
        // JSON cut off in the middle: the file exists but cannot be parsed, so it is read again
        // and fails again after each of the three requests.
        File.WriteAllText(CachePath, "{\"state\":");
        var network = Answer(HttpStatusCode.BadGateway, "");

        _loader.Init();
        Assert.True(StepReal(() => _finished.Count == 1));

        Assert.Null(_finished[0]);
        Assert.Equal(3, network.Count);
        Assert.Equal(3, LogCapture.Count("pelio:parse file error"));
    }

    [Fact]
    public void A_host_that_went_away_ends_the_loading_with_nothing()
    {
        Answer(HttpStatusCode.BadGateway, "");
        SceneObject.Destroy(Host.SceneObject);
        Step();

        _loader.Init();

        // No frame runs after Init, so the null must be delivered within the call itself, without
        // waiting for a request.
        Assert.Null(Assert.Single(_finished));
    }
}
