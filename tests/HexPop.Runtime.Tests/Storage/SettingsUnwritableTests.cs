/*
 * Opens SqliteSettingsStore on a good save that something keeps it from writing, then removes the
 * obstacle and checks that the same store object writes its pending values. Two facts share
 * Unwritable, where Block puts the obstacle in place and takes it away, and Snapshot proves that
 * the failed saves changed nothing. The other facts hold the file's lock from a second
 * SqliteConnection. Retry drives the store's background retry and must finish before a fact looks
 * at the outcome.
 */
using System.Diagnostics;
using HexPop.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>
/// A file that cannot be written for now (read-only folder, a program holding its lock): the save is still
/// loaded, saves are refused with one warning and kept, waits stay short, and a later try writes them.
/// </summary>
public sealed class SettingsUnwritableTests : StoreFileTest
{
    /// <summary>
    /// Filled only by the fact that passes infos.Add to the store; it keeps the message about
    /// recovered saving apart from the errors.
    /// </summary>
    private readonly List<string> infos = new();

    public override void Dispose()
    {
        // Clears the immutable flag before the base class disposes of the folder, since an
        // immutable folder refuses to have its entries removed. It runs after each test, so a
        // failed assertion cannot leave the flag set; where chattr is absent the call just returns
        // false.
        Immutable(false, folder.Path, path);
        base.Dispose();
    }

    public enum Blocker
    {
        // Works for root too, where permissions do not stop writes: SQLite cannot open its journal files.
        FoldersInPlaceOfTheJournal,
        // The real thing for root: the folder and the file are immutable (needs chattr on the file system).
        ImmutableFolder,
    }

    [Fact]
    public void With_its_journal_paths_blocked_the_store_shows_the_save_writes_nothing_and_saves_once_it_can() =>
        Unwritable(Blocker.FoldersInPlaceOfTheJournal);

    [ImmutableFolderFact]
    public void In_an_immutable_folder_the_store_shows_the_save_writes_nothing_and_saves_once_it_can() =>
        Unwritable(Blocker.ImmutableFolder);

    private void Unwritable(Blocker blocker)
    {
        using (var store = new SqliteSettingsStore(path, errors.Add))
        {
            store.SetInt("level", 30);
            store.SetString("Gold", "12345");
            Assert.True(store.Save());
        }
        // The first store has to be closed by now: the blocker puts folders at the -wal and -shm
        // names, which cannot be created while files of those names exist.
        Block(blocker, true);
        var before = Snapshot();

        using (var store = new SqliteSettingsStore(path, errors.Add))
        {
            // With no interval between tries, each Retry below can attempt the save at once.
            store.RetryInterval = TimeSpan.Zero;
            Assert.Equal(30, store.GetInt("level"));
            Assert.Equal("12345", store.GetString("Gold"));
            Assert.True(store.IsReadOnly);
            Assert.Contains("cannot be written", store.Notice);
            Assert.Null(store.MovedAsidePath);

            store.SetInt("level", 31);
            // Drops what opening the store reported, so the single error counted below comes from
            // the two refused saves and the failed retry together.
            errors.Clear();
            Assert.False(store.Save());
            store.SetInt("level", 32);
            Assert.False(store.Save());
            Retry(store);
            Assert.Single(errors);
            // Three failed tries must leave the same names and bytes as before the store was
            // opened.
            Assert.Equal(before, Snapshot());

            // The same store object goes on, so the pending level 32 has to come from its memory;
            // the file still holds 30.
            Block(blocker, false);
            Retry(store);
            Assert.False(store.HasUnsavedChanges);
            Assert.False(store.IsReadOnly);
            Assert.Null(store.Notice);
            Assert.Null(store.SaveProblem);
        }

        using var reopened = new SqliteSettingsStore(path, errors.Add);
        Assert.Equal(32, reopened.GetInt("level"));
        Assert.Equal("12345", reopened.GetString("Gold"));
        Assert.Null(reopened.Notice);
    }

    [Fact]
    public void A_locked_file_costs_a_frame_a_bounded_wait_and_the_save_is_retried_not_dropped()
    {
        using (var store = new SqliteSettingsStore(path, errors.Add))
        {
            store.SetInt("level", 1);
            Assert.True(store.Save());
        }

        // Without pooling, disposing the connection really closes the file instead of keeping its
        // handle for reuse.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        SqliteSettingsStore store2;
        // A non-deferred transaction takes the write lock immediately; a deferred one would take
        // none until its first write, and the save would go through.
        using (SqliteTransaction held = other.BeginTransaction(deferred: false))
        {
            // Opened while the other program holds the lock: the save still loads.
            store2 = new SqliteSettingsStore(path, errors.Add, infos.Add);
            store2.RetryInterval = TimeSpan.Zero;
            Assert.Equal(1, store2.GetInt("level"));
            store2.SetInt("level", 2);
            errors.Clear();
            // A save on the frame does not wait for the lock at all.
            Assert.False(store2.Save());
            // Zero shows that the save on the caller's thread gave up at once rather than waiting
            // for the lock.
            Assert.Equal(TimeSpan.Zero, store2.LastSaveWait);
            Assert.Equal("Progress is not being saved: the save is held by another program.", store2.SaveProblem);
            // The retry runs on a worker and waits there, a bounded while.
            Retry(store2);
            // The lower bound proves that the worker did wait for the lock, the upper one that the
            // wait is limited.
            Assert.InRange(store2.LastSaveWait, TimeSpan.FromMilliseconds(1), TimeSpan.FromMilliseconds(250));
            Assert.True(store2.HasUnsavedChanges);
            // The refused save and the failed retry share one error line.
            Assert.Single(errors);
            Assert.Contains("locked", errors[0]);
            held.Rollback();
        }

        // Takes over disposal of store2, which is declared outside the transaction's block because
        // it must outlive the lock.
        using var owned = store2;
        Retry(store2);
        Assert.False(store2.HasUnsavedChanges);
        Assert.Null(store2.SaveProblem);
        // Recovery adds no error: the count stays at one, and the good news goes to infos.
        Assert.Single(errors);
        Assert.Contains(infos, e => e.Contains("again", StringComparison.Ordinal));

        // A separate read-only connection shows that level 2 reached the file and not just the
        // store's memory. SQLite integers come back as long, hence 2L.
        using var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        check.Open();
        using SqliteCommand select = check.CreateCommand();
        select.CommandText = "SELECT value FROM settings WHERE key = 'level'";
        Assert.Equal(2L, select.ExecuteScalar());
    }

    [Fact]
    public void A_file_held_exclusively_at_start_still_loads_and_is_saved_once_it_is_free()
    {
        using (var store = new SqliteSettingsStore(path, errors.Add))
        {
            store.SetInt("level", 7);
            Assert.True(store.Save());
        }

        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        // In this mode the connection keeps its locks after a transaction ends, so other
        // connections cannot even read the file.
        Execute(other, "PRAGMA locking_mode=EXCLUSIVE");
        Execute(other, "BEGIN EXCLUSIVE");
        // Makes the transaction a writing one while leaving the level at 7.
        Execute(other, "UPDATE settings SET value = value WHERE key = 'level'");

        using var held = new SqliteSettingsStore(path, errors.Add);
        held.RetryInterval = TimeSpan.Zero;
        Assert.Equal(7, held.GetInt("level"));
        Assert.True(held.IsReadOnly);
        held.SetInt("level", 8);
        Assert.False(held.Save());

        Execute(other, "COMMIT");
        // COMMIT alone does not free the file in exclusive locking mode; closing the connection
        // does, so this must come before the retry.
        other.Dispose();
        Retry(held);
        Assert.False(held.HasUnsavedChanges);

        using var reopened = new SqliteSettingsStore(path, errors.Add);
        Assert.Equal(8, reopened.GetInt("level"));
    }

    /// <summary>What the frame loop does, and then waits for the worker that does the retry.</summary>
    private static void Retry(SqliteSettingsStore store)
    {
        store.RetryFailedSave();
        // True means only that the worker finished within ten seconds, not that the save
        // succeeded; callers check HasUnsavedChanges for that. Without the wait their assertions
        // would race the worker.
        Assert.True(store.WaitForBackgroundSaves(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Works on an open connection, unlike the inherited overload that opens and closes its own:
    /// the locking mode and the open transaction belong to one connection and would end with it.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void The_save_at_exit_that_still_cannot_get_the_lock_says_the_progress_is_lost()
    {
        // Declared before the lock holder, so it is disposed last, after the transaction and its
        // connection have let go.
        using var store = new SqliteSettingsStore(path, errors.Add);
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using SqliteTransaction held = other.BeginTransaction(deferred: false);

        store.SetInt("level", 5);
        Assert.False(store.SaveBeforeExit());
        // The last save may wait longer than a retry does, as no later try will follow.
        Assert.True(store.LastSaveWait > SqliteSettingsStore.RetryWaitBudget);
        Assert.Contains(errors, e => e.Contains("is lost", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls come in pairs: turning a blocker off undoes exactly what turning it on did. The
    /// folders stay empty, which Directory.Delete requires.
    /// </summary>
    private void Block(Blocker blocker, bool on)
    {
        switch (blocker)
        {
            case Blocker.FoldersInPlaceOfTheJournal:
                foreach (string suffix in new[] { "-wal", "-shm" })
                {
                    if (on)
                        Directory.CreateDirectory(path + suffix);
                    else
                        Directory.Delete(path + suffix);
                }
                break;
            case Blocker.ImmutableFolder:
                Immutable(on, folder.Path, path);
                break;
        }
    }

    /// <summary>Every name in the folder with its bytes (folders as a marker): what "nothing written" means.</summary>
    private string Snapshot()
    {
        var lines = new List<string>();
        // Sorted because the file system promises no order, and two snapshots are compared as
        // plain text. A blocked journal shows up as the line "settings.db-wal dir".
        foreach (string entry in Directory.GetFileSystemEntries(folder.Path).Order(StringComparer.Ordinal))
        {
            lines.Add(Path.GetFileName(entry) + " " + (Directory.Exists(entry)
                ? "dir"
                : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(entry)))));
        }
        return string.Join("\n", lines);
    }

    /// <summary>Runs only where chattr +i really stops writes (root on ext4 and the like).</summary>
    private sealed class ImmutableFolderFactAttribute : FactAttribute
    {
        public ImmutableFolderFactAttribute()
        {
            // Setting Skip makes xUnit report the fact as skipped with this reason instead of
            // running it.
            if (!CanMakeImmutable())
                Skip = "chattr +i does not stop writes here (needs root and a file system with the attribute)";
        }
    }

    /// <summary>
    /// Tries a real write, because a successful chattr alone does not prove that writes are
    /// stopped. Only a refused write counts as true.
    /// </summary>
    private static bool CanMakeImmutable()
    {
        using var probe = new TempFolder();
        if (!Immutable(true, probe.Path))
            return false;
        try
        {
            File.WriteAllText(probe.File("x"), "x");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            // Runs before the probe folder is disposed of, which could not remove its entries
            // while the flag is set.
            Immutable(false, probe.Path);
        }
    }

    /// <summary>
    /// Returns true only when chattr ran and exited with 0.
    /// </summary>
    private static bool Immutable(bool on, params string[] targets)
    {
        var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(on ? "+i" : "-i");
        foreach (string target in targets)
        {
            // Missing targets are left out, since Dispose may name a settings file that was never
            // created.
            if (Directory.Exists(target) || File.Exists(target))
                psi.ArgumentList.Add(target);
        }
        // Only the +i or -i switch is in the list, so there is nothing to change.
        if (psi.ArgumentList.Count == 1)
            return false;
        try
        {
            using Process process = Process.Start(psi)!;
            process.WaitForExit(5000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when chattr cannot be started, for example where it is not
            // installed; the result is the same as a refusal.
            return false;
        }
    }
}
