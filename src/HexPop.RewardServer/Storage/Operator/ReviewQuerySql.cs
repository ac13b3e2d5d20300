/*
 * Builds SQL text for one filter and binds its values in a separate step, so a caller composes
 * Page, Count or Export and then runs AddFilterParameters on the same command with the same filter
 * and dialect. The fragments name the reviews table by the alias r, which lets one WHERE, one
 * ORDER BY and one column list serve all three statements. Page appends the signal columns after
 * the review's own, and ReadSignals turns them back into a record by position.
 */
using System.Data.Common;

namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// The SQL of the review queue and its export: a filter's conditions as parameters, its order, and the
/// signals as correlated subqueries, each answered from an index of one device, account or e-mail.
/// </summary>
internal static class ReviewQuerySql
{
    /// <summary>The device's reviews refused because their claim did not cover the item and its unlisted earlier reviews.</summary>
    private const string OverClaimRefusals = "(SELECT COUNT(*) FROM review_refusals x WHERE x.device_id = r.device_id)";

    /// <summary>
    /// Splitting on comma and space works only while the shared list is plain column names
    /// separated exactly that way; each then gets the r prefix.
    /// </summary>
    public static readonly string Columns = string.Join(", ", StoreRows.ReviewColumns.Split(", ").Select(c => "r." + c));

    /// <summary>
    /// Adds one condition per filter member that is set, under the same null tests and parameter
    /// names as AddFilterParameters; changing one without the other leaves a parameter unbound or
    /// unused.
    /// </summary>
    public static string Where(ReviewFilter filter, SqlDialect d)
    {
        var conditions = new List<string>();
        if (filter.Status is not null)
            conditions.Add($"r.status = {d.P("status")}");
        // Half-open range: a review received exactly at the range's EndMs falls outside it, so
        // adjoining ranges never share a review.
        if (filter.Received is not null)
            conditions.Add($"r.received_ms >= {d.P("from_ms")} AND r.received_ms < {d.P("to_ms")}");
        if (filter.DeviceId is not null)
            conditions.Add($"r.device_id = {d.P("device")}");
        if (filter.Account is not null)
            conditions.Add($"(r.paypal_account = {d.P("account")} OR r.email = {d.P("account")})");
        return conditions.Count == 0 ? "" : " WHERE " + string.Join(" AND ", conditions);
    }

    /// <summary>
    /// Binds the filter's values only; Page also needs limit and offset, which its caller must add.
    /// </summary>
    public static void AddFilterParameters(DbCommand command, ReviewFilter filter, SqlDialect d)
    {
        if (filter.Status is { } status)
            StoreRows.AddParameter(command, d.P("status"), ReviewStatusText.Of(status));
        if (filter.Received is { } range)
        {
            StoreRows.AddParameter(command, d.P("from_ms"), range.StartMs);
            StoreRows.AddParameter(command, d.P("to_ms"), range.EndMs);
        }
        if (filter.DeviceId is { } device)
            StoreRows.AddParameter(command, d.P("device"), device);
        // Bound once although the condition names it twice, for the account and for the e-mail.
        if (filter.Account is { } account)
            StoreRows.AddParameter(command, d.P("account"), account);
    }

    /// <summary>
    /// Sorts that can tie end with the id, so rows keep their place from page to page: values 500
    /// (id 7), 900 (id 9) and 500 (id 3) come out as ids 9, 3, 7.
    /// </summary>
    public static string OrderBy(QueueSort sort) => sort switch
    {
        QueueSort.Newest => " ORDER BY r.id DESC",
        QueueSort.LargestValue => " ORDER BY r.item_value DESC, r.id",
        QueueSort.Device => " ORDER BY r.device_id, r.id",
        _ => " ORDER BY r.id",
    };

    // The page is cut first and the signals read for its rows only: PostgreSQL would otherwise work out
    // the select list of every row the offset skips.
    public static string Page(ReviewFilter filter, SqlDialect d) =>
        $"SELECT {Columns}, {Signals} FROM (SELECT * FROM reviews r{Where(filter, d)}{OrderBy(filter.Sort)} LIMIT {d.P("limit")} OFFSET {d.P("offset")}) r{OrderBy(filter.Sort)}";

    /// <summary>
    /// Shares Page's WHERE but not its limit, so the total covers the whole filter.
    /// </summary>
    public static string Count(ReviewFilter filter, SqlDialect d) => $"SELECT COUNT(*) FROM reviews r{Where(filter, d)}";

    /// <summary>
    /// Has no limit and no signal columns, so ReadSignals cannot be used on its rows.
    /// </summary>
    public static string Export(ReviewFilter filter, SqlDialect d) => $"SELECT {Columns} FROM reviews r{Where(filter, d)}{OrderBy(filter.Sort)}";

    /// <summary>Read after the review's own columns, in <see cref="ReviewSignals"/>' order.</summary>
    private static readonly string Signals = string.Join(", ",
        "(SELECT COUNT(*) FROM reviews h WHERE h.device_id = r.device_id AND h.status = 'pending' AND h.id <> r.id)",
        "(SELECT COUNT(*) FROM reviews h WHERE h.device_id = r.device_id AND h.status = 'paid' AND h.id <> r.id)",
        "(SELECT COUNT(*) FROM reviews h WHERE h.device_id = r.device_id AND h.status = 'rejected' AND h.id <> r.id)",
        "(SELECT COALESCE(SUM(h.item_value), 0) FROM reviews h WHERE h.device_id = r.device_id)",
        "(SELECT COALESCE(SUM(h.item_value), 0) FROM reviews h WHERE h.device_id = r.device_id AND h.status = 'paid')",
        "(SELECT COUNT(DISTINCT o.device_id) FROM reviews o WHERE o.paypal_account = r.paypal_account AND o.device_id <> r.device_id)",
        "(SELECT COUNT(DISTINCT o.device_id) FROM reviews o WHERE o.email = r.email AND o.device_id <> r.device_id)",
        OverClaimRefusals,
        $"(SELECT COUNT(*) FROM device_collects c WHERE c.device_id = substr(r.device_id, 1, {OperatorSchema.MaxKeyLength}))",
        $"(SELECT MAX(c.arrival_ms) FROM device_collects c WHERE c.device_id = substr(r.device_id, 1, {OperatorSchema.MaxKeyLength}))");

    /// <summary>
    /// Expects first to be the index of the column right after the review's own. The order here
    /// must follow the Signals list, where the three status counts come first; OtherReviews has no
    /// column and is their sum, so 2 pending, 1 paid and 0 rejected give 3. Those counts leave out
    /// the review itself, while both cent sums include it.
    /// </summary>
    public static ReviewSignals ReadSignals(DbDataReader reader, int first)
    {
        // Converts instead of casting because the numeric type varies: PostgreSQL's SUM over
        // BIGINT, for one, comes back as a decimal. NULL would fail here, hence the separate check
        // for the last collect time, which is NULL when the device has no collects.
        long At(int i) => Convert.ToInt64(reader.GetValue(first + i), System.Globalization.CultureInfo.InvariantCulture);
        return new ReviewSignals(
            OtherPending: At(0),
            OtherPaid: At(1),
            OtherRejected: At(2),
            OtherReviews: At(0) + At(1) + At(2),
            DeviceCentsAsked: At(3),
            DeviceCentsPaid: At(4),
            AccountOnOtherDevices: At(5),
            EmailOnOtherDevices: At(6),
            OverClaimRefusals: At(7),
            CollectEvents: At(8),
            LastCollectMs: reader.IsDBNull(first + 9) ? null : At(9));
    }
}
