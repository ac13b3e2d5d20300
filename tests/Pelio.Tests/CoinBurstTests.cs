/*
 * Drives the collect panel's coin animation frame by frame and checks where the coins are at each
 * phase. The constructor builds the whole UI from its template and shows a direct offer, so a test
 * only has to click and then step frames. The coins are read as the children of the animation's
 * currency parent, which exists while the burst plays and is null once it has finished, so
 * positions have to be sampled before the last frame. Distances are measured between canvas
 * centres, with the collect button as the origin of the burst.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio.Tests;

/// <summary>
/// The coin burst a player watches after collecting: twenty coins burst out around the collect button
/// within its range, rest, fly to the top of the screen, and the offer closes once they arrive.
/// </summary>
public sealed class CoinBurstTests : PelioTest
{
    private readonly PelioCollectPanel _panel;
    private readonly UICollectAnim _anim;

    public CoinBurstTests()
    {
        var ui = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build()).Instantiate().GetComponent<PelioUIImpl>()!;
        _panel = ui.pelioCollectPanel!;
        _anim = _panel.collectAnim!;
        _panel.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.direct, 12));
        Step();
    }

    private Vector2 Start => _panel.collectButton!.GetComponent<RectTransform>()!.CanvasCenter;

    private List<SceneObject> Coins()
    {
        // Reads the live children on each call, so it works only between the click and the end of
        // the burst; after that the parent is null and this would throw.
        var coins = new List<SceneObject>();
        for (var i = 0; i < _anim.parentOfCurrency!.ChildCount; i++)
        {
            coins.Add(_anim.parentOfCurrency.GetChild(i).SceneObject);
        }

        return coins;
    }

    private List<Vector2> CoinCentres() => Coins().Select(c => c.GetComponent<RectTransform>()!.CanvasCenter).ToList();

    [Fact]
    public void The_coins_burst_within_range_around_the_button_on_all_sides_then_rest()
    {
        var start = Start;
        _panel.ClickButton();

        // The first frame of the burst runs with the click.
        Assert.All(CoinCentres(), c => Assert.InRange(Vector2.Distance(start, c), 0f, _anim.range / 10f));

        // Eighteen frames are 0.3 seconds at 60 frames a second, enough for the outward movement
        // to end and the rest to begin.
        Step(18);
        var burst = CoinCentres();
        Assert.Equal(20, burst.Count);
        Assert.All(burst, c => Assert.InRange(Vector2.Distance(start, c), 0f, _anim.range + 1f));
        // The upper bound above would also hold for coins that never left the button, so at least
        // one has to pass half the range, and the four checks below need a coin more than 10 units
        // out on each side.
        Assert.True(burst.Max(c => Vector2.Distance(start, c)) > _anim.range / 2f, "the coins did not spread");
        Assert.Contains(burst, c => c.X < start.X - 10f);
        Assert.Contains(burst, c => c.X > start.X + 10f);
        Assert.Contains(burst, c => c.Y < start.Y - 10f);
        Assert.Contains(burst, c => c.Y > start.Y + 10f);

        // The pause: the coins hold still.
        Step(10);
        // Compares the centres exactly and in child order, so any drift during these ten frames
        // fails.
        Assert.Equal(burst, CoinCentres());
    }

    [Fact]
    public void The_coins_reach_the_top_above_the_button_and_the_offer_closes_as_they_arrive()
    {
        // The target keeps the button's X and takes the canvas height as Y, since Y grows upwards
        // from the bottom edge.
        var top = new Vector2(Start.X, Canvas.TargetHeight);
        _panel.ClickButton();

        // Boom, rest and flight take a little over a second at 60 frames a second.
        Step(60);
        Assert.True(_anim.isPlaying);
        Assert.True(_panel.SceneObject.ActiveSelf);
        var frames = 0;
        List<Vector2> last = CoinCentres();
        // Positions are taken before each step because the frame that ends the burst also clears
        // the parent. The cap of 30 keeps an animation that never ends from hanging the run.
        while (_anim.isPlaying && frames < 30)
        {
            last = CoinCentres();
            Step();
            frames++;
        }

        Assert.InRange(frames, 1, 10);
        // These are the positions from one frame before arrival, hence the tolerance of 40 units
        // instead of an exact match.
        Assert.All(last, c => Assert.True(Vector2.Distance(top, c) < 40f, "a coin ended at " + c));
        Assert.False(_panel.SceneObject.ActiveSelf);
        Assert.Null(_anim.parentOfCurrency);
    }

    [Fact]
    public void The_coins_look_like_the_coin_and_take_no_presses_and_the_coin_itself_stays_hidden()
    {
        var template = _anim.coinTemplate!;
        Assert.False(template.ActiveSelf);
        _panel.ClickButton();

        Assert.All(Coins(), coin =>
        {
            var image = coin.GetComponent<Image>()!;
            Assert.Same(template.GetComponent<Image>()!.Sprite, image.Sprite);
            Assert.Equal(template.GetComponent<Image>()!.Color, image.Color);
            Assert.Equal(template.GetComponent<RectTransform>()!.SizeDelta, coin.GetComponent<RectTransform>()!.SizeDelta);
            // A coin that took raycasts would swallow presses meant for the controls it flies
            // over.
            Assert.False(image.RaycastTarget);
        });
    }
}
