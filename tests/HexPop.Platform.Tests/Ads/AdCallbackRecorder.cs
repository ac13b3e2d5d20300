/*
 * Turns each rewarded, interstitial and banner callback into one short line of text, so a test can
 * compare a whole sequence with an array of strings. The callback methods all go through Add,
 * which stores the line with the id of the calling thread. Callbacks can come from a worker thread
 * while the test reads on its own, so the list is touched only under its lock, and Calls and
 * Threads return copies.
 */
using HexPop.Platform.Ads;

namespace HexPop.Platform.Tests.Ads;

/// <summary>Records every ad callback with the thread it arrived on.</summary>
public sealed class AdCallbackRecorder : IRewardedVideoAdListener, IInterstitialAdListener, IBannerAdListener
{
    /// <summary>
    /// Doubles as the lock object. Text and thread share one entry, so the same index in Calls and
    /// Threads means the same callback.
    /// </summary>
    private readonly List<(string Call, int Thread)> _calls = new();

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_calls)
            {
                return _calls.ConvertAll(c => c.Call);
            }
        }
    }

    public IReadOnlyList<int> Threads
    {
        get
        {
            lock (_calls)
            {
                return _calls.ConvertAll(c => c.Thread);
            }
        }
    }

    /// <summary>
    /// Callbacks without an info leave this as it was, and so does Clear.
    /// </summary>
    public AdCallbackInfo? LastInfo { get; private set; }

    public void Clear()
    {
        lock (_calls)
        {
            _calls.Clear();
        }
    }

    public void onRewardedVideoAdLoaded(string unitId) => Add("loaded " + unitId);

    /// <summary>
    /// An empty id leaves two spaces before the code, as in "loadfail  4005 Empty placement id".
    /// </summary>
    public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Add("loadfail " + unitId + " " + code + " " + message);

    public void onRewardedVideoAdPlayStart(string unitId, AdCallbackInfo info) => Add("start " + unitId, info);

    public void onRewardedVideoAdPlayEnd(string unitId, AdCallbackInfo info) => Add("end " + unitId, info);

    /// <summary>
    /// Keeps the code but drops the message: "playfail rv_1 4003".
    /// </summary>
    public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Add("playfail " + unitId + " " + code);

    /// <summary>
    /// The flag is written as True or False with a capital, as in "closed rv_1 True".
    /// </summary>
    public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, AdCallbackInfo info) => Add("closed " + unitId + " " + isReward, info);

    public void onRewardedVideoAdPlayClicked(string unitId, AdCallbackInfo info) => Add("click " + unitId, info);

    public void onReward(string unitId, AdCallbackInfo info) => Add("reward " + unitId, info);

    /// <summary>
    /// Worded like the rewarded and banner loads, so only the unit id tells them apart.
    /// </summary>
    public void onInterstitialAdLoad(string unitId) => Add("loaded " + unitId);

    public void onInterstitialAdLoadFail(string unitId, string code, string message) => Add("loadfail " + unitId + " " + code + " " + message);

    public void onInterstitialAdShow(string unitId, AdCallbackInfo info) => Add("show " + unitId, info);

    public void onInterstitialAdFailedToShow(string unitId) => Add("showfail " + unitId);

    public void onInterstitialAdClose(string unitId, AdCallbackInfo info) => Add("close " + unitId, info);

    public void onInterstitialAdClick(string unitId, AdCallbackInfo info) => Add("click " + unitId, info);

    public void onInterstitialAdStartPlayingVideo(string unitId, AdCallbackInfo info) => Add("video " + unitId, info);

    public void onInterstitialAdEndPlayingVideo(string unitId, AdCallbackInfo info) => Add("videoend " + unitId, info);

    public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => Add("videofail " + unitId);

    public void onAdLoad(string unitId) => Add("loaded " + unitId);

    public void onAdLoadFail(string unitId, string code, string message) => Add("loadfail " + unitId + " " + code + " " + message);

    public void onAdImpress(string unitId, AdCallbackInfo info) => Add("impress " + unitId, info);

    public void onAdClick(string unitId, AdCallbackInfo info) => Add("click " + unitId, info);

    public void onAdAutoRefresh(string unitId, AdCallbackInfo info) => Add("refresh " + unitId, info);

    public void onAdAutoRefreshFail(string unitId, string code, string message) => Add("refreshfail " + unitId);

    public void onAdClose(string unitId) => Add("bannerclose " + unitId);

    public void onAdCloseButtonTapped(string unitId, AdCallbackInfo info) => Add("closetap " + unitId, info);

    private void Add(string call, AdCallbackInfo? info = null)
    {
        lock (_calls)
        {
            // Read here, still on the caller's thread, so it shows where the network made the
            // call.
            _calls.Add((call, Environment.CurrentManagedThreadId));
            if (info != null)
            {
                LastInfo = info;
            }
        }
    }
}
