/*
 * Checks sequences, which place tweens, pauses, callbacks and other sequences on one timeline and
 * play them as a unit. A typical test builds the timeline, advances the world by whole ticks, and
 * compares values together with a log of which callback ran on which frame. The tests also fix
 * what happens on looping, completing, killing and destroying targets. Building must be finished
 * before the first step, because a started sequence refuses additions.
 */
using HexPop.Runtime.Tweening;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Tweening;

public sealed class SequenceTests : WorldTest
{
    /// <summary>
    /// Seconds per frame in most tests here, so 0.5 s is 10 frames. Tests that call Step without it
    /// use 1/60 s.
    /// </summary>
    private const float Tick = 0.05f;

    /// <summary>
    /// Starts empty in every test, since xUnit creates a new instance of the class for each test
    /// case.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Adds the frame number to the name, as in "mid@17", so one comparison checks order and timing
    /// together.
    /// </summary>
    private void Note(string what) => _events.Add(what + "@" + World.FrameCount);

    [Fact]
    public void Tweens_intervals_and_callbacks_play_in_timeline_order_on_their_frames()
    {
        float x = 0f, y = 0f, z = 0f;
        float xAtMid = -1f, yAtMid = -1f;
        // Before the prepend, x plays from 0 to 0.5 s, "early" sits at 0.1, "mid" at 0.75, y runs
        // from 0.75 to 1.25 and z joins it at 0.75. PrependInterval moves everything by 0.1 s,
        // callbacks included: "early" to 0.2 s (frame 4), "mid" to 0.85 s (frame 17) and the end
        // to 1.35 s (frame 27).
        var seq = Sequence.Create()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => Note("early"))
            .AppendInterval(0.25f)
            .AppendCallback(() =>
            {
                Note("mid");
                xAtMid = x;
                yAtMid = y;
            })
            .Append(Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.To(() => z, v => z = v, 2f, 0.25f).SetEase(Ease.Linear))
            .PrependInterval(0.1f)
            .OnComplete(() => Note("done"));
        Assert.Equal(1.35f, seq.Duration, 5);

        Step(2, Tick);
        Assert.Equal(0f, x);
        // Frame 10 is 0.5 s, 0.4 s into the shifted x tween: 0.4 / 0.5 = 0.8.
        Step(8, Tick);
        Assert.Equal(0.8f, x, 4);

        // Frame 22 is 1.1 s: y is 0.25 s into its 0.5 s, while z, half as long, has already ended.
        Step(12, Tick);
        Assert.Equal(1f, xAtMid);
        Assert.Equal(0f, yAtMid, 4);
        Assert.Equal(0.5f, y, 4);
        Assert.Equal(2f, z);

        Step(10, Tick);
        Assert.Equal(new[] { "early@4", "mid@17", "done@27" }, _events);
        Assert.Equal(1f, y);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_after_another_on_the_same_value_starts_from_where_the_first_left_it()
    {
        // Fade the music out, swap the clip, fade it in again.
        var volume = 1f;
        var clip = "a";
        var volumeAtSwap = -1f;
        // The second tween has to read its start value when its turn comes. Read at build time, it
        // would be 1 and the fade-in would not move.
        Sequence.Create()
            .Append(Tween.To(() => volume, v => volume = v, 0f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                clip = "b";
                volumeAtSwap = volume;
            })
            .Append(Tween.To(() => volume, v => volume = v, 1f, 2f).SetEase(Ease.Linear));

        Step(20, Tick);
        Assert.Equal(0f, volumeAtSwap);
        Assert.Equal("b", clip);

        // Frame 40 is 1 s into the 2 s fade-in, hence 0.5.
        Step(20, Tick);
        Assert.Equal(0.5f, volume, 4);
        Step(20, Tick);
        Assert.Equal(1f, volume);
    }

    [Fact]
    public void Restart_loops_run_every_callback_once_per_pass_including_both_ends()
    {
        var x = 0f;
        var seq = Sequence.Create()
            .InsertCallback(0f, () => Note("start"))
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Note("x")))
            .AppendCallback(() => Note("end"))
            .SetLoops(2);

        // Frame 12 is 0.1 s into the second pass, so x is 0.1 / 0.5 = 0.2.
        Step(12, Tick);
        Assert.Equal(0.2f, x, 4);
        Step(8, Tick);

        // On frame 10 the first pass ends and the second begins, so the tween's completion, the
        // end callback and the next start callback share that frame in this order.
        Assert.Equal(new[] { "start@1", "x@10", "end@10", "start@10", "x@20", "end@20" }, _events);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void A_restarted_loop_shows_the_state_at_the_sequence_start_during_a_leading_pause()
    {
        var x = 0f;
        Sequence.Create()
            .AppendInterval(0.2f)
            .Append(Tween.To(() => x, v => x = v, 1f, 0.2f))
            .Append(Tween.To(() => x, v => x = v, 2f, 0.2f))
            .SetLoops(2);

        // Frame 11 is 0.55 s, three quarters through the second tween; the range leaves room for
        // the default ease.
        Step(11, Tick);
        Assert.InRange(x, 1.5f, 2f);

        // The second pass begins with its pause: the value is back where the first tween starts.
        Step(2, Tick);
        Assert.Equal(0f, x);
        Step(11, Tick);
        Assert.Equal(2f, x);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_and_runs_a_turning_point_callback_once()
    {
        var x = 0f;
        Sequence.Create()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => Note("quarter"))
            .AppendCallback(() => Note("turn"))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => Note("done"));

        // Frame 12 is 0.1 s into the way back: 1 - 0.1 / 0.5 = 0.8.
        Step(12, Tick);
        Assert.Equal(0.8f, x, 4);
        Step(8, Tick);

        // "quarter" is crossed once in each direction, at 0.25 s and 0.75 s. "turn" lies on the
        // reversal itself, which belongs to both passes but must fire it once.
        Assert.Equal(new[] { "quarter@5", "turn@10", "quarter@15", "done@20" }, _events);
        Assert.Equal(0f, x);
    }

    [Fact]
    public void A_looped_colour_flash_ends_on_the_original_colour_after_all_loops()
    {
        var text = new SceneObject("label").AddComponent<Tint>();
        var origin = new Color(0.1f, 0.2f, 0.3f);
        var flash = Color.Red;
        text.Color = origin;
        var seq = Sequence.Create()
            .Append(text.DoColor(flash, 0.15f))
            .Append(text.DoColor(origin, 0.15f))
            .SetLoops(5);

        // Each 0.15 s tween takes 9 frames at 1/60 s, so five passes of 18 frames end on frame 90;
        // frame 89 is still playing.
        Step(9);
        Assert.Equal(flash, text.Color);
        Step(80);
        Assert.True(seq.IsPlaying);
        Step();
        Assert.Equal(origin, text.Color);
        Assert.True(seq.IsComplete);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 1f, 1)]
    [InlineData(3, LoopType.Restart, 1f, 1)]
    [InlineData(2, LoopType.Yoyo, 0f, 0)]
    public void Complete_snaps_children_to_the_final_state_skips_pending_callbacks_and_completes_once(
        int loops, LoopType type, float final, int childCompletions)
    {
        float x = 0f, y = 0f;
        int xDone = 0, yDone = 0, seqDone = 0, callbacks = 0;
        var seq = Sequence.Create()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => xDone++))
            .AppendInterval(0.25f)
            .AppendCallback(() => callbacks++)
            .Append(Tween.To(() => y, v => y = v, 1f, 0.5f).OnComplete(() => yDone++))
            .SetLoops(loops, type)
            .OnComplete(() => seqDone++);
        // Stops at 0.2 s, inside the x tween, so the callback at 0.75 s is still pending when
        // Complete is called.
        Step(4, Tick);

        seq.Complete();
        // The second call and the 40 further frames must change nothing, or the counters below
        // would exceed their expected values.
        seq.Complete();
        Step(40, Tick);

        Assert.Equal(final, x);
        Assert.Equal(final, y);
        Assert.Equal(0, callbacks);
        Assert.Equal(1, seqDone);
        // Children complete as they are carried to their end; a yoyo's final state is their start.
        Assert.Equal(childCompletions, xDone);
        Assert.Equal(childCompletions, yDone);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_without_completing_anything()
    {
        var x = 0f;
        int completions = 0, kills = 0, callbacks = 0;
        var child = Tween.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => completions++).OnKill(() => kills++);
        var seq = Sequence.Create().Append(child).AppendCallback(() => callbacks++).OnComplete(() => completions++).OnKill(() => kills++);
        Step(3, Tick);
        var stoppedAt = x;

        seq.Kill();
        Step(20, Tick);

        Assert.Equal(stoppedAt, x);
        Assert.Equal(0, completions);
        Assert.Equal(0, callbacks);
        // One kill callback from the child and one from the sequence itself.
        Assert.Equal(2, kills);
        Assert.False(child.IsActive);
        Assert.Equal(0, World.GetSystem<TweenManager>().Count);
    }

    [Fact]
    public void A_nested_sequence_and_an_unscaled_parent_play_on_real_time()
    {
        float x = 0f, y = 0f;
        var inner = Sequence.Create()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.25f))
            .AppendCallback(() => Note("inner"));
        // SetUpdate(true) is set on the outer sequence alone; the nested sequence and the tweens
        // have to follow its clock, since nothing would advance at time scale 0 otherwise.
        var outer = Sequence.Create()
            .Append(inner)
            .Append(Tween.To(() => y, v => y = v, 1f, 0.25f))
            .SetUpdate(true)
            .OnComplete(() => Note("outer"));
        World.TimeScale = 0f;

        Step(10, Tick);

        Assert.Equal(new[] { "inner@5", "outer@10" }, _events);
        Assert.Equal(1f, x);
        Assert.Equal(1f, y);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void A_child_whose_object_was_destroyed_is_skipped_while_the_sequence_goes_on()
    {
        var coin = new SceneObject("coin");
        var other = new SceneObject("other");
        var seq = Sequence.Create()
            .Append(coin.Transform.DoMoveX(5f, 0.5f))
            .Join(other.Transform.DoMoveX(5f, 0.5f))
            .AppendCallback(() => Note("collected"));
        // Two frames in, both moves are under way when the coin is destroyed.
        Step(2, Tick);

        SceneObject.Destroy(coin);
        var coinX = coin.Transform.Position.X;
        Step(10, Tick);

        Assert.Equal(coinX, coin.Transform.Position.X);
        Assert.Equal(5f, other.Transform.Position.X);
        // The dead child keeps its place on the timeline, so the callback still comes at 0.5 s, on
        // frame 10.
        Assert.Equal(new[] { "collected@10" }, _events);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_all_on_its_first_frame()
    {
        // With a total length of zero, the first frame already reaches the end, and callbacks at
        // the same time run in the order they were added.
        var seq = Sequence.Create().AppendCallback(() => Note("a")).AppendCallback(() => Note("b"));

        Step(3, Tick);

        Assert.Equal(new[] { "a@1", "b@1" }, _events);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        var v = 0f;
        Tween Fresh() => Tween.To(() => v, x => v = x, 1f, 1f);

        var running = Fresh();
        // One frame is enough to start the tween, after which it can no longer be placed in a
        // sequence.
        Step();
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(running));
        // An endless child has no end after which the next item could be placed.
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(Fresh().SetLoops(-1)));
        Assert.Throws<NotSupportedException>(() => Sequence.Create().SetLoops(2, LoopType.Incremental));

        var started = Sequence.Create().Append(Fresh());
        Step();
        Assert.Throws<InvalidOperationException>(() => started.Append(Fresh()));
        Assert.Throws<InvalidOperationException>(() => started.AppendInterval(1f));

        var outer = Sequence.Create();
        var inner = Sequence.Create();
        outer.Append(inner);
        // Accepting this would make the two sequences contain each other.
        Assert.Throws<InvalidOperationException>(() => inner.Append(outer));
        // inner already belongs to outer, and a tween can have one parent only.
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(inner));

        // A nested tween is steered by its sequence only.
        var child = Fresh();
        var parent = Sequence.Create().Append(child);
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(3));
        // Unlike SetLoops, Kill on a nested tween does not throw: it logs a warning and leaves the
        // child active.
        child.Kill();
        Assert.True(child.IsActive);
        Assert.True(LogCapture.ContainsPart("control the sequence", LogLevel.Warning));
        // The child lasts 60 frames, so the parent finishes despite the refused calls.
        Step(61);
        Assert.True(parent.IsComplete);
    }
}
