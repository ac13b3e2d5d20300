using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HexPop.EndToEnd.Support;

/// <summary>
/// An X display for tests that need real window input: the one already set, or a private Xvfb started here
/// with a screen taller than the 720 x 1280 window (xdotool cannot reach past the screen's edge).
/// </summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process? _server;

    private Xvfb(string display, Process? server)
    {
        Display = display;
        _server = server;
    }

    public string Display { get; }

    /// <summary>Why the X tests cannot run here, or null when they can.</summary>
    public static string? MissingTools()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "X input tests run on Linux only";
        }

        if (Which("xdotool") == null)
        {
            return "xdotool is not installed (apt-get install xdotool)";
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && Which("Xvfb") == null)
        {
            return "no DISPLAY and Xvfb is not installed (apt-get install xvfb)";
        }

        return null;
    }

    /// <summary>The display already set, or a new private server; <paramref name="own"/> always starts one (a test that ends it).</summary>
    public static Xvfb Start(bool own = false)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!own && !string.IsNullOrEmpty(existing))
        {
            return new Xvfb(existing, null);
        }

        for (var n = 90 + Random.Shared.Next(0, 100); n < 400; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            var psi = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1400x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }

            var server = Process.Start(psi)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists("/tmp/.X11-unix/X" + n))
                {
                    return new Xvfb(":" + n, server);
                }

                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        throw new InvalidOperationException("Could not start Xvfb on any display number");
    }

    /// <summary>Runs xdotool on this display and returns its output; throws with its error text if it fails.</summary>
    public string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " failed: " + stderr.Result);
        }

        return stdout.Result;
    }

    /// <summary>The id of the game's visible window, waiting until it is mapped.</summary>
    public string FindGameWindow() =>
        XDoTool("search", "--sync", "--onlyvisible", "--name", "HexPop").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>The visible window of the process <paramref name="pid"/>: a title in Chinese is not matched by name.</summary>
    public string FindGameWindow(int pid) =>
        XDoTool("search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }

        try
        {
            // Asked to stop, Xvfb removes its lock file and socket; killed, it leaves them behind and every
            // later run on this machine has one display number fewer.
            if (!_server.HasExited && (Terminate(_server.Id) != 0 || !_server.WaitForExit(5000)))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        finally
        {
            _server.Dispose();
        }
    }

    /// <summary>A display is taken while a live process holds its lock; a lock left by a dead server is not.</summary>
    private static bool InUse(int n)
    {
        var lockFile = "/tmp/.X" + n + "-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists("/tmp/.X11-unix/X" + n);
        }

        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists("/proc/" + pid);
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static int Terminate(int pid) => kill(pid, 15);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
