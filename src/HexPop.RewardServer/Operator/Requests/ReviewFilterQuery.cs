using System.Globalization;
using System.Net;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Requests;

/// <summary>The queue's and the export's shared filter, read from a query and written back into links.</summary>
internal static class ReviewFilterQuery
{
    /// <summary>The filter's own parameter names; pages add theirs (page, limit).</summary>
    public static readonly string[] Names = ["status", "from", "to", "device", "account", "sort"];

    /// <summary>Longest range of received dates a filter takes: any two dates the date check allows.</summary>
    public const int MaxDays = 80_000;

    public static ReviewFilter Read(QueryParameters query) =>
        new(query.Status(ReviewStatus.Pending), query.Range(null, null, MaxDays), query.Text("device"), query.Text("account"), query.Sort());

    /// <summary>The filter as a query string (without "?"), URL-encoded; HTML-encode it before putting it in a page.</summary>
    public static string ToQuery(ReviewFilter filter)
    {
        var parts = new List<string> { "status=" + (filter.Status is { } s ? ReviewStatusText.Of(s) : "all") };
        if (filter.Received is { } range)
        {
            parts.Add("from=" + DayRange.DateOf(range.FirstDay).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            parts.Add("to=" + DayRange.DateOf(range.LastDay).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }
        if (filter.DeviceId is { } device)
            parts.Add("device=" + WebUtility.UrlEncode(device));
        if (filter.Account is { } account)
            parts.Add("account=" + WebUtility.UrlEncode(account));
        if (filter.Sort != QueueSort.Oldest)
            parts.Add("sort=" + QueryParameters.SortText(filter.Sort));
        return string.Join("&", parts);
    }
}
