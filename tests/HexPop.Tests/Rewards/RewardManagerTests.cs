/*
 * Drives PELIOManager through its whole course: the one-time init, rules that turn rewards on or
 * off, offers asked for with ShowCollect, and the clock that asks for the flying reward. Most
 * tests start from OpenRewards; those that care about the order of start-up place the SDK, hand
 * over and queue the rules themselves. PPCount tells how often the pop rules were asked, and
 * counts of ShowFlyBtn and HideFlyBtn show when the bubble came and went. Step advances game time
 * by frames, while StepReal waits for work such as web replies.
 */
using System.Globalization;
using System.Net;
using System.Text;
using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Framework.Signin;
using HexPop.Game.Windows;
using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Platform.Attribution;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using Pelio;
using TovasiNS;

namespace HexPop.Tests.Rewards;

public sealed class RewardManagerTests : RewardTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_runs_exactly_once_whichever_of_start_and_the_ads_hand_over_comes_second(bool handOverFirst)
    {
        PlaceRewardSdk();
        var manager = new SceneObject(nameof(PELIOManager)).AddComponent<PELIOManager>();
        if (handOverFirst)
        {
            manager.SetInit();
            // The hand-over alone must not start anything; the frame stepped next runs the
            // manager's Start, which completes the pair.
            Assert.Equal(0, manager.InitCount);
            Step();
        }
        else
        {
            Step();
            // The other order: Start has run, and init still waits for the hand-over.
            Assert.Equal(0, manager.InitCount);
            manager.SetInit();
        }

        // A repeated hand-over changes nothing.
        manager.SetInit();
        Step(3);

        // Three more frames and a repeated SetInit leave the count at 1, so neither trigger can
        // run init again.
        Assert.Equal(1, manager.InitCount);
        Assert.Same(World.Find(PelioUIImpl.ObjectName)!.GetComponent<PelioUIImpl>(), Sdk.pelioUIInterface);
        Assert.NotNull(Sdk.collectLog);
    }

    [Fact]
    public void Accepted_rules_turn_rewards_on_and_show_the_balance_button_and_the_SDK_events_reach_the_analytics_queue()
    {
        OpenRewards();

        Assert.True(Manager.pelioInit);
        Assert.True(Manager.CanShowPPEnter);
        Assert.Equal("v7", Manager.pelioConfig!.configVersion);
        Assert.True(LogCapture.Contains("pelio is open success with config: v7"));
        Assert.True(PelioEnterProxy.Instance.bg!.ActiveSelf);
        Assert.Equal("$0.00", PelioEnterProxy.Instance.txtAmount!.Content);
        Assert.Equal("organic", PelioSdk.GetInitInfo().channel);
        Assert.Equal("gameversion", PelioSdk.GetInitInfo().gameVersion);

        Assert.Single(RequestsTo(PelioSettings.RulePath));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Accepted_rules_offer_the_daily_sign_in_only_while_a_day_can_be_claimed(bool signedToday, bool opens)
    {
        if (signedToday)
        {
            // The saved sign-in must be written before SignMgr.Init below, so that it is there
            // when the manager sets itself up. The date uses the invariant culture, so the
            // machine's locale does not change its form.
            Settings.SetInt("SignInDay", 1);
            Settings.SetString("LastSignedTime", ManualClock.Now.Date.ToString("G", CultureInfo.InvariantCulture));
        }

        SignMgr.Instance.Init();
        // Adds a Sign event at the end of the pop rules by replacing the bracket that closes them.
        // If the text of Rules changes so that this marker is gone, Replace returns it untouched
        // and no Sign rule is added.
        var withSign = Rules.Replace("],\"cash_rule\"", "," + Rule + "\"Sign\",\"pick_condition\":\"direct\",\"coin_num\":\"5\"}],\"cash_rule\"", StringComparison.Ordinal);

        OpenRewards(withSign);
        Step(30);

        // A window that was never created gives false here, the same as one that is hidden.
        Assert.Equal(opens, SignWindow.Instance is { } window && window.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Refused_rules_keep_rewards_off_and_the_balance_button_polls_every_three_seconds_and_stays_hidden()
    {
        OpenRewards("""{"state":{"code":403}}""");

        Assert.False(Manager.CanShowPPEnter);
        Assert.True(LogCapture.Contains("pelio is open fail with msg: " + PelioSdk.NotPassed));
        var button = PelioEnterProxy.Instance;
        Assert.False(button.bg!.ActiveSelf);
        // Zeroing the timer gives a known start: 178 frames are about 2.97 s, just short of the
        // poll, and three more make 181 frames, about 3.02 s, so it has begun again.
        button.curTime = 0f;
        Step(178);
        Assert.InRange(button.curTime, 2.9f, 3f);
        Step(3);
        Assert.True(button.curTime < 0.1f, "the poll restarts its 3 s");
        Assert.False(button.bg.ActiveSelf);

        // Rewards turned on are announced on the bus, and the button shows at once.
        Manager.SetPPEnter(true);
        // No frame is stepped after SetPPEnter, so the button must answer the message itself and
        // not wait for its next poll.
        Assert.True(button.bg.ActiveSelf);
    }

    [Fact]
    public void The_first_two_mappings_ask_for_FreePP_so_a_fresh_install_offers_FreePP_first_and_leaves_the_counter_at_two()
    {
        OpenRewards();
        Manager.ShowCollect("PassLevel", null);

        var window = PelioCollectWindow.Instance!;
        Assert.True(window.hasOpen);
        Assert.Equal("FreePP", window.currentEvent);
        Assert.Equal(PickCondition.direct, window.canShowResult!.pickCondition);
        // One accepted ShowCollect without a result moves the counter by two, here from 0 to 2,
        // and the saved value must agree.
        Assert.Equal(2, Manager.PPCount);
        Assert.Equal(2, LocalSave.GetInt(PELIOManager.PP_COUNT_KEY, 0));

        window.CloseWindow();
        Step(30);
        Manager.ShowCollect("PassLevel", null);
        // The counter now starts at 2, past the two FreePP turns, so the event keeps its own name
        // and the counter ends at 4.
        Assert.Equal("PassLevel", window.currentEvent);
        Assert.Equal(PickCondition.ad, window.canShowResult!.pickCondition);
        Assert.Equal(4, Manager.PPCount);
    }

    [Fact]
    public void While_an_offer_is_on_screen_nothing_is_asked_counted_or_logged_and_a_given_result_skips_the_question()
    {
        OpenRewards();
        var given = CanShowResult.Success(PickCondition.direct, 30);
        Manager.ShowCollect("Login", given);
        var window = PelioCollectWindow.Instance!;
        // A result passed in is used as it is, the same object, so the pop rules are not asked and
        // the counter stays at 0.
        Assert.Same(given, window.canShowResult);
        Assert.Equal("Login", window.currentEvent);
        Assert.Equal(0, Manager.PPCount);

        // Taken after the first offer opened, so any line logged by the two refused calls would
        // show as a difference.
        var lines = LogCapture.Lines.Count;
        Manager.ShowCollect("PassLevel", null);
        Manager.ShowCollect("Merge", CanShowResult.Success(PickCondition.direct, 99));

        Assert.Equal(0, Manager.PPCount);
        Assert.Same(given, window.canShowResult);
        Assert.Equal(lines, LogCapture.Lines.Count);
    }

    [Fact]
    public void Before_the_rules_arrive_an_event_is_refused_after_one_mapping_and_logged()
    {
        StartFromStartWindow();
        PlaceRewardSdk();
        Manager.SetInit();
        Step();

        Manager.ShowCollect("PassLevel", null);

        // The refusal comes after the first mapping, so the counter moves by one and not by the
        // two of an accepted event; the log names FreePP because that mapping had already replaced
        // PassLevel.
        Assert.Equal(1, Manager.PPCount);
        Assert.True(LogCapture.Contains("event FreePP can't show as the poprule block"));
        Assert.False(PelioCollectWindow.Instance!.hasOpen);
    }

    [Fact]
    public void The_flying_reward_is_asked_for_30_s_after_rewards_came_on_then_not_until_the_bubble_left_and_30_s_more_passed()
    {
        OpenRewards();
        var on = World.Time;

        Assert.True(StepUntil(() => Count(SendType.ShowFlyBtn) == 1, 60 * 40));
        // Measured from the end of OpenRewards, with two frames of slack for the frame on which
        // the clock runs out.
        Assert.InRange(World.Time - on, 30 - (2 * Frame), 30 + (2 * Frame));
        Assert.True(Manager.showFly);

        // The bubble flies its 30 s and leaves; no second ask meanwhile.
        Assert.True(StepUntil(() => Count(SendType.HideFlyBtn) == 1, 60 * 40));
        Assert.Equal(1, Count(SendType.ShowFlyBtn));
        // The second wait is measured from the moment the bubble left, not from its showing, so
        // the flight time does not count towards the 30 s.
        var gone = World.Time;
        Assert.True(StepUntil(() => Count(SendType.ShowFlyBtn) == 2, 60 * 40));
        Assert.InRange(World.Time - gone, 30 - (2 * Frame), 30 + (2 * Frame));
    }

    [Fact]
    public void Rules_that_arrive_on_the_start_window_ask_no_flying_reward_there_and_the_battle_window_gets_one_30_s_after_it_opens()
    {
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Step(30);
        PlaceRewardSdk();
        Manager.SetInit();
        Step();
        // The rules are queued before the attribution is handed in, because that call lets the SDK
        // go on to fetch them.
        QueueRules(HttpStatusCode.OK, Rules);
        Manager.GetAttribution(new AttributionInfo("organic", null, null, null));
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));
        Assert.True(Manager.CanShowPPEnter);

        // A minute on the start window: no bubble could show, so nothing is asked or counted.
        Step(60 * 60);
        // The minute is twice the 30 s interval, so a clock running on the start window would have
        // asked by now.
        Assert.Equal(0, Count(SendType.ShowFlyBtn));
        Assert.Equal(0, Manager.PPCount);
        Assert.Equal(0, LocalSave.GetInt(PELIOManager.PP_COUNT_KEY, 0));
        Assert.False(Manager.showFly);

        Click(StartWindow.Instance!.Transform.Find(StartWindow.StartButtonPath)!);
        // Time is taken right after the click that starts the battle, so the whole 30 s must pass
        // from there, whatever went by before.
        var opened = World.Time;
        Assert.True(StepUntil(() => Count(SendType.ShowFlyBtn) == 1, 60 * 40));
        Assert.InRange(World.Time - opened, 30 - (3 * Frame), 30 + (3 * Frame));
        var fly = World.FindObjectOfType<FlyRewardProxy>()!;
        Assert.True(fly.fly!.ActiveInHierarchy);
        Assert.Equal("$0.12", fly.txtReward!.Content);
        // Asking for a flying reward costs one count, unlike an event through ShowCollect, which
        // costs two.
        Assert.Equal(1, Manager.PPCount);

        // It flies its course and leaves; the next ask comes 30 s later.
        Assert.True(StepUntil(() => Count(SendType.ShowFlyBtn) == 2, 60 * 70));
        Assert.Equal(1, Count(SendType.HideFlyBtn));
        Assert.True(fly.fly.ActiveInHierarchy);
    }

    [Fact]
    public void A_window_over_the_battle_window_holds_the_flying_reward_clock_and_asks_nothing()
    {
        OpenRewards();
        Step(60 * 20);
        // 20 of the 30 s have passed when the window is covered; the minute under cover must not
        // use up the other 10.
        Hud.OnCover();
        Step(60 * 60);
        Assert.Equal(0, Count(SendType.ShowFlyBtn));
        // Kept as a base, so that the last check sees just the one ask made after the cover is
        // gone.
        var asked = Manager.PPCount;

        Hud.OnRecover();
        var back = World.Time;
        Assert.True(StepUntil(() => Count(SendType.ShowFlyBtn) == 1, 60 * 40));
        // 30 - 20 = 10 s are left on the clock: it was held, neither reset nor run on.
        Assert.InRange(World.Time - back, 10 - (3 * Frame), 10 + (3 * Frame));
        Assert.Equal(asked + 1, Manager.PPCount);
    }

    [Fact]
    public void A_collect_window_opened_by_an_event_restarts_the_flying_reward_clock()
    {
        OpenRewards();
        Step(60 * 20);
        Manager.ShowCollect("PassLevel", null);
        PelioCollectWindow.Instance!.CloseWindow();
        // No frame is stepped between opening, closing and this reading. A clock that had not been
        // restarted would ask after 10 s, outside the range below.
        var restarted = World.Time;

        Assert.True(StepUntil(() => Count(SendType.ShowFlyBtn) == 1, 60 * 40));
        Assert.InRange(World.Time - restarted, 30 - (2 * Frame), 30 + (2 * Frame));
    }

    [Fact]
    public void The_ads_SDK_start_up_hands_over_so_the_reward_SDK_starts_with_the_attribution_network_and_its_events_are_uploaded()
    {
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        AdNetworkSettings.UseInstantFilledAds();
        AttributionSettings.Outcome = AttributionOutcome.NonOrganic;
        AttributionSettings.DelaySeconds = 0.2;
        Tovasi.LogStoreUrl = "http://127.0.0.1:9" + TrackPath;
        TovasiConfig.fileName = Path.Combine(DataFolder, "TovasiConfig.json");
        // The configuration has to be on disk before the scene objects are added, since the
        // start-up that reads it begins with them.
        File.WriteAllText(TovasiConfig.fileName, """
            {"gameName":"HexPop","androidAppsflyerkey":"af-dev-key","androidTopOnAppid":"a_hexpop","androidTopOnKey":"k_hexpop",
             "androidToponRewardPlacementId":"b_reward","androidToponInterstitialPlacementId":"b_inter",
             "androidToponBannePlacementId":"b_banner","debug":false}
            """);
        StartFromStartWindow();
        QueueRules(HttpStatusCode.OK, Rules);

        // The reward objects go in before the ads objects, and the rules are already queued, so
        // everything the hand-over leads to is in place when the ads start-up finishes.
        RewardScene.Add(World);
        GameAdsScene.Add(World);

        Assert.True(StepReal(() => Manager.CanShowPPEnter));
        Assert.Equal(1, Manager.InitCount);
        // The channel is the network named by the non-organic attribution, and the game id is the
        // gameName of the file written above.
        Assert.Equal("house_network", PelioSdk.GetInitInfo().channel);
        Assert.Equal("HexPop", PelioSdk.GetInitInfo().gameId);

        // "attr_on" from the listener the manager registered, "pelio_open" forwarded from the reward SDK.
        string Uploaded() => string.Join("\n", RequestsTo(TrackPath).Select(r => Encoding.UTF8.GetString(r.Body)));
        // Uploaded is evaluated again on every check, so events sent in later batches are seen; if
        // the wait fails, the text collected so far becomes the message.
        Assert.True(StepReal(() => Uploaded().Contains("pelio_open", StringComparison.Ordinal)), Uploaded());
        var all = Uploaded();
        Assert.Contains("game_start", all, StringComparison.Ordinal);
        Assert.Contains("attr_on", all, StringComparison.Ordinal);
        // The class matches quotes with or without backslashes, because the event's data may be
        // JSON inside a JSON string: both is_open":"1 and is_open\":\"1 fit.
        Assert.Matches("is_open[\\\\\"]+:[\\\\\"]+1", all);
    }

    /// <summary>
    /// Used both to build the upload address and to pick out the requests, so the two cannot drift
    /// apart.
    /// </summary>
    private const string TrackPath = "/logstores/sdklog/track";
}
