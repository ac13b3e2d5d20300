using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.TestSupport;

namespace HexPop.Platform.Tests.Ads;

/// <summary>
/// A fresh house network, initialised, with instant, always-filled loads unless a test says otherwise.
/// Callbacks are held until a test drains them, so none can arrive between two of its calls.
/// </summary>
public abstract class HouseAdTest : WorldTest
{
    protected HouseAdTest()
    {
        AdNetworkSettings.HoldCallbacks = true;
        AdNetworkSettings.LatencySeconds = 0;
        AdNetworkSettings.FillRate = 1;
        AdNetworkSettings.AdLengthSeconds = 1;
        AdNetworkSettings.AutoClose = false;
        RewardedVideoAds.SetListener(Recorder);
        InterstitialAds.SetListener(Recorder);
        BannerAds.SetListener(Recorder);
    }

    protected AdCallbackRecorder Recorder { get; } = new();

    protected int MainThread { get; } = Environment.CurrentManagedThreadId;

    protected AdPresenter? Presenter => World.FindObjectOfType<AdPresenter>();

    protected AdOverlay? Overlay => World.FindObjectOfType<AdOverlay>();

    protected static void Init() => Assert.True(AdMediation.Init("app-1", "key-1"));

    /// <summary>Waits until the callback thread has delivered everything due.</summary>
    protected static void Drain() => Assert.True(AdMediation.WaitForCallbacks(TimeSpan.FromSeconds(10)), "ad callbacks still pending");

    /// <summary>Steps a frame, then lets the callback thread deliver what the frame produced.</summary>
    protected void StepAndDrain(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }

        Drain();
    }
}
