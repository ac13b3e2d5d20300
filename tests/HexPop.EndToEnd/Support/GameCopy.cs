namespace HexPop.EndToEnd.Support;

/// <summary>
/// A copy of the built game with one bundled file replaced, for damaging what the game ships without
/// touching the build every other test runs. Everything but the changed file and the game's own assembly
/// (so the game's base folder is the copy) is a symbolic link into the build.
/// </summary>
public static class GameCopy
{
    public static string WithFont(string fontFile, byte[] bytes)
    {
        var build = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var copy = TempFiles.NewDirectory("game");
        Mirror(build, copy, Path.Combine(build, "Content", "Fonts", fontFile));
        File.WriteAllBytes(Path.Combine(copy, "Content", "Fonts", fontFile), bytes);
        return copy;
    }

    private static void Mirror(string from, string to, string replaced)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var target = Path.Combine(to, Path.GetFileName(entry));
            if (entry == replaced)
            {
                continue;
            }

            if (Directory.Exists(entry) && replaced.StartsWith(entry + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Directory.CreateDirectory(target);
                Mirror(entry, target, replaced);
            }
            else if (Path.GetFileName(entry) == "HexPop.dll")
            {
                File.Copy(entry, target);
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }
    }
}
