using HexPop.GameAds;

namespace HexPop.Game.Windows;

// A booster's video that ends without its reward says so on the tip strip, so the press was not for nothing.
public sealed partial class BattleWindow
{
    private Action<ADType>? onRewardMissed;

    private void ListenToVideos(bool on)
    {
        onRewardMissed ??= OnRewardMissed;
        var ads = AdManager.Instance;
        ads.RewardMissed -= onRewardMissed;
        if (on)
        {
            ads.RewardMissed += onRewardMissed;
        }
    }

    private void OnRewardMissed(ADType asked)
    {
        if (asked == ADType.Item)
        {
            ShowBriefTip(AdBtnItem.VideoNotFinishedTip);
        }
    }
}
