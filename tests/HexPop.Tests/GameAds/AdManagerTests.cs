/*
 * Drives AdManager against the simulated ad network and checks which callback runs, when it runs,
 * and when an ad may be shown. StartAds brings up the adapter and the driver; a test then presses
 * ShowReward or ShowInterAD, steps frames so that the overlay appears, and closes it. Network
 * callbacks arrive on a worker thread and are handled on the main thread a few frames later, so
 * Drain, Step and Settle have to come between an action and its assertion. The request's state
 * sits in AdManager's single adType and rewardDoneCallBack, so the latest press decides what a
 * close runs.
 */
using HexPop.Framework;
using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Platform.Remote;
using HexPop.Runtime;
using TovasiNS;

namespace HexPop.Tests.GameAds;

public sealed class AdManagerTests : GameAdsTest
{
    [Fact]
    public void A_watched_booster_video_runs_the_done_callback_once_a_tenth_of_a_second_after_the_close_reaches_the_game()
    {
        StartAds();
        var doneAt = new List<double>();
        Ads.ShowReward(ADType.Item, () => doneAt.Add(World.Time), null);
        Assert.Equal(ADType.Item, Ads.adType);
        Assert.True(LogCapture.Contains("ShowReward"));

        WatchAndClose();
        Drain();

        // The close reaches the game in the frame where the controller is freed.
        Assert.True(StepUntil(() => !Adapter.rewardCon.isPlaying, 10));
        // The delay is measured from the frame in which the close became visible to the game. The
        // empty list shows that the callback does not run in that same frame.
        var closedAt = World.Time;
        Assert.Empty(doneAt);
        Assert.Equal(ADType.Item, Ads.adType);

        Step(60);
        // Sixty frames run well past the delay, so a second run of the callback would fail Single.
        var at = Assert.Single(doneAt);
        // The callback can only run on a frame, hence up to one Frame of lateness: a close seen at
        // 2.0 must give a time from 2.1 to 2.1 plus one Frame. The 1e-6 absorbs floating-point
        // rounding.
        Assert.InRange(at - closedAt, 0.1 - 1e-6, 0.1 + Frame);
        Assert.Equal(ADType.None, Ads.adType);
        Assert.Null(Ads.rewardDoneCallBack);
    }

    [Fact]
    public void A_video_closed_early_runs_nothing_and_the_next_press_replaces_the_callback()
    {
        StartAds();
        var runs = new List<string>();
        Ads.ShowReward(ADType.Item, () => runs.Add("first"), null);
        // Closes a 30-second video after two frames. WatchAndClose then sets the length back to 0,
        // so the second video finishes at once.
        WatchAndClose(toTheEnd: false);
        Settle();
        Step(30);
        Assert.Empty(runs);

        Drain();
        Ads.ShowReward(ADType.Item, () => runs.Add("second"), null);
        WatchAndClose();
        Settle();
        Step(30);

        Assert.Equal(new[] { "second" }, runs);
    }

    [Fact]
    public void Pressing_twice_before_the_first_video_closes_runs_only_the_second_callback()
    {
        StartAds();
        var runs = new List<string>();
        // The cancel callback writes to the same list, so the final assertion also shows that
        // being replaced by a later press does not invoke it.
        Ads.ShowReward(ADType.Item, () => runs.Add("first"), () => runs.Add("cancel"));
        Step();
        Ads.ShowReward(ADType.CollectPayPal, () => runs.Add("second"), null);
        Assert.Equal(ADType.CollectPayPal, Ads.adType);
        Step();
        Overlay!.Close();
        Settle();
        Step(30);

        Assert.Equal(new[] { "second" }, runs);
    }

    [Fact]
    public void The_reward_label_is_the_ad_types_name()
    {
        StartAds();
        var heard = new List<string?>();
        var listener = new LabelListener(heard);
        Ads.ShowReward(ADType.CollectPayPal, null, null);
        // No frame runs between the request and this swap, so the play start, handled during
        // Settle, reaches this listener. The video is left open, which is why exactly one entry is
        // expected.
        TovasiAd.instance.SetTovasiRewardedVideoListener(listener);
        Settle();

        Assert.Equal(new[] { "CollectPayPal" }, heard);
    }

    [Fact]
    public void Closing_the_collect_window_twice_can_show_an_interstitial_each_time()
    {
        StartAds();
        Assert.True(Ads.isReadyInterTime);
        Ads.ShowInterAD("ClosePP");
        Assert.False(Ads.isReadyInterTime);
        // This call comes while isReadyInterTime is false. Closing one overlay is then enough to
        // make the flag true again.
        Ads.ShowInterAD("ClosePP");
        Step();
        var first = Overlay;
        Assert.NotNull(first);
        Step();
        first!.Close();
        Settle();
        Assert.True(Ads.IsInterADReady());
        Assert.True(Ads.isReadyInterTime);

        Ads.ShowInterAD("ClosePP");
        Step();
        Assert.NotNull(Overlay);
        // A different overlay object proves that a new interstitial opened, not that the closed
        // one was found again.
        Assert.NotSame(first, Overlay);
    }

    [Fact]
    public void Before_its_first_frame_the_manager_shows_no_interstitial()
    {
        // StartAds is avoided because it steps a frame; here Init and ShowInterAD run with no
        // frame between them.
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        AdManager.Instance.Init();
        AdManager.Instance.ShowInterAD("ClosePP");
        Step();

        Assert.Null(Overlay);
        // An interstitial was available, so its absence came from the manager and not from an
        // empty network.
        Assert.True(Ads.IsInterADReady());
    }

    [Fact]
    public void Readiness_is_cached_for_a_second_and_asked_again_after_a_reward()
    {
        StartAds();
        Assert.True(Ads.IsRewardADReady(false));

        // The video is taken off the network's shelf; the cached answer still says ready.
        Ads.ShowReward(ADType.Item, null, null);
        Assert.False(TovasiAd.instance.HasReward());
        Assert.True(Ads.IsRewardADReady(true));
        Step(30);
        Assert.True(Ads.IsRewardADReady(false));
        // Thirty frames stay within the cached second; these 31 make 61 and pass it, so the
        // network is asked again and answers no.
        Step(31);
        Assert.False(Ads.IsRewardADReady(false));

        WatchAndClose();
        Settle();
        // The close clears hasCheck, so the next question goes to the network without waiting for
        // the second to pass.
        Assert.False(Ads.hasCheck);
        Assert.True(Ads.IsRewardADReady(false));
    }

    [Fact]
    public void Without_a_mediation_configuration_nothing_shows_and_nothing_runs()
    {
        StartAds(appId: null);
        var runs = 0;
        Ads.ShowReward(ADType.Item, () => runs++, null);
        Ads.ShowInterAD("ClosePP");
        Settle();
        Step(30);

        Assert.Equal(0, runs);
        Assert.Null(Overlay);
        Assert.False(Ads.IsRewardADReady(false));
        // No video opened, so no close came to reset the type to None.
        Assert.Equal(ADType.Item, Ads.adType);
    }

    [Fact]
    public void The_driver_installs_the_listener_survives_scene_changes_and_its_rating_call_is_harmless()
    {
        StartAds();

        Assert.IsType<AdManager.ADRewardListener>(Adapter.rewardCon.rewardedVideoListener);
        Assert.Same(World.PersistentScene, HWManager.Instance.SceneObject.Scene);
        HWManager.Instance.OpenRate();
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_remote_setting_follows_updates_and_falls_back_to_its_default()
    {
        var remote = RemoteManager.Instance;
        remote.Init();
        // A second Init must leave the default and the later updates working as after one.
        remote.Init();
        Assert.Equal(0, remote.FsCountToShow);

        RemoteSettings.Apply(new Dictionary<string, object> { [RemoteManager.FS_COUNT_TO_SHOW] = 4L });
        Assert.Equal(4, remote.FsCountToShow);
        RemoteSettings.Apply(new Dictionary<string, object>());
        Assert.Equal(0, remote.FsCountToShow);
    }

    /// <summary>
    /// Prefixes every event but the play start, so a bare label in the list can only come from a
    /// start.
    /// </summary>
    private sealed class LabelListener : TovasiRewardedVideoListener
    {
        private readonly List<string?> _heard;

        public LabelListener(List<string?> heard)
        {
            _heard = heard;
        }

        public void onRewardedVideoAdPlayStart(string? adEntry, AdCallbackInfo info) => _heard.Add(adEntry);

        public void onRewardedVideoAdPlayFail(string? adEntry, string code, string message) => _heard.Add("fail " + adEntry);

        public void onRewardedVideoAdPlayClosed(string? adEntry, bool isReward, AdCallbackInfo info) => _heard.Add("closed " + adEntry);

        public void onRewardedVideoAdPlayClicked(string? adEntry, AdCallbackInfo info) => _heard.Add("click " + adEntry);
    }
}
