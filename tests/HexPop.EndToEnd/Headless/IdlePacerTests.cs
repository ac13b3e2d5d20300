/*
 * Drives the idle pacer frame by frame without a window or a real clock. Each test reports frames
 * through FrameEnded, then calls WaitWhileIdle, which asks for the next deadline and may sleep
 * through the delegate given to the constructor. That delegate and the deadline source are fakes
 * sharing this class's fields, so a test sets _eventComes and _nextWork before the call and reads
 * _waits and _asked after it.
 */
using HexPop.Desktop.Hosting;

namespace HexPop.EndToEnd.Headless;

public sealed class IdlePacerTests
{
    private readonly List<TimeSpan> _waits = new();
    private bool _eventComes;
    /// <summary>
    /// Seconds until the world next has work; infinity means nothing is scheduled, so only the
    /// ceiling bounds a sleep.
    /// </summary>
    private double _nextWork = double.PositiveInfinity;
    private int _asked;

    /// <summary>
    /// The fake wait returns at once, recording the timeout asked for; its result tells the pacer
    /// whether an event cut the sleep short.
    /// </summary>
    private IdlePacer NewPacer() => new(timeout =>
    {
        _waits.Add(timeout);
        return _eventComes;
    });

    private double NextWork()
    {
        _asked++;
        return _nextWork;
    }

    /// <summary>
    /// The event count is a running total, not a per-frame number: frames that keep passing the
    /// same value count as quiet, and only a changed total is input.
    /// </summary>
    private static void Quiet(IdlePacer pacer, int frames, int events = 0)
    {
        for (var i = 0; i < frames; i++)
        {
            pacer.FrameEnded(changed: false, events, holding: false);
        }
    }

    [Fact]
    public void A_run_of_quiet_frames_turns_the_loop_to_sleeping_and_until_then_the_world_is_not_even_asked()
    {
        var pacer = NewPacer();

        // One frame short of the threshold, so the single quiet frame added below is what tips the
        // loop into sleeping.
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle - 1);
        Assert.False(pacer.WaitWhileIdle(NextWork));
        Assert.Empty(_waits);
        Assert.Equal(0, _asked);

        Quiet(pacer, 1);
        Assert.True(pacer.WaitWhileIdle(NextWork));
        Assert.Equal(new[] { IdlePacer.SleepCeiling }, _waits);
        Assert.Equal(1, pacer.Sleeps);
    }

    /// <summary>
    /// The timeout is the deadline in milliseconds plus one, capped by the ceiling: 0.3 s gives 300
    /// + 1 = 301, 0.0004 s gives 0.4 + 1 = 1.4, and 7200 s is cut to 30,000.
    /// </summary>
    [Theory]
    [InlineData(0.3, 301)] // a delayed call 300 ms out, and a millisecond to be past it
    [InlineData(0.0004, 1.4)] // due in under a millisecond: still a sleep past the deadline, not a frame early
    [InlineData(7200, 30_000)] // a deadline beyond the ceiling: the ceiling
    public void An_idle_loop_sleeps_to_the_worlds_next_deadline(double seconds, double expectedMilliseconds)
    {
        var pacer = NewPacer();
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle);
        _nextWork = seconds;

        Assert.True(pacer.WaitWhileIdle(NextWork));

        Assert.Equal(expectedMilliseconds, Assert.Single(_waits).TotalMilliseconds, 3);
        Assert.Equal(_waits[0], pacer.LastSleep.Asked);
        Assert.Equal(seconds, pacer.LastSleep.DueIn);
        Assert.False(pacer.LastSleep.ByEvent);
    }

    /// <summary>
    /// Zero, negative and NaN deadlines all count as due: no sleep is asked for, yet the pacer
    /// stays idle, so it can sleep again as soon as a later deadline allows.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public void Work_due_now_is_paced_by_the_frame_limiter_not_slept_on(double seconds)
    {
        var pacer = NewPacer();
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle);
        _nextWork = seconds;

        Assert.False(pacer.WaitWhileIdle(NextWork));
        Assert.Empty(_waits);
        Assert.True(pacer.IsIdle);
    }

    [Theory]
    [InlineData(true, 0, false)] // a frame that drew something
    [InlineData(false, 1, false)] // an input event
    [InlineData(false, 0, true)] // a button held still (aiming)
    public void Anything_on_screen_or_from_the_player_goes_back_to_full_rate_at_once(bool changed, int events, bool holding)
    {
        var pacer = NewPacer();
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle);
        Assert.True(pacer.IsIdle);

        pacer.FrameEnded(changed, events, holding);

        Assert.False(pacer.IsIdle);
        Assert.False(pacer.WaitWhileIdle(NextWork));
        Assert.Empty(_waits);
    }

    [Fact]
    public void Input_that_ends_a_sleep_is_followed_by_full_rate_frames_until_quiet_again()
    {
        var pacer = NewPacer();
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle);
        _eventComes = true;

        Assert.True(pacer.WaitWhileIdle(NextWork));
        pacer.FrameEnded(changed: true, inputEvents: 1, holding: false);

        Assert.Equal(1, pacer.WokenByEvent);
        Assert.True(pacer.LastSleep.ByEvent);
        Assert.False(pacer.IsIdle);
        _eventComes = false;
        // The total stays at 1, the value the waking frame reported. After input the whole quiet
        // run is needed again, not the shorter settling run.
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle - 1, events: 1);
        Assert.False(pacer.IsIdle);
        Quiet(pacer, 1, events: 1);
        Assert.True(pacer.IsIdle);
    }

    [Fact]
    public void An_event_that_is_not_input_a_posted_answer_leaves_the_loop_idle_or_settling_not_at_full_rate()
    {
        var pacer = NewPacer();
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle);
        _eventComes = true;

        // Nothing new on screen: straight back to sleep.
        Assert.True(pacer.WaitWhileIdle(NextWork));
        pacer.FrameEnded(changed: false, inputEvents: 0, holding: false);
        Assert.True(pacer.IsIdle);

        // The answer changed the screen: a couple of settling frames.
        Assert.True(pacer.WaitWhileIdle(NextWork));
        pacer.FrameEnded(changed: true, inputEvents: 0, holding: false);
        Assert.False(pacer.IsIdle);
        // A change drawn right after a sleep without input needs only the settling frames before
        // the loop is idle again.
        Quiet(pacer, IdlePacer.SettleFramesAfterSleep);
        Assert.True(pacer.IsIdle);
        Assert.Equal(2, pacer.WokenByEvent);
    }

    [Fact]
    public void A_change_drawn_at_a_deadline_settles_in_a_few_frames_but_one_that_goes_on_is_full_rate()
    {
        var pacer = NewPacer();
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle);
        _nextWork = 1.0;

        // A countdown's next second: drawn once, then quiet.
        Assert.True(pacer.WaitWhileIdle(NextWork));
        pacer.FrameEnded(changed: true, 0, false);
        Assert.False(pacer.IsIdle);
        Quiet(pacer, IdlePacer.SettleFramesAfterSleep);
        Assert.True(pacer.IsIdle);

        // The deadline started an animation: the next changed frame was not a deadline's, so full rate.
        Assert.True(pacer.WaitWhileIdle(NextWork));
        pacer.FrameEnded(changed: true, 0, false);
        // This second changed frame has no sleep before it, so it cancels the short settling; the
        // same number of quiet frames that sufficed above now leaves the loop awake.
        pacer.FrameEnded(changed: true, 0, false);
        Quiet(pacer, IdlePacer.SettleFramesAfterSleep);
        Assert.False(pacer.IsIdle);
    }
}
