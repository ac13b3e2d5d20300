namespace TovasiNS;

/// <summary>Picks the attribution helper of this build: AppsFlyer.</summary>
public static class AttributionFactory
{
    public static AttributionHelper Build() => AppsflyerHelper.afInstance;
}
