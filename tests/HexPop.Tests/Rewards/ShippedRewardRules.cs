using System.Text.Json.Nodes;

namespace HexPop.Tests.Rewards;

/// <summary>The rules file the reference server ships with, found from the test's folder up to the checkout.</summary>
public static class ShippedRewardRules
{
    public static string FilePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "src", "HexPop.RewardServer", "reward-rules.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("the shipped reward rules");
    }

    /// <summary>The rule endpoint's answer carrying the shipped configuration, as the server sends it.</summary>
    public static string AsRuleAnswer()
    {
        var file = JsonNode.Parse(File.ReadAllText(FilePath()))!;
        var answer = new JsonObject
        {
            ["state"] = new JsonObject { ["code"] = 0 },
            ["data"] = file["config"]!.DeepClone(),
        };
        return answer.ToJsonString();
    }
}
