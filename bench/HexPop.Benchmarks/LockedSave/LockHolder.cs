using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace HexPop.Benchmarks.LockedSave;

/// <summary>Another program on the save: the sqlite3 shell holding a lock for a while, then ending.</summary>
internal sealed class LockHolder : IDisposable
{
    private readonly Process process;

    private LockHolder(Process process) => this.process = process;

    /// <summary>True when, once the shell had run its statements, a write from here found the file locked.</summary>
    public bool HeldTheLock { get; private set; }

    /// <summary>Runs <paramref name="takeLock"/> in sqlite3 on <paramref name="path"/>, holds for <paramref name="seconds"/>, then ends.</summary>
    public static LockHolder Start(string path, string takeLock, int seconds)
    {
        var psi = new ProcessStartInfo("sqlite3")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(path);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("sqlite3 did not start (apt-get install sqlite3)");
        var holder = new LockHolder(process);
        process.StandardInput.Write(".bail on\n" + takeLock + ".shell sleep " + seconds + "\n.quit\n");
        process.StandardInput.Flush();
        for (var i = 0; i < 100 && !holder.HeldTheLock; i++)
        {
            holder.HeldTheLock = IsLocked(path);
            if (!holder.HeldTheLock)
            {
                Thread.Sleep(20);
            }
        }

        return holder;
    }

    private static bool IsLocked(string path)
    {
        using var probe = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 0 }.ToString());
        try
        {
            probe.Open();
            return raw.sqlite3_exec(probe.Handle, "BEGIN IMMEDIATE") is raw.SQLITE_BUSY or raw.SQLITE_LOCKED
                || raw.sqlite3_exec(probe.Handle, "ROLLBACK") != raw.SQLITE_OK;
        }
        catch (SqliteException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
        }

        process.Dispose();
    }
}
