using System.Collections.Concurrent;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;

namespace HexPop.Platform.Ads;

/// <summary>
/// The simulated ad network behind the mediation calls. Loads complete on the callback thread after the
/// configured latency and fill; shows are handed to the presenter on the main thread, which draws the ad
/// and reports its progress back through here. Any thread may call in: the state sits under one lock,
/// and listeners are always called on the callback thread, outside it.
/// </summary>
internal sealed class HouseAdNetwork
{
    private static HouseAdNetwork _current = new();

    private readonly object _gate = new();
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<PresentRequest> _requests = new();
    private IRewardedVideoAdListener? _rewardListener;
    private IInterstitialAdListener? _interListener;
    private IBannerAdListener? _bannerListener;
    private bool _initialized;
    private bool _debugLog;
    private bool _fullScreenOn;
    private string? _appId;
    private string? _channel;
    private DataConsent _consent = DataConsent.Unknown;
    private AdPresenter? _presenter;

    static HouseAdNetwork()
    {
        // A fresh network per test: callbacks still queued for the old one are dropped on delivery.
        SingletonRegistry.Register(static () => Volatile.Write(ref _current, new HouseAdNetwork()));
    }

    public static HouseAdNetwork Current => Volatile.Read(ref _current);

    public bool IsInitialized
    {
        get
        {
            lock (_gate)
            {
                return _initialized;
            }
        }
    }

    public string? AppId
    {
        get
        {
            lock (_gate)
            {
                return _appId;
            }
        }
    }

    public string? Channel
    {
        get
        {
            lock (_gate)
            {
                return _channel;
            }
        }

        set
        {
            lock (_gate)
            {
                _channel = value;
            }
        }
    }

    public bool DebugLog
    {
        get
        {
            lock (_gate)
            {
                return _debugLog;
            }
        }

        set
        {
            lock (_gate)
            {
                _debugLog = value;
            }
        }
    }

    public DataConsent Consent
    {
        get
        {
            lock (_gate)
            {
                return _consent;
            }
        }

        set
        {
            lock (_gate)
            {
                _consent = value;
            }
        }
    }

    private bool IsCurrent => ReferenceEquals(this, Current);

    /// <summary>Starts the network and, on the calling (main) thread, the presenter that will draw its ads.</summary>
    public bool Init(string? appId, string? appKey)
    {
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(appKey))
        {
            Log.Warning("House ads: init refused, the app id and key must not be empty");
            return false;
        }

        lock (_gate)
        {
            _initialized = true;
            _appId = appId;
        }

        EnsurePresenter();
        Trace("initialised for app " + appId);
        return true;
    }

    public void SetListener(IRewardedVideoAdListener? listener) => Volatile.Write(ref _rewardListener, listener);

    public void SetListener(IInterstitialAdListener? listener) => Volatile.Write(ref _interListener, listener);

    public void SetListener(IBannerAdListener? listener) => Volatile.Write(ref _bannerListener, listener);

    public void AddSetting(string placementId, IReadOnlyDictionary<string, object?>? settings)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return;
        }

        lock (_gate)
        {
            GetPlacement(AdFormat.RewardedVideo, placementId).HasSettings = settings != null;
        }
    }

    public void Load(AdFormat format, string? placementId, IReadOnlyDictionary<string, object?>? extras)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            PostLoadFail(format, placementId ?? string.Empty, AdErrorCodes.InvalidPlacement, AdErrorCodes.InvalidPlacementMessage);
            return;
        }

        lock (_gate)
        {
            if (!_initialized)
            {
                PostLoadFail(format, placementId, AdErrorCodes.NotInitialised, AdErrorCodes.NotInitialisedMessage);
                return;
            }

            var p = GetPlacement(format, placementId);
            if (format == AdFormat.Banner && extras != null && extras.TryGetValue(BannerPosition.SizeKey, out var size) && size is AdSize s)
            {
                p.Size = s;
            }

            if (p.Loading)
            {
                // One request per placement at a time; the pending one answers for both.
                return;
            }

            if (p.Ready)
            {
                Post(format, placementId, static (n, f, id) => n.CompleteLoad(f, id, alreadyReady: true), 0);
                return;
            }

            p.Loading = true;
        }

        Trace("load " + format + " " + placementId);
        Post(format, placementId, static (n, f, id) => n.CompleteLoad(f, id, alreadyReady: false), AdNetworkSettings.LatencySeconds);
    }

    public bool HasAdReady(AdFormat format, string? placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return false;
        }

        lock (_gate)
        {
            return _initialized && _placements.TryGetValue(Key(format, placementId), out var p) && p.Ready;
        }
    }

    /// <summary>Puts a loaded rewarded video or interstitial on screen, or reports why it cannot.</summary>
    public void ShowFullScreen(AdFormat format, string? placementId)
    {
        placementId ??= string.Empty;
        string? code = null;
        string? message = null;
        lock (_gate)
        {
            if (!_initialized)
            {
                (code, message) = (AdErrorCodes.NotInitialised, AdErrorCodes.NotInitialisedMessage);
            }
            else if (!_placements.TryGetValue(Key(format, placementId), out var p) || !p.Ready)
            {
                (code, message) = (AdErrorCodes.NotReady, AdErrorCodes.NotReadyMessage);
            }
            else if (_fullScreenOn)
            {
                (code, message) = (AdErrorCodes.AlreadyShowing, AdErrorCodes.AlreadyShowingMessage);
            }
            else if (!Component.IsAlive(_presenter))
            {
                (code, message) = (AdErrorCodes.CannotPresent, AdErrorCodes.CannotPresentMessage);
            }
            else
            {
                p.Ready = false;
                _fullScreenOn = true;
                _requests.Enqueue(new PresentRequest(PresentKind.FullScreen, format, placementId, p.Info, string.Empty, default));
            }
        }

        if (code != null)
        {
            Trace("show " + format + " " + placementId + " failed: " + message);
            PostShowFail(format, placementId, code, message!);
        }
    }

    public void ShowBanner(string? placementId, string? position)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return;
        }

        lock (_gate)
        {
            if (!_initialized || !_placements.TryGetValue(Key(AdFormat.Banner, placementId), out var p) || !p.Ready)
            {
                Trace("banner " + placementId + " is not loaded; nothing to show");
                return;
            }

            p.Position = position == BannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom;
            _requests.Enqueue(new PresentRequest(PresentKind.ShowBanner, AdFormat.Banner, placementId, p.Info, p.Position, p.Size));
        }
    }

    /// <summary>Shows a hidden banner again where it last was.</summary>
    public void ReshowBanner(string? placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return;
        }

        lock (_gate)
        {
            if (!_initialized || !_placements.TryGetValue(Key(AdFormat.Banner, placementId), out var p) || !p.Ready)
            {
                return;
            }

            _requests.Enqueue(new PresentRequest(PresentKind.ReshowBanner, AdFormat.Banner, placementId, p.Info, p.Position, p.Size));
        }
    }

    public void HideBanner(string? placementId)
    {
        if (!string.IsNullOrEmpty(placementId))
        {
            _requests.Enqueue(new PresentRequest(PresentKind.HideBanner, AdFormat.Banner, placementId, null, string.Empty, default));
        }
    }

    /// <summary>Throws the banner away; a new load is needed before it can show again.</summary>
    public void CleanBanner(string? placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return;
        }

        lock (_gate)
        {
            if (_placements.TryGetValue(Key(AdFormat.Banner, placementId), out var p))
            {
                p.Ready = false;
                p.Info = null;
            }
        }

        _requests.Enqueue(new PresentRequest(PresentKind.RemoveBanner, AdFormat.Banner, placementId, null, string.Empty, default));
    }

    /// <summary>Main thread: the presenter takes the next screen change, if any.</summary>
    internal bool TryTakeRequest(out PresentRequest request) => _requests.TryDequeue(out request);

    /// <summary>Main thread: the full-screen ad has gone (closed or could not be built).</summary>
    internal void EndFullScreen()
    {
        lock (_gate)
        {
            _fullScreenOn = false;
        }
    }

    internal void PostReward(Action<IRewardedVideoAdListener> call)
    {
        AdCallbackThread.Shared.Post(
            () =>
            {
                var listener = Volatile.Read(ref _rewardListener);
                if (IsCurrent && listener != null)
                {
                    call(listener);
                }
            },
            0);
    }

    internal void PostInter(Action<IInterstitialAdListener> call)
    {
        AdCallbackThread.Shared.Post(
            () =>
            {
                var listener = Volatile.Read(ref _interListener);
                if (IsCurrent && listener != null)
                {
                    call(listener);
                }
            },
            0);
    }

    internal void PostBanner(Action<IBannerAdListener> call)
    {
        AdCallbackThread.Shared.Post(
            () =>
            {
                var listener = Volatile.Read(ref _bannerListener);
                if (IsCurrent && listener != null)
                {
                    call(listener);
                }
            },
            0);
    }

    internal void PostShowFail(AdFormat format, string placementId, string code, string message)
    {
        if (format == AdFormat.RewardedVideo)
        {
            PostReward(l => l.onRewardedVideoAdPlayFail(placementId, code, message));
        }
        else if (format == AdFormat.Interstitial)
        {
            PostInter(l => l.onInterstitialAdFailedToShow(placementId));
        }
    }

    internal void Trace(string text)
    {
        if (DebugLog)
        {
            Log.Info("house ads: " + text);
        }
    }

    private void EnsurePresenter()
    {
        if (Component.IsAlive(_presenter))
        {
            return;
        }

        if (!World.HasCurrent)
        {
            Log.Warning("House ads: no world to show ads in; every show will fail");
            return;
        }

        var presenter = AdPresenter.Create(this);
        lock (_gate)
        {
            _presenter = presenter;
        }
    }

    private void CompleteLoad(AdFormat format, string placementId, bool alreadyReady)
    {
        bool filled;
        lock (_gate)
        {
            var p = GetPlacement(format, placementId);
            if (!alreadyReady)
            {
                p.Loading = false;
                p.Ready = Random.Shared.NextDouble() < AdNetworkSettings.FillRate;
                p.Info = p.Ready ? AdCallbackInfo.House(placementId, format) : null;
            }

            filled = p.Ready;
        }

        Trace((filled ? "loaded " : "no fill for ") + format + " " + placementId);
        if (filled)
        {
            DeliverLoaded(format, placementId);
        }
        else
        {
            DeliverLoadFail(format, placementId, AdErrorCodes.NoFill, AdErrorCodes.NoFillMessage);
        }
    }

    private void DeliverLoaded(AdFormat format, string placementId)
    {
        switch (format)
        {
            case AdFormat.RewardedVideo:
                Volatile.Read(ref _rewardListener)?.onRewardedVideoAdLoaded(placementId);
                break;
            case AdFormat.Interstitial:
                Volatile.Read(ref _interListener)?.onInterstitialAdLoad(placementId);
                break;
            default:
                Volatile.Read(ref _bannerListener)?.onAdLoad(placementId);
                break;
        }
    }

    private void DeliverLoadFail(AdFormat format, string placementId, string code, string message)
    {
        switch (format)
        {
            case AdFormat.RewardedVideo:
                Volatile.Read(ref _rewardListener)?.onRewardedVideoAdLoadFail(placementId, code, message);
                break;
            case AdFormat.Interstitial:
                Volatile.Read(ref _interListener)?.onInterstitialAdLoadFail(placementId, code, message);
                break;
            default:
                Volatile.Read(ref _bannerListener)?.onAdLoadFail(placementId, code, message);
                break;
        }
    }

    private void PostLoadFail(AdFormat format, string placementId, string code, string message) =>
        AdCallbackThread.Shared.Post(
            () =>
            {
                if (IsCurrent)
                {
                    DeliverLoadFail(format, placementId, code, message);
                }
            },
            0);

    private void Post(AdFormat format, string placementId, Action<HouseAdNetwork, AdFormat, string> work, double delay) =>
        AdCallbackThread.Shared.Post(
            () =>
            {
                if (IsCurrent)
                {
                    work(this, format, placementId);
                }
            },
            delay);

    private Placement GetPlacement(AdFormat format, string placementId)
    {
        var key = Key(format, placementId);
        if (!_placements.TryGetValue(key, out var p))
        {
            p = new Placement();
            _placements.Add(key, p);
        }

        return p;
    }

    private static string Key(AdFormat format, string placementId) => ((int)format).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + placementId;

    private sealed class Placement
    {
        public bool Loading;
        public bool Ready;
        public bool HasSettings;
        public AdCallbackInfo? Info;
        public AdSize Size = new(320, 50);
        public string Position = BannerPosition.Bottom;
    }
}
