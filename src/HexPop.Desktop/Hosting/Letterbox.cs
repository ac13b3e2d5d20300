using Microsoft.Xna.Framework;

namespace HexPop.Desktop.Hosting;

/// <summary>Fits the fixed canvas into any window, centred, keeping its aspect ratio.</summary>
public static class Letterbox
{
    /// <summary>The window rectangle the canvas is drawn into; empty when the window has no area.</summary>
    public static Rectangle Fit(int windowWidth, int windowHeight, int canvasWidth, int canvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || canvasWidth <= 0 || canvasHeight <= 0)
        {
            return Rectangle.Empty;
        }

        var scale = Math.Min(windowWidth / (double)canvasWidth, windowHeight / (double)canvasHeight);
        var w = Math.Max(1, (int)Math.Round(canvasWidth * scale));
        var h = Math.Max(1, (int)Math.Round(canvasHeight * scale));
        return new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel to canvas pixels (top-left origin); points in the bars land outside the canvas.</summary>
    public static Vector2 WindowToCanvas(Point window, Rectangle fit, int canvasWidth, int canvasHeight)
    {
        if (fit.Width <= 0 || fit.Height <= 0)
        {
            return new Vector2(-1f, -1f);
        }

        return new Vector2(
            (window.X - fit.X + 0.5f) * canvasWidth / fit.Width,
            (window.Y - fit.Y + 0.5f) * canvasHeight / fit.Height);
    }
}
