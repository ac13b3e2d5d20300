/*
 * Checks what the operator console reads and changes in a reward store, with one set of tests for
 * whichever database lies behind it. A derived class supplies a store through OpenAsync and a raw
 * way into the same database through ExecuteAsync, and inherits the tests. A test fills the store
 * through OperatorSeed or the store's own calls, then uses the same object as an IOperatorStore,
 * so the opened store must implement both interfaces. The expected totals assume an empty start,
 * which means OpenAsync has to hand out a database without earlier rows.
 */
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Tests;

/// <summary>The operator console's store, run against SQLite and against a real PostgreSQL.</summary>
public abstract class OperatorStoreContract
{
    /// <summary>
    /// Both ends belong to the range, so the first day plus 2 spans three days: days 0, 1 and 2 of
    /// the seed.
    /// </summary>
    private static readonly DayRange FirstThreeDays = new(DayRange.DayOf(OperatorSeed.Day0Ms), DayRange.DayOf(OperatorSeed.Day0Ms) + 2);

    /// <summary>
    /// Marks made with it unchanged fall on day 5, outside FirstThreeDays, so they add nothing to
    /// that range's PaidThatDay; a test that needs such a figure overrides AtMs.
    /// </summary>
    private static readonly OperatorAction Operator = new("session abcd1234", "127.0.0.1", "paid in batch 7", OperatorSeed.Day0Ms + 5 * OperatorSeed.DayMs);

    protected abstract Task<IRewardStore> OpenAsync();

    /// <summary>Runs raw SQL on the same database, as an intruder with the database's password would.</summary>
    protected abstract Task ExecuteAsync(string sql);

    /// <summary>
    /// The items come in three batches over days 0 and 2, so figures that a later batch overwrote
    /// instead of adding to would show.
    /// </summary>
    [Fact]
    public async Task Daily_figures_follow_the_items_as_they_arrive_in_any_batching()
    {
        await using IRewardStore store = await OpenAsync();
        var operatorStore = (IOperatorStore)store;
        await OperatorSeed.AppendAsync(store, 0,
            OperatorSeed.Item("pelio_open", "d1", "s1"), OperatorSeed.Item("pelio_open", "d2", "s2"), OperatorSeed.Item("heartbeat", "d1", "s1"),
            OperatorSeed.Item("pelio_collect", "d1", "s1"));
        // d1 comes back under a new session, so day 0 gains a session but no device. The second
        // item names neither, and adds to the items and the event names alone.
        await OperatorSeed.AppendAsync(store, 0, OperatorSeed.Item("heartbeat", "d1", "s3"), """{"ev":"odd item without a device"}""");
        await OperatorSeed.AppendAsync(store, 2, OperatorSeed.Item("pelio_offer_show", "d1", "s4"), OperatorSeed.Item("heartbeat", "d1", "s4"));

        DashboardFigures figures = await operatorStore.DashboardAsync(FirstThreeDays);

        Assert.Equal(3, figures.Days.Count);
        DailyFigures first = figures.Days[0], second = figures.Days[1], third = figures.Days[2];
        // Six items are 4 from the first batch and 2 from the second; the devices are d1 and d2,
        // the sessions s1, s2 and s3.
        Assert.Equal((6L, 2L, 3L, 2L, 0L, 1L), (first.Items, first.Devices, first.Sessions, first.Opens, first.OffersShown, first.Collected));
        // A day without items still gets an entry of zeros, so positions in Days match positions
        // in the range.
        Assert.Equal((0L, 0L, 0L), (second.Items, second.Devices, second.Sessions));
        Assert.Equal((2L, 1L, 1L, 1L), (third.Items, third.Devices, third.Sessions, third.OffersShown));
        // Counts run over the whole range, largest first: heartbeat has 2 on day 0 and 1 on day 2.
        Assert.Equal([new EventCount("heartbeat", 3), new EventCount("pelio_open", 2)], figures.TopEvents.Take(2));
        Assert.Equal(5, figures.TopEvents.Count);
    }

    [Fact]
    public async Task The_games_offer_and_collect_items_with_their_parameters_count_in_the_funnel()
    {
        await using IRewardStore store = await OpenAsync();
        // As the game logs them: the offer's event and cents as a JSON text in "value".
        static string Game(string ev, string device) =>
            $$"""{"value":"{\"event\":\"FreePP\",\"value\":\"12\"}","ev":"{{ev}}","clientTs":"1","logIndex":"3","deviceId":"{{device}}","sessionId":"s1"}""";
        await OperatorSeed.AppendAsync(store, 0,
            Game(FunnelEvents.OfferShown, "d1"), Game(FunnelEvents.Collected, "d1"), Game(FunnelEvents.OfferShown, "d2"));

        DailyFigures day = (await ((IOperatorStore)store).DashboardAsync(FirstThreeDays)).Days[0];

        Assert.Equal((3L, 2L, 2L, 1L), (day.Items, day.Devices, day.OffersShown, day.Collected));
    }

    [Fact]
    public async Task An_item_with_a_nul_escape_is_stored_and_counted_without_its_members()
    {
        await using IRewardStore store = await OpenAsync();

        await OperatorSeed.AppendAsync(store, 0, """{"ev":"a\u0000b","deviceId":"d1","sessionId":"s1"}""", OperatorSeed.Item("heartbeat", "d2", "s2"));
        DashboardFigures figures = await ((IOperatorStore)store).DashboardAsync(FirstThreeDays);

        Assert.Equal(2, await store.CountLogItemsAsync());
        Assert.Equal(2, figures.Days[0].Items);
        // Its event is counted, under its name or (PostgreSQL, whose text holds no NUL) as unnamed.
        Assert.Equal(2, figures.TopEvents.Sum(e => e.Count));
        Assert.Contains(new EventCount("heartbeat", 1), figures.TopEvents);
    }

    [Fact]
    public async Task Review_figures_count_requests_by_day_and_status_and_the_money_waiting()
    {
        await using IRewardStore store = await OpenAsync();
        var operatorStore = (IOperatorStore)store;
        string a = await OperatorSeed.AddAsync(store, OperatorSeed.Review("d1", value: 100, day: 0));
        string b = await OperatorSeed.AddAsync(store, OperatorSeed.Review("d2", value: 500, day: 0));
        await OperatorSeed.AddAsync(store, OperatorSeed.Review("d3", value: 1000, day: 2));
        await OperatorSeed.AddAsync(store, OperatorSeed.Review("d4", value: 7000, day: 9));
        Assert.True((await operatorStore.MarkReviewsAsync([a], ReviewStatus.Paid, Operator with { AtMs = OperatorSeed.Day0Ms + OperatorSeed.DayMs })).Applied);
        Assert.True((await operatorStore.MarkReviewsAsync([b], ReviewStatus.Rejected, Operator)).Applied);

        DashboardFigures figures = await operatorStore.DashboardAsync(FirstThreeDays);

        // A request counts on the day it was made, under the status it has now: a and b show as
        // paid and rejected on day 0, though they were marked later.
        Assert.Equal((0L, 1L, 1L, 0L, 100L, 500L), (figures.Days[0].RequestsPending, figures.Days[0].RequestsPaid, figures.Days[0].RequestsRejected, figures.Days[0].CentsPending, figures.Days[0].CentsPaid, figures.Days[0].CentsRejected));
        // PaidThatDay goes by the time of the mark instead, here day 1.
        Assert.Equal(1, figures.Days[1].PaidThatDay);
        Assert.Equal((1L, 1000L), (figures.Days[2].RequestsPending, figures.Days[2].CentsPending));
        Assert.Equal((new MoneyByStatus(1, 1000), new MoneyByStatus(1, 100), new MoneyByStatus(1, 500)), (figures.Pending, figures.Paid, figures.Rejected));
        // The range does not limit PendingNow: 1000 from day 2 and 7000 from day 9 make 8000,
        // while the range's own pending sum above stops at 1000.
        Assert.Equal(new MoneyByStatus(2, 8000), figures.PendingNow);
    }

    [Fact]
    public async Task A_bulk_mark_changes_every_review_with_an_audit_row_or_nothing()
    {
        await using IRewardStore store = await OpenAsync();
        var operatorStore = (IOperatorStore)store;
        string a = await OperatorSeed.AddAsync(store, OperatorSeed.Review("d1"));
        string b = await OperatorSeed.AddAsync(store, OperatorSeed.Review("d2"));
        string paid = await OperatorSeed.AddAsync(store, OperatorSeed.Review("d3"));
        Assert.True((await operatorStore.MarkReviewsAsync([paid], ReviewStatus.Paid, Operator)).Applied);

        // Two markable reviews go in with one that is already paid and one unknown id; the outcome
        // reports the two obstacles separately.
        BulkMarkOutcome refused = await operatorStore.MarkReviewsAsync([a, b, paid, "Rnone"], ReviewStatus.Rejected, Operator);
        Assert.False(refused.Applied);
        Assert.Equal(["Rnone"], refused.Unknown);
        Assert.Equal([paid], refused.Final);
        Assert.Equal(ReviewStatus.Pending, (await store.FindReviewAsync(a))!.Status);
        // The one entry is from paying the third review earlier; the refused call left none.
        Assert.Single(await operatorStore.ListAuditAsync(null, 10));

        // a is listed twice but changes once, with one audit row.
        BulkMarkOutcome applied = await operatorStore.MarkReviewsAsync([a, b, a], ReviewStatus.Paid, Operator);
        Assert.Equal([new StatusChange(a, ReviewStatus.Pending, ReviewStatus.Paid), new StatusChange(b, ReviewStatus.Pending, ReviewStatus.Paid)], applied.Changed);
        IReadOnlyList<AuditEntry> audit = await operatorStore.ListAuditAsync(null, 10);
        // The log reads newest first, and within one call the rows follow the order of the ids, so
        // b precedes a.
        Assert.Equal([b, a, paid], audit.Select(e => e.ReviewId));
        Assert.All(audit, e => Assert.Equal(("session abcd1234", "127.0.0.1", "paid in batch 7", "mark paid", "pending", "paid"), (e.Actor, e.Address, e.Reason, e.Action, e.OldStatus, e.NewStatus)));
        // The first argument is a cursor: the listing goes on with entries older than b's, and the
        // limit of 1 stops it before the earlier payment.
        Assert.Equal([a], (await operatorStore.ListAuditAsync(audit[0].Id, 1)).Select(e => e.ReviewId));
    }

    [Theory]
    [InlineData("UPDATE operator_audit SET reason = 'nothing happened'")]
    [InlineData("DELETE FROM operator_audit")]
    public async Task The_audit_log_refuses_changes_even_from_inside_the_database(string sql)
    {
        await using IRewardStore store = await OpenAsync();
        var operatorStore = (IOperatorStore)store;
        string a = await OperatorSeed.AddAsync(store, OperatorSeed.Review("d1"));
        await operatorStore.MarkReviewsAsync([a], ReviewStatus.Rejected, Operator);

        // The exception type depends on the database driver, so the check rests on words that the
        // message must contain whichever database runs.
        Exception error = await Assert.ThrowsAnyAsync<Exception>(() => ExecuteAsync(sql));

        Assert.Contains("append-only", error.Message);
        Assert.Equal("paid in batch 7", Assert.Single(await operatorStore.ListAuditAsync(null, 10)).Reason);
    }

    [Fact]
    public async Task Queue_signals_show_shared_accounts_device_history_over_claims_and_collect_events()
    {
        await using IRewardStore store = await OpenAsync();
        var operatorStore = (IOperatorStore)store;
        string earlier = await OperatorSeed.AddAsync(store, OperatorSeed.Review("farm-1", account: "shared@pay.example", value: 300));
        await operatorStore.MarkReviewsAsync([earlier], ReviewStatus.Paid, Operator);
        string target = await OperatorSeed.AddAsync(store, OperatorSeed.Review("farm-1", account: "shared@pay.example", email: "own@mail.example", value: 100));
        // Two more cash-outs on a balance that covers only their own item: the earlier, unlisted reviews make them over-claims.
        await OperatorSeed.AddAsync(store, OperatorSeed.Review("farm-1", value: 100, amount: 100), ReviewAdmissionKind.OverClaimed);
        await OperatorSeed.AddAsync(store, OperatorSeed.Review("farm-1", value: 200, amount: 250), ReviewAdmissionKind.OverClaimed);
        await OperatorSeed.AddAsync(store, OperatorSeed.Review("farm-2", account: "shared@pay.example"));
        // Here the shared address is the e-mail and not the account: the account search must find
        // it, the account signal must not count it.
        await OperatorSeed.AddAsync(store, OperatorSeed.Review("farm-3", account: "other@pay.example", email: "shared@pay.example"));
        await OperatorSeed.AddAsync(store, OperatorSeed.Review("honest", account: "honest@pay.example", email: "honest@mail.example"));
        // honest-2 is another device than honest, whose own count has to stay 0; a match on the
        // start of the id would fail.
        await OperatorSeed.AppendAsync(store, 0, OperatorSeed.Item("pelio_collect", "farm-1", "s"), OperatorSeed.Item("pelio_collect", "farm-1", "s"), OperatorSeed.Item("pelio_collect", "honest-2", "s"));

        QueuePage byAccount = await operatorStore.QueueAsync(new ReviewFilter(null, null, null, "shared@pay.example", QueueSort.Oldest), 0, 50);
        QueuePage pending = await operatorStore.QueueAsync(new ReviewFilter(ReviewStatus.Pending, null, null, null, QueueSort.Oldest), 0, 50);

        // farm-1 has two, one of them already paid, farm-2 has one, and farm-3 has one that
        // matches by its e-mail.
        Assert.Equal(4, byAccount.Total);
        Assert.Equal(["farm-1", "farm-1", "farm-2", "farm-3"], byAccount.Rows.Select(r => r.Review.Content.DeviceId));
        ReviewSignals signals = pending.Rows.Single(r => r.Review.ReviewId == target).Signals;
        // OtherReviews leaves out the target itself and the two over-claims, so the paid review
        // remains. DeviceCentsAsked does include the target: 300 + 100.
        Assert.Equal((1L, 0L, 1L, 300L + 100L, 300L), (signals.OtherReviews, signals.OtherPending, signals.OtherPaid, signals.DeviceCentsAsked, signals.DeviceCentsPaid));
        // Among the other devices farm-2 alone has the shared address as its account, which gives
        // 1; the target's e-mail is on no other device.
        Assert.Equal((1L, 0L, 2L, 2L), (signals.AccountOnOtherDevices, signals.EmailOnOtherDevices, signals.OverClaimRefusals, signals.CollectEvents));
        Assert.NotNull(signals.LastCollectMs);
        ReviewSignals honest = pending.Rows.Single(r => r.Review.Content.DeviceId == "honest").Signals;
        Assert.Equal((0L, 0L, 0L, 0L, 0L), (honest.OtherReviews, honest.AccountOnOtherDevices, honest.EmailOnOtherDevices, honest.OverClaimRefusals, honest.CollectEvents));
        // farm-3's e-mail is the account farm-1 and farm-2 pay to, but no other device typed it as its e-mail.
        Assert.Equal((0L, 0L), (pending.Rows.Single(r => r.Review.Content.DeviceId == "farm-3").Signals.AccountOnOtherDevices, pending.Rows.Single(r => r.Review.Content.DeviceId == "farm-3").Signals.EmailOnOtherDevices));
    }

    [Fact]
    public async Task Queue_filters_sort_and_page_and_the_export_reads_the_same_rows()
    {
        await using IRewardStore store = await OpenAsync();
        var operatorStore = (IOperatorStore)store;
        for (int i = 0; i < 7; i++)
            await OperatorSeed.AddAsync(store, OperatorSeed.Review("dev-" + (i % 2), value: 100 * (i + 1), day: i));
        // dev-1 has the odd i: values 200, 400 and 600 on days 1, 3 and 5. Days 1 and 5 are the
        // ends of the range, so both ends must be included to find three rows.
        var filter = new ReviewFilter(ReviewStatus.Pending, new DayRange(FirstThreeDays.FirstDay + 1, FirstThreeDays.FirstDay + 5), "dev-1", null, QueueSort.LargestValue);

        QueuePage page = await operatorStore.QueueAsync(filter, 0, 2);
        QueuePage rest = await operatorStore.QueueAsync(filter, 2, 2);
        List<StoredReview> exported = [];
        await foreach (StoredReview review in operatorStore.ExportReviewsAsync(filter))
            exported.Add(review);

        // Total counts the matches, not the two rows of the page.
        Assert.Equal(3, page.Total);
        Assert.Equal([600L, 400L], page.Rows.Select(r => r.Review.Content.ItemValue));
        Assert.Equal([200L], rest.Rows.Select(r => r.Review.Content.ItemValue));
        Assert.Equal([600L, 400L, 200L], exported.Select(r => r.Content.ItemValue));
    }

    [Fact]
    public async Task Sessions_live_until_they_expire_or_end_and_failures_count_within_the_window()
    {
        await using IRewardStore store = await OpenAsync();
        var operatorStore = (IOperatorStore)store;
        await operatorStore.AddSessionAsync(new OperatorSessionRow("h1", "c1", 1000, 5000));
        await operatorStore.AddSessionAsync(new OperatorSessionRow("h2", "c2", 1000, 9000));

        Assert.Equal("c1", (await operatorStore.FindSessionAsync("h1", 4999))?.CsrfToken);
        // The end time is exclusive: the session is alive at 4999 and gone at 5000.
        Assert.Null(await operatorStore.FindSessionAsync("h1", 5000));
        // h2 would have run until 9000, so its absence afterwards is due to this call.
        await operatorStore.EndSessionAsync("h2", 1000);
        Assert.Null(await operatorStore.FindSessionAsync("h2", 1000));

        // Adding returns the address's count with the new failure included, so the second address
        // starts at 1 again.
        Assert.Equal(1, await operatorStore.AddLoginFailureAsync("10.0.0.1", 1000, 0));
        Assert.Equal(2, await operatorStore.AddLoginFailureAsync("10.0.0.1", 2000, 0));
        Assert.Equal(1, await operatorStore.AddLoginFailureAsync("10.0.0.2", 2000, 0));
        // The failure at 1000 lies before 1500 and drops out; the one at 2000 stays.
        Assert.Equal(1, await operatorStore.CountLoginFailuresAsync("10.0.0.1", 1500));
    }
}
