namespace HexPop.Platform.Ads;

/// <summary>What the house network asks the main thread to put on or take off the screen.</summary>
internal enum PresentKind
{
    FullScreen,
    ShowBanner,
    ReshowBanner,
    HideBanner,
    RemoveBanner,
}

/// <summary>One screen change, queued from any thread and carried out by the presenter on the main thread.</summary>
internal readonly record struct PresentRequest(PresentKind Kind, AdFormat Format, string PlacementId, AdCallbackInfo? Info, string Position, AdSize Size);
