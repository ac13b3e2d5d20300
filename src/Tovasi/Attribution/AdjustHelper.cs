using HexPop.Platform.Attribution;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace TovasiNS;

/// <summary>
/// Attribution through Adjust, the alternative to AppsFlyer. Adjust answers on its own thread; the record
/// is delivered there and saved to the stored settings on the main thread, so the next start delivers
/// the saved copy before Adjust answers again.
/// </summary>
internal sealed class AdjustHelper : AttributionHelper
{
    public const string SAVE_ATTR_KEY = "TOVASI_ATTRINFO";

    private string? _jsonStr;

    /// <summary>The attribution JSON waiting to be saved by <see cref="update"/>; null when nothing waits.</summary>
    public string? jsonStr
    {
        get => Volatile.Read(ref _jsonStr);
        set
        {
            Volatile.Write(ref _jsonStr, value);

            // Set from the attribution SDK's thread; the frame that saves it may be asleep.
            HexPop.Runtime.LoopWake.Request();
        }
    }

    public override double SecondsUntilWork() => Volatile.Read(ref _jsonStr) == null ? double.PositiveInfinity : 0;

    public override string getAttrName() => "adjust";

    public override string getAttrVersion() => "v0.0.3-adjust";

    public override string? GetAttributionDeviceId() => Adjust.getAdid();

    /// <summary>Main thread, each frame: saves a record that arrived since the last frame.</summary>
    public override void update()
    {
        // Taken in one step, so a record arriving meanwhile waits for the next frame instead of being lost.
        var pending = Interlocked.Exchange(ref _jsonStr, null);
        if (pending == null)
        {
            return;
        }

        TovasiBase.Log("save adjust json in update " + pending);
        Settings.SetString(SAVE_ATTR_KEY, pending);
        Settings.Save();
    }

    /// <summary>Adjust's thread: the install's attribution is known or has changed.</summary>
    public void AttributionChangedDelegate(AdjustAttribution attribution)
    {
        try
        {
            var next = new AttributionInfo(attribution.network, attribution.campaign, attribution.adgroup, attribution.creative);
            info = next;
            var json = next.ToJson();
            jsonStr = json;
            TovasiBase.Log("get Attribution from adjust" + json);
            CallOnce();
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("tovasi: adjust attribution failed: " + ex);
        }
    }

    protected override void InnerInit(Component host, TovasiConfig config)
    {
        if (string.IsNullOrEmpty(config.adjustAppkey))
        {
            HexPop.Runtime.Log.Error("find error! no adjust key has set");
        }

        var adjustConfig = new AdjustConfig(config.adjustAppkey ?? string.Empty, config.debug ? AdjustEnvironment.Sandbox : AdjustEnvironment.Production);
        adjustConfig.setLogLevel(config.debug ? AdjustLogLevel.Verbose : AdjustLogLevel.Info);

        var callbackObject = GetCallbackObject(host);
        var component = callbackObject.GetComponent<AdjustComponent>();
        if (component != null)
        {
            HexPop.Runtime.Log.Info("adjust has added");
        }
        else
        {
            HexPop.Runtime.Log.Info("try to add adjust script");
            component = callbackObject.AddComponent<AdjustComponent>();
        }

        component.startManually = false;
        adjustConfig.setAttributionChangedDelegate(AttributionChangedDelegate, CALLBACK_OBJECT_NAME);
        Adjust.start(adjustConfig);
        ReadOldInfo();
    }

    private void ReadOldInfo()
    {
        var text = Settings.GetString(SAVE_ATTR_KEY, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        TovasiBase.Log("get Attribution from adjust local save " + text);
        var saved = AttributionInfo.FromJson(text);
        if (saved == null)
        {
            return;
        }

        info = saved;
        CallOnce();
    }
}
