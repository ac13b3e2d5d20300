using FontStashSharp;
using HexPop.Runtime;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The game's two faces (DejaVu Sans Book and Bold) with a CJK fallback chained behind each when the system
/// has one, so Chinese texts render rather than showing boxes. A missing or damaged font (checked before the
/// rasteriser sees it) is one warning and the next face found is used; with none at all the game runs on
/// without text rather than failing.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Points at a specific fallback font file, taking precedence over the system search.</summary>
    public const string CjkFontVariable = "HEXPOP_CJK_FONT";

    private const int MaxPixelSize = 256;

    private static readonly object LoadingGate = new();
    private static (string Folder, Task<FontLibrary> Task)? _loading;

    // Indexed by pixel size so a lookup per draw costs no hashing and no allocation.
    private readonly DynamicSpriteFont?[] _regularBySize = new DynamicSpriteFont?[MaxPixelSize + 1];
    private readonly DynamicSpriteFont?[] _boldBySize = new DynamicSpriteFont?[MaxPixelSize + 1];
    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;

    private FontLibrary(FontSystem? regular, FontSystem? bold, string? cjkPath)
    {
        _regular = regular;
        _bold = bold;
        CjkFontPath = cjkPath;

        // Every size text is rasterised at, made now: a size first reached in play (a pop's overshoot, a
        // window scaling in) would otherwise make its font object and grow the font system's table then.
        for (var size = 4; size <= MaxPixelSize; size++)
        {
            if (TextLayout.Quantise(size) == size)
            {
                _ = Get(false, size);
                _ = Get(true, size);
            }
        }
    }

    /// <summary>False when no usable font was found: text is then skipped.</summary>
    public bool HasText => _regular != null || _bold != null;

    public string? CjkFontPath { get; }

    /// <summary>
    /// Starts <see cref="Load"/> on a worker thread, so the window's content finds the faces read, checked
    /// and parsed while it was opening; nothing of it needs the graphics device.
    /// </summary>
    public static void LoadInBackground(string fontFolder)
    {
        lock (LoadingGate)
        {
            _loading ??= (fontFolder, Task.Run(() => Load(fontFolder)));
        }
    }

    /// <summary>The library <see cref="LoadInBackground"/> started for <paramref name="fontFolder"/>, else one loaded now.</summary>
    public static FontLibrary Take(string fontFolder)
    {
        (string Folder, Task<FontLibrary> Task)? started;
        lock (LoadingGate)
        {
            started = _loading;
            _loading = null;
        }

        if (started is { } loading)
        {
            if (loading.Folder == fontFolder)
            {
                return loading.Task.GetAwaiter().GetResult();
            }

            // Started for another folder: not ours to use, but its font systems are still freed.
            loading.Task.ContinueWith(static t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }

        return Load(fontFolder);
    }

    /// <summary>Loads the bundled faces from <paramref name="fontFolder"/> and looks for a CJK fallback.</summary>
    public static FontLibrary Load(string fontFolder, IEnumerable<string>? systemFontRoots = null)
    {
        var roots = systemFontRoots ?? DefaultSystemRoots();
        var regularBytes = ReadFont(Path.Combine(fontFolder, RegularFile), roots, RegularFile, "the bold face");
        var boldBytes = ReadFont(Path.Combine(fontFolder, BoldFile), roots, BoldFile, "the regular face") ?? regularBytes;
        regularBytes ??= boldBytes;

        var cjkPath = FindCjkFont(roots);
        var cjkBytes = cjkPath != null ? TryRead(cjkPath) : null;
        var cjkProblem = cjkBytes != null ? FontFileCheck.FindProblem(cjkBytes) : null;
        if (cjkProblem != null)
        {
            var chosen = cjkPath == Environment.GetEnvironmentVariable(CjkFontVariable);
            var instead = chosen ? FindCjkFont(roots, useOverride: false) : null;
            var insteadBytes = instead != null ? TryRead(instead) : null;
            if (insteadBytes != null && FontFileCheck.FindProblem(insteadBytes) != null)
            {
                insteadBytes = null;
            }

            Log.Warning((chosen ? CjkFontVariable + " names a damaged font: " : "CJK font ") + cjkPath + " (" + cjkProblem + "); "
                + (insteadBytes != null ? "using " + instead : "Chinese texts are drawn without it"));
            cjkPath = insteadBytes != null ? instead : null;
            cjkBytes = insteadBytes;
        }
        else if (cjkBytes == null)
        {
            cjkPath = null;
        }

        if (regularBytes == null && cjkBytes == null)
        {
            Log.Error("No font could be loaded from " + fontFolder + " or the system; texts will not be drawn");
            return new FontLibrary(null, null, null);
        }

        var regular = Build(regularBytes, cjkBytes);
        var bold = Build(boldBytes, cjkBytes);
        return new FontLibrary(regular, bold, cjkPath);
    }

    /// <summary>The face at a whole pixel size (clamped to 4..256), or null when there are no fonts.</summary>
    public DynamicSpriteFont? Get(bool bold, int pixelSize)
    {
        var system = bold ? _bold : _regular;
        if (system == null)
        {
            return null;
        }

        pixelSize = Math.Clamp(pixelSize, 4, MaxPixelSize);
        var cache = bold ? _boldBySize : _regularBySize;
        return cache[pixelSize] ??= system.GetFont(pixelSize);
    }

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
    }

    /// <summary>
    /// The first CJK-capable TrueType file: the environment override, Droid Sans Fallback, then other common
    /// CJK families. Collections (.ttc) are skipped because the rasteriser cannot read them.
    /// </summary>
    public static string? FindCjkFont(IEnumerable<string> roots, bool useOverride = true)
    {
        var overridden = useOverride ? Environment.GetEnvironmentVariable(CjkFontVariable) : null;
        if (!string.IsNullOrEmpty(overridden))
        {
            if (File.Exists(overridden) && overridden.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            {
                return overridden;
            }

            Log.Warning(CjkFontVariable + " does not name a .ttf file: " + overridden);
        }

        string[] preferred = { "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf" };
        string[] families = { "NotoSansSC", "NotoSansCJK", "SourceHanSans", "wqy", "WenQuanYi", "SimHei", "msyh", "NotoSansTC", "ukai", "uming", "Unifont" };
        string? familyMatch = null;
        foreach (var root in roots)
        {
            if (!Directory.Exists(root))
            {
                continue;
            }

            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            foreach (var file in files)
            {
                var name = Path.GetFileName(file);
                foreach (var p in preferred)
                {
                    if (string.Equals(name, p, StringComparison.OrdinalIgnoreCase))
                    {
                        return file;
                    }
                }

                if (familyMatch == null)
                {
                    foreach (var f in families)
                    {
                        if (name.Contains(f, StringComparison.OrdinalIgnoreCase))
                        {
                            familyMatch = file;
                            break;
                        }
                    }
                }
            }
        }

        return familyMatch;
    }

    private static IEnumerable<string> DefaultSystemRoots()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>
    /// Side of a glyph atlas page. Each face fills its pages one after another and the last is never full:
    /// smaller pages leave less of a page (a 1024 one is 4 MB) resident and empty.
    /// </summary>
    private const int AtlasPageSize = 512;

    private static FontSystem? Build(byte[]? primary, byte[]? fallback)
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasPageSize, TextureHeight = AtlasPageSize });
        var added = TryAdd(system, primary) | TryAdd(system, fallback);
        if (added)
        {
            return system;
        }

        system.Dispose();
        return null;
    }

    private static bool TryAdd(FontSystem system, byte[]? bytes)
    {
        if (bytes == null)
        {
            return false;
        }

        try
        {
            system.AddFont(bytes);
            return true;
        }
        catch (Exception ex)
        {
            // A damaged or non-TrueType file must not stop the game; it just contributes no glyphs.
            Log.Warning("A font file could not be parsed: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// The bundled file, else the same face installed on the system, else null; a file that is missing or
    /// fails <see cref="FontFileCheck"/> is one warning saying what is used instead.
    /// </summary>
    private static byte[]? ReadFont(string path, IEnumerable<string> roots, string fileName, string otherFace)
    {
        var bytes = TryRead(path);
        var problem = bytes == null ? "is missing" : FontFileCheck.FindProblem(bytes) is { } damage ? "is damaged (" + damage + ")" : null;
        if (problem == null)
        {
            return bytes;
        }

        foreach (var root in roots)
        {
            var candidate = Path.Combine(root, "truetype", "dejavu", fileName);
            bytes = TryRead(candidate);
            if (bytes != null && FontFileCheck.FindProblem(bytes) == null)
            {
                Log.Warning("Font " + path + " " + problem + "; using " + candidate);
                return bytes;
            }
        }

        Log.Warning("Font " + path + " " + problem + "; using " + otherFace + " or the fallback font");
        return null;
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Font " + path + " could not be read: " + ex.Message);
            return null;
        }
    }
}
