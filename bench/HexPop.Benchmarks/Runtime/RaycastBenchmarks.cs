/*
 * Setup builds one world of staggered circles and steps it once, then the benchmark repeatedly
 * casts the same ray into its physics system.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Benchmarks.Runtime;

/// <summary>A ray through a full field: 60 circle colliders on one layer, walls on another.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private PhysicsWorld2D _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        for (var i = 0; i < 60; i++)
        {
            var obj = new SceneObject("b" + i) { Layer = 9 };
            // Rows of six, with odd rows shifted half a unit: i = 7 lands at (1.5, 2.866).
            obj.Transform.LocalPosition = new Vector3((i % 6) + ((i / 6) % 2 * 0.5f), 2f + ((i / 6) * 0.866f), 0);
            obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
        }

        _physics = world.GetSystem<PhysicsWorld2D>();
        world.Step(1f / 60f);
    }

    /// <summary>
    /// The mask 1 &lt;&lt; 9 selects layer 9, where Setup put the circles.
    /// </summary>
    [Benchmark]
    public RaycastHit2D RayAgainst60Circles() => _physics.Raycast(new Vector2(2.5f, -1.5f), new Vector2(0.3f, 1f), 100f, 1 << 9);
}
