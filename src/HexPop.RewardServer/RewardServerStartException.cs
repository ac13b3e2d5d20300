namespace HexPop.RewardServer;

/// <summary>
/// The server could not start: the port is taken, the database cannot be opened, or the options are
/// refused. An embedding game catches this and carries on without its local server.
/// </summary>
public sealed class RewardServerStartException : Exception
{
    public RewardServerStartException(string message)
        : base(message)
    {
    }

    public RewardServerStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
