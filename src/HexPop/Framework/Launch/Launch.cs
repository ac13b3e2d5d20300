using System.Collections;
using HexPop.Framework.Bus;
using HexPop.Framework.Currency;
using HexPop.Framework.Playtime;
using HexPop.Framework.Pool;
using HexPop.Framework.Signin;
using HexPop.Framework.Sound;
using HexPop.Framework.Tables;
using HexPop.Game;
using HexPop.Game.Views;
using HexPop.Runtime;

namespace HexPop.Framework;

/// <summary>
/// Boots the program from the first scene: loads the reference data, initialises the managers in their fixed
/// order, then ticks play time and input every frame. It also turns focus and quit into bus messages.
/// </summary>
public sealed class Launch : SingletonComponent<Launch>
{
    /// <summary>True once every manager is initialised; gates the per-frame tick.</summary>
    public bool isInit;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed)
        {
            return;
        }

        Log.Info(" Launch Awake Begin......");

        // The frame-task runner rides on this object so that tasks it runs survive scene changes with it.
        SceneObject.GetOrAddComponent<CoDelegator>();
        SceneObject.GetOrAddComponent<SoundMgr>();
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        CoDelegator.Run(InitClient());
    }

    /// <summary>The start-up frame task: reference data first, then the managers.</summary>
    public IEnumerator InitClient()
    {
        RefDataMgr.Instance.InitBasic();
        var refData = CoDelegator.Run(RefDataMgr.Instance.Init());
        while (!refData.IsDone)
        {
            yield return null;
        }

        InitLogic();
    }

    /// <summary>
    /// Initialises the managers. This is the one place that fixes their order, and later managers rely on it:
    /// sound, play time, object pool, currency, sign-in, grid, bubbles, levels, camera, input; then the Main
    /// state (which opens the start window) and OpenGame. The pool's root exists before the grid takes cells,
    /// the grid before any bubble is placed, and the field is filled while the level manager is still fresh.
    /// </summary>
    public void InitLogic()
    {
        SoundMgr.Instance.Init();
        TimeMgr.Instance.Init();
        ObjectPool.Instance.Init();
        CurrencyMgr.Instance.Init();
        SignMgr.Instance.Init();
        GridMgr.Instance.Init();
        BubbleMgr.Instance.Init();
        GameMgr.Instance.Init();
        CameraMgr.Instance.Init();
        InputMgr.Instance.Init();
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Send.SendMsg(SendType.OpenGame, Array.Empty<object>());
        isInit = true;
        Log.Info("init over");
    }

    /// <summary>Busy until the start-up is done and while the aim is held; then due at the play clock's next tick.</summary>
    protected override double NextWorkIn =>
        !isInit || InputMgr.Instance.IsPress ? 0 : World.RealSecondsFor(TimeMgr.Instance.SecondsUntilDue());

    protected override void Update()
    {
        if (!isInit)
        {
            return;
        }

        TimeMgr.Instance.Tick();
        InputMgr.Instance.Tick();
    }

    // Sent whether or not start-up has finished: listeners must not assume initialised managers.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Send.SendMsg(SendType.OpenGame, Array.Empty<object>());
        }
        else
        {
            SendLeaveAndShutDown();
        }
    }

    protected override void OnApplicationQuit()
    {
        SendLeaveAndShutDown();
    }

    private static void SendLeaveAndShutDown()
    {
        Send.SendMsg(SendType.LeaveGame, Array.Empty<object>());
        Send.SendMsg(SendType.ShutDown, Array.Empty<object>());
    }
}
