/*
 * Loads and shows ads through the public ad calls, then checks the overlay on screen, the touches
 * it takes and the callbacks it causes. ShowLoaded does the common start and empties the recorder;
 * a test then steps frames or taps, drains, and compares Recorder.Calls as an ordered list. Tests
 * that check the load and show callbacks too go through that start by hand. Ad settings and the
 * translator are static and are set before the ad is shown.
 */
using System.Numerics;
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Platform.Tests.Ads;

public sealed class AdOverlayTests : HouseAdTest
{
    /// <summary>
    /// Press and release each get a frame of their own; set within one frame, the release would
    /// overwrite the press before anything saw it. A tap therefore also moves the ad on by two
    /// frames.
    /// </summary>
    private static void Tap(Vector2 at)
    {
        HexPop.Runtime.Input.Input.State.SetPointer(at, true);
        World.Current.Step(1f / 60f);
        HexPop.Runtime.Input.Input.State.SetPointer(at, false);
        World.Current.Step(1f / 60f);
    }

    /// <summary>
    /// Returns with the overlay up and the recorder empty, so callbacks from loading and starting
    /// do not appear in the lists that tests compare. The two steps taken here already count
    /// towards the ad's running time.
    /// </summary>
    private AdOverlay ShowLoaded(AdFormat format)
    {
        Init();
        if (format == AdFormat.RewardedVideo)
        {
            RewardedVideoAds.LoadAd("rv_1", null);
            // The load's outcome has to arrive before the ad is shown.
            Drain();
            RewardedVideoAds.ShowAd("rv_1");
        }
        else
        {
            InterstitialAds.LoadAd("in_1", null);
            Drain();
            InterstitialAds.ShowAd("in_1");
        }

        StepAndDrain(2);
        Recorder.Clear();
        return Assert.IsType<AdOverlay>(Overlay);
    }

    private static string Label(Button button) => button.SceneObject.GetComponentInChildren<Text>()!.Content;

    [Fact]
    public void The_game_is_hidden_under_one_opaque_full_canvas_image_and_reward_earned_is_a_line_not_a_control()
    {
        var overlay = ShowLoaded(AdFormat.RewardedVideo);
        // Relies on the backdrop being the overlay's first child; inserting something before it
        // breaks this test.
        var backdrop = overlay.Transform.GetChild(0).SceneObject;
        var image = backdrop.GetComponent<Image>()!;
        // Full alpha hides the game, and being a raycast target makes the image catch touches that
        // miss the controls.
        Assert.Equal(1f, image.Color.A);
        Assert.True(image.RaycastTarget);
        var rect = backdrop.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(new Vector2(0f, 0f), new Vector2(rect.XMin, rect.YMin));
        Assert.Equal(new Vector2(Canvas.TargetWidth, Canvas.TargetHeight), new Vector2(rect.XMax, rect.YMax));

        Assert.True(StepUntil(() => overlay.IsRewardBadgeVisible, 120));
        var reward = overlay.Transform.Find("RewardEarned")!.SceneObject;
        Assert.Contains("Reward earned", reward.GetComponentInChildren<Text>()!.Content, StringComparison.Ordinal);
        // With neither an image nor a selectable, the badge is plain text that cannot be pressed.
        Assert.Null(reward.GetComponentInChildren<Image>());
        Assert.Null(reward.GetComponentInChildren<Selectable>());
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_shows_reward_earned_and_closes_with_the_reward()
    {
        var overlay = ShowLoaded(AdFormat.RewardedVideo);
        Assert.Equal(AdOverlay.SortingOrder, overlay.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal("Skip", Label(overlay.CloseButton!));
        Assert.False(overlay.IsRewardBadgeVisible);
        // Showing uses up the loaded ad, so the placement is no longer ready while its ad is still
        // on screen.
        Assert.False(RewardedVideoAds.HasAdReady("rv_1"));

        Assert.True(StepUntil(() => overlay.IsFinished, 120));
        Drain();
        // The reward is reported when the video ends, before the player closes the overlay.
        Assert.Equal(new[] { "end rv_1", "reward rv_1" }, Recorder.Calls);
        Assert.True(overlay.IsRewardBadgeVisible);
        // The same button that read "Skip" while the video ran.
        Assert.Equal("Close", Label(overlay.CloseButton!));

        Tap(overlay.CloseButton!.GetComponent<RectTransform>()!.CanvasCenter);
        Drain();

        Assert.Equal(new[] { "end rv_1", "reward rv_1", "closed rv_1 True" }, Recorder.Calls);
        // Callbacks arrive off the main thread, which is why the tests drain before they read the
        // recorder.
        Assert.All(Recorder.Threads, t => Assert.NotEqual(MainThread, t));
        Assert.Null(Overlay);
        Assert.Equal("rv_1", Recorder.LastInfo!.NetworkPlacementId);
    }

    [Fact]
    public void Skipping_before_the_end_earns_nothing()
    {
        var overlay = ShowLoaded(AdFormat.RewardedVideo);
        // Few enough steps that the video is still running when the button is tapped.
        Step(10);

        Tap(overlay.CloseButton!.GetComponent<RectTransform>()!.CanvasCenter);
        Drain();

        // Neither "end" nor "reward" comes, and the closing callback carries False.
        Assert.Equal(new[] { "closed rv_1 False" }, Recorder.Calls);
        Assert.False(overlay.RewardEarned);
    }

    [Fact]
    public void The_countdown_shows_the_seconds_left()
    {
        AdNetworkSettings.AdLengthSeconds = 3;
        var overlay = ShowLoaded(AdFormat.RewardedVideo);
        var countdown = overlay.SceneObject.Transform.Find("Countdown")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Reward in 3 s", countdown.Content);

        // The display rounds up: with steps of 1/60 s, as in Tap, 61 of them take just over a
        // second off the 3, and the slightly less than 2 left shows as 2.
        Step(61);
        Assert.Equal("Reward in 2 s", countdown.Content);
    }

    [Fact]
    public void With_a_translator_installed_the_overlay_speaks_the_players_language()
    {
        var chinese = new Dictionary<string, string> { ["Skip"] = "跳过", ["Reward in {0} s"] = "{0} 秒后获得奖励" };
        // Lookup is by the English template, with {0} still in it, and the number is filled in
        // afterwards. Text missing from the dictionary stays English.
        OverlayText.Translate = english => chinese.TryGetValue(english, out var text) ? text : english;
        AdNetworkSettings.AdLengthSeconds = 3;
        var overlay = ShowLoaded(AdFormat.RewardedVideo);

        Assert.Equal("跳过", Label(overlay.CloseButton!));
        Assert.Equal("3 秒后获得奖励", overlay.SceneObject.Transform.Find("Countdown")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Tapping_the_call_to_action_reports_a_click()
    {
        var overlay = ShowLoaded(AdFormat.RewardedVideo);
        Tap(overlay.ActionButton!.GetComponent<RectTransform>()!.CanvasCenter);
        Drain();

        Assert.Equal(new[] { "click rv_1" }, Recorder.Calls);
        Assert.False(overlay.IsClosed);
    }

    [Fact]
    public void The_overlay_takes_every_touch_so_the_game_underneath_cannot_be_played()
    {
        var gameCanvas = new SceneObject("GameCanvas");
        gameCanvas.AddComponent<Canvas>();
        var gameButtonObject = new SceneObject("GameButton", gameCanvas.Transform);
        var rect = gameButtonObject.AddComponent<RectTransform>();
        // Anchors from zero to one with no extra size stretch the button over the whole canvas, so
        // the tapped point is certain to lie on it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        gameButtonObject.AddComponent<Image>();
        var gameClicks = 0;
        gameButtonObject.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);

        var overlay = ShowLoaded(AdFormat.RewardedVideo);
        Tap(new Vector2(40f, 300f));
        overlay.Close();
        Step();
        Tap(new Vector2(40f, 300f));

        // Only the tap after closing counts: 2 would mean the overlay let the first one through, 0
        // that the button stayed blocked.
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void An_interstitial_reports_show_video_end_and_close()
    {
        // Done by hand because ShowLoaded would clear the "loaded", "show" and "video" entries
        // expected below.
        Init();
        InterstitialAds.LoadAd("in_1", null);
        Drain();
        InterstitialAds.ShowAd("in_1");
        StepAndDrain(2);
        var overlay = Assert.IsType<AdOverlay>(Overlay);
        Assert.Equal("Ad ends in 1 s", overlay.SceneObject.Transform.Find("Countdown")!.SceneObject.GetComponent<Text>()!.Content);

        Assert.True(StepUntil(() => overlay.IsFinished, 120));
        // An interstitial that ran to its end still shows no reward.
        Assert.False(overlay.IsRewardBadgeVisible);
        overlay.Close();
        Drain();

        Assert.Equal(new[] { "loaded in_1", "show in_1", "video in_1", "videoend in_1", "close in_1" }, Recorder.Calls);
    }

    [Fact]
    public void Instant_auto_closing_ads_end_with_their_reward_on_the_first_frame()
    {
        // Both settings are made before Init and the load, so the ad runs under them from the
        // start.
        AdNetworkSettings.UseInstantFilledAds();
        AdNetworkSettings.AutoClose = true;
        Init();
        RewardedVideoAds.LoadAd("rv_1", null);
        Drain();
        RewardedVideoAds.ShowAd("rv_1");
        StepAndDrain(3);

        // The whole sequence comes without a tap, with the reward still ahead of the closing
        // callback.
        Assert.Equal(new[] { "loaded rv_1", "start rv_1", "end rv_1", "reward rv_1", "closed rv_1 True" }, Recorder.Calls);
        Assert.Null(Overlay);
    }

    [Fact]
    public void An_overlay_taken_down_by_something_else_still_ends_the_ad_without_a_reward()
    {
        var overlay = ShowLoaded(AdFormat.RewardedVideo);
        Assert.True(StepUntil(() => overlay.IsFinished, 120));
        Drain();
        // The video's end and reward are already reported by now; clearing leaves only what the
        // destruction causes.
        Recorder.Clear();

        SceneObject.Destroy(overlay.SceneObject);
        StepAndDrain();
        // Destroying the object instead of calling Close reports False, even though the video had
        // finished.
        Assert.Equal(new[] { "closed rv_1 False" }, Recorder.Calls);

        // The network no longer thinks an ad is on screen.
        RewardedVideoAds.LoadAd("rv_1", null);
        Drain();
        RewardedVideoAds.ShowAd("rv_1");
        StepAndDrain(2);
        Assert.NotNull(Overlay);
    }
}
