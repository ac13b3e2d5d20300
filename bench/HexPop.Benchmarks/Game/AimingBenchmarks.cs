using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Input;

namespace HexPop.Benchmarks.Game;

/// <summary>
/// One aiming tick: the pointer is turned into a direction, traced with its bounce off the right wall onto
/// the field, the empty cell the shot would rest in is found again (the marker stays) and the line is drawn.
/// <see cref="AimTick"/> fills the field from row 2 up, so the way back from the hit meets the cell in front;
/// <see cref="AimTickUpWallGap"/> fills rows 5 to 8 as dealt and aims up the half-cell gap beside the wall,
/// where the way back meets nothing next to the hit and the free neighbour nearest the path is chosen.
/// </summary>
[MemoryDiagnoser]
public class AimingBenchmarks
{
    [GlobalSetup(Target = nameof(AimTick))]
    public void SetupFromRowTwo() => Setup(2, 28f, 1, 4);

    [GlobalSetup(Target = nameof(AimTickUpWallGap))]
    public void SetupUpWallGap() => Setup(5, 56f, 4, 5);

    [Benchmark]
    public GridItem? AimTick()
    {
        InputMgr.Instance.Tick();
        return InputMgr.Instance.TargetGrid;
    }

    [Benchmark]
    public GridItem? AimTickUpWallGap()
    {
        InputMgr.Instance.Tick();
        return InputMgr.Instance.TargetGrid;
    }

    private static void Setup(int fromRow, float degrees, int targetRow, int targetCol)
    {
        var world = GameBenchField.Build();
        GameBenchField.Fill(fromRow);
        GameMgr.Instance.ChangeLevelState(EnumLevelState.Start);
        var angle = degrees * MathF.PI / 180f;
        var aim = GameCont.FirePos + (new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 4f);
        var screen = Camera.Main!.WorldToScreenPoint(aim);
        Input.State.SetPointer(new Vector2(screen.X, screen.Y), true);
        InputMgr.Instance.OnPointerDown();
        world.Step(GameBenchField.Frame);
        InputMgr.Instance.Tick();
        var input = InputMgr.Instance;
        var target = input.TargetGrid;
        if (target == null || input.LinePosList.Count != 3 || target.X != targetRow || target.Y != targetCol)
        {
            throw new InvalidOperationException("the benchmark aim at " + degrees + " degrees does not find cell " + targetRow + "," + targetCol
                + ": target " + (target == null ? "none" : target.X + "," + target.Y) + ", " + input.LinePosList.Count + " points, press "
                + input.IsPress + ", can fire " + BubbleMgr.CanFire + ", state " + GameMgr.Instance.CurLevelState + ", pointer " + Input.MousePosition);
        }
    }
}
