/*
 * Tests how an install's attribution reaches the game: a helper turns the network's result into an
 * AttributionInfo, keeps it, hands it to the listener once and queues an attr_on event. The
 * AppsFlyer tests use the shared helper instance, driven through Init and stepped frames or by
 * calling Callback directly, and expect to find it with no listener, result or used-up delivery.
 * The Adjust tests create their own AdjustHelper, whose result can come on another thread.
 * _delivered collects what the Listen listener receives, and hasCall tells that the one delivery
 * has been spent.
 */
using HexPop.Platform.Attribution;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class AttributionTests : TovasiTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this list starts empty.
    /// </summary>
    private readonly List<AttributionInfo> _delivered = new();

    public AttributionTests()
    {
        // Without a delay, the result arrives within the few frames a test steps.
        AttributionSettings.DelaySeconds = 0;
        TovasiBase.debug = true;
    }

    private void Listen(AttributionHelper helper) => helper.SetAttributionInfoListener(_delivered.Add);

    private static TovasiConfig Config(string? appsflyerKey = "af-key", string? adjustKey = "adj-token") =>
        new("HexPop", adjustKey, appsflyerKey, null, null, string.Empty, null, null, null, null, null, 700, 116, false, null, true);

    private TestHost Host() => new SceneObject("Tovasi").AddComponent<TestHost>();

    private List<string> AttrOnValues() =>
        Queued().FindAll(i => (string?)i.data["ev"] == "attr_on").ConvertAll(i => (string)i.data["value"]!);

    /// <summary>
    /// Builds the expected JSON by hand, in exact member order, because the tests compare text. A
    /// null id leaves attr_id out altogether, and tail has to bring its own leading comma.
    /// </summary>
    private static string AttrOn(string name, string version, string? id, string tail) =>
        "{\"attr_name\":\"" + name + "\",\"attr_version\":\"" + version + "\"" + (id == null ? string.Empty : ",\"attr_id\":\"" + id + "\"") + tail + "}";

    [Fact]
    public void The_factory_picks_appsflyer()
    {
        // These must be one object, or a listener set through one of them would miss a result held
        // by another.
        Assert.Same(AppsflyerHelper.afInstance, AttributionHelper.instance);
        Assert.Same(AttributionHelper.instance, AttributionHelper.GetInstance());
        Assert.Equal(("appsflyer", "v0.0.4-appsflyer"), (AttributionHelper.instance.getAttrName(), AttributionHelper.instance.getAttrVersion()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_organic_install_is_delivered_once_whichever_comes_first(bool listenerFirst)
    {
        var helper = AttributionHelper.instance;
        if (listenerFirst)
        {
            Listen(helper);
        }

        helper.Init(Host(), Config());
        Step(3);
        Assert.NotNull(helper.GetAttributionInfo());
        // Without a listener the result is kept and the delivery stays open, so there are 0 calls
        // so far, against 1 when the listener was there first.
        Assert.Equal(listenerFirst ? 1 : 0, _delivered.Count);

        // Together these two calls add one delivery if none has happened yet, and nothing if one
        // has; setting a listener again does not reopen it.
        Listen(helper);
        Listen(helper);
        Step(3);

        var info = Assert.Single(_delivered);
        // For an organic install the other three fields are empty texts, not nulls, which is why
        // they show up as empty members in the event below.
        Assert.Equal(("Organic", "", "", ""), (info.network, info.campaign, info.adgroup, info.createive));
        Assert.Equal(
            AttrOn("appsflyer", "v0.0.4-appsflyer", AppsFlyer.getAppsFlyerId(), ",\"network\":\"Organic\",\"campaign\":\"\",\"adgroup\":\"\",\"createive\":\"\""),
            Assert.Single(AttrOnValues()));
        Assert.True(helper.hasCall);
        Assert.True(LogCapture.Contains("add InternalObject auto"));
        Assert.True(LogCapture.ContainsPart("callback {\"af_status\":\"Organic\""));
        Assert.Equal(("af-key", "", "InternalObject", true, true), (AppsFlyer.DevKey, AppsFlyer.AppId, AppsFlyer.CallbackObjectName, AppsFlyer.IsDebug, AppsFlyer.CollectsAndroidId));
    }

    [Fact]
    public void A_non_organic_install_without_a_site_has_no_ad_group_or_creative()
    {
        var helper = AppsflyerHelper.afInstance;
        Listen(helper);
        helper.Callback(new Dictionary<string, object?> { ["af_status"] = "Non-organic", ["media_source"] = "x", ["campaign"] = "y" });

        var info = Assert.Single(_delivered);
        Assert.Equal(("x", "y", null, null), (info.network, info.campaign, info.adgroup, info.createive));
        // Null fields are left out of the attr_on text, so it ends after campaign;
        // AttributionInfo.ToJson differs and writes them as empty texts.
        Assert.EndsWith(",\"network\":\"x\",\"campaign\":\"y\"}", Assert.Single(AttrOnValues()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_result_updates_the_information_but_is_not_delivered_again()
    {
        var helper = AppsflyerHelper.afInstance;
        Listen(helper);
        helper.Callback(new Dictionary<string, object?> { ["af_status"] = "Organic" });
        // This result carries af_siteId, which becomes the ad group, so the stored information
        // changes from Organic to x and s while the game has heard Organic alone.
        helper.Callback(new Dictionary<string, object?> { ["af_status"] = "Non-organic", ["media_source"] = "x", ["campaign"] = "y", ["af_siteId"] = "s" });

        Assert.Equal("Organic", Assert.Single(_delivered).network);
        Assert.Equal(("x", "s"), (helper.GetAttributionInfo()!.network, helper.GetAttributionInfo()!.adgroup));
        Assert.Single(AttrOnValues());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(5L)]
    public void A_result_without_a_text_status_is_ignored(object? status)
    {
        var helper = AppsflyerHelper.afInstance;
        Listen(helper);
        // A null case leaves af_status out of the map instead of storing a null; 5 is a status
        // that is present but not text.
        var map = new Dictionary<string, object?> { ["media_source"] = "x" };
        if (status != null)
        {
            map["af_status"] = status;
        }

        helper.Callback(map);

        Assert.Empty(_delivered);
        Assert.Null(helper.GetAttributionInfo());
    }

    [Fact]
    public void A_failing_conversion_and_a_missing_key_only_log()
    {
        var helper = AttributionHelper.instance;
        Listen(helper);
        var host = Host();
        // The callback object is already under the host, so Init finds it and logs \"find\" where
        // the organic test sees \"add\".
        new SceneObject("InternalObject", host.Transform);
        helper.Init(host, Config(appsflyerKey: null));
        Step(3);

        Assert.True(LogCapture.Contains("find error! no appsflyer key has set", LogLevel.Error));
        Assert.True(LogCapture.Contains("find InternalObject auto"));
        Assert.True(LogCapture.Contains("callback onConversionDataFailDev key is missing"));
        // The missing key is logged as an error but does not stop the start; AppsFlyer then
        // reports a failed conversion, which delivers nothing and queues no event.
        Assert.True(AppsFlyer.IsStarted);
        Assert.Empty(_delivered);
        Assert.Empty(AttrOnValues());
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_counts_as_delivered()
    {
        var helper = AppsflyerHelper.afInstance;
        // The exception must not escape from Callback, and the delivery still counts as spent, so
        // the listener set afterwards hears nothing.
        helper.SetAttributionInfoListener(_ => throw new InvalidOperationException("game bug"));
        helper.Callback(new Dictionary<string, object?> { ["af_status"] = "Organic" });
        Listen(helper);

        Assert.Empty(_delivered);
        Assert.True(helper.hasCall);
        Assert.True(LogCapture.ContainsPart("tovasi: attribution listener failed", LogLevel.Error));
    }

    [Fact]
    public void Adjust_restores_a_saved_record_with_unknown_keys_and_delivers_it_at_start()
    {
        Settings.SetString(AdjustHelper.SAVE_ATTR_KEY, "{\"network\":\"n\",\"campaign\":\"c\"}");
        // With the network set to fail, the record delivered below can come from the saved text
        // alone.
        AttributionSettings.Outcome = AttributionOutcome.Failure;
        var helper = new AdjustHelper();
        Listen(helper);
        helper.Init(Host(), Config());

        // No frame is stepped before this check, so the saved record has to be delivered within
        // Init itself.
        var info = Assert.Single(_delivered);
        // The saved text has no adgroup or createive member, and both read as the text \"unknow\".
        Assert.Equal(("n", "c", "unknow", "unknow"), (info.network, info.campaign, info.adgroup, info.createive));
        Assert.True(LogCapture.Contains("tovasi:get Attribution from adjust local save {\"network\":\"n\",\"campaign\":\"c\"}"));
        Assert.True(LogCapture.Contains("try to add adjust script"));
        Assert.Equal((AdjustEnvironment.Sandbox, AdjustLogLevel.Verbose, "InternalObject"), (Adjust.StartedWith!.Environment, Adjust.StartedWith.LogLevel, Adjust.StartedWith.CallbackObjectName));
        Assert.False(World.FindObjectOfType<AdjustComponent>()!.startManually);
    }

    [Fact]
    public void Adjust_delivers_on_its_own_thread_and_the_main_thread_saves_the_record()
    {
        AttributionSettings.Outcome = AttributionOutcome.NonOrganic;
        var helper = new AdjustHelper();
        var arrived = new ManualResetEventSlim();
        var thread = 0;
        helper.SetAttributionInfoListener(i =>
        {
            _delivered.Add(i);
            thread = Environment.CurrentManagedThreadId;
            // Set comes last, so the list entry and the thread id are written before the waiting
            // test thread goes on to read them.
            arrived.Set();
        });
        helper.Init(Host(), Config());
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(10)));

        // "attr_on" is logged on Adjust's thread right after the listener returns.
        Assert.True(SpinWait.SpinUntil(() => helper.hasCall, TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("house_network", Assert.Single(_delivered).network);
        // Nothing is saved yet: the delivering thread leaves the record for the main thread to
        // write.
        Assert.Equal(string.Empty, Settings.GetString(AdjustHelper.SAVE_ATTR_KEY));

        // Writes the waiting jsonStr to Settings and clears it, so a later update has nothing left
        // to save.
        helper.update();
        var saved = "{\"network\":\"house_network\",\"campaign\":\"hexpop_launch\",\"adgroup\":\"house_adgroup_1\",\"createive\":\"house_creative_1\"}";
        Assert.Equal(saved, Settings.GetString(AdjustHelper.SAVE_ATTR_KEY));
        Assert.Null(helper.jsonStr);
        // The id is matched by its form, 32 lowercase hex digits, and not by value.
        Assert.Matches("^\\{\"attr_name\":\"adjust\",\"attr_version\":\"v0.0.3-adjust\",\"attr_id\":\"[0-9a-f]{32}\",\"network\":\"house_network\"", Assert.Single(AttrOnValues()));
    }

    [Fact]
    public void A_listener_set_while_the_result_arrives_on_another_thread_is_called_exactly_once()
    {
        // A race shows up in some runs and not in others, hence the many rounds. Each needs a new
        // helper, because a helper delivers once.
        for (var round = 0; round < 200; round++)
        {
            var helper = new AdjustHelper();
            var calls = 0;
            // Releases both threads together, so that the arriving result and the listener being
            // set overlap as closely as possible.
            using var go = new Barrier(2);
            var other = new Thread(() =>
            {
                go.SignalAndWait();
                helper.AttributionChangedDelegate(new AdjustAttribution { network = "n", campaign = "c", adgroup = "a", creative = "r" });
            });
            other.Start();
            go.SignalAndWait();
            // Either side may win: if the result is first, setting the listener delivers it, and
            // if the listener is first, the arriving result does. What must not happen is that
            // both do, or neither.
            helper.SetAttributionInfoListener(_ =>
            {
                Interlocked.Increment(ref calls);

                // A listener that takes a moment widens the window in which a second delivery could slip in.
                Thread.SpinWait(2000);
            });
            // After the join both paths have ended, so calls is final and can be read without
            // Interlocked.
            other.Join();

            Assert.True(calls == 1, "round " + round + ": listener called " + calls + " times");
        }
    }

    /// <summary>
    /// A member that is present with null stays null, while a missing one becomes \"unknow\".
    /// </summary>
    [Theory]
    [InlineData("{\"network\":\"n\",\"campaign\":null,\"adgroup\":\"a\",\"createive\":\"r\"}", "n", null, "a", "r")]
    [InlineData("{}", "unknow", "unknow", "unknow", "unknow")]
    public void A_saved_record_reads_strings_nulls_and_missing_keys(string json, string? network, string? campaign, string? adgroup, string? createive)
    {
        var info = AttributionInfo.FromJson(json)!;
        Assert.Equal((network, campaign, adgroup, createive), (info.network, info.campaign, info.adgroup, info.createive));
    }

    [Fact]
    public void The_record_writes_empty_texts_for_missing_fields_and_unreadable_text_gives_no_record()
    {
        // Null and empty fields give the same text, so the difference between them is lost once a
        // record is written.
        Assert.Equal("{\"network\":\"Organic\",\"campaign\":\"\",\"adgroup\":\"\",\"createive\":\"\"}", new AttributionInfo("Organic", null, "", null).ToJson());
        // Valid JSON that is not an object, and JSON that breaks off, both give null instead of an
        // exception.
        Assert.Null(AttributionInfo.FromJson("[1]"));
        Assert.Null(AttributionInfo.FromJson("{\"network\":"));
    }
}
