using HexPop.Framework.Bus;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.RewardIntegration;

/// <summary>
/// A text control of the game's reward windows showing a text of the reward SDK's table by id, in the
/// player's language: set when it wakes, whenever its window shows, and at once on a language change.
/// (The SDK's own registry keeps one control per id, which its panels already take.)
/// </summary>
public sealed class RewardText : Component
{
    private readonly BroadcastCallBack onLangChange;
    private Text? text;
    private string textId = string.Empty;
    private bool listening;

    public RewardText()
    {
        onLangChange = _ => Refresh();
    }

    public string TextId => textId;

    /// <summary>Makes <paramref name="text"/> show the SDK text <paramref name="id"/> and follow the language.</summary>
    public static Text On(Text text, string id)
    {
        var follow = text.SceneObject.GetOrAddComponent<RewardText>();
        follow.text = text;
        follow.textId = id ?? string.Empty;
        follow.Refresh();
        return text;
    }

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (!listening)
        {
            listening = true;
            Send.RegisterMsg(SendType.LangChange, onLangChange);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (listening)
        {
            Send.UnregisterMsg(SendType.LangChange, onLangChange);
        }
    }

    private void Refresh()
    {
        if (text != null && textId.Length > 0)
        {
            text.Content = PelioLanguage.GetText(textId);
        }
    }
}
