namespace HexPop.Runtime.Tests.Storage;

/// <summary>A settings file in a fresh folder, and the error lines the stores opened on it report.</summary>
public abstract class StoreFileTest : IDisposable
{
    private protected readonly TempFolder folder = new();
    private protected readonly List<string> errors = new();
    private protected readonly string path;

    protected StoreFileTest() => path = folder.File("settings.db");

    public virtual void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
