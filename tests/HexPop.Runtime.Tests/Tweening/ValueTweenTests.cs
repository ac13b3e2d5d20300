/*
 * Runs tweens frame by frame in a test world and checks the values they write, when they start,
 * freeze and finish, and which arguments they refuse. Each test creates a tween through an
 * extension method on a transform or component, or through Tween.To, moves the world on with Step,
 * then reads the animated value and the tween's state. The step counts rest on 60 frames making
 * one second, so a 0.5 second tween needs Step(30). A tween created between frames already moves
 * in the next one, while one created inside an update waits a frame.
 */
using System.Numerics;
using HexPop.Runtime.Tweening;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Tweening;

public sealed class ValueTweenTests : WorldTest
{
    /// <summary>
    /// These names select the cases of the switch in the test below, and a name without a case
    /// there throws ArgumentOutOfRangeException. DoScaleUniform is the DoScale overload that takes
    /// a single float.
    /// </summary>
    public static TheoryData<string> TransformTweens() => new()
    {
        "DoMove", "DoMoveX", "DoMoveY", "DoLocalMove", "DoLocalMoveX", "DoLocalMoveY", "DoScale", "DoScaleUniform", "DoRotateZ",
    };

    /// <summary>
    /// A one second tween is stepped 59 frames and then one more. After 59 the value must have left
    /// its start but not reached its end, so the exact end can only come from the 60th frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransformTweens))]
    public void Transform_tweens_land_exactly_on_their_end_on_the_last_frame(string kind)
    {
        var obj = new SceneObject("mover");
        var t = obj.Transform;
        // The object has no parent, so its local and world values agree. The single-axis cases
        // expect the untouched components to keep these numbers, for example (0.7, 0.2, 0.3) after
        // DoMoveX.
        t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        t.LocalScale = new Vector3(0.7f);
        t.LocalEulerZ = 10f;

        // Start values chosen so that start + (end - start) is not exact in floating point.
        (Func<Tween> Start, Func<object> Read, object Expected) Case(Func<Tween> s, Func<object> r, object e) => (s, r, e);
        // Start is a delegate so that the tween is not created until the value before it has been
        // read. Read returns an object, so the comparison is by plain equality with no tolerance.
        // DoRotateZ expects 370.3 and not 10.3, because the angle must not be wrapped to one turn.
        var (start, read, expected) = kind switch
        {
            "DoMove" => Case(() => t.DoMove(new Vector3(0.7f, -3.3f, 0.9f), 1f), () => t.Position, new Vector3(0.7f, -3.3f, 0.9f)),
            "DoMoveX" => Case(() => t.DoMoveX(0.7f, 1f), () => t.Position, new Vector3(0.7f, 0.2f, 0.3f)),
            "DoMoveY" => Case(() => t.DoMoveY(-3.3f, 1f), () => t.Position, new Vector3(0.1f, -3.3f, 0.3f)),
            "DoLocalMove" => Case(() => t.DoLocalMove(new Vector3(0.7f, -3.3f, 0.9f), 1f), () => t.LocalPosition, new Vector3(0.7f, -3.3f, 0.9f)),
            "DoLocalMoveX" => Case(() => t.DoLocalMoveX(0.7f, 1f), () => t.LocalPosition, new Vector3(0.7f, 0.2f, 0.3f)),
            "DoLocalMoveY" => Case(() => t.DoLocalMoveY(-3.3f, 1f), () => t.LocalPosition, new Vector3(0.1f, -3.3f, 0.3f)),
            "DoScale" => Case(() => t.DoScale(new Vector3(1.3f, 0.1f, 1f), 1f), () => t.LocalScale, new Vector3(1.3f, 0.1f, 1f)),
            "DoScaleUniform" => Case(() => t.DoScale(1.3f, 1f), () => t.LocalScale, new Vector3(1.3f)),
            "DoRotateZ" => Case(() => t.DoRotateZ(370.3f, 1f), () => t.EulerZ, 370.3f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        var before = read();
        var tween = start().SetEase(Ease.InOutCubic);
        Assert.Same(t, tween.Target);
        Step(59);
        Assert.NotEqual(expected, read());
        Assert.NotEqual(before, read());
        Assert.False(tween.IsComplete);

        Step();
        Assert.Equal(expected, read());
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The parent moves, doubles and turns its child, so the child's local position has to differ
    /// from the world point asked for. Going through that rotation and scale rounds, so the result
    /// is compared to four decimals and not exactly.
    /// </summary>
    [Fact]
    public void World_move_under_a_transformed_parent_ends_at_the_world_point()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Transform.LocalEulerZ = 30f;
        var child = new SceneObject("child", parent.Transform);

        child.Transform.DoMove(new Vector3(-2f, 4f, 0f), 0.5f);
        Step(30);

        var p = child.Transform.Position;
        Assert.Equal(-2f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
    }

    [Fact]
    public void A_linear_tween_advances_by_frame_time_from_the_frame_after_it_was_created()
    {
        var obj = new SceneObject("mover");
        // The hook drops its action before running it, so just one tween is created however many
        // frames follow.
        var hook = obj.AddComponent<UpdateHook>();
        Tween? tween = null;
        hook.OnUpdate = () => tween = obj.Transform.DoMoveX(10f, 1f).SetEase(Ease.Linear);

        // Created inside this frame's update: it has not moved when the frame ends.
        Step();
        Assert.NotNull(tween);
        Assert.Equal(0f, obj.Transform.Position.X);

        // 15 frames are 0.25 of the second, and 10 * 0.25 = 2.5. Had the creating frame counted as
        // well, the value would be 10 * 16 / 60, about 2.67.
        Step(15);
        Assert.Equal(2.5f, obj.Transform.Position.X, 4);
        Assert.Equal(0.25f, tween!.ElapsedPercentage(), 4);

        Step(45);
        Assert.Equal(10f, obj.Transform.Position.X);
    }

    [Fact]
    public void A_delay_holds_the_start_and_reads_the_start_value_when_it_ends()
    {
        var value = 0f;
        var started = 0;
        // The getter must not be read for the start value until the delay is over. The test proves
        // this by changing the variable during the delay.
        var tween = Tween.To(() => value, v => value = v, 10f, 0.5f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .OnStart(() => started++);

        Step(20);
        Assert.Equal(0, started);
        Assert.Equal(0f, value);

        // Whatever the value is when the delay ends is where the tween starts from.
        value = 6f;
        // 20 + 9 = 29 frames, one short of the 30 that make up the 0.5 second delay.
        Step(9);
        Assert.Equal(0, started);
        // The 30th frame ends the delay. OnStart runs and the start value is read, but no time is
        // left over to move, so the value is still 6.
        Step();
        Assert.Equal(1, started);
        Assert.Equal(6f, value, 4);
        // Half of the 0.5 second run from the new start: 6 + (10 - 6) * 0.5 = 8.
        Step(15);
        Assert.Equal(8f, value, 3);
        Assert.False(tween.IsComplete);

        Step(15);
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, started);
    }

    [Fact]
    public void An_unscaled_tween_runs_at_time_scale_0_while_a_scaled_one_is_frozen()
    {
        var window = new SceneObject("window");
        var bubble = new SceneObject("bubble");
        // SetUpdate(true) puts this tween on unscaled time, while the one below stays on the
        // world's scaled time.
        var open = window.Transform.DoScale(Vector3.One * 2f, 0.3f).SetUpdate(true);
        var fly = bubble.Transform.DoMoveX(5f, 0.3f);
        var flyStarted = false;
        fly.OnStart(() => flyStarted = true);

        World.TimeScale = 0f;
        Step(18);

        Assert.True(open.IsComplete);
        Assert.Equal(Vector3.One * 2f, window.Transform.LocalScale);
        Assert.False(flyStarted);
        Assert.Equal(0f, bubble.Transform.Position.X);
        // Being frozen by the time scale is not the same as being paused: the tween still reports
        // that it is playing.
        Assert.True(fly.IsPlaying);

        World.TimeScale = 1f;
        // 18 frames are the whole 0.3 seconds, since none of it ran while the time scale was 0.
        Step(18);
        Assert.Equal(5f, bubble.Transform.Position.X);
    }

    [Fact]
    public void Unscaled_tweens_ignore_a_slowed_time_scale_and_scaled_ones_follow_it()
    {
        var a = 0f;
        var b = 0f;
        Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);

        // 30 frames are 0.5 seconds of real time but only 0.25 of scaled time, which gives the two
        // values below.
        World.TimeScale = 0.5f;
        Step(30);

        Assert.Equal(0.5f, a, 4);
        Assert.Equal(0.25f, b, 4);
    }

    [Fact]
    public void Paused_tweens_hold_their_value_and_resume_without_a_jump()
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        Step(30);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        // Were these 30 paused frames counted, the tween would be at its end on resuming. Instead
        // it goes on from 0.5 and is at 0.75 after 15 more.
        Step(30);
        Assert.Equal(0.5f, value, 4);

        tween.Play();
        Step(15);
        Assert.Equal(0.75f, value, 4);
        Step(15);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Whole_number_tweens_count_up_one_way_and_finish_on_the_exact_end()
    {
        // Near this size neighbouring float values lie 65,536 apart, far more than the 997 to be
        // counted, so the tween cannot work out its values in float.
        var gold = 1_000_000_000_000L;
        var shown = new List<long>();
        Tween.To(() => gold, v => gold = v, 1_000_000_000_997L, 0.5f).SetEase(Ease.OutCubic).OnUpdate(() => shown.Add(gold));
        var count = 3;
        Tween.To(() => count, v => count = v, -4, 0.5f);

        Step(30);

        Assert.Equal(1_000_000_000_997L, gold);
        Assert.Equal(-4, count);
        // OnUpdate runs once a frame, the finishing frame included, so 0.5 seconds give 30
        // entries.
        Assert.Equal(30, shown.Count);
        for (var i = 1; i < shown.Count; i++)
        {
            // Equal neighbours are allowed because OutCubic slows down: in the last frames the
            // value moves by less than one whole unit.
            Assert.True(shown[i] >= shown[i - 1]);
        }
    }

    [Fact]
    public void Vector_colour_and_double_tweens_reach_their_ends()
    {
        var v2 = new Vector2(1f, 1f);
        var v3 = Vector3.Zero;
        var color = Color.Black;
        var d = 0.1;
        Tween.To(() => v2, v => v2 = v, new Vector2(-0.3f, 0.7f), 0.2f);
        Tween.To(() => v3, v => v3 = v, new Vector3(0.3f, 0.6f, 0.9f), 0.2f);
        Tween.To(() => color, v => color = v, new Color(0.2f, 0.4f, 0.6f, 0.5f), 0.2f);
        Tween.To(() => d, v => d = v, 0.7, 0.2f);

        // 12 frames are the full 0.2 seconds. The ends are compared without tolerance, and the
        // colour's alpha is animated along with its other channels.
        Step(12);

        Assert.Equal(new Vector2(-0.3f, 0.7f), v2);
        Assert.Equal(new Vector3(0.3f, 0.6f, 0.9f), v3);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), color);
        Assert.Equal(0.7, d);
    }

    [Fact]
    public void Interface_tweens_animate_colour_alpha_fill_and_anchored_position()
    {
        var obj = new SceneObject("ui");
        var tint = obj.AddComponent<Tint>();
        tint.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        var fader = obj.AddComponent<Fader>();
        var filler = obj.AddComponent<Filler>();
        var box = obj.AddComponent<Box>();
        box.AnchoredPosition = new Vector2(10f, 20f);
        var text = new SceneObject("text").AddComponent<Tint>();

        tint.DoFade(0f, 0.2f);
        text.DoColor(new Color(1f, 0f, 0.5f, 0.25f), 0.2f);
        fader.DoFade(0.1f, 0.2f);
        filler.DoFillAmount(0.9f, 0.2f);
        // Both tweens write the same property in the same frames. Each must replace only its own
        // axis, or the one that runs later would undo the other.
        box.DoAnchorPosX(-5f, 0.2f);
        box.DoAnchorPosY(7f, 0.2f);

        // Halfway through, the fader must lie strictly between its start of 1 and its end of 0.1,
        // and fading the tint must leave its green channel alone.
        Step(6);
        Assert.InRange(fader.Alpha, 0.11f, 0.99f);
        Assert.Equal(0.3f, tint.Color.G);

        Step(6);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0f), tint.Color);
        Assert.Equal(new Color(1f, 0f, 0.5f, 0.25f), text.Color);
        Assert.Equal(0.1f, fader.Alpha);
        Assert.Equal(0.9f, filler.FillAmount);
        Assert.Equal(new Vector2(-5f, 7f), box.AnchoredPosition);

        box.DoAnchorPos(new Vector2(3f, 4f), 0.1f);
        Step(6);
        Assert.Equal(new Vector2(3f, 4f), box.AnchoredPosition);
    }

    [Fact]
    public void Punch_scale_swings_out_and_settles_exactly_on_the_original_scale()
    {
        var t = new SceneObject("combo").Transform;
        t.LocalScale = new Vector3(0.8f);
        var tween = t.DoPunchScale(new Vector3(0.5f), 0.5f, vibrato: 6, elasticity: 0.5f).SetEase(Ease.Linear);

        // These seeds lie outside any scale expected here, so the first OnUpdate replaces both.
        var max = 0f;
        var min = float.MaxValue;
        tween.OnUpdate(() =>
        {
            max = Math.Max(max, t.LocalScale.X);
            min = Math.Min(min, t.LocalScale.X);
        });
        Step(30);

        // A punch has no end value of its own: it must return to the starting scale exactly, or
        // repeated punches would drift.
        Assert.Equal(new Vector3(0.8f), t.LocalScale);
        // The start plus the whole punch is 0.8 + 0.5 = 1.3, and the highest swing must come
        // within 0.15 of that.
        Assert.InRange(max, 1.15f, 1.3f);

        // Elasticity 0.5 swings back past the start, by less than the punch.
        Assert.InRange(min, 0.6f, 0.79f);
    }

    [Fact]
    public void Tween_arguments_are_checked()
    {
        var t = new SceneObject("x").Transform;
        var v = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DoMoveX(1f, -1f));
        // NaN needs its own check, as it compares false with every number and would slip past a
        // test for below zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DoMoveX(1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, x => v = x, 1f, 1f));
        // The delay and loop count are refused at the call itself, with no frame stepped.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => v, x => v = x, 1f, 1f).SetDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => v, x => v = x, 1f, 1f).SetLoops(-2));
    }
}
