/*
 * Drives the HUD's booster buttons through simulated rewarded videos and checks when a video is
 * asked for, when the booster runs and which tip is shown. Tests that play a video call StartAds,
 * raise the merge count to unlock the booster, then open the HUD with StartFromStartWindow. From
 * there each test advances by hand: Click presses through the event system, Deliver lets the
 * network's held callbacks run, and Step gives the main thread frames to act on them. An ad event
 * therefore needs a Deliver followed by a Step before the HUD can show it. Show requests are
 * counted from the captured log.
 */
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;
using HexPop.Tests.GameAds;
using TovasiNS;

namespace HexPop.Tests.Game.Windows;

/// <summary>
/// The boosters over the house network. Its callbacks are held until <see cref="Deliver"/>, so no load or
/// close can land between two steps of a test.
/// </summary>
public sealed class BoosterTests : HudTest
{
    public BoosterTests()
    {
        // These settings are in place before StartAds makes the first load. With AutoClose off, a
        // finished video stays on screen until a test closes its overlay, so the moment of closing
        // belongs to the test.
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        AdNetworkSettings.UseInstantFilledAds();
        AdNetworkSettings.AutoClose = false;
        AdNetworkSettings.HoldCallbacks = true;
        new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();
    }

    private static ToponRewardController Video => ((TopOnAdapter)TovasiAd.instance.topOnAdapter).rewardCon;

    /// <summary>
    /// Looks the overlay up afresh on each read and is null while no ad is on screen, so callers
    /// must Deliver and Step after a press before using it.
    /// </summary>
    private AdOverlay? Overlay => World.FindObjectOfType<AdOverlay>();

    /// <summary>Starts the ads with the first load answered: filled, or failed for a fill rate of 0.</summary>
    private void StartAds(double fillRate = 1)
    {
        // The fill rate has to be set before InitWithConfig, because the first load is answered by
        // the Deliver at the end of this method.
        AdNetworkSettings.FillRate = fillRate;
        TovasiAd.instance.InitWithConfig(GameAdsTest.Config());
        new SceneObject(nameof(HWManager)).AddComponent<HWManager>();
        Step();
        Deliver();
    }

    /// <summary>A press, the video played to its end and closed, its reward in, and the next video loaded.</summary>
    private void WatchToTheEnd(AdBtnItem booster)
    {
        // The first Deliver and Step bring the overlay up. After Close, the ten frames outlast the
        // short delay (about 0.1 s) between the close and the reward. The last Deliver and Step
        // answer the load of the next video, so another booster can be watched straight
        // afterwards.
        Click(booster.Transform);
        Deliver();
        Step();
        Overlay!.Close();
        Deliver();
        Step(10);
        Deliver();
        Step();
    }

    /// <summary>
    /// Counts the captured log lines whose whole message is "ShowReward". It is a running total for
    /// the test, so a second video makes it 2.
    /// </summary>
    private int ShowRequests
    {
        get
        {
            var n = 0;
            foreach (var line in LogCapture.Lines)
            {
                n += line.Message == "ShowReward" ? 1 : 0;
            }

            return n;
        }
    }

    [Fact]
    public void A_press_with_no_video_says_so_loads_at_once_and_waits_until_one_is_ready()
    {
        StartAds(fillRate: 0);
        Levels.AllMergeCount = 120;
        StartFromStartWindow();
        Assert.Equal(LoadingStatus.FAILED, Video.status);
        var times = Hud.btnScoreTimes!;

        Click(times.Transform);

        Assert.Equal(AdBtnItem.VideoNotReadyTip, Hud.txtTip!.Content);
        Assert.True(Hud.goTip!.ActiveSelf);
        // The status stays LOADING here because the new load's answer is held until the next
        // Deliver.
        Assert.Equal(LoadingStatus.LOADING, Video.status);
        Assert.True(times.IsWaiting);
        Assert.True(times.goLoading!.ActiveSelf);
        Assert.Equal(0, ShowRequests);

        // The load fails again: the waiting button asks once more within seconds, not at the 30 s pass.
        Deliver();
        Assert.Equal(LoadingStatus.FAILED, Video.status);
        // Turns the retry interval from seconds into whole frames; the two extra frames cover the
        // rounding down and the frame on which the retry is made.
        Step((int)(AdBtnItem.LoadRetryInterval / Frame) + 2);
        Assert.Equal(LoadingStatus.LOADING, Video.status);
        Assert.True(times.goLoading.ActiveSelf);
        Assert.False(Hud.goTip.ActiveSelf);

        // The rate is raised while the retried load is still unanswered, so the one Deliver below
        // is enough to end the wait.
        AdNetworkSettings.FillRate = 1;
        Deliver();
        Assert.True(StepUntil(() => !times.IsWaiting, 120));
        Assert.False(times.goLoading.ActiveSelf);
        // A video becoming ready ends the wait but does not run the booster: the multiplier is
        // still 1 and it takes another press to ask for the video.
        Assert.Equal(1, Levels.ScoreTimes);

        Click(times.Transform);
        Assert.Equal(1, ShowRequests);
    }

    [Fact]
    public void One_press_is_one_video_however_fast_the_clicks_and_a_watched_one_runs_the_booster_once()
    {
        StartAds();
        Levels.AllMergeCount = 120;
        StartFromStartWindow();
        var times = Hud.btnScoreTimes!;

        // Calling the handler directly puts two presses in the same frame, which Click cannot do
        // because it steps a frame for the press and another for the release. Two more clicks
        // follow, one before the video is delivered and one while it is on screen.
        times.OnBtnAd();
        times.OnBtnAd();
        Click(times.Transform);
        Deliver();
        Step();
        Click(times.Transform);

        // The later presses are not read as "no video": the one video is on its way.
        Assert.Equal(1, ShowRequests);
        Assert.False(times.IsWaiting);
        Assert.False(Hud.goTip!.ActiveSelf);
        var overlay = Assert.Single(World.FindObjectsOfType<AdOverlay>());
        Assert.True(overlay.IsFinished);
        overlay.Close();
        Deliver();
        Step(3);
        // This press comes a few frames after the close. It must neither ask for a second video
        // nor run the booster again, so the multiplier ends at 2 with one request logged.
        Click(times.Transform);
        Step(10);

        Assert.Equal(2, Levels.ScoreTimes);
        Assert.Equal(1, ShowRequests);
        Assert.False(AdManager.Instance.IsRewardPending);
    }

    [Fact]
    public void A_video_closed_before_its_end_grants_nothing_and_the_next_press_asks_again()
    {
        StartAds();
        // The default test video ends at once. At 30 seconds it is still playing when it is closed
        // one frame after it appears.
        AdNetworkSettings.AdLengthSeconds = 30;
        Levels.AllMergeCount = 120;
        StartFromStartWindow();
        var times = Hud.btnScoreTimes!;

        Click(times.Transform);
        Deliver();
        Step();
        Overlay!.Close();
        Deliver();
        Step(30);

        Assert.Equal(1, Levels.ScoreTimes);
        Assert.False(AdManager.Instance.IsRewardPending);
        AssertTip(AdBtnItem.VideoNotFinishedTip);
        // Answers the load of the next video, so the press below finds one ready and the request
        // count goes from 1 to 2.
        Deliver();
        Step();
        Click(times.Transform);
        Assert.Equal(2, ShowRequests);
    }
    [Fact]
    public void The_bomb_booster_shows_its_progress_until_the_40th_merge_unlocks_it_with_its_tip()
    {
        Levels.AllMergeCount = 39;
        StartFromStartWindow();
        var bomb = Hud.btnBoom!;

        Assert.False(bomb.isUnlock);
        Assert.True(bomb.goLock!.ActiveSelf);
        Assert.False(bomb.goContent!.ActiveSelf);
        // One merge short of the unlock, the bar stands at 39 / 40 = 0.975.
        Assert.Equal(39f / 40f, bomb.imgFill!.FillAmount, 4);

        // The rearrange booster was unlocked already when the buttons were set up: its tip never shows.
        Assert.True(Hud.btnRearrange!.isUnlock);
        Assert.False(Hud.goTip!.ActiveSelf);

        Levels.AddMergeCount(1);

        Assert.True(bomb.isUnlock);
        Assert.False(bomb.goLock.ActiveSelf);
        Assert.True(bomb.goContent.ActiveSelf);
        Assert.True(Hud.goTip.ActiveSelf);
        Assert.Equal(GameCont.BoomTip, Hud.txtTip!.Content);

        // Once unlocked the button no longer listens: later merges do not bring the tip back.
        Click(Hud.btnCloseTip!.Transform);
        Assert.False(Hud.goTip.ActiveSelf);
        Levels.AddMergeCount(1);
        Assert.False(Hud.goTip.ActiveSelf);
    }

    [Fact]
    public void A_locked_booster_asks_for_no_video()
    {
        // The merge count is left as the test set-up leaves it, so the score booster is still
        // locked. No ads are started, because the press must stop before it reaches the ad
        // manager: no ad type, no reward callback and no show request.
        StartFromStartWindow();

        Click(Hud.btnScoreTimes!.Transform);

        Assert.Equal(ADType.None, AdManager.Instance.adType);
        Assert.Null(AdManager.Instance.rewardDoneCallBack);
        Assert.False(LogCapture.Contains("ShowReward"));
    }

    [Theory]
    [InlineData("failed")]
    [InlineData("closed early")]
    public void A_video_that_earns_no_reward_grants_nothing(string outcome)
    {
        StartAds();
        // Exactly the number of merges that unlocks the bomb.
        Levels.AllMergeCount = 40;
        StartFromStartWindow();
        // The outcome is fed to the ad manager by hand through its own listener. The callbacks of
        // the real show request stay held, as this test does not call Deliver after the press, so
        // they cannot mix with it.
        var listener = new AdManager.ADRewardListener(AdManager.Instance);

        Click(Hud.btnBoom!.Transform);
        Assert.Equal(ADType.Item, AdManager.Instance.adType);
        if (outcome == "failed")
        {
            listener.onRewardedVideoAdPlayFail("Item", "-1", "no fill");
        }
        else
        {
            listener.onRewardedVideoAdPlayStart("Item", new AdCallbackInfo());
            // The false argument is what makes this a close without a reward.
            listener.onRewardedVideoAdPlayClosed("Item", false, new AdCallbackInfo());
        }

        // Waits well past the delay after which a reward would arrive, so a booster granted late
        // would still be caught.
        Step(30);
        Assert.False(Bubbles.FireBubble!.IsBoom);
        Assert.False(AdManager.Instance.IsRewardPending);
        AssertTip(AdBtnItem.VideoNotFinishedTip);
    }

    /// <summary>
    /// Finds the tip by its path in the window's tree rather than through the HUD's fields, so it
    /// also checks that the expected objects are the ones showing it.
    /// </summary>
    private static void AssertTip(string tip)
    {
        Assert.True(Child(Hud, "Bottom/Tip").ActiveSelf, "no tip shown");
        Assert.Equal(tip, Child(Hud, "Bottom/Tip/bg/Text").GetComponent<HexPop.Runtime.UI.Text>()!.Content);
    }

    [Fact]
    public void A_watched_video_runs_the_booster_and_hides_the_tip()
    {
        StartAds();
        Levels.AllMergeCount = 120;
        StartFromStartWindow();
        // A tip is put up first; without it, the check that the tip is hidden after the video
        // would pass even if nothing hid it.
        Hud.SetTip("a tip");

        WatchToTheEnd(Hud.btnScoreTimes!);

        Assert.Equal(2, Levels.ScoreTimes);
        Assert.Equal("x 2", Hud.txtTimes!.Content);
        Assert.False(Hud.goTip!.ActiveSelf);

        // Works without another StartAds because the first watch ended by loading the next video.
        WatchToTheEnd(Hud.btnBoom!);
        Assert.True(Bubbles.FireBubble!.IsBoom);
    }

    /// <summary>
    /// Blocks until the network has no callbacks left, and fails the test after ten seconds instead
    /// of hanging. Work that was passed on to the main thread still needs a Step afterwards.
    /// </summary>
    private static void Deliver() => Assert.True(AdMediation.WaitForCallbacks(TimeSpan.FromSeconds(10)), "ad callbacks still pending");

    [Theory]
    [InlineData(EnumBtnType.Rearrange, GameCont.RearrangedTip)]
    [InlineData(EnumBtnType.Boom, GameCont.BoomTip)]
    [InlineData(EnumBtnType.LowestNum, GameCont.LowestNumTip)]
    [InlineData(EnumBtnType.ScoreTimes, GameCont.ScoreTimesTip)]
    public void Each_booster_has_its_tip(EnumBtnType type, string tip) => Assert.Equal(tip, AdBtnItem.TipOf(type));

    [Fact]
    public void An_unknown_booster_type_logs_and_sends_no_tip()
    {
        // The 200 merges are far above the unlock count of 10 passed to Init, so a missing tip
        // comes from the unknown type and not from a locked button.
        Levels.AllMergeCount = 200;
        var obj = new SceneObject("Odd");
        var item = obj.AddComponent<AdBtnItem>();
        var sent = 0;
        HexPop.Framework.Bus.Send.RegisterMsg(HexPop.Framework.Bus.SendType.BtnUnlock, _ => sent++);

        item.Init((EnumBtnType)9, null, 10);

        Assert.True(LogCapture.Contains("not add : 9", LogLevel.Error));
        Assert.Equal(0, sent);
    }
}
