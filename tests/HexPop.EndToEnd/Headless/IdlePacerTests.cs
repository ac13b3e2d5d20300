using HexPop.Desktop.Hosting;

namespace HexPop.EndToEnd.Headless;

public sealed class IdlePacerTests
{
    private readonly List<TimeSpan> _waits = new();
    private bool _eventComes;

    private IdlePacer NewPacer() => new(timeout =>
    {
        _waits.Add(timeout);
        return _eventComes;
    });

    private static void Quiet(IdlePacer pacer, int frames, int events = 0)
    {
        for (var i = 0; i < frames; i++)
        {
            pacer.FrameEnded(changed: false, events, holding: false);
        }
    }

    [Fact]
    public void A_run_of_quiet_frames_turns_the_loop_to_waiting_for_events_and_until_then_no_frame_waits()
    {
        var pacer = NewPacer();

        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle - 1);
        Assert.False(pacer.WaitWhileIdle());
        Assert.Empty(_waits);

        Quiet(pacer, 1);
        Assert.True(pacer.WaitWhileIdle());
        Assert.True(pacer.WaitWhileIdle());
        Assert.Equal(new[] { IdlePacer.IdleInterval, IdlePacer.IdleInterval }, _waits);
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
        Assert.False(pacer.WaitWhileIdle());
        Assert.Empty(_waits);
    }

    [Fact]
    public void An_event_that_ends_a_wait_is_followed_by_full_rate_frames_until_quiet_again()
    {
        var pacer = NewPacer();
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle);
        _eventComes = true;

        Assert.True(pacer.WaitWhileIdle());

        Assert.Equal(1, pacer.WokenByEvent);
        Assert.False(pacer.IsIdle);
        _eventComes = false;
        Quiet(pacer, IdlePacer.QuietFramesBeforeIdle - 1, events: 0);
        Assert.False(pacer.IsIdle);
        Quiet(pacer, 1);
        Assert.True(pacer.IsIdle);
    }
}
