/*
 * Checks that FrameLimiter holds a steady frame rate, using a fake clock in place of real time.
 * Run plays the game loop: it waits for the limiter, notes the frame's start, then moves the clock
 * on by the frame's work. The clock lists the sleeps asked for, so tests can check both when
 * frames start and how long the limiter waits. Frames follow a fixed grid of start times, which is
 * set anew after a long stall.
 */
using HexPop.Desktop.Hosting;

namespace HexPop.EndToEnd.Headless;

public sealed class FrameLimiterTests
{
    private static readonly TimeSpan Ms = TimeSpan.FromMilliseconds(1);

    /// <summary>Time moves only when the game works or the limiter sleeps; a sleep may be made to overshoot.</summary>
    private sealed class FakeClock : IFrameClock
    {
        public TimeSpan Now { get; set; } = TimeSpan.FromSeconds(100);

        public TimeSpan Overshoot { get; set; }

        public List<TimeSpan> Sleeps { get; } = new();

        public void Sleep(TimeSpan duration)
        {
            Sleeps.Add(duration);
            // Now moves by the overshoot too, but Sleeps holds only the requested time, so a late
            // wake-up shows in frame starts and not in the list.
            Now += duration + Overshoot;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames that each take <paramref name="work"/>; returns when each started.</summary>
    private static List<TimeSpan> Run(FrameLimiter limiter, FakeClock clock, int frames, TimeSpan work)
    {
        var starts = new List<TimeSpan>();
        for (var i = 0; i < frames; i++)
        {
            limiter.WaitForNextFrame();
            starts.Add(clock.Now);
            clock.Now += work;
        }

        return starts;
    }

    [Fact]
    public void The_first_frame_starts_at_once_and_later_ones_sleep_the_rest_of_their_interval()
    {
        var clock = new FakeClock();
        var limiter = new FrameLimiter(50, clock);

        var starts = Run(limiter, clock, 4, 5 * Ms);

        Assert.Equal(20 * Ms, limiter.Interval);
        // At 50 frames a second the interval is 20 ms, and 5 ms of work leaves 15 ms to sleep.
        // Four frames need three sleeps, as the first starts at once.
        Assert.Equal(new[] { 15 * Ms, 15 * Ms, 15 * Ms }, clock.Sleeps);
        Assert.Equal(starts[0] + (60 * Ms), starts[3]);
    }

    [Fact]
    public void Sleeps_that_wake_late_are_taken_back_from_the_next_frame_so_the_rate_does_not_drift()
    {
        var clock = new FakeClock { Overshoot = 0.8 * Ms };
        var limiter = new FrameLimiter(60, clock);

        var starts = Run(limiter, clock, 601, 4 * Ms);

        // 600 intervals of 1/60 s: exactly ten seconds, give or take the last sleep's overshoot.
        var elapsed = starts[600] - starts[0];
        // If each overshoot of 0.8 ms were added to the next start, 600 frames would run 480 ms
        // late; the range allows for just one.
        Assert.InRange(elapsed.TotalMilliseconds, 10_000.0, 10_000.0 + 0.8 + 0.01);
        Assert.Equal(600, clock.Sleeps.Count);
    }

    [Fact]
    public void A_frame_late_by_less_than_an_interval_is_made_up_by_a_shorter_wait()
    {
        var clock = new FakeClock();
        var limiter = new FrameLimiter(50, clock);
        Run(limiter, clock, 2, 5 * Ms);

        // The second frame overruns its slot by 6 ms: the third starts at once, the fourth on the old grid.
        clock.Now += 21 * Ms;
        // Drops the sleep from the first two frames. Counting from the first start, the clock is
        // now at 46 ms and the third slot was at 40, so that frame starts at once. Its work ends
        // at 51, which leaves 9 ms until the slot at 60.
        clock.Sleeps.Clear();
        var starts = Run(limiter, clock, 2, 5 * Ms);

        Assert.Single(clock.Sleeps);
        Assert.Equal(9 * Ms, clock.Sleeps[0]);
        Assert.Equal(starts[0] + (14 * Ms), starts[1]);
    }

    [Fact]
    public void After_a_stall_it_resynchronises_instead_of_racing_through_the_missed_frames()
    {
        var clock = new FakeClock();
        var limiter = new FrameLimiter(60, clock);
        Run(limiter, clock, 3, 2 * Ms);

        // Half a second is about 30 intervals at 60 frames a second, far more than shorter waits
        // could make up.
        clock.Now += TimeSpan.FromMilliseconds(500);
        var stalledAt = clock.Now;
        clock.Sleeps.Clear();
        var starts = Run(limiter, clock, 3, 2 * Ms);

        Assert.Equal(stalledAt, starts[0]);
        Assert.Equal(2, clock.Sleeps.Count);
        // Full waits after the stall show that the grid now starts at the stalled frame; on the
        // old grid these frames would not have slept at all.
        Assert.All(clock.Sleeps, s => Assert.Equal(limiter.Interval - (2 * Ms), s));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void A_rate_of_zero_or_less_is_refused_because_no_limit_means_no_limiter(int fps)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameLimiter(fps, new FakeClock()));
    }
}
