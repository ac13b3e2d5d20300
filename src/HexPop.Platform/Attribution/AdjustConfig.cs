namespace HexPop.Platform.Attribution;

/// <summary>What Adjust is started with: the app token, the environment, the log level and the attribution callback.</summary>
public sealed class AdjustConfig
{
    public AdjustConfig(string? appToken, AdjustEnvironment environment)
    {
        AppToken = appToken ?? string.Empty;
        Environment = environment;
    }

    public string AppToken { get; }

    public AdjustEnvironment Environment { get; }

    public AdjustLogLevel LogLevel { get; private set; } = AdjustLogLevel.Info;

    public Action<AdjustAttribution>? AttributionChanged { get; private set; }

    /// <summary>The scene object the callback is addressed to.</summary>
    public string? CallbackObjectName { get; private set; }

    public void setLogLevel(AdjustLogLevel level) => LogLevel = level;

    /// <summary>Called on Adjust's own thread whenever the attribution is known or changes.</summary>
    public void setAttributionChangedDelegate(Action<AdjustAttribution>? callback, string sceneObjectName = "Adjust")
    {
        AttributionChanged = callback;
        CallbackObjectName = sceneObjectName;
    }
}
