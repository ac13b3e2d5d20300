using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;
using HexPop.TestSupport;
using TovasiNS;

namespace HexPop.Tests.GameAds;

/// <summary>
/// The ads SDK over the house network (instant, always filled, videos that end at once), a dispatcher and
/// the game's <see cref="HWManager"/> in the scene. Ad callbacks come from the network's worker thread:
/// <see cref="Settle"/> drains it and steps until the main thread has handled what arrived.
/// </summary>
public abstract class GameAdsTest : WorldTest
{
    protected GameAdsTest()
    {
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        AdNetworkSettings.UseInstantFilledAds();
        AdNetworkSettings.AutoClose = false;
        new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();
    }

    protected static AdManager Ads => AdManager.Instance;

    protected static TopOnAdapter Adapter => (TopOnAdapter)TovasiAd.instance.topOnAdapter;

    protected AdOverlay? Overlay => World.FindObjectOfType<AdOverlay>();

    internal static TovasiConfig Config(string? appId = "app_1") =>
        new("HexPop", null, "af-key", null, null, string.Empty, appId, "key_1", "rv_1234", "in_1234", "bn_1234", 700, 116, false, null, false);

    /// <summary>Starts the adapter and places the ad driver, which installs the game's listener when it starts.</summary>
    protected void StartAds(string? appId = "app_1")
    {
        TovasiAd.instance.InitWithConfig(Config(appId));
        new SceneObject(nameof(HWManager)).AddComponent<HWManager>();
        Step();
        Drain();
    }

    protected static void Drain() => Assert.True(AdMediation.WaitForCallbacks(TimeSpan.FromSeconds(10)), "ad callbacks still pending");

    /// <summary>
    /// Lets the worker deliver and the main thread catch up: a frame for the screen to change, then the two
    /// frames the main-thread hop takes.
    /// </summary>
    protected void Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            Drain();
            Step();
        }

        Drain();
    }

    /// <summary>Shows the requested video (it has already played to its end) and closes it as the player would.</summary>
    protected void WatchAndClose(bool toTheEnd = true)
    {
        if (!toTheEnd)
        {
            AdNetworkSettings.AdLengthSeconds = 30;
        }

        Step();
        var overlay = Overlay ?? throw new InvalidOperationException("no ad on screen");
        Step();
        Assert.Equal(toTheEnd, overlay.IsFinished);
        overlay.Close();
        AdNetworkSettings.AdLengthSeconds = 0;
    }
}
