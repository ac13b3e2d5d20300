namespace HexPop.EndToEnd.Support;

/// <summary>Environment for rendering with no display server at all.</summary>
public static class Offscreen
{
    public static Dictionary<string, string?> Env() => new() { ["SDL_VIDEODRIVER"] = "offscreen" };

    /// <summary>Runs the gallery offscreen for a few frames and returns the decoded screenshot.</summary>
    public static (GameProcess Game, Png? Image) Gallery(int frames = 60, string? dll = null, params string[] extra) =>
        Scene("gallery", frames, dll, extra);

    /// <summary>Runs a scene offscreen for a few frames and returns the decoded screenshot.</summary>
    public static (GameProcess Game, Png? Image) Scene(string scene, int frames = 60, string? dll = null, params string[] extra)
    {
        var path = TempFiles.NewFile(scene + ".png");
        var args = new List<string> { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--mute" };
        args.AddRange(extra);
        var game = GameProcess.Run(args, Env(), dll: dll);
        return (game, File.Exists(path) ? Png.Load(path) : null);
    }
}
