/*
 * Checks that setting a Text's size or bold flag records the pair in DeclaredTextSizes, whose
 * Version rises only for a new pair.
 */
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class DeclaredTextSizesTests : UiTest
{
    [Fact]
    public void A_texts_face_and_size_are_declared_when_set_and_only_a_new_pair_moves_the_version()
    {
        var text = NewCanvas().AddComponent<Text>();
        text.FontSize = 217;
        var afterSize = DeclaredTextSizes.Version;
        // Bold is paired with the size already set, so (true, 217) is new and raises the version.
        // Repeating both values afterwards leaves it alone.
        text.Bold = true;
        var afterBold = DeclaredTextSizes.Version;
        text.FontSize = 217;
        text.Bold = true;

        Assert.True(DeclaredTextSizes.IsDeclared(false, 217));
        Assert.True(DeclaredTextSizes.IsDeclared(true, 217));
        Assert.False(DeclaredTextSizes.IsDeclared(true, 219));
        Assert.True(afterBold > afterSize);
        Assert.Equal(afterBold, DeclaredTextSizes.Version);
    }

    /// <summary>
    /// One size below the range and the first one above it: the setter accepts both without
    /// throwing, but records nothing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(DeclaredTextSizes.Largest + 1)]
    public void Sizes_outside_the_raster_range_are_not_declared(int size)
    {
        var text = NewCanvas().AddComponent<Text>();
        var before = DeclaredTextSizes.Version;
        text.FontSize = size;

        Assert.Equal(before, DeclaredTextSizes.Version);
        Assert.False(DeclaredTextSizes.IsDeclared(false, size));
    }
}
