using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The rewarded video over the gallery, rendered offscreen: it must hide the game and reach the edges.</summary>
public sealed class AdOverlayScreenshotTests
{
    [Fact]
    public void The_overlay_hides_the_game_and_its_stretched_bars_keep_their_colour_to_the_edges()
    {
        var path = TempFiles.NewFile("ad-overlay.png");
        var env = Offscreen.Env();
        env["HEXPOP_ADS_LATENCY"] = "0";
        env["HEXPOP_ADS_LENGTH"] = "0";

        // Always filled: the simulated network otherwise fails a tenth of its loads.
        env["HEXPOP_ADS_FILL"] = "1";
        using var game = GameProcess.Run(["--scene", "gallery-ad", "--frames", "60", "--screenshot", path, "--mute"], env);
        Assert.True(game.ExitCode == 0 && File.Exists(path), game.Describe());
        var image = Png.Load(path);

        // The finished video's progress bar is a stretched white sprite: its ends once faded into the padding
        // of the atlas over an eighth of their width.
        var bar = Png.Hex("FFB020");
        Assert.True(Png.Near(image.Mean(0, 1272, 4, 4), bar, 10), "left end of the bar: " + image.Mean(0, 1272, 4, 4));
        Assert.True(Png.Near(image.Mean(716, 1272, 4, 4), bar, 10), "right end of the bar: " + image.Mean(716, 1272, 4, 4));

        // Beside the card the backdrop is the overlay's own colour, edge to edge: no bubble of the gallery shows.
        Assert.True(Png.Near(image.Mean(0, 300, 20, 600), Png.Hex("0B1020"), 4), "left edge: " + image.Mean(0, 300, 20, 600));
        Assert.True(Png.Near(image.Mean(700, 300, 20, 600), Png.Hex("0B1020"), 4), "right edge: " + image.Mean(700, 300, 20, 600));
    }
}
