using HexPop.Runtime;

namespace Pelio;

public static partial class PelioBase
{
    /// <summary>Replaces the file in the data folder with <paramref name="data"/>; failures are logged and dropped.</summary>
    public static void SaveFile(string fileName, string data)
    {
        try
        {
            var path = Path.Combine(Application.PersistentDataPath, fileName);

            // Written beside and moved over, so a run killed mid-write leaves the previous file whole.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, data);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            LogException("save file to " + fileName + "catch exception", e);
        }
    }

    /// <summary>The file's whole text, or null when it is missing or cannot be read (logged).</summary>
    public static string? LoadFile(string fileName)
    {
        try
        {
            var path = Path.Combine(Application.PersistentDataPath, fileName);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e)
        {
            LogException("read file with " + fileName + "catch exception", e);
            return null;
        }
    }
}
