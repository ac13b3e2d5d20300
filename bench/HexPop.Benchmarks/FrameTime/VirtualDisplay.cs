using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using HexPop.Desktop.Hosting;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>
/// An Xvfb server of our own for a run started where there is no display, taller than the 720 x 1280 window
/// so the whole window is on screen. Xvfb picks the number (-displayfd): it binds the first free one and
/// writes it back, so runs started side by side never race for the same number.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public const string ScreenSize = "1280x1400x24";

    private const int SigTerm = 15;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    /// <summary>True when SDL has nowhere to open the window yet (no display, no driver it was told).</summary>
    public static bool Needed() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DisplayProbe.VideoDriverVariable));

    /// <summary>Starts Xvfb on a free number and points DISPLAY at it; null (with the reason in <paramref name="error"/>) when it cannot.</summary>
    public static VirtualDisplay? Start(out string? error)
    {
        Process? server;
        try
        {
            var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 " + ScreenSize + " -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            server = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            error = "cannot start Xvfb (" + ex.Message + "); install it (apt-get install xvfb) or set SDL_VIDEODRIVER=offscreen to measure offscreen";
            return null;
        }

        if (server == null)
        {
            error = "Xvfb did not start";
            return null;
        }

        // Its error chatter would block it once the pipe fills.
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var ready = server.StandardOutput.ReadLineAsync();
        if (ready.Wait(StartTimeout) && int.TryParse(ready.Result?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && !server.HasExited)
        {
            var name = ":" + number.ToString(CultureInfo.InvariantCulture);
            DisplayProbe.SetNativeVariable("DISPLAY", name);
            error = null;
            return new VirtualDisplay(server, name);
        }

        Stop(server);
        error = "Xvfb gave no display number within " + StartTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
        return null;
    }

    public void Dispose() => Stop(_server);

    /// <summary>A terminate, not a kill: Xvfb then removes its lock and socket for the next run.</summary>
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                _ = kill(server.Id, SigTerm);
                if (!server.WaitForExit(5000))
                {
                    server.Kill();
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        server.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
