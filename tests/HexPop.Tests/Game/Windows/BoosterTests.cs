using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Runtime;

namespace HexPop.Tests.Game.Windows;

public sealed class BoosterTests : HudTest
{
    [Fact]
    public void The_bomb_booster_shows_its_progress_until_the_40th_merge_unlocks_it_with_its_tip()
    {
        Levels.AllMergeCount = 39;
        StartFromStartWindow();
        var bomb = Hud.btnBoom!;

        Assert.False(bomb.isUnlock);
        Assert.True(bomb.goLock!.ActiveSelf);
        Assert.False(bomb.goContent!.ActiveSelf);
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
        Levels.AllMergeCount = 40;
        StartFromStartWindow();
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
            listener.onRewardedVideoAdPlayClosed("Item", false, new AdCallbackInfo());
        }

        Step(30);
        Assert.False(Bubbles.FireBubble!.IsBoom);
    }

    [Fact]
    public void A_watched_video_runs_the_booster_and_hides_the_tip()
    {
        Levels.AllMergeCount = 120;
        StartFromStartWindow();
        Hud.SetTip("a tip");
        var listener = new AdManager.ADRewardListener(AdManager.Instance);

        Click(Hud.btnScoreTimes!.Transform);
        listener.onRewardedVideoAdPlayClosed("Item", true, new AdCallbackInfo());
        Assert.Equal(1, Levels.ScoreTimes);
        Step(10);

        Assert.Equal(2, Levels.ScoreTimes);
        Assert.Equal("x 2", Hud.txtTimes!.Content);
        Assert.False(Hud.goTip!.ActiveSelf);

        Click(Hud.btnBoom!.Transform);
        listener.onRewardedVideoAdPlayClosed("Item", true, new AdCallbackInfo());
        Step(10);
        Assert.True(Bubbles.FireBubble!.IsBoom);
    }

    [Theory]
    [InlineData(EnumBtnType.Rearrange, GameCont.RearrangedTip)]
    [InlineData(EnumBtnType.Boom, GameCont.BoomTip)]
    [InlineData(EnumBtnType.LowestNum, GameCont.LowestNumTip)]
    [InlineData(EnumBtnType.ScoreTimes, GameCont.ScoreTimesTip)]
    public void Each_booster_has_its_tip(EnumBtnType type, string tip) => Assert.Equal(tip, AdBtnItem.TipOf(type));

    [Fact]
    public void An_unknown_booster_type_logs_and_sends_no_tip()
    {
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
