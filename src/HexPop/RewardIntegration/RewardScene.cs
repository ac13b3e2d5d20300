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

    /// <summary>The balance view: "single" for one cash-out target, anything else for the six items.</summary>
    public const string ViewVariable = "HEXPOP_REWARD_VIEW";

    public static CenterCanvasType ViewFromSettings() =>
        string.Equals(Environment.GetEnvironmentVariable(ViewVariable), "single", StringComparison.OrdinalIgnoreCase)
            ? CenterCanvasType.AmountTarget
            : CenterCanvasType.MulitTarget;

    public static void Add(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // The SDK keeps one instance per process; a second copy would only remove itself.
        if (PelioSdk.instance == null)
        {
            new SceneObject(SdkObjectName).AddComponent<PelioSdk>();
        }

        // The game has its own balance button, so the SDK's panels come without their entry icon.
        var view = ViewFromSettings();
        var ui = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(view, withEnterIcon: false)).Instantiate();
        SceneObject.DontDestroyOnLoad(ui);

        _ = PELIOManager.Instance;
        Tovasi.OnStartupFinished = static () => PELIOManager.Instance.SetInit();
    }
}
