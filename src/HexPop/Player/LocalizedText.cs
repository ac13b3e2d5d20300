using HexPop.Framework.Bus;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Player;

/// <summary>
/// A text control that shows its English text in the player's language and follows language changes. The
/// key is the control's text when the component wakes, unless one is set.
/// </summary>
public sealed class LocalizedText : Component
{
    private readonly BroadcastCallBack onLangChange;
    private Text? text;
    private string key = string.Empty;
    private bool listening;

    public LocalizedText()
    {
        onLangChange = _ => Refresh();
    }

    /// <summary>The English text this control shows translated.</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value ?? string.Empty;
            Refresh();
        }
    }

    /// <summary>Puts a localized text on <paramref name="text"/>, keyed by its current content.</summary>
    public static LocalizedText On(Text text)
    {
        var localized = text.SceneObject.GetOrAddComponent<LocalizedText>();
        localized.text = text;
        if (localized.key.Length == 0)
        {
            localized.key = text.Content;
        }

        return localized;
    }

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (key.Length == 0 && text != null)
        {
            key = text.Content;
        }

        Refresh();
        if (!listening)
        {
            listening = true;
            Send.RegisterMsg(SendType.LangChange, onLangChange);
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            Send.UnregisterMsg(SendType.LangChange, onLangChange);
        }
    }

    private void Refresh()
    {
        if (text != null && key.Length > 0)
        {
            text.Content = GameText.Get(key);
        }
    }
}
