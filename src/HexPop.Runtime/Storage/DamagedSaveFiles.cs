using System.Globalization;

namespace HexPop.Runtime.Storage;

/// <summary>A damaged save set aside for inspection: the file and its journal files together, with the reason.</summary>
internal static class DamagedSaveFiles
{
    private static readonly string[] CompanionSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>
    /// Renames the file and its journal files together to "name.corrupt-UTC" (plus their suffixes) and writes
    /// the reason beside them; null when that fails.
    /// </summary>
    public static string? MoveAside(string path, string reason, Action<string> logError)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            if (File.Exists(path))
                File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError($"Cannot move damaged settings file {path} aside: {e.Message}");
            return null;
        }

        // A journal left beside the fresh file would be replayed into it, so it goes along with the damaged one.
        foreach (string suffix in CompanionSuffixes)
        {
            string companion = path + suffix;
            try
            {
                if (File.Exists(companion))
                    File.Move(companion, target + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logError($"Cannot move {companion} aside: {e.Message}");
                return null;
            }
        }

        try
        {
            File.WriteAllText(target + ".txt", $"Moved aside by HexPop at {stamp}: {reason}{Environment.NewLine}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The reason is in the log as well; the moved files matter more than this note.
        }
        return target;
    }
}
