/*
 * Runs the store contract on PostgreSQL and adds the cases that need a second store on the same
 * database. OpenAsync creates a fresh database on the shared server and remembers its connection
 * string; ExecuteAsync and the extra tests use that string to reach the same rows from outside the
 * first store. OpenAsync therefore has to run before either.
 */
using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;
using Npgsql;

namespace HexPop.RewardServer.Tests;

[Collection(PostgresCollection.Name)]
public sealed class PostgresOperatorStoreTests(PostgresServer postgres) : OperatorStoreContract
{
    /// <summary>
    /// Names the database of the latest OpenAsync call, and is null until then.
    /// </summary>
    private string? _database;

    protected override async Task<IRewardStore> OpenAsync()
    {
        _database = await postgres.NewDatabaseAsync();
        return await PostgresRewardStore.OpenAsync(_database);
    }

    protected override async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task Two_instances_adding_the_same_days_at_once_count_every_item_once()
    {
        await using IRewardStore first = await OpenAsync();
        await using IRewardStore second = await PostgresRewardStore.OpenAsync(_database!);
        // Reversed orders in the two instances' batches: the figure rows must still not deadlock.
        string[] forward = Enumerable.Range(0, 40).Select(i => OperatorSeed.Item("ev" + (i % 5), "d" + (i % 7), "s" + (i % 3))).ToArray();
        string[] backward = forward.Reverse().ToArray();
        // Ten batches run in each direction, 20 of 40 items in all, which gives the 800 below.
        await Task.WhenAll(Enumerable.Range(0, 20).Select(i => (i % 2 == 0 ? first : second).AppendLogItemsAsync(
            new TrackBatch(null, null, null, i % 2 == 0 ? forward : backward), OperatorSeed.Day0Ms + 1000)));

        DashboardFigures figures = await ((IOperatorStore)second).DashboardAsync(new DayRange(DayRange.DayOf(OperatorSeed.Day0Ms), DayRange.DayOf(OperatorSeed.Day0Ms)));

        // Sessions count by their id alone: i % 3 gives 3, though the same id occurs with
        // different devices.
        Assert.Equal((800L, 7L, 3L), (figures.Days[0].Items, figures.Days[0].Devices, figures.Days[0].Sessions));
        // ev0 is 8 of a batch's 40 items, and 20 batches make 160.
        Assert.Equal(160L, figures.TopEvents.Single(e => e.Event == "ev0").Count);
    }

    [Fact]
    public async Task A_database_from_before_the_console_gets_its_stored_items_counted_once()
    {
        await using (IRewardStore store = await OpenAsync())
            await OperatorSeed.AppendAsync(store, 0, OperatorSeed.Item("pelio_open", "d1", "s1"), OperatorSeed.Item("pelio_collect", "d1", "s1"));
        // As the database was before the console: no audit table, no figures.
        await ExecuteAsync("DROP TABLE operator_audit; DELETE FROM daily_totals; DELETE FROM daily_events; DELETE FROM daily_devices; DELETE FROM daily_sessions; DELETE FROM device_collects");

        DayRange day0 = new(DayRange.DayOf(OperatorSeed.Day0Ms), DayRange.DayOf(OperatorSeed.Day0Ms));
        await using (IRewardStore upgraded = await PostgresRewardStore.OpenAsync(_database!))
            Assert.Equal(2L, (await ((IOperatorStore)upgraded).DashboardAsync(day0)).Days[0].Items);
        // The stored items must not be counted again on a later opening: the 2 old ones would
        // become 4, and the total below 5 instead of 3.
        await using IRewardStore reopened = await PostgresRewardStore.OpenAsync(_database!);
        await reopened.AppendLogItemsAsync(new TrackBatch(null, null, null, [OperatorSeed.Item("pelio_open", "d2", "s2")]), OperatorSeed.Day0Ms + 1000);
        DashboardFigures figures = await ((IOperatorStore)reopened).DashboardAsync(day0);

        // Two old items of d1 and one new open from d2.
        Assert.Equal((3L, 2L, 2L, 2L, 1L), (figures.Days[0].Items, figures.Days[0].Devices, figures.Days[0].Sessions, figures.Days[0].Opens, figures.Days[0].Collected));
    }
}
