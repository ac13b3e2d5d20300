namespace HexPop.Runtime.Storage;

/// <summary>Where the stores report their errors: the engine log.</summary>
internal static class StorageLog
{
    public static Action<string> Error = Log.Error;
}
