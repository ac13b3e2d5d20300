namespace HexPop.RewardServer;

/// <summary>
/// Replaces the console lifetime, which would take over Ctrl+C and SIGTERM: inside the game those
/// belong to the game, and the standalone program handles them itself.
/// </summary>
internal sealed class PassiveHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
