namespace HexPop.Runtime;

/// <summary>
/// Keeps the per-install device id: a random GUID written once to a file in the data folder and read back
/// on every later start.
/// </summary>
internal static class DeviceIdStore
{
    public const string FileName = "device_id";

    public static string LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (TryRead(path, out var existing))
            {
                return existing;
            }

            Directory.CreateDirectory(folder);
            var fresh = Guid.NewGuid().ToString("N");
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(fresh);
                writer.Flush();

                // On disk before the rename, so a crash can never leave an empty id file behind.
                stream.Flush(flushToDisk: true);
            }

            try
            {
                // A damaged file is replaced; a missing one is created without overwrite, so when two
                // instances start together the first one's id is the one both keep.
                File.Move(temp, path, overwrite: File.Exists(path));
                return fresh;
            }
            catch (IOException) when (File.Exists(path))
            {
                File.Delete(temp);
                if (TryRead(path, out var raced))
                {
                    return raced;
                }

                throw;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Device id could not be kept in " + path + " (" + ex.Message + "); using one for this run only");
            return Guid.NewGuid().ToString("N");
        }
    }

    private static bool TryRead(string path, out string id)
    {
        id = string.Empty;
        if (!File.Exists(path))
        {
            return false;
        }

        if (!Guid.TryParse(File.ReadAllText(path).Trim(), out var guid))
        {
            return false;
        }

        id = guid.ToString("N");
        return true;
    }
}
