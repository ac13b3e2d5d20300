/*
 * Checks how tweens end: by running out, by Complete or Kill, through the destruction of their
 * target, or through an exception in user code. Most tests count callbacks and compare values
 * after stepping the world past the point where the tween would have finished. Completion and kill
 * are counted separately, since a finished tween reports both while a plain kill reports no
 * completion. The later tests cover delayed calls, frame tasks waiting on a tween, and callbacks
 * that change the set of running tweens.
 */
using System.Collections;
using System.Numerics;
using HexPop.Runtime.Tweening;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Tweening;

public sealed class TweenLifecycleTests : WorldTest
{
    [Theory]
    [InlineData(false, 0, 4f)]
    [InlineData(true, 1, 10f)]
    public void Kill_stops_where_it_stands_and_kill_with_complete_snaps_and_completes_once(bool complete, int completions, float value)
    {
        var x = 0f;
        var completed = 0;
        var killed = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => completed++)
            .OnKill(() => killed++);
        // 24 of 60 frames with a linear ease: 10 * 0.4 = 4, the value a plain kill leaves behind.
        Step(24);

        tween.Kill(complete);
        Step(60);

        Assert.Equal(value, x, 4);
        Assert.Equal(completions, completed);
        // The kill callback runs once in both cases, with or without completion.
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void Completion_runs_once_however_often_it_is_asked_for_and_never_after_a_kill()
    {
        var x = 0f;
        var completed = 0;
        var killed = 0;
        var updates = 0;
        var done = Tween.To(() => x, v => x = v, 3f, 1f).OnComplete(() => completed++).OnKill(() => killed++).OnUpdate(() => updates++);
        // Called before any frame has passed; the snap to the end still goes through the setter
        // and counts as one update.
        done.Complete();
        Assert.Equal(3f, x);
        Assert.Equal(1, updates);
        // The tween is finished, so these three calls must not raise either counter again.
        done.Complete();
        done.Kill(true);
        done.Kill();
        Step(70);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);

        var y = 0f;
        var lateCompletions = 0;
        var killedFirst = Tween.To(() => y, v => y = v, 3f, 1f).OnComplete(() => lateCompletions++);
        Step(6);
        var stoppedAt = y;
        killedFirst.Kill();
        // A kill is final: completing afterwards must neither move y nor call back.
        killedFirst.Complete();
        Step(70);
        Assert.Equal(0, lateCompletions);
        Assert.Equal(stoppedAt, y);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_snaps_it_to_the_end()
    {
        var x = 2f;
        var started = 0;
        var completed = 0;
        var tween = Tween.To(() => x, v => x = v, 5f, 1f).SetDelay(3f).OnStart(() => started++).OnComplete(() => completed++);
        Step(10);

        tween.Complete();

        Assert.Equal(5f, x);
        Assert.Equal(1, completed);
        // The start callback marks the end of the delay, which was skipped here, so it stays
        // silent although the tween completes.
        Assert.Equal(0, started);
        Assert.Equal(1f, tween.ElapsedPercentage());
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens_and_can_complete_them()
    {
        var window = new SceneObject("window");
        var other = new SceneObject("other");
        var fader = window.AddComponent<Fader>();
        var moveCompleted = 0;
        // Five tweens on four targets: two on the window's transform, one on its fader, one on the
        // other transform and one tagged with the window object. Transform, component and scene
        // object count as different targets, even when they belong together.
        window.Transform.DoScale(2f, 1f);
        window.Transform.DoMoveX(4f, 1f).OnComplete(() => moveCompleted++);
        var fade = fader.DoFade(0f, 1f);
        var otherMove = other.Transform.DoMoveX(4f, 1f);
        var tagged = Tween.Delay(1f, () => { }).SetTarget(window);
        var manager = World.GetSystem<TweenManager>();
        Step(6);

        Assert.True(manager.IsTweening(window.Transform));
        // Returns the number of tweens ended: the scale and the move.
        Assert.Equal(2, window.Transform.DoKill(complete: true));

        Assert.Equal(4f, window.Transform.Position.X);
        Assert.Equal(new Vector3(2f), window.Transform.LocalScale);
        Assert.Equal(1, moveCompleted);
        Assert.False(manager.IsTweening(window.Transform));
        Assert.True(fade.IsActive);
        Assert.True(otherMove.IsActive);

        Assert.Equal(1, manager.Kill(window));
        Assert.False(tagged.IsActive);
        Assert.Equal(1, manager.Kill(fader));
        // Of five tweens, 2 + 1 + 1 were killed, which leaves the other object's move.
        Assert.Equal(1, manager.Count);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_without_touching_it_or_completing()
    {
        var obj = new SceneObject("bubble");
        var completed = 0;
        var killed = 0;
        var tween = obj.Transform.DoMoveX(10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        // The child has a tween of its own, to show that destroying the parent ends tweens further
        // down the hierarchy too.
        var child = new SceneObject("num", obj.Transform);
        var childTween = child.Transform.DoScale(3f, 1f);
        Step(10);

        SceneObject.Destroy(obj);
        // Read after the destruction as a reference; 70 more frames, past the tweens' full second,
        // must not change it.
        var frozenAt = obj.Transform.Position;
        var childScale = child.Transform.LocalScale;
        Step(70);

        Assert.Equal(frozenAt, obj.Transform.Position);
        Assert.Equal(childScale, child.Transform.LocalScale);
        Assert.False(tween.IsActive);
        Assert.False(childTween.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        // An empty log shows that ending this way is treated as normal, not as an error.
        Assert.Empty(LogCapture.Lines);

        // Completing it afterwards must not touch it either.
        var late = new SceneObject("late");
        var lateTween = late.Transform.DoMoveX(1f, 1f);
        SceneObject.Destroy(late);
        lateTween.Complete();
        Assert.Equal(0f, late.Transform.Position.X);
        Assert.False(lateTween.IsComplete);
    }

    [Fact]
    public void A_tween_on_a_destroyed_component_of_a_living_object_ends()
    {
        var obj = new SceneObject("panel");
        var fader = obj.AddComponent<Fader>();
        var tween = fader.DoFade(0f, 1f);
        Step(6);
        var alpha = fader.Alpha;

        // Destroys the component alone. The tween must watch its own target, as the owning object
        // lives on.
        SceneObject.Destroy(fader);
        Step(60);

        Assert.False(tween.IsActive);
        Assert.Equal(alpha, fader.Alpha);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void A_throwing_setter_kills_its_own_tween_only_and_a_throwing_callback_does_not_stop_completion()
    {
        var good = 0f;
        // Created first, so its exception would also hold up the tweens after it if it escaped the
        // update.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.5f);
        var goodTween = Tween.To(() => good, v => good = v, 1f, 0.5f);
        var killed = 0;
        var grumpy = Tween.Delay(0.1f, () => throw new InvalidOperationException("grr")).OnKill(() => killed++);

        Step(30);

        Assert.False(bad.IsActive);
        Assert.False(bad.IsComplete);
        Assert.True(goodTween.IsComplete);
        Assert.Equal(1f, good);
        // A throwing callback is handled differently from a throwing setter: the delayed call
        // still counts as complete and its kill callback runs.
        Assert.True(grumpy.IsComplete);
        Assert.Equal(1, killed);
        Assert.True(LogCapture.ContainsPart("boom", LogLevel.Error));
        Assert.True(LogCapture.ContainsPart("grr", LogLevel.Error));
    }

    [Fact]
    public void A_delayed_call_runs_once_on_its_frame_unless_killed_first()
    {
        var calls = new List<int>();
        // Frames are logged as numbers: -1 would betray the cancelled call, and adding 1000 marks
        // the unscaled one.
        Tween.Delay(0.5f, () => calls.Add(World.FrameCount));
        var cancelled = Tween.Delay(0.5f, () => calls.Add(-1));
        Tween.Delay(0.5f, () => calls.Add(1000 + World.FrameCount), unscaled: true);
        Step(10);
        cancelled.Kill();
        World.TimeScale = 0f;
        // Frames 11 to 30 pass at time scale 0, so only the unscaled call gets its 30 frames by
        // frame 30.
        Step(20);
        World.TimeScale = 1f;
        Step(40);

        // The scaled call had 10 frames before the pause and needs 20 more after frame 30, hence
        // frame 50.
        Assert.Equal(new[] { 1030, 50 }, calls);
    }

    [Fact]
    public void A_frame_task_yielding_a_tween_resumes_on_the_frame_after_it_completes_or_is_killed()
    {
        var obj = new SceneObject("runner");
        var host = obj.AddComponent<UpdateHook>();
        var tween = obj.Transform.DoMoveY(2f, 0.5f);
        // -1 stands for "did not happen", as frame numbers here are positive.
        var completedFrame = -1;
        tween.OnComplete(() => completedFrame = World.FrameCount);
        var resumedFrame = -1;
        var killedWaitFrame = -1;
        // Without an end of its own, this tween can release the waiting task only by being killed.
        var endless = obj.Transform.DoScale(2f, 1f).SetLoops(-1);

        IEnumerator Flow()
        {
            yield return tween.WaitForCompletion();
            resumedFrame = World.FrameCount;
            yield return endless.WaitForCompletion();
            killedWaitFrame = World.FrameCount;
        }

        var task = host.StartTask(Flow());
        Step(40);
        Assert.Equal(30, completedFrame);
        Assert.Equal(31, resumedFrame);
        Assert.False(task.IsDone);

        endless.Kill();
        // Killed between frames 40 and 41, so the task resumes on frame 41.
        Step(2);
        Assert.Equal(41, killedWaitFrame);
        Assert.True(task.IsDone);
        Assert.Null(task.Exception);
    }

    [Fact]
    public void Callbacks_may_start_new_tweens_and_kill_others_during_the_frame()
    {
        var a = 0f;
        var b = 0f;
        var c = 0f;
        Tween? second = null;
        var victim = Tween.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear);
        // Completes on frame 15 and from its callback both removes a tween and adds one while the
        // manager is in the middle of its update.
        Tween.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() =>
        {
            victim.Kill();
            second = Tween.To(() => b, v => b = v, 1f, 0.25f).SetEase(Ease.Linear);
        });

        Step(15);
        var cAtKill = c;
        Assert.NotNull(second);
        // The new tween must not advance in the frame that created it; its 15 frames then run from
        // 16 to 30.
        Assert.Equal(0f, b);

        Step(15);
        Assert.Equal(1f, b);
        Assert.Equal(cAtKill, c);
        // Finished and killed tweens alike have left the manager.
        Assert.Equal(0, World.GetSystem<TweenManager>().Count);
    }
}
