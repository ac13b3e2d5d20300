using HexPop.Runtime;
using Pelio;
using TovasiNS;

namespace HexPop.RewardIntegration;

/// <summary>
/// Places the cash-reward side in the first scene: the reward SDK, its "PelioUI" object and the game's
/// reward manager, and hooks the manager to the end of the ads SDK's start-up.
/// </summary>
public static class RewardScene
{
    public const string SdkObjectName = "PelioSdk";

    /// <summary>The balance view: "single" for one cash-out target, "multi" (the default) for the six items.</summary>
    public const string ViewVariable = "HEXPOP_REWARD_VIEW";

    public static CenterCanvasType ViewFromSettings() =>
        SettingRange.Choice(ViewVariable, Environment.GetEnvironmentVariable(ViewVariable), "multi", "single") == "single"
            ? CenterCanvasType.AmountTarget
            : CenterCanvasType.MulitTarget;

    /// <summary>
    /// Set by the host when there is no reward server at all (--no-server, no address given): the SDK is
    /// then never made, so it asks nothing of an address that does not exist.
    /// </summary>
    public static bool CashOff { get; set; }

    public static void Add(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // The SDK keeps one instance per process; a second copy would only remove itself. It asks the server's
        // time as it wakes, so without a server it is not made at all.
        if (PelioSdk.instance == null && !CashOff)
        {
            new SceneObject(SdkObjectName).AddComponent<PelioSdk>();
        }

        // The game has its own balance button, so the SDK's panels come without their entry icon.
        var view = ViewFromSettings();
        var ui = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(view, withEnterIcon: false)).Instantiate();
        SceneObject.DontDestroyOnLoad(ui);

        _ = PELIOManager.Instance;
        Tovasi.OnStartupFinished = CashOff ? null : static () => PELIOManager.Instance.SetInit();
    }
}
