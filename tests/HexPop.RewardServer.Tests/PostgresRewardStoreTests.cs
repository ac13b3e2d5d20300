/*
 * Runs the tests inherited from RewardStoreContract on PostgreSQL: OpenAsync creates a new
 * database and keeps its connection string, which OpenSecondAsync needs to open another store on
 * it.
 */
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

[Collection(PostgresCollection.Name)]
public sealed class PostgresRewardStoreTests(PostgresServer postgres) : RewardStoreContract
{
    private string? _database;

    protected override async Task<IRewardStore> OpenAsync()
    {
        _database = await postgres.NewDatabaseAsync();
        return await PostgresRewardStore.OpenAsync(_database);
    }

    protected override async Task<IRewardStore> OpenSecondAsync() => await PostgresRewardStore.OpenAsync(_database!);
}
