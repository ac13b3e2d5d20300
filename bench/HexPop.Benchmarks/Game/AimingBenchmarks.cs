using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Input;

namespace HexPop.Benchmarks.Game;

/// <summary>
/// One aiming tick on a field filled from row 2 up: the pointer is turned into a direction, traced with its
/// bounce off the right wall onto the field, and the empty cell in front is found again (the marker stays).
/// </summary>
[MemoryDiagnoser]
public class AimingBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        var world = GameBenchField.Build();
        GameBenchField.Fill(2);
        GameMgr.Instance.ChangeLevelState(EnumLevelState.Start);
        var angle = 28f * MathF.PI / 180f;
        var aim = GameCont.FirePos + (new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 4f);
        var screen = Camera.Main!.WorldToScreenPoint(aim);
        Input.State.SetPointer(new Vector2(screen.X, screen.Y), true);
        InputMgr.Instance.OnPointerDown();
        world.Step(GameBenchField.Frame);
        InputMgr.Instance.Tick();
        if (InputMgr.Instance.TargetGrid == null || InputMgr.Instance.LinePosList.Count != 3)
        {
            throw new InvalidOperationException("the benchmark aim finds no bank-shot target: " + InputMgr.Instance.LinePosList.Count + " points, press " + InputMgr.Instance.IsPress + ", can fire " + BubbleMgr.CanFire + ", state " + GameMgr.Instance.CurLevelState + ", camera " + (Camera.Main != null) + ", pointer " + Input.MousePosition);
        }
    }

    [Benchmark]
    public GridItem? AimTick()
    {
        InputMgr.Instance.Tick();
        return InputMgr.Instance.TargetGrid;
    }
}
