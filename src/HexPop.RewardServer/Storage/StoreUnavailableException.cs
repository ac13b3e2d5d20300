namespace HexPop.RewardServer.Storage;

/// <summary>The database is still opening, or could not be opened: the request is answered 503 and may be tried again.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
