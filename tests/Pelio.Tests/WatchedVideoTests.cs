namespace Pelio.Tests;

/// <summary>
/// A reward video the player watched counts towards the items whose condition is a number of videos; one
/// closed early does not.
/// </summary>
public sealed class WatchedVideoTests : SdkTest
{
    [Fact]
    public void Only_a_video_watched_to_its_reward_counts_today_and_in_total()
    {
        var ui = new RecordingUI();
        OpenSdk(ui);

        PelioSdk.CollectAdFinish(false);
        Assert.Equal((0, 0), (PelioStore.GetInt(PelioAchievementManager.SHOW_AD_NUMBER), PelioStore.GetInt(PelioAchievementManager.TODAY_SHOW_AD_NUMBER)));

        PelioSdk.CollectAdFinish(true);
        PelioSdk.CollectAdFinish(true);

        Assert.Equal((2, 2), (PelioStore.GetInt(PelioAchievementManager.SHOW_AD_NUMBER), PelioStore.GetInt(PelioAchievementManager.TODAY_SHOW_AD_NUMBER)));
        Assert.Equal(["ad False", "ad True", "ad True"], ui.Calls.Where(c => c.StartsWith("ad ", StringComparison.Ordinal)));
    }
}
