/*
 * Tests the ad network beneath the overlay: loads and their failure codes, start-up settings, the
 * limit of one full-screen ad, and what a reset does to waiting callbacks. The usual path is Init,
 * one or more requests, then Drain, which lets held callbacks run on the worker thread, and last a
 * comparison with the recorder's lines. An ad becomes ready along with its load callback, so
 * readiness is expected only after the drain.
 */
using HexPop.Platform.Ads;

namespace HexPop.Platform.Tests.Ads;

public sealed class HouseAdNetworkTests : HouseAdTest
{
    [Fact]
    public void A_filled_load_calls_back_on_the_worker_thread_and_makes_the_ad_ready()
    {
        Init();
        RewardedVideoAds.LoadAd("rv_1", null);
        InterstitialAds.LoadAd("in_1", null);
        Drain();

        Assert.Equal(new[] { "loaded rv_1", "loaded in_1" }, Recorder.Calls);
        Assert.All(Recorder.Threads, t => Assert.NotEqual(MainThread, t));
        Assert.True(RewardedVideoAds.HasAdReady("rv_1"));
        Assert.True(InterstitialAds.HasAdReady("in_1"));
        // Each format keeps its own ads, so a loaded rewarded id does not count as an
        // interstitial.
        Assert.False(InterstitialAds.HasAdReady("rv_1"));
    }

    /// <summary>
    /// One row for each reason: no Init, an empty id, and no ad to give. The empty id leaves two
    /// spaces after "loadfail" in the second row.
    /// </summary>
    [Theory]
    [InlineData(false, "", "loadfail rv_1 4002 The ad network is not initialised")]
    [InlineData(true, "", "loadfail  4005 Empty placement id")]
    [InlineData(true, "nofill", "loadfail rv_1 4001 No fill")]
    public void A_load_that_cannot_fill_reports_why(bool initialised, string mode, string expected)
    {
        if (initialised)
        {
            Init();
        }

        if (mode == "nofill")
        {
            // A fill rate of 0 leaves no load that can succeed, which makes the outcome certain.
            AdNetworkSettings.FillRate = 0;
        }

        // The row asking for an empty id is recognised by the 4005 in its expected text, not by
        // its mode.
        RewardedVideoAds.LoadAd(expected.Contains("4005") ? string.Empty : "rv_1", null);
        Drain();

        Assert.Equal(new[] { expected }, Recorder.Calls);
        Assert.False(RewardedVideoAds.HasAdReady("rv_1"));
    }

    [Fact]
    public void A_second_load_while_one_is_in_flight_is_answered_by_the_first()
    {
        Init();
        // Long enough for the second request to arrive while the first is still waiting; the pair
        // then gets a single callback.
        AdNetworkSettings.LatencySeconds = 0.2;
        RewardedVideoAds.LoadAd("rv_1", null);
        RewardedVideoAds.LoadAd("rv_1", null);
        Assert.False(RewardedVideoAds.HasAdReady("rv_1"));
        Drain();

        Assert.Equal(new[] { "loaded rv_1" }, Recorder.Calls);
    }

    [Fact]
    public void Init_refuses_an_empty_app_id_and_nothing_loads()
    {
        Assert.False(AdMediation.Init(string.Empty, "key"));
        Assert.False(AdMediation.IsInitialized);
        Assert.Null(Presenter);
    }

    [Fact]
    public void Start_up_settings_are_kept()
    {
        // All three are set before Init, which must not put them back to defaults.
        AdMediation.SetChannel("global");
        AdMediation.SetLogDebug(true);
        AdMediation.SetDataConsent(DataConsent.Personalized);
        Init();

        Assert.Equal(("global", true, DataConsent.Personalized, "app-1"), (AdMediation.Channel, AdMediation.DebugLog, AdMediation.Consent, AdMediation.AppId));
        Assert.NotNull(Presenter);
        Assert.Same(World.PersistentScene, Presenter!.SceneObject.Scene);
    }

    [Fact]
    public void Showing_without_a_ready_ad_fails_through_the_listener()
    {
        Init();
        // Neither ad was loaded. The rewarded failure carries a code, while the interstitial
        // callback has only the unit id to report.
        RewardedVideoAds.ShowAd("rv_1");
        InterstitialAds.ShowAd("in_1");
        StepAndDrain();

        Assert.Equal(new[] { "playfail rv_1 4003", "showfail in_1" }, Recorder.Calls);
        Assert.Null(Overlay);
    }

    [Fact]
    public void Only_one_full_screen_ad_at_a_time()
    {
        Init();
        RewardedVideoAds.LoadAd("rv_1", null);
        InterstitialAds.LoadAd("in_1", null);
        Drain();
        Recorder.Clear();

        RewardedVideoAds.ShowAd("rv_1");
        InterstitialAds.ShowAd("in_1");
        StepAndDrain();

        // The refusal is recorded first although it was asked for second, so these lines do not
        // follow the order of the calls.
        Assert.Equal(new[] { "showfail in_1", "start rv_1" }, Recorder.Calls);
        // A refused ad stays loaded and can be shown later; the one that did show is used up.
        Assert.True(InterstitialAds.HasAdReady("in_1"));
        Assert.False(RewardedVideoAds.HasAdReady("rv_1"));
    }

    [Fact]
    public void A_reset_drops_callbacks_still_due_for_the_old_network()
    {
        Init();
        // Keeps the load callback from being due before the reset on the next lines.
        AdNetworkSettings.LatencySeconds = 0.3;
        RewardedVideoAds.LoadAd("rv_1", null);
        HexPop.Runtime.SingletonRegistry.ResetAll();
        // Gives a leftover callback its chance to arrive, so an empty recorder means it was
        // dropped and not just late.
        Drain();

        Assert.Empty(Recorder.Calls);
        Assert.False(AdMediation.IsInitialized);
    }

    [Fact]
    public void Held_callbacks_wait_for_a_drain_and_a_reset_lets_them_go()
    {
        Init();
        RewardedVideoAds.LoadAd("rv_1", null);
        // Time enough for the worker to deliver a callback that was not held. Readiness has to
        // wait as well, or the game could show an ad before hearing that it had loaded.
        Thread.Sleep(100);
        Assert.Empty(Recorder.Calls);
        Assert.False(RewardedVideoAds.HasAdReady("rv_1"));

        Drain();
        Assert.Equal(new[] { "loaded rv_1" }, Recorder.Calls);
        Assert.True(RewardedVideoAds.HasAdReady("rv_1"));

        // The reset must also switch holding off, since the setting is static and would otherwise
        // carry over.
        HexPop.Runtime.SingletonRegistry.ResetAll();
        Assert.False(AdNetworkSettings.HoldCallbacks);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_later_callbacks()
    {
        Init();
        var throwing = new ThrowingListener();
        // Replaces the listener for interstitials only, so the recorder still hears the rewarded
        // load.
        InterstitialAds.SetListener(throwing);
        // Requested first, so that the exception comes before the callback that must survive it.
        InterstitialAds.LoadAd("in_1", null);
        RewardedVideoAds.LoadAd("rv_1", null);
        Drain();

        Assert.Equal(new[] { "loaded rv_1" }, Recorder.Calls);
        // The exception is not lost: it ends up in the log while the worker carries on.
        Assert.True(LogCapture.ContainsPart("Ad callback failed"));
    }

    /// <summary>
    /// Throws from the load callback alone; the empty methods are there because the interface
    /// requires them.
    /// </summary>
    private sealed class ThrowingListener : IInterstitialAdListener
    {
        public void onInterstitialAdLoad(string unitId) => throw new InvalidOperationException("listener bug");

        public void onInterstitialAdLoadFail(string unitId, string code, string message)
        {
        }

        public void onInterstitialAdShow(string unitId, AdCallbackInfo info)
        {
        }

        public void onInterstitialAdFailedToShow(string unitId)
        {
        }

        public void onInterstitialAdClose(string unitId, AdCallbackInfo info)
        {
        }

        public void onInterstitialAdClick(string unitId, AdCallbackInfo info)
        {
        }

        public void onInterstitialAdStartPlayingVideo(string unitId, AdCallbackInfo info)
        {
        }

        public void onInterstitialAdEndPlayingVideo(string unitId, AdCallbackInfo info)
        {
        }

        public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message)
        {
        }
    }
}
