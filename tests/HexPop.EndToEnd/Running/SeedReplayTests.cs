using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// A seed replays a bot game exactly, with the embedded server on: its answers arrive whenever the machine
/// lets them, and the field must not care.
/// </summary>
public sealed partial class SeedReplayTests
{
    [Fact]
    public void Two_runs_with_the_same_seed_on_fresh_folders_play_the_same_shots_and_end_alike()
    {
        // Side by side, so they compete for the machine and their servers answer at different moments.
        string[] args = ["--headless", "--bot", "400", "--seed", "23", "--mute"];
        using var first = GameProcess.Start(args);
        using var second = GameProcess.Start(args);
        first.WaitForExit(TimeSpan.FromSeconds(180));
        second.WaitForExit(TimeSpan.FromSeconds(180));

        Assert.True(first.ExitCode == 0, first.Describe());
        Assert.True(second.ExitCode == 0, second.Describe());

        // Rewards came on in both, so the reward bombs they bring were in play.
        Assert.Contains("pelio is open success", first.Stdout);
        Assert.Contains("pelio is open success", second.Stdout);

        var summary = Summary(first);
        Assert.Matches(@"^bot: shots 400, merges [1-9]\d*, gold [1-9]\d*, level \d+$", summary);
        Assert.Equal(summary, Summary(second));
        Assert.Equal(Shots(first), Shots(second));
        Assert.Contains(Shots(first), s => s.Contains("bomb", StringComparison.Ordinal));
    }

    private static string Summary(GameProcess game) =>
        game.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => l.StartsWith("bot: ", StringComparison.Ordinal));

    private static List<string> Shots(GameProcess game) => [.. ShotLine().Matches(game.Stdout).Select(m => m.Value)];

    [GeneratedRegex(@"shot landed: (bomb at )?row -?\d+, column -?\d+")]
    private static partial Regex ShotLine();
}
