namespace HexPop.Runtime.Storage;

/// <summary>Where the stores report: the engine log.</summary>
internal static class StorageLog
{
    public static Action<string> Error = Log.Error;

    public static Action<string> Info = Log.Info;
}
