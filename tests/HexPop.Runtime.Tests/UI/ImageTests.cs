/*
 * Checks the rectangles an Image works out from a given rectangle: the part left by a fill, the
 * area kept for a sprite's aspect, and the size taken from the sprite.
 */
using System.Numerics;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class ImageTests : UiTest
{
    /// <summary>
    /// A quarter of 100 is 25, which starts at 0 from the left and at 100 - 25 = 75 from the right.
    /// Vertical origins count upwards, so Top starts at 20. Amounts of 1.5 and -1 act as 1 and 0,
    /// and a radial fill keeps the full rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, Image.OriginLeft, 0.25f, 0, 0, 25, 40)]
    [InlineData(FillMethod.Horizontal, Image.OriginRight, 0.25f, 75, 0, 25, 40)]
    [InlineData(FillMethod.Vertical, Image.OriginBottom, 0.5f, 0, 0, 100, 20)]
    [InlineData(FillMethod.Vertical, Image.OriginTop, 0.5f, 0, 20, 100, 20)]
    [InlineData(FillMethod.Horizontal, Image.OriginLeft, 1.5f, 0, 0, 100, 40)]
    [InlineData(FillMethod.Horizontal, Image.OriginLeft, -1f, 0, 0, 0, 40)]
    [InlineData(FillMethod.Radial360, Image.Origin360Top, 0.3f, 0, 0, 100, 40)]
    public void Linear_fills_cover_the_filled_fraction_from_their_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var image = NewCanvas().AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(new Rect(x, y, w, h), image.GetFilledRect(new Rect(0, 0, 100, 40)));
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_and_native_size_follows_the_sprite()
    {
        var canvas = NewCanvas();
        var image = ImageBox(canvas, "Icon", 0, 0, 200, 100);
        image.Sprite = new Sprite("coin", 50, 50);
        Assert.Equal(new Rect(0, 0, 200, 100), image.GetDrawRect(new Rect(0, 0, 200, 100)));
        image.PreserveAspect = true;
        // The 50 x 50 sprite grows by the smaller of 200 / 50 and 100 / 50, giving 100 x 100, and
        // is centred at (200 - 100) / 2 = 50.
        Assert.Equal(new Rect(50, 0, 100, 100), image.GetDrawRect(new Rect(0, 0, 200, 100)));

        image.OverrideSprite = new Sprite("bomb", 30, 60);
        // The override sprite takes precedence over Sprite, so the size becomes 30 x 60 and not 50
        // x 50.
        image.SetNativeSize();
        Assert.Equal(new Vector2(30, 60), image.RectTransform!.Size);
    }
}
