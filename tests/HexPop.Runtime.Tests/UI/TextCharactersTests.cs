/*
 * Checks a text set through SetCharacters, which holds its characters in a buffer and makes a
 * string when one is read. The result has to match what a plain string would show, except that
 * mark-up is not parsed. Setting Content leaves this mode and drops the buffer, while
 * SetCharacters enters it unless the same plain text is already shown. Revision tells whether a
 * call changed anything.
 */
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

/// <summary>A text shown from its own character buffer reads, and changes, as one set with the same string would.</summary>
public sealed class TextCharactersTests : UiTest
{
    [Theory]
    [InlineData("")]
    [InlineData("1.0K")]
    [InlineData("<color=#FF0000>9</color>")]
    [InlineData("a counter longer than the buffer's first size, 1234567.8")]
    public void Characters_read_back_as_they_were_set_with_one_run_and_no_mark_up(string shown)
    {
        var text = NewCanvas().AddComponent<Text>();
        text.Content = "before";

        text.SetCharacters(shown);

        Assert.Equal(shown, text.Characters.ToString());
        Assert.Equal(shown, text.Content);
        Assert.Equal(shown, text.DisplayText);
        // Nothing is stripped from the characters, so both properties can hand out the same string
        // instance.
        Assert.Same(text.Content, text.DisplayText);
        // An empty text has no run at all, not one of length zero.
        Assert.Equal(shown.Length == 0 ? 0 : 1, text.Runs.Count);
        if (shown.Length > 0)
        {
            Assert.Equal(new TextRun(0, shown.Length, false, default), text.Runs[0]);
        }
    }

    [Fact]
    public void The_string_is_made_on_read_kept_until_the_characters_change_and_the_buffer_grows_only_for_longer_text()
    {
        var text = NewCanvas().AddComponent<Text>();
        text.SetCharacters("12.5K");
        var buffer = text.CharacterBuffer;
        var read = text.Content;
        Assert.Same(read, text.Content);

        // Longer than the buffer's first size, then short again: each reads whole, from the same buffer.
        var longer = new string('8', Text.BufferCapacity + 9);
        // Nine characters past the initial capacity forces the buffer to grow. The buffer object
        // checked below is still the same one, so growth happens inside it.
        text.SetCharacters(longer);
        Assert.Equal(longer, text.Characters.ToString());
        text.SetCharacters("7");
        Assert.Equal("7", text.Characters.ToString());
        Assert.Equal("7", text.Content);
        Assert.Same(buffer, text.CharacterBuffer);
        // A string that was read earlier keeps its value although the buffer has been rewritten
        // twice since.
        Assert.Equal("12.5K", read);
    }

    [Fact]
    public void The_same_characters_again_change_nothing_and_other_ones_do()
    {
        var text = NewCanvas().AddComponent<Text>();
        text.SetCharacters("1.0K");
        var revision = text.Revision;

        // Equality goes by the characters themselves: the same ones passed again as a span leave
        // the revision alone, so nothing depending on it has to be redone.
        text.SetCharacters("1.0K".AsSpan());
        Assert.Equal(revision, text.Revision);

        text.SetCharacters("1.1K");
        Assert.NotEqual(revision, text.Revision);
        Assert.Equal("1.1K", text.Content);
    }

    [Fact]
    public void Setting_the_content_returns_the_text_to_a_string_with_its_mark_up_parsed()
    {
        var text = NewCanvas().AddComponent<Text>();
        text.SetCharacters("999");

        text.Content = "<color=#00FF00>999</color>";

        // The missing buffer shows that the text is back to its string form, where tags count
        // again.
        Assert.Null(text.CharacterBuffer);
        Assert.Equal("999", text.DisplayText);
        Assert.True(text.Runs[0].HasColor);

        // Characters equal to a marked-up text's display still replace its colour run with a plain one.
        text.SetCharacters("999");
        Assert.NotNull(text.CharacterBuffer);
        Assert.False(text.Runs[0].HasColor);
        Assert.Equal("999", text.Content);
    }

    [Fact]
    public void Characters_matching_a_plain_string_already_shown_keep_the_string()
    {
        var text = NewCanvas().AddComponent<Text>();
        text.Content = "250";
        var shown = text.Content;

        text.SetCharacters("250");

        // No buffer is created when the plain string already shows these characters, and the
        // existing string instance stays in use.
        Assert.Null(text.CharacterBuffer);
        Assert.Same(shown, text.Content);
    }
}
