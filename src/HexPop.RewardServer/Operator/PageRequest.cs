using System.Globalization;
using System.Text.Json;
using HexPop.RewardServer.Http;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// One page of an operator list, newest first: how many rows (capped) and the id the page starts below.
/// Ids are the cursor, so a page stays put while new rows arrive.
/// </summary>
internal readonly record struct PageRequest(int Limit, long? Before)
{
    public const int DefaultLimit = 50;
    public const int MaxLimit = 1000;

    /// <summary>The page asked for in "limit" and "before"; null when either is not a positive integer (the refusal is written).</summary>
    public static async Task<PageRequest?> ReadAsync(HttpContext context)
    {
        IQueryCollection query = context.Request.Query;
        int limit = DefaultLimit;
        if (query["limit"].Count > 0 && (!int.TryParse(query["limit"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1))
        {
            await ServiceError.WriteAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, "limit must be a positive integer.");
            return null;
        }
        long? before = null;
        if (query["before"].Count > 0)
        {
            if (!long.TryParse(query["before"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out long cursor) || cursor < 1)
            {
                await ServiceError.WriteAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, "before must be a positive integer.");
                return null;
            }
            before = cursor;
        }
        return new PageRequest(Math.Min(limit, MaxLimit), before);
    }

    /// <summary>Where the next page starts: a full page may have more behind it, and its last id is the cursor.</summary>
    public long? NextBefore<T>(IReadOnlyList<T> page, Func<T, long> id) => page.Count == Limit ? id(page[^1]) : null;

    public static void WriteNext(Utf8JsonWriter writer, long? next)
    {
        if (next is { } n)
            writer.WriteNumber("nextBefore", n);
        else
            writer.WriteNull("nextBefore");
    }
}
