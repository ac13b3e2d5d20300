using HexPop.Desktop.Graphics;
using HexPop.Runtime;

namespace HexPop.Tests.Graphics;

public sealed class BubbleShapeTests
{
    [Theory]
    [InlineData(SpriteNames.Bubble)]
    [InlineData(BaseShapes.BubbleGloss)]
    public void A_bubble_image_reaches_past_its_nominal_disc_no_further_than_damage_bounds_allow(string name)
    {
        // A wider shadow margin would draw outside the damage a moving bubble reports and leave a trail.
        var image = BaseShapes.All().Single(i => i.Name == name);
        var inner = image.Width - (2 * image.Margin);

        Assert.True(inner > 0);
        Assert.True((float)image.Width / inner <= DrawBounds.BubbleReach, name + ": " + image.Width + " px over a " + inner + " px disc");
    }
}
