using System.Numerics;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Tests.Rewards;

/// <summary>
/// Nothing the in-game window draws (top bar, balance button, boosters, tip strip) lies over a cell of the
/// field, with rewards on, at the window sizes a player can pick: the canvas is fitted into the window whole,
/// so both are measured in that window's pixels.
/// </summary>
public sealed class HudCoverTests : RewardTest
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(400, 1300)]
    [InlineData(1200, 500)]
    public void No_hud_element_covers_a_field_cell(int windowWidth, int windowHeight)
    {
        OpenRewards();
        Hud.SetTip("All bubbles will be rearranged for you!");
        Step(5);
        Assert.True(PelioEnterProxy.Instance.bg!.ActiveInHierarchy, "the balance button is not shown");

        var scale = MathF.Min(windowWidth / Canvas.TargetWidth, windowHeight / Canvas.TargetHeight);
        var origin = new Vector2((windowWidth - (Canvas.TargetWidth * scale)) * 0.5f, (windowHeight - (Canvas.TargetHeight * scale)) * 0.5f);
        var radius = GameCont.BubbleRadius * Camera.PixelsPerUnit * scale;

        var drawn = DrawnHudRects();
        Assert.Contains(drawn, d => d.Name == "PelioCenterIcon");
        Assert.Contains(drawn, d => d.Name == "BtnStop");
        foreach (var cell in Grid.AllBubblePos)
        {
            var centre = Camera.WorldToScreenPoint(cell.Transform.Position);
            var c = origin + (new Vector2(centre.X, centre.Y) * scale);
            foreach (var (name, rect) in drawn)
            {
                var r = new Rect(origin.X + (rect.X * scale), origin.Y + (rect.Y * scale), rect.Width * scale, rect.Height * scale);
                var nearest = Vector2.Clamp(c, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height));
                Assert.True(
                    Vector2.Distance(nearest, c) >= radius - 0.5f,
                    name + " covers cell " + cell.X + "," + cell.Y + " in a " + windowWidth + " x " + windowHeight + " window");
            }
        }
    }

    /// <summary>The canvas rectangles of every visible graphic of the in-game window, but the see-through input area.</summary>
    private static List<(string Name, Rect Rect)> DrawnHudRects()
    {
        var graphics = new List<Graphic>();
        Hud.SceneObject.GetComponentsInChildren(graphics);
        var drawn = new List<(string, Rect)>();
        foreach (var g in graphics)
        {
            if (!g.Enabled || g.Color.A <= 0f || g.SceneObject.Name == BattleWindow.InputPath)
            {
                continue;
            }

            var rt = g.SceneObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                drawn.Add((g.SceneObject.Name, rt.CanvasRect));
            }
        }

        return drawn;
    }
}
