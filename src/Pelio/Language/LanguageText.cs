using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>Put beside a text control: it shows the text of <see cref="textId"/> and follows language changes.</summary>
internal sealed class LanguageText : Component
{
    public string textId = string.Empty;

    private Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text != null)
        {
            PelioLanguage.AddText(textId, _text);
        }
    }

    protected override void Start()
    {
        if (_text == null)
        {
            return;
        }

        var text = PelioLanguage.GetText(textId);
        _text.Content = text;
        PelioBase.Log("set language with " + textId + " " + text);
    }
}
