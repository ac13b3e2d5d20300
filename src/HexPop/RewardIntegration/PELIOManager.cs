using HexPop.Framework;
using HexPop.Framework.Bus;

namespace HexPop.RewardIntegration;

/// <summary>
/// The game's side of the cash rewards, as far as the game reads it: whether rewards are on, and where game
/// events are offered. Rewards stay off until the reward SDK is wired in, so no offer is ever made.
/// </summary>
public sealed class PELIOManager : SingletonComponent<PELIOManager>
{
    /// <summary>Rewards are on: the entry button, the reward checks and the flying reward are allowed.</summary>
    public bool CanShowPPEnter { get; private set; }

    /// <summary>Turns rewards on or off and tells the entry button.</summary>
    public void SetPPEnter(bool value)
    {
        CanShowPPEnter = value;
        Send.SendMsg(SendType.ShowPayPalBtn, Array.Empty<object>());
    }

    /// <summary>Offers a reward for a game event; with no reward SDK there is nothing to offer.</summary>
    public void ShowCollect(string eventName, object? result)
    {
    }
}
