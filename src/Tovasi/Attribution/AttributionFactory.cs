namespace TovasiNS;

/// <summary>Picks the attribution helper of this build: AppsFlyer.</summary>
internal static class AttributionFactory
{
    public static AttributionHelper Build() => AppsflyerHelper.afInstance;
}
