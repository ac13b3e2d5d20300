using System.Collections;
using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.Json;

namespace Pelio;

/// <summary>
/// Fetches the reward rules once per run: a signed request to the rule endpoint, the last answer that
/// parsed as the fall-back, and at most three requests 10 s apart. Ends by handing exactly one
/// configuration, or null, to its completion callback.
/// </summary>
internal sealed class PelioConfigManager
{
    public readonly string fileName = "pelio_config.dat";
    public int tryTimes = 3;
    public int waitSeconds = 10;

    private readonly Component host;
    private readonly InitInfo initInfo;
    private readonly LoadConfigFinishDelegate loadConfigFinish;

    public PelioConfigManager(Component host, LoadConfigFinishDelegate loadConfigFinish, InitInfo initInfo)
    {
        this.host = host;
        this.loadConfigFinish = loadConfigFinish;
        this.initInfo = initInfo;
    }

    public delegate void LoadConfigFinishDelegate(PelioConfig? config);

    public void Init() => LoadConfig();

    public void LoadConfig()
    {
        var url = PelioSettings.RuleUrl;
        var body = BuildRequestBody();
        PelioBase.Log("read to send " + url + " " + body);
        PelioBase.HttpPostJson(host, url, body, PelioSettings.Secret, LoadHttpSuccess, LoadHttpFail);
    }

    /// <summary>The rule request: members in the order the server reads them, the key never among them.</summary>
    public string BuildRequestBody()
    {
        var deviceInfo = new JsonObject
        {
            ["country"] = Application.Region,
            ["language"] = Application.SystemLanguage.ToString(),
            ["brand"] = string.Empty,
            ["model"] = Application.DeviceModel,
            ["system"] = "android",
            ["system_ver"] = Application.OperatingSystem,
        };
        var packageInfo = new JsonObject
        {
            ["pn"] = Application.Identifier,
            ["game_version"] = initInfo.gameVersion,
            ["game_id"] = initInfo.gameId,
        };
        var body = new JsonObject
        {
            ["device_id"] = initInfo.deviceId,
            ["idfa"] = initInfo.idfa,
            ["isVPN"] = "false",
            ["timezone"] = PelioBase.GetTimeZone(),
            ["channel"] = initInfo.channel,
            ["device_info"] = deviceInfo,
            ["package_info"] = packageInfo,
            ["sdk_version"] = PelioSdk.PELIO_SDK_VERSION,
            ["timestamp"] = ((long)PelioBase.ToTimestamp(Clock.UtcNow) * 1000).ToString(CultureInfo.InvariantCulture),
        };
        return Json.Serialize(body);
    }

    private void LoadHttpSuccess(string text)
    {
        var config = PelioConfig.Parse(text);
        if (config == null)
        {
            LoadFromFile();
            return;
        }

        // Refusals are cached too, so an offline start keeps honouring the server's last word.
        PelioBase.Log("save config to file " + fileName);
        PelioBase.SaveFile(fileName, text);
        loadConfigFinish(config);
    }

    private void LoadHttpFail(long code, string message)
    {
        PelioBase.Log("load http config error" + code.ToString(CultureInfo.InvariantCulture) + " " + message);
        LoadFromFile();
    }

    private void LoadFromFile()
    {
        PelioBase.Log("load config from file " + fileName);
        var text = PelioBase.LoadFile(fileName);
        if (text == null)
        {
            PelioBase.Log("load from file error");
            LoadFailAndTryAgain();
            return;
        }

        var config = PelioConfig.Parse(text);
        if (config == null)
        {
            PelioBase.Log("parse file error");
            LoadFailAndTryAgain();
            return;
        }

        PelioBase.Log("load from file success");
        loadConfigFinish(config);
    }

    private void LoadFailAndTryAgain()
    {
        tryTimes--;
        PelioBase.Log("wait " + waitSeconds.ToString(CultureInfo.InvariantCulture) + " seconds and try again. try times " + tryTimes.ToString(CultureInfo.InvariantCulture));
        // A host that went away would never run the wait, so the caller hears the end now.
        if (tryTimes < 1 || !Component.IsAlive(host) || !host.SceneObject.ActiveInHierarchy)
        {
            PelioBase.Log("load config fail with try all times");
            loadConfigFinish(null);
            return;
        }

        host.StartTask(WaitAndLoad());
    }

    private IEnumerator WaitAndLoad()
    {
        yield return new WaitForSeconds(waitSeconds);
        LoadConfig();
    }
}
