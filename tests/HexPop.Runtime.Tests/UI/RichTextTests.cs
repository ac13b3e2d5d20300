/*
 * Checks how Text splits colour mark-up into plain display text and coloured runs. Setting Content
 * gives a DisplayText without the valid tags, and Runs whose positions index into it. A tag is
 * valid here when it is closed and has six or eight hex digits after the #; otherwise it stays in
 * the text as typed. Describe flattens the runs into one string, so each row can state them in
 * full.
 */
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class RichTextTests : UiTest
{
    // Runs written as "text|colour" with "-" for the text's own colour.
    [Theory]
    [InlineData("plain", "plain", "plain|-")]
    [InlineData("(<color=#00FF01FF>3</color>/5)", "(3/5)", "(|- 3|00FF01FF /5)|-")]
    [InlineData("<color=#F70707>red</color>", "red", "red|F70707FF")]
    [InlineData("<color=#ff000080>a<color=#00FF00>b</color>c</color>", "abc", "a|FF000080 b|00FF00FF c|FF000080")]
    [InlineData("<color=#FF0000>never closed", "<color=#FF0000>never closed", "<color=#FF0000>never closed|-")]
    [InlineData("stray</color> close", "stray</color> close", "stray</color> close|-")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>", "<color=#GG0000>x</color>|-")]
    [InlineData("<color=#FFF>x</color>", "<color=#FFF>x</color>", "<color=#FFF>x</color>|-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>", "<color=red>x</color>|-")]
    [InlineData("<color=#0000FF></color>", "", "")]
    [InlineData("a < b", "a < b", "a < b|-")]
    [InlineData("<b>bold</b>", "<b>bold</b>", "<b>bold</b>|-")]
    public void Colour_tags_become_runs_and_broken_tags_stay_visible(string content, string display, string runs)
    {
        var text = NewCanvas().AddComponent<Text>();
        text.Content = content;
        Assert.Equal(display, text.DisplayText);
        // In the nested row the inner colour applies to b alone and the outer one returns for c,
        // which makes three runs. Six-digit colours come out with alpha FF.
        Assert.Equal(runs, Describe(text));
    }

    [Fact]
    public void Tagged_runs_fade_with_the_text_and_mark_up_can_be_turned_off()
    {
        var text = NewCanvas().AddComponent<Text>();
        text.Content = "<color=#FF0000FF>x</color>y";
        text.Color = new Color(1, 1, 1, 0.5f);
        // The run keeps the tag's red but fades with the text: alpha FF in the tag and 0.5 on the
        // text give 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), text.GetRunColor(text.Runs[0]));
        Assert.Equal(text.Color, text.GetRunColor(text.Runs[1]));

        // The switch acts on content already set, without assigning it again.
        text.RichText = false;
        Assert.Equal("<color=#FF0000FF>x</color>y", text.DisplayText);
        Assert.Single(text.Runs);
    }

    private static string Describe(Text text)
    {
        var parts = new List<string>();
        foreach (var r in text.Runs)
        {
            // Start and Length count characters of DisplayText, not of Content, where the tags
            // would shift them.
            parts.Add(string.Concat(text.DisplayText.AsSpan(r.Start, r.Length), "|", r.HasColor ? r.Color.ToHtmlRgba() : "-"));
        }

        return string.Join(" ", parts);
    }
}
