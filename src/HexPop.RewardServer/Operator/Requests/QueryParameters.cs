using System.Globalization;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Requests;

/// <summary>
/// A page's query, read strictly: only the names the page knows, each at most once, each value of its
/// form. The first fault is kept as <see cref="Error"/> (a sentence for the 400 page) and every later read
/// answers its default, so a page reads all it needs and then checks once.
/// </summary>
internal sealed class QueryParameters
{
    /// <summary>Longest device id or account a filter takes: longer than any stored value can be.</summary>
    public const int MaxText = 256;

    private readonly IQueryCollection _query;

    public QueryParameters(IQueryCollection query, params string[] known)
    {
        _query = query;
        foreach ((string name, Microsoft.Extensions.Primitives.StringValues values) in query)
        {
            if (!known.Contains(name, StringComparer.Ordinal))
                Fail($"The parameter \"{Http.ServiceError.Clip(name)}\" is not one this page takes ({string.Join(", ", known)}).");
            else if (values.Count != 1)
                Fail($"The parameter \"{Http.ServiceError.Clip(name)}\" is given more than once.");
        }
    }

    public string? Error { get; private set; }

    public string? Text(string name)
    {
        if (Raw(name) is not { } value)
            return null;
        if (value.Length > MaxText || value.Any(char.IsControl))
        {
            Fail($"\"{name}\" must be at most {MaxText} characters, without control characters.");
            return null;
        }
        return value;
    }

    public int Integer(string name, int fallback, int min, int max)
    {
        if (Raw(name) is not { } value)
            return fallback;
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < min || number > max)
        {
            Fail($"\"{name}\" must be a whole number from {min} to {max}.");
            return fallback;
        }
        return number;
    }

    public long? Cursor(string name)
    {
        if (Raw(name) is not { } value)
            return null;
        if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long cursor) || cursor < 1)
        {
            Fail($"\"{name}\" must be a positive whole number.");
            return null;
        }
        return cursor;
    }

    public DateOnly? Date(string name)
    {
        if (Raw(name) is not { } value)
            return null;
        if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date) || date.Year < 2000 || date.Year > 2200)
        {
            Fail($"\"{name}\" must be a date written yyyy-MM-dd, between the years 2000 and 2200.");
            return null;
        }
        return date;
    }

    /// <summary>The days from "from" to "to"; missing ends fall back to the given ones, and an open range stays null.</summary>
    public DayRange? Range(DateOnly? defaultFrom, DateOnly? defaultTo, int maxDays)
    {
        DateOnly? from = Date("from") ?? defaultFrom;
        DateOnly? to = Date("to") ?? defaultTo;
        if (from is null && to is null)
            return null;
        DateOnly first = from ?? new DateOnly(2000, 1, 1), last = to ?? new DateOnly(2200, 12, 31);
        if (first > last)
        {
            Fail("\"from\" must not be after \"to\".");
            return null;
        }
        if (last.DayNumber - first.DayNumber + 1 > maxDays)
        {
            Fail($"The date range may span at most {maxDays} days.");
            return null;
        }
        return new DayRange(DayRange.DayOf(first), DayRange.DayOf(last));
    }

    /// <summary>"status": pending, paid, rejected, or "all" for null; <paramref name="fallback"/> when absent.</summary>
    public ReviewStatus? Status(ReviewStatus? fallback)
    {
        if (Raw("status") is not { } value)
            return fallback;
        if (value == "all")
            return null;
        if (!ReviewStatusText.TryParse(value, out ReviewStatus status))
        {
            Fail("\"status\" must be pending, paid, rejected or all.");
            return fallback;
        }
        return status;
    }

    public QueueSort Sort()
    {
        switch (Raw("sort"))
        {
            case null or "oldest":
                return QueueSort.Oldest;
            case "newest":
                return QueueSort.Newest;
            case "value":
                return QueueSort.LargestValue;
            case "device":
                return QueueSort.Device;
            default:
                Fail("\"sort\" must be oldest, newest, value or device.");
                return QueueSort.Oldest;
        }
    }

    public static string SortText(QueueSort sort) => sort switch
    {
        QueueSort.Newest => "newest",
        QueueSort.LargestValue => "value",
        QueueSort.Device => "device",
        _ => "oldest",
    };

    // A browser sends every field of a GET form, the empty ones as "": an empty value means "not asked for".
    private string? Raw(string name) => _query[name].Count == 1 && _query[name][0] is { Length: > 0 } value ? value : null;

    private void Fail(string message) => Error ??= message;
}
