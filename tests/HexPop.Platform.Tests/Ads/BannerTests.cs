/*
 * Follows a banner through load, show, hide, tap and clean, checking its view on the canvas and
 * the callbacks recorded. LoadBanner stops before showing, so each test picks the position itself.
 * Shows, hides and cleans are followed by StepAndDrain, which lets the view and the callbacks
 * catch up before anything is checked.
 */
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime.UI;

namespace HexPop.Platform.Tests.Ads;

public sealed class BannerTests : HouseAdTest
{
    private void LoadBanner()
    {
        Init();
        BannerAds.LoadAd("bn_1", new Dictionary<string, object?> { [BannerPosition.SizeKey] = new AdSize(700, 116) });
        Drain();
    }

    /// <summary>
    /// Looked up afresh at each use, so it turns null once the presenter has dropped the banner.
    /// </summary>
    private AdBannerView? View => Presenter?.GetBanner("bn_1");

    [Fact]
    public void A_banner_shows_where_asked_with_its_size_and_one_impression()
    {
        LoadBanner();
        BannerAds.ShowAd("bn_1", BannerPosition.Top);
        StepAndDrain();

        var view = View!;
        Assert.True(view.IsVisible);
        Assert.Equal(BannerPosition.Top, view.Position);
        var strip = view.SceneObject.Transform.Find("Strip")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal((700f, 116f), (strip.CanvasRect.Width, strip.CanvasRect.Height));
        // Canvas y grows upwards, so a banner at the top has its YMax on the canvas height, and
        // one at the bottom has its YMin on 0.
        Assert.Equal(Canvas.TargetHeight, strip.CanvasRect.YMax, 3);

        BannerAds.HideAd("bn_1");
        StepAndDrain();
        Assert.False(view.IsVisible);

        // With no position given, the banner returns to where it last was. It is still the same
        // load, so no second impression is recorded.
        BannerAds.ShowAd("bn_1");
        StepAndDrain();
        Assert.True(view.IsVisible);
        Assert.Equal(BannerPosition.Top, view.Position);
        Assert.Equal(new[] { "loaded bn_1", "impress bn_1" }, Recorder.Calls);
    }

    [Fact]
    public void Nothing_shows_before_the_banner_has_loaded()
    {
        Init();
        // Tries both forms of the call, with and without a position; neither may create a view or
        // report a failure.
        BannerAds.ShowAd("bn_1", BannerPosition.Bottom);
        BannerAds.ShowAd("bn_1");
        StepAndDrain();

        Assert.Null(View);
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void A_cleaned_banner_is_gone_and_must_load_again()
    {
        LoadBanner();
        BannerAds.ShowAd("bn_1", BannerPosition.Bottom);
        StepAndDrain();
        BannerAds.CleanAd("bn_1");
        StepAndDrain();

        Assert.Null(View);
        Assert.False(BannerAds.HasAdReady("bn_1"));
        // Cleaning threw away the loaded ad, so this show does nothing until the load below.
        BannerAds.ShowAd("bn_1", BannerPosition.Bottom);
        StepAndDrain();
        Assert.Null(View);

        BannerAds.LoadAd("bn_1", null);
        Drain();
        BannerAds.ShowAd("bn_1", BannerPosition.Bottom);
        StepAndDrain();
        Assert.Equal(0f, View!.SceneObject.Transform.Find("Strip")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect.YMin, 3);
        // The new load earns its own impression, unlike showing the same load again after hiding
        // it.
        Assert.Equal(new[] { "loaded bn_1", "impress bn_1", "loaded bn_1", "impress bn_1" }, Recorder.Calls);
    }

    [Fact]
    public void Tapping_the_banner_reports_a_click_from_the_worker_thread()
    {
        LoadBanner();
        BannerAds.ShowAd("bn_1", BannerPosition.Bottom);
        StepAndDrain();
        var at = View!.Button!.GetComponent<RectTransform>()!.CanvasCenter;

        HexPop.Runtime.Input.Input.State.SetPointer(at, true);
        Step();
        HexPop.Runtime.Input.Input.State.SetPointer(at, false);
        // The click comes with the release, so the drain belongs here and not after the press.
        StepAndDrain();

        Assert.Equal("click bn_1", Recorder.Calls[^1]);
        Assert.NotEqual(MainThread, Recorder.Threads[^1]);
    }
}
