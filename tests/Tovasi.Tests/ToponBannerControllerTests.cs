/*
 * Drives the banner through TovasiAd and checks when it loads, where it appears and what the game
 * hears. ShowBanner, HideBanner and RemoveBanner only ask; the effect is visible after
 * StepAndDrain has run the world and the ad network's pending work. Each test then compares the
 * view on screen with the state kept in Adapter.bannerCon and with the log.
 */
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class ToponBannerControllerTests : AdTest
{
    /// <summary>
    /// Looked up on every read because the banner can be created or removed between steps; null
    /// means none exists.
    /// </summary>
    private AdBannerView? View => World.FindObjectOfType<AdPresenter>()?.GetBanner(BannerId);

    private void Start()
    {
        AddDispatcher();
        TovasiAd.instance.InitWithConfig(Config());
    }

    [Fact]
    public void A_banner_asked_for_before_it_loaded_appears_at_the_top_when_the_load_succeeds()
    {
        // The delay keeps the load pending when ShowBanner is called, so the request has to be
        // remembered and carried out on success.
        AdNetworkSettings.LatencySeconds = 0.2;
        Start();
        TovasiAd.instance.ShowBanner(BannerPos.TOP);
        StepAndDrain();
        Assert.Null(View);
        Assert.True(LogCapture.Contains("tovasi: load banner bn_1234 700 116"));

        StepAndDrain();
        Assert.Equal((true, BannerPosition.Top), (View!.IsVisible, View.Position));
        Assert.True(Adapter.bannerCon.hasFirstShow);
        Assert.True(LogCapture.Contains("tovasi:tovasi:banner ad load!"));
        Assert.True(LogCapture.Contains("tovasi:tovasi:banner ad impress!"));

        // The banner listener is called right on the network's thread.
        Assert.Equal("banner impress " + BannerId, Game.Last.Call);
        Assert.NotEqual(Environment.CurrentManagedThreadId, Game.Last.Thread);
        Assert.Single(QueuedValues("ad_show"), v => v.EndsWith("\"adtype\":\"banner\"}", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_first_showing_hide_then_show_elsewhere_re_shows_it_where_it_was()
    {
        Start();
        Drain();
        TovasiAd.instance.ShowBanner(BannerPos.TOP);
        StepAndDrain();
        TovasiAd.instance.HideBanner();
        StepAndDrain();
        Assert.False(View!.IsVisible);
        Assert.False(Adapter.bannerCon.canShow);

        TovasiAd.instance.ShowBanner(BannerPos.BOTTOM);
        StepAndDrain();

        // The banner still exists after hiding, so showing it again only makes it visible. The new
        // position is stored in lastPos but does not move it; a new position takes effect after
        // RemoveBanner.
        Assert.Equal((true, BannerPosition.Top), (View!.IsVisible, View.Position));
        Assert.Equal(BannerPos.BOTTOM, Adapter.bannerCon.lastPos);
        // Only the first showing is reported to the game; the second one adds no impression.
        Assert.Single(Game.Calls);
    }

    [Fact]
    public void A_removed_banner_is_reloaded_but_not_shown_until_asked_and_then_shows_at_the_bottom()
    {
        Start();
        Drain();
        TovasiAd.instance.ShowBanner(BannerPos.TOP);
        StepAndDrain();

        TovasiAd.instance.RemoveBanner();
        Assert.False(Adapter.bannerCon.hasFirstShow);
        StepAndDrain();
        Assert.Null(View);
        Assert.Equal(LoadingStatus.SUCCESS, Adapter.bannerCon.status);
        // The first load plus the one that RemoveBanner triggers.
        Assert.Equal(2, LogCapture.Count("tovasi: load banner bn_1234 700 116"));

        TovasiAd.instance.ShowBanner(BannerPos.BOTTOM);
        StepAndDrain();
        Assert.Equal((true, BannerPosition.Bottom), (View!.IsVisible, View.Position));
        Assert.Equal(2, Game.Calls.Count);
    }

    [Fact]
    public void A_loaded_banner_is_not_reloaded_by_the_load_passes_but_a_failed_one_is()
    {
        AdNetworkSettings.FillRate = 0;
        Start();
        Drain();
        Assert.Equal(LoadingStatus.FAILED, Adapter.bannerCon.status);

        AdNetworkSettings.FillRate = 1;
        // Just over the 30 second gap between load passes, so the next Update may try again.
        ManualClock.Advance(TimeSpan.FromSeconds(31));
        Adapter.Update();
        Drain();
        Assert.Equal(LoadingStatus.SUCCESS, Adapter.bannerCon.status);

        ManualClock.Advance(TimeSpan.FromSeconds(31));
        Adapter.Update();
        Drain();
        // Two loads in all: the failed first one and its retry. The pass after that skips the
        // banner because its status is SUCCESS.
        Assert.Equal(2, LogCapture.Count("tovasi: load banner bn_1234 700 116"));
    }
}
