/*
 * Checks which graphic receives the pointer at a canvas point. Tests lay out overlapping boxes and
 * ask HitName, which gives the name of the topmost graphic that accepts the point, or null when
 * there is none. What is drawn later is hit first: a higher canvas order, then a later sibling,
 * then a child over its parent. Other tests move the pointer and read the answer from Events,
 * which is brought up to date as frames are stepped.
 */
using System.Numerics;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class HitTestTests : UiTest
{
    [Fact]
    public void The_later_sibling_is_on_top_and_sibling_order_changes_it()
    {
        var canvas = NewCanvas();
        var back = ImageBox(canvas, "Back", 0, 0, 200, 200);
        ImageBox(canvas, "Front", 100, 100, 200, 200);

        // (150, 150) lies in both boxes, which overlap from 100 to 200, while (50, 50) lies only
        // in Back.
        Assert.Equal("Front", HitName(150, 150));
        Assert.Equal("Back", HitName(50, 50));

        back.Transform.SetAsLastSibling();
        Assert.Equal("Back", HitName(150, 150));
    }

    [Fact]
    public void A_child_is_above_its_parent()
    {
        var canvas = NewCanvas();
        var panel = ImageBox(canvas, "Panel", 0, 0, 300, 300);
        ImageBox(panel, "Label", 10, 10, 50, 50);
        Assert.Equal("Label", HitName(20, 20));
        Assert.Equal("Panel", HitName(200, 200));
    }

    [Fact]
    public void A_higher_sorting_order_wins_whatever_the_creation_order()
    {
        var top = NewCanvas("Top", order: 2);
        ImageBox(top, "OnTop", 0, 0, 100, 100);
        var low = NewCanvas("Low", order: 1);
        ImageBox(low, "Below", 0, 0, 100, 100);

        Assert.Equal("OnTop", HitName(50, 50));
        // The new order counts on the very next query, with no frame stepped between.
        low.SortingOrder = 3;
        Assert.Equal("Below", HitName(50, 50));
    }

    public static TheoryData<string> PassThroughCases => new()
    {
        "group does not block", "not a raycast target", "inactive", "disabled graphic", "clipped by a mask", "disabled canvas",
    };

    /// <summary>
    /// Top is hit before the change and Below after it, so the change alone must have opened the
    /// way.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassThroughCases))]
    public void The_pointer_passes_through_to_what_lies_below(string why)
    {
        var under = NewCanvas("Under");
        ImageBox(under, "Below", 0, 0, 400, 400);
        var over = NewCanvas("Over", order: 1);
        var masker = ImageBox(over, "Masker", 0, 0, 400, 400);
        // Masker must not catch the pointer itself, or it would be hit in place of Below once Top
        // is out of the way.
        masker.RaycastTarget = false;
        var top = ImageBox(masker, "Top", 0, 0, 400, 400);
        Assert.Equal("Top", HitName(200, 200));

        switch (why)
        {
            case "group does not block":
                // The group is on the parent, so its setting has to reach Top below it.
                masker.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "not a raycast target":
                top.RaycastTarget = false;
                break;
            case "inactive":
                top.SceneObject.SetActive(false);
                break;
            case "disabled graphic":
                top.Enabled = false;
                break;
            case "clipped by a mask":
                // The mask shrinks to 100 x 100 while Top keeps its 400 x 400, so (200, 200) is
                // inside Top but outside the clip. The extra check at (50, 50) shows that Top is
                // still hit where the mask lets it show.
                masker.RectTransform!.SizeDelta = new Vector2(100, 100);
                masker.AddComponent<Mask>();
                break;
            case "disabled canvas":
                over.Enabled = false;
                break;
        }

        Assert.Equal("Below", HitName(200, 200));
        if (why == "clipped by a mask")
        {
            Assert.Equal("Top", HitName(50, 50));
        }
    }

    /// <summary>
    /// Alpha plays no part in hit testing, whether it comes from the colour or from a group, so an
    /// invisible image can serve as a touch area.
    /// </summary>
    [Fact]
    public void Transparent_graphics_and_faded_groups_still_catch_the_pointer()
    {
        var canvas = NewCanvas();
        ImageBox(canvas, "Below", 0, 0, 400, 400);
        var area = ImageBox(canvas, "TouchArea", 0, 0, 400, 400);
        area.Color = Color.Clear;
        Assert.Equal("TouchArea", HitName(10, 10));

        area.Color = Color.White;
        area.AddComponent<CanvasGroup>().Alpha = 0f;
        Assert.Equal("TouchArea", HitName(10, 10));
    }

    [Fact]
    public void A_scaled_parent_shrinks_the_hit_area_around_its_pivot()
    {
        var canvas = NewCanvas();
        var window = new SceneObject("Window", canvas.Transform).AddComponent<RectTransform>();
        window.SizeDelta = new Vector2(400, 400);
        window.AddComponent<Image>();

        // The window is centred at (360, 640), so it spans 160 to 560 by 440 to 840. At half scale
        // it spans 260 to 460 by 540 to 740, which puts 265 just inside the left edge and 255 just
        // outside.
        Assert.Equal("Window", HitName(170, 450));
        window.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Null(HitName(170, 450));
        Assert.Equal("Window", HitName(265, 545));
        Assert.Null(HitName(255, 545));
    }

    [Fact]
    public void Objects_without_a_rect_transform_and_everything_below_them_take_no_part()
    {
        var canvas = NewCanvas();
        var plain = new SceneObject("Plain", canvas.Transform);
        // The child fills the canvas and would be hit anywhere, were it not for the plain object
        // between it and the canvas.
        ImageBox(plain.AddComponent<Image>(), "Child", 0, 0, 720, 1280);
        Assert.Null(HitName(10, 10));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_latched_pointer()
    {
        var canvas = NewCanvas();
        ImageBox(canvas, "Button", 0, 0, 100, 100);

        MoveTo(50, 50);
        Assert.True(Events.IsPointerOverUI);
        MoveTo(500, 500);
        Assert.False(Events.IsPointerOverUI);

        // The interface moving under a still pointer counts too.
        ImageBox(canvas, "Popup", 400, 400, 200, 200);
        // The pointer stays at (500, 500), inside the new popup. A frame has to pass before the
        // latched answer takes the popup into account.
        Step();
        Assert.True(Events.IsPointerOverUI);
        // IsOverUI tests the point it is given, wherever the pointer itself is.
        Assert.True(Events.IsOverUI(new Vector2(50, 50)));
        Assert.False(Events.IsOverUI(new Vector2(700, 1200)));
    }

    [Fact]
    public void A_raycast_filter_lets_the_pointer_through_its_hole()
    {
        var canvas = NewCanvas();
        ImageBox(canvas, "Target", 100, 100, 100, 100);
        var blocker = ImageBox(canvas, "Blocker", 0, 0, 720, 1280);
        blocker.AddComponent<HoleFilter>().Hole = new Rect(100, 100, 100, 100);

        // Inside the hole the filter refuses the point, so the search goes on to the target below.
        // Once the filter is disabled it has no say and the blocker catches the same point.
        Assert.Equal("Target", HitName(150, 150));
        Assert.Equal("Blocker", HitName(300, 300));
        blocker.GetComponent<HoleFilter>()!.Enabled = false;
        Assert.Equal("Blocker", HitName(150, 150));
    }

    [Fact]
    public void A_nested_canvas_is_ordered_by_its_own_sorting_order()
    {
        var outer = NewCanvas("Outer", order: 0);
        var popup = new SceneObject("Popup", outer.Transform);
        popup.AddComponent<RectTransform>();
        // By sibling order LaterSibling would lie on top. The nested canvas has its own order of
        // 10 against the outer 0, which lifts its content above.
        popup.AddComponent<Canvas>().SortingOrder = 10;
        ImageBox(popup.GetComponent<Canvas>()!, "InPopup", 0, 0, 100, 100);
        ImageBox(outer, "LaterSibling", 0, 0, 100, 100);

        Assert.Equal("InPopup", HitName(50, 50));
    }

    [Fact]
    public void A_pointer_never_reported_is_over_nothing()
    {
        var canvas = NewCanvas();
        // The box covers (0, 0), the default of a Vector2, so a pointer wrongly taken to be there
        // before any report would count as over it.
        ImageBox(canvas, "Corner", 0, 0, 100, 100);
        Step();
        Assert.False(Events.IsPointerOverUI);
    }

    /// <summary>
    /// Turns down points inside Hole, so the graphic on the same object catches the pointer only
    /// around it.
    /// </summary>
    private sealed class HoleFilter : Component, IRaycastFilter
    {
        public Rect Hole { get; set; }

        public bool IsRaycastLocationValid(Vector2 canvasPoint) => !Hole.Contains(canvasPoint);
    }
}
