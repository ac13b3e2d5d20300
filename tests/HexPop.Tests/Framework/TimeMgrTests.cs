/*
 * Exercises TimeMgr's record of opens, leaves, active days and play time. Two clocks drive it:
 * ManualClock supplies the calendar time behind dates and stamps, while World steps supply the
 * game time that Tick turns into counted seconds. TimeMgr hears of opens and leaves through Send
 * messages, so a test calls Init before it sends any. Restart checks what survives by saving,
 * resetting the singletons and loading again from the same store.
 */
using System.Globalization;
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Framework.Playtime;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class TimeMgrTests : WorldTest
{
    /// <summary>
    /// Held in a field because unregistering later needs the same delegate that was registered.
    /// </summary>
    private readonly BroadcastCallBack _countTotalTime;
    private int _activeDaysChanges;
    private int _totalTimeChanges;

    public TimeMgrTests()
    {
        _countTotalTime = _ => _totalTimeChanges++;
        Send.RegisterMsg(SendType.ActiveDaysChange, _ => _activeDaysChanges++);
        Send.RegisterMsg(SendType.GameTotalTimeChange, _countTotalTime);
    }

    /// <summary>Ticks the play clock inside each step, as the launcher does.</summary>
    private sealed class Ticker : Component
    {
        protected override void Update() => TimeMgr.Instance.Tick();
    }

    private static void Open() => Send.SendMsg(SendType.OpenGame, Array.Empty<object>());

    /// <summary>Saves, forgets every singleton and comes back up on the same store, as a new process would.</summary>
    private static TimeMgr Restart()
    {
        // The store is remembered and the buffered values are saved into it before the reset; Init
        // then has them to read back.
        var store = Settings.Store;
        LocalDataBuffer.SaveAll();
        SingletonRegistry.ResetAll();
        Settings.Use(store);
        _ = new World();
        var mgr = TimeMgr.Instance;
        mgr.Init();
        return mgr;
    }

    [Fact]
    public void A_first_start_sets_up_the_record()
    {
        var mgr = TimeMgr.Instance;
        mgr.Init();

        var now = ManualClock.Now;
        Assert.Equal(now, mgr.FirstLoginTime);
        Assert.Equal(now, mgr.GameTimePerDaySaveTime);
        Assert.Equal(now, mgr.OpenGameTime);
        // MaxValue means that no leave is on record, which is why the leave key is absent below.
        Assert.Equal(DateTime.MaxValue, mgr.LeaveGameTime);
        Assert.Equal(1, mgr.ActiveDays);
        Assert.Equal(0, mgr.GameTimePerDay);
        Assert.Equal(0d, mgr.GameTotalTime);
        Assert.Equal(0, _activeDaysChanges);
        Assert.True(LocalDataBuffer.HasKey(TimeMgr.FirstLoginTimeKey));
        Assert.False(LocalDataBuffer.HasKey(TimeMgr.LeaveGameTimeKey));
    }

    [Fact]
    public void Each_new_calendar_day_with_an_open_counts_once()
    {
        // Local time is two hours ahead of UTC; the game is opened at 23:50 local.
        ManualClock.LocalOffset = TimeSpan.FromHours(2);
        ManualClock.UtcNow = new DateTime(2026, 3, 14, 21, 50, 0, DateTimeKind.Utc);
        var mgr = TimeMgr.Instance;
        mgr.Init();

        // Twenty minutes later it is another local day.
        ManualClock.Advance(TimeSpan.FromMinutes(20));
        // It is 00:10 on 15 March locally but still 22:10 on 14 March in UTC, so only a count by
        // local date gives 2.
        Open();
        Assert.Equal(2, mgr.ActiveDays);
        Assert.Equal(1, _activeDaysChanges);

        ManualClock.Advance(TimeSpan.FromHours(5));
        Open();
        Assert.Equal(2, mgr.ActiveDays);

        // A week's absence adds one day, not seven: opens on a new date are counted, not the dates
        // passed.
        ManualClock.Advance(TimeSpan.FromDays(7));
        Open();
        Assert.Equal(3, mgr.ActiveDays);

        // A clock set back counts nothing.
        ManualClock.Advance(TimeSpan.FromDays(-3));
        Open();
        Assert.Equal(3, mgr.ActiveDays);
        Assert.Equal(ManualClock.Now, mgr.OpenGameTime);
    }

    [Fact]
    public void A_restart_continues_the_record_and_counts_the_new_day_whatever_the_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The record is written under German formats and read under Japanese ones, so the test
            // passes only if the stored text does not depend on the current culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var mgr = TimeMgr.Instance;
            mgr.Init();
            var firstLogin = mgr.FirstLoginTime;
            mgr.GameTotalTime = 42d;
            Send.SendMsg(SendType.LeaveGame, Array.Empty<object>());
            var left = mgr.LeaveGameTime;

            ManualClock.Advance(TimeSpan.FromDays(1));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ja-JP");
            var again = Restart();

            Assert.Equal(firstLogin, again.FirstLoginTime);
            Assert.Equal(left, again.LeaveGameTime);
            Assert.Equal(42d, again.GameTotalTime);
            // Init counted the new day by itself; no OpenGame message was sent after the restart.
            Assert.Equal(2, again.ActiveDays);
            Assert.Equal(0, again.GameTimePerDay);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Play_time_counts_whole_seconds_on_game_time_at_most_one_per_frame()
    {
        // Raised so that the 2.5 second step below is not cut down to the frame limit.
        World.MaximumDeltaTime = 10f;
        var mgr = TimeMgr.Instance;
        mgr.Init();

        Step(2.5f);
        mgr.Tick();
        Assert.Equal(1d, mgr.GameTotalTime);
        Assert.Equal(1, _totalTimeChanges);

        // Exactly one second is not past the mark; the remainder of a long frame was dropped.
        Step(0.5f);
        mgr.Tick();
        Step(0.5f);
        mgr.Tick();
        // The count was taken at 2.5 seconds of game time and it is now 3.5, exactly one second
        // on; the quarter step that follows makes 3.75 and counts.
        Assert.Equal(1d, mgr.GameTotalTime);
        Step(0.25f);
        mgr.Tick();
        Assert.Equal(2d, mgr.GameTotalTime);

        World.TimeScale = 0f;
        for (var i = 0; i < 20; i++)
        {
            Step(1f);
            mgr.Tick();
        }

        Assert.Equal(2d, mgr.GameTotalTime);
    }

    [Fact]
    public void A_rest_counts_every_whole_second_slept_and_unwatched_seconds_leave_only_the_upload_due()
    {
        var mgr = TimeMgr.Instance;
        mgr.Init();
        new SceneObject("Ticker").AddComponent<Ticker>();
        Step(0.25f);

        // Somebody shows the play time: its next second is due.
        Assert.Equal(0.75, mgr.SecondsUntilDue(), 4);
        World.StepAfterRest(7.5f);
        // 0.25 + 7.5 makes 7.75 seconds: seven are counted under one message, and the 0.75 left
        // over puts the next second 0.25 away.
        Assert.Equal(7d, mgr.GameTotalTime);
        Assert.Equal(1, _totalTimeChanges);
        Assert.Equal(0.25, mgr.SecondsUntilDue(), 4);

        // Nobody does: only the upload stamp's half minute is due, and the seconds still count.
        Send.UnregisterMsg(SendType.GameTotalTimeChange, _countTotalTime);
        Assert.Equal(30 - 7.75, mgr.SecondsUntilDue(), 4);
        // The extra hundredth carries the time past the mark, as reaching it exactly does not
        // count: 7.75 + 22.25 + 0.01 is 30.01.
        World.StepAfterRest((float)mgr.SecondsUntilDue() + 0.01f);
        Assert.Equal(30d, mgr.GameTotalTime);
        Assert.Equal(ManualClock.Now, mgr.LastUploadTime);

        // An ordinary long frame (a stall) still counts one second at most.
        World.MaximumDeltaTime = 10f;
        Step(4f);
        Assert.Equal(31d, mgr.GameTotalTime);
    }

    [Fact]
    public void The_upload_time_is_refreshed_after_30_seconds_and_reaches_the_store_with_the_next_save()
    {
        var mgr = TimeMgr.Instance;
        mgr.Init();
        // 120 steps of 0.25 make exactly 30 seconds, so the one further step below is what goes
        // past the limit.
        for (var i = 0; i < 120; i++)
        {
            Step(0.25f);
            mgr.Tick();
        }

        Assert.False(Settings.HasKey(TimeMgr.LastUploadTimeKey));

        // The jump makes the clock differ from its earlier readings, so the match below shows that
        // the stamp was taken on the last tick.
        ManualClock.Advance(TimeSpan.FromMinutes(1));
        Step(0.25f);
        mgr.Tick();
        Assert.Equal(ManualClock.Now, mgr.LastUploadTime);
        LocalDataBuffer.SaveAll();
        Assert.Equal(
            ManualClock.Now.ToString("G", CultureInfo.InvariantCulture),
            Settings.GetString(TimeMgr.LastUploadTimeKey));
    }

    [Fact]
    public void Leaving_records_the_time_and_ClearMsg_stops_listening()
    {
        var mgr = TimeMgr.Instance;
        mgr.Init();
        ManualClock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(90d, mgr.GetActiveTime());

        Send.SendMsg(SendType.LeaveGame, Array.Empty<object>());
        Assert.Equal(ManualClock.Now, mgr.LeaveGameTime);

        mgr.Clear();
        // Without Clear, two days on, these messages would move the leave time and count a second
        // active day.
        ManualClock.Advance(TimeSpan.FromDays(2));
        Send.SendMsg(SendType.LeaveGame, Array.Empty<object>());
        Open();
        Assert.NotEqual(ManualClock.Now, mgr.LeaveGameTime);
        Assert.Equal(1, mgr.ActiveDays);
    }

    [Fact]
    public void Time_stamps_follow_the_clock_and_its_local_offset()
    {
        ManualClock.UtcNow = new DateTime(2026, 3, 14, 9, 0, 0, 500, DateTimeKind.Utc);
        ManualClock.LocalOffset = TimeSpan.FromHours(-5);
        var unix = new DateTimeOffset(ManualClock.UtcNow).ToUnixTimeMilliseconds();

        Assert.Equal(unix, TimeMgr.GetTimeStamp(false));
        // The clock stands at half a second, so adding 500 before the division rounds up:
        // whole-second stamps go to the nearest second rather than dropping the fraction.
        Assert.Equal((unix + 500) / 1000, TimeMgr.GetTimeStamp(true));
        Assert.Equal(unix / 1000d, TimeMgr.GetTimeStamp(), 3);

        // Local midnight of 14 March at UTC-5 is 05:00 UTC.
        var midnight = new DateTimeOffset(2026, 3, 14, 5, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(midnight, TimeMgr.GetDateTimeStamp(true));
        Assert.Equal(midnight * 1000, TimeMgr.GetDateTimeStamp(false));

        // The stamp is in UTC seconds and the result in local time: 05:00 UTC less five hours
        // gives 00:00.
        Assert.Equal(new DateTime(2026, 3, 14, 0, 0, 0), TimeMgr.GetDateTime(midnight));
        Assert.Equal(new DateTime(2026, 3, 14, 0, 0, 0), TimeMgr.GetDateTime(midnight.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The first text is no number at all; the second is one, but far beyond the range of DateTime.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("1e300")]
    public void A_time_stamp_that_is_no_date_gives_the_epoch_and_a_warning(string text)
    {
        Assert.Equal(new DateTime(1970, 1, 1), TimeMgr.GetDateTime(text));
        Assert.True(LogCapture.ContainsPart("TimeMgr.GetDateTime", LogLevel.Warning));
    }
}
