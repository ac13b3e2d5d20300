using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Components;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.Content.Templates.Reward;

/// <summary>Pieces the reward windows share: SDK texts, the round close button, the ad badge, the cash icon and the address inputs.</summary>
internal static class RewardUi
{
    public static readonly Color Deep = GameUi.Hex("161D36");

    /// <summary>A text node showing the SDK text <paramref name="textId"/> in the player's language.</summary>
    public static Text Label(string name, Transform parent, Vector2 centre, float width, float height, string textId, int size, Color color, bool bold = true)
    {
        var rt = GameUi.Centred(name, parent, centre, width, height);
        return RewardText.On(UiKit.AddText(rt, PelioLanguage.GetText(textId), size, color, bold), textId);
    }

    /// <summary>A pill whose label is the SDK text <paramref name="textId"/> in the player's language.</summary>
    public static Button PillOf(string name, Transform parent, string textId, float width, Vector2 centre, bool primary)
    {
        var button = Pill(name, parent, PelioLanguage.GetText(textId), width, centre, primary);
        RewardText.On(button.SceneObject.GetComponentInChildren<Text>(true)!, textId);
        return button;
    }

    /// <summary>A pill whose label is one of the game's own texts, in the player's language.</summary>
    public static Button PillLocal(string name, Transform parent, string english, float width, Vector2 centre, bool primary)
    {
        var button = Pill(name, parent, english, width, centre, primary);
        MenuRows.Localized(button.SceneObject.GetComponentInChildren<Text>(true)!);
        return button;
    }

    public static Text Text(string name, Transform parent, Vector2 centre, float width, float height, string content, int size, Color color, bool bold = true)
    {
        var rt = GameUi.Centred(name, parent, centre, width, height);
        return UiKit.AddText(rt, content, size, color, bold);
    }

    public static Button Pill(string name, Transform parent, string label, float width, Vector2 centre, bool primary)
    {
        var button = UiKit.PillButton(name, parent, label, width, centre, primary);
        button.PressedScale = 0.95f;
        button.SceneObject.AddComponent<ButtonSoundProxy>();
        return button;
    }

    public static Button Close(string name, Transform parent, Vector2 centre)
    {
        var rt = GameUi.Centred(name, parent, centre, 64f, 64f);
        var button = GameUi.RoundButton(rt, UiPalette.ButtonSecondary);
        GameUi.Icon("Icon", rt.Transform, Vector2.Zero, 28f, SpriteNames.IconClose);
        return button;
    }

    /// <summary>The small play-triangle badge of a button that needs a video.</summary>
    public static RectTransform AdBadge(string name, Transform parent, Vector2 centre)
    {
        var badge = GameUi.Centred(name, parent, centre, 44f, 44f);
        UiKit.AddImage(badge, SpriteNames.Circle, UiPalette.ButtonPrimaryText, raycastTarget: false);
        GameUi.Icon("Play", badge.Transform, new Vector2(2f, 0f), 24f, SpriteNames.IconPlay, UiPalette.ButtonPrimary);
        return badge;
    }

    public static Image Cash(string name, Transform parent, Vector2 centre, float size) =>
        GameUi.Icon(name, parent, centre, size, SpriteNames.IconCash);

    /// <summary>A dark rounded box: a background for amounts and rows.</summary>
    public static RectTransform Well(string name, Transform parent, Vector2 centre, float width, float height)
    {
        var rt = GameUi.Centred(name, parent, centre, width, height);
        UiKit.AddImage(rt, SpriteNames.RoundRect, Deep, raycastTarget: false);
        return rt;
    }

    /// <summary>An address input: click to focus, type or paste, tab to the next field, enter to submit.</summary>
    public static InputField Input(string name, Transform parent, Vector2 centre, float width, string placeholderId)
    {
        var rt = GameUi.Centred(name, parent, centre, width, 80f);
        UiKit.AddImage(rt, SpriteNames.RoundRect, Deep);
        var edge = rt.SceneObject.AddComponent<Outline>();
        edge.Color = UiPalette.PanelHighlight;
        edge.EffectDistance = new Vector2(2f, -2f);
        rt.SceneObject.AddComponent<Mask>();
        var field = rt.SceneObject.AddComponent<InputField>();
        var hint = RewardText.On(UiKit.AddText(GameUi.Centred("Placeholder", rt.Transform, Vector2.Zero, width - 44f, 80f), PelioLanguage.GetText(placeholderId), 26, UiPalette.Secondary.WithAlpha(0.5f), bold: false, TextAnchor.MiddleLeft), placeholderId);
        var text = UiKit.AddText(GameUi.Centred("Text", rt.Transform, Vector2.Zero, width - 44f, 80f), string.Empty, 26, Color.White, bold: false, TextAnchor.MiddleLeft);
        field.Placeholder = hint;
        field.TextComponent = text;
        field.ContentType = ContentType.EmailAddress;
        field.CharacterLimit = 254;
        return field;
    }

    /// <summary>A full-screen layer that dims what is under it and takes its presses.</summary>
    public static RectTransform Layer(string name, Transform parent, bool dim)
    {
        var rt = UiKit.Stretched(name, parent);
        UiKit.AddImage(rt, SpriteNames.White, dim ? UiPalette.Mask : Color.White.WithAlpha(0f));
        return rt;
    }
}
