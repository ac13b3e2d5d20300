using System.Diagnostics;
using System.Globalization;

namespace HexPop.EndToEnd.Support;

/// <summary>
/// Reads the game's window trace (<c>HEXPOP_TRACE_WINDOWS=1</c>): each line "window Name: text@x,y | ..."
/// says what the top window shows and where, in canvas pixels, so a test can press what a player reads.
/// </summary>
public static class ScreenTrace
{
    public const string Variable = "HEXPOP_TRACE_WINDOWS";

    /// <summary>One visible text and its centre.</summary>
    public readonly record struct Shown(string Text, int X, int Y);

    /// <summary>Every trace line the game printed so far, with the window's name.</summary>
    public static List<(string Window, List<Shown> Texts)> All(GameProcess game)
    {
        var found = new List<(string, List<Shown>)>();
        foreach (var raw in game.Stdout.Split('\n'))
        {
            var at = raw.IndexOf("window ", StringComparison.Ordinal);
            var colon = at < 0 ? -1 : raw.IndexOf(':', at);
            if (at < 0 || colon < 0 || raw.IndexOf('@', colon) < 0)
            {
                continue;
            }

            var name = raw[(at + "window ".Length)..colon];
            found.Add((name, Parse(raw[(colon + 1)..])));
        }

        return found;
    }

    /// <summary>
    /// Waits until the top window is <paramref name="window"/> and shows <paramref name="text"/>, and has stood
    /// still for half a second (a window that scales in is traced on its way); returns what it shows.
    /// </summary>
    public static List<Shown> WaitFor(GameProcess game, string window, string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var seen = -1;
        while (clock.Elapsed < timeout && !game.HasExited)
        {
            var lines = All(game);
            if (lines.Count > 0 && lines[^1].Window == window && lines[^1].Texts.Exists(t => t.Text == text))
            {
                if (seen == lines.Count)
                {
                    return lines[^1].Texts;
                }

                seen = lines.Count;
                Thread.Sleep(500);
                continue;
            }

            seen = -1;
            Thread.Sleep(100);
        }

        throw new TimeoutException("no \"" + text + "\" on " + window + "\n" + game.Describe());
    }

    public static Shown Find(List<Shown> texts, string text) =>
        texts.Find(t => t.Text == text) is { Text: not null } found ? found : throw new InvalidOperationException("no \"" + text + "\" on screen");

    private static List<Shown> Parse(string rest)
    {
        var texts = new List<Shown>();
        foreach (var entry in rest.Split(" |", StringSplitOptions.RemoveEmptyEntries))
        {
            var e = entry.Trim();
            var at = e.LastIndexOf('@');
            var comma = at < 0 ? -1 : e.IndexOf(',', at);
            if (comma < 0
                || !int.TryParse(e[(at + 1)..comma], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
                || !int.TryParse(e[(comma + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
            {
                continue;
            }

            texts.Add(new Shown(e[..at], x, y));
        }

        return texts;
    }
}
