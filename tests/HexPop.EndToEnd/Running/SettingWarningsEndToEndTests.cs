using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The built game given settings it cannot use: each says so in one line naming itself, and nothing asks a server that is not there.</summary>
public sealed class SettingWarningsEndToEndTests
{
    [Fact]
    public void Bad_switches_choices_and_addresses_warn_once_each_by_name_and_the_bot_plays_on()
    {
        var env = new Dictionary<string, string?>
        {
            ["HEXPOP_REWARD_VIEW"] = "dual",
            ["HEXPOP_TRACE_INPUT"] = "maybe",
            ["HEXPOP_ADS_AUTOCLOSE"] = "yes!",
            ["HEXPOP_REWARD_URL"] = "not a url",
        };

        using var game = GameProcess.Run(new[] { "--headless", "--bot", "3", "--seed", "5", "--no-server" }, env);

        Assert.True(game.ExitCode == 0, game.Describe());
        Assert.Contains("bot: shots 3,", game.Stdout);
        foreach (var given in new[] { "HEXPOP_REWARD_VIEW=\"dual\"", "HEXPOP_TRACE_INPUT=\"maybe\"", "HEXPOP_ADS_AUTOCLOSE=\"yes!\"", "HEXPOP_REWARD_URL=\"not a url\"" })
        {
            Assert.True(game.Stdout.Split('\n').Count(l => l.StartsWith("[warn] " + given, StringComparison.Ordinal)) == 1, given + "\n" + game.Describe());
        }

        // The cash SDK was never made, so it asked nothing of the missing address.
        Assert.DoesNotContain("pelio", game.Stdout + game.Stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_relative_data_folder_is_refused_in_one_line_and_nothing_is_made_under_the_working_folder()
    {
        var relative = "hexpop-relative-" + Guid.NewGuid().ToString("N")[..8];
        using var game = GameProcess.Run(new[] { "--headless", "--frames", "5" }, new Dictionary<string, string?> { ["HEXPOP_DATA_DIR"] = relative });

        Assert.Equal(1, game.ExitCode);
        var line = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("HEXPOP_DATA_DIR=\"" + relative + "\" is a relative path", line);
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, relative)));
    }
}
