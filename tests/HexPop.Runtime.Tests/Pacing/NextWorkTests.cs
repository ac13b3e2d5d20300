/*
 * Checks what World.NextWorkIn tells a host that would like to sleep: real seconds until a step
 * has something to do, 0 for work due now, positive infinity for nothing pending. The tests add a
 * source of work, such as a component, task, tween, posted action, key or sound, usually step once
 * to get its start over, and compare the answer with the time left. That first step already counts
 * against a deadline, hence the many lengths less WorldTest.Frame. Countdown is both a component
 * with a declared deadline and, with Rang set beforehand, a silent owner for tasks.
 */
using System.Collections;
using System.Numerics;
using HexPop.Runtime.Input;
using HexPop.Runtime.Physics;
using HexPop.Runtime.Tweening;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Pacing;

/// <summary>What the world tells a host that wants to sleep: when its next step has anything to do.</summary>
public sealed class NextWorkTests : WorldTest
{
    /// <summary>
    /// Tolerance in seconds for times that pass through float steps. It must stay below the 0.002 s
    /// remainder checked in the catch-up test, or an answer of 0 would pass there too.
    /// </summary>
    private const double Close = 1e-3;

    /// <summary>
    /// Overrides Update but not NextWorkIn, so it gives the world no hint of when it could be left
    /// alone.
    /// </summary>
    private sealed class EveryFrame : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private sealed class Countdown : Component
    {
        public float Left = 2f;
        public bool Rang;

        /// <summary>
        /// Left runs down in scaled time while a host sleeps in real time, hence the conversion: at
        /// scale 0.5, 2 s left are 4 s of sleep. Once it has rung, infinity takes the component out
        /// of the reckoning although it stays enabled.
        /// </summary>
        protected internal override double NextWorkIn => Rang ? double.PositiveInfinity : World.RealSecondsFor(Left);

        protected internal override void Update()
        {
            Left -= World.DeltaTime;
            if (Left <= 0f && !Rang)
            {
                Rang = true;
            }
        }
    }

    /// <summary>
    /// Ends when a test sets Done. As an ISignalledFrameWait it lets the world rest, where a polled
    /// wait such as WaitUntil keeps it stepping.
    /// </summary>
    private sealed class Signalled : ISignalledFrameWait
    {
        public bool Done;

        public bool KeepWaiting => !Done;
    }

    /// <summary>
    /// Yields the same wait again whenever it is resumed, so the task never finishes by itself and
    /// still has a wait pending when a test asks.
    /// </summary>
    private static IEnumerator Yielding(object? wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    [Fact]
    public void A_world_with_nothing_pending_rests_for_ever_and_a_new_component_is_due_at_once_for_its_start()
    {
        Step();
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());
        Assert.Equal("nothing pending", World.DescribeNextWork());

        new SceneObject("Late").AddComponent<Countdown>();

        // No step has run since AddComponent, so the pending start decides the answer and not the
        // two seconds the countdown declares.
        Assert.Equal(0, World.NextWorkIn());
    }

    [Fact]
    public void A_component_that_updates_and_says_nothing_keeps_the_world_busy_until_it_is_disabled()
    {
        var busy = new SceneObject("Busy").AddComponent<EveryFrame>();
        Step();

        Assert.Equal(0, World.NextWorkIn());
        Assert.StartsWith("EveryFrame on Busy", World.DescribeNextWork());

        busy.Enabled = false;
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());
    }

    [Fact]
    public void A_declared_deadline_is_met_by_one_step_after_a_rest_of_that_length_though_a_long_frame_would_miss_it()
    {
        var countdown = new SceneObject("Clock").AddComponent<Countdown>();
        Step();
        var wait = World.NextWorkIn();
        Assert.Equal(2 - WorldTest.Frame, wait, Close);

        // A plain long frame counts a third of a second at most: the countdown would be late.
        World.Step((float)wait);
        Assert.False(countdown.Rang);
        var rest = World.NextWorkIn();
        Assert.Equal(wait - (1.0 / 3.0), rest, Close);

        // StepAfterRest counts its whole length, beyond the third of a second that World.Step
        // allows, so one call covers the remainder. The extra millisecond keeps float rounding
        // from leaving Left just above zero.
        World.StepAfterRest((float)rest + 0.001f);
        Assert.True(countdown.Rang);
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());
    }

    [Fact]
    public void A_catch_up_step_short_of_the_deadline_fires_nothing_and_the_remainder_fires_it()
    {
        // What the host does after a sleep: the time slept up to just before the deadline, then the rest.
        var countdown = new SceneObject("Clock").AddComponent<Countdown>();
        var calls = 0;
        Tween.Delay(1f, () => calls++);
        Step();
        var due = World.NextWorkIn();
        Assert.Equal(1 - WorldTest.Frame, due, Close);

        World.StepAfterRest((float)due - 0.002f);
        Assert.Equal(0, calls);
        Assert.Equal(0.002, World.NextWorkIn(), Close);

        // This passes the 0.002 s left and brings the total to Frame + (1 - Frame - 0.002) + 0.003
        // = 1.001 s. The countdown was charged for the same time, so 0.999 s of its 2 s remain.
        World.Step(0.003f);
        Assert.Equal(1, calls);
        Assert.False(countdown.Rang);
        Assert.Equal(2 - 1.001, World.NextWorkIn(), Close); // the countdown, now the soonest
    }

    [Fact]
    public void Scaled_deadlines_stretch_with_the_time_scale_and_never_come_at_scale_zero()
    {
        new SceneObject("Clock").AddComponent<Countdown>();
        Step();

        // A new scale changes the answer without a step in between. At half speed the remaining
        // time takes twice as long; at zero it is never used up, which has to come out as
        // infinity.
        World.TimeScale = 0.5f;
        Assert.Equal(2 * (2 - WorldTest.Frame), World.NextWorkIn(), Close);
        World.TimeScale = 0f;
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());
    }

    /// <summary>
    /// Full length of each wait in real seconds, before the step already taken is subtracted. 0 and
    /// infinity are compared as they stand.
    /// </summary>
    public static TheoryData<string, double> TaskWaits => new()
    {
        { "seconds", 1.5 },
        { "realtime", 0.75 },
        { "next frame", 0 },
        { "polled", 0 },
        { "signalled", double.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(TaskWaits))]
    public void Frame_tasks_are_due_when_their_wait_ends_and_polled_waits_keep_the_world_busy(string kind, double expected)
    {
        var signal = new Signalled();
        object? wait = kind switch
        {
            "seconds" => new WaitForSeconds(1.5f),
            "realtime" => new WaitForSecondsRealtime(0.75f),
            "polled" => new WaitUntil(() => false),
            "signalled" => signal,
            _ => null,
        };
        Step();
        // At a quarter scale a scaled wait of 0.75 s would last 3 real seconds, so this case tells
        // the two clocks apart.
        World.TimeScale = kind == "realtime" ? 0.25f : 1f;
        var owner = new SceneObject("Owner").AddComponent<Countdown>();
        // Silences the owner, so that the answer comes from the task; its own two-second deadline
        // would otherwise cap the signalled case.
        owner.Rang = true;
        owner.StartTask(Yielding(wait));
        Step();
        var elapsed = kind == "realtime" ? WorldTest.Frame : WorldTest.Frame * World.TimeScale;

        Assert.Equal(expected == 0 || double.IsInfinity(expected) ? expected : expected - elapsed, World.NextWorkIn(), Close);

        // No step follows, so NextWorkIn itself has to notice that the wait has ended.
        signal.Done = true;
        if (kind == "signalled")
        {
            Assert.Equal(0, World.NextWorkIn());
        }
    }

    [Fact]
    public void A_task_that_waits_on_another_rests_while_that_one_does()
    {
        var owner = new SceneObject("Owner").AddComponent<Countdown>();
        owner.Rang = true;
        var inner = owner.StartTask(Yielding(new WaitForSeconds(3f)));
        // The outer task has no deadline of its own. Were its wait treated as a polled one, the
        // answer would be 0 instead of the inner task's time.
        owner.StartTask(Yielding(inner));
        Step();

        Assert.Equal(3 - WorldTest.Frame, World.NextWorkIn(), Close);
        Assert.StartsWith("frame task Yielding", World.DescribeNextWork());
    }

    [Fact]
    public void Tweens_are_due_at_the_end_of_their_delay_delayed_calls_at_their_call_and_animating_ones_now()
    {
        Step();
        var value = 0f;
        var later = Tween.To(() => value, v => value = v, 1f, 0.5f).SetDelay(2f);
        Tween.Delay(1.2f, () => { });
        Step();

        // The animation starts after 2 s and the call comes after 1.2 s; the sooner one decides.
        Assert.Equal(1.2 - WorldTest.Frame, World.NextWorkIn(), Close);

        var looping = Tween.Delay(0.4f, () => { }).SetLoops(-1);
        Step();
        Assert.Equal(0.4 - WorldTest.Frame, World.NextWorkIn(), Close);
        // Pausing counts at once, which leaves the 1.2 s call, by now two frames old, as the
        // soonest.
        looping.Pause();
        Assert.Equal(1.2 - (2 * WorldTest.Frame), World.NextWorkIn(), Close);

        Tween.To(() => value, v => value = v, 1f, 0.5f);
        Assert.Equal(0, World.NextWorkIn());
        World.GetSystem<TweenManager>().KillAll();
        later.Kill();

        // An OnUpdate callback has to run in each step, so the tween is work now even with 5 s of
        // delay ahead.
        Tween.Delay(5f, () => { }).OnUpdate(() => { });
        Assert.Equal(0, World.NextWorkIn());
    }

    [Fact]
    public void Work_posted_from_another_thread_wakes_the_host_and_is_due_at_once()
    {
        var dispatcher = new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        Step();
        var woken = 0;
        // The count is raised with Interlocked because the wake may come on the posting thread.
        // Join below makes sure the post is over before the count is read.
        LoopWake.Install(() => Interlocked.Increment(ref woken));
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        var ran = false;
        var worker = new Thread(() => dispatcher.Enqueue(() => ran = true));
        worker.Start();
        worker.Join();

        Assert.Equal(1, Volatile.Read(ref woken));
        Assert.Equal(0, World.NextWorkIn());
        Step();
        Assert.True(ran);
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());
    }

    [Fact]
    public void Input_keeps_the_world_busy_until_a_press_and_its_release_have_both_read_as_over()
    {
        var input = World.GetSystem<InputState>();
        Step();
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        // Both changes arrive before a step, yet each gets a step of its own, so a quick tap is
        // not lost. A third step is needed for the release to stop reading as new.
        input.SetPointer(new Vector2(10, 10), true);
        input.SetPointer(new Vector2(10, 10), false);
        Assert.Equal(0, World.NextWorkIn());
        Step(); // the press
        Assert.Equal(0, World.NextWorkIn());
        Step(); // the release
        Assert.Equal(0, World.NextWorkIn());
        Step(); // up reads as over
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        input.PressKey(KeyCode.Space);
        Step(3);
        Assert.Equal(0, World.NextWorkIn()); // held
        input.ReleaseKey(KeyCode.Space);
        Step(3);
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        // A focused text input blinks its caret.
        var field = new SceneObject("Field").AddComponent<Runtime.UI.InputField>();
        Step();
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());
        field.ActivateInputField();
        Assert.True(field.IsFocused);
        Assert.Equal(0, World.NextWorkIn());
    }

    [Fact]
    public void A_press_during_a_sleep_waits_out_the_catch_up_step_and_acts_in_the_next_one()
    {
        var input = World.GetSystem<InputState>();
        Step();
        input.SetPointer(new Vector2(10, 10), true);

        // The long step stands for time before the press, so the press stays pending and keeps the
        // answer at 0. Even a step of zero length then delivers it.
        World.StepAfterRest(20f);
        Assert.False(Input.Input.GetMouseButtonDown(0));
        Assert.Equal(0, World.NextWorkIn());

        World.Step(0f);
        Assert.True(Input.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Moving_bodies_particles_and_sounds_that_end_by_themselves_are_work_looping_music_is_not()
    {
        Step();
        var body = new SceneObject("Body").AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = new Vector2(0, 1);
        Step();
        Assert.Equal(0, World.NextWorkIn());
        // The answers below follow the body's properties directly, with no step between a change
        // and the question.
        body.Velocity = Vector2.Zero;
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());
        body.BodyType = RigidbodyType2D.Dynamic;
        Assert.Equal(0, World.NextWorkIn()); // falls
        body.BodyType = RigidbodyType2D.Static;
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        var clip = new AudioClip("beep", new short[22050]); // half a second
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        music.Play();
        Step();
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        var effect = new SceneObject("Effect").AddComponent<AudioSource>();
        effect.Clip = clip;
        effect.Play();
        Step();
        // The effect's end is work to be done, so its remaining length is the deadline; the music
        // still playing adds none.
        Assert.Equal(0.5 - WorldTest.Frame, World.NextWorkIn(), Close);
    }
}
