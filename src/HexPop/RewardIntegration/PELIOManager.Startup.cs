using HexPop.Framework.Signin;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using Pelio;
using TovasiNS;

namespace HexPop.RewardIntegration;

public sealed partial class PELIOManager
{
    /// <summary>The attribution is known: the reward SDK starts with the game's identity and the install's network.</summary>
    public void GetAttribution(AttributionInfo info)
    {
        PelioBase.Log("get attribution correct");
        var stat = Tovasi.instance?.GetStaticInfo();
        var initInfo = new InitInfo(stat?.gameName, null, GameVersion, stat?.deviceid, info?.network);
        PelioSdk.Init(initInfo, OpenPelioSuccess, OpenPelioFail);
        // English unless the player chose Chinese: the reward texts follow the game's own language.
        PelioLanguage.SetLanguage(Player.GameText.PelioLanguageOf(Player.GameText.Current));
    }

    public void OpenPelioSuccess(PelioConfig config)
    {
        pelioConfig = config;
        pelioInit = true;
        Log.Info("pelio is open success with config: " + config.configVersion);
        SetPPEnter(true);

        // A day to claim is offered as soon as rewards are on, when the rules allow a sign-in offer now.
        if (SignMgr.Instance.HasCanSign() && CanShowPP(Sign, out _))
        {
            WindowMgr.Instance.OpenWindow<SignWindow>();
        }
    }

    public void OpenPelioFail(string msg) => Log.Info("pelio is open fail with msg: " + msg);

    // The SDK's events go to the ads SDK's analytics queue unchanged.
    private static void ForwardLog(string eventName, Dictionary<string, string> param)
    {
        var copy = new Dictionary<string, string?>(param.Count);
        foreach (var (key, value) in param)
        {
            copy[key] = value;
        }

        Tovasi.instance?.Log(eventName, copy);
    }
}
