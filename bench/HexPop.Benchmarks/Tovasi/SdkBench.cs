using HexPop.Runtime;
using TovasiNS;

namespace HexPop.Benchmarks.TovasiSdk;

/// <summary>A world with the SDK component and a device record, without starting it (no file, no network).</summary>
internal static class SdkBench
{
    public static TovasiNS.Tovasi CreateSdk()
    {
        SingletonRegistry.ResetAll();
        Log.MinimumLevel = LogLevel.Error;
        Application.DeviceId = "bench-device-0001";
        _ = new World();
        var sdk = new SceneObject("Tovasi").AddComponent<TovasiNS.Tovasi>();
        sdk.staticInfo = new StaticInfo("HexPop", "af-1718000000000-123456");
        return sdk;
    }

    /// <summary>The parameters an "ad_show" event carries.</summary>
    public static Dictionary<string, string?> AdShowParams(int i) => new()
    {
        ["network_firm_id"] = "66",
        ["adsource_id"] = "house-" + i,
        ["adsource_index"] = "0",
        ["adsource_price"] = "0.0125",
        ["adsource_isheaderbidding"] = "0",
        ["publisher_revenue"] = "0.0000125",
        ["network_type"] = "Network",
        ["network_placement_id"] = "b_hexpop_reward",
        ["unitId"] = "b_hexpop_reward",
        ["adtype"] = "reward",
    };
}
