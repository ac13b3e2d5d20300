using System.Net;
using System.Net.Sockets;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Operator;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Console;

namespace HexPop.RewardServer;

/// <summary>
/// One running reward server: the log-store track endpoint, "/timestamp" and the operator pages. The
/// game runs the standalone program on a loopback socket it passes on; tests host it in-process.
/// </summary>
public sealed class RewardServerHost : IAsyncDisposable
{
    private const string LogCategory = "HexPop.RewardServer";
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;
    private readonly object _stopLock = new();
    private Task? _stopping;

    private RewardServerHost(WebApplication app, Uri baseUrl, LogStore logStore, bool operatorPagesOn)
    {
        _app = app;
        BaseUrl = baseUrl;
        LogStore = logStore;
        OperatorPagesOn = operatorPagesOn;
    }

    /// <summary>Where clients reach the server, with the port actually bound, e.g. "http://127.0.0.1:41234/".</summary>
    public Uri BaseUrl { get; }

    /// <summary>The upload address for the analytics SDK.</summary>
    public Uri TrackUrl => TrackUrlOf(BaseUrl);

    public LogStore LogStore { get; }

    public string DatabasePath => LogStore.DatabasePath;

    public bool OperatorPagesOn { get; }

    /// <summary>The upload address of a server reached at <paramref name="baseUrl"/>.</summary>
    public static Uri TrackUrlOf(Uri baseUrl) => new(baseUrl, TrackEndpoint.Path.TrimStart('/'));

    /// <summary>Opens the database, binds and starts serving.</summary>
    /// <exception cref="RewardServerStartException">The options are refused, the database cannot be opened or the address cannot be bound.</exception>
    public static async Task<RewardServerHost> StartAsync(RewardServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        Validate(options);
        IPEndPoint? inherited = options.ListenFileDescriptor is { } descriptor ? InheritedEndpoint(descriptor, options.AllowRemote) : null;

        string databasePath = options.DatabasePath ?? ServerPaths.DefaultDatabasePath;
        LogStore logStore;
        try
        {
            logStore = LogStore.Open(databasePath);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new RewardServerStartException($"The reward server database {databasePath} cannot be opened: {e.Message}", e);
        }

        WebApplication app = Build(options, logStore);
        try
        {
            await app.StartAsync(ct);
        }
        catch (Exception e)
        {
            await app.DisposeAsync();
            logStore.ReleaseConnections();
            if (e is OperationCanceledException && ct.IsCancellationRequested)
                throw;
            throw new RewardServerStartException(
                $"The reward server cannot listen on {FormatEndpoint(options.BindAddress, options.Port)}: {e.Message}", e);
        }

        Uri baseUrl = inherited != null ? new Uri($"http://{FormatEndpoint(inherited.Address, inherited.Port)}/") : ReadBaseUrl(app, options.BindAddress);
        app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory)
            .LogInformation("Reward server listening on {BaseUrl}, database {DatabasePath}", baseUrl, logStore.DatabasePath);
        return new RewardServerHost(app, baseUrl, logStore, !string.IsNullOrEmpty(options.OperatorToken));
    }

    /// <summary>Stops serving and closes the database. Safe to call more than once.</summary>
    public Task StopAsync()
    {
        lock (_stopLock)
            return _stopping ??= StopOnceAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task StopOnceAsync()
    {
        using (var timeout = new CancellationTokenSource(ShutdownTimeout))
            await _app.StopAsync(timeout.Token);
        await _app.DisposeAsync();
        LogStore.ReleaseConnections();
    }

    private static void Validate(RewardServerOptions options)
    {
        if (options.Port is < 0 or > IPEndPoint.MaxPort)
            throw new RewardServerStartException($"Port {options.Port} is out of range.");
        if (options.MaxBodyBytes < 1)
            throw new RewardServerStartException("MaxBodyBytes must be positive.");
        if (!IPAddress.IsLoopback(options.BindAddress) && !options.AllowRemote)
            throw RemoteRefused(options.BindAddress.ToString());
    }

    private static RewardServerStartException RemoteRefused(string where) =>
        new($"Refusing to listen on {where}: it is not a loopback address. Allow remote clients explicitly to do this.");

    /// <summary>Where the inherited socket listens; refused unless it is a listening TCP socket on loopback (or remote is allowed).</summary>
    private static IPEndPoint InheritedEndpoint(int descriptor, bool allowRemote)
    {
        try
        {
            // Not owned: closing this view must not close the descriptor Kestrel is about to serve on.
            using var socket = new Socket(new SafeSocketHandle(descriptor, ownsHandle: false));
            if (socket.SocketType != SocketType.Stream || socket.LocalEndPoint is not IPEndPoint endpoint
                || (int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.AcceptConnection)! == 0)
            {
                throw new RewardServerStartException($"File descriptor {descriptor} is not a listening TCP socket.");
            }

            if (!IPAddress.IsLoopback(endpoint.Address) && !allowRemote)
                throw RemoteRefused(endpoint.ToString());
            return new IPEndPoint(Reachable(endpoint.Address), endpoint.Port);
        }
        catch (SocketException e)
        {
            throw new RewardServerStartException($"File descriptor {descriptor} is not a usable socket: {e.Message}", e);
        }
    }

    private static WebApplication Build(RewardServerOptions options, LogStore logStore)
    {
        // The empty builder reads no appsettings, environment or command line: inside the game nothing
        // of the game's folder or environment should reconfigure the server.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(RewardServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });

        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The track endpoint enforces its own limit with the log store's error; Kestrel's is a
            // backstop for everything else, with room to drain a slightly oversized upload cleanly.
            kestrel.Limits.MaxRequestBodySize = 2L * options.MaxBodyBytes + 64 * 1024;
            if (options.ListenFileDescriptor is { } descriptor)
                kestrel.ListenHandle((ulong)descriptor, listen => listen.Protocols = HttpProtocols.Http1);
            else
                kestrel.Listen(options.BindAddress, options.Port, listen => listen.Protocols = HttpProtocols.Http1);
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, PassiveHostLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.ColorBehavior = LoggerColorBehavior.Disabled;
        });
        builder.Logging.SetMinimumLevel(options.QuietLogging ? LogLevel.Warning : LogLevel.Information);
        // Kestrel and routing chatter is never wanted, not even standalone.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        WebApplication app = builder.Build();
        app.UseMiddleware<RequestGuard>();
        app.UseRouting();
        MapEndpoints(app, options, logStore, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory));
        return app;
    }

    private static void MapEndpoints(WebApplication app, RewardServerOptions options, LogStore logStore, ILogger logger)
    {
        new TrackEndpoint(logStore, options.TimeProvider, options.MaxBodyBytes, logger).Map(app);
        TimestampEndpoint.Map(app, options.TimeProvider);

        if (!string.IsNullOrEmpty(options.OperatorToken))
            new OperatorEndpoints(logStore, new OperatorToken(options.OperatorToken), logger).Map(app);

        // The cash-reward SDK's signed endpoints, "/v1/rule/get" (rules from options.RulesFilePath) and
        // "/v1/cash/review" (review requests in a table of this same database), are mapped here, each
        // as its own endpoint class like TrackEndpoint; their operator pages join OperatorEndpoints.
    }

    private static Uri ReadBaseUrl(WebApplication app, IPAddress bindAddress)
    {
        ICollection<string>? addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        string bound = addresses?.FirstOrDefault() ?? throw new RewardServerStartException("The reward server started without an address.");
        var uri = new Uri(bound);

        return new Uri($"http://{FormatEndpoint(Reachable(bindAddress), uri.Port)}/");
    }

    // A wildcard bind is reached locally through loopback; "0.0.0.0" is no address to send to.
    private static IPAddress Reachable(IPAddress bound) =>
        bound.Equals(IPAddress.Any) ? IPAddress.Loopback
        : bound.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback
        : bound;

    private static string FormatEndpoint(IPAddress address, int port) => new IPEndPoint(address, port).ToString();
}
