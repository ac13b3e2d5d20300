using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Benchmarks.Runtime;

/// <summary>One frame of a busy scene: 500 objects, 20 frame tasks (tweens are added by their own suite).</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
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
        }

        _world.Run(120, 1f / 60f);
    }

    [Benchmark]
    public void Step() => _world.Step(1f / 60f);
}
