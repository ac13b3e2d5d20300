namespace HexPop.Runtime.Storage;

/// <summary>Where the stores report their errors; the host points it at the engine log.</summary>
internal static class StorageLog
{
    public static Action<string> Error = m => Console.Error.WriteLine(m);
}
