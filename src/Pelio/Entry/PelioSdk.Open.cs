using HexPop.Runtime.Json;

namespace Pelio;

public sealed partial class PelioSdk
{
    public void InnerInit(InitInfo info)
    {
        if (hasInit)
        {
            return;
        }

        initInfo = info;
        PelioBase.Log("pelio:init the sdk object!");
        hasInit = true;
        pelioStatus = PelioStatus.INITING;
        new PelioConfigManager(this, LoadConfigFinish, initInfo).Init();
    }

    /// <summary>The loader's one answer: rewards turn on for a granted configuration and stay off otherwise.</summary>
    public void LoadConfigFinish(PelioConfig? config)
    {
        if (config == null)
        {
            pelioStatus = PelioStatus.PELIO_CLOSE;
            openPelioFail?.Invoke(NotPassed);
            return;
        }

        pelioConfig = config;
        UploadLog("pelio_open", new Dictionary<string, string>
        {
            ["pelio_sdk_version"] = PELIO_SDK_VERSION,
            ["is_open"] = config.code == 0 ? "1" : "0",
        });

        if (config.code != 0)
        {
            pelioStatus = PelioStatus.PELIO_CLOSE;
            openPelioFail?.Invoke(NotPassed);
            return;
        }

        OpenPelio();
        pelioStatus = PelioStatus.PELIO_OPEN;
        openPelioSuccess?.Invoke(config);
        if (achievementManager != null)
        {
            var snapshot = achievementManager.GetAllAchievement();
            UploadLog("pelio_status", new Dictionary<string, string> { ["archieves"] = Json.Serialize(snapshot) });
        }
    }

    /// <summary>Builds the UI first, then the pop rules; without a UI the rules still come up, and offers go nowhere.</summary>
    public void OpenPelio()
    {
        HexPop.Runtime.Log.Info("open pelio for " + (pelioUIInterface?.ToString() ?? "no UI"));
        HexPop.Runtime.Log.Info(pelioConfig?.ToString() ?? "no config");
        HexPop.Runtime.Log.Info(pelioCallbackManager?.ToString() ?? "no callback manager");
        if (pelioConfig == null)
        {
            return;
        }

        if (pelioUIInterface != null && pelioCallbackManager != null)
        {
            pelioUIInterface.OpenPelio(pelioConfig, pelioCallbackManager);
        }

        pelioPopManager = new PelioPopManager(pelioConfig);
    }

    public void TryToPlayAd(string eventName) => showRewardAdDelegate?.Invoke(eventName);

    public PelioConfig? GetPelioConfig() => pelioConfig;

    public bool SaveStore() => PelioStore.Save();
}
