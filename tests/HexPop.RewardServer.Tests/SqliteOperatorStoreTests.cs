using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

public sealed class SqliteOperatorStoreTests : OperatorStoreContract, IDisposable
{
    private readonly TempFolder _folder = new();

    private string DatabasePath => Path.Combine(_folder.Path, "server.db");

    protected override Task<IRewardStore> OpenAsync() => Task.FromResult<IRewardStore>(SqliteRewardStore.Open(DatabasePath));

    protected override Task ExecuteAsync(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task A_database_from_before_the_console_gets_its_stored_items_counted_once()
    {
        await using (IRewardStore store = await OpenAsync())
            await OperatorSeed.AppendAsync(store, 0, OperatorSeed.Item("pelio_open", "d1", "s1"), OperatorSeed.Item("pelio_collect", "d1", "s1"));
        // As the file was before the console: no figures, no triggers.
        await ExecuteAsync("DROP TABLE operator_audit; DROP TRIGGER log_items_figures; DROP TRIGGER log_items_collects; DELETE FROM daily_totals; DELETE FROM daily_events; DELETE FROM daily_devices; DELETE FROM daily_sessions; DELETE FROM device_collects");

        await using IRewardStore reopened = await OpenAsync();
        await reopened.AppendLogItemsAsync(new TrackBatch(null, null, null, [OperatorSeed.Item("pelio_open", "d2", "s2")]), OperatorSeed.Day0Ms + 1000);
        DashboardFigures figures = await ((IOperatorStore)reopened).DashboardAsync(new DayRange(DayRange.DayOf(OperatorSeed.Day0Ms), DayRange.DayOf(OperatorSeed.Day0Ms)));

        Assert.Equal((3L, 2L, 2L, 2L, 1L), (figures.Days[0].Items, figures.Days[0].Devices, figures.Days[0].Sessions, figures.Days[0].Opens, figures.Days[0].Collected));
    }

    public void Dispose() => _folder.Dispose();
}
