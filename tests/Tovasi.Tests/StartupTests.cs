/*
 * Follows the SDK from its configuration to the start-up hook, and through the cases where
 * start-up stops on the way. CreateSdk or StartSdk is given the text of the configuration file,
 * and the tests then look at the static config and instance, the queued events, the log lines and
 * the number of hook calls. The configuration comes from the file or from a loader installed
 * beforehand; without one the SDK stays uninitialised. The hook and the loader are static, so a
 * test has to install them before it creates the SDK.
 */
using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.Json;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class StartupTests : TovasiTest
{
    private int _hookCalls;

    public StartupTests()
    {
        // Installed for each test as a plain counter. A test that sets its own hook replaces this
        // one and has to count for itself.
        TovasiNS.Tovasi.OnStartupFinished = () => _hookCalls++;
    }

    [Fact]
    public void Start_up_builds_the_device_record_logs_game_start_and_heartbeat_then_tells_the_game()
    {
        var seenAtHook = new List<string>();
        // Takes its snapshot while the hook runs, which proves the order: both events are queued
        // and hasInit is set before the game is told.
        TovasiNS.Tovasi.OnStartupFinished = () =>
        {
            _hookCalls++;
            seenAtHook.AddRange(Queued().ConvertAll(i => (string)i.data["ev"]!));
            seenAtHook.Add(TovasiNS.Tovasi.instance!.hasInit ? "hasInit" : "not yet");
        };

        var sdk = StartSdk("""{"gameName":"HexPop","androidRychannel":"store","debug":true}""");

        Assert.Same(sdk, TovasiNS.Tovasi.instance);
        Assert.Equal("HexPop", TovasiNS.Tovasi.config!.gameName);
        Assert.Equal(new[] { "game_start", "heartbeat", "hasInit" }, seenAtHook);
        Assert.Equal(1, _hookCalls);
        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(World.PersistentScene, sdk.SceneObject.Scene);

        var info = sdk.GetStaticInfo()!;
        Assert.Equal(
            ("HexPop", "com.hexpop.test", "device-1", "android", "", "", "", "", "Desktop X64", "Desktop", "wifi"),
            (info.gameName, info.pn, info.deviceid, info.platform, info.idfa, info.uid, info.idfv, info.android_id, info.model, info.deviceName, info.network));
        Assert.Null(info.band);
        // The session id is the device id, a fixed number under the test clock and a value from 0
        // to 99 without a leading zero: "_7" and "_42" match, "_07" and "_100" do not.
        Assert.Matches(@"^device-1_1773478800_([0-9]|[1-9][0-9])$", info.sessionId);

        var attribution = AttributionHelper.instance;
        var gameStart = Json.Deserialize((string)Queued()[0].data["value"]!);
        // Comparing serialized text fixes the key order as well as the values. The channel is the
        // configured androidRychannel, debug is the text "True" rather than a JSON boolean, and
        // the empty adtag is kept.
        Assert.Equal(
            "{\"model\":\"Desktop X64\",\"version\":\"v0.2.2\",\"debug\":\"True\",\"attr_name\":\"" + attribution.getAttrName()
            + "\",\"attr_version\":\"" + attribution.getAttrVersion() + "\",\"topon_version\":\"global-v5.7.0-1\",\"channel\":\"store\",\"adtag\":\"\"}",
            Json.Serialize(gameStart));

        var lines = LogCapture.Lines.Select(l => l.Message).ToList();
        var callback = lines.IndexOf("config load finish and callback");
        var milestone = lines.IndexOf("init sdk with v0.2.2 " + attribution.getAttrVersion() + " global-v5.7.0-1");
        var debugLine = lines.FindIndex(l => l.StartsWith("tovasi:init sdk with v0.2.2config[ HexPop ", StringComparison.Ordinal));
        // The configuration must be delivered before the version line, and the prefixed debug line
        // comes last. On failure the whole log is printed.
        Assert.True(callback >= 0 && callback < milestone && milestone < debugLine, string.Join("\n", lines));
    }

    [Fact]
    public void Debug_off_writes_milestones_but_no_prefixed_lines()
    {
        StartSdk("""{"gameName":"HexPop"}""");

        Assert.True(LogCapture.ContainsPart("init sdk with v0.2.2 "));
        // The prefix marks debug output, so it must be absent when the configuration does not set
        // debug.
        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.StartsWith(TovasiBase.prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_any_configuration_the_sdk_stays_off_for_the_run()
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status(System.Net.HttpStatusCode.OK));
        HexPop.Runtime.Net.HttpRequest.Handler = handler;
        TovasiNS.Tovasi.LogStoreUrl = "http://127.0.0.1:9/logstores/sdklog/track";

        // The chn entry makes the file yield no configuration although gameName is present, and no
        // loader is installed to supply one.
        var sdk = CreateSdk("""{"gameName":"HexPop","chn":"true"}""");
        Step();
        sdk.Log("early_event");
        Step(20 * 60);

        Assert.False(sdk.hasInit);
        Assert.Null(TovasiNS.Tovasi.config);
        Assert.Null(sdk.GetStaticInfo());
        Assert.True(LogCapture.Contains("Tovasi fail to get any config from file or code"));
        Assert.Equal(0, _hookCalls);
        // Logging before or without initialisation still queues the event. It just stays there:
        // 1200 steps later nothing has been sent, even though a URL is set.
        Assert.Equal(new[] { "early_event" }, Queued().ConvertAll(i => (string)i.data["ev"]!));
        Assert.Equal(0, handler.Count);
    }

    /// <summary>
    /// The flag says whether the loader receives a parsed configuration. Empty text and a file with
    /// chn both hand it null, and the loader still runs.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("""{"gameName":"FromFile"}""", true)]
    [InlineData("""{"chn":"true"}""", false)]
    public void A_loader_installed_before_start_gets_the_file_result_and_its_answer_is_used(string file, bool fileReadable)
    {
        // Starts as a non-null dummy, so a null found later proves that the loader was called with
        // null.
        TovasiConfig? received = new TovasiConfig(null, null, null, null, null, null, null, null, null, null, null, 0, 0, false, null, false);
        TovasiConfig.SetTovasiConfigLoader(fromFile =>
        {
            received = fromFile;
            return new TovasiConfig("FromLoader", null, null, null, null, "", null, null, null, null, null, 300, 50, false, "t", false);
        });

        var sdk = StartSdk(file);

        Assert.Equal(fileReadable, received != null);
        Assert.True(LogCapture.Contains("Tovasi run config loader"));
        // The loader's answer wins even in the row where the file itself was readable and said
        // "FromFile".
        Assert.Equal("FromLoader", sdk.GetStaticInfo()!.gameName);
        Assert.Equal(1, _hookCalls);
    }

    [Fact]
    public void A_missing_file_on_disk_ends_the_read_without_calling_back()
    {
        var loaderRan = false;
        TovasiConfig.SetTovasiConfigLoader(c =>
        {
            loaderRan = true;
            return c;
        });

        // Null stands for no file at all, unlike the empty text above: the read ends with an
        // error, the loader is not consulted, and the SDK stays uninitialised.
        var sdk = CreateSdk(configJson: null);
        Step(10);

        Assert.False(loaderRan);
        Assert.False(sdk.hasInit);
        Assert.True(LogCapture.ContainsPart("Tovasi cannot read " + TovasiConfig.fileName, LogLevel.Error));
        Assert.False(LogCapture.ContainsPart("config load finish and callback"));
    }

    [Fact]
    public void A_second_component_removes_its_own_object_and_does_not_start_again()
    {
        var first = StartSdk();
        var secondObject = new SceneObject("Tovasi 2");
        secondObject.AddComponent<TovasiNS.Tovasi>();
        Step(3);

        // The duplicate takes its whole SceneObject with it, so other components on that object
        // would go too.
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, TovasiNS.Tovasi.instance);
        Assert.Equal(1, _hookCalls);
        Assert.Equal(1, LogCapture.Count("config load finish and callback"));
    }

    [Fact]
    public void A_failing_game_hook_is_logged_and_the_sdk_keeps_running()
    {
        TovasiNS.Tovasi.OnStartupFinished = () => throw new InvalidOperationException("game not ready");

        var sdk = StartSdk();

        // hasInit is set before the hook runs, so an exception from the game cannot undo the
        // initialisation.
        Assert.True(sdk.hasInit);
        Assert.True(LogCapture.ContainsPart("Tovasi start-up hook failed", LogLevel.Error));
    }

    [Fact]
    public void Pay_success_carries_each_key_once_in_order()
    {
        var previous = CultureInfo.CurrentCulture;
        // A culture with a decimal comma could turn the price into "1,99". The finally block puts
        // the old culture back for later code on this thread.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var sdk = CreateSdk();
            sdk.LogPaySuccess("play", "t-1", "gems", "2026-03-14", 1.99m, "$1.99", "USD");

            var item = Queued().Single();
            Assert.Equal("pay_success", item.data["ev"]);
            Assert.Equal(
                """{"store":"play","transactionID":"t-1","productID":"gems","purchaseDate":"2026-03-14","currency":"USD","priceString":"$1.99","price":"1.99"}""",
                item.data["value"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
