/*
 * Checks where rectangles end up on a 720 by 1280 canvas, with y growing upwards. Anchors pick a
 * part of the parent, size delta adds to that part's size, and pivot and anchored position place
 * the result; local position, scale and rotation then act on top. Expected values are worked out
 * by hand and compared in canvas space, mostly through CanvasRect. The last test changes the
 * canvas's own reference size, to check the scaling between canvas and screen.
 */
using System.Numerics;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class RectTransformTests : UiTest
{
    /// <summary>
    /// With stretched anchors the size delta is added to the anchored span: 720 - 20 = 700 and 1280
    /// - 40 = 1240, and the centre pivot splits the difference into margins of 10 and 20. With both
    /// anchors in the top-right corner the pivot lands at 710, 1270, and subtracting the size gives
    /// 610, 1220.
    /// </summary>
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        // name, { anchorMin x y, anchorMax x y, pivot x y, anchoredPosition x y, sizeDelta x y }, expected canvas rect { x, y, w, h }
        { "full stretch", [0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0], [0, 0, 720, 1280] },
        { "stretch with margins", [0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40], [10, 20, 700, 1240] },
        { "stretch shifted", [0, 0, 1, 1, .5f, .5f, 5, -6, 0, 0], [5, -6, 720, 1280] },
        { "bottom-left corner", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        { "top-right corner", [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [610, 1220, 100, 50] },
        { "centred", [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100], [260, 590, 200, 100] },
        { "centre anchor, top-left pivot", [.5f, .5f, .5f, .5f, 0, 1, 0, 0, 200, 100], [360, 540, 200, 100] },
        { "top bar stretched horizontally", [0, 1, 1, 1, .5f, 1, 0, 0, 0, 150], [0, 1130, 720, 150] },
        { "left half", [0, 0, .5f, 1, 0, 0, 0, 0, 0, 0], [0, 0, 360, 1280] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_offsets_place_the_rectangle_on_the_canvas(string name, float[] v, float[] expected)
    {
        var canvas = NewCanvas();
        var rt = new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(v[0], v[1]);
        rt.AnchorMax = new Vector2(v[2], v[3]);
        rt.Pivot = new Vector2(v[4], v[5]);
        rt.AnchoredPosition = new Vector2(v[6], v[7]);
        rt.SizeDelta = new Vector2(v[8], v[9]);

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.CanvasRect);
    }

    [Fact]
    public void Children_lay_out_against_the_parent_rectangle_whatever_order_values_are_set_in()
    {
        var canvas = NewCanvas();
        var panel = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        var half = new SceneObject("Half", panel.Transform).AddComponent<RectTransform>();
        // These anchors span the left half of the panel at full height, and the zero size delta
        // adds nothing, so the size depends wholly on the panel.
        half.AnchorMin = new Vector2(0, 0);
        half.AnchorMax = new Vector2(0.5f, 1);
        half.SizeDelta = Vector2.Zero;
        var dot = Box(half, "Dot", 10, 10, 20, 20);

        // The parent gets its size after the children were placed.
        panel.SizeDelta = new Vector2(400, 400);

        // The panel is centred: (720 - 400) / 2 = 160 and (1280 - 400) / 2 = 440. Half takes 200
        // of its width, and the dot sits 10 in from the lower-left corner. Sizes cached when the
        // children were placed would fail here.
        AssertRect(new Rect(160, 440, 400, 400), panel.CanvasRect);
        AssertRect(new Rect(160, 440, 200, 400), half.CanvasRect);
        AssertRect(new Rect(170, 450, 20, 20), dot.CanvasRect);

        // Parent space has its origin at the parent's pivot, the centre of the 200 x 400 half.
        AssertRect(new Rect(-90, -190, 20, 20), dot.Rect);
        AssertRect(new Rect(0, 0, 20, 20), dot.LocalRect);
        Assert.Equal(new Vector2(180, 460), dot.CanvasCenter);
    }

    [Fact]
    public void Local_position_is_an_offset_on_top_of_the_layout()
    {
        var canvas = NewCanvas();
        var rt = Box(canvas, "Window", 100, 100, 50, 50);
        // The offset is added to the placed position, 100 - 1500 = -1400, so a window can be moved
        // off the canvas and brought back by zeroing it, with its layout values untouched.
        rt.Transform.LocalPosition = new Vector3(0, -1500, 0);
        AssertRect(new Rect(100, -1400, 50, 50), rt.CanvasRect);
        rt.Transform.LocalPosition = Vector3.Zero;
        AssertRect(new Rect(100, 100, 50, 50), rt.CanvasRect);
    }

    [Fact]
    public void Scale_and_rotation_act_around_the_pivot_and_carry_to_children()
    {
        var canvas = NewCanvas();
        var window = new SceneObject("Window", canvas.Transform).AddComponent<RectTransform>();
        window.SizeDelta = new Vector2(400, 400);
        var corner = Box(window, "Corner", 0, 0, 100, 100);
        window.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        // The window's pivot is the canvas centre, 360, 640. Halved around it, 400 becomes 200 and
        // starts at 260, 540; the child shrinks to 50 and stays in the window's corner.
        AssertRect(new Rect(260, 540, 200, 200), window.CanvasRect);
        AssertRect(new Rect(260, 540, 50, 50), corner.CanvasRect);

        window.Transform.LocalScale = Vector3.One;
        // Scale is reset first so that the corners below show the rotation alone.
        window.Transform.LocalEulerZ = 90;
        Span<Vector2> c = stackalloc Vector2[4];
        corner.GetCanvasCorners(c);

        // The corner's bottom-left (−200, −200 from the centre) turns a quarter counter-clockwise to (200, −200).
        AssertNear(new Vector2(560, 440), c[0]);
        AssertNear(new Vector2(460, 440), c[1]);
        AssertNear(new Vector2(460, 540), c[2]);
        AssertNear(new Vector2(560, 540), c[3]);
    }

    [Fact]
    public void Offsets_move_the_edges_and_keep_the_other_edges()
    {
        var canvas = NewCanvas();
        var rt = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        // Each offset is the distance of a corner from its anchor, so the upper one is negative
        // when it lies inside the parent. The size becomes 720 - 20 - 40 = 660 by 1280 - 30 - 50 =
        // 1200, and setting the second offset leaves the first one as it was.
        rt.OffsetMin = new Vector2(20, 30);
        rt.OffsetMax = new Vector2(-40, -50);

        AssertRect(new Rect(20, 30, 660, 1200), rt.CanvasRect);
        Assert.Equal(new Vector2(20, 30), rt.OffsetMin);
        Assert.Equal(new Vector2(-40, -50), rt.OffsetMax);
    }

    [Fact]
    public void A_canvas_of_another_reference_size_is_scaled_to_fit_and_centred()
    {
        var canvas = NewCanvas();
        canvas.ReferenceWidth = 360;
        canvas.ReferenceHeight = 320;
        var rt = Box(canvas, "Box", 0, 0, 360, 320);

        // 720 / 360 = 2 and 1280 / 320 = 4: the smaller factor fits, leaving bars above and below.
        Assert.Equal(2f, canvas.ScaleFactor);
        // At factor 2 the height is 640, and half of the remaining 640 gives the bar of 320 below.
        AssertRect(new Rect(0, 320, 720, 640), rt.CanvasRect);
        // Canvas space has its origin in the middle, so the screen point is 320 below the centre,
        // and dividing by the factor gives -160.
        Assert.Equal(new Vector2(0, -160), canvas.ScreenToCanvasLocal(new Vector2(360, 320)));
    }

    /// <summary>
    /// Allows a difference of 0.01 per value, since scaling and rotation leave small rounding
    /// errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
