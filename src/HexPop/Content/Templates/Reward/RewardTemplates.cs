/*
 * Maps each reward window's path to its Build method, which is passed along and not called here; a
 * path has to be registered before a window is loaded by it.
 */
using HexPop.Runtime;

namespace HexPop.Content.Templates.Reward;

/// <summary>Registers the reward windows' templates.</summary>
public static class RewardTemplates
{
    public static void Register()
    {
        Resources.RegisterTemplate(PelioCollectWindowTemplate.Path, PelioCollectWindowTemplate.Build);
        Resources.RegisterTemplate(PelioAmountTargetWindowTemplate.Path, PelioAmountTargetWindowTemplate.Build);
        Resources.RegisterTemplate(PelioMulitTargetWindowTemplate.Path, PelioMulitTargetWindowTemplate.Build);
        Resources.RegisterTemplate(PelioCashOutWindowTemplate.Path, PelioCashOutWindowTemplate.Build);
    }
}
