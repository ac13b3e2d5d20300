using HexPop.Runtime;

namespace Pelio;

/// <summary>
/// The cash-reward SDK's one component for the whole run. The host talks to it through the static
/// operations and its callbacks; it fetches the rules once, then answers reward questions and holds the
/// counters. A second copy removes itself.
/// </summary>
public sealed partial class PelioSdk : Component
{
    public const string LEVEL_ACHIEVEMENT = "level_up";
    public const string MISSION_COMPLETE = "mission_complete";
    public const string PELIO_SDK_VERSION = "v0.0.5";
    public const string NotPassed = "did not pass the rule";

    private static PelioSdk? _instance;
    private static PelioStatus _status = PelioStatus.NOT_INIT;

    public bool debug;
    public InitInfo initInfo;
    public PelioConfig? pelioConfig;
    public bool hasInit;
    public ShowRewardAd? showRewardAdDelegate;
    public CollectLog? collectLog;
    public PelioCallbackManager? pelioCallbackManager;
    public PelioAchievementManager? achievementManager;
    public PelioPopManager? pelioPopManager;
    public PelioUIInterface? pelioUIInterface;
    public OpenPelioSuccess? openPelioSuccess;
    public OpenPelioFail? openPelioFail;

    static PelioSdk()
    {
        RegisterReset();
    }

    public delegate void ShowRewardAd(string eventName);

    public delegate void CollectLog(string eventName, Dictionary<string, string> param);

    public delegate void OpenPelioSuccess(PelioConfig config);

    public delegate void OpenPelioFail(string message);

    public static string RUlE_URL => PelioSettings.RuleUrl;

    public static string CASH_URL => PelioSettings.CashUrl;

    public static string TIME_UTL => PelioSettings.TimeUrl;

    /// <summary>The signing key in force; a setting, never a constant, never logged.</summary>
    public static string? SECRET => PelioSettings.Secret;

    public static PelioSdk? instance => Component.IsAlive(_instance) ? _instance : null;

    public static PelioStatus pelioStatus
    {
        get => _status;
        private set => _status = value;
    }

    /// <summary>Stores both callbacks, then starts the one rule request of the run (a later call only replaces the callbacks).</summary>
    public static void Init(InitInfo initInfo, OpenPelioSuccess? success, OpenPelioFail? fail)
    {
        var sdk = instance;
        if (sdk == null)
        {
            HexPop.Runtime.Log.Warning("pelio: Init without a PelioSdk in the scene; rewards stay off");
            fail?.Invoke(NotPassed);
            return;
        }

        sdk.openPelioSuccess = success;
        sdk.openPelioFail = fail;
        sdk.InnerInit(initInfo);
    }

    public static void SetPelioUIInterface(PelioUIInterface ui)
    {
        HexPop.Runtime.Log.Info("set UI interface");
        if (instance is { } sdk)
        {
            sdk.pelioUIInterface = ui;
        }
    }

    public static void SetShowAdDelegate(ShowRewardAd d)
    {
        if (instance is { } sdk)
        {
            sdk.showRewardAdDelegate = d;
        }
    }

    public static void SetCollectLogDelegate(CollectLog d)
    {
        if (instance is { } sdk)
        {
            sdk.collectLog = d;
        }
    }

    /// <summary>Asks the pop rules about <paramref name="name"/> (the question counts) and shows the offer when they allow.</summary>
    public static void ShowCollectWithEvent(string name)
    {
        var sdk = instance;
        if (pelioStatus != PelioStatus.PELIO_OPEN || sdk?.pelioPopManager == null)
        {
            return;
        }

        var result = sdk.pelioPopManager.CanShow(name);
        if (!result.canShow)
        {
            PelioBase.Log("event " + name + " can't show as the poprule block.besause " + result.reason);
            return;
        }

        sdk.pelioUIInterface?.ShowCollectPanel(name, result);
    }

    public static void CollectAdFinish(bool isSuccess)
    {
        var sdk = instance;
        if (pelioStatus != PelioStatus.PELIO_OPEN || sdk == null)
        {
            return;
        }

        if (isSuccess && sdk.achievementManager != null)
        {
            sdk.achievementManager
                .AddAchievement(PelioAchievementManager.SHOW_AD_NUMBER, 1)
                .AddAchievement(PelioAchievementManager.TODAY_SHOW_AD_NUMBER, 1)
                .Save();
        }

        sdk.pelioUIInterface?.CollectAdFinish(isSuccess);
    }

    /// <summary>Forwards an analytics event to the host; dropped without an instance or a host callback.</summary>
    public static void UploadLog(string eventName, Dictionary<string, string> param)
    {
        var sdk = instance;
        if (sdk == null)
        {
            return;
        }

        if (sdk.debug)
        {
            PelioBase.Log("upload log:" + eventName + " " + HexPop.Runtime.Json.Json.Serialize(param));
        }

        sdk.collectLog?.Invoke(eventName, param);
    }

    public static PelioAchievementManager? GetAchievementManager() => instance?.achievementManager;

    public static InitInfo GetInitInfo() => instance?.initInfo ?? default;

    protected override void Awake()
    {
        var live = instance;
        if (live != null && live != this)
        {
            PelioBase.Log("pelio:object exists!");
            SceneObject.Destroy(SceneObject);
            return;
        }

        SceneObject.DontDestroyOnLoad(SceneObject);
        _instance = this;
        PelioBase.SetDebug(debug);
        pelioCallbackManager = new PelioCallbackManager(this);
        achievementManager = new PelioAchievementManager();

        // Once per launch, whether or not the game ever starts the rewards.
        achievementManager.CallWorldTime(this);
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        _instance = null;
        _status = PelioStatus.NOT_INIT;

        // The registry forgets its entries once run, so stay registered for the next reset.
        RegisterReset();
    });
}
