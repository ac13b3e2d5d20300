using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Keeps the window's size, and where it was on the desktop, between runs in a one-line text file
/// ("720x1280" or "720x1280 64,40"). A file from before positions were kept still gives its size.
/// </summary>
public static class WindowSizeStore
{
    /// <summary>Smallest size worth remembering; a minimised or squashed window is not restored.</summary>
    public const int MinimumSide = 120;

    /// <summary>Positions beyond this are a window manager's parking spot, not a place to reopen at.</summary>
    public const int MaximumOffset = 32768;

    public static bool TryLoad(string? path, out int width, out int height) => TryLoad(path, out width, out height, out _);

    /// <summary>The remembered size, and its position when one was kept and is sane (else null).</summary>
    public static bool TryLoad(string? path, out int width, out int height, out (int X, int Y)? position)
    {
        width = 0;
        height = 0;
        position = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return false;
        }

        try
        {
            return TryParse(File.ReadAllText(path), out width, out height, out position);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool TryParse(string text, out int width, out int height) => TryParse(text, out width, out height, out _);

    public static bool TryParse(string text, out int width, out int height, out (int X, int Y)? position)
    {
        width = 0;
        height = 0;
        position = null;
        var fields = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length is 0 or > 2)
        {
            return false;
        }

        var parts = fields[0].Split('x');
        var ok = parts.Length == 2
                 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                 && width >= MinimumSide && height >= MinimumSide && width <= 16384 && height <= 16384;
        if (!ok)
        {
            return false;
        }

        // A damaged position costs only the position: the size is still good.
        if (fields.Length == 2)
        {
            var xy = fields[1].Split(',');
            if (xy.Length == 2
                && int.TryParse(xy[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
                && int.TryParse(xy[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y)
                && Math.Abs(x) <= MaximumOffset && Math.Abs(y) <= MaximumOffset)
            {
                position = (x, y);
            }
        }

        return true;
    }

    public static void Save(string? path, int width, int height) => Save(path, width, height, null);

    public static void Save(string? path, int width, int height, (int X, int Y)? position)
    {
        if (string.IsNullOrEmpty(path) || width < MinimumSide || height < MinimumSide)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var line = position is { } p
                ? string.Create(CultureInfo.InvariantCulture, $"{width}x{height} {p.X},{p.Y}\n")
                : string.Create(CultureInfo.InvariantCulture, $"{width}x{height}\n");
            File.WriteAllText(path, line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Window size not saved: " + ex.Message);
        }
    }
}
