using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Benchmarks.Tweening;

/// <summary>
/// One frame of a world animating 50 endlessly looping tweens of every kind the game uses: moves, scales,
/// rotations, fades, colour, fill, a Catmull-Rom path, punches and small sequences with callbacks.
/// Steady animation must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private World world = null!;
    private int callbacks;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject("tweened" + i);
            var t = obj.Transform;
            var duration = 0.3f + (i % 7 * 0.1f);
            switch (i % 10)
            {
                case 0:
                    t.DoMove(new Vector3(i, 2f, 0f), duration).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    t.DoLocalMoveX(3f, duration).SetLoops(-1, LoopType.Incremental);
                    break;
                case 2:
                    t.DoScale(1.5f, duration).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack).SetUpdate(true);
                    break;
                case 3:
                    t.DoRotateZ(360f, duration).SetLoops(-1).SetEase(Ease.Linear);
                    break;
                case 4:
                    obj.AddComponent<Graphic>().DoFade(0f, duration).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 5:
                    obj.AddComponent<Graphic>().DoColor(Color.Red, duration).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
                    break;
                case 6:
                    obj.AddComponent<Graphic>().DoFillAmount(1f, duration).SetLoops(-1);
                    break;
                case 7:
                    t.DoPath(
                            new[] { new Vector3(1f, 1f, 0f), new Vector3(-1f, 2f, 0f), new Vector3(0f, 3f, 0f) },
                            duration,
                            PathType.CatmullRom)
                        .SetLoops(-1, LoopType.Yoyo)
                        .SetEase(Ease.InOutQuad);
                    break;
                case 8:
                    t.DoPunchScale(new Vector3(0.3f), duration).SetLoops(-1);
                    break;
                default:
                    Sequence.Create()
                        .Append(t.DoMoveY(1f, duration))
                        .AppendCallback(() => callbacks++)
                        .Append(obj.AddComponent<Graphic>().DoFade(0.2f, duration))
                        .AppendInterval(0.1f)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        // Past the first frames, where each tween reads its start values and builds its path.
        world.Run(120, 1f / 60f);

        // Measuring a world whose tweens died (a failing setter kills its tween) would prove nothing.
        var running = world.GetSystem<TweenManager>().Count;
        if (running != 50 || callbacks == 0)
        {
            throw new InvalidOperationException(running + " tweens running and " + callbacks + " callbacks after warm-up; expected 50 and some");
        }
    }

    [Benchmark]
    public void StepFrame() => world.Step(1f / 60f);

    private sealed class Graphic : Component, IHasColor, IHasFill
    {
        public Color Color { get; set; } = Color.White;

        public float FillAmount { get; set; }
    }
}
