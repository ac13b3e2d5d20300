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
internal sealed partial class HouseAdNetwork
{
    private static HouseAdNetwork _current = new();

    private readonly object _gate = new();
    // Keyed by format and id as they are: a ready check runs often and should not build a key string.
    private readonly Dictionary<(AdFormat Format, string Id), Placement> _placements = new();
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
        // A fresh network per test: callbacks still queued for the old one are dropped on delivery, so
        // held ones are let go only once it is replaced. One already past that check is let finish, so
        // nothing of the old network reaches what is set up after the reset.
        SingletonRegistry.Register(static () =>
        {
            Volatile.Write(ref _current, new HouseAdNetwork());
            AdCallbackThread.Shared.Held = false;
            AdCallbackThread.Shared.WaitForRunning(TimeSpan.FromSeconds(5));
        });
    }

    public static HouseAdNetwork Current => Volatile.Read(ref _current);

    /// <summary>See <see cref="AdNetworkSettings.HoldCallbacks"/>; kept here so the reset above lets them go.</summary>
    internal static bool HoldCallbacks
    {
        get => AdCallbackThread.Shared.Held;
        set => AdCallbackThread.Shared.Held = value;
    }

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
            return _initialized && _placements.TryGetValue((format, placementId), out var p) && p.Ready;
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
        var key = (format, placementId);
        if (!_placements.TryGetValue(key, out var p))
        {
            p = new Placement();
            _placements.Add(key, p);
        }

        return p;
    }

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
