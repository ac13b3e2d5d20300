/*
 * Checks DamagedDatabase.SetAside against real files in a temporary folder that each test gets
 * anew. Every test writes small text files in place of a database, calls SetAside with a fixed
 * time, and compares the returned path and the files left in the folder. The contents are plain
 * words, so a file that ended up under the wrong name shows at once.
 */
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>What an operator finds beside a database the server set aside: its files under one stamped name, and why.</summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    /// <summary>
    /// The two-hour offset is deliberate: 15:06:07 at +02:00 is 13:06:07 UTC, so a stamp made from
    /// local time would read T150607Z and fail.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 4, 15, 6, 7, TimeSpan.FromHours(2));

    private readonly TempFolder _folder = new();

    private string DatabasePath => Path.Combine(_folder.Path, "server.db");

    [Fact]
    public void The_database_and_its_companions_move_under_a_UTC_stamp_with_the_reason_beside_them()
    {
        File.WriteAllText(DatabasePath, "db");
        File.WriteAllText(DatabasePath + "-wal", "wal");
        File.WriteAllText(DatabasePath + "-shm", "shm");

        string aside = DamagedDatabase.SetAside(DatabasePath, "file is not a database", Now);

        Assert.Equal(DatabasePath + ".damaged-20270104T130607Z", aside);
        Assert.Equal("db", File.ReadAllText(aside));
        Assert.Equal("wal", File.ReadAllText(aside + "-wal"));
        Assert.Equal("shm", File.ReadAllText(aside + "-shm"));
        Assert.False(File.Exists(DatabasePath) || File.Exists(DatabasePath + "-wal") || File.Exists(DatabasePath + "-shm"));
        Assert.Equal(
            $"Set aside 2027-01-04 13:06:07Z by the HexPop reward server, which started a new database at {DatabasePath}.{Environment.NewLine}Reason: file is not a database{Environment.NewLine}",
            File.ReadAllText(aside + ".reason.txt"));
    }

    [Fact]
    public void A_database_without_companions_moves_alone()
    {
        File.WriteAllText(DatabasePath, "db");

        string aside = DamagedDatabase.SetAside(DatabasePath, "damaged", Now);

        // Comparing the whole folder also shows that no empty "-wal" or "-shm" appears.
        // Directory.GetFiles promises no order, hence the ordinal sort, which puts the shorter
        // name before the one that extends it.
        Assert.Equal(["server.db.damaged-20270104T130607Z", "server.db.damaged-20270104T130607Z.reason.txt"],
            Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("db", File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_set_aside_in_the_same_second_overwrites_nothing()
    {
        string stamped = DatabasePath + ".damaged-20270104T130607Z";
        File.WriteAllText(DatabasePath, "first");
        Assert.Equal(stamped, DamagedDatabase.SetAside(DatabasePath, "first reason", Now));
        // Only a reason left of a third earlier one is enough to take its name.
        File.WriteAllText(stamped + "-2.reason.txt", "left over");

        // The first call moved the database away, so its path is free to be written again under
        // the same clock time.
        File.WriteAllText(DatabasePath, "second");
        string second = DamagedDatabase.SetAside(DatabasePath, "second reason", Now);

        // The plain stamp is taken by the first database and "-2" by its leftover reason file, so
        // the next free name is "-3".
        Assert.Equal(stamped + "-3", second);
        Assert.Equal("first", File.ReadAllText(stamped));
        Assert.Contains("Reason: first reason", File.ReadAllText(stamped + ".reason.txt"));
        Assert.Equal("left over", File.ReadAllText(stamped + "-2.reason.txt"));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.Contains("Reason: second reason", File.ReadAllText(second + ".reason.txt"));
    }

    public void Dispose() => _folder.Dispose();
}
