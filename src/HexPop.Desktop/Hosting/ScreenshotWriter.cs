using HexPop.Runtime;
using Microsoft.Xna.Framework.Graphics;

namespace HexPop.Desktop.Hosting;

/// <summary>Saves the canvas render target as PNG; the back buffer is never read.</summary>
public static class ScreenshotWriter
{
    /// <summary>Why a path cannot take a screenshot, or null when it can; checked before the run starts.</summary>
    public static string? CheckPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "the screenshot path is empty";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "the screenshot path is not valid (" + ex.Message + ")";
        }

        if (Directory.Exists(full))
        {
            return full + " is a directory";
        }

        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            return "the folder " + dir + " does not exist";
        }

        return null;
    }

    /// <summary>Writes the PNG; returns null on success or the reason it failed.</summary>
    internal static string? Save(RenderTarget2D target, string path)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = File.Create(temp))
            {
                target.SaveAsPng(stream, target.Width, target.Height);
            }

            File.Move(temp, path, true);
            Log.Info("Screenshot written to " + Path.GetFullPath(path));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            return ex.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing to clean up then.
        }
    }
}
