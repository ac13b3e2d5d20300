namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// The tables of the operator console and the daily figures kept beside the log items. The figures are
/// maintained by the database itself as items are inserted (a trigger), so every instance that writes
/// keeps them right and the dashboard reads a few rows a day instead of millions of items. A database
/// that had items before these tables existed gets its figures counted once, when they are made.
/// </summary>
internal static class OperatorSchema
{
    /// <summary>UTC day number of a millisecond time, in SQL; the same in both dialects (integer division).</summary>
    public const string DayOfArrival = "arrival_ms / 86400000";

    /// <summary>Longest stored event name, device id or session id in the figures: longer client text is cut.</summary>
    public const int MaxKeyLength = 200;

    /// <summary>The table whose absence means a database from before the console: its items are counted into the figures once.</summary>
    public const string MarkerTable = "operator_audit";

    /// <summary>The newest index of the console: when it and <see cref="MarkerTable"/> exist, everything here does.</summary>
    public const string MarkerIndex = "reviews_device_money";

    /// <summary>The statements that make the tables, indexes and the audit log's guard, in order.</summary>
    public static IReadOnlyList<string> Tables(SqlDialect d) =>
    [
        "CREATE TABLE IF NOT EXISTS daily_totals (day BIGINT PRIMARY KEY, items BIGINT NOT NULL, devices BIGINT NOT NULL, sessions BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS daily_events (day BIGINT NOT NULL, ev TEXT NOT NULL, count BIGINT NOT NULL, PRIMARY KEY (day, ev))",
        "CREATE TABLE IF NOT EXISTS daily_devices (day BIGINT NOT NULL, device_id TEXT NOT NULL, PRIMARY KEY (day, device_id))",
        "CREATE TABLE IF NOT EXISTS daily_sessions (day BIGINT NOT NULL, session_id TEXT NOT NULL, PRIMARY KEY (day, session_id))",
        "CREATE TABLE IF NOT EXISTS device_collects (log_id BIGINT PRIMARY KEY, device_id TEXT NOT NULL, arrival_ms BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS device_collects_by_device ON device_collects (device_id, arrival_ms)",
        // The queue's filters and signals, and the dashboard's review figures, each read through an index.
        "CREATE INDEX IF NOT EXISTS reviews_by_status ON reviews (status, id)",
        "CREATE INDEX IF NOT EXISTS reviews_by_received ON reviews (received_ms, status, item_value)",
        "CREATE INDEX IF NOT EXISTS reviews_by_change ON reviews (status, status_changed_ms)",
        $"CREATE INDEX IF NOT EXISTS {MarkerIndex} ON reviews (device_id, status, item_value)",
        "CREATE INDEX IF NOT EXISTS reviews_by_account ON reviews (paypal_account, device_id)",
        "CREATE INDEX IF NOT EXISTS reviews_by_email ON reviews (email, device_id)",
        $"CREATE TABLE IF NOT EXISTS operator_sessions (token_hash TEXT PRIMARY KEY, csrf_token TEXT NOT NULL, created_ms BIGINT NOT NULL, expires_ms BIGINT NOT NULL)",
        $"CREATE TABLE IF NOT EXISTS operator_login_failures (id {d.AutoKey}, address TEXT NOT NULL, at_ms BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS operator_login_failures_by_address ON operator_login_failures (address, at_ms)",
        $"CREATE TABLE IF NOT EXISTS operator_audit (id {d.AutoKey}, at_ms BIGINT NOT NULL, actor TEXT NOT NULL, address TEXT NOT NULL, action TEXT NOT NULL, review_id TEXT NOT NULL, old_status TEXT NOT NULL, new_status TEXT NOT NULL, reason TEXT NOT NULL)",
    ];

    /// <summary>
    /// Adds the items of <paramref name="source"/> (a relation with id, arrival_ms and item_json) to the
    /// daily figures. Rows are taken in key order, so two PostgreSQL transactions adding to the same days
    /// lock them in the same order and cannot deadlock. The device and session counts of a day grow only
    /// for pairs that are new.
    /// </summary>
    public static IReadOnlyList<string> AddToFigures(SqlDialect d, string source)
    {
        string ev = Cut(d.JsonMember("item_json", "ev"));
        string device = d.JsonMember("item_json", "deviceId");
        string session = d.JsonMember("item_json", "sessionId");
        string x = d.Excluded;
        return
        [
            $"INSERT INTO daily_totals (day, items, devices, sessions) SELECT {DayOfArrival}, COUNT(*), 0, 0 FROM {source} WHERE true GROUP BY {DayOfArrival} ORDER BY 1 ON CONFLICT (day) DO UPDATE SET items = daily_totals.items + {x}.items",
            $"INSERT INTO daily_events (day, ev, count) SELECT {DayOfArrival}, COALESCE({ev}, ''), COUNT(*) FROM {source} WHERE true GROUP BY 1, 2 ORDER BY 1, 2 ON CONFLICT (day, ev) DO UPDATE SET count = daily_events.count + {x}.count",
            NewPairs(d, "daily_devices", "device_id", "devices", $"SELECT DISTINCT {DayOfArrival}, {Cut(device)} FROM {source} WHERE {device} IS NOT NULL ORDER BY 1, 2"),
            NewPairs(d, "daily_sessions", "session_id", "sessions", $"SELECT DISTINCT {DayOfArrival}, {Cut(session)} FROM {source} WHERE {session} IS NOT NULL ORDER BY 1, 2"),
            $"INSERT INTO device_collects (log_id, device_id, arrival_ms) SELECT id, {Cut(device)}, arrival_ms FROM {source} WHERE {d.JsonMember("item_json", "ev")} = '{FunnelEvents.Collected}' AND {device} IS NOT NULL ON CONFLICT DO NOTHING",
        ];
    }

    /// <summary>Adds the day and key pairs <paramref name="select"/> gives; the new ones raise the day's count, inline or by trigger.</summary>
    private static string NewPairs(SqlDialect d, string table, string key, string counter, string select)
    {
        string insert = $"INSERT INTO {table} (day, {key}) {select} ON CONFLICT DO NOTHING";
        return d.CountsPairsInline
            ? $"WITH added AS ({insert} RETURNING day) UPDATE daily_totals t SET {counter} = t.{counter} + a.n FROM (SELECT day, COUNT(*) AS n FROM added GROUP BY day) a WHERE t.day = a.day"
            : insert;
    }

    private static string Cut(string expression) => $"substr({expression}, 1, {MaxKeyLength})";

    public const string AppendOnlyMessage = "the operator audit log is append-only";
}
