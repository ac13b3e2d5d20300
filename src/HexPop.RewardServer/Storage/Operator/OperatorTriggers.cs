namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// The triggers that keep the daily figures as items arrive and keep the audit log append-only, in each
/// dialect. SQLite fires per inserted row, PostgreSQL once per insert statement over all its rows.
/// </summary>
internal static class OperatorTriggers
{
    /// <summary>The statements that need the figure tables to exist first: counters of new device and session days.</summary>
    public static IReadOnlyList<string> SqliteCounters =>
    [
        "CREATE TRIGGER IF NOT EXISTS daily_devices_counted AFTER INSERT ON daily_devices BEGIN UPDATE daily_totals SET devices = devices + 1 WHERE day = NEW.day; END",
        "CREATE TRIGGER IF NOT EXISTS daily_sessions_counted AFTER INSERT ON daily_sessions BEGIN UPDATE daily_totals SET sessions = sessions + 1 WHERE day = NEW.day; END",
        $"CREATE TRIGGER IF NOT EXISTS operator_audit_no_update BEFORE UPDATE ON operator_audit BEGIN SELECT RAISE(ABORT, '{OperatorSchema.AppendOnlyMessage}'); END",
        $"CREATE TRIGGER IF NOT EXISTS operator_audit_no_delete BEFORE DELETE ON operator_audit BEGIN SELECT RAISE(ABORT, '{OperatorSchema.AppendOnlyMessage}'); END",
    ];

    /// <summary>
    /// The figures of one inserted row, written for one row: SQLite fires per row, and the shared set-wise
    /// statements (grouping, ordering) cost it twice as much. They count what <see cref="OperatorSchema.AddToFigures"/>
    /// counts; collect events have a trigger of their own that only fires for them.
    /// </summary>
    public static IReadOnlyList<string> SqliteFigures
    {
        get
        {
            SqlDialect d = SqlDialect.Sqlite;
            string day = "NEW." + OperatorSchema.DayOfArrival;
            string ev = d.JsonMember("NEW.item_json", "ev"), device = d.JsonMember("NEW.item_json", "deviceId"), session = d.JsonMember("NEW.item_json", "sessionId");
            string Cut(string expression) => $"substr({expression}, 1, {OperatorSchema.MaxKeyLength})";
            return
            [
                "CREATE TRIGGER IF NOT EXISTS log_items_figures AFTER INSERT ON log_items BEGIN "
                + $"INSERT INTO daily_totals (day, items, devices, sessions) VALUES ({day}, 1, 0, 0) ON CONFLICT (day) DO UPDATE SET items = items + 1; "
                + $"INSERT INTO daily_events (day, ev, count) VALUES ({day}, COALESCE({Cut(ev)}, ''), 1) ON CONFLICT (day, ev) DO UPDATE SET count = count + 1; "
                + $"INSERT INTO daily_devices (day, device_id) SELECT {day}, {Cut("v")} FROM (SELECT {device} AS v) WHERE v IS NOT NULL ON CONFLICT DO NOTHING; "
                + $"INSERT INTO daily_sessions (day, session_id) SELECT {day}, {Cut("v")} FROM (SELECT {session} AS v) WHERE v IS NOT NULL ON CONFLICT DO NOTHING; "
                + "END",
                $"CREATE TRIGGER IF NOT EXISTS log_items_collects AFTER INSERT ON log_items WHEN {ev} = '{FunnelEvents.Collected}' AND {device} IS NOT NULL BEGIN "
                + $"INSERT INTO device_collects (log_id, device_id, arrival_ms) VALUES (NEW.id, {Cut(device)}, NEW.arrival_ms) ON CONFLICT DO NOTHING; "
                + "END",
            ];
        }
    }

    /// <summary>The audit log's guard; PostgreSQL's figure statements count new device and session days themselves.</summary>
    public static IReadOnlyList<string> PostgresGuards =>
    [
        $"CREATE OR REPLACE FUNCTION hexpop_audit_append_only() RETURNS trigger LANGUAGE plpgsql AS $f$ BEGIN RAISE EXCEPTION '{OperatorSchema.AppendOnlyMessage}'; END $f$",
        "CREATE OR REPLACE TRIGGER operator_audit_append_only BEFORE UPDATE OR DELETE ON operator_audit FOR EACH ROW EXECUTE FUNCTION hexpop_audit_append_only()",
        "CREATE OR REPLACE TRIGGER operator_audit_no_truncate BEFORE TRUNCATE ON operator_audit FOR EACH STATEMENT EXECUTE FUNCTION hexpop_audit_append_only()",
    ];

    public static IReadOnlyList<string> PostgresFigures =>
    [
        Function("hexpop_log_items_figures", string.Join("; ", OperatorSchema.AddToFigures(SqlDialect.Postgres, "new_items"))),
        "CREATE OR REPLACE TRIGGER log_items_figures AFTER INSERT ON log_items REFERENCING NEW TABLE AS new_items FOR EACH STATEMENT EXECUTE FUNCTION hexpop_log_items_figures()",
    ];

    private static string Function(string name, string body) =>
        $"CREATE OR REPLACE FUNCTION {name}() RETURNS trigger LANGUAGE plpgsql AS $f$ BEGIN {body}; RETURN NULL; END $f$";
}
