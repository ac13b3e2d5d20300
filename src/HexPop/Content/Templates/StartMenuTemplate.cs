using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// What the start window carries beyond its start button: the player's records in three small figures, the
/// SETTINGS and STATISTICS buttons, and the highlight the keyboard and pad move between the buttons.
/// </summary>
public static class StartMenuTemplate
{
    public const string RecordsName = "Records";
    public const string SettingsButtonName = "BtnSettings";
    public const string StatsButtonName = "BtnStats";
    public const string FocusName = "MenuFocus";
    public const float ButtonsY = -470f;
    public const float RecordsY = -30f;

    public static readonly string[] RecordNames = { "Biggest", "Chain", "Shots" };
    public static readonly string[] RecordLabels = { "Biggest number", "Longest chain", "Shots" };

    public static void Add(RectTransform root)
    {
        // Before the buttons, so they draw over it.
        var focus = GameUi.Centred(FocusName, root.Transform, Vector2.Zero, 380f, 108f);
        UiKit.AddImage(focus, SpriteNames.Pill, UiPalette.Gold.WithAlpha(0.35f), raycastTarget: false);
        focus.SceneObject.SetActive(false);

        // On the start panel's lower half, clear of the shooter below the start button.
        var records = GameUi.Centred(RecordsName, root.Transform, new Vector2(0f, RecordsY), 540f, 90f);
        for (var i = 0; i < RecordNames.Length; i++)
        {
            var cell = GameUi.Centred(RecordNames[i], records.Transform, new Vector2((i - 1) * 180f, 0f), 180f, 90f);
            var label = GameUi.Centred("Label", cell.Transform, new Vector2(0f, 22f), 180f, 36f);
            MenuRows.Localized(UiKit.AddText(label, RecordLabels[i], 22, UiPalette.Secondary, bold: false));
            var value = GameUi.Centred("Value", cell.Transform, new Vector2(0f, -18f), 180f, 44f);
            UiKit.AddText(value, "0", 32, UiPalette.Gold, bold: true);
        }

        records.SceneObject.SetActive(false);
        MenuRows.Pill(SettingsButtonName, root.Transform, "SETTINGS", 280f, new Vector2(-150f, ButtonsY), primary: false);
        MenuRows.Pill(StatsButtonName, root.Transform, "STATISTICS", 280f, new Vector2(150f, ButtonsY), primary: false);
        root.SceneObject.AddComponent<StartMenu>();
    }
}
