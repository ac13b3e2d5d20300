using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// Marks a text control of the SDK's panels with its text id. The language registry keeps one control per
/// id, so a panel also rewrites all of its marked texts when it is shown: two controls sharing an id (the
/// redeem pills, the two balance titles) both follow the language.
/// </summary>
public sealed class PelioTextId : Component
{
    public string textId = string.Empty;

    /// <summary>Shows <paramref name="textId"/> on <paramref name="text"/>, registers it and marks it.</summary>
    public static Text Mark(Text text, string textId)
    {
        text.Content = PelioLanguage.GetText(textId);
        PelioLanguage.AddText(textId, text);
        text.SceneObject.GetOrAddComponent<PelioTextId>().textId = textId;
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
            var text = mark.GetComponent<Text>();
            if (text != null && mark.textId.Length > 0)
            {
                text.Content = PelioLanguage.GetText(mark.textId);
            }
        }
    }
}
