using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Shared;
using Pelio;

namespace HexPop.Hosting;

/// <summary>
/// Where the reward SDK sends its signed requests and with which key: HEXPOP_REWARD_URL and
/// HEXPOP_REWARD_KEY when set (a studio's own server), otherwise the embedded server and this install's
/// key, the one that server checks. The key is never logged.
/// </summary>
public static class RewardServerSettings
{
    public const string UrlVariable = "HEXPOP_REWARD_URL";
    public const string KeyVariable = "HEXPOP_REWARD_KEY";

    /// <param name="embeddedBaseUrl">The embedded server's address, or null when none was started.</param>
    public static void Apply(Uri? embeddedBaseUrl)
    {
        var url = Environment.GetEnvironmentVariable(UrlVariable)?.Trim();
        if (!string.IsNullOrEmpty(url) && !PelioSettings.IsAllowedServer(url))
        {
            // The SDK would only say "Malformed URL" at its first request, without naming the setting.
            Log.Warning(SettingRange.Given(UrlVariable, url) + " is not an https address (plain http only to this machine); "
                + (embeddedBaseUrl != null ? "using the embedded server" : "cash rewards stay off"));
            url = null;
        }

        PelioSettings.ServerUrl = !string.IsNullOrEmpty(url) ? url : embeddedBaseUrl?.ToString();

        var key = Environment.GetEnvironmentVariable(KeyVariable);
        if (!string.IsNullOrWhiteSpace(key))
        {
            PelioSettings.Secret = key.Trim();
            return;
        }

        try
        {
            PelioSettings.Secret = InstallKey.LoadOrCreate(SettingsPaths.DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unsigned requests are refused by any server: rewards stay off, the game plays on.
            Log.Warning("reward key unavailable: " + ex.Message + "; cash rewards stay off");
            PelioSettings.Secret = null;
        }

        if (PelioSettings.ServerUrl == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(UrlVariable)))
        {
            Log.Info("no reward server (embedded server not started and " + UrlVariable + " unset); cash rewards stay off");
        }
    }
}
