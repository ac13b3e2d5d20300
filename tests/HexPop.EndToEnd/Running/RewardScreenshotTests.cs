using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The reward windows over a game in play, rendered offscreen: each shows its key text in its colour.</summary>
public sealed class RewardScreenshotTests
{
    [Theory]
    [InlineData("reward-collect", 250, 625, 220, 70, "37E08A", 400)] // "$0.12" in the cash green
    [InlineData("reward-collect", 290, 890, 140, 28, "C9D3F0", 40)] // "No, thanks", shown after its 3 s
    [InlineData("reward-balance", 200, 540, 320, 30, "FFD34D", 200)] // "0.50 more to cash out" in gold
    [InlineData("reward-items", 580, 540, 30, 28, "F70707", 20)] // the unmet condition's "3" in red
    [InlineData("reward-items", 505, 465, 60, 28, "00FF01", 40)] // the met cash row's "8.00" in green
    [InlineData("reward-cashout", 240, 750, 240, 40, "FF5A5F", 300)] // "Input error" in the error red
    public void A_reward_window_shows_its_key_text_in_its_colour(string scene, int x, int y, int w, int h, string colour, int atLeast)
    {
        var path = TempFiles.NewFile(scene + ".png");
        var env = Offscreen.Env();
        env["HEXPOP_DATA_DIR"] = Path.GetDirectoryName(path);
        using var game = GameProcess.Run(["--scene", scene, "--frames", "420", "--screenshot", path, "--mute"], env);
        Assert.True(game.ExitCode == 0 && File.Exists(path), game.Describe());

        var image = Png.Load(path);
        var count = image.Count(x, y, w, h, Png.Hex(colour), 40);
        Assert.True(count >= atLeast, scene + ": " + count + " pixels near #" + colour + ", mean " + image.Mean(x, y, w, h));
    }

    [Fact]
    public void The_single_target_window_at_950_cents_shows_its_cash_out_buttons_disabled()
    {
        var path = TempFiles.NewFile("reward-balance.png");
        var env = Offscreen.Env();
        env["HEXPOP_DATA_DIR"] = Path.GetDirectoryName(path);
        using var game = GameProcess.Run(["--scene", "reward-balance", "--frames", "420", "--screenshot", path, "--mute"], env);
        Assert.True(game.ExitCode == 0 && File.Exists(path), game.Describe());

        // The PayPal pill at 40%: far from the full primary colour, as the collect button shows it.
        var pill = Png.Load(path).Mean(140, 770, 120, 50);
        Assert.False(Png.Near(pill, Png.Hex("FFB020"), 40), "PayPal pill " + pill);
    }
}
