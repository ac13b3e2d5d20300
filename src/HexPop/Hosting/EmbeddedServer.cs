using System.ComponentModel;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using HexPop.Runtime;
using HexPop.Shared;
using TovasiNS;

namespace HexPop.Hosting;

/// <summary>
/// Runs our reference server beside the game on 127.0.0.1, so a fresh install uploads its analytics somewhere
/// real. The loopback port is reserved here at once and the ads SDK is pointed at it before the first scene;
/// the server starts in a process of its own and serves on that very socket, so uploads made before it is up
/// wait in the socket's backlog (and the SDK's queue retries what fails). Its own process keeps its start-up
/// and its memory off the game's. It never outlives the game: its standard input is a pipe from the game, and
/// it stops when that pipe ends, which the system sees to however the game ends, killed included.
/// A set HEXPOP_LOGSTORE_URL (a studio's own log store) or --no-server skips it. Failing to start is never
/// fatal: the analytics then wait in their queue. The reward SDK is pointed at the same server, with the
/// install's key, which the server reads from the same file (<see cref="RewardServerSettings"/>).
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string ProgramName = "HexPop.RewardServer";

    private const int Backlog = 64;
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(3);

    // A standalone server's settings: the game's server keeps to the game's data folder with operator pages off.
    private static readonly string[] StandaloneSettings =
        { "HEXPOP_SERVER_URLS", "HEXPOP_SERVER_DB", "HEXPOP_OPERATOR_TOKEN", "HEXPOP_SERVER_RULES", "HEXPOP_SERVER_KEY", "HEXPOP_SERVER_POSTGRES" };

    private Process? _process;
    private volatile bool _stopping;

    private EmbeddedServer()
    {
    }

    public Uri? BaseUrl { get; private set; }

    /// <summary>The server's process while it runs, for tests and diagnostics.</summary>
    public int? ProcessId => _process?.Id;

    public static EmbeddedServer Start(bool enabled)
    {
        var server = StartServer(enabled);
        RewardServerSettings.Apply(server.BaseUrl);
        return server;
    }

    private static EmbeddedServer StartServer(bool enabled)
    {
        var server = new EmbeddedServer();
        if (!enabled)
        {
            Log.Info("embedded server off (--no-server)");
            return server;
        }

        var remote = Environment.GetEnvironmentVariable(Tovasi.LogStoreUrlVariable);
        if (!string.IsNullOrWhiteSpace(remote))
        {
            Log.Info("analytics go to the log store set by " + Tovasi.LogStoreUrlVariable + "; embedded server not started");
            return server;
        }

        try
        {
            server.Launch();
            Log.Info("embedded server on " + server.BaseUrl + " (process " + server.ProcessId + ")");
        }
        catch (Exception ex) when (ex is SocketException or Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning("embedded server not started: " + ex.Message + "; analytics will wait in their queue");
        }

        return server;
    }

    public void Dispose()
    {
        _stopping = true;
        var process = _process;
        _process = null;
        if (process == null)
        {
            return;
        }

        try
        {
            // Its input ending is the server's signal to stop in order.
            process.StandardInput.Close();
            if (!process.WaitForExit(StopTimeout))
            {
                Log.Warning("embedded server did not stop within " + StopTimeout.TotalSeconds + " s; ending it");
                process.Kill();
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or Win32Exception)
        {
            Log.Warning("embedded server stop: " + ex.Message);
        }
        finally
        {
            process.Dispose();
        }
    }

    private void Launch()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var descriptor = (int)listener.Handle;
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(Backlog);
            var endpoint = (IPEndPoint)listener.LocalEndPoint!;
            InheritedDescriptor.Allow(descriptor);

            var process = new Process { StartInfo = StartInfo(descriptor), EnableRaisingEvents = true };
            process.OutputDataReceived += ForwardLine;
            process.ErrorDataReceived += ForwardLine;
            process.Exited += OnExited;
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            _process = process;
            BaseUrl = new Uri("http://" + endpoint + "/");
            Tovasi.LogStoreUrl = LogStoreTrack.UrlOf(BaseUrl).ToString();
        }
        finally
        {
            // The server holds its own copy now (or never will). Closed by hand: a socket's own disposal may
            // shut the listening socket down, and the server's copy is that same socket.
            listener.SafeHandle.SetHandleAsInvalid();
            InheritedDescriptor.Close(descriptor);
        }
    }

    private static ProcessStartInfo StartInfo(int descriptor)
    {
        var folder = ProgramFolder();
        var appHost = Path.Combine(folder, ProgramName);
        var info = File.Exists(appHost)
            ? new ProcessStartInfo(appHost)
            : new ProcessStartInfo(DotnetHost()) { ArgumentList = { Path.Combine(folder, ProgramName + ".dll") } };
        info.ArgumentList.Add("--listen-fd");
        info.ArgumentList.Add(descriptor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--stop-with-stdin");
        info.ArgumentList.Add("--quiet");
        // The server reads the key from the data folder itself: a key on a command line is visible to all.
        info.ArgumentList.Add("--install-key");
        info.UseShellExecute = false;
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        foreach (var name in StandaloneSettings)
        {
            info.Environment.Remove(name);
        }

        return info;
    }

    /// <summary>
    /// Beside the game when published (and in test folders); a development build runs the server from the
    /// server project's own build folder, recorded at build time.
    /// </summary>
    internal static string ProgramFolder()
    {
        var beside = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(beside, ProgramName + ".dll")) || File.Exists(Path.Combine(beside, ProgramName)))
        {
            return beside;
        }

        foreach (var meta in typeof(EmbeddedServer).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
        {
            if (meta is System.Reflection.AssemblyMetadataAttribute { Key: "HexPop.RewardServerBuild", Value: { } built } && Directory.Exists(built))
            {
                return built;
            }
        }

        return beside;
    }

    /// <summary>The dotnet host that runs this game when there is no native launcher for the server.</summary>
    private static string DotnetHost()
    {
        var own = Environment.ProcessPath;
        return own != null && Path.GetFileNameWithoutExtension(own) == "dotnet" ? own : "dotnet";
    }

    // Quiet, the server writes only warnings and errors: they belong in the game's log.
    private static void ForwardLine(object sender, DataReceivedEventArgs line)
    {
        if (!string.IsNullOrEmpty(line.Data))
        {
            Log.Warning("embedded server: " + line.Data);
        }
    }

    private void OnExited(object? sender, EventArgs e)
    {
        if (!_stopping && sender is Process process)
        {
            Log.Warning("embedded server ended (exit code " + process.ExitCode + "); analytics will wait in their queue");
        }
    }
}
