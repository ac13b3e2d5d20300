using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using Pelio;
using TovasiNS;

namespace HexPop.RewardIntegration;

/// <summary>
/// The game's side of the cash rewards. It starts the reward SDK once the ads SDK has finished its
/// start-up and knows the install's attribution, forwards the SDK's analytics to the ads SDK's log,
/// asks the pop rules whether a game event earns an offer and opens the collect window, and every 30
/// seconds asks whether a flying reward may appear. Rewards stay off until the SDK accepts its rules.
/// </summary>
public sealed partial class PELIOManager : SingletonComponent<PELIOManager>
{
    public const string PP_COUNT_KEY = "PPCount";
    public const string FreePP = "FreePP";
    public const string FlyPP = "FlyPP";
    public const string Sign = "Sign";
    public const string GameVersion = "gameversion";

    public int m_PPCount;
    public PelioUIImpl? pelioUIInterface;
    public bool canInit;
    public bool isInit;
    public bool pelioInit;
    public PelioConfig? pelioConfig;
    public bool showFly;
    public float curFlyTime;
    public float showFlyTime = 30f;

    private bool _initDone;

    /// <summary>Rewards are on: the entry button, the reward checks and the flying reward are allowed.</summary>
    public bool CanShowPPEnter { get; private set; }

    /// <summary>How many event names were mapped so far; setting it stores it at once.</summary>
    public int PPCount
    {
        get => m_PPCount;
        set
        {
            m_PPCount = value;
            LocalSave.SetInt(PP_COUNT_KEY, value);
        }
    }

    /// <summary>How many times <see cref="Init"/> has run: once per run, whichever of start and <see cref="SetInit"/> came second.</summary>
    public int InitCount { get; private set; }

    /// <summary>The ads SDK's start-up is done: the manager may initialise.</summary>
    public void SetInit()
    {
        canInit = true;
        if (isInit)
        {
            Init();
        }
    }

    /// <summary>Turns rewards on or off and tells the entry button.</summary>
    public void SetPPEnter(bool value)
    {
        CanShowPPEnter = value;
        Send.SendMsg(SendType.ShowPayPalBtn, Array.Empty<object>());
    }

    /// <summary>
    /// Offers a reward for a game event: at once with a result that can show, otherwise after asking the
    /// pop rules. Nothing is asked or counted while an offer is on screen.
    /// </summary>
    public void ShowCollect(string eventName, object? result)
    {
        var window = PelioCollectWindow.Instance;
        if (window != null && window.SceneObject.ActiveSelf)
        {
            return;
        }

        if (result is CanShowResult { canShow: true } given)
        {
            ShowCollectWindow(eventName, given);
            return;
        }

        var name = GetEventName(eventName);
        if (!CanShowPP(name, out var r) || r == null)
        {
            Log.Info("event " + name + " can't show as the poprule block");
            return;
        }

        curFlyTime = 0f;
        ShowCollectWindow(name, r);
    }

    /// <summary>Asks the pop rules about the event (mapped first); false before the rules are accepted, without counting.</summary>
    public bool CanShowPP(string eventName, out CanShowResult? result)
    {
        result = null;
        var pop = PelioSdk.instance?.pelioPopManager;
        if (!pelioInit || pop == null)
        {
            return false;
        }

        result = pop.CanShow(GetEventName(eventName));
        return result.canShow;
    }

    /// <summary>The first two mappings of an installation ask for "FreePP"; every call counts once.</summary>
    public string GetEventName(string eventName)
    {
        var c = m_PPCount;
        PPCount = c + 1;
        return c < 2 ? FreePP : eventName;
    }

    public void ShowCollectWindow(string eventName, CanShowResult result) => PelioCollectWindow.OpenWindow(eventName, result);

    /// <summary>The entry button's action: the balance window of the SDK UI's view type.</summary>
    public void ShowCenter()
    {
        switch (pelioUIInterface?.centerCanvasType)
        {
            case CenterCanvasType.MulitTarget:
                PelioMulitTargetWindow.OpenWindow();
                break;
            case CenterCanvasType.AmountTarget:
                PelioAmountTargetWindow.OpenWindow();
                break;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        // Reviews and ad answers are carried by this object: it must outlive every window and scene.
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        isInit = true;
        if (canInit)
        {
            Init();
        }

        Send.RegisterMsg(SendType.HideFlyBtn, OnHideFly);
    }

    protected override void OnDestroy()
    {
        Send.UnregisterMsg(SendType.HideFlyBtn, OnHideFly);
    }

    /// <summary>Due when the flying reward's clock runs out, while one could show; at rest otherwise.</summary>
    protected override double NextWorkIn =>
        showFly || !CanShowPPEnter || !FlyRewardProxy.CanShowBubble ? double.PositiveInfinity : World.RealSecondsFor(showFlyTime - curFlyTime);

    protected override void Update()
    {
        // Off the battle window (the start window, a window over it) no bubble could show the reward:
        // nothing is asked or counted, and the 30 s run only while one could.
        if (showFly || !CanShowPPEnter || !FlyRewardProxy.CanShowBubble)
        {
            return;
        }

        curFlyTime += Time.DeltaTime;
        if (curFlyTime < showFlyTime)
        {
            return;
        }

        curFlyTime = 0f;
        if (CanShowPP(FlyPP, out var r) && r != null)
        {
            showFly = true;
            Send.SendMsg(SendType.ShowFlyBtn, new object[] { r });
        }
    }

    private void OnHideFly(object[] _) => showFly = false;

    private void Init()
    {
        if (_initDone)
        {
            return;
        }

        _initDone = true;
        InitCount++;
        pelioUIInterface = SceneObject.Find(PelioUIImpl.ObjectName)?.GetComponent<PelioUIImpl>();
        m_PPCount = LocalSave.GetInt(PP_COUNT_KEY, 0);
        PelioSdk.SetCollectLogDelegate(ForwardLog);
        if (pelioUIInterface != null)
        {
            PelioSdk.SetPelioUIInterface(pelioUIInterface);
        }

        var tovasi = Tovasi.instance;
        if (tovasi == null)
        {
            Log.Warning("no ads SDK in the scene: the reward SDK waits for an attribution that never comes");
            return;
        }

        tovasi.SetAttributionInfoListener(GetAttribution);
    }
}
