using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio.Tests;

/// <summary>
/// The words the SDK's panels carry come from the language tables: each panel shows the table texts of its
/// labels and buttons, none blank, none an id shown in place of its text.
/// </summary>
public sealed class PanelTextTests : PelioTest
{
    [Theory]
    [InlineData(CenterCanvasType.MulitTarget)]
    [InlineData(CenterCanvasType.AmountTarget)]
    public void The_panels_show_the_table_texts_of_their_labels(CenterCanvasType view)
    {
        var root = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(view)).Instantiate();
        var english = PelioLanguage.config[PELIO_LANGUAGE.en];

        var shown = TableIdsShown(root, english);

        // "Redeem" is the item's button, its locked twin and the form's title (one English text, three places);
        // the balance title stands on both balance views, and "Collect" on the offer's button and on the first
        // button of its double-or-single choice.
        string[] expected =
        [
            "CenterCanvas_ItemDetail_ClickButton", "CenterCanvas_ItemDetail_ClickButton", "CenterCanvas_ItemDetail_ClickButton",
            "CenterCanvas_ItemDetail_TopText", "CenterCanvas_PelioPanel_Account_Placeholder", "CenterCanvas_PelioPanel_Email_Placeholder",
            "CenterCanvas_PelioPanel_SubmitButton", "CenterCanvas_PelioPanel_Text", "CenterCanvas_SuccessPanel_Text",
            "CenterCanvas_SuccessPanel_Title", "CenterCanvas_TargetAmount_RuleContent", "CenterCanvas_TargetAmount_RuleTitle",
            "CenterCanvas_TargetAmount_TopTitle", "CenterCanvas_TargetAmount_TopTitle", "CollectCanvas_Adbutton",
            "CollectCanvas_Adbutton", "CollectCanvas_NoThanks", "CollectCanvas_TopText",
        ];
        Assert.Equal(expected, shown);
        Assert.DoesNotContain(Texts(root), t => english.ContainsKey(t.Content));
    }

    private static List<string> TableIdsShown(SceneObject root, Dictionary<string, string> table)
    {
        var byText = table.GroupBy(e => e.Value).ToDictionary(g => g.Key, g => g.First().Key);
        var ids = new List<string>();
        foreach (var text in Texts(root))
        {
            if (byText.TryGetValue(text.Content, out var id))
            {
                ids.Add(id);
            }
        }

        ids.Sort(StringComparer.Ordinal);
        return ids;
    }

    private static List<Text> Texts(SceneObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        return texts;
    }
}
