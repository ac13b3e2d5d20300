using System.Globalization;
using TovasiNS;

namespace HexPop.RewardIntegration;

/// <summary>
/// The game's own analytics events of the reward funnel, between the reward SDK's "pelio_open" and the
/// cash-out: an offer the collect window showed, and an offer credited to the balance. Both go to the ads
/// SDK's log with the event the offer was made for and its value in cents.
/// </summary>
public static class RewardFunnel
{
    public const string OfferShown = "pelio_offer_show";
    public const string Collected = "pelio_collect";
    public const string EventParam = "event";
    public const string ValueParam = "value";

    public static void LogOfferShown(string eventName, int cents) => Log(OfferShown, eventName, cents);

    public static void LogCollected(string eventName, int cents) => Log(Collected, eventName, cents);

    private static void Log(string name, string eventName, int cents) =>
        Tovasi.instance?.Log(name, new Dictionary<string, string?>(2)
        {
            [EventParam] = eventName,
            [ValueParam] = cents.ToString(CultureInfo.InvariantCulture),
        });
}
