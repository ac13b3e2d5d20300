/*
 * Checks two promises of text forecasts: the pixel size worked out for a hidden text equals the
 * size it is drawn at later, and strings announced with Expect come back from World.TextForecast
 * oldest first. TextUnder builds the text for both tests, inside a panel whose scale takes part in
 * the result.
 */
using System.Numerics;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class TextForecastTests : UiTest
{
    private readonly List<UIDrawItem> _items = new();

    private Text TextUnder(Canvas canvas, float parentScale)
    {
        var panel = Box(canvas, "Panel", 0, 0, 400, 100);
        panel.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
        var text = Box(panel, "Tip", 0, 0, 400, 50).SceneObject.AddComponent<Text>();
        text.FontSize = 24;
        text.Content = "Shown now";
        return text;
    }

    [Theory]
    [InlineData(Canvas.TargetWidth, 1f)]
    [InlineData(Canvas.TargetWidth / 2f, 0.5f)]
    [InlineData(Canvas.TargetWidth * 2f, 1.5f)]
    public void A_hidden_text_rests_at_the_size_the_draw_list_gives_it_once_shown(float referenceWidth, float parentScale)
    {
        var canvas = NewCanvas();
        canvas.ReferenceWidth = referenceWidth;
        // The height follows the width at the target aspect ratio, so both axes ask for the same
        // canvas scale.
        canvas.ReferenceHeight = referenceWidth * Canvas.TargetHeight / Canvas.TargetWidth;
        var text = TextUnder(canvas, parentScale);
        text.SceneObject.SetActive(false);
        // The forecast is taken while the text is inactive; only afterwards is it shown and
        // collected, to compare the two.
        var forecast = TextForecast.RestingPixels(text);

        text.SceneObject.SetActive(true);
        UIDrawList.Collect(World, _items);
        var drawn = _items.Single(i => ReferenceEquals(i.Graphic, text));

        Assert.Equal(text.FontSize * drawn.Scale.Y, forecast, 3);
    }

    [Fact]
    public void Forecasts_come_out_in_order_without_empty_ones_and_the_oldest_make_room_when_nobody_takes_them()
    {
        var text = TextUnder(NewCanvas(), 1f);
        text.Expect(string.Empty);
        // Two more tips than fit: "tip 0" and "tip 1" are pushed out, so the expected run starts
        // at 2.
        for (var i = 0; i < TextForecast.Capacity + 2; i++)
        {
            text.Expect("tip " + i);
        }

        var taken = new List<string>();
        while (World.TextForecast.TryTake(out var owner, out var content))
        {
            Assert.Same(text, owner);
            taken.Add(content);
        }

        Assert.Equal(Enumerable.Range(2, TextForecast.Capacity).Select(i => "tip " + i), taken);
    }
}
