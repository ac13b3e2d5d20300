namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// The analytics events (the "ev" member of a stored item) the operator's funnel counts. "pelio_open" is
/// what the cash-reward SDK uploads when its rules arrive; the offer and collect stages count the game's
/// own events of those names. The collect event is also kept per device, as a fraud signal of the queue.
/// </summary>
public static class FunnelEvents
{
    public const string Open = "pelio_open";

    public const string OfferShown = "pelio_offer_show";

    public const string Collected = "pelio_collect";
}
