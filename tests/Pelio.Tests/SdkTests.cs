/*
 * Follows the SDK component through its life: start-up, granted or refused rules, offers, finished
 * ads, scene changes and destruction. CreateSdk answers the time request and OpenSdk goes on
 * through Init until the rules are answered; tests that watch Init itself use CreateSdk and queue
 * the rules on their own. The calls under test are static and reach the live component through
 * PelioSdk.instance, so several tests check what they do when there is none. RecordingUI lists
 * what the SDK asked of the UI, and Uploads lists the reported events.
 */
using System.Net;
using HexPop.Runtime;

namespace Pelio.Tests;

public sealed class SdkTests : SdkTest
{
    [Fact]
    public void Granted_rules_open_the_ui_before_the_success_callback_and_report_the_counters()
    {
        var ui = new RecordingUI();
        var sdk = CreateSdk();
        PelioSdk.SetPelioUIInterface(ui);
        Queue(HttpStatusCode.OK, Granted);
        var events = new List<string>();

        // The success text includes how many UI calls had been made by then, so "after 1" proves
        // that the UI was opened before the callback ran.
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), c => events.Add("success " + c.configVersion + " after " + ui.Calls.Count), m => events.Add("fail " + m));
        // Init returns before the rules are answered; the status changes in a later frame.
        Assert.Equal(PelioStatus.INITING, PelioSdk.pelioStatus);
        Assert.True(StepReal(() => events.Count == 1));

        Assert.Equal(PelioStatus.PELIO_OPEN, PelioSdk.pelioStatus);
        Assert.Equal(new[] { "success v3 after 1" }, events);
        // RecordingUI looks for the pop manager while it is being opened. It is absent then and
        // present by the end, so a UI must not rely on it inside OpenPelio.
        Assert.Equal(new[] { "open v3 pop rules absent" }, ui.Calls);
        Assert.NotNull(sdk.pelioPopManager);
        Assert.Same(sdk.pelioCallbackManager, ui.CallbackManager);
        // The delegate is installed after the time request was answered, so the list starts with
        // what Init reports.
        Assert.Equal(new[] { "pelio_open", "pelio_status" }, Uploads.Select(u => u.Name));
        Assert.Equal(new Dictionary<string, string> { ["pelio_sdk_version"] = "v0.0.5", ["is_open"] = "1" }, Uploads[0].Param);
        Assert.Equal("""{"PELIO_SDK_active_day-1":"1","PELIO_SDK_last_date-2":"2026-03-14"}""", Uploads[1].Param["archieves"]);
        Assert.True(LogCapture.ContainsPart("pelio:upload log:pelio_open {\"pelio_sdk_version\":\"v0.0.5\",\"is_open\":\"1\"}"));
    }

    [Fact]
    public void Refused_rules_close_the_sdk_and_reward_calls_then_do_nothing()
    {
        var ui = new RecordingUI();
        var sdk = OpenSdk(ui, """{"state":{"code":1}}""");
        // Drops the start-up messages, so that the empty log below speaks for the two reward calls
        // alone.
        LogCapture.Clear();

        PelioSdk.ShowCollectWithEvent("Merge");
        PelioSdk.CollectAdFinish(true);

        Assert.Equal(PelioStatus.PELIO_CLOSE, PelioSdk.pelioStatus);
        Assert.Empty(ui.Calls);
        Assert.Null(sdk.pelioPopManager);
        // A refusal uploads the open event with "0" and, unlike a grant, no counters after it.
        Assert.Equal("0", Assert.Single(Uploads).Param["is_open"]);
        Assert.Empty(LogCapture.Lines);
        Assert.Equal(0, PelioStore.GetInt("show_ad_number"));
    }

    [Fact]
    public void A_second_init_only_replaces_the_callbacks()
    {
        CreateSdk();
        PelioSdk.SetPelioUIInterface(new RecordingUI());
        Queue(HttpStatusCode.OK, Granted);
        var first = new List<string>();
        var second = new List<string>();

        PelioSdk.Init(new InitInfo("hexpop", null, "1", "dev-1", "organic"), _ => first.Add("success"), first.Add);
        // The first Init is still waiting for its rules. The second takes over the callbacks, but
        // its game id is ignored and no further request goes out.
        PelioSdk.Init(new InitInfo("other", null, "2", "dev-2", "organic"), _ => second.Add("success"), second.Add);
        Assert.True(StepReal(() => second.Count == 1));
        // Leaves time for a second rules request or a stray first callback to appear.
        Step(30);

        Assert.Empty(first);
        // One time request and one rules request.
        Assert.Equal(2, Network.Count);
        Assert.Equal("hexpop", PelioSdk.GetInitInfo().gameId);
    }

    /// <summary>
    /// The granted rules pay a fixed 25 coins for Merge with an interval of 1, so three events in a
    /// row give two offers and one logged refusal.
    /// </summary>
    [Fact]
    public void Offers_go_to_the_ui_as_the_rules_allow_and_refusals_are_logged()
    {
        var ui = new RecordingUI();
        OpenSdk(ui);

        PelioSdk.ShowCollectWithEvent("Merge");
        PelioSdk.ShowCollectWithEvent("Merge");
        PelioSdk.ShowCollectWithEvent("Merge");

        Assert.Equal(new[] { "open v3 pop rules absent", "collect Merge 25 ad", "collect Merge 25 ad" }, ui.Calls);
        Assert.True(LogCapture.Contains("pelio:event Merge can't show as the poprule block.besause block by interval 1"));
    }

    [Fact]
    public void A_finished_ad_counts_only_when_it_earned_and_always_reaches_the_ui()
    {
        var ui = new RecordingUI();
        OpenSdk(ui);
        var saves = Store.Saves;

        PelioSdk.CollectAdFinish(true);
        PelioSdk.CollectAdFinish(false);

        Assert.Equal(1, PelioStore.GetInt("show_ad_number"));
        Assert.Equal(1, PelioStore.GetInt("today_show_ad_number"));
        // Two calls but one save: an ad that earned nothing leaves the counters and the store
        // alone.
        Assert.Equal(saves + 1, Store.Saves);
        // Skips the entry written when the UI was opened.
        Assert.Equal(new[] { "ad True", "ad False" }, ui.Calls.Skip(1));
    }

    [Fact]
    public void A_second_component_removes_itself()
    {
        var sdk = CreateSdk();
        var copy = new SceneObject("Copy").AddComponent<PelioSdk>();
        // The copy's removal is checked after a frame has passed.
        Step();

        Assert.Same(sdk, PelioSdk.instance);
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.True(LogCapture.Contains("pelio:pelio:object exists!"));
        // The copy sent no time request of its own; the single one belongs to the first component.
        Assert.Equal(1, Network.Count);
    }

    [Fact]
    public void Without_a_component_the_static_calls_fall_back_quietly()
    {
        var failures = new List<string>();

        // With no component the failure callback runs inside the call itself, as no frame is
        // stepped here. The empty InitInfo is not stored and the status stays at NOT_INIT.
        PelioSdk.Init(default, _ => { }, failures.Add);
        PelioSdk.ShowCollectWithEvent("Merge");
        PelioSdk.UploadLog("x", new Dictionary<string, string>());

        Assert.Equal(new[] { "did not pass the rule" }, failures);
        Assert.Null(PelioSdk.GetAchievementManager());
        Assert.Null(PelioSdk.GetInitInfo().gameId);
        Assert.Equal(PelioStatus.NOT_INIT, PelioSdk.pelioStatus);
    }

    [Fact]
    public void The_sdk_outlives_a_scene_change_with_its_balance_and_once_destroyed_the_static_calls_fall_back()
    {
        var ui = new RecordingUI();
        var sdk = OpenSdk(ui);
        PelioSdk.GetAchievementManager()!.AddCash(250);
        // An empty scene is enough, since loading it is what would remove an object tied to the
        // old one.
        World.RegisterScene("Next", _ => { });

        World.LoadScene("Next");
        Step();

        Assert.Same(sdk, PelioSdk.instance);
        Assert.Equal(250, PelioSdk.GetAchievementManager()!.GetCash());

        // Destroying the holder and stepping a frame clears the static instance, after which Init
        // fails at once as if no component had ever existed.
        SceneObject.Destroy(sdk.SceneObject);
        Step();
        var failures = new List<string>();
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, failures.Add);

        Assert.Null(PelioSdk.instance);
        Assert.Null(PelioSdk.GetAchievementManager());
        Assert.Equal([PelioSdk.NotPassed], failures);
    }
}
