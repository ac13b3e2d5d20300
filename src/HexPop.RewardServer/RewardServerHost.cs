using System.Net;
using System.Net.Sockets;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Operator;
using HexPop.RewardServer.Operator.Access;
using HexPop.RewardServer.Rewards;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;
using HexPop.Shared;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Console;
using Npgsql;

namespace HexPop.RewardServer;

/// <summary>
/// One running reward server: the log-store track endpoint, "/timestamp", the cash-reward SDK's rule and
/// review endpoints and the operator pages. The
/// game runs the standalone program on a loopback socket it passes on; tests host it in-process.
/// </summary>
public sealed class RewardServerHost : IAsyncDisposable
{
    private const string LogCategory = "HexPop.RewardServer";
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;
    private readonly OpeningStore _store;
    private readonly object _stopLock = new();
    private Task? _stopping;

    private RewardServerHost(WebApplication app, Uri baseUrl, OpeningStore store, string? databasePath, bool operatorPagesOn, bool rewardsOn)
    {
        _app = app;
        BaseUrl = baseUrl;
        _store = store;
        DatabasePath = databasePath;
        OperatorPagesOn = operatorPagesOn;
        RewardsOn = rewardsOn;
    }

    /// <summary>Where clients reach the server, with the port actually bound, e.g. "http://127.0.0.1:41234/".</summary>
    public Uri BaseUrl { get; }

    /// <summary>The upload address for the analytics SDK.</summary>
    public Uri TrackUrl => LogStoreTrack.UrlOf(BaseUrl);

    /// <summary>The store; the database behind it opens in the background, and a call made meanwhile waits for it a bounded time.</summary>
    public IRewardStore Store => _store;

    /// <summary>Completes when the database is open; faults with the reason when this attempt gave up.</summary>
    public Task StoreOpened => _store.Opening;

    /// <summary>The SQLite file, or null when the store is PostgreSQL.</summary>
    public string? DatabasePath { get; }

    public bool OperatorPagesOn { get; }

    /// <summary>Whether "/v1/rule/get" and "/v1/cash/review" are served (they need a signing key).</summary>
    public bool RewardsOn { get; }

    /// <summary>The rules file shipped beside the server.</summary>
    public static string DefaultRulesFilePath => Path.Combine(AppContext.BaseDirectory, "reward-rules.json");

    /// <summary>
    /// Binds and starts serving; the database opens in the background meanwhile (see <see cref="StoreOpened"/>),
    /// so a database that another process holds locked never holds up the start.
    /// </summary>
    /// <exception cref="RewardServerStartException">The options are refused or the address cannot be bound.</exception>
    public static async Task<RewardServerHost> StartAsync(RewardServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        Validate(options);
        IPEndPoint? inherited = options.ListenFileDescriptor is { } descriptor ? InheritedEndpoint(descriptor, options.AllowRemote) : null;

        string? databasePath = string.IsNullOrEmpty(options.PostgresConnectionString) ? Path.GetFullPath(options.DatabasePath ?? ServerPaths.DefaultDatabasePath) : null;
        ILogger? storeLogger = null;
        var store = new OpeningStore(Describe(options, databasePath),
            cancel => OpenStoreAsync(options, databasePath, storeLogger!, cancel), options.StoreWait);
        WebApplication app;
        try
        {
            app = Build(options, store);
            storeLogger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
            store.Start();
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }

        try
        {
            await app.StartAsync(ct);
        }
        catch (Exception e)
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
            if (e is OperationCanceledException && ct.IsCancellationRequested)
                throw;
            throw new RewardServerStartException(
                $"The reward server cannot listen on {FormatEndpoint(options.BindAddress, options.Port)}: {e.Message}", e);
        }

        Uri baseUrl = inherited != null ? new Uri($"http://{FormatEndpoint(inherited.Address, inherited.Port)}/") : ReadBaseUrl(app, options.BindAddress);
        ILogger logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        logger.LogInformation("Reward server listening on {BaseUrl}, database {Database}", baseUrl, store.Description);
        // Without a key the start-up line says the rule and review endpoints are off.
        return new RewardServerHost(app, baseUrl, store, databasePath, !string.IsNullOrEmpty(options.OperatorToken), !string.IsNullOrEmpty(options.SigningKey));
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
        await _store.DisposeAsync();
    }

    private static string Describe(RewardServerOptions options, string? databasePath)
    {
        if (databasePath is not null)
            return databasePath;
        try
        {
            return PostgresRewardStore.Describe(options.PostgresConnectionString!);
        }
        catch (ArgumentException e)
        {
            // The driver names the keyword it could not read, never the password.
            throw new RewardServerStartException($"The PostgreSQL connection string cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// One attempt at opening the database, within the time limit: a locked SQLite file is waited for in
    /// short steps, a damaged one is set aside for a new one. Every give-up is one error line.
    /// </summary>
    private static async Task<IRewardStore> OpenStoreAsync(RewardServerOptions options, string? databasePath, ILogger logger, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(options.StoreOpenTimeLimit);
        if (databasePath is null)
        {
            string description = PostgresRewardStore.Describe(options.PostgresConnectionString!);
            try
            {
                return await PostgresRewardStore.OpenAsync(options.PostgresConnectionString!, limit.Token);
            }
            catch (Exception e) when (!cancel.IsCancellationRequested)
            {
                // The driver's message names host and database, never the password.
                string reason = e is OperationCanceledException ? $"no answer within {options.StoreOpenTimeLimit.TotalSeconds:0.#} s" : e.Message;
                logger.LogError("The database {Database} cannot be opened: {Reason}. Requests that need it are answered 503 until it can.", description, reason);
                throw new StoreUnavailableException("The database could not be opened.", e);
            }
        }

        bool setAside = false;
        while (true)
        {
            try
            {
                return SqliteRewardStore.Open(databasePath, openBusySeconds: 1);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked && !limit.IsCancellationRequested)
            {
                await DelayAsync(limit.Token);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked && !cancel.IsCancellationRequested)
            {
                logger.LogError("The database {Database} stayed locked by another process for {Seconds:0.#} s; requests that need it are answered 503 and the open is tried again.",
                    databasePath, options.StoreOpenTimeLimit.TotalSeconds);
                throw new StoreUnavailableException("The database is locked by another process.", e);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase && !setAside)
            {
                string aside;
                try
                {
                    aside = DamagedDatabase.SetAside(databasePath, e.Message, options.TimeProvider.GetUtcNow());
                }
                catch (Exception move) when (move is IOException or UnauthorizedAccessException)
                {
                    logger.LogError("The database {Database} is damaged ({Reason}) and cannot be moved aside: {Error}. Requests that need it are answered 503.", databasePath, e.Message, move.Message);
                    throw new StoreUnavailableException("The database is damaged.", e);
                }
                logger.LogWarning("The database {Database} was damaged ({Reason}); it was moved to {Aside}, with the reason beside it, and a new database was started.", databasePath, e.Message, aside);
                setAside = true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException && !cancel.IsCancellationRequested)
            {
                logger.LogError("The database {Database} cannot be opened: {Reason}. Requests that need it are answered 503 until it can.", databasePath, e.Message);
                throw new StoreUnavailableException("The database could not be opened.", e);
            }
        }
    }

    private static async Task DelayAsync(CancellationToken token)
    {
        try
        {
            await Task.Delay(100, token);
        }
        catch (OperationCanceledException)
        {
            // The limit ran out while waiting: the next attempt's failure says so.
        }
    }

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static void Validate(RewardServerOptions options)
    {
        if (options.Port is < 0 or > IPEndPoint.MaxPort)
            throw new RewardServerStartException($"Port {options.Port} is out of range.");
        if (options.MaxBodyBytes < 1)
            throw new RewardServerStartException("MaxBodyBytes must be positive.");
        if (!IPAddress.IsLoopback(options.BindAddress) && !options.AllowRemote)
            throw RemoteRefused(options.BindAddress.ToString());
        if (!string.IsNullOrEmpty(options.SigningKey) && (options.SigningKey.Length < MinKeyLength || options.SigningKey.Any(char.IsWhiteSpace)))
            throw new RewardServerStartException($"The signing key must be at least {MinKeyLength} characters without spaces.");
    }

    /// <summary>Shorter keys are too easy to guess; the game's own are 18 letters.</summary>
    public const int MinKeyLength = 16;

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

    private static WebApplication Build(RewardServerOptions options, IRewardStore store)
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
            static void Configure(ListenOptions listen)
            {
                listen.Protocols = HttpProtocols.Http1;
                // Kestrel's own refusals (before any middleware) get the error body too.
                listen.Use(ConnectionRefusals.Wrap);
            }
            if (options.ListenFileDescriptor is { } descriptor)
                kestrel.ListenHandle((ulong)descriptor, Configure);
            else
                kestrel.Listen(options.BindAddress, options.Port, Configure);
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
        if (options.LogSink is { } sink)
            builder.Logging.AddProvider(sink);
        builder.Logging.SetMinimumLevel(options.QuietLogging ? LogLevel.Warning : LogLevel.Information);
        // Kestrel and routing chatter is never wanted, not even standalone.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        WebApplication app = builder.Build();
        app.UseMiddleware<RequestGuard>();
        app.UseRouting();
        try
        {
            MapEndpoints(app, options, store, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory));
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        return app;
    }

    private static void MapEndpoints(WebApplication app, RewardServerOptions options, IRewardStore store, ILogger logger)
    {
        new TrackEndpoint(store, options.TimeProvider, options.MaxBodyBytes, logger).Map(app);
        TimestampEndpoint.Map(app, options.TimeProvider);

        if (!string.IsNullOrEmpty(options.SigningKey))
        {
            string rulesPath = options.RulesFilePath ?? DefaultRulesFilePath;
            RulesFile rules;
            try
            {
                rules = RulesFile.Load(rulesPath, options.TimeProvider, logger);
            }
            catch (InvalidDataException e)
            {
                throw new RewardServerStartException($"The reward rules file {rulesPath} is not usable: {e.Message}", e);
            }
            new RewardEndpoints(rules, new RequestSignature(options.SigningKey), store, options.TimeProvider, logger).Map(app);
        }

        if (!string.IsNullOrEmpty(options.OperatorToken))
            new OperatorEndpoints(store, (IOperatorStore)store, new OperatorToken(options.OperatorToken), options.TimeProvider, logger).Map(app);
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
