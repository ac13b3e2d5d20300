/*
 * Checks that TextLayouts and TextBlock lay out a Text filled through SetCharacters just as they
 * would the equal string. Each test sets characters, passes DisplayChars.Of(text) to the layout
 * code and compares lines or widths, with Fresh building the reference in a new block. Size 26,
 * not bold, is used throughout, so only characters and wrap width vary. The fonts come from one
 * FontFixture shared by the class.
 */
using HexPop.Desktop.Graphics;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Tests.Graphics;

/// <summary>
/// A text shown from its character buffer is the same buffer object whatever it shows, so its layouts must
/// notice a change of characters (a stale width misplaces a centred number) and only a change.
/// </summary>
public sealed class BufferedTextLayoutTests : WorldTest, IClassFixture<FontFixture>
{
    private readonly FontFixture _fonts;

    public BufferedTextLayoutTests(FontFixture fonts)
    {
        _fonts = fonts;
    }

    private static Text NewText() => new SceneObject("Gold").AddComponent<Text>();

    private static TextBlock Fresh(FontStashSharp.SpriteFontBase font, string text, float wrap)
    {
        var block = new TextBlock();
        block.Build(font, text, 26, false, wrap);
        return block;
    }

    [Fact]
    public void New_characters_are_measured_again_and_the_same_ones_are_not()
    {
        var layouts = new TextLayouts();
        var blocks = new SparePool<TextBlock>(2);
        var font = _fonts.Font();
        var text = NewText();

        text.SetCharacters("1.0K");
        var narrow = layouts.For(blocks, font, DisplayChars.Of(text), 26, false, 0f);
        // The width is copied now because the same block is rebuilt in place below; read later, it
        // would be the new text's width.
        var narrowWidth = narrow.Lines[0].Width;

        text.SetCharacters("1.0K");
        Assert.True(narrow.Matches(DisplayChars.Of(text), 26, false, 0f));

        text.SetCharacters("888.8K");
        Assert.False(narrow.Matches(DisplayChars.Of(text), 26, false, 0f));
        var wide = layouts.For(blocks, font, DisplayChars.Of(text), 26, false, 0f);

        Assert.Same(narrow, wide);
        Assert.True(wide.Lines[0].Width > narrowWidth);
        Assert.Equal(Fresh(font, "888.8K", 0f).Lines, wide.Lines);
    }

    /// <summary>
    /// The three cases break at spaces, at a newline with a wrap of 0, and inside a run of
    /// characters that has no spaces.
    /// </summary>
    [Theory]
    [InlineData("Aim, shoot and merge matching numbers for gold", 150f)]
    [InlineData("two\nlines", 0f)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十", 120f)]
    public void A_buffer_is_broken_into_the_same_lines_as_the_string_of_its_characters(string shown, float wrap)
    {
        var font = _fonts.Font();
        var text = NewText();
        text.SetCharacters(shown);

        var block = new TextBlock();
        block.Build(font, DisplayChars.Of(text), 26, false, wrap);

        var expected = Fresh(font, shown, wrap);
        // Guards the comparison: text that stayed on one line would match without testing any line
        // breaking.
        Assert.True(expected.Lines.Count > 1);
        Assert.Equal(expected.Lines, block.Lines);
    }

    [Fact]
    public void A_text_back_to_a_string_after_a_buffer_is_laid_out_from_the_string()
    {
        var layouts = new TextLayouts();
        var blocks = new SparePool<TextBlock>(1);
        var font = _fonts.Font();
        var text = NewText();
        text.SetCharacters("888.8K");
        var buffered = layouts.For(blocks, font, DisplayChars.Of(text), 26, false, 0f);
        var bufferedWidth = buffered.Lines[0].Width;

        // Assigning Content must take over from the buffer, or the layout would still show
        // "888.8K".
        text.Content = "1";
        var plain = layouts.For(blocks, font, DisplayChars.Of(text), 26, false, 0f);

        Assert.Equal("1", plain.Source);
        Assert.True(plain.Lines[0].Width < bufferedWidth);
    }
}
