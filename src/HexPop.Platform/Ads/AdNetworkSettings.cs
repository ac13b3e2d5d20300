using HexPop.Runtime;

namespace HexPop.Platform.Ads;

/// <summary>
/// How the simulated house network behaves: how long a load takes, how often it fills, how long an ad
/// plays, whether callbacks wait to be collected. Read from the environment at start and after a
/// singleton reset; tests and hosts may assign the properties directly. Safe to read from the callback
/// thread.
/// </summary>
public static class AdNetworkSettings
{
    public const string LatencyVariable = "HEXPOP_ADS_LATENCY";
    public const string FillVariable = "HEXPOP_ADS_FILL";
    public const string LengthVariable = "HEXPOP_ADS_LENGTH";
    public const string AutoCloseVariable = "HEXPOP_ADS_AUTOCLOSE";

    public const double DefaultLatencySeconds = 1.5;
    public const double DefaultFillRate = 0.9;
    public const double DefaultAdLengthSeconds = 15.0;

    /// <summary>Longest latency the environment may ask for: ten minutes is already an ad that never comes.</summary>
    public const double MaxLatencySeconds = 600.0;

    /// <summary>Longest ad the environment may ask for.</summary>
    public const double MaxAdLengthSeconds = 3600.0;

    private static double _latency;
    private static double _fill;
    private static double _length;
    private static int _autoClose;

    static AdNetworkSettings()
    {
        LoadFromEnvironment();
        SingletonRegistry.Register(LoadFromEnvironment);
    }

    /// <summary>Seconds of wall-clock time between a load request and its callback; 0 answers at once.</summary>
    public static double LatencySeconds
    {
        get => Volatile.Read(ref _latency);
        set => Volatile.Write(ref _latency, double.IsFinite(value) ? Math.Clamp(value, 0.0, MaxLatencySeconds) : DefaultLatencySeconds);
    }

    /// <summary>Share of loads that get an ad, from 0 (always fails) to 1 (always filled).</summary>
    public static double FillRate
    {
        get => Volatile.Read(ref _fill);
        set => Volatile.Write(ref _fill, double.IsFinite(value) ? Math.Clamp(value, 0.0, 1.0) : DefaultFillRate);
    }

    /// <summary>Seconds an ad plays before it can be closed with its reward; 0 ends it on its first frame.</summary>
    public static double AdLengthSeconds
    {
        get => Volatile.Read(ref _length);
        set => Volatile.Write(ref _length, double.IsFinite(value) ? Math.Clamp(value, 0.0, MaxAdLengthSeconds) : DefaultAdLengthSeconds);
    }

    /// <summary>Closes a full-screen ad by itself once it has played to the end (unattended and bot runs).</summary>
    public static bool AutoClose
    {
        get => Volatile.Read(ref _autoClose) != 0;
        set => Volatile.Write(ref _autoClose, value ? 1 : 0);
    }

    /// <summary>
    /// Keeps every callback, even once due, until <see cref="AdMediation.WaitForCallbacks"/> is called,
    /// which delivers them in order; off by default and after a singleton reset. Tests turn it on so no
    /// answer can arrive between two of their own calls, however slowly the machine runs them.
    /// </summary>
    public static bool HoldCallbacks
    {
        get => HouseAdNetwork.HoldCallbacks;
        set => HouseAdNetwork.HoldCallbacks = value;
    }

    /// <summary>Makes every load answer at once with an ad, and ads end as soon as they start.</summary>
    public static void UseInstantFilledAds()
    {
        LatencySeconds = 0;
        FillRate = 1;
        AdLengthSeconds = 0;
    }

    /// <summary>Re-reads the environment; unset variables give the defaults, out-of-range ones a warning and the defaults.</summary>
    public static void LoadFromEnvironment()
    {
        LatencySeconds = SettingRange.Number(LatencyVariable, Environment.GetEnvironmentVariable(LatencyVariable), DefaultLatencySeconds, 0, MaxLatencySeconds);
        FillRate = SettingRange.Number(FillVariable, Environment.GetEnvironmentVariable(FillVariable), DefaultFillRate, 0, 1);
        AdLengthSeconds = SettingRange.Number(LengthVariable, Environment.GetEnvironmentVariable(LengthVariable), DefaultAdLengthSeconds, 0, MaxAdLengthSeconds);
        AutoClose = SettingRange.Flag(AutoCloseVariable, Environment.GetEnvironmentVariable(AutoCloseVariable));
    }
}
