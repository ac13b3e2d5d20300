/*
 * Checks what UIDrawList.Collect puts in the list for a world: which graphics, in which order, and
 * with what colour, clip and geometry. Each test builds canvases and boxes, sets groups, masks or
 * button states on them, collects into _items and reads the items by index, where a lower index is
 * drawn earlier. Some tests also ask HitName for the graphic under a point, to show where drawing
 * and hit testing differ.
 */
using System.Numerics;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class DrawListTests : UiTest
{
    private readonly List<UIDrawItem> _items = new();

    /// <summary>
    /// Collects afresh on each call and joins the names in drawing order, so an empty list gives an
    /// empty string.
    /// </summary>
    private string Names()
    {
        UIDrawList.Collect(World, _items);
        var names = new List<string>();
        foreach (var i in _items)
        {
            names.Add(i.Graphic.Name);
        }

        return string.Join(",", names);
    }

    /// <summary>
    /// Hud is created first but has the higher order, so Back's graphic comes before it. PanelText
    /// follows its parent and precedes After, the parent's next sibling, and the inactive object is
    /// left out.
    /// </summary>
    [Fact]
    public void Canvases_by_sorting_order_then_depth_first_in_sibling_order()
    {
        var hud = NewCanvas("Hud", order: 5);
        var panel = ImageBox(hud, "Panel", 0, 0, 100, 100);
        ImageBox(panel, "PanelText", 0, 0, 10, 10);
        ImageBox(hud, "After", 0, 0, 10, 10);
        var back = NewCanvas("Back", order: 0);
        ImageBox(back, "Field", 0, 0, 10, 10);
        new SceneObject("Hidden", back.Transform).AddComponent<RectTransform>().AddComponent<Image>().SceneObject.SetActive(false);

        Assert.Equal("Field,Panel,PanelText,After", Names());
    }

    [Fact]
    public void Fade_groups_multiply_down_the_hierarchy_and_fully_faded_items_are_left_out()
    {
        var canvas = NewCanvas();
        var window = ImageBox(canvas, "Window", 0, 0, 100, 100);
        window.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ImageBox(window, "Inner", 0, 0, 50, 50);
        inner.Color = new Color(1, 0, 0, 0.8f);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;

        UIDrawList.Collect(World, _items);
        Assert.Equal(0.5f, _items[0].Color.A, 4);
        // Inner's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. EffectiveAlpha returns only
        // the groups' part, 0.25, so the next check multiplies in the colour.
        Assert.Equal(0.2f, _items[1].Color.A, 4);
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(inner.SceneObject) * inner.Color.A, 4);

        // A zero on the outer group takes Inner out as well, although Inner's own alpha and group
        // are not zero.
        window.GetComponent<CanvasGroup>()!.Alpha = 0f;
        Assert.Equal(string.Empty, Names());
    }

    [Fact]
    public void Masks_clip_their_subtree_to_the_overlap_of_nested_masks()
    {
        var canvas = NewCanvas();
        var outer = ImageBox(canvas, "Outer", 100, 100, 200, 200);
        // Hiding the mask's graphic takes Outer out of the list, but it still clips what is below
        // it.
        outer.AddComponent<Mask>().ShowMaskGraphic = false;
        var inner = ImageBox(outer, "Inner", 150, 150, 200, 200);
        inner.AddComponent<Mask>();
        ImageBox(inner, "Content", 0, 0, 500, 500);

        UIDrawList.Collect(World, _items);
        Assert.Equal("Inner,Content", Names());
        Assert.True(_items[0].HasClip);
        Assert.Equal(new Rect(100, 100, 200, 200), _items[0].ClipRect);
        // Inner starts at 100 + 150 = 250 on the canvas and Outer ends at 300, which leaves 50 x
        // 50. Inner itself is clipped only by Outer, as a mask acts on its children and not on its
        // own graphic.
        Assert.Equal(new Rect(250, 250, 50, 50), _items[1].ClipRect);
    }

    [Fact]
    public void Items_carry_their_geometry_in_canvas_pixels()
    {
        var canvas = NewCanvas();
        var rt = new SceneObject("Badge", canvas.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100, 50);
        rt.AddComponent<Image>();
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        rt.Transform.LocalEulerZ = 30;

        UIDrawList.Collect(World, _items);
        var item = Assert.Single(_items);
        // No position was set, so the badge sits in the middle of the 720 x 1280 canvas. Its size
        // of 100 x 50 is doubled by the scale, and the rotation is carried separately and does not
        // widen it.
        Assert.Equal(new Vector2(360, 640), item.Center);
        Assert.Equal(200f, item.Size.X, 3);
        Assert.Equal(100f, item.Size.Y, 3);
        Assert.Equal(30f, item.RotationDegrees, 3);
    }

    [Fact]
    public void A_pressed_button_is_drawn_smaller_and_darker_and_a_disabled_one_faded()
    {
        var canvas = NewCanvas();
        var button = ButtonBox(canvas, "Button", 100, 100, 200, 100);
        ImageBox(button, "Label", 50, 25, 100, 50);

        Press(150, 150);
        // Half a second lets the press animation settle before its final values are read.
        Step(30);
        UIDrawList.Collect(World, _items);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(0.95f, _items[0].Scale.X, 3);
        // The label is a separate graphic below the button, so the button's scale and darkening
        // have to reach its children too.
        Assert.Equal(0.95f, _items[1].Scale.X, 3);
        Assert.Equal(0.9f, _items[1].Color.R, 3);
        Assert.Equal("Button", HitName(298, 198)); // drawn up to 290 x 195 from the pivot, hit up to the layout size

        Release(150, 150);
        // The release has to play out first, or the scale would not be back at 1 in the checks
        // below.
        Step(60);
        button.Interactable = false;
        // No frame is stepped after disabling, so the faded look and the new state must show at
        // once.
        UIDrawList.Collect(World, _items);
        Assert.Equal(1f, _items[0].Scale.X, 3);
        Assert.Equal(0.4f, _items[1].Color.A, 3);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void A_group_above_the_canvas_fades_it_and_can_let_the_pointer_through()
    {
        var root = new SceneObject("UIRoot");
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var canvas = NewCanvas("Normal");
        // The group sits on an object outside the canvas, so both alpha and pointer blocking must
        // be looked up past the canvas itself.
        canvas.Transform.SetParent(root.Transform);
        ImageBox(canvas, "Panel", 0, 0, 100, 100);

        UIDrawList.Collect(World, _items);
        Assert.Equal(0.5f, Assert.Single(_items).Color.A, 4);
        Assert.Equal("Panel", HitName(50, 50));
        group.BlocksRaycasts = false;
        Assert.Null(HitName(50, 50));
    }
}
