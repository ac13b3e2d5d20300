/*
 * Drives PelioAchievementManager's saved day count, counters, cash and review ids, above all the
 * daily rollover set off by the server's time answer. The constructor puts a store that counts its
 * flushes behind Settings, so the tests check both the values and how often they are saved. The
 * rollover tests first store a day with DailyCheck, then CallWorldTime stubs the time request,
 * runs the frames its answer needs and returns the recorded requests.
 */
using System.Net;
using HexPop.Runtime.Net;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace Pelio.Tests;

public sealed class AchievementTests : PelioTest
{
    // 2026-03-14 20:00 UTC: already the 15th at UTC+8.
    private const string ServerTime = """{"timestamp":1773518400000}""";

    private readonly CountingStore _store = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the manager exists before
    /// Settings.Use(_store). The flush counts rest on it writing to whichever store is in use at
    /// the time of the call.
    /// </summary>
    private readonly PelioAchievementManager _achievements = new();

    public AchievementTests()
    {
        Settings.Use(_store);
        ManualClock.LocalOffset = TimeSpan.FromHours(8);
        PelioSettings.ServerUrl = "http://127.0.0.1:9";
        PelioBase.SetDebug(true);
    }

    private RecordingHandler CallWorldTime(HttpStatusCode status, string body)
    {
        var network = new RecordingHandler(_ => RecordingHandler.Status(status, body));
        HttpRequest.Handler = network;
        _achievements.CallWorldTime(Host);
        Assert.True(StepReal(() => network.Count == 1));
        // The count only shows that the request arrived; these frames let its answer reach the
        // manager. Without them the tests that expect no change could pass before the answer was
        // read.
        Step(3);
        return network;
    }

    [Fact]
    public void First_launch_starts_the_day_count_at_the_servers_local_date()
    {
        var network = CallWorldTime(HttpStatusCode.OK, ServerTime);

        Assert.Equal(new Uri("http://127.0.0.1:9/timestamp"), network.Requests[0].Uri);
        Assert.Equal(1, _achievements.GetAchievement("active_day"));
        Assert.Equal("2026-03-15", PelioStore.GetString("last_date", ""));
        // The registry holds the prefixed name of each written key with a type mark, -1 for the
        // number and -2 for the string, and a closing comma.
        Assert.Equal("PELIO_SDK_active_day-1,PELIO_SDK_last_date-2,", Settings.GetString("PELIO_SDK_all_keys"));
        Assert.Equal(1, _store.Saves);
        Assert.True(LogCapture.Contains("pelio:call timestamp succes and get 2026-03-15"));
    }

    [Fact]
    public void The_same_date_again_changes_and_flushes_nothing()
    {
        // On an empty store this counts day 1 and stores the date, so a wrong second count would
        // read 2.
        _achievements.DailyCheck("2026-03-15");
        _achievements.AddAchievement("today_get_cash_number", 2);
        var saves = _store.Saves;

        CallWorldTime(HttpStatusCode.OK, ServerTime);

        Assert.Equal(1, _achievements.GetAchievement("active_day"));
        Assert.Equal(2, _achievements.GetAchievement("today_get_cash_number"));
        Assert.Equal(saves, _store.Saves);
        Assert.False(LogCapture.Contains("pelio:date has updated and reset some achieve"));
    }

    /// <summary>
    /// One stored date lies before the server's and one after it: the dates are compared for
    /// difference, not order, so going back a day counts as a new day too.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14")]
    [InlineData("2026-03-16")]
    public void Another_date_counts_a_day_and_zeroes_todays_counters(string storedDate)
    {
        _achievements.DailyCheck(storedDate);
        _achievements.AddAchievement("today_show_ad_number", 3).AddAchievement("today_get_cash_number", 4).AddAchievement("get_cash_number", 4);
        var registry = Settings.GetString("PELIO_SDK_all_keys");
        var saves = _store.Saves;

        CallWorldTime(HttpStatusCode.OK, ServerTime);

        Assert.Equal(2, _achievements.GetAchievement("active_day"));
        Assert.Equal("2026-03-15", PelioStore.GetString("last_date", ""));
        Assert.Equal(0, _achievements.GetAchievement("today_show_ad_number"));
        Assert.Equal(0, _achievements.GetAchievement("today_get_cash_number"));
        Assert.Equal(4, _achievements.GetAchievement("get_cash_number"));
        // Today's counters are set to zero rather than deleted, so their registry entries stay.
        Assert.Equal(registry, Settings.GetString("PELIO_SDK_all_keys"));
        // The new day count, the date and both zeroed counters share a single flush.
        Assert.Equal(saves + 1, _store.Saves);
        Assert.True(LogCapture.Contains("pelio:date has updated and reset some achieve"));
    }

    /// <summary>
    /// A good body under status 500, then a missing, quoted, fractional and out-of-range timestamp
    /// (it fits a long, but no date), an array and plain text.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, ServerTime)]
    [InlineData(HttpStatusCode.OK, "{}")]
    [InlineData(HttpStatusCode.OK, """{"timestamp":"1773518400000"}""")]
    [InlineData(HttpStatusCode.OK, """{"timestamp":1773518400000.5}""")]
    [InlineData(HttpStatusCode.OK, """{"timestamp":9000000000000000000}""")]
    [InlineData(HttpStatusCode.OK, "[1773518400000]")]
    [InlineData(HttpStatusCode.OK, "not json")]
    public void A_failed_or_unusable_time_answer_resets_nothing(HttpStatusCode status, string body)
    {
        // The stored day differs from the server's, so accepting the answer would raise active_day
        // to 2 and zero the counter.
        _achievements.DailyCheck("2026-03-14");
        _achievements.SetAchievement("today_get_cash_number", 4);

        CallWorldTime(status, body);

        Assert.Equal(1, _achievements.GetAchievement("active_day"));
        Assert.Equal("2026-03-14", PelioStore.GetString("last_date", ""));
        Assert.Equal(4, _achievements.GetAchievement("today_get_cash_number"));
        if (status != HttpStatusCode.OK)
        {
            Assert.True(LogCapture.ContainsPart("pelio:cal timestamp error 500 "));
        }
    }

    [Fact]
    public void Cash_may_go_below_zero_and_review_ids_accumulate_with_leading_commas()
    {
        Assert.Equal(0, _achievements.GetCash());
        Assert.Equal(0, _achievements.GetAchievement("never_written"));

        // Cash goes 0 + 25 - 40 = -15 with no floor. Each id is appended with a comma before it,
        // so the number of commas equals the number of ids.
        _achievements.AddCash(25).SubCash(40).SaveReviewID("R1").SaveReviewID("R2");

        Assert.Equal(-15, _achievements.GetCash());
        Assert.Equal(",R1,R2", PelioStore.GetString("review_ids", ""));
        // Only written keys are listed: reading cash_amount early or never_written at all
        // registers nothing.
        Assert.Equal(
            new[] { "PELIO_SDK_cash_amount-1", "PELIO_SDK_review_ids-2" },
            _achievements.GetAllAchievement().Keys);
        // The setters leave flushing to others; in these tests the daily check is what saves.
        Assert.Equal(0, _store.Saves);
    }
}
