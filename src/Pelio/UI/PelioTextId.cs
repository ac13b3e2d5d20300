using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// Marks a text control of the SDK's panels with its text id. The language registry keeps one control per
/// id, so a panel also rewrites all of its marked texts when it is shown, and a shown mark catches up with
/// a language switch on the next frame: two controls sharing an id (the collect pills, the redeem pills,
/// the two balance titles) both follow the language.
/// </summary>
public sealed class PelioTextId : Component
{
    public string textId = string.Empty;

    private PELIO_LANGUAGE _shownIn;

    /// <summary>Shows <paramref name="textId"/> on <paramref name="text"/>, registers it and marks it.</summary>
    public static Text Mark(Text text, string textId)
    {
        text.Content = PelioLanguage.GetText(textId);
        PelioLanguage.AddText(textId, text);
        var mark = text.SceneObject.GetOrAddComponent<PelioTextId>();
        mark.textId = textId;
        mark._shownIn = PelioLanguage.lang;
        return text;
    }

    /// <summary>Every marked text under <paramref name="root"/>, hidden ones too, in the current language.</summary>
    public static void RefreshUnder(SceneObject? root)
    {
        if (root == null)
        {
            return;
        }

        var marks = new List<PelioTextId>();
        root.GetComponentsInChildren(marks, includeInactive: true);
        foreach (var mark in marks)
        {
            mark.Refresh();
        }
    }

    protected override void Update()
    {
        // One comparison a frame: the registry rewrites only the last control of an id on a switch.
        if (_shownIn != PelioLanguage.lang)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var text = GetComponent<Text>();
        if (text != null && textId.Length > 0)
        {
            text.Content = PelioLanguage.GetText(textId);
            _shownIn = PelioLanguage.lang;
        }
    }
}
