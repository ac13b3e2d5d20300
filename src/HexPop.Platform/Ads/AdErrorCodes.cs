/*
 * Pairs each failure code with a fixed text. The house network's failure paths carry both as far
 * as the listener call, though an interstitial that fails to show passes on only its placement id.
 */
namespace HexPop.Platform.Ads;

/// <summary>Error codes and messages the house network reports in its failure callbacks.</summary>
public static class AdErrorCodes
{
    public const string NoFill = "4001";
    public const string NotInitialised = "4002";
    public const string NotReady = "4003";
    /// <summary>
    /// Also the answer for an ad that was already used, since showing one clears its ready mark.
    /// </summary>
    public const string AlreadyShowing = "4004";
    public const string InvalidPlacement = "4005";
    public const string CannotPresent = "4006";

    public const string NoFillMessage = "No fill";
    public const string NotInitialisedMessage = "The ad network is not initialised";
    public const string NotReadyMessage = "No ad is ready for this placement";
    public const string AlreadyShowingMessage = "Another full-screen ad is on screen";
    public const string InvalidPlacementMessage = "Empty placement id";
    public const string CannotPresentMessage = "No scene to show the ad in";
}
