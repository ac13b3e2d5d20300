using System.Globalization;
using HexPop.Runtime.Storage;
using Xunit.Abstractions;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>
/// The save as a game leaves it after a kill during play (every save still in the journal, the file only its
/// first page), then damaged in the ways a disk, a tool or a careless copy damages it. For each: what is
/// loaded, measured against `sqlite3 .recover` on a copy; whether the files are kept aside; whether the
/// player is told. Progress in the journal is never replaced by a new game without a word.
/// </summary>
public sealed class SaveDamageTableTests(ITestOutputHelper output) : StoreFileTest
{
    private const int Saves = 26;
    private const int OtherRows = 18;

    public enum Fault
    {
        EmptyDatabase,
        ShortJournal,
        RandomTailFrames,
        FlippedMiddleFrame,
        FlippedHeader,
        KillCutPartialFrame,
    }

    [Theory]
    // fault, treated as damage, the level it must load (0: the same as .recover finds)
    [InlineData(Fault.EmptyDatabase, true, Saves)]
    [InlineData(Fault.ShortJournal, true, 0)]
    // The commit before the overwritten last third of the journal.
    [InlineData(Fault.RandomTailFrames, true, 16)]
    [InlineData(Fault.FlippedMiddleFrame, true, Saves)]
    [InlineData(Fault.FlippedHeader, true, Saves)]
    [InlineData(Fault.KillCutPartialFrame, false, Saves - 1)]
    public void A_damaged_save_is_salvaged_at_least_as_well_as_sqlite_recovers_it_kept_aside_and_told(Fault fault, bool damage, int expectedLevel)
    {
        MakePlayedSave();
        Damage(fault);
        byte[] database = File.ReadAllBytes(path);
        byte[] wal = File.ReadAllBytes(path + "-wal");
        Dictionary<string, string> recovered = SqliteRecover.Rows(path);
        int recoveredLevel = recovered.TryGetValue("LevelKey", out string? text) ? int.Parse(text, CultureInfo.InvariantCulture) : 1;

        using var store = new SqliteSettingsStore(path, errors.Add);
        int level = store.GetInt("LevelKey", 1);

        output.WriteLine($"{fault}: loaded level {level} and {Enumerable.Range(0, OtherRows).Count(i => store.HasKey(OtherKey(i)))} of {OtherRows} other rows; "
            + $"sqlite3 {SqliteRecover.LastMethod}: level {recoveredLevel}, {recovered.Count} rows; moved aside: {store.MovedAsidePath is not null}; notice: {store.Notice ?? "none"}");
        Assert.Equal(expectedLevel == 0 ? recoveredLevel : expectedLevel, level);
        Assert.True(level >= recoveredLevel, $"loaded level {level}, .recover found {recoveredLevel}");
        foreach (string key in recovered.Keys)
            Assert.True(store.HasKey(key), $"{key} was recovered by sqlite3 but not by the store");
        Assert.True(store.IsPersistent);

        if (damage)
        {
            Assert.Contains("damaged", store.Notice);
            string aside = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Equal(database, File.ReadAllBytes(aside));
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
            Assert.True(File.Exists(aside + ".txt"));
            Assert.Single(errors);
            Assert.Contains(aside, errors[0], StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(store.Notice);
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(errors);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        }
        // The one outcome never allowed: a new game, silently, while the journal held progress.
        Assert.True(level > 1 || store.Notice is not null);
    }

    [Fact]
    public void The_salvaged_save_is_a_sound_file_that_opens_again_without_a_notice()
    {
        MakePlayedSave();
        Damage(Fault.FlippedMiddleFrame);
        using (var store = new SqliteSettingsStore(path, errors.Add))
            Assert.Equal(OtherRows + 1, Enumerable.Range(0, OtherRows).Count(i => store.HasKey(OtherKey(i))) + (store.HasKey("LevelKey") ? 1 : 0));

        errors.Clear();
        using var reopened = new SqliteSettingsStore(path, errors.Add);
        Assert.Equal(Saves, reopened.GetInt("LevelKey"));
        Assert.Equal("row 7", reopened.GetString(OtherKey(7)));
        Assert.Null(reopened.Notice);
        Assert.Empty(errors);
    }

    private static string OtherKey(int i) => "HexPop.Stats.Row" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A game's save copied from under a live store after <see cref="Saves"/> saves, as a kill leaves it.</summary>
    private void MakePlayedSave()
    {
        using var live = new TempFolder();
        string source = live.File("settings.db");
        using (var store = new SqliteSettingsStore(source, errors.Add))
        {
            for (int i = 0; i < OtherRows; i++)
                store.SetString(OtherKey(i), "row " + i.ToString(CultureInfo.InvariantCulture));
            for (int level = 1; level <= Saves; level++)
            {
                store.SetInt("LevelKey", level);
                Assert.True(store.Save());
            }
            foreach (string suffix in new[] { "", "-wal", "-shm" })
                File.Copy(source + suffix, path + suffix);
        }
        Assert.Empty(errors);
        Assert.Equal(4096, new FileInfo(path).Length);
    }

    private void Damage(Fault fault)
    {
        const int frameSize = 24 + 4096;
        byte[] wal = File.ReadAllBytes(path + "-wal");
        int frames = (wal.Length - 32) / frameSize;
        Assert.True(frames >= Saves);
        switch (fault)
        {
            case Fault.EmptyDatabase:
                File.WriteAllBytes(path, Array.Empty<byte>());
                return;
            case Fault.ShortJournal:
                wal = wal[..20];
                break;
            case Fault.RandomTailFrames:
                new Random(7).NextBytes(wal.AsSpan(32 + (frames * 2 / 3 * frameSize)));
                break;
            case Fault.FlippedMiddleFrame:
                wal[32 + (frames / 2 * frameSize) + 24 + 1000] ^= 0x01;
                break;
            case Fault.FlippedHeader:
                wal[1] ^= 0xFF;
                break;
            case Fault.KillCutPartialFrame:
                wal = wal[..(wal.Length - 2000)];
                break;
        }
        File.WriteAllBytes(path + "-wal", wal);
    }
}
