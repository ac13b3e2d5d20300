using HexPop.Runtime;

namespace TovasiNS;

// Filled by the attribution code: SDK start-up, the per-frame step and the Tovasi facade reach
// attribution only through the members below. The helpers (AppsFlyer, Adjust), the factory
// (BuildInstance -> AttributionFactory.Build()) and the listener bookkeeping (StoreListener, ReadInfo,
// CallOnce) live in the attribution files.
internal abstract partial class AttributionHelper
{
    private static AttributionHelper? _instance;

    public static AttributionHelper instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current != null)
            {
                return current;
            }

            var created = CreateInstance();
            current = Interlocked.CompareExchange(ref _instance, created, null);
            if (current != null)
            {
                return current;
            }

            SingletonRegistry.Register(() => Volatile.Write(ref _instance, null));
            return created;
        }
    }

    public static AttributionHelper GetInstance() => instance;

    public abstract string getAttrName();

    public abstract string getAttrVersion();

    /// <summary>Called every frame by the SDK once start-up has run.</summary>
    public virtual void update()
    {
    }

    /// <summary>Real seconds until <see cref="update"/> has work: never for helpers that do nothing in it.</summary>
    public virtual double SecondsUntilWork() => double.PositiveInfinity;

    /// <summary>The attribution SDK's own device id; may be null before it has one.</summary>
    public abstract string? GetAttributionDeviceId();

    /// <summary>Called once by SDK start-up, with the SDK's component as host.</summary>
    public void Init(Component host, TovasiConfig config) => InnerInit(host, config);

    public void SetAttributionInfoListener(Action<AttributionInfo>? listener) => StoreListener(listener);

    public AttributionInfo? GetAttributionInfo()
    {
        AttributionInfo? info = null;
        ReadInfo(ref info);
        return info;
    }

    protected abstract void InnerInit(Component host, TovasiConfig config);

    private static AttributionHelper CreateInstance()
    {
        AttributionHelper? built = null;
        BuildInstance(ref built);
        return built ?? new NoAttribution();
    }

    static partial void BuildInstance(ref AttributionHelper? helper);

    partial void StoreListener(Action<AttributionInfo>? listener);

    partial void ReadInfo(ref AttributionInfo? info);

    /// <summary>Used only while no attribution SDK is wired in: knows no install source and no device id.</summary>
    private sealed class NoAttribution : AttributionHelper
    {
        public override string getAttrName() => "none";

        public override string getAttrVersion() => "none";

        public override string? GetAttributionDeviceId() => null;

        protected override void InnerInit(Component host, TovasiConfig config)
        {
        }
    }
}
