using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Currency;
using HexPop.Framework.Pool;
using HexPop.Framework.Tables;
using HexPop.Framework.Timers;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Game;

/// <summary>
/// A headless field as start-up builds it: tables, pool, timers, the camera over the field, grid, bubbles,
/// levels and aiming, with the aiming ticked every frame after the timers (as Launch does in the scene).
/// </summary>
public abstract class GameTest : WorldTest
{
    protected GameTest()
    {
        Settings.Use(new MemorySettingsStore());
        GameTemplates.Register();
        RegisterEffectStandIn(GameTemplates.MergeEffect);
        RegisterEffectStandIn(GameTemplates.BoomEffect);
        RefDataMgr.Instance.InitBasic();

        // Scene order as in the first scene: the timers' driver before the per-frame tick.
        _ = TimerUpdate.Instance;
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(2.25f, 2.45f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        ObjectPool.Instance.Init();
        CurrencyMgr.Instance.Init();
        GridMgr.Instance.Init();
        BubbleMgr.Instance.Init();
        GameMgr.Instance.Init();
        InputMgr.Instance.Init();
        new SceneObject("Ticker").AddComponent<InputTicker>();
        Step();
    }

    protected Camera Camera { get; }

    protected static GridMgr Grid => GridMgr.Instance;

    protected static BubbleMgr Bubbles => BubbleMgr.Instance;

    protected static GameMgr Levels => GameMgr.Instance;

    protected static InputMgr Aim => InputMgr.Instance;

    protected static double Gold => CurrencyMgr.Instance.Gold;

    protected static GridItem Cell(int row, int col) =>
        Grid.GetBubblePos(row, col) ?? throw new InvalidOperationException("no cell " + row + "," + col);

    /// <summary>Takes every bubble off the field at once, without effects or score.</summary>
    protected static void ClearField()
    {
        var all = new List<Bubble>(Bubbles.AllBubbleList);
        foreach (var b in all)
        {
            b.DestroySelf(0f, false);
        }
    }

    protected static Bubble Place(int row, int col, int num)
    {
        var b = new Bubble(num, Cell(row, col));
        Bubbles.AddBubble(b);
        return b;
    }

    /// <summary>Replaces the ready bubble with one of number <paramref name="num"/>.</summary>
    protected static Bubble SetReady(int num)
    {
        Bubbles.FireBubble?.DestroySelf(0f, false);
        var b = new Bubble(num);
        b.Entity!.Trans.Position = GameCont.FirePos;
        Bubbles.FireBubble = b;
        return b;
    }

    protected static Bubble SetWaiting(int num)
    {
        Bubbles.FireBubbleNext?.DestroySelf(0f, false);
        var b = new Bubble(num);
        b.Entity!.Trans.Position = GameCont.FirePosNext;
        b.Entity.Trans.LocalScale = GameCont.WaitScale;
        Bubbles.FireBubbleNext = b;
        return b;
    }

    /// <summary>Fires straight at a cell, as the aiming would after a trace without a bounce.</summary>
    protected static void FireAt(GridItem cell) =>
        Bubbles.Fire(cell, new List<Vector3> { GameCont.FirePos, cell.Transform.Position });

    /// <summary>Steps until the shooter is ready again; fails the test when it never is.</summary>
    protected void WaitForShooter(float dt = Frame)
    {
        Assert.True(StepUntil(() => BubbleMgr.CanFire, 2000, dt), "the shooter never became ready");
    }

    protected void StartPlaying() => Levels.ChangeLevelState(EnumLevelState.Start);

    /// <summary>Puts the finger at a world point, down or up.</summary>
    protected void Finger(Vector3 world, bool down)
    {
        var screen = Camera.WorldToScreenPoint(world);
        Input.State.SetPointer(new Vector2(screen.X, screen.Y), down);
    }

    /// <summary>A world point in direction <paramref name="degrees"/> from the shooter.</summary>
    protected static Vector3 Towards(double degrees, float distance = 4f)
    {
        var r = degrees * Math.PI / 180d;
        return GameCont.FirePos + new Vector3((float)(Math.Cos(r) * distance), (float)(Math.Sin(r) * distance), 0f);
    }

    /// <summary>Presses at the angle and steps until the aim has been traced with that pointer.</summary>
    protected void PressAt(double degrees)
    {
        Finger(Towards(degrees), true);
        Aim.OnPointerDown();
        Step(2);
    }

    protected void Release()
    {
        Input.State.SetPointer(Input.MousePosition, false);
        Aim.OnPointerUp();
    }

    /// <summary>Every bubble sits in exactly one cell of the grid, and every cell holds at most one bubble.</summary>
    protected static void AssertFieldConsistent()
    {
        var cells = Grid.AllBubblePos;
        Assert.Equal(GameCont.MaxCol * GameCont.MaxRow, cells.Count);
        var seen = new HashSet<GridItem>();
        foreach (var b in Bubbles.AllBubbleList)
        {
            Assert.True(b.IsAlive, "dead bubble in the list: " + b);
            Assert.NotNull(b.Pos);
            Assert.Contains(b.Pos!, cells);
            Assert.Same(b, b.Pos!.CurBubble);
            Assert.True(seen.Add(b.Pos!), "two bubbles in cell " + b.Pos!.X + "," + b.Pos!.Y);
            Assert.NotNull(b.Entity);
            Assert.Same(b.Pos!.Transform, b.Entity!.Trans.Parent);
        }

        foreach (var cell in cells)
        {
            if (cell.CurBubble != null)
            {
                Assert.Contains(cell.CurBubble, Bubbles.AllBubbleList);
            }

            Assert.Equal(cell.CurBubble == null, cell.Collider!.Enabled);
        }

        foreach (var shot in new[] { Bubbles.FireBubble, Bubbles.FireBubbleNext })
        {
            if (shot != null)
            {
                Assert.Null(shot.Pos);
                Assert.DoesNotContain(shot, Bubbles.AllBubbleList);
            }
        }

        var rows = new HashSet<int>();
        foreach (var cell in cells)
        {
            rows.Add(cell.RowIndex);
        }

        Assert.Equal(GameCont.MaxRow, rows.Count);
        Assert.Equal(Grid.MinRowIndex + GameCont.MaxRow - 1, Grid.MaxRowIndex);
    }

    private static void RegisterEffectStandIn(string name)
    {
        if (!Resources.IsRegistered(GameTemplates.MoldFolder + name))
        {
            Resources.RegisterTemplate(GameTemplates.MoldFolder + name, () =>
            {
                var obj = new SceneObject(name);
                obj.AddComponent<ParticleBurst>();
                return obj;
            });
        }
    }

    /// <summary>Ticks the aiming every frame, as Launch does once start-up is over.</summary>
    private sealed class InputTicker : Component
    {
        protected override void Update() => InputMgr.Instance.Tick();
    }
}
