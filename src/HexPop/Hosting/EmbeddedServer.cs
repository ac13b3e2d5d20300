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
/// A window's run reserves the socket at once and starts the process only once its first frame is on screen
/// (<see cref="Launch"/>): the fork and the server's own start then cost the first frame nothing.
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

    private readonly object _gate = new();
    private Process? _process;
    private int _descriptor = -1;
    private IPEndPoint? _endpoint;
    private volatile bool _stopping;

    private EmbeddedServer()
    {
    }

    public Uri? BaseUrl { get; private set; }

    /// <summary>The server's process while it runs, for tests and diagnostics.</summary>
    public int? ProcessId => _process?.Id;

    /// <summary>
    /// Reserves the server's address and points the SDKs at it; starts the server's process too unless
    /// <paramref name="later"/>, when <see cref="Launch"/> does.
    /// </summary>
    public static EmbeddedServer Start(bool enabled, bool later = false)
    {
        var server = StartServer(enabled, later);
        RewardServerSettings.Apply(server.BaseUrl);
        return server;
    }

    /// <summary>Starts the process of a server reserved with <c>later</c>; once, from any thread, never after <see cref="Dispose"/>.</summary>
    public void Launch()
    {
        lock (_gate)
        {
            if (_descriptor < 0 || _stopping)
            {
                return;
            }

            try
            {
                Spawn();
                Log.Info("embedded server on " + Endpoint() + " (process " + ProcessId + ")");
            }
            catch (Exception ex) when (ex is Win32Exception or IOException or InvalidOperationException)
            {
                Log.Warning("embedded server not started: " + ex.Message + "; analytics will wait in their queue");
            }
        }
    }

    private static EmbeddedServer StartServer(bool enabled, bool later)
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

        if (later && !File.Exists(ProgramPath()) && !File.Exists(ProgramPath() + ".dll"))
        {
            // What a start would have failed on, told now: the SDKs are then not pointed at a socket nobody serves.
            Log.Warning("embedded server not started: no " + ProgramName + " in " + ProgramFolder() + "; analytics will wait in their queue");
            return server;
        }

        try
        {
            server.Reserve();
            if (!later)
            {
                server.Launch();
                if (server._process == null)
                {
                    return server;
                }
            }

            server.BaseUrl = new Uri(server.Endpoint());
            Tovasi.LogStoreUrl = LogStoreTrack.UrlOf(server.BaseUrl).ToString();
        }
        catch (SocketException ex)
        {
            Log.Warning("embedded server not started: " + ex.Message + "; analytics will wait in their queue");
        }

        return server;
    }

    public void Dispose()
    {
        Process? process;
        lock (_gate)
        {
            _stopping = true;
            process = _process;
            _process = null;
            CloseReserved();
        }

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

    /// <summary>
    /// The loopback socket the server will serve on, listening from now on: what the SDKs send before the
    /// server is up waits in its backlog.
    /// </summary>
    private void Reserve()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        IPEndPoint endpoint;
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(Backlog);
            endpoint = (IPEndPoint)listener.LocalEndPoint!;
        }
        catch (SocketException)
        {
            listener.Dispose();
            throw;
        }

        // Kept as a bare descriptor: a socket's own disposal may shut the listening socket down, and the
        // server's copy will be that same socket.
        _endpoint = endpoint;
        _descriptor = (int)listener.Handle;
        listener.SafeHandle.SetHandleAsInvalid();
    }

    private string Endpoint() => "http://" + _endpoint + "/";

    private void Spawn()
    {
        try
        {
            // Inheritable only for this start: a child started earlier (SDL's helpers) must not hold it.
            InheritedDescriptor.Allow(_descriptor);
            var process = new Process { StartInfo = StartInfo(_descriptor), EnableRaisingEvents = true };
            process.OutputDataReceived += ForwardLine;
            process.ErrorDataReceived += ForwardLine;
            process.Exited += OnExited;
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            _process = process;
        }
        finally
        {
            // The server holds its own copy now (or never will).
            CloseReserved();
        }
    }

    private void CloseReserved()
    {
        if (_descriptor >= 0)
        {
            InheritedDescriptor.Close(_descriptor);
            _descriptor = -1;
        }
    }

    private static string ProgramPath() => Path.Combine(ProgramFolder(), ProgramName);

    private static ProcessStartInfo StartInfo(int descriptor)
    {
        var folder = ProgramFolder();
        var appHost = ProgramPath();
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
