using HexPop.Runtime;

namespace HexPop.Content.Templates;

/// <summary>
/// Registers the game's code-built content (templates and sprites) under its resource paths. The one entry
/// point for all of it; running it again re-registers the same content.
/// </summary>
public static class ContentCatalog
{
    /// <summary>The atlas the generated sprites are filed under: "Atlas/Common/" + sprite name.</summary>
    public const string CommonAtlas = "Common";

    public static void RegisterAll()
    {
        Resources.RegisterTemplate(UIRootTemplate.Path, UIRootTemplate.Build);
        Resources.RegisterTemplate(WindowMaskTemplate.Path, WindowMaskTemplate.Build);
        Resources.RegisterTemplate(WindowCloseTemplate.Path, WindowCloseTemplate.Build);
        Resources.RegisterTemplate(StartWindowTemplate.Path, StartWindowTemplate.Build);
        SignWindowTemplate.Register();
        Resources.RegisterTemplate(SettingsWindowTemplate.Path, SettingsWindowTemplate.Build);
        Resources.RegisterTemplate(StatsWindowTemplate.Path, StatsWindowTemplate.Build);
        Resources.RegisterTemplate(FirstRunHintTemplate.Path, FirstRunHintTemplate.Build);
        Game.GameTemplates.Register();
        Game.GameViewTemplates.Register();
        Reward.RewardTemplates.Register();

        var names = SpriteNames.All;
        for (var i = 0; i < names.Length; i++)
        {
            Resources.Register("Atlas/" + CommonAtlas + "/" + names[i], SpriteNames.Get(names[i]));
        }
    }
}
