/*
 * Pins down the frame on which each timer callback fires, and how the list in TimerUpdate behaves
 * when it changes. Watch hooks a timer so that its callbacks add entries such as t.end@5 to _log;
 * Frames steps the world and numbers the frames; Of picks out the recorded entries and At builds
 * the expected ones. A timer has to be registered through AddTimer to be stepped, and TimerUpdate
 * then steps its list as the world steps. The last test also checks World.NextWorkIn, the time the
 * loop may rest.
 */
using HexPop.Framework.Timers;
using HexPop.Runtime;
using HexPop.TestSupport;
using Timer = HexPop.Framework.Timers.Timer;

namespace HexPop.Tests.Framework;

public sealed class TimerTests : WorldTest
{
    /// <summary>
    /// A quarter is exact in binary floating point, so sums of frames hit a timer's end exactly and
    /// the frame numbers below carry no rounding.
    /// </summary>
    private const float Quarter = 0.25f;
    private readonly List<string> _log = new();
    private int _frame;

    public TimerTests()
    {
        // The driver is in the scene and started before any timer is added, as in the game.
        _ = TimerUpdate.Instance;
        Step(Quarter);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Raised before the step, so callbacks in the first step carry 1, and 0 marks what
            // happens before it, such as the start fired by AddTimer.
            _frame++;
            Step(Quarter);
        }
    }

    /// <summary>
    /// Hooks OnUpdate too, which makes a timer due on every frame; the test of resting therefore
    /// builds its timers without this.
    /// </summary>
    private Timer Watch(string name, Timer timer)
    {
        timer.OnStart += () => _log.Add(name + ".start@" + _frame);
        timer.OnUpdate += () => _log.Add(name + ".update@" + _frame);
        timer.OnEnd += () => _log.Add(name + ".end@" + _frame);
        timer.OnCancel += () => _log.Add(name + ".cancel@" + _frame);
        return timer;
    }

    /// <summary>
    /// The dot and the @ bound the match, so one timer's name cannot match a longer one that begins
    /// with it.
    /// </summary>
    private List<string> Of(string name, string kind) =>
        _log.FindAll(l => l.StartsWith(name + "." + kind + "@", StringComparison.Ordinal));

    private static string[] At(string name, string kind, params int[] frames) =>
        Array.ConvertAll(frames, f => name + "." + kind + "@" + f);

    [Fact]
    public void A_one_shot_run_updates_while_time_is_not_past_its_end_and_then_leaves()
    {
        Step(7, Quarter);
        // Eight quarter steps, one of them from the constructor, put the time at 2.
        Assert.Equal(2f, Time.TimeSinceStart);
        var t = Watch("t", new Timer(1f, null));
        TimerUpdate.Instance.AddTimer(t);
        Assert.Equal(2f, t.StartTime);
        Assert.Equal(3f, t.EndTime);
        Assert.Equal(1f, t.Ratio);

        Frames(6);

        // Frames 1 to 4 reach 2.25 to 3. At exactly 3 the timer still updates, as it is not past
        // its end; frame 5, at 3.25, ends it with no update.
        Assert.Equal(At("t", "update", 1, 2, 3, 4), Of("t", "update"));
        Assert.Equal(At("t", "end", 5), Of("t", "end"));
        Assert.Equal(At("t", "start", 0), Of("t", "start"));
        Assert.DoesNotContain(t, TimerUpdate.Registered);
    }

    [Fact]
    public void The_start_delay_is_spent_in_whole_frames_before_the_run()
    {
        var t = Watch("t", new Timer(1f, false, 0.5f, null));
        TimerUpdate.Instance.AddTimer(t);

        Frames(8);

        // Frames 1 and 2 use up the half second of delay without an update; the one-second run
        // then takes its usual four updates and ends on its fifth frame, 7.
        Assert.Equal(At("t", "update", 3, 4, 5, 6), Of("t", "update"));
        Assert.Equal(At("t", "end", 7), Of("t", "end"));
    }

    [Fact]
    public void A_repeating_timer_ends_once_per_run_starts_once_and_stays()
    {
        var completions = 0;
        var t = Watch("t", new Timer(1f, true, 0.5f, () => completions++));
        TimerUpdate.Instance.AddTimer(t);

        Frames(22);

        // The delay applies to the first run only: ends on frames 7, 12, 17, 22.
        Assert.Equal(At("t", "end", 7, 12, 17, 22), Of("t", "end"));
        Assert.Equal(4, completions);
        Assert.Single(Of("t", "start"));
        Assert.Contains(t, TimerUpdate.Registered);
    }

    [Fact]
    public void A_pause_moves_the_end_by_the_paused_time_without_updates()
    {
        var paused = 0;
        var continued = 0;
        var t = Watch("t", new Timer(1f, null));
        t.OnPause += () => paused++;
        t.OnContinue += () => continued++;
        TimerUpdate.Instance.AddTimer(t);

        Frames(2);
        t.Pause();
        Frames(4);
        t.Continue();
        Frames(4);

        // Frames 3 to 6 pass in the pause, so everything after moves by four: the end comes on 9
        // instead of 5.
        Assert.Equal(At("t", "update", 1, 2, 7, 8), Of("t", "update"));
        Assert.Equal(At("t", "end", 9), Of("t", "end"));
        Assert.Equal(1, paused);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void With_time_stopped_no_timer_advances()
    {
        var t = Watch("t", new Timer(1f, false, 0.5f, null));
        TimerUpdate.Instance.AddTimer(t);
        World.TimeScale = 0f;

        Frames(50);

        Assert.Empty(Of("t", "end"));
        Assert.Equal(0.5f, t.DelayTime);
        Assert.Equal(t.StartTime, t.CurTime);
        Assert.Contains(t, TimerUpdate.Registered);
    }

    [Fact]
    public void Timers_ending_on_one_frame_all_end_and_the_ones_after_still_get_their_step()
    {
        var a = Watch("a", new Timer(1f, null));
        var b = Watch("b", new Timer(1f, null));
        var c = Watch("c", new Timer(2f, null));
        TimerUpdate.Instance.AddTimer(a);
        TimerUpdate.Instance.AddTimer(b);
        TimerUpdate.Instance.AddTimer(c);

        Frames(5);

        Assert.Equal(At("a", "end", 5), Of("a", "end"));
        Assert.Equal(At("b", "end", 5), Of("b", "end"));
        // c updates on frame 5 too, although a and b leave the list ahead of it in that pass.
        Assert.Equal(At("c", "update", 1, 2, 3, 4, 5), Of("c", "update"));
        Assert.Equal(new[] { c }, TimerUpdate.Registered);
    }

    [Fact]
    public void Callbacks_may_change_the_list_during_the_pass()
    {
        var first = Watch("first", new Timer(5f, null));
        var later = Watch("later", new Timer(5f, null));
        var added = Watch("added", new Timer(5f, null));
        var again = Watch("again", new Timer(5f, null));
        var done = false;
        first.OnUpdate += () =>
        {
            if (done)
            {
                return;
            }

            done = true;
            later.Cancel();                        // a later one: no step after it left
            TimerUpdate.Instance.AddTimer(added);  // a new one: stepped in this same pass
            again.Reset();                         // left and came back: still only one step
            TimerUpdate.Instance.AddTimer(again);
        };
        // The order matters: again stands before first and has had its step when first's callback
        // runs, while later stands behind it and has not.
        TimerUpdate.Instance.AddTimer(again);
        TimerUpdate.Instance.AddTimer(first);
        TimerUpdate.Instance.AddTimer(later);

        Frames(1);

        Assert.Empty(Of("later", "update"));
        Assert.Equal(At("later", "cancel", 1), Of("later", "cancel"));
        Assert.Equal(At("added", "update", 1), Of("added", "update"));
        Assert.Equal(At("again", "update", 1), Of("again", "update"));
        Assert.Equal(new[] { first, added, again }, TimerUpdate.Registered);
    }

    [Fact]
    public void A_timer_that_removes_itself_does_not_skip_the_next_one()
    {
        var self = Watch("self", new Timer(5f, null));
        var next = Watch("next", new Timer(5f, null));
        // self leaves the list during the pass; next, right behind it, must still be stepped on
        // frame 1.
        self.OnUpdate += () => TimerUpdate.Instance.RemoveTimer(self);
        TimerUpdate.Instance.AddTimer(self);
        TimerUpdate.Instance.AddTimer(next);

        Frames(2);

        Assert.Equal(At("self", "update", 1), Of("self", "update"));
        Assert.Equal(At("next", "update", 1, 2), Of("next", "update"));
    }

    [Fact]
    public void Cancel_calls_only_OnCancel_and_restores_the_construction_values()
    {
        var t = Watch("t", new Timer(1f, false, 0.5f, null));
        TimerUpdate.Instance.AddTimer(t);
        Frames(2);
        t.Duration = 3f;

        t.Cancel();

        Assert.Equal(At("t", "cancel", 2), Of("t", "cancel"));
        Assert.Empty(Of("t", "end"));
        Assert.Equal(0.5f, t.DelayTime);
        Assert.Equal(1f, t.Duration);
        Assert.DoesNotContain(t, TimerUpdate.Registered);

        // Added again, it runs anew with the construction values.
        TimerUpdate.Instance.AddTimer(t);
        Frames(7);
        // Seven frames from a full delay, two for the delay and five for the run, counted on from
        // frame 2.
        Assert.Equal(At("t", "end", 9), Of("t", "end"));
    }

    [Fact]
    public void Reset_leaves_quietly_keeping_the_spent_delay_and_Restart_does_not_register()
    {
        var t = Watch("t", new Timer(1f, false, 0.5f, null));
        TimerUpdate.Instance.AddTimer(t);
        Frames(2);

        t.Reset();
        Assert.DoesNotContain(t, TimerUpdate.Registered);
        // Two frames spent the delay, and Reset leaves it so. Restart puts back the 0.5 and fires
        // OnStart again, but the timer is not stepped until AddTimer registers it.
        Assert.True(t.DelayTime <= 0f);
        Assert.Empty(Of("t", "cancel"));

        t.Restart();
        Assert.Equal(0.5f, t.DelayTime);
        Assert.Equal(2, Of("t", "start").Count);
        Assert.DoesNotContain(t, TimerUpdate.Registered);
    }

    [Fact]
    public void Adding_twice_warns_and_does_not_restart()
    {
        var t = Watch("t", new Timer(1f, null));
        TimerUpdate.Instance.AddTimer(t);
        Frames(2);
        var startTime = t.StartTime;

        TimerUpdate.Instance.AddTimer(t);

        Assert.True(LogCapture.Contains("已经添加此计时器，请勿重复添加", LogLevel.Warning));
        Assert.Equal(startTime, t.StartTime);
        Assert.Single(Of("t", "start"));
        Assert.Single(TimerUpdate.Registered);
    }

    [Fact]
    public void RemoveAll_empties_the_list_without_callbacks()
    {
        var a = Watch("a", new Timer(1f, null));
        var b = Watch("b", new Timer(1f, null));
        TimerUpdate.Instance.AddTimer(a);
        TimerUpdate.Instance.AddTimer(b);

        TimerUpdate.Instance.RemoveAll();
        // By now a is off the list; removing it again must be silent too.
        TimerUpdate.Instance.RemoveTimer(a);
        Frames(6);

        Assert.Empty(TimerUpdate.Registered);
        Assert.DoesNotContain(_log, l => !l.Contains(".start@", StringComparison.Ordinal));
    }

    [Fact]
    public void Pooled_delays_each_run_once_on_their_own_target_and_delay_also_when_their_timer_is_reused()
    {
        var ran = new List<string>();
        // The lambda captures nothing: its list and name travel in the target, so each delay must
        // be handed its own target to log the right name.
        Action<object> note = static o => ((List<string>)((object[])o)[0]).Add((string)((object[])o)[1]);

        PooledDelay.Run(0.5f, note, new object[] { ran, "first" });
        Frames(3);
        Assert.Equal(new[] { "first" }, ran);

        // The first one's timer is free again: the next delays take their own length and target.
        PooledDelay.Run(1.0f, note, new object[] { ran, "long" });
        PooledDelay.Run(0.5f, note, new object[] { ran, "short" });
        // Half a second ends on the third frame, at 0.75, and one second on the fifth, so only
        // short has run here.
        Frames(3);
        Assert.Equal(new[] { "first", "short" }, ran);
        Frames(3);
        Assert.Equal(new[] { "first", "short", "long" }, ran);
        Frames(8);
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void A_pooled_delay_whose_action_schedules_the_next_one_runs_the_whole_chain()
    {
        // A merge chain's steps follow each other this way: each step's action schedules the next step.
        var steps = new List<int>();
        // Declared before it is assigned, so that the lambda can refer to itself.
        Action<object>? step = null;
        step = o =>
        {
            var list = (List<int>)o;
            list.Add(_frame);
            if (list.Count < 3)
            {
                PooledDelay.Run(0.5f, step!, list);
            }
        };

        PooledDelay.Run(0.5f, step, steps);
        Frames(12);

        Assert.Equal(3, steps.Count);
        Assert.True(steps[1] > steps[0] && steps[2] > steps[1], string.Join(", ", steps));
    }

    [Fact]
    public void The_driver_is_due_at_its_soonest_timer_and_rests_that_long_run_a_delayed_timer_on_time()
    {
        var paused = new Timer(0.5f, null);
        TimerUpdate.Instance.AddTimer(paused);
        paused.Pause();
        // A paused timer stays registered but has nothing due, hence infinity.
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        var ended = 0;
        TimerUpdate.Instance.AddTimer(new Timer(2f, false, 1f, () => ended++));

        // The delay is spent whole in the step that ends it; only then does the run's end come due.
        Assert.Equal(1.0, World.NextWorkIn(), 4);
        World.StepAfterRest((float)World.NextWorkIn());
        Assert.Equal(2.0, World.NextWorkIn(), 4);
        World.StepAfterRest((float)World.NextWorkIn());
        // The rest lands exactly on the end, which is not yet past it, so the timer is due at once
        // (0) and the short step below ends it.
        Assert.Equal(0, ended);
        Assert.Equal(0, World.NextWorkIn());
        Step(1f / 60f);
        Assert.Equal(1, ended);
        Assert.Equal(double.PositiveInfinity, World.NextWorkIn());

        // A timer that reports every frame keeps the loop stepping.
        var ticking = new Timer(5f, null);
        ticking.OnUpdate += () => { };
        TimerUpdate.Instance.AddTimer(ticking);
        Assert.Equal(0, World.NextWorkIn());
    }
}
