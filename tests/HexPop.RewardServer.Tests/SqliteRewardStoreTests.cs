using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

public sealed class SqliteRewardStoreTests : RewardStoreContract, IDisposable
{
    private readonly TempFolder _folder = new();

    private string DatabasePath => Path.Combine(_folder.Path, "server.db");

    protected override Task<IRewardStore> OpenAsync() => Task.FromResult<IRewardStore>(SqliteRewardStore.Open(DatabasePath));

    protected override Task<IRewardStore> OpenSecondAsync() => OpenAsync();

    public void Dispose() => _folder.Dispose();
}
