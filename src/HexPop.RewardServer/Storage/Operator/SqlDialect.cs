namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// What differs between the SQLite and the PostgreSQL text of the operator's queries: the parameter mark,
/// reading one member of a stored JSON item, and an auto-numbered key. Everything else is the same SQL.
/// </summary>
internal sealed class SqlDialect
{
    public static readonly SqlDialect Sqlite = new('$', "json_extract({0}, '$.{1}')", "INTEGER PRIMARY KEY AUTOINCREMENT", "excluded", countsPairsInline: false);

    // PostgreSQL's text cannot hold a NUL, so reading a member out of an item that carries the escape
    // \u0000 anywhere would fail the whole upload: such an item's members read as missing instead.
    public static readonly SqlDialect Postgres = new('@', "(CASE WHEN strpos({0}, '\\u0000') = 0 THEN {0}::json ->> '{1}' END)", "BIGSERIAL PRIMARY KEY", "EXCLUDED", countsPairsInline: true);

    private readonly string _jsonMember;

    private SqlDialect(char prefix, string jsonMember, string autoKey, string excluded, bool countsPairsInline)
    {
        CountsPairsInline = countsPairsInline;
        Prefix = prefix;
        _jsonMember = jsonMember;
        AutoKey = autoKey;
        Excluded = excluded;
    }

    /// <summary>The mark before a parameter's name.</summary>
    public char Prefix { get; }

    /// <summary>Column type of an auto-numbered primary key.</summary>
    public string AutoKey { get; }

    /// <summary>
    /// True when the figure statements count new device and session days themselves (PostgreSQL, from what
    /// the insert returns: one update per day, not one per pair); false when row triggers count them (SQLite).
    /// </summary>
    public bool CountsPairsInline { get; }

    /// <summary>The name of the row an upsert would have inserted.</summary>
    public string Excluded { get; }

    /// <summary>A named parameter in this dialect.</summary>
    public string P(string name) => Prefix + name;

    /// <summary>The text of one member of a JSON object column; <paramref name="member"/> is a constant of ours, never client text.</summary>
    public string JsonMember(string column, string member) => string.Format(System.Globalization.CultureInfo.InvariantCulture, _jsonMember, column, member);
}
