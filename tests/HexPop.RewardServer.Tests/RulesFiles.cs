using System.Text.Json.Nodes;

namespace HexPop.RewardServer.Tests;

/// <summary>Rules files for tests: the shipped one, changed where a test needs it.</summary>
internal static class RulesFiles
{
    public static string ShippedPath => RewardServerHost.DefaultRulesFilePath;

    /// <summary>Writes the shipped rules, changed by <paramref name="change"/>, to rules.json in <paramref name="folder"/>.</summary>
    public static string Write(string folder, Action<JsonObject> change)
    {
        JsonObject rules = JsonNode.Parse(File.ReadAllText(ShippedPath))!.AsObject();
        change(rules);
        string path = Path.Combine(folder, "rules.json");
        File.WriteAllText(path, rules.ToJsonString());
        return path;
    }

    /// <summary>A server on the shipped rules changed by <paramref name="change"/>.</summary>
    public static Task<RunningServer> StartWithAsync(Action<JsonObject> change, string? operatorToken = null) =>
        RunningServer.StartAsync(operatorToken, (options, folder) => new RewardServerOptions
        {
            Port = options.Port,
            DatabasePath = options.DatabasePath,
            OperatorToken = options.OperatorToken,
            TimeProvider = options.TimeProvider,
            SigningKey = options.SigningKey,
            RulesFilePath = Write(folder, change),
        });
}
