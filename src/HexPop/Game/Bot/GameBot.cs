using System.Numerics;
using HexPop.Framework.Currency;
using HexPop.Runtime;
using HexPop.Runtime.Input;

namespace HexPop.Game.Bot;

/// <summary>
/// Plays the game as a player would: puts the finger down at a random angle through the runtime's pointer
/// state and the aiming's press, drags until a target cell is marked, and lifts the finger to fire. It waits
/// for the shooter between shots and starts the level when it is not being played.
/// </summary>
public sealed class GameBot : Component
{
    /// <summary>Frames to leave between moving the finger and reading the marker: the pointer is latched a frame late.</summary>
    private const int SettleFrames = 2;

    /// <summary>Drags per shot before the bot lifts its finger without a target and tries again.</summary>
    private const int MaxDrags = 40;

    /// <summary>Distance from the shooter of the point the finger is put on, in world units.</summary>
    private const float Reach = 4f;

    private const float MinAngle = GameCont.ValidAngle + 0.5f;
    private const float MaxAngle = 180f - GameCont.ValidAngle - 0.5f;

    private int shotsWanted;
    private bool aiming;
    private int settle;
    private int drags;
    private Vector2 pointer;
    private double startMerges;
    private double startGold;
    private int frames;

    /// <summary>Whether the bot presses start itself when no level is being played.</summary>
    public bool AutoStart { get; set; } = true;

    public int ShotsFired { get; private set; }

    /// <summary>True once the wanted shots are fired and the last one has resolved.</summary>
    public bool IsDone => ShotsFired >= shotsWanted && !aiming && BubbleMgr.CanFire;

    public GameBotSummary Summary => new(
        ShotsFired,
        GameMgr.Instance.AllMergeCount - startMerges,
        CurrencyMgr.Instance.Gold - startGold,
        GameMgr.Instance.Level,
        frames);

    /// <summary>Adds a bot to the current scene, steps <paramref name="world"/> until it has played, and removes it.</summary>
    public static GameBotSummary Play(World world, int shots, float dt, int maxFrames = int.MaxValue)
    {
        var obj = new SceneObject(nameof(GameBot));
        var bot = obj.AddComponent<GameBot>();
        bot.Begin(shots);
        for (var i = 0; i < maxFrames && !bot.IsDone; i++)
        {
            world.Step(dt);
        }

        var summary = bot.Summary;
        bot.Stop();
        SceneObject.Destroy(obj);
        return summary;
    }

    /// <summary>Starts a run of <paramref name="shots"/> shots, counting merges and gold from now.</summary>
    public void Begin(int shots)
    {
        shotsWanted = shots;
        ShotsFired = 0;
        frames = 0;
        startMerges = GameMgr.Instance.AllMergeCount;
        startGold = CurrencyMgr.Instance.Gold;
    }

    /// <summary>Lifts the finger without firing and ends the run.</summary>
    public void Stop()
    {
        if (aiming)
        {
            aiming = false;
            Input.State.SetPointer(pointer, false);
            InputMgr.Instance.ChangeTarget(null);
            InputMgr.Instance.OnPointerUp();
        }

        shotsWanted = ShotsFired;
    }

    protected override void Update()
    {
        if (ShotsFired >= shotsWanted && !aiming)
        {
            return;
        }

        frames++;
        if (aiming)
        {
            Aim();
            return;
        }

        var levels = GameMgr.Instance;
        if (levels.CurLevelState != EnumLevelState.Start)
        {
            if (AutoStart)
            {
                levels.ChangeLevelState(EnumLevelState.Start);
            }

            return;
        }

        if (!BubbleMgr.CanFire || !PickPointer())
        {
            return;
        }

        Input.State.SetPointer(pointer, true);
        InputMgr.Instance.OnPointerDown();
        aiming = true;
        settle = SettleFrames;
        drags = 0;
    }

    private void Aim()
    {
        if (settle > 0)
        {
            settle--;
            return;
        }

        var input = InputMgr.Instance;
        if (input.TargetGrid != null)
        {
            aiming = false;
            Input.State.SetPointer(pointer, false);
            input.OnPointerUp();
            if (!BubbleMgr.CanFire)
            {
                ShotsFired++;
            }

            return;
        }

        if (++drags > MaxDrags || !input.IsPress || !PickPointer())
        {
            // Nothing to hit from here (or the press was cancelled): lift the finger and start over.
            aiming = false;
            Input.State.SetPointer(pointer, false);
            input.OnPointerUp();
            return;
        }

        Input.State.MovePointer(pointer);
        settle = SettleFrames;
    }

    /// <summary>A screen point in a random valid direction from the shooter; false without a camera.</summary>
    private bool PickPointer()
    {
        var camera = GameMgr.MainCamera;
        if (camera == null)
        {
            return false;
        }

        var angle = GameRandom.Range(MinAngle, MaxAngle) * (MathF.PI / 180f);
        var world = GameCont.FirePos + (new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * Reach);
        var screen = camera.WorldToScreenPoint(world);
        pointer = new Vector2(screen.X, screen.Y);
        return true;
    }
}
