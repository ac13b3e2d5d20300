using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Requests;

/// <summary>The queue's mark form, read and checked: the ticked review ids, the new status, the reason and the page to go back to.</summary>
internal sealed record MarkForm(IReadOnlyList<string> ReviewIds, ReviewStatus Status, string Reason, string Back)
{
    public const int MaxReason = 500;

    /// <summary>The form, or null with <paramref name="error"/> saying what is wrong with it.</summary>
    public static MarkForm? Read(IFormCollection form, out string error)
    {
        error = "";
        string[] ids = form["review"].Where(id => id is not null).Select(id => id!).ToArray();
        if (ids.Length == 0)
        {
            error = "Tick at least one review.";
            return null;
        }
        if (ids.Length > OperatorQueries.MaxBulk || ids.Any(id => id.Length is 0 or > QueryParameters.MaxText || id.Any(char.IsControl)))
        {
            error = $"A mark takes 1 to {OperatorQueries.MaxBulk} review ids of at most {QueryParameters.MaxText} characters.";
            return null;
        }
        if (form["status"].Count != 1 || form["status"][0] is not ("paid" or "rejected"))
        {
            error = "The new status must be paid or rejected.";
            return null;
        }
        string reason = form["reason"].Count == 1 ? (form["reason"][0] ?? "").Trim() : "";
        if (reason.Length is 0 or > MaxReason || reason.Any(char.IsControl))
        {
            error = $"Give a reason of 1 to {MaxReason} characters, on one line.";
            return null;
        }
        // Only ever a link back into the queue: no other place can be made to open from here.
        string back = form["back"].Count == 1 && form["back"][0] is { } b && b.StartsWith("/operator/reviews?", StringComparison.Ordinal) && !b.Contains("//", StringComparison.Ordinal)
            ? b : "/operator/reviews";
        return new MarkForm(ids, ReviewStatusText.Parse(form["status"][0]!), reason, back);
    }
}
