using System.Diagnostics;
using System.Text;

namespace HexPop.EndToEnd.Support;

/// <summary>Starts the built game (HexPop.dll copied next to the tests) and collects what it printed.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _gate = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "HexPop.dll");

    public string Stdout
    {
        get
        {
            lock (_gate)
            {
                return _stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (_gate)
            {
                return _stderr.ToString();
            }
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The game's process id (what its window carries as _NET_WM_PID).</summary>
    public int Id => _process.Id;

    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// Starts the game. Display variables are cleared unless given in <paramref name="env"/>, so a test
    /// decides whether the game sees a display; the data folder is a fresh temporary one.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? dll = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll ?? GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        psi.Environment["HEXPOP_DATA_DIR"] = TempFiles.NewDirectory("data");
        psi.Environment["LP_NUM_THREADS"] = "4";

        // No sound card in test machines; keep OpenAL from probing one.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                psi.Environment[k] = v;
            }
        }

        var process = new Process { StartInfo = psi };
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.Append(game._stdout, e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(game._stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs the game to the end and returns it; fails the test if it outlives <paramref name="timeout"/>.</summary>
    public static GameProcess Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null, string? dll = null)
    {
        var game = Start(args, env, dll);
        game.WaitForExit(timeout ?? TimeSpan.FromSeconds(90));
        return game;
    }

    public void WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException("The game did not exit within " + timeout + "\nstdout:\n" + Stdout + "\nstderr:\n" + Stderr);
        }

        // Flush the asynchronous readers.
        _process.WaitForExit();
    }

    /// <summary>Waits until a line of output contains <paramref name="text"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Stdout.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Stdout.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(50);
        }

        return false;
    }

    /// <summary>Sends a Unix signal ("TERM", "INT") the way a terminal or a session manager would.</summary>
    public void Signal(string name)
    {
        using var kill = System.Diagnostics.Process.Start("kill", new[] { "-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit(5000);
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public string Describe() => "exit " + (_process.HasExited ? _process.ExitCode.ToString() : "(running)") + "\nstdout:\n" + Stdout + "\nstderr:\n" + Stderr;

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Append(StringBuilder target, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (_gate)
        {
            target.AppendLine(line);
        }
    }
}
