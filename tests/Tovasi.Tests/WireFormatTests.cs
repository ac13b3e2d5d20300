/*
 * Pins the exact JSON text and HTTP headers of an upload. The constructor creates the SDK
 * component without stepping a frame and fills in its static info by hand, so the identity fields
 * hold known values. Batch supplies three items that are checked once as the string from BuildJson
 * and once as the bytes SendHttp puts on the wire. The last test looks at a single item's map when
 * no static info exists.
 */
using System.Net;
using System.Text;
using HexPop.Runtime.Json;
using HexPop.Runtime.Net;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class WireFormatTests : TovasiTest
{
    private const string ExpectedBody =
        """{"__logs__":[{"value":"{\"name\":\"Zo\\u00eb \\\"q\\\" \\\\ /\",\"ctl\":\"a\\tb\\nc\\r\\b\\f\\u0001\\u007f\",\"empty\":\"\",\"\\u6ce1\":\"\\ud83d\\ude00\"}","ev":"ad_show","clientTs":"1773478800","logIndex":"0","gameName":"Bulles \u6ce1\u6ce1","deviceId":"dev\"1","package":"com.hexpop.test","platform":"android","sessionId":"dev\"1_1773478800_7"},{"value":"{}","ev":"heartbeat","clientTs":"1773478800","logIndex":"1","gameName":"Bulles \u6ce1\u6ce1","deviceId":"dev\"1","package":"com.hexpop.test","platform":"android","sessionId":"dev\"1_1773478800_7"},{"value":"{}","ev":"only_null","clientTs":"1773478800","logIndex":"2","gameName":"Bulles \u6ce1\u6ce1","deviceId":"dev\"1","package":"com.hexpop.test","platform":"android","sessionId":"dev\"1_1773478800_7"}]}""";

    /// <summary>
    /// Entries appear in the body in this order. The null one is left out, while the empty string
    /// is kept.
    /// </summary>
    private static readonly Dictionary<string, string?> Awkward = new()
    {
        ["name"] = "Zoë \"q\" \\ /",
        ["ctl"] = "a\tb\nc\r\b\f\u0001\u007f",
        ["nul"] = null,
        ["empty"] = "",
        ["泡"] = "😀",
    };

    private readonly TovasiNS.Tovasi _sdk;

    public WireFormatTests()
    {
        _sdk = CreateSdk();
        var info = new StaticInfo("Bulles 泡泡", null);
        info.deviceid = "dev\"1";
        info.sessionId = "dev\"1_1773478800_7";
        // Empty identifiers are expected to be absent from the body, not sent as empty strings.
        info.idfa = "";
        info.android_id = "";
        _sdk.staticInfo = info;
    }

    /// <summary>
    /// Null data and data holding only a null entry must both come out as "{}".
    /// </summary>
    private static List<TovasiLogItem> Batch() => new()
    {
        new TovasiLogItem("ad_show", Awkward),
        new TovasiLogItem("heartbeat", null),
        new TovasiLogItem("only_null", new Dictionary<string, string?> { ["x"] = null }),
    };

    [Fact]
    public void Batch_json_is_byte_exact_ascii_and_decodes_back_to_the_original_text()
    {
        var body = Analytics.BuildJson(Batch());

        Assert.Equal(ExpectedBody, body);
        // Space to tilde is the printable ASCII range, so control characters and anything beyond
        // ASCII must have been escaped.
        Assert.All(body, c => Assert.InRange(c, ' ', '~'));

        var logs = ((JsonObject)Json.Deserialize(body)!).GetArray("__logs__");
        // A second parse is needed because "value" arrives as a string of JSON, not as an object.
        var value = (JsonObject)Json.Deserialize(((JsonObject)logs[0]!).GetString("value"))!;
        Assert.Equal(Awkward["name"], value.GetString("name"));
        Assert.Equal(Awkward["ctl"], value.GetString("ctl"));
        Assert.Equal("😀", value.GetString("泡"));
        Assert.False(value.ContainsKey("nul"));
    }

    [Fact]
    public void Upload_sends_the_body_with_its_byte_size_version_and_content_type()
    {
        // This handler answers every request with 200 itself, so nothing has to listen at the
        // address below.
        var handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK));
        HttpRequest.Handler = handler;
        Analytics.postUrl = "http://127.0.0.1:9/logstores/sdklog/track";

        Analytics.SendHttp(Batch(), _sdk);
        Assert.True(StepReal(() => handler.Count == 1));

        var sent = handler.Requests[0];
        Assert.Equal("POST", sent.Method);
        Assert.Equal(new Uri("http://127.0.0.1:9/logstores/sdklog/track"), sent.Uri);
        Assert.Equal(Encoding.ASCII.GetBytes(ExpectedBody), sent.Body);
        // The body is pure ASCII, so its byte count equals its character count.
        Assert.Equal(sent.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), sent.Headers["x-log-bodyrawsize"]);
        Assert.Equal("0.6.0", sent.Headers["x-log-apiversion"]);
        Assert.Equal("application/json;charset=utf-8", sent.Headers["Content-Type"]);
    }

    [Fact]
    public void Static_keys_that_are_empty_or_missing_stay_off_the_item()
    {
        // Without static info the identity keys have no source, and the empty event name drops
        // "ev" too, leaving three keys in this order.
        _sdk.staticInfo = null;
        var bare = new TovasiLogItem("", new Dictionary<string, string?> { ["a"] = "b" }).ToMap();

        Assert.Equal(new[] { "value", "clientTs", "logIndex" }, bare.Keys);
    }
}
