using System.Globalization;

namespace HexPop.RewardServer.Storage;

/// <summary>
/// Moves a database SQLite cannot read out of the way, with its -wal and -shm files, so a new one can
/// start in its place while the old one stays for whoever wants to look at it or recover it.
/// </summary>
internal static class DamagedDatabase
{
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>
    /// Renames <paramref name="databasePath"/> (and its companions that exist) to "NAME.damaged-STAMP" and
    /// writes the reason to "NAME.damaged-STAMP.reason.txt" beside it. Returns the new name of the database.
    /// </summary>
    /// <exception cref="IOException">A file could not be moved; nothing was overwritten.</exception>
    public static string SetAside(string databasePath, string reason, DateTimeOffset now)
    {
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = databasePath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + ".reason.txt"); n++)
            aside = databasePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(databasePath, aside);
        foreach (string suffix in Companions)
        {
            // A stale -shm or -wal left beside a new database would be read as its own.
            if (File.Exists(databasePath + suffix))
                File.Move(databasePath + suffix, aside + suffix);
        }
        File.WriteAllText(aside + ".reason.txt",
            $"Set aside {now.UtcDateTime.ToString("u", CultureInfo.InvariantCulture)} by the HexPop reward server, which started a new database at {databasePath}.{Environment.NewLine}Reason: {reason}{Environment.NewLine}");
        return aside;
    }
}
