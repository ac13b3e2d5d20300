/*
 * Holds what the ad tests share: fixed ad network settings, one GameListener registered for the
 * three ad kinds, and helpers that build a config, move frames and callbacks on, and read queued
 * log events. GameListener turns a callback into a short text, so a test can compare a whole
 * sequence of calls at once. Its list is shared between the test thread and the callback threads,
 * and is therefore read and written under a lock.
 */
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;
using TovasiNS;

namespace Tovasi.Tests;

/// <summary>
/// The ads facade over the house network with quick, always-filled loads, a dispatcher in the scene
/// and recording game listeners. Callbacks come from the network's worker thread, held until a test
/// drains them, so tests drain before they step.
/// </summary>
public abstract class AdTest : TovasiTest
{
    public const string RewardId = "rv_1234";
    public const string InterId = "in_1234";
    public const string BannerId = "bn_1234";

    protected AdTest()
    {
        // No answer arrives before the call that asked for it has returned, however slow the machine:
        // callbacks wait until a test drains them.
        AdNetworkSettings.HoldCallbacks = true;
        AdNetworkSettings.LatencySeconds = 0.2;
        AdNetworkSettings.FillRate = 1;
        // There is no ad running time to wait for, and with AutoClose off the closing is left to
        // the test.
        AdNetworkSettings.AdLengthSeconds = 0;
        AdNetworkSettings.AutoClose = false;
        TovasiBase.debug = true;
        TovasiAd.instance.SetTovasiRewardedVideoListener(Game);
        TovasiAd.instance.SetTovasiInterstitialAdListener(Game);
        TovasiAd.instance.SetTovasiBannerAdListener(Game);
    }

    protected GameListener Game { get; } = new();

    /// <summary>
    /// Looked up on each use, so a test sees the adapter the facade holds at that moment; the cast
    /// fails if it is of another type.
    /// </summary>
    protected TopOnAdapter Adapter => (TopOnAdapter)TovasiAd.instance.topOnAdapter;

    protected AdOverlay? Overlay => World.FindObjectOfType<AdOverlay>();

    /// <summary>
    /// The defaults make a complete ad setup, and a test passes null to take one id away. The fixed
    /// arguments leave out the Adjust key, set a 700 x 116 banner and turn debug on.
    /// </summary>
    protected static TovasiConfig Config(string? appId = "app_1", string? reward = RewardId, string? inter = InterId, string? banner = BannerId) =>
        new("HexPop", null, "af-key", null, "store", string.Empty, appId, "key_1", reward, inter, banner, 700, 116, false, null, true);

    protected static void AddDispatcher() => new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();

    /// <summary>
    /// The time limit makes a stuck callback fail the test instead of hanging it.
    /// </summary>
    protected static void Drain() => Assert.True(AdMediation.WaitForCallbacks(TimeSpan.FromSeconds(10)), "ad callbacks still pending");

    /// <summary>
    /// Drains once, after the last frame: with frames = 3, an answer that falls due in the first
    /// frame is heard after the third.
    /// </summary>
    protected void StepAndDrain(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }

        Drain();
    }

    protected List<string> QueuedEvents() => Queued().ConvertAll(i => (string)i.data["ev"]!);

    protected List<string> QueuedValues(string eventName) =>
        Queued().FindAll(i => (string?)i.data["ev"] == eventName).ConvertAll(i => (string)i.data["value"]!);

    /// <summary>Records what the game hears, with the frame and thread it heard it on.</summary>
    public sealed class GameListener : TovasiRewardedVideoListener, TovasiInterstitialAdListener, TovasiBannerAdListener
    {
        private readonly List<(string Call, int Frame, int Thread)> _calls = new();

        public int Count
        {
            get
            {
                lock (_calls)
                {
                    return _calls.Count;
                }
            }
        }

        public List<string> Calls
        {
            get
            {
                lock (_calls)
                {
                    return _calls.ConvertAll(c => c.Call);
                }
            }
        }

        /// <summary>
        /// Throws while nothing has been recorded, so a test must know that a call has arrived.
        /// </summary>
        public (string Call, int Frame, int Thread) Last
        {
            get
            {
                lock (_calls)
                {
                    return _calls[^1];
                }
            }
        }

        /// <summary>
        /// Runs inside the callback, on the thread that delivered it and after the call is
        /// recorded; an exception from it goes back to whoever raised the callback.
        /// </summary>
        public Action<string>? OnCall { get; set; }

        public void onRewardedVideoAdPlayStart(string? adEntry, AdCallbackInfo info) => Add("rv start " + adEntry);

        public void onRewardedVideoAdPlayFail(string? adEntry, string code, string message) => Add("rv fail " + adEntry + " " + code);

        public void onRewardedVideoAdPlayClosed(string? adEntry, bool isReward, AdCallbackInfo info) => Add("rv closed " + adEntry + " " + isReward);

        public void onRewardedVideoAdPlayClicked(string? adEntry, AdCallbackInfo info) => Add("rv click " + adEntry);

        public void onInterstitialAdShow(string? adEntry, AdCallbackInfo info) => Add("inter show " + adEntry);

        public void onInterstitialAdClose(string? adEntry, AdCallbackInfo info) => Add("inter close " + adEntry);

        public void onInterstitialAdClick(string? adEntry, AdCallbackInfo info) => Add("inter click " + adEntry);

        public void onAdImpress(string unitId, AdCallbackInfo info) => Add("banner impress " + unitId);

        public void onAdClick(string unitId, AdCallbackInfo info) => Add("banner click " + unitId);

        private void Add(string call)
        {
            // -1 marks a call heard while there was no current world.
            var frame = World.HasCurrent ? World.Current.FrameCount : -1;
            lock (_calls)
            {
                _calls.Add((call, frame, Environment.CurrentManagedThreadId));
            }

            // Invoked outside the lock, so a hook may wait for another thread that reads Calls
            // without a deadlock.
            OnCall?.Invoke(call);
        }
    }
}
