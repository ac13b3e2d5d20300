using HexPop.Desktop.Hosting;
using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Sound;
using HexPop.Framework.Windows;
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Player;

/// <summary>
/// The desktop player's side of the game, placed in the first scene: reads the settings before anything is
/// shown (so the first frame is already in the player's language and window mode), applies every change at
/// once, keeps the records once start-up is over, puts the level in the window title and shows the first-run
/// hint until the first shot.
/// </summary>
public sealed class PlayerServices : Component
{
    private static bool storedFrameRateAtStart;
    private static bool storedFullscreenAtStart;

    private readonly Action onSettingsChanged;
    private readonly BroadcastCallBack onTitleChange;
    private readonly BroadcastCallBack onLevelState;
    private StatsTracker? tracker;
    private Launch? launch;
    private GameLanguage appliedLanguage;
    private bool appliedFullscreen;
    private int appliedFrameRate;
    private bool begun;
    private bool hintOpen;
    private bool wasFlying;

    static PlayerServices() => RegisterReset();

    public PlayerServices()
    {
        onSettingsChanged = Apply;
        onTitleChange = _ => RefreshTitle();
        onLevelState = OnLevelState;
    }

    /// <summary>
    /// Lets the stored frame rate and full screen set up the window at start. The game's own run asks for
    /// them unless its command line chose; a harness that paces its window itself never does. A change in the
    /// settings window applies either way.
    /// </summary>
    public static void UseStoredDisplaySettings(bool frameRate, bool fullscreen)
    {
        storedFrameRateAtStart = frameRate;
        storedFullscreenAtStart = fullscreen;
    }

    public StatsTracker? Tracker => tracker;

    protected override void Awake()
    {
        PlayerSettings.Load();
        Log.Info(PlayerSettings.Describe());
        appliedLanguage = PlayerSettings.Language;

        // The simulated ads speak the player's language too (they are built per ad, so a switch shows on the next).
        HexPop.Platform.Ads.Overlay.OverlayText.Translate = static english => GameText.Get(english);
        appliedFullscreen = PlayerSettings.Fullscreen;
        appliedFrameRate = PlayerSettings.FrameRate;
        if (appliedLanguage != GameLanguage.English)
        {
            GameText.SetLanguage(appliedLanguage);
        }

        if (storedFullscreenAtStart && appliedFullscreen)
        {
            WindowRequests.SetFullscreen(true);
        }

        if (storedFrameRateAtStart)
        {
            WindowRequests.SetFramesPerSecond(appliedFrameRate);
        }

        PlayerSettings.Changed += onSettingsChanged;
    }

    /// <summary>Busy until the start-up is done; then due only when a shot starts flying while the hint is open.</summary>
    protected override double NextWorkIn =>
        !begun ? 0 : !hintOpen || BubbleMgr.Instance.IsFlying == wasFlying ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        if (!begun)
        {
            // Looked up, never made: a scene without the launcher has no start-up to wait for.
            launch ??= World.FindObjectOfType<Launch>();
            if (launch != null && launch.isInit)
            {
                Begin();
            }

            return;
        }

        if (!hintOpen)
        {
            return;
        }

        // The first shot ends the hint for good.
        var flying = BubbleMgr.Instance.IsFlying;
        if (flying && !wasFlying)
        {
            PlayerSettings.SetHintShown(true);
            CloseHint();
        }

        wasFlying = flying;
    }

    protected override void OnDestroy()
    {
        PlayerSettings.Changed -= onSettingsChanged;
        if (begun)
        {
            Send.UnregisterMsg(SendType.GameLevelChange, onTitleChange);
            Send.UnregisterMsg(SendType.LangChange, onTitleChange);
            Send.UnregisterMsg(SendType.LevelStateChange, onLevelState);
        }
    }

    /// <summary>Start-up is over: the managers the records and the sound need are there.</summary>
    internal void Begin()
    {
        if (begun)
        {
            return;
        }

        begun = true;
        PlayerStats.Load();
        tracker = SceneObject.AddComponent<StatsTracker>();
        tracker.Begin();
        ApplySound();
        RefreshTitle();
        Send.RegisterMsg(SendType.GameLevelChange, onTitleChange);
        Send.RegisterMsg(SendType.LangChange, onTitleChange);
        Send.RegisterMsg(SendType.LevelStateChange, onLevelState);
    }

    private void Apply()
    {
        Log.Info("changed " + PlayerSettings.Describe());
        if (begun)
        {
            ApplySound();
        }

        if (PlayerSettings.Language != appliedLanguage)
        {
            appliedLanguage = PlayerSettings.Language;
            GameText.SetLanguage(appliedLanguage);
        }

        if (PlayerSettings.Fullscreen != appliedFullscreen)
        {
            appliedFullscreen = PlayerSettings.Fullscreen;
            WindowRequests.SetFullscreen(appliedFullscreen);
        }

        if (PlayerSettings.FrameRate != appliedFrameRate)
        {
            appliedFrameRate = PlayerSettings.FrameRate;
            WindowRequests.SetFramesPerSecond(appliedFrameRate);
        }
    }

    private static void ApplySound()
    {
        var sound = World.Current.FindObjectOfType<SoundMgr>();
        if (sound == null)
        {
            return;
        }

        if (sound.bgSource != null)
        {
            sound.bgSource.Gain = PlayerSettings.MusicVolume / 100f;
        }

        sound.SetSoundVo(PlayerSettings.EffectsVolume / 100f);
    }

    private static void RefreshTitle() => WindowRequests.SetTitle("HexPop - " + GameText.Format("Level {0}", GameMgr.Instance.Level));

    /// <summary>Bus <c>LevelStateChange</c>: [0] the new state. The hint shows while a first level is played.</summary>
    private void OnLevelState(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not EnumLevelState state)
        {
            return;
        }

        if (state == EnumLevelState.Start && !PlayerSettings.HintShown && !hintOpen)
        {
            hintOpen = true;
            wasFlying = BubbleMgr.Instance.IsFlying;
            WindowMgr.Instance.OpenWindow<FirstRunHintWindow>();
        }
        else if (state != EnumLevelState.Start && hintOpen)
        {
            CloseHint();
        }
    }

    private void CloseHint()
    {
        hintOpen = false;
        WindowMgr.Instance.CloseWindow<FirstRunHintWindow>();
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        storedFrameRateAtStart = false;
        storedFullscreenAtStart = false;
        RegisterReset();
    });
}
