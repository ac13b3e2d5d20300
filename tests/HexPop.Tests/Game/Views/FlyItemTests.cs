/*
 * Checks the icons that fly from one point to another: how many start, when they appear, the way
 * they take and their reuse. ShowFlyEffect fills flyList, and the tests read the icons from that
 * list while stepping the world. An icon has an outer object that moves and a child that is seen,
 * and the two are switched on at different times.
 */
using System.Numerics;
using HexPop.Content.Templates;
using HexPop.Framework.Pool;
using HexPop.Framework.Windows;
using HexPop.Game.Views;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Tests.Game.Views;

public sealed class FlyItemTests : WorldTest
{
    private static readonly Vector3 From = new(100f, 200f, 0f);
    private static readonly Vector3 To = new(600f, 1200f, 0f);

    public FlyItemTests()
    {
        _ = LocalAssetMgr.Instance;
        // The icons are parented to the tip canvas, so the UI root has to exist before a volley
        // starts.
        var root = LocalAssetMgr.Instance.Load_UIMold("UIRootTwoD")!.Instantiate();
        _ = root;
    }

    /// <summary>
    /// The number asked for is held between 1 and 15: 0 still flies one icon, and 20 flies fifteen.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(15, 15)]
    [InlineData(20, 15)]
    public void A_volley_flies_one_to_fifteen_icons_over_the_tip_canvas(int asked, int flown)
    {
        FlyItemCtrl.Instance.ShowFlyEffect("icon", From, To, asked);

        var active = FlyItemCtrl.Instance.flyList.FindAll(o => o.ActiveSelf);
        Assert.Equal(flown, active.Count);
        Assert.All(active, o => Assert.Same(UIRootTwoD.Instance!.tipCanvas!.Transform, o.Transform.Parent));
    }

    [Fact]
    public void Icons_leave_one_after_another_follow_the_curve_and_are_reused_after_landing()
    {
        FlyItemCtrl.Instance.ShowFlyEffect("icon", From, To, 3);
        var icons = FlyItemCtrl.Instance.flyList;
        var second = icons[1];
        var secondIcon = second.Transform.GetChild(0).SceneObject;

        Step(3);
        Assert.True(icons[0].Transform.GetChild(0).SceneObject.ActiveSelf);
        // The second icon's outer object already waits at the start point, but its picture stays
        // hidden until its turn comes.
        Assert.False(secondIcon.ActiveSelf);
        var start = CentreOf(second);
        Assert.Equal(From.X, start.X, 0.5f);
        Assert.Equal(From.Y, start.Y, 0.5f);

        Step(6);
        Assert.True(secondIcon.ActiveSelf);

        // Halfway the icon is off the straight line by its own bow, but between the ends.
        var first = icons[0].GetComponent<FlyItemProxy>()!;
        StepUntil(() => first.progress >= 0.5f);
        var mid = CentreOf(icons[0]);
        Assert.InRange(mid.Y, From.Y + 1f, To.Y - 1f);

        // The third icon leaves last, so once it has landed all three must be inactive.
        StepUntil(() => !icons[2].ActiveSelf);
        Assert.All(icons, o => Assert.False(o.ActiveSelf));
        var landed = icons[0].GetComponent<FlyItemProxy>()!;
        Assert.Equal(1f, landed.progress);

        FlyItemCtrl.Instance.ShowFlyEffect("icon", To, From, 3);
        // A second volley of three takes the landed icons again, so the list does not grow to six.
        Assert.Equal(3, icons.Count);
    }

    private static Vector2 CentreOf(SceneObject o) => o.GetComponent<RectTransform>()!.CanvasCenter;
}
