/*
 * Hands tests a review id made by StoreRows itself.
 */
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

internal static class StoreRowsAccess
{
    public static string NewReviewId() => StoreRows.NewReviewId();
}
