/*
 * On waking, settles the text's language key once, then redraws the text from that key at each
 * LangChange message until destroyed.
 */
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Components;

/// <summary>A text control that shows its language key in the current language and follows language changes.</summary>
public sealed class LangProxy : Component
{
    public string key = string.Empty;
    public string langKey = string.Empty;
    public Text? txt;

    private readonly BroadcastCallBack onLangChange;

    public LangProxy()
    {
        onLangChange = OnLangChange;
    }

    protected override void Awake()
    {
        txt = GetComponent<Text>();
        // With no key set, the text's own content becomes the key. It must be read before Refresh
        // replaces it with the translation, which would not serve as a key later.
        langKey = string.IsNullOrEmpty(key) ? txt?.Content ?? string.Empty : key;
        Refresh();
        Send.RegisterMsg(SendType.LangChange, onLangChange);
    }

    protected override void OnDestroy() => Send.UnregisterMsg(SendType.LangChange, onLangChange);

    private void OnLangChange(object[] objs) => Refresh();

    private void Refresh()
    {
        if (txt != null)
        {
            Util.SetText(txt, langKey);
        }
    }
}
