namespace HexPop.Desktop.Hosting;

/// <summary>How the desktop window runs: size, pacing, how long, and what to save at the end.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG of the last frame's canvas, written when the run ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Window client size; null uses the remembered size or fits the screen.</summary>
    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Wait for the display's refresh; off runs as fast as the machine can draw.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>
    /// Frames per second the loop holds by sleeping to each frame's deadline, vsync or not; 0 runs unlimited
    /// (then only vsync, when the display honours it, paces the loop).
    /// </summary>
    public int FramesPerSecond { get; set; }

    /// <summary>Draw and present every frame, even one that looks exactly like the last (measuring drawing cost).</summary>
    public bool DrawUnchangedFrames { get; set; }

    /// <summary>Step the world by this many seconds per frame instead of the real frame time.</summary>
    public float? FixedTimeStep { get; set; }

    public bool Mute { get; set; }

    public string Title { get; set; } = "HexPop";

    /// <summary>PNG the window shows as its icon; null keeps the system's default.</summary>
    public string? IconPath { get; set; }

    /// <summary>Where the window size and position are kept between runs; null keeps nothing.</summary>
    public string? WindowStatePath { get; set; }

    /// <summary>Wait for OpenGL to finish each frame before the next, so every frame is charged its own drawing.</summary>
    public bool FinishEachFrame { get; set; }

    /// <summary>Told at the end of every frame (the frame-time harness listens here).</summary>
    public IFrameObserver? Observer { get; set; }

    /// <summary>Run once, on the main thread, right after the first frame at the window's own size was presented.</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Run when the X server goes away, after the world was told to quit; the last chance to save.</summary>
    public Action? DisplayLost { get; set; }

    /// <summary>True when a quit signal came before the window's own listener was in place (checked once at start).</summary>
    public Func<bool>? QuitRequested { get; set; }
}
