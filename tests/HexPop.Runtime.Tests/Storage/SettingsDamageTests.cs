using HexPop.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>
/// Files as a crash and a later fault leave them: the store must never quietly start over. It moves the
/// damaged set aside together with its reason, carries what SQLite can read into a fresh file and tells
/// the player; a journal that a kill merely cut short is no damage at all.
/// </summary>
public sealed class SettingsDamageTests : StoreFileTest
{
    public enum Fault
    {
        JournalHeaderAfterCheckpoint,
        JournalHeaderNoCheckpoint,
        JournalFrameBeforeLaterFrames,
        JournalHeaderAndFirstFrame,
    }

    [Theory]
    // The header is rebuilt from the frames, so nothing is lost.
    [InlineData(Fault.JournalHeaderAfterCheckpoint, 30)]
    [InlineData(Fault.JournalHeaderNoCheckpoint, 30)]
    // The frames after the bad one still check out on their own, and the last commit is among them.
    [InlineData(Fault.JournalFrameBeforeLaterFrames, 30)]
    // No frame proves a rebuilt header right: the file's last checkpoint is what is left.
    [InlineData(Fault.JournalHeaderAndFirstFrame, 10)]
    public void A_damaged_journal_is_moved_aside_with_the_file_and_its_readable_rows_carried_over(Fault fault, int expectedLevel)
    {
        bool checkpoint = fault != Fault.JournalHeaderNoCheckpoint;
        MakeCrashedStore(checkpointAfterFirst: checkpoint);
        byte[] wal = File.ReadAllBytes(path + "-wal");
        switch (fault)
        {
            case Fault.JournalHeaderAfterCheckpoint:
            case Fault.JournalHeaderNoCheckpoint:
                wal[0] ^= 0xFF;
                wal[9] ^= 0x10;
                break;
            case Fault.JournalFrameBeforeLaterFrames:
                wal[32 + 24 + 200] ^= 0x01;
                break;
            case Fault.JournalHeaderAndFirstFrame:
                wal[2] ^= 0xFF;
                wal[32 + 24 + 200] ^= 0x01;
                break;
        }
        File.WriteAllBytes(path + "-wal", wal);
        byte[] database = File.ReadAllBytes(path);

        using (var store = new SqliteSettingsStore(path, errors.Add))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(expectedLevel, store.GetInt("level"));
            Assert.Equal("first", store.GetString("name"));
            Assert.NotNull(store.Notice);
            Assert.Contains("repaired", store.Notice);

            string aside = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Equal(database, File.ReadAllBytes(aside));
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
            Assert.True(File.Exists(aside + "-shm"));
            Assert.Contains("journal", File.ReadAllText(aside + ".txt"));
            Assert.Contains(errors, e => e.Contains(aside, StringComparison.Ordinal) && e.Contains("journal", StringComparison.Ordinal));
        }

        // The fresh file holds the rows on its own and is not damaged: no second move, no notice.
        errors.Clear();
        using var reopened = new SqliteSettingsStore(path, errors.Add);
        Assert.Equal(expectedLevel, reopened.GetInt("level"));
        Assert.Null(reopened.Notice);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_journal_cut_short_by_a_kill_or_a_garbled_index_file_is_no_damage(bool cutJournal)
    {
        MakeCrashedStore(checkpointAfterFirst: true);
        int expected = 30;
        if (cutJournal)
        {
            // Half of the last frame: what a kill in the middle of a write leaves.
            byte[] wal = File.ReadAllBytes(path + "-wal");
            File.WriteAllBytes(path + "-wal", wal[..(wal.Length - 2000)]);
            expected = 20;
        }
        else
        {
            // The -shm only indexes the journal; SQLite rebuilds it when no other process has it open.
            var garbage = new byte[32768];
            new Random(5).NextBytes(garbage);
            File.WriteAllBytes(path + "-shm", garbage);
        }

        using var store = new SqliteSettingsStore(path, errors.Add);
        Assert.Equal(expected, store.GetInt("level"));
        Assert.Null(store.MovedAsidePath);
        Assert.Null(store.Notice);
        Assert.Empty(errors);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Rows_on_both_sides_of_a_damaged_page_are_salvaged()
    {
        using (var store = new SqliteSettingsStore(path, errors.Add))
        {
            for (int i = 0; i < 2000; i++)
                store.SetString("key" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), "value" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(store.Save());
        }
        // One leaf page in the middle of the tree spoiled (the file is checkpointed at close).
        using (FileStream file = File.Open(path, FileMode.Open, FileAccess.ReadWrite))
        {
            long pages = file.Length / 4096;
            file.Position = (pages / 2 * 4096) + 8;
            byte[] junk = new byte[600];
            Array.Fill(junk, (byte)0x5A);
            file.Write(junk);
        }

        using var salvaged = new SqliteSettingsStore(path, errors.Add);
        Assert.NotNull(salvaged.MovedAsidePath);
        Assert.NotNull(salvaged.Notice);
        // Both ends of the key range survive, so both scan directions did their part.
        Assert.Equal("value0", salvaged.GetString("key0000"));
        Assert.Equal("value1999", salvaged.GetString("key1999"));
        int kept = Enumerable.Range(0, 2000).Count(i => salvaged.HasKey("key" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.InRange(kept, 1500, 1999);
        Assert.Contains($"{kept} entries were recovered", salvaged.Notice);
    }

    /// <summary>
    /// A store whose process died with three saves in the journal (level 10, then 20, then 30); with a
    /// checkpoint after the first, the file itself holds level 10. Copying the files of a live store is
    /// what a kill leaves behind.
    /// </summary>
    private void MakeCrashedStore(bool checkpointAfterFirst)
    {
        using var live = new TempFolder();
        string source = live.File("settings.db");
        using (var store = new SqliteSettingsStore(source, errors.Add))
        {
            store.SetInt("level", 10);
            store.SetString("name", "first");
            Assert.True(store.Save());
            if (checkpointAfterFirst)
                Execute(source, "PRAGMA wal_checkpoint(TRUNCATE)");
            store.SetInt("level", 20);
            Assert.True(store.Save());
            store.SetInt("level", 30);
            Assert.True(store.Save());

            foreach (string suffix in new[] { "", "-wal", "-shm" })
                File.Copy(source + suffix, path + suffix);
        }
        Assert.Empty(errors);
        Assert.True(new FileInfo(path + "-wal").Length >= 32 + 2 * (24 + 4096));
    }
}
