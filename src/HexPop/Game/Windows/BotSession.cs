using System.Globalization;
using HexPop.Desktop.Hosting;
using HexPop.Framework.Signin;
using HexPop.Framework.Windows;
using HexPop.Game.Bot;
using HexPop.GameAds;
using HexPop.Hosting;
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;

namespace HexPop.Game.Windows;

/// <summary>
/// A bot game from the command line: once start-up shows the start window the session presses start, lets a
/// <see cref="GameBot"/> fire the wanted number of shots, taps the level-up window away like a player, and
/// when the last shot has resolved prints a one-line summary and asks the program to end.
/// </summary>
public sealed class BotSession : Component
{
    /// <summary>Game seconds the start screen and the level-up window stay up before the bot taps on.</summary>
    public const float TapDelay = 0.6f;

    /// <summary>Game seconds the field rests after the last shot before the run ends.</summary>
    public const float SettleTime = 0.6f;

    /// <summary>Frames per shot the headless run allows before it gives up (start-up included).</summary>
    public const int FrameBudgetPerShot = 3600;

    private int shots;
    private GameBot? bot;
    private float waited;
    private float settled;
    private readonly RewardStartWait rewardWait = new();

    public bool Finished { get; private set; }

    public string? SummaryLine { get; private set; }

    public GameBot? Bot => bot;

    /// <summary>Puts a session for <paramref name="shots"/> shots in the scene; it survives scene loads.</summary>
    public static BotSession Attach(int shots)
    {
        var obj = new SceneObject(nameof(BotSession));
        SceneObject.DontDestroyOnLoad(obj);
        var session = obj.AddComponent<BotSession>();
        session.shots = Math.Max(1, shots);
        return session;
    }

    /// <summary>
    /// Steps the world at the headless frame time until the session is over, at wall-clock pace when
    /// <paramref name="realtime"/>, or until <paramref name="stopRequested"/> is set (a quit signal); 0 when it
    /// played all its shots or was asked to stop.
    /// </summary>
    public static int RunHeadless(World world, BotSession session, int? frames, bool realtime, ManualResetEventSlim? stopRequested = null)
    {
        var budget = FrameBudget(session.shots, frames);
        var stepped = HeadlessRunner.Step(world, budget, realtime, () => session.Finished, stopRequested);
        var stopped = stopRequested?.IsSet == true && !session.Finished;

        world.SendApplicationQuit();
        if (stopped)
        {
            // What the save written on the way out holds, so a caller can check it.
            Console.Out.WriteLine("stopped by a signal; " + session.Describe());
            return 0;
        }

        if (session.Finished)
        {
            return 0;
        }

        Console.Error.WriteLine("hexpop: the bot stopped after " + stepped.ToString(CultureInfo.InvariantCulture) + " frames: " + session.Describe());
        return 1;
    }

    /// <summary>
    /// Frames a headless run of <paramref name="shots"/> may take: the frames asked for, or a budget per
    /// shot counted in 64 bits, since a million shots are billions of frames, past what an int holds.
    /// </summary>
    public static long FrameBudget(int shots, int? frames) => frames ?? FrameBudgetPerShot * (Math.Max(1, shots) + 1L);

    /// <summary>For a windowed run: ends the run one frame after the session is over (so a screenshot shows the field).</summary>
    public IFrameObserver StopWhenDone(DesktopHostOptions host) => new Stopper(this, host);

    /// <summary>The one-line summary of what the bot has done so far.</summary>
    public string Describe()
    {
        var s = bot?.Summary ?? default;
        return string.Format(
            CultureInfo.InvariantCulture,
            "bot: shots {0}, merges {1}, gold {2}, level {3}",
            s.Shots,
            s.Merges,
            s.Gold,
            bot == null ? GameMgr.Instance.Level : s.Level);
    }

    /// <summary>
    /// A cash offer, as an unattended player takes it: collected after the tap delay, through its video
    /// when it needs one and one is ready; otherwise declined once "No, thanks" shows.
    /// </summary>
    private void TakeOffer(HexPop.RewardIntegration.PelioCollectWindow offer)
    {
        waited += World.DeltaTime;
        if (waited < TapDelay)
        {
            return;
        }

        var needsVideo = offer.canShowResult is { pickCondition: Pelio.PickCondition.ad };
        if (!needsVideo || (!AdManager.Instance.IsRewardPending && AdManager.Instance.IsRewardADReady(false)))
        {
            waited = 0f;
            offer.OnBtnCollect();
        }
        else if (offer.btnClose is { } decline && decline.SceneObject.ActiveSelf)
        {
            waited = 0f;
            offer.OnBtnNoThanks();
        }
    }

    /// <summary>The daily sign-in, as a player takes it: today's day claimed after the tap delay, then the window closed.</summary>
    private void TakeSignIn(SignWindow sign)
    {
        waited += World.DeltaTime;
        if (waited < TapDelay)
        {
            return;
        }

        waited = 0f;
        foreach (var view in sign.signProxyList)
        {
            if (view.signGo.ActiveSelf && view.btnCanGet is { } claim && claim.SceneObject.ActiveSelf)
            {
                view.OnGetClick();
                return;
            }
        }

        sign.OnCloseClick();
    }

    /// <summary>An ad on screen: a video is watched to its end, an interstitial skipped, each after the tap delay.</summary>
    private void CloseAd(AdOverlay ad)
    {
        waited += World.DeltaTime;
        if (waited >= TapDelay && (ad.Format != AdFormat.RewardedVideo || ad.IsFinished))
        {
            waited = 0f;
            ad.Close();
        }
    }

    protected override void Update()
    {
        if (Finished)
        {
            return;
        }

        if (World.FindObjectOfType<AdOverlay>() is { IsClosed: false } ad)
        {
            CloseAd(ad);
            return;
        }

        var windows = WindowMgr.Instance;
        if (windows.OpenWindowList.Count == 0)
        {
            // Start-up has not shown its first window yet.
            return;
        }

        var top = windows.OpenWindowList[^1];
        if (top is HexPop.RewardIntegration.PelioCollectWindow offer)
        {
            TakeOffer(offer);
            return;
        }

        if (top is SignWindow sign)
        {
            TakeSignIn(sign);
            return;
        }

        if (top is StartWindow || top is LevelUpWindow)
        {
            waited += World.DeltaTime;
            if (waited < TapDelay)
            {
                return;
            }

            waited = 0f;
            if (top is StartWindow start)
            {
                start.OnBtnStart();
            }
            else
            {
                ((LevelUpWindow)top).OnBtnClose();
            }

            return;
        }

        if (bot == null)
        {
            if (GameMgr.Instance.CurLevelState != EnumLevelState.Start || !rewardWait.Ready())
            {
                return;
            }

            bot = SceneObject.AddComponent<GameBot>();
            bot.AutoStart = false;
            bot.Begin(shots);
            return;
        }

        // The run ends on the field itself: a level-up window that opened on the last shot is tapped away first.
        if (!bot.IsDone || top is not BattleWindow)
        {
            settled = 0f;
            return;
        }

        // Let the last merge effects and window fades finish so the final frame shows the field at rest.
        settled += World.DeltaTime;
        if (settled >= SettleTime)
        {
            Finished = true;
            SummaryLine = Describe();
            Console.Out.WriteLine(SummaryLine);
            Application.Quit();
        }
    }

    private sealed class Stopper : IFrameObserver
    {
        private readonly BotSession session;
        private readonly DesktopHostOptions host;

        public Stopper(BotSession session, DesktopHostOptions host)
        {
            this.session = session;
            this.host = host;
        }

        public void FrameEnded(int frame)
        {
            if (session.Finished && (host.Frames == null || host.Frames > frame + 1))
            {
                host.Frames = frame + 1;
            }
        }
    }
}
