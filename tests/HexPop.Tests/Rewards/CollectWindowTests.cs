/*
 * Follows reward offers from the moment they open until they are collected, declined or paid for
 * with a video. An offer either gets a ready-made result, which skips the pop rules, or null,
 * which lets the manager decide. Video tests first start the house ad network and then close its
 * overlay themselves, early or at the end. Cash, achievements, bus messages and logged funnel
 * events are compared, so that a double press or an unfinished video cannot pay out unnoticed.
 */
using HexPop.Framework.Bus;
using HexPop.Game.Windows;
using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.Json;
using HexPop.Runtime.UI;
using HexPop.Tests.Game.Windows;
using HexPop.Tests.GameAds;
using Pelio;
using TovasiNS;

namespace HexPop.Tests.Rewards;

public sealed class CollectWindowTests : RewardTest
{
    private static PelioCollectWindow Window => PelioCollectWindow.Instance!;

    /// <summary>
    /// Passes a finished result, so the kind and the cents are what the test says, then gives the
    /// opening animation 30 frames.
    /// </summary>
    private void Offer(PickCondition pick, int cents)
    {
        Manager.ShowCollect("Merge", CanShowResult.Success(pick, cents));
        Step(30);
    }

    /// <summary>The house network with instant, always-filled videos that the test closes itself, and the game's ad driver.</summary>
    private void StartAds()
    {
        // Set before the ad SDK is initialised, so that it finds a network when it begins to load.
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        AdNetworkSettings.UseInstantFilledAds();
        AdNetworkSettings.AutoClose = false;
        new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        TovasiAd.instance.InitWithConfig(GameAdsTest.Config());
        new SceneObject(nameof(HWManager)).AddComponent<HWManager>();
        // Waits until a rewarded video is loaded, since pressing collect before that would show
        // none.
        Assert.True(StepReal(() => AdMediation.WaitForCallbacks(TimeSpan.Zero) && AdManager.Instance.IsRewardADReady(false)));
    }

    /// <summary>Plays the requested video to its end (or not) and closes it; waits until the game heard the close.</summary>
    private void WatchAndClose(bool toTheEnd)
    {
        // With length 0 the video is finished at once; with 30 seconds it cannot be within the two
        // frames stepped below. The assertion on IsFinished confirms which case is played.
        AdNetworkSettings.AdLengthSeconds = toTheEnd ? 0 : 30;
        Assert.True(StepReal(() => World.FindObjectOfType<AdOverlay>() != null));
        var overlay = World.FindObjectOfType<AdOverlay>()!;
        Step(2);
        Assert.Equal(toTheEnd, overlay.IsFinished);
        overlay.Close();
        // Two things must settle: the SDK's queued callbacks and the game's own pending flag.
        // Checking the cash before that could miss a late credit.
        Assert.True(StepReal(() => AdMediation.WaitForCallbacks(TimeSpan.Zero) && !AdManager.Instance.IsRewardPending));
        Step(20);
        AdNetworkSettings.AdLengthSeconds = 0;
    }

    /// <summary>
    /// The ads SDK's component without a configuration: it takes every event into its analytics queue and
    /// uploads none, so the queue is the record of what the game logged.
    /// </summary>
    private void PlaceAdsLog()
    {
        // Points at a file in the test's data folder, and must be set before the component is
        // added, which is when it would be looked up.
        TovasiConfig.fileName = Path.Combine(DataFolder, "no-config.json");
        new SceneObject("Tovasi").AddComponent<Tovasi>();
        Step();
        Assert.NotNull(Tovasi.instance);
    }

    /// <summary>The funnel events queued so far, in order, as name, offer event and cents.</summary>
    private static List<(string Name, string? Event, string? Value)> Funnel() => TovasiAnalytics.instance.queues
        .Select(item => (Name: item.data["ev"] as string ?? string.Empty, Params: (JsonObject)Json.Deserialize((string)item.data["value"]!)!))
        .Where(e => e.Name is RewardFunnel.OfferShown or RewardFunnel.Collected)
        .Select(e => (e.Name, e.Params[RewardFunnel.EventParam] as string, e.Params[RewardFunnel.ValueParam] as string))
        .ToList();

    [Fact]
    public void The_rays_turn_as_the_offer_opens_and_then_rest_and_turn_again_at_the_next_opening()
    {
        OpenRewards();
        Manager.ShowCollect("Merge", CanShowResult.Success(PickCondition.direct, 12));
        var rays = Window.rays!;
        // Gets the stepping function handed in, because the shared helper has no frames of its own
        // to run.
        var rested = SettlingRaysAssert.TurnsThenRests(rays, frames => Step(frames));

        // Calls the handler directly, as the button itself is still hidden this soon after an
        // opening.
        Window.OnBtnNoThanks();
        Step(30);
        Manager.ShowCollect("Merge", CanShowResult.Success(PickCondition.direct, 12));
        Step(30);
        Assert.NotEqual(rested, rays.EulerZ);
    }

    [Fact]
    public void No_thanks_stays_hidden_for_the_first_3_s_of_every_opening_and_gives_the_reward_up()
    {
        OpenRewards();
        // The second round shows that the delay starts over and is not used up by the first
        // opening.
        for (var opening = 0; opening < 2; opening++)
        {
            Manager.ShowCollect("Merge", CanShowResult.Success(PickCondition.direct, 12));
            // 180 frames are 3 s, but the delay begins only after the opening animation, so the
            // button is still hidden. The 30 frames that follow cover the animation's share.
            Step(60 * 3);
            Assert.False(Window.btnClose!.SceneObject.ActiveSelf, "hidden just under 3 s after the opening animation");
            Step(30);
            Assert.True(Window.btnClose.SceneObject.ActiveSelf);

            Click(Window.btnClose.Transform);
            Step(30);
            Assert.False(Window.hasOpen);
        }

        Assert.Equal(0, Cash);
        Assert.Equal(0, Count(SendType.PayPalChange));
    }

    [Fact]
    public void An_offer_covered_by_the_level_up_window_can_still_be_declined_once_it_is_back()
    {
        OpenRewards();
        Offer(PickCondition.ad, 12);
        Windows.OpenWindow<LevelUpWindow>();
        // Covered for 4 s, longer than the whole delay, to show whether time under another window
        // counts.
        Step(60 * 4);
        Assert.False(Window.SceneObject.ActiveSelf);

        LevelUpWindow.Instance!.OnBtnClose();
        Step(30);
        Assert.True(Window.SceneObject.ActiveSelf);
        // It does not count: the button is hidden again on return and needs its full 3 s, given
        // below with 10 frames to spare.
        Assert.False(Window.btnClose!.SceneObject.ActiveSelf);
        Step(60 * 3 + 10);
        Assert.True(Window.btnClose.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_direct_offer_credits_once_at_the_first_press_without_an_ad_badge_and_the_balance_button_follows()
    {
        OpenRewards();
        Offer(PickCondition.direct, 12);
        Assert.Equal("$0.12", Window.txtAmount!.Content);
        Assert.False(Window.imgAD!.ActiveSelf);

        // Two presses in one frame, then the button again: one credit.
        Window.OnBtnCollect();
        Window.OnBtnCollect();
        Click(Window.btnAD!.Transform);
        Step(30);

        Assert.Equal(12, Cash);
        // The achievement counts collections, not cents, so one credit of 12 raises it by 1.
        Assert.Equal(1, PelioSdk.GetAchievementManager()!.GetAchievement(PelioAchievementManager.GET_CASH_NUMBER));
        Assert.False(Window.hasOpen);
        Assert.Equal(1, Count(SendType.PayPalChange));
        Assert.Equal("$0.12", PelioEnterProxy.Instance.txtAmount!.Content);

        // Ten cash icons fly from the game screen to the balance button.
        var flying = World.FindObjectsOfType<HexPop.Game.Views.FlyItemProxy>();
        Assert.Equal(PelioCollectWindow.FlyCount, flying.Count);
    }

    [Fact]
    public void An_ad_offer_shows_its_badge_and_credits_only_after_a_watched_video_never_after_one_closed_early()
    {
        OpenRewards();
        StartAds();
        Offer(PickCondition.ad, 12);
        Assert.True(Window.imgAD!.ActiveSelf);

        // Two presses before a frame has passed must ask for one video only.
        Window.OnBtnCollect();
        Window.OnBtnCollect();
        WatchAndClose(toTheEnd: false);
        Assert.Equal(0, Cash);
        Assert.True(Window.hasOpen, "the offer stays after a video closed early");

        // The closed video is spent, so the next one has to be loaded before collect is pressed
        // again.
        Assert.True(StepReal(() => AdManager.Instance.IsRewardADReady(false)));
        Window.OnBtnCollect();
        Window.OnBtnCollect();
        WatchAndClose(toTheEnd: true);

        Assert.Equal(12, Cash);
        Assert.False(Window.hasOpen);
        var achievements = PelioSdk.GetAchievementManager()!;
        // Stands at 1 after two videos: the one closed early does not count as shown.
        Assert.Equal(1, achievements.GetAchievement(PelioAchievementManager.SHOW_AD_NUMBER));
        Assert.Equal(1, achievements.GetAchievement(PelioAchievementManager.TODAY_SHOW_AD_NUMBER));
        Assert.Equal(1, Count(SendType.PayPalChange));
    }

    [Fact]
    public void A_halved_offer_collects_its_value_at_once_with_no_doubling_here()
    {
        OpenRewards();
        // Null leaves the choice to the manager. The first offer is closed uncollected, and the
        // second then comes under the double rule with 6 cents, half of the usual 12.
        Manager.ShowCollect("Merge", null);
        Window.CloseWindow();
        Step(30);
        Manager.ShowCollect("Merge", null);
        Step(30);

        Assert.Equal(PickCondition.doubleRule, Window.canShowResult!.pickCondition);
        Assert.Equal("$0.06", Window.txtAmount!.Content);
        Window.OnBtnCollect();
        Assert.Equal(6, Cash);
    }

    [Fact]
    public void The_unattended_bot_collects_a_free_offer_and_declines_one_behind_a_video_once_it_may()
    {
        OpenRewards();

        // Not playing, so the bot's own shots earn no offers of their own here.
        Levels.ChangeLevelState(HexPop.Game.EnumLevelState.Ready);
        HexPop.Game.Windows.BotSession.Attach(1000);

        Offer(PickCondition.direct, 12);
        // One second is enough for the bot to take a free offer, as collecting has no delay.
        Step(60);
        Assert.False(Window.hasOpen);
        Assert.Equal(12, Cash);

        Offer(PickCondition.ad, 30);
        // After 2 s the decline button is still hidden, so the offer must stand. Another 2 s takes
        // it past the 3 s delay, and the bot can decline.
        Step(60 * 2);
        Assert.True(Window.hasOpen, "declined only once No, thanks shows");
        Step(60 * 2);
        Assert.False(Window.hasOpen);
        Assert.Equal(12, Cash);
    }

    [Fact]
    public void An_offer_shown_and_collected_logs_the_show_then_the_collect_with_its_event_and_cents()
    {
        PlaceAdsLog();
        OpenRewards();
        // Left to the manager, this early offer is logged under the free event's name instead of
        // the one passed in.
        Manager.ShowCollect("PassLevel", null);
        Step(30);
        Assert.Equal([(RewardFunnel.OfferShown, "FreePP", "12")], Funnel());

        // The click collects and the direct call repeats it, so the log would show a second
        // collect if the repeat got through.
        Click(Window.btnAD!.Transform);
        Window.OnBtnCollect();
        Step(30);

        Assert.Equal(12, Cash);
        Assert.Equal([(RewardFunnel.OfferShown, "FreePP", "12"), (RewardFunnel.Collected, "FreePP", "12")], Funnel());
    }

    [Fact]
    public void An_offer_the_pop_rules_refuse_logs_neither_and_one_declined_logs_only_its_show()
    {
        PlaceAdsLog();
        OpenRewards();

        // Past the two free mappings, an event without a pop rule is refused.
        Manager.PPCount = 2;
        Manager.ShowCollect("BigNumber", null);
        Step(30);
        Assert.False(Window.hasOpen);
        Assert.Empty(Funnel());

        Manager.ShowCollect("Login", CanShowResult.Success(PickCondition.direct, 30));
        // 4 s, so that the decline button is visible and the click can reach it.
        Step(60 * 4);
        Click(Window.btnClose!.Transform);
        Step(30);

        Assert.False(Window.hasOpen);
        Assert.Equal(0, Cash);
        Assert.Equal([(RewardFunnel.OfferShown, "Login", "30")], Funnel());
    }

    [Fact]
    public void A_video_closed_early_logs_no_collect_and_one_watched_to_its_reward_logs_it_once()
    {
        // Placed before the rewards and the ads start, so that no event can be logged ahead of the
        // queue.
        PlaceAdsLog();
        OpenRewards();
        StartAds();
        Offer(PickCondition.ad, 25);

        Window.OnBtnCollect();
        WatchAndClose(toTheEnd: false);
        // Compares the whole list in order, so an extra event fails the test as surely as a
        // missing one.
        Assert.Equal([(RewardFunnel.OfferShown, "Merge", "25")], Funnel());

        Assert.True(StepReal(() => AdManager.Instance.IsRewardADReady(false)));
        Window.OnBtnCollect();
        WatchAndClose(toTheEnd: true);

        Assert.Equal(25, Cash);
        // The reopened video belongs to the same offer, so the show is not logged a second time.
        Assert.Equal([(RewardFunnel.OfferShown, "Merge", "25"), (RewardFunnel.Collected, "Merge", "25")], Funnel());
    }
}
