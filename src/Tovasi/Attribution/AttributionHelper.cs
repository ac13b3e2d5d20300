using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// The attribution state shared by the AppsFlyer and Adjust helpers: the information once known, the
/// game's listener, and the single delivery of one to the other. Delivery happens once per process,
/// triggered by whichever of the two arrives second; Adjust reports from its own thread, so the
/// hand-over uses full fences and a claim flag instead of trusting a plain read.
/// </summary>
internal abstract partial class AttributionHelper
{
    /// <summary>The scene object that the attribution SDKs address their callbacks to.</summary>
    public const string CALLBACK_OBJECT_NAME = "InternalObject";

    private AttributionInfo? _info;
    private Action<AttributionInfo>? _delegate;
    private int _claimed;
    private volatile bool _hasCall;

    /// <summary>Null until attribution is known; later results replace it.</summary>
    public AttributionInfo? info
    {
        get => Volatile.Read(ref _info);
        protected set => Interlocked.Exchange(ref _info, value);
    }

    public Action<AttributionInfo>? attributionInfoDelegate
    {
        get => Volatile.Read(ref _delegate);
        set => Interlocked.Exchange(ref _delegate, value);
    }

    /// <summary>The listener has been called.</summary>
    public bool hasCall => _hasCall;

    /// <summary>Hands the information to the listener and logs "attr_on", unless that already happened.</summary>
    public void CallOnce()
    {
        var listener = attributionInfoDelegate;
        var current = info;
        if (listener == null || _hasCall || current == null)
        {
            return;
        }

        if (Interlocked.CompareExchange(ref _claimed, 1, 0) != 0)
        {
            return;
        }

        try
        {
            listener(current);
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("tovasi: attribution listener failed: " + ex);
        }

        SdkEvents.Log(new TovasiLogItem(TovasiEvent.ATTR_ON, new Dictionary<string, string?>(7)
        {
            ["attr_name"] = getAttrName(),
            ["attr_version"] = getAttrVersion(),
            ["attr_id"] = DeviceIdOrNull(),
            ["network"] = current.network,
            ["campaign"] = current.campaign,
            ["adgroup"] = current.adgroup,
            ["createive"] = current.createive,
        }));
        _hasCall = true;
    }

    /// <summary>
    /// Only inside the engine's editor, which the desktop build does not have: the editor's chosen channel
    /// as the network and "editor" for the rest.
    /// </summary>
    public void EditorCallBack(EditorChannel channel) =>
        info = new AttributionInfo(channel == EditorChannel.Organic ? "Organic" : "Editor", "editor", "editor", "editor");

    /// <summary>The host's child named "InternalObject", made if it is not there yet.</summary>
    protected static SceneObject GetCallbackObject(Component host)
    {
        var found = host.Transform.Find(CALLBACK_OBJECT_NAME);
        if (found != null)
        {
            HexPop.Runtime.Log.Info("find InternalObject auto");
            return found.SceneObject;
        }

        HexPop.Runtime.Log.Info("add InternalObject auto");
        return new SceneObject(CALLBACK_OBJECT_NAME, host.Transform);
    }

    static partial void BuildInstance(ref AttributionHelper? helper) => helper = AttributionFactory.Build();

    partial void StoreListener(Action<AttributionInfo>? listener)
    {
        attributionInfoDelegate = listener;
        if (info != null)
        {
            CallOnce();
        }
    }

    partial void ReadInfo(ref AttributionInfo? info) => info = this.info;

    private string? DeviceIdOrNull()
    {
        try
        {
            return GetAttributionDeviceId();
        }
        catch (Exception ex)
        {
            TovasiBase.Log("attribution device id unavailable", ex);
            return null;
        }
    }
}
