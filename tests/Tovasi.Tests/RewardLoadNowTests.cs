using HexPop.Platform.Ads;
using TovasiNS;

namespace Tovasi.Tests;

/// <summary>
/// The game's "load a rewarded video now" through the facade: a player pressing a booster with no video
/// ready should not wait for the adapter's 30-second load pass.
/// </summary>
public sealed class RewardLoadNowTests : AdTest
{
    [Fact]
    public void After_a_failed_load_the_facade_starts_the_next_one_at_once()
    {
        AddDispatcher();
        AdNetworkSettings.FillRate = 0;
        TovasiAd.instance.InitWithConfig(Config());
        Drain();
        Step();
        Assert.Equal(LoadingStatus.FAILED, Adapter.rewardCon.GetLoadingStatus());
        var loads = RewardLoads();

        AdNetworkSettings.FillRate = 1;
        TovasiAd.instance.LoadReward();
        Assert.Equal(LoadingStatus.LOADING, Adapter.rewardCon.GetLoadingStatus());
        Drain();

        Assert.Equal(loads + 1, RewardLoads());
        Assert.True(TovasiAd.instance.HasReward());
    }

    [Fact]
    public void With_a_video_ready_or_loading_no_second_load_is_asked_for()
    {
        AddDispatcher();
        TovasiAd.instance.InitWithConfig(Config());
        TovasiAd.instance.LoadReward(); // the first load is still in flight
        Drain();
        Assert.True(TovasiAd.instance.HasReward());

        TovasiAd.instance.LoadReward();
        Drain();

        Assert.Equal(1, RewardLoads());
    }

    [Fact]
    public void Before_the_sdk_has_started_it_does_nothing_and_throws_nothing()
    {
        TovasiAd.instance.LoadReward();

        Assert.Equal(0, RewardLoads());
        Assert.False(TovasiAd.instance.HasReward());
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == HexPop.Runtime.LogLevel.Error);
    }

    private int RewardLoads() => QueuedValues("ad_load").Count(v => v.Contains("\"adtype\":\"reward\"", StringComparison.Ordinal));
}
