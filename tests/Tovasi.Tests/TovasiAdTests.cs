/*
 * Runs rewarded videos and interstitials through TovasiAd from configuration to close, with a
 * simulated ad network. InitWithConfig starts the first loads, a show request makes the network
 * raise callbacks on its own thread, and the main-thread dispatcher passes them on to the game
 * listener. Drain lets the network finish its work, and Step runs the frames in which the
 * dispatcher delivers, so their order in a test decides what the game has heard so far. Time for
 * load passes comes from ManualClock and not from the steps.
 */
using HexPop.Platform.Ads;
using HexPop.Runtime;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class TovasiAdTests : AdTest
{
    /// <summary>
    /// Captured while the test object is built, on the thread that also runs the test body and
    /// steps the world.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    [Fact]
    public void A_rewarded_video_loads_plays_and_reaches_the_game_on_the_main_thread_two_steps_after_each_callback()
    {
        AddDispatcher();
        TovasiAd.instance.InitWithConfig(Config());
        // InitWithConfig itself starts the load; no Update is needed for the first one.
        Assert.Equal(LoadingStatus.LOADING, Adapter.rewardCon.status);
        Drain();
        Assert.Equal(LoadingStatus.SUCCESS, Adapter.rewardCon.status);
        Assert.True(TovasiAd.instance.HasReward());
        Assert.Contains("{\"unitId\":\"rv_1234\",\"adtype\":\"reward\"}", QueuedValues("ad_load"));

        TovasiAd.instance.ShowReward("Item");
        StepAndDrain();

        // The play start changed the controller on the network's thread at once; the game hears it later.
        Assert.True(Adapter.rewardCon.isPlaying);
        Assert.Equal(0, Game.Count);
        Step();
        // The callback needs two steps to arrive, so after one step the game must still have heard
        // nothing.
        Assert.Equal(0, Game.Count);
        Step();
        Assert.Equal(new[] { "rv start Item" }, Game.Calls);
        Assert.Equal((World.FrameCount, _mainThread), (Game.Last.Frame, Game.Last.Thread));
        Assert.Single(QueuedValues("ad_show"));
        Assert.Contains("\"unitId\":\"rv_1234\",\"adtype\":\"reward\"}", QueuedValues("ad_show")[0], StringComparison.Ordinal);

        // Loads are skipped while the video is on screen.
        Adapter.rewardCon.TryLoad();
        Assert.True(LogCapture.Contains("tovasi:[reward]ad rv_1234is playing and skip"));

        // The video (length 0) has ended; the player closes it with the reward.
        var loadsAtClose = 0;
        // Notes how many loads had been logged at the moment the game hears of the close; any
        // other call leaves the number as it was.
        Game.OnCall = c => loadsAtClose = c.StartsWith("rv closed", StringComparison.Ordinal) ? LogCapture.Count("tovasi:[reward]load reward rv_1234") : loadsAtClose;
        Overlay!.Close();
        Drain();
        // The controller stays in the playing state until the close has gone through the
        // dispatcher, so the flag clears after the two steps and not on the network's thread.
        Assert.True(Adapter.rewardCon.isPlaying);
        Step(2);

        Assert.Equal(new[] { "rv start Item", "rv closed Item True" }, Game.Calls);
        Assert.Equal(_mainThread, Game.Last.Thread);
        Assert.False(Adapter.rewardCon.isPlaying);
        // The first load plus the next one, which was already requested when the game got the
        // close.
        Assert.Equal(2, loadsAtClose);
        Assert.True(LogCapture.Contains("tovasi:[reward]Reward play close!rv_1234 True"));
    }

    [Fact]
    public void A_video_closed_early_reaches_the_game_without_the_reward()
    {
        AddDispatcher();
        // A 5 second video is closed before it can end, so the close arrives with False. The test
        // above leaves the length at 0 and gets True.
        AdNetworkSettings.AdLengthSeconds = 5;
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        TovasiAd.instance.ShowReward("CollectPayPal");
        StepAndDrain();
        Overlay!.Close();
        Drain();
        Step(3);

        Assert.Equal(new[] { "rv start CollectPayPal", "rv closed CollectPayPal False" }, Game.Calls);
    }

    [Fact]
    public void Showing_a_video_that_is_not_ready_still_asks_and_the_failure_reaches_the_game_with_its_label()
    {
        AddDispatcher();
        AdNetworkSettings.FillRate = 0;
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        Assert.False(TovasiAd.instance.HasReward());

        // The request goes to the network even though HasReward is false. That way the game gets a
        // failure with its own label "Item" and can react, instead of waiting for a callback that
        // never comes.
        TovasiAd.instance.ShowReward("Item");
        Drain();
        Step(2);

        Assert.Equal(new[] { "rv fail Item " + AdErrorCodes.NotReady }, Game.Calls);
        Assert.True(LogCapture.Contains("tovasi:[reward]Reward play fail!rv_1234"));
    }

    [Fact]
    public void An_interstitial_shows_and_closes_through_the_main_thread_and_the_next_one_loads()
    {
        AddDispatcher();
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        Assert.True(TovasiAd.instance.HasInterstitial());

        TovasiAd.instance.ShowInterstitial("ClosePP");
        StepAndDrain();
        Assert.True(Adapter.interCon.isPlaying);
        Step(2);
        Overlay!.Click();
        // Click and close follow each other without a step between them, so both wait in the
        // dispatcher together and must still reach the game in that order.
        Overlay!.Close();
        Drain();
        Step(2);

        Assert.Equal(new[] { "inter show ClosePP", "inter click ClosePP", "inter close ClosePP" }, Game.Calls);
        Assert.False(Adapter.interCon.isPlaying);
        // Finishes the load that the close started, after which the next interstitial is ready.
        Drain();
        Assert.Equal(LoadingStatus.SUCCESS, Adapter.interCon.status);
        Assert.True(TovasiAd.instance.HasInterstitial());
        Assert.EndsWith("\"unitId\":\"in_1234\",\"adtype\":\"interstitial\"}", Assert.Single(QueuedValues("ad_click")), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null or empty app id skips the whole set-up. With an app id, a placement needs more than
    /// three characters: "abc" stays UNKNOW and "abcd" loads. The interstitial "in" and the banner
    /// "bn" are too short in every row, so they stay off throughout.
    /// </summary>
    [Theory]
    [InlineData(null, "abc", "UNKNOW", false)]
    [InlineData("", RewardId, "UNKNOW", false)]
    [InlineData("app_1", "abc", "UNKNOW", false)]
    [InlineData("app_1", "abcd", "SUCCESS", true)]
    public void Without_an_app_id_or_with_a_short_placement_the_format_stays_off(string? appId, string rewardId, string status, bool ready)
    {
        AddDispatcher();
        TovasiAd.instance.InitWithConfig(Config(appId, rewardId, "in", "bn"));
        Drain();

        Assert.Equal(ready, TovasiAd.instance.HasReward());
        Assert.False(TovasiAd.instance.HasInterstitial());
        Assert.Equal(new Dictionary<string, string> { ["reward"] = status, ["inter"] = "UNKNOW", ["banner"] = "UNKNOW" }, TovasiAd.instance.GetLoadingStatusSummary());
        Assert.Equal(string.IsNullOrEmpty(appId), LogCapture.Contains("tovasi:skip init topon"));
        // The mediation layer starts whenever there is an app id, even if no placement is long
        // enough to use.
        Assert.Equal(!string.IsNullOrEmpty(appId), AdMediation.IsInitialized);

        // Shows of an uninitialised format do nothing at all, not even a failure.
        TovasiAd.instance.ShowInterstitial("ClosePP");
        StepAndDrain(3);
        Assert.Empty(Game.Calls);
        Assert.Null(Overlay);
    }

    [Fact]
    public void A_missing_configuration_is_refused_without_throwing()
    {
        TovasiAd.instance.InitWithConfig(null!);
        // Update must also cope with an adapter that was never configured, since the game keeps
        // calling it.
        TovasiAd.instance.Update();

        Assert.False(TovasiAd.instance.HasReward());
        Assert.True(LogCapture.Contains("tovasi: the ad adapter cannot start without a configuration", LogLevel.Error));
    }

    [Fact]
    public void Failed_loads_are_logged_and_retried_by_the_next_load_pass_30_seconds_later()
    {
        AddDispatcher();
        AdNetworkSettings.FillRate = 0;
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        Assert.Equal(LoadingStatus.FAILED, Adapter.rewardCon.status);
        // The failure event carries the network's code as text, "4001", beside its message.
        Assert.Contains("{\"unitId\":\"rv_1234\",\"adtype\":\"reward\",\"code\":\"4001\",\"message\":\"No fill\"}", QueuedValues("ad_load_fail"));
        Assert.True(LogCapture.Contains("tovasi:[reward]onRewardedVideoAdLoadFail rv_1234 4001 No fill"));
        Assert.True(LogCapture.Contains("tovasi:tovasi:banner ad load fail! 4001 No fill"));

        AdNetworkSettings.FillRate = 1;
        // Exactly 30 seconds is not enough: the gap must be exceeded, so this Update does nothing
        // and the one after another second starts the pass.
        ManualClock.Advance(TimeSpan.FromSeconds(30));
        TovasiAd.instance.Update();
        Drain();
        Assert.Equal(LoadingStatus.FAILED, Adapter.rewardCon.status);

        ManualClock.Advance(TimeSpan.FromSeconds(1));
        TovasiAd.instance.Update();
        Assert.True(LogCapture.Contains("tovasi:try to load all ad"));
        Drain();
        // One pass retries every failed format, not just the rewarded video.
        Assert.Equal(
            new Dictionary<string, string> { ["reward"] = "SUCCESS", ["inter"] = "SUCCESS", ["banner"] = "SUCCESS" },
            TovasiAd.instance.GetLoadingStatusSummary());
    }

    [Fact]
    public void With_the_network_off_nothing_loads_until_a_pass_after_it_returns()
    {
        AddDispatcher();
        Application.InternetReachability = InternetReachability.NotReachable;
        TovasiAd.instance.InitWithConfig(Config());
        Drain();

        // UNKNOW and not FAILED, because the load is skipped before the network is asked.
        Assert.Equal(LoadingStatus.UNKNOW, Adapter.rewardCon.status);
        Assert.True(LogCapture.Contains("tovasi:[reward]skip load reward as network is not ok"));
        Assert.True(LogCapture.Contains("tovasi:[inter]skip load inter as network is not ok"));
        Assert.True(LogCapture.Contains("tovasi:skip load banner as network is not ok"));

        // A mobile data connection counts as online. Its return does not start a load by itself;
        // the next pass does.
        Application.InternetReachability = InternetReachability.ReachableViaCarrierDataNetwork;
        ManualClock.Advance(TimeSpan.FromSeconds(31));
        TovasiAd.instance.Update();
        Drain();
        Assert.True(TovasiAd.instance.HasReward());
    }

    [Fact]
    public void A_load_in_flight_is_not_asked_again()
    {
        AddDispatcher();
        // Keeps the first request unanswered so that TryLoad meets the LOADING state. A second
        // request would have shown as another ad_load event below.
        AdNetworkSettings.LatencySeconds = 0.3;
        TovasiAd.instance.InitWithConfig(Config());
        Adapter.rewardCon.TryLoad();
        Assert.True(LogCapture.Contains("tovasi:[reward]ad rv_1234is loading skip"));
        Drain();
        Assert.Single(QueuedValues("ad_load"), v => v.Contains("reward", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_dispatcher_the_callbacks_are_dropped_with_an_error_and_nothing_throws()
    {
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        TovasiAd.instance.ShowReward("Item");
        StepAndDrain();
        Step(3);

        Assert.Empty(Game.Calls);
        Assert.True(LogCapture.ContainsPart("tovasi: ad callback dropped: No MainThreadDispatcher", LogLevel.Error));
        // The ad_show event is still recorded, as it does not depend on the dispatcher; only the
        // calls to the game are lost.
        Assert.Single(QueuedValues("ad_show"));
    }

    [Fact]
    public void A_throwing_game_listener_is_logged_and_the_close_still_frees_the_controller()
    {
        AddDispatcher();
        TovasiAd.instance.SetTovasiRewardedVideoListener(new ThrowingListener());
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        TovasiAd.instance.ShowReward("Item");
        StepAndDrain();
        Overlay!.Close();
        Drain();
        Step(3);

        // The play start and the close both make the listener throw, yet the flag is cleared.
        // Otherwise later loads would be skipped as if a video were still on screen.
        Assert.False(Adapter.rewardCon.isPlaying);
        Assert.True(LogCapture.ContainsPart("tovasi: ad listener failed", LogLevel.Error));
    }

    [Fact]
    public void A_replaced_listener_no_longer_hears_anything()
    {
        AddDispatcher();
        var later = new GameListener();
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        TovasiAd.instance.ShowReward("Item");
        // Swapped after the show request but before any callback was delivered. The new listener
        // gets the start, so the target is the one in place when the call arrives and not the one
        // from when ShowReward was called.
        TovasiAd.instance.SetTovasiRewardedVideoListener(later);
        StepAndDrain();
        Step(2);

        Assert.Empty(Game.Calls);
        Assert.Equal(new[] { "rv start Item" }, later.Calls);
    }

    /// <summary>
    /// Throws from every callback, so the test does not depend on which of them the network raises.
    /// </summary>
    private sealed class ThrowingListener : TovasiRewardedVideoListener
    {
        public void onRewardedVideoAdPlayStart(string? adEntry, AdCallbackInfo info) => throw new InvalidOperationException("game bug");

        public void onRewardedVideoAdPlayFail(string? adEntry, string code, string message) => throw new InvalidOperationException("game bug");

        public void onRewardedVideoAdPlayClosed(string? adEntry, bool isReward, AdCallbackInfo info) => throw new InvalidOperationException("game bug");

        public void onRewardedVideoAdPlayClicked(string? adEntry, AdCallbackInfo info) => throw new InvalidOperationException("game bug");
    }
}
