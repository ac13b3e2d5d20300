using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>Runs a world in a desktop window until it is closed or the frame limit is reached.</summary>
public static class DesktopHost
{
    /// <summary>What to tell someone who started the game where no window can open.</summary>
    public const string NoDisplayMessage =
        "hexpop: no display available; run with --headless, add --screenshot FILE to render offscreen, or start it under a display server (for example: xvfb-run -a -s \"-screen 0 1280x1400x24\" artifacts/hexpop/HexPop)";

    /// <summary>
    /// Starts on worker threads what the window needs and can be made without it (native libraries mapped,
    /// faces parsed, shapes painted), so that it is ready when <see cref="Run"/> opens the window. Call it
    /// as early as the run is known to open one; <see cref="Run"/> makes whatever was not started.
    /// </summary>
    public static void PrepareInBackground(string fontFolder)
    {
        NativePreload.StartInBackground();
        Graphics.FontLibrary.LoadInBackground(fontFolder);
        Graphics.ShapeAtlas.PaintInBackground();
    }

    /// <summary>
    /// Opens the window and runs the frame loop. Returns the process exit code: 0 when the run ended normally,
    /// 1 when the window could not be opened or the screenshot could not be written (one line on stderr).
    /// </summary>
    public static int Run(World world, DesktopHostOptions options, string fontFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        if (UnreachableDisplay() is { } unreachable)
        {
            Console.Error.WriteLine(unreachable);
            return 1;
        }

        DisplayProbe.PinDriverToDisplay();
        RenderSettings.ApplySoftwareGlThreads();
        Graphics.ShapeAtlas.PaintInBackground();
        DesktopGame game;
        try
        {
            StartupTimeline.Mark("display checked");
            game = new DesktopGame(world, options, fontFolder);
            StartupTimeline.Mark("window made");
        }
        catch (Exception ex) when (IsStartupFailure(ex))
        {
            Console.Error.WriteLine("hexpop: could not open a window" + Where() + " (" + FirstLine(ex) + "); " + NoDisplayMessage["hexpop: no display available; ".Length..]);
            return 1;
        }
        finally
        {
            // The window has its own connection now (or will never have one).
            X11Display.ReleaseProbe();
        }

        using (game)
        using (QuitSignals.Listen(game.RequestQuit))
        {
            if (options.QuitRequested?.Invoke() == true)
            {
                game.RequestQuit();
            }

            if (IsOnX11())
            {
                X11Display.WhenConnectionLost(() =>
                {
                    // No window calls from here: the connection they would use is gone.
                    world.SendApplicationQuit();
                    options.DisplayLost?.Invoke();
                    Console.Error.WriteLine("hexpop: lost the connection to the display" + Where() + "; progress saved, quitting");
                });
            }

            try
            {
                game.Run();
            }
            catch (Exception ex) when (IsStartupFailure(ex))
            {
                Console.Error.WriteLine("hexpop: could not open a window with OpenGL" + Where() + " (" + FirstLine(ex) + "); check the display and the OpenGL drivers (Mesa's libgl1-mesa-dri), or run with --headless");
                return 1;
            }

            return game.ExitCode;
        }
    }

    /// <summary>
    /// Shows <paramref name="message"/> in a small window of its own, for a player who started the game from a
    /// desktop and would not see a line on a terminal. False when no window could be shown.
    /// </summary>
    public static bool ShowMessage(string title, string message)
    {
        if (!DisplayProbe.HasDisplay() || UnreachableDisplay() != null)
        {
            return false;
        }

        try
        {
            DisplayProbe.PinDriverToDisplay();
            SdlNative.EnsureLoaded();
            const uint warning = 0x20;
            return SdlNative.SDL_ShowSimpleMessageBox(warning, title, message, IntPtr.Zero) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>One line when DISPLAY names an X server that does not answer; null otherwise.</summary>
    public static string? UnreachableDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var driver = DisplayProbe.ChooseDriver(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
        if (string.IsNullOrEmpty(display) || driver != "x11" || X11Display.Answers(display))
        {
            return null;
        }

        return "hexpop: could not open a window: no X server answers on DISPLAY=" + display
               + " (is it running, and may this user connect to it?); run with --headless, or add --screenshot FILE to render offscreen";
    }

    private static bool IsOnX11()
    {
        try
        {
            var name = SdlNative.SDL_GetCurrentVideoDriver();
            return name != IntPtr.Zero && System.Runtime.InteropServices.Marshal.PtrToStringUTF8(name) == "x11";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static string Where()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? string.Empty : " on DISPLAY=" + display;
    }

    private static bool IsStartupFailure(Exception ex) =>
        ex is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
            or DllNotFoundException
            or TypeInitializationException
            or InvalidOperationException
            or PlatformNotSupportedException
            or EntryPointNotFoundException
            or Exception { Source: "MonoGame.Framework" };

    private static string FirstLine(Exception ex)
    {
        var inner = ex;
        while (inner.InnerException != null && inner is TypeInitializationException)
        {
            inner = inner.InnerException;
        }

        var text = inner.Message;
        var newline = text.IndexOfAny(['\r', '\n']);
        return newline >= 0 ? text[..newline] : text;
    }
}
