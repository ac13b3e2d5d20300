using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// What the game asks of its window while it runs: full screen, a client size, a frame-rate cap and the
/// title. The game sets them from any screen; the window applies whatever changed at the start of its next
/// frame (one integer compare per frame otherwise). Without a window (headless runs, tests) nothing reads them.
/// </summary>
public static class WindowRequests
{
    private static readonly object Gate = new();
    private static int version;
    private static bool? fullscreen;
    private static (int Width, int Height)? size;
    private static int? framesPerSecond;
    private static string? title;
    private static (int Width, int Height) shownSize;

    static WindowRequests() => RegisterReset();

    /// <summary>Moves on with every request, so the window can tell at a glance that something is asked.</summary>
    public static int Version => Volatile.Read(ref version);

    public static bool? Fullscreen
    {
        get { lock (Gate) return fullscreen; }
    }

    public static (int Width, int Height)? Size
    {
        get { lock (Gate) return size; }
    }

    /// <summary>0 asks for no limit.</summary>
    public static int? FramesPerSecond
    {
        get { lock (Gate) return framesPerSecond; }
    }

    public static string? Title
    {
        get { lock (Gate) return title; }
    }

    /// <summary>The window's client size as it last applied it (0 x 0 before a window exists).</summary>
    public static (int Width, int Height) ShownSize
    {
        get { lock (Gate) return shownSize; }
        internal set { lock (Gate) shownSize = value; }
    }

    public static void SetFullscreen(bool on)
    {
        lock (Gate) fullscreen = on;
        Bump();
    }

    public static void SetSize(int width, int height)
    {
        lock (Gate) size = (width, height);
        Bump();
    }

    public static void SetFramesPerSecond(int fps)
    {
        lock (Gate) framesPerSecond = Math.Max(0, fps);
        Bump();
    }

    /// <summary>Sets the title; the same title again asks nothing.</summary>
    public static void SetTitle(string text)
    {
        lock (Gate)
        {
            if (string.Equals(title, text, StringComparison.Ordinal))
            {
                return;
            }

            title = text;
        }

        Bump();
    }

    private static void Bump() => Interlocked.Increment(ref version);

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        lock (Gate)
        {
            fullscreen = null;
            size = null;
            framesPerSecond = null;
            title = null;
            shownSize = default;
        }

        Interlocked.Increment(ref version);
        RegisterReset();
    });
}
