using System.Net;

namespace HexPop.RewardServer;

/// <summary>Settings of one reward server instance, embedded or standalone.</summary>
public sealed class RewardServerOptions
{
    /// <summary>Largest accepted upload: the log store refuses bodies over 3 MB.</summary>
    public const int DefaultMaxBodyBytes = 3 * 1024 * 1024;

    /// <summary>Address to listen on. Loopback unless <see cref="AllowRemote"/> is set.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>TCP port; 0 lets the system pick a free one (the embedded default).</summary>
    public int Port { get; init; }

    /// <summary>
    /// A socket that is already bound and listening, given by its file descriptor, to serve on instead of
    /// <see cref="BindAddress"/> and <see cref="Port"/>. The game reserves its loopback port this way before
    /// the server is up, so uploads made meanwhile wait in the socket's backlog. Whoever opened the socket
    /// owns it: the server never closes it (a child process that inherited it closes it by exiting).
    /// </summary>
    public int? ListenFileDescriptor { get; init; }

    /// <summary>
    /// A non-loopback <see cref="BindAddress"/> is refused unless this is true: the stored events hold
    /// device ids and the track endpoint takes anonymous writes, so exposure must be a deliberate choice.
    /// </summary>
    public bool AllowRemote { get; init; }

    /// <summary>SQLite file; null means server.db in the user's data folder. Unused with <see cref="PostgresConnectionString"/>.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>
    /// Token the operator pages require as "Authorization: Bearer &lt;token&gt;". Null or empty turns the
    /// operator pages off (they answer 404).
    /// </summary>
    public string? OperatorToken { get; init; }

    /// <summary>Largest request body in bytes; larger track uploads get 413.</summary>
    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>Editable JSON file of reward rules for "/v1/rule/get" and "/v1/cash/review"; null means the shipped reward-rules.json beside the server.</summary>
    public string? RulesFilePath { get; init; }

    /// <summary>
    /// Key of the cash-reward SDK's request signature. Null or empty leaves "/v1/rule/get" and
    /// "/v1/cash/review" unmapped: without a key no request could be verified.
    /// </summary>
    public string? SigningKey { get; init; }

    /// <summary>PostgreSQL connection string; when set, the store is that database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>
    /// How long one attempt at opening the database may take (waiting for a lock another process holds,
    /// or for PostgreSQL to answer) before it gives up with one error line; a later request tries again.
    /// </summary>
    public TimeSpan StoreOpenTimeLimit { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a request waits for a database still opening before it is answered 503; below the SDKs' 5 s time-out.</summary>
    public TimeSpan StoreWait { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>True keeps the console to warnings and errors, so an embedding game's console stays clean.</summary>
    public bool QuietLogging { get; init; } = true;

    /// <summary>A further destination of the server's log, beside the console; tests read what was logged through it.</summary>
    internal ILoggerProvider? LogSink { get; init; }

    /// <summary>Source of arrival times and of "/timestamp"; tests replace it.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;
}
