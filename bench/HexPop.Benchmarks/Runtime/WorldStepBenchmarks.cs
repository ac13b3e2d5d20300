/*
 * Setup fills a world with spinning, tweened and task-running objects and warms it up, and the
 * benchmark then steps that same world one frame per call, so its state carries on from call to
 * call.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Benchmarks.Runtime;

/// <summary>One frame of a busy scene: 500 objects (100 spinning), 50 looping tweens and 20 frame tasks.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    /// <summary>
    /// Shared by all tickers, so the endless loop does not allocate a new wait object on each pass.
    /// </summary>
    private static readonly WaitForSeconds ShortWait = new(0.05f);
    private World _world = null!;

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalEulerZ += 1f;
    }

    private sealed class Ticker : Component
    {
        protected override void Start() => StartTask(Loop());

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return ShortWait;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < 500; i++)
        {
            var obj = new SceneObject("o" + i);
            obj.Transform.LocalPosition = new Vector3(i % 6, i / 6, 0);
            if (i % 5 == 0)
            {
                obj.AddComponent<Spinner>();
            }

            if (i < 20)
            {
                obj.AddComponent<Ticker>();
            }

            if (i >= 100 && i < 150)
            {
                obj.Transform.DoMove(new Vector3(i % 6, 3f, 0f), 0.5f + (i % 5 * 0.1f)).SetLoops(-1, LoopType.Yoyo);
            }
        }

        // 120 frames are two seconds, longer than the slowest tween leg of 0.9 s, so looping is
        // under way before measurement. The counts prove that no tween or task ended meanwhile,
        // which would make the measured frame too cheap.
        _world.Run(120, 1f / 60f);
        if (_world.GetSystem<TweenManager>().Count != 50 || _world.Tasks.Count != 20)
        {
            throw new InvalidOperationException("warm-up left the scene without its 50 tweens and 20 tasks");
        }
    }

    [Benchmark]
    public void Step() => _world.Step(1f / 60f);
}
