using HexPop.Runtime;

namespace HexPop.Content.Templates.Game;

/// <summary>Registers what the player sees of the game beyond the field: its windows, the flying icon and the effects.</summary>
public static class GameViewTemplates
{
    public static void Register()
    {
        Resources.RegisterTemplate(BattleWindowTemplate.Path, BattleWindowTemplate.Build);
        Resources.RegisterTemplate(LevelUpWindowTemplate.Path, LevelUpWindowTemplate.Build);
        Resources.RegisterTemplate(FlyItemTemplate.Path, FlyItemTemplate.Build);
        Resources.RegisterTemplate(GameTemplates.MoldFolder + GameTemplates.MergeEffect, EffectTemplates.BuildMerge);
        Resources.RegisterTemplate(GameTemplates.MoldFolder + GameTemplates.BoomEffect, EffectTemplates.BuildBoom);
    }
}
