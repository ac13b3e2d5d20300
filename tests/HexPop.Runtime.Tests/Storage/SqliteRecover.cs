using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>
/// SQLite's own last resort, `sqlite3 FILE .recover`, run on a copy of a save: the yardstick for salvage.
/// Where the shell cannot recover at all (Debian's build has no sqlite_dbpage table, and its `.recover`
/// stops at "SQL logic error" on any file), `.dump` stands in: what SQLite itself reads of the copy.
/// </summary>
internal static class SqliteRecover
{
    /// <summary>How the last <see cref="Rows"/> got its rows: "recover", or "dump" and why.</summary>
    public static string LastMethod { get; private set; } = "";

    /// <summary>The settings rows (key, value as text) that `.recover` gets out of a copy of the save at <paramref name="path"/>.</summary>
    public static Dictionary<string, string> Rows(string path)
    {
        using var scratch = new TempFolder();
        string copy = scratch.File("copy.db");
        foreach (string suffix in new[] { "", "-wal" })
        {
            if (File.Exists(path + suffix))
                File.Copy(path + suffix, copy + suffix);
        }
        var (sql, failure) = Run(copy, ".recover", null);
        LastMethod = "recover";
        if (failure is not null)
        {
            foreach (string suffix in new[] { "", "-wal", "-shm" })
                File.Delete(copy + suffix);
            foreach (string suffix in new[] { "", "-wal" })
            {
                if (File.Exists(path + suffix))
                    File.Copy(path + suffix, copy + suffix);
            }
            (sql, _) = Run(copy, ".dump", null);
            LastMethod = "dump (.recover: " + failure + ")";
        }
        string recovered = scratch.File("recovered.db");
        Run(recovered, null, sql);

        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = recovered, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'settings'";
        if ((long)exists.ExecuteScalar()! == 0)
            return rows;
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, CAST(value AS TEXT) FROM settings";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
            rows[reader.GetString(0)] = reader.IsDBNull(1) ? "" : reader.GetString(1);
        return rows;
    }

    /// <summary>The shell's output, and its error text when it reported one.</summary>
    private static (string Output, string? Failure) Run(string database, string? command, string? input)
    {
        var psi = new ProcessStartInfo("sqlite3")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input is not null,
        };
        psi.ArgumentList.Add(database);
        if (command is not null)
            psi.ArgumentList.Add(command);
        using Process process = Process.Start(psi) ?? throw new InvalidOperationException("sqlite3 did not start (apt-get install sqlite3)");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (input is not null)
        {
            process.StandardInput.Write(input);
            process.StandardInput.Close();
        }
        process.WaitForExit(30_000);
        string failure = errors.Result.Trim();
        return (output.Result, failure.Length > 0 || process.ExitCode != 0 ? failure : null);
    }
}
