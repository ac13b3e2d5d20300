/*
 * Converts a review status to the lower-case text kept in the database and back. The two switches
 * mirror each other, so a new status needs an entry in both; Of throws on a value it lacks.
 */
namespace HexPop.RewardServer.Storage;

/// <summary>Where a review stands. Stored as its lower-case name.</summary>
public enum ReviewStatus
{
    Pending = 0,
    Paid = 1,
    Rejected = 2,
}

/// <summary>The stored text of a status, and back.</summary>
public static class ReviewStatusText
{
    public static string Of(ReviewStatus status) => status switch
    {
        ReviewStatus.Pending => "pending",
        ReviewStatus.Paid => "paid",
        ReviewStatus.Rejected => "rejected",
        _ => throw new ArgumentOutOfRangeException(nameof(status)),
    };

    /// <summary>
    /// Matches exact, case-sensitive text: "paid" succeeds, while "Paid" and null return false.
    /// </summary>
    public static bool TryParse(string? text, out ReviewStatus status)
    {
        switch (text)
        {
            case "pending":
                status = ReviewStatus.Pending;
                return true;
            case "paid":
                status = ReviewStatus.Paid;
                return true;
            case "rejected":
                status = ReviewStatus.Rejected;
                return true;
            default:
                // Only fills the out parameter; callers must check the result before trusting
                // Pending.
                status = ReviewStatus.Pending;
                return false;
        }
    }

    public static ReviewStatus Parse(string text) =>
        TryParse(text, out ReviewStatus status) ? status : throw new InvalidDataException("Unknown review status " + text);
}
