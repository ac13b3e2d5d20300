using System.Globalization;
using HexPop.Desktop.Diagnostics;
using HexPop.Framework.Windows;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.GameAds;
using HexPop.Platform.Ads.Overlay;
using HexPop.Runtime;
using TovasiNS;

namespace HexPop.Diagnostics;

/// <summary>The states of the real game the harness measures, in the order it visits them.</summary>
public static class GameStates
{
    /// <summary>The states' command-line names, in order.</summary>
    public static readonly string[] Keys = Array.ConvertAll(All(), static s => s.Key);

    public static HarnessState[] All() =>
    [
        new StartWindowState(),
        new DealtState(),
        new LargeNumbersState(),
        new MergeChainState(),
        new AdOverlayState(),
        new LevelUpState(),
    ];

    /// <summary>
    /// The state named <paramref name="key"/>, after the earlier states it needs (<paramref name="leading"/>
    /// of them, entered unmeasured); null for a name that is none of <see cref="Keys"/>.
    /// </summary>
    public static HarnessState[]? UpTo(string key, out int leading)
    {
        var all = All();
        var at = Array.FindIndex(all, s => s.Key == key);
        leading = 0;
        if (at < 0)
        {
            return null;
        }

        var states = new List<HarnessState>();
        for (var i = 0; i < at; i++)
        {
            if (all[i].LeadsOn)
            {
                states.Add(all[i]);
            }
        }

        leading = states.Count;
        states.Add(all[at]);
        return states.ToArray();
    }

    private static string TopWindow()
    {
        var open = WindowMgr.Instance.OpenWindowList;
        return open.Count == 0 ? "no window" : open[^1].GetType().Name + " on top";
    }

    private static string Field() => BubbleMgr.Instance.AllBubbleList.Count.ToString(CultureInfo.InvariantCulture) + " bubbles";

    private static bool TopWindowIs<T>()
        where T : BaseWindow
    {
        var open = WindowMgr.Instance.OpenWindowList;
        return open.Count > 0 && open[^1] is T;
    }

    /// <summary>Start-up done, the start window up and nobody touching anything.</summary>
    private sealed class StartWindowState : HarnessState
    {
        /// <summary>Game seconds by which start-up's own work (the SDKs' first answers and uploads) is over.</summary>
        private const double StartUpSeconds = 5.0;

        public override string Name => "start window";

        public override string Key => "start";

        public override bool IsReady => TopWindowIs<StartWindow>() && World.Current.Time >= StartUpSeconds;

        public override string Describe() => TopWindow();
    }

    /// <summary>START pressed: the field as dealt, the player aiming at nothing.</summary>
    private sealed class DealtState : HarnessState
    {
        public override string Name => "in game, as dealt";

        public override string Key => "dealt";

        public override bool LeadsOn => true;

        public override bool IsReady => TopWindowIs<StartWindow>();

        public override void Enter() => StartWindow.Instance!.OnBtnStart();

        public override string Describe() => TopWindow() + ", " + Field();
    }

    private sealed class LargeNumbersState : HarnessState
    {
        public override string Name => "full field, large numbers";

        public override string Key => "full-field";

        public override bool IsReady => BubbleMgr.CanFire && TopWindowIs<BattleWindow>();

        public override void Enter() => FieldArranger.FillWithLargeNumbers();

        public override string Describe() => TopWindow() + ", " + Field();
    }

    /// <summary>
    /// A six-step chain fired every <see cref="Period"/> frames, or as soon after as the shooter is ready again.
    /// Measured over whole shot cycles (flight, landing, the chain, the reload) and at least the frames asked
    /// for: a window shorter than a cycle would leave out whatever one part of it costs.
    /// </summary>
    private sealed class MergeChainState : HarnessState
    {
        private const int Period = 50;

        /// <summary>Shots fired, landed, chained and reloaded inside the measurement.</summary>
        private const int MeasuredCycles = 3;

        private int _nextShot;
        private int _shots;
        private int _measuredShots;
        private double _mergesAtStart;
        private FrameRecorder? _recorder;

        public override string Name => "merge chains";

        public override string Key => "merge-chains";

        public override bool IsReady => BubbleMgr.CanFire;

        public override int FrameCapacity(int frames) => frames * 20;

        // A cycle is whole once the shooter is ready again after the shot.
        public override bool MeasuredEnough(FrameRecorder recorder, int frames) =>
            recorder.IsFull || (recorder.Frames >= frames && _measuredShots >= MeasuredCycles && BubbleMgr.CanFire);

        public override void Enter()
        {
            _nextShot = 0;
            _shots = 0;
            _measuredShots = 0;
            _mergesAtStart = GameMgr.Instance.AllMergeCount;
        }

        // Bytes per cycle, beside the table's bytes per frame: a shot's cost does not depend on the frame rate.
        public override string Describe() => string.Format(
            CultureInfo.InvariantCulture,
            "{0} shots ({1} whole cycles measured, {2:F0} B per cycle on the frame thread), {3} merges, {4}",
            _shots,
            _measuredShots,
            _measuredShots == 0 || _recorder == null ? 0d : _recorder.FrameThreadBytes / (double)_measuredShots,
            GameMgr.Instance.AllMergeCount - _mergesAtStart,
            TopWindow());

        public override void Tick(int frame, FrameRecorder recorder)
        {
            _recorder = recorder;
            if (frame < _nextShot || !BubbleMgr.CanFire)
            {
                return;
            }

            recorder.BeginHarnessWork();
            var target = FieldArranger.ArrangeChain();
            var path = target == null ? null : FieldArranger.PathTo(target);
            recorder.EndHarnessWork();
            if (target == null)
            {
                return;
            }

            // The shot itself is the game's: what it allocates is charged to the frame.
            BubbleMgr.Instance.Fire(target, path);
            _nextShot = frame + Period;
            _shots++;
            if (recorder.Count > 0)
            {
                _measuredShots++;
            }
        }
    }

    /// <summary>A rewarded video playing over the field (loads fill at once, the ad never closes itself).</summary>
    private sealed class AdOverlayState : HarnessState
    {
        public override string Name => "video ad overlay";

        public override string Key => "ad";

        public override bool IsReady => BubbleMgr.CanFire && TovasiAd.instance.HasReward();

        public override void Enter() => AdManager.Instance.ShowReward(ADType.Item, null, null);

        public override string Describe() => World.Current.FindObjectOfType<AdOverlay>() is { IsClosed: false } ad
            ? "ad on screen, " + ad.SecondsLeft.ToString("F0", CultureInfo.InvariantCulture) + " s left"
            : "no ad on screen";

        public override void Leave() => World.Current.FindObjectOfType<AdOverlay>()?.Close();
    }

    private sealed class LevelUpState : HarnessState
    {
        public override string Name => "level-up window";

        public override string Key => "level-up";

        public override bool IsReady => World.Current.FindObjectOfType<AdOverlay>() is null or { IsClosed: true } && TopWindowIs<BattleWindow>();

        public override void Enter()
        {
            var levels = GameMgr.Instance;
            levels.MergeCountCurLevel = levels.GetLevelUpNeed();
            levels.AddMergeCount(1);
        }

        public override string Describe() => TopWindow() + ", level " + GameMgr.Instance.Level.ToString(CultureInfo.InvariantCulture);
    }
}
