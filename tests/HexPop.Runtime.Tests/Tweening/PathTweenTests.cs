/*
 * Checks tweens that carry a transform along waypoints, both as straight segments and as a
 * Catmull-Rom spline. Most tests start DoPath on a fresh object, advance the world with Step and
 * read the position back. They cover speed, start point, degenerate input, looping and argument
 * checks. The last test bypasses tweens and compares TweenPath objects directly, one rebuilt in
 * place and one newly made.
 */
using System.Numerics;
using HexPop.Runtime.Tweening;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Tweening;

public sealed class PathTweenTests : WorldTest
{
    /// <summary>
    /// Unevenly spaced on purpose of the speed check: segment lengths range from about 1.6 to 3.4,
    /// so equal time per segment would show up as uneven speed. The array is shared by several
    /// tests and must not be modified.
    /// </summary>
    private static readonly Vector3[] Zigzag =
    {
        new(1f, 2f, 0f),
        new(-1f, 4f, 0f),
        new(0.5f, 7f, 0f),
        new(2f, 7.5f, 0f),
    };

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void A_path_passes_through_every_waypoint_at_steady_speed_and_ends_on_the_last(PathType type)
    {
        var t = new SceneObject("bubble").Transform;
        t.Position = new Vector3(0f, -1.5f, 0f);
        // 2000 frames of 1 ms make a 2 s tween with steps short enough to measure closeness to a
        // waypoint.
        const int frames = 2000;
        const float dt = 1f / 1000f;
        t.DoPath(Zigzag, frames * dt, type).SetEase(Ease.Linear);

        var closest = new float[Zigzag.Length];
        Array.Fill(closest, float.MaxValue);
        var steps = new List<float>();
        var previous = t.Position;
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
            var p = t.Position;
            steps.Add(Vector3.Distance(previous, p));
            previous = p;
            for (var w = 0; w < Zigzag.Length; w++)
            {
                closest[w] = Math.Min(closest[w], Vector3.Distance(p, Zigzag[w]));
            }
        }

        // Exact equality: the final frame must land on the last waypoint itself, not on a nearby
        // sample.
        Assert.Equal(Zigzag[^1], t.Position);
        var mean = steps.Average();
        foreach (var d in closest)
        {
            // Consecutive samples lie about one mean step apart, so a waypoint on the path has a
            // sample closer than that.
            Assert.True(d <= mean, "the path should pass through every waypoint, missed one by " + d);
        }

        // Constant speed: every stretch of 100 frames covers about the same ground, short segments or long.
        for (var start = 0; start < frames; start += 100)
        {
            // Summing 100 steps evens out the small differences between single frames; each
            // stretch may deviate by 5% from the mean.
            var covered = steps.Skip(start).Take(100).Sum();
            Assert.InRange(covered, mean * 100 * 0.95f, mean * 100 * 1.05f);
        }
    }

    [Fact]
    public void A_catmull_rom_path_curves_between_points_where_a_linear_one_goes_straight()
    {
        var points = new[] { new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f) };
        var curved = new SceneObject("curved").Transform;
        var straight = new SceneObject("straight").Transform;
        curved.DoPath(points, 1f, PathType.CatmullRom).SetEase(Ease.Linear);
        straight.DoPath(points, 1f, PathType.Linear).SetEase(Ease.Linear);

        // A quarter of the linear path, 1 of 4 units, is still on the first segment, where Y stays
        // 0.
        Step(15);

        Assert.Equal(0f, straight.Position.Y, 4);
        Assert.True(curved.Position.Y < -0.01f, "a spline through a corner swings outward before it");
    }

    [Fact]
    public void A_path_starts_where_the_object_is_when_the_tween_starts_and_copies_its_points()
    {
        var t = new SceneObject("fly").Transform;
        var points = new[] { new Vector3(4f, 0f, 0f) };
        t.DoPath(points, 1f, PathType.Linear).SetEase(Ease.Linear).SetDelay(0.5f);
        // Changes the caller's array after the call; the end at X = 4 below proves that the tween
        // kept its own points.
        points[0] = new Vector3(100f, 100f, 0f);

        Step(10);
        // Moved during the 30-frame delay. At frame 60 the tween is halfway from this new start,
        // (2 + 4) / 2 = 3; a start captured at creation would give 2.
        t.Position = new Vector3(2f, 0f, 0f);
        Step(50);
        Assert.Equal(3f, t.Position.X, 4);
        Step(30);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.Position);
    }

    [Fact]
    public void A_path_whose_first_point_is_the_start_and_that_repeats_points_stays_finite()
    {
        var t = new SceneObject("shot").Transform;
        var fire = new Vector3(0f, -1.5f, 0f);
        t.Position = fire;
        // The first segment and the one between the repeated points have zero length, where a
        // division by length would yield NaN.
        var points = new[] { fire, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f) };
        t.DoPath(points, 0.5f, PathType.CatmullRom).SetEase(Ease.InSine);

        for (var i = 0; i < 30; i++)
        {
            Step();
            Assert.True(float.IsFinite(t.Position.X) && float.IsFinite(t.Position.Y));
        }

        Assert.Equal(new Vector3(0f, 2f, 0f), t.Position);
    }

    [Fact]
    public void Incremental_path_loops_carry_on_from_the_last_end()
    {
        var t = new SceneObject("walker").Transform;
        t.DoPath(new[] { new Vector3(1f, 1f, 0f) }, 0.5f, PathType.Linear).SetLoops(3, LoopType.Incremental);

        // 90 frames are three loops of 0.5 s, each adding (1, 1) to where the last one ended.
        Step(90);

        Assert.Equal(3f, t.Position.X, 4);
        Assert.Equal(3f, t.Position.Y, 4);
    }

    [Fact]
    public void Path_arguments_are_checked()
    {
        var t = new SceneObject("x").Transform;
        // Assert.Throws wants the exact exception type, so a null array and an empty one must stay
        // distinguishable.
        Assert.Throws<ArgumentNullException>(() => t.DoPath(null!, 1f));
        Assert.Throws<ArgumentException>(() => t.DoPath(Array.Empty<Vector3>(), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DoPath(Zigzag, 1f, PathType.CatmullRom, 0));
    }

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void A_path_rebuilt_shorter_in_the_same_storage_walks_exactly_like_a_new_one(PathType type)
    {
        var start = new Vector3(0f, -1.5f, 0f);
        var reused = new TweenPath(2, 4);
        // Fills the storage with the longer path first, so that leftovers of its four points would
        // show in the length, end or samples after the second Build.
        reused.Build(start, Zigzag, type, 10);
        var shorter = Zigzag.AsSpan(0, 2);
        reused.Build(new Vector3(0.5f, -1f, 0f), shorter, type, 10);
        var fresh = new TweenPath(new Vector3(0.5f, -1f, 0f), shorter, type, 10);

        // No tolerance, since the same input must go through the same arithmetic whether or not
        // storage is reused.
        Assert.Equal(fresh.Length, reused.Length);
        Assert.Equal(Zigzag[1], reused.End);
        for (var f = 0f; f <= 1f; f += 0.05f)
        {
            Assert.Equal(fresh.Evaluate(f), reused.Evaluate(f));
        }
    }
}
