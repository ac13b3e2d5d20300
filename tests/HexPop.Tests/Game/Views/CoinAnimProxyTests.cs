/*
 * Plays the coin animation on a small canvas built by hand and checks its two phases. Five coin
 * images are placed under a holder before the proxy is initialised, then Play sends them outwards
 * and on to a target. Positions are compared in canvas coordinates, and a counter shows how often
 * the callback ran.
 */
using System.Numerics;
using HexPop.Content.Templates;
using HexPop.Game.Views;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Tests.Game.Views;

public sealed class CoinAnimProxyTests : WorldTest
{
    [Fact]
    public void Coins_burst_out_then_gather_on_the_target_and_report_once()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var holder = UiKit.Node("Coins", canvas.Transform, 10f, 10f);
        for (var i = 0; i < 5; i++)
        {
            UiKit.AddImage(UiKit.Node("Coin" + i, holder.Transform, 40f, 40f), SpriteNames.IconCoin, Color.White);
        }

        var proxy = holder.SceneObject.AddComponent<CoinAnimProxy>();
        proxy.Init();
        var done = 0;
        var target = new Vector3(600f, 1200f, 0f);

        proxy.Play(target, () => done++);
        Step(30);
        var spread = 0f;
        foreach (var coin in proxy.coins)
        {
            // Distances are measured from (360, 640), the point the coins burst from; none may
            // pass the radius, give or take half a unit.
            spread = MathF.Max(spread, Vector2.Distance(coin.CanvasCenter, new Vector2(360f, 640f)));
            Assert.True(Vector2.Distance(coin.CanvasCenter, new Vector2(360f, 640f)) <= proxy.radius + 0.5f);
        }

        Assert.True(spread > 1f, "the coins burst out");
        Assert.Equal(0, done);

        // Turns the animation time into frames at 60 a second, with five to spare. The callback
        // must have run once by then, not once per coin.
        Step((int)(CoinAnimProxy.AnimTime * 60f) + 5);
        Assert.Equal(1, done);
        Assert.All(proxy.coins, c => Assert.True(Vector2.Distance(c.CanvasCenter, new Vector2(target.X, target.Y)) < 0.5f));
    }
}
