using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// With the back buffer kept as the canvas, changed rectangles redrawn over the kept background layer and
/// only those copied to the window, what the window shows after a stretch of play must be the frame the
/// game would draw whole, layer by layer: a damaged area that
/// was missed, or copied from the wrong rows, leaves stale bubbles behind that a whole render does not have.
/// </summary>
public sealed class PartialPresentEndToEndTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly Regex Landed = new(@"shot landed: row (-?\d+), column (-?\d+)");
    private static readonly Regex Frames = new(@"frames: (\d+) drawn whole, (\d+) redrawn in parts");
    private static readonly Regex Composed = new(@"background layer composed (\d+) times");

    private const int Width = 720;
    private const int Height = 1280;

    // Whole frames straight into the window and the canvas target rasterise a few edge pixels differently
    // (a bubble's rim on a row boundary, 87 pixels in the seeded run); a stale bubble is thousands.
    private const int EdgePixels = 400;

    // Those edges are a pixel or two thick; a window whose size changed draws whole again and may shift a whole
    // row of rims. A stale bubble is thousands of pixels thick in both directions.
    private const int SolidPixels = 20;

    [XFact]
    public void After_play_drawn_in_parts_the_window_shows_what_a_whole_frame_draws() => PlayAndCompare(disturb: false);

    [XFact]
    public void A_window_resized_minimised_and_covered_while_the_field_animates_shows_a_right_and_whole_frame_after() => PlayAndCompare(disturb: true);

    /// <summary>
    /// Plays five shots (and with <paramref name="disturb"/> a sixth, whose flight and merges are interrupted
    /// by changes to the window), then compares the settled window with the frame drawn whole at exit.
    /// </summary>
    private static void PlayAndCompare(bool disturb)
    {
        using var x = Xvfb.Start();
        var shot = TempFiles.NewFile("whole.png");
        using var game = GameProcess.Start(
            new[] { "--width", Width.ToString(), "--height", Height.ToString(), "--mute", "--seed", "3", "--no-server", "--screenshot", shot },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_PRESENT"] = "copy", ["HEXPOP_TRACE_INPUT"] = "1" });
        Assert.True(game.WaitForOutput("window ready", Patience), game.Describe());
        Assert.Contains("present: changed rectangles copied from the back buffer", game.Stdout);
        var window = x.FindGameWindow();

        x.XDoTool("mousemove", "--window", window, "360", "820", "click", "1");
        Assert.True(game.WaitForOutput("StartWindow: start pressed", Patience), game.Describe());
        Thread.Sleep(1500);
        for (var i = 0; i < 5; i++)
        {
            x.XDoTool("mousemove", "--window", window, (200 + (i * 80)).ToString(), "600", "click", "1");
            Assert.True(Retry(() => Landed.Count(game.Stdout) > i), game.Describe());

            // The next bubble moves up to the shooter before it can fire.
            Thread.Sleep(1000);
        }

        if (disturb)
        {
            // One more shot, and while it flies and its merges burst: squashed and restored, unmapped and
            // mapped again, covered by another client's window.
            x.XDoTool("mousemove", "--window", window, "330", "600", "click", "1");
            Thread.Sleep(100);
            for (var how = 0; how < 3; how++)
            {
                Disturb(x, window, how);
            }
        }

        // Once the merges, pops and the score have settled, two reads a moment apart agree.
        var seen = WindowCapture.Rgb(x.Display, window, Width, Height);
        Assert.True(Retry(() =>
        {
            Thread.Sleep(700);
            var again = WindowCapture.Rgb(x.Display, window, Width, Height);
            var still = again.AsSpan().SequenceEqual(seen);
            seen = again;
            return still;
        }), "the window never stopped changing");

        game.Signal("TERM");
        game.WaitForExit(Patience);
        var frames = Frames.Match(game.Stdout);
        Assert.True(frames.Success, game.Describe());
        Assert.True(int.Parse(frames.Groups[2].Value) > 20, "too few frames were redrawn in parts to test them: " + frames.Value);
        var composed = Composed.Match(game.Stdout);
        Assert.True(composed.Success && int.Parse(composed.Groups[1].Value) > 0, "the parts were not drawn over the kept background layer: " + game.Describe());

        var whole = Png.Load(shot);
        Assert.Equal((Width, Height), (whole.Width, whole.Height));
        var differs = new bool[Width * Height];
        var differ = 0;
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (var py = 0; py < Height; py++)
        {
            for (var px = 0; px < Width; px++)
            {
                var o = ((py * Width) + px) * 3;
                if (!Png.Near(whole.At(px, py), (seen[o], seen[o + 1], seen[o + 2]), 2))
                {
                    differs[(py * Width) + px] = true;
                    differ++;
                    (x0, y0, x1, y1) = (Math.Min(x0, px), Math.Min(y0, py), Math.Max(x1, px), Math.Max(y1, py));
                }
            }
        }

        var where = " within x " + x0 + "-" + x1 + ", y " + y0 + "-" + y1;
        Assert.True(Solid(differs) <= SolidPixels, Solid(differs) + " pixels of the window differ from the frame drawn whole with all their neighbours," + where);
        if (!disturb)
        {
            Assert.True(differ <= EdgePixels, differ + " pixels of the window differ from the frame drawn whole," + where);
        }
    }

    /// <summary>Differing pixels whose eight neighbours differ too: a stale area, not an edge rasterised a row apart.</summary>
    private static int Solid(bool[] differs)
    {
        var solid = 0;
        for (var py = 1; py < Height - 1; py++)
        {
            for (var px = 1; px < Width - 1; px++)
            {
                var all = true;
                for (var dy = -1; dy <= 1 && all; dy++)
                {
                    for (var dx = -1; dx <= 1 && all; dx++)
                    {
                        all = differs[((py + dy) * Width) + px + dx];
                    }
                }

                solid += all ? 1 : 0;
            }
        }

        return solid;
    }

    private static void Disturb(Xvfb x, string window, int how)
    {
        switch (how)
        {
            case 0:
                x.XDoTool("windowsize", window, "500", "900");
                Thread.Sleep(150);
                x.XDoTool("windowsize", window, Width.ToString(), Height.ToString());
                break;
            case 1:
                x.XDoTool("windowunmap", window);
                Thread.Sleep(150);
                x.XDoTool("windowmap", window);
                break;
            default:
                // Another client's window over ours, then gone: the server asks the game to draw what it hid.
                var cover = new System.Diagnostics.ProcessStartInfo("xmessage") { ArgumentList = { "-geometry", "600x900+0+0", "covering" } };
                cover.Environment["DISPLAY"] = x.Display;
                using (var process = System.Diagnostics.Process.Start(cover)!)
                {
                    Thread.Sleep(300);
                    process.Kill();
                    process.WaitForExit();
                }

                break;
        }

        Thread.Sleep(150);
    }

    private static bool Retry(Func<bool> attempt)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (attempt())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
