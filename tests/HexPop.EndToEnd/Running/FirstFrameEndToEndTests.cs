using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The first frames a player sees are whole and at the window's size. A window whose drawable was still at
/// the graphics library's default 800 x 480 when the first frame was presented showed the canvas's bottom
/// rows at its top and black below them. At one frame a second each presented frame stays on screen long
/// enough to be read back from the X server before the next one replaces it.
/// </summary>
public sealed class FirstFrameEndToEndTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private const int Width = 720;
    private const int Height = 1280;

    // The window is read in bands of rows. A frame presented into a drawable of the wrong size leaves
    // bands black (nothing was presented there) and shifts the rest, so little of the window shows what
    // the settled frame shows (6 % in the cut frames seen); a whole frame covers every band, and one caught
    // early in the start window's opening fade (the panel and the mask still faint) still shows 49 % of the
    // settled pixels, so the line between the two sits well clear of both.
    private const int Band = 160;
    private const double Covered = 0.9;
    private const double Matching = 0.3;

    [XFact]
    public void The_first_two_frames_on_screen_are_whole_and_at_the_window_size()
    {
        using var x = Xvfb.Start();
        var shot = TempFiles.NewFile("third.png");
        using var game = GameProcess.Start(
            new[] { "--width", Width.ToString(), "--height", Height.ToString(), "--mute", "--no-server", "--fps", "1", "--frames", "3", "--screenshot", shot },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(game.WaitForOutput("window ready", Patience), game.Describe());
        var window = x.FindGameWindow();
        var first = WindowCapture.Rgb(x.Display, window, Width, Height);

        // The second frame comes a second after the first, the third a second after that.
        Thread.Sleep(1400);
        var second = WindowCapture.Rgb(x.Display, window, Width, Height);
        game.WaitForExit(Patience);
        Assert.Equal(0, game.ExitCode);

        var whole = Png.Load(shot);
        Assert.Equal((Width, Height), (whole.Width, whole.Height));
        AssertWhole("first", first, whole);
        AssertWhole("second", second, whole);
    }

    private static void AssertWhole(string which, byte[] seen, Png whole)
    {
        var bands = new System.Text.StringBuilder();
        var right = true;
        var matchingAll = 0d;
        for (var top = 0; top < Height; top += Band)
        {
            var (covered, matching) = Measure(seen, whole, top);
            bands.Append(System.Globalization.CultureInfo.InvariantCulture, $" rows {top}-{top + Band - 1}: {covered:P0} covered, {matching:P0} as settled;");
            right &= covered >= Covered;
            matchingAll += matching * Band / Height;
        }

        Assert.True(right && matchingAll >= Matching, "the " + which + " frame on screen is not whole (" + matchingAll.ToString("P0", System.Globalization.CultureInfo.InvariantCulture) + " as settled):" + bands);
    }

    /// <summary>Shares of a band's pixels that are not black, and that show what the settled frame shows there.</summary>
    private static (double Covered, double Matching) Measure(byte[] seen, Png whole, int top)
    {
        int covered = 0, matching = 0;
        for (var py = top; py < top + Band; py++)
        {
            for (var px = 0; px < Width; px++)
            {
                var o = ((py * Width) + px) * 3;
                var pixel = (seen[o], seen[o + 1], seen[o + 2]);
                covered += Math.Max(pixel.Item1, Math.Max(pixel.Item2, pixel.Item3)) > 8 ? 1 : 0;
                matching += Png.Near(whole.At(px, py), pixel, 24) ? 1 : 0;
            }
        }

        double all = Band * Width;
        return (covered / all, matching / all);
    }
}
