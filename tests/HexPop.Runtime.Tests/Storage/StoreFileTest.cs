using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>A settings file in a fresh folder, and the error lines the stores opened on it report.</summary>
public abstract class StoreFileTest : IDisposable
{
    private protected readonly TempFolder folder = new();
    private protected readonly List<string> errors = new();
    private protected readonly string path;

    protected StoreFileTest() => path = folder.File("settings.db");

    /// <summary>Runs one statement on <paramref name="file"/> from a connection of its own, as another program would.</summary>
    private protected static void Execute(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public virtual void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
