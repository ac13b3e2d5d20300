/*
 * Exercises SqliteSettingsStore across reopenings: a test writes through one store, disposes it,
 * and checks what a second store on the same path reads. Values reach the second store only
 * through the file, and only if Save was called. Other tests prepare a damaged file, an unusable
 * folder or a folder where the file should be, and check whether the store moves the file aside,
 * works without persistence or leaves things alone. Stores report into the inherited errors list,
 * so an empty list at the end means that the whole test ran without a complaint.
 */
using HexPop.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>What the file-backed store keeps across store objects, and how it copes with bad files.</summary>
public sealed class SqliteSettingsStoreTests : StoreFileTest
{
    private SqliteSettingsStore Open(string? at = null) => new(at ?? path, errors.Add);

    /// <summary>
    /// Key texts that careless handling would break: an empty key, quotes with SQL that would run
    /// if pasted into a statement, pattern wildcards, non-ASCII text, control characters, a NUL
    /// that would end a C string early, and a 5000-character key.
    /// </summary>
    public static TheoryData<string> Keys => new()
    {
        "plain",
        "",
        "it's \"quoted\"; DROP TABLE settings; --",
        "%_*?[]\\",
        "等级 レベル 🎈",
        "tab\tnew\nline",
        "nul\0inside",
        new string('k', 5000),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Any_key_text_survives_a_reopen(string key)
    {
        using (SqliteSettingsStore store = Open())
        {
            store.SetString(key, key + "=value");
            // A second row, so a key that acted as SQL or as a pattern and harmed other rows would
            // be noticed.
            store.SetInt("other", 1);
            Assert.True(store.Save());
        }

        using SqliteSettingsStore reopened = Open();
        Assert.Equal(key + "=value", reopened.GetString(key, "missing"));
        Assert.Equal(1, reopened.GetInt("other"));
        Assert.Empty(errors);
    }

    [Fact]
    public void Saved_values_of_every_type_survive_a_reopen_exactly()
    {
        // Values that a careless round trip would change: 0.1f has no exact binary form, -0f
        // differs from zero only in its sign, Epsilon is the smallest positive float, and SQLite
        // turns a bound NaN into NULL. A float has 24 significant bits, so 16777217f, which is
        // 2^24 + 1, is already 16777216 before it is stored.
        float[] floats = { 0.1f, -0f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN, 16777217f };
        using (SqliteSettingsStore store = Open())
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            for (int i = 0; i < floats.Length; i++)
                store.SetFloat("f" + i, floats[i]);
            store.SetString("empty", "");
            store.SetString("text", "金币 ×3 \"ok\"");
            // Set as text and then as an int before a single save; only the int may come back.
            store.SetString("type-changed", "x");
            store.SetInt("type-changed", 5);
            Assert.True(store.Save());
        }

        using SqliteSettingsStore reopened = Open();
        // The defaults differ from the stored values, so a missing key cannot pass for a correct
        // one.
        Assert.Equal(int.MinValue, reopened.GetInt("min", 1));
        Assert.Equal(int.MaxValue, reopened.GetInt("max", 1));
        // Compared bit by bit, because -0f equals 0f in an ordinary comparison and a lost sign
        // would go unseen.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i, 1f)));
        // Empty text is a stored value and must not read back as an absent key.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "missing"));
        Assert.Equal("金币 ×3 \"ok\"", reopened.GetString("text"));
        Assert.Equal(5, reopened.GetInt("type-changed"));
        Assert.Equal("none", reopened.GetString("type-changed", "none"));
        Assert.Empty(errors);
    }

    [Fact]
    public void Changes_after_the_last_save_are_lost_when_the_store_is_closed()
    {
        // Dispose does not save: an unsaved change is lost on a clean close just as on a kill.
        using (SqliteSettingsStore store = Open())
        {
            store.SetInt("kept", 1);
            store.SetInt("deleted-later", 2);
            Assert.True(store.Save());

            // Three kinds of unsaved change follow: an overwrite, a new key and a delete. Closing
            // must drop them all, leaving the state of the last save.
            store.SetInt("kept", 100);
            store.SetInt("new", 3);
            store.DeleteKey("deleted-later");
            Assert.Equal(100, store.GetInt("kept"));
        }

        using SqliteSettingsStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey("new"));
        Assert.Equal(2, reopened.GetInt("deleted-later"));
    }

    [Fact]
    public void Saved_deletes_survive_a_reopen()
    {
        using (SqliteSettingsStore store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            Assert.True(store.Save());
            // The delete is the only change since the last save, so Save has to write deletes even
            // when no value was set.
            store.DeleteKey("a");
            Assert.True(store.Save());
        }

        using (SqliteSettingsStore store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // Both changes go into one save: the old rows must go and d, set after the DeleteAll,
            // must stay.
            store.DeleteAll();
            store.SetInt("d", 4);
            Assert.True(store.Save());
        }

        using SqliteSettingsStore reopened = Open();
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
        Assert.Equal(4, reopened.GetInt("d"));
        Assert.Empty(errors);
    }

    [Fact]
    public void Unreadable_rows_are_skipped_and_logged_while_the_rest_loads()
    {
        using (SqliteSettingsStore store = Open())
        {
            store.SetInt("good", 7);
            Assert.True(store.Save());
        }
        // Each row is unreadable in its own way: text under int, a number above int.MaxValue
        // (2147483647), a type name that is not accepted, and text under float.
        Execute(path, "INSERT INTO settings (key, type, value) VALUES ('bad-int', 'int', 'abc'), " +
            "('too-big', 'int', 5000000000), ('bad-type', 'bool', 1), ('bad-float', 'float', 'x')");

        using SqliteSettingsStore reopened = Open();
        Assert.Equal(7, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("bad-int"));
        Assert.False(reopened.HasKey("too-big"));
        Assert.False(reopened.HasKey("bad-type"));
        Assert.False(reopened.HasKey("bad-float"));
        // One line for each of the four bad rows.
        Assert.Equal(4, errors.Count);
        // Single bad rows do not make the file count as damaged, so it stays in place.
        Assert.Null(reopened.MovedAsidePath);
    }

    /// <summary>
    /// The kinds differ in how far SQLite gets: random bytes are no database at all, spoiled pages
    /// fail once they are read, and a foreign layout is a sound database whose settings table has
    /// other columns.
    /// </summary>
    public enum Damage
    {
        NotADatabase,
        DamagedPages,
        ForeignTableLayout,
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.DamagedPages)]
    [InlineData(Damage.ForeignTableLayout)]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_is_used(Damage damage)
    {
        MakeDamagedFile(damage);
        // Read before the store opens, because opening moves the file. The copy set aside must
        // match it byte for byte.
        byte[] original = File.ReadAllBytes(path);

        using (SqliteSettingsStore store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
            Assert.StartsWith(path + ".corrupt-", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));
            Assert.True(File.Exists(store.MovedAsidePath + ".txt"));
            Assert.Contains(errors, e => e.Contains(store.MovedAsidePath, StringComparison.Ordinal));
            Assert.NotNull(store.Notice);
            Assert.False(store.HasKey("level"));

            store.SetInt("level", 2);
            Assert.True(store.Save());
        }

        // Drops the reports of the first opening, so the check below covers only the second.
        errors.Clear();
        using SqliteSettingsStore reopened = Open();
        Assert.Null(reopened.MovedAsidePath);
        Assert.Null(reopened.Notice);
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Empty(errors);
        // Only the note from the first opening exists, so the second one set nothing aside.
        Assert.Single(Directory.GetFiles(folder.Path, "settings.db.corrupt-*.txt"));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_damaged_one()
    {
        // SQLite takes a file of zero length for an empty database.
        File.WriteAllBytes(path, Array.Empty<byte>());
        using SqliteSettingsStore store = Open();
        Assert.Null(store.MovedAsidePath);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Empty(errors);
    }

    [Fact]
    public void The_folder_is_created_when_missing()
    {
        // Two folder levels are missing, not just the last one.
        string nested = Path.Combine(folder.Path, "a", "b", "settings.db");
        using (SqliteSettingsStore store = Open(nested))
        {
            store.SetInt("a", 1);
            Assert.True(store.Save());
        }
        using SqliteSettingsStore reopened = Open(nested);
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Fact]
    public void An_unusable_folder_leaves_a_working_store_whose_saves_report_failure()
    {
        // A file where the folder should be defeats even a process running as root.
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        using SqliteSettingsStore store = Open(Path.Combine(blocker, "settings.db"));
        Assert.False(store.IsPersistent);
        Assert.NotEmpty(errors);

        store.SetInt("level", 4);
        Assert.Equal(4, store.GetInt("level"));
        // Opening has already logged something, so the failed save must add to this count.
        int logged = errors.Count;
        Assert.False(store.Save());
        Assert.True(errors.Count > logged);
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone()
    {
        // Not damage: moving it aside would throw away a player's progress for a passing problem.
        Directory.CreateDirectory(path);

        using SqliteSettingsStore store = Open();
        Assert.False(store.IsPersistent);
        Assert.Null(store.MovedAsidePath);
        Assert.NotEmpty(errors);
        Assert.True(Directory.Exists(path));
        // No copy set aside may appear either.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "settings.db.corrupt-*"));
    }

    [Fact]
    public void A_disposed_store_refuses_use()
    {
        SqliteSettingsStore store = Open();
        store.Dispose();
        // A second Dispose must do nothing instead of throwing.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.Save());
    }

    /// <summary>
    /// Leaves a bad file at path with no connection open on it, so the caller can read its bytes
    /// and the store can move it.
    /// </summary>
    private void MakeDamagedFile(Damage damage)
    {
        switch (damage)
        {
            case Damage.NotADatabase:
                // The fixed seed makes the garbage repeatable from run to run.
                var random = new Random(1234);
                byte[] garbage = new byte[10000];
                random.NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;

            case Damage.DamagedPages:
                using (SqliteSettingsStore store = Open())
                {
                    // The values alone take 2000 x 50 = 100000 bytes, comfortably more than the
                    // 32768 that the length check below requires.
                    for (int i = 0; i < 2000; i++)
                        store.SetString("key" + i, new string('v', 50));
                    Assert.True(store.Save());
                }
                // Closing the last connection checkpoints the log into the file; then spoil the b-tree pages.
                Assert.False(File.Exists(path + "-wal"));
                using (FileStream file = File.Open(path, FileMode.Open, FileAccess.ReadWrite))
                {
                    Assert.True(file.Length > 8 * 4096);
                    // With 4096-byte pages this skips the first page, which holds the database
                    // header, so the file still looks like a database. The junk ends at 4096 + 100
                    // + 16384 = 20580, inside the checked length, so it overwrites pages and does
                    // not extend the file.
                    file.Position = 4096 + 100;
                    byte[] junk = new byte[4 * 4096];
                    Array.Fill(junk, (byte)0xA5);
                    file.Write(junk);
                }
                break;

            case Damage.ForeignTableLayout:
                Execute(path, "CREATE TABLE settings (id INTEGER PRIMARY KEY, name TEXT, data BLOB)");
                break;
        }
    }
}
