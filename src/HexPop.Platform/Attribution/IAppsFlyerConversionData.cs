namespace HexPop.Platform.Attribution;

/// <summary>
/// The conversion callbacks of AppsFlyer, implemented by a component on the callback object named at
/// initialisation. They arrive on the main thread, as messages to that object.
/// </summary>
public interface IAppsFlyerConversionData
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
