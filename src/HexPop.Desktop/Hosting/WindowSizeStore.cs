using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>Keeps the window's size between runs in a one-line text file ("720x1280").</summary>
public static class WindowSizeStore
{
    /// <summary>Smallest size worth remembering; a minimised or squashed window is not restored.</summary>
    public const int MinimumSide = 120;

    public static bool TryLoad(string? path, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return false;
        }

        try
        {
            return TryParse(File.ReadAllText(path), out width, out height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool TryParse(string text, out int width, out int height)
    {
        width = 0;
        height = 0;
        var parts = text.Trim().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width >= MinimumSide && height >= MinimumSide && width <= 16384 && height <= 16384;
    }

    public static void Save(string? path, int width, int height)
    {
        if (string.IsNullOrEmpty(path) || width < MinimumSide || height < MinimumSide)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(path, string.Create(CultureInfo.InvariantCulture, $"{width}x{height}\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Window size not saved: " + ex.Message);
        }
    }
}
