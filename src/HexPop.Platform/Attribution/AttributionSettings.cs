using HexPop.Runtime;

namespace HexPop.Platform.Attribution;

/// <summary>
/// How the simulated attribution networks answer. Organic by default; <c>HEXPOP_ATTRIBUTION=nonorganic</c>
/// simulates an install from an ad campaign and <c>fail</c> a conversion request that fails. Read from the
/// environment at start and after a singleton reset; tests may assign the properties directly.
/// </summary>
public static class AttributionSettings
{
    public const string OutcomeVariable = "HEXPOP_ATTRIBUTION";
    public const string DelayVariable = "HEXPOP_ATTRIBUTION_DELAY";

    public const double DefaultDelaySeconds = 1.0;

    /// <summary>Longest delay the environment may ask for.</summary>
    public const double MaxDelaySeconds = 3600.0;

    private static readonly object Gate = new();
    private static AttributionOutcome _outcome;
    private static double _delay;
    private static string _mediaSource = string.Empty;
    private static string _campaign = string.Empty;
    private static string _siteId = string.Empty;
    private static string _adgroup = string.Empty;
    private static string _creative = string.Empty;

    static AttributionSettings()
    {
        LoadFromEnvironment();
        SingletonRegistry.Register(LoadFromEnvironment);
    }

    public static AttributionOutcome Outcome
    {
        get => Read(ref _outcome);
        set => Write(ref _outcome, value);
    }

    /// <summary>Seconds after the start call until the answer arrives (unscaled game time for AppsFlyer).</summary>
    public static double DelaySeconds
    {
        get => Read(ref _delay);
        set => Write(ref _delay, double.IsFinite(value) ? Math.Clamp(value, 0.0, MaxDelaySeconds) : DefaultDelaySeconds);
    }

    /// <summary>The ad network a non-organic install came from.</summary>
    public static string MediaSource
    {
        get => Read(ref _mediaSource);
        set => Write(ref _mediaSource, value ?? string.Empty);
    }

    public static string Campaign
    {
        get => Read(ref _campaign);
        set => Write(ref _campaign, value ?? string.Empty);
    }

    /// <summary>The publisher site of a non-organic install (AppsFlyer's "af_siteId").</summary>
    public static string SiteId
    {
        get => Read(ref _siteId);
        set => Write(ref _siteId, value ?? string.Empty);
    }

    /// <summary>The ad group Adjust reports for a non-organic install.</summary>
    public static string Adgroup
    {
        get => Read(ref _adgroup);
        set => Write(ref _adgroup, value ?? string.Empty);
    }

    /// <summary>The creative Adjust reports for a non-organic install.</summary>
    public static string Creative
    {
        get => Read(ref _creative);
        set => Write(ref _creative, value ?? string.Empty);
    }

    public static void LoadFromEnvironment()
    {
        var outcome = Environment.GetEnvironmentVariable(OutcomeVariable)?.Trim();
        Outcome = outcome?.ToLowerInvariant() switch
        {
            null or "" or "organic" => AttributionOutcome.Organic,
            "nonorganic" or "non-organic" => AttributionOutcome.NonOrganic,
            "fail" or "failure" => AttributionOutcome.Failure,
            _ => Unknown(outcome),
        };

        DelaySeconds = SettingRange.Number(DelayVariable, Environment.GetEnvironmentVariable(DelayVariable), DefaultDelaySeconds, 0, MaxDelaySeconds);
        MediaSource = "house_network";
        Campaign = "hexpop_launch";
        SiteId = "house_site_1";
        Adgroup = "house_adgroup_1";
        Creative = "house_creative_1";
    }

    // The Adjust stand-in reads these on its answer thread while tests may assign them, so every field goes through the one gate.
    private static T Read<T>(ref T field)
    {
        lock (Gate)
        {
            return field;
        }
    }

    private static void Write<T>(ref T field, T value)
    {
        lock (Gate)
        {
            field = value;
        }
    }

    private static AttributionOutcome Unknown(string text)
    {
        Log.Warning(OutcomeVariable + "=" + text + " is not organic, nonorganic or fail; using organic");
        return AttributionOutcome.Organic;
    }
}
