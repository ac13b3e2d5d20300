/*
 * Turns the canvas trees into a flat list of draw items. Collect prepares a starting State for
 * each enabled canvas, and Visit recurses from there, combining the inherited State with each
 * object's own layout, group, selectable and mask. Items come out in canvas order and then depth
 * first, a parent before its children. Two matrices travel down side by side, one for drawing and
 * one for hit testing.
 */
using System.Numerics;

namespace HexPop.Runtime.UI;

/// <summary>
/// Walks the canvases once and resolves layout, fade, control state and clipping for every graphic. Drawing
/// and hit testing share it, so what the player sees is what the pointer hits.
/// </summary>
internal static class UITraversal
{
    public static void Collect(EventSystem system, List<UIDrawItem> items, bool visibleOnly)
    {
        items.Clear();
        var canvases = system.SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            // Fade groups above a canvas (a UI root that fades as a whole) still apply to it.
            var alpha = 1f;
            var blocks = true;
            // Starts at the parent because Visit applies the canvas's own group; starting at the
            // canvas would count it twice. Alphas multiply, so groups of 0.5 and 0.8 give 0.4, and
            // one group that doesn't block raycasts turns blocking off for everything below.
            for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled)
                {
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                }
            }

            var root = canvas.RootMatrix;
            var state = new State(canvas, root, root, canvas.LocalRect, new Color(1f, 1f, 1f, alpha), blocks, default, false);
            Visit(canvas.Transform, in state, true, items, visibleOnly);
        }
    }

    private static void Visit(Transform t, in State parent, bool isRoot, List<UIDrawItem> items, bool visibleOnly)
    {
        var obj = t.SceneObject;
        // ActiveSelf is enough below the root, since an inactive parent ends the walk before its
        // children are reached.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        Rect local;
        Matrix3x2 hit;
        Matrix3x2 draw;
        if (isRoot)
        {
            local = parent.Rect;
            hit = parent.Hit;
            draw = parent.Draw;
        }
        else
        {
            if (obj.GetComponent<Canvas>() != null)
            {
                return; // a nested canvas is drawn on its own, by its sorting order
            }

            var rt = obj.GetComponent<RectTransform>();
            // Without a RectTransform there is no rect to lay children out in, so the whole
            // subtree is skipped.
            if (rt == null)
            {
                return;
            }

            rt.Layout(parent.Rect, out local, out var pivot);
            var m = rt.LocalMatrix(pivot);
            // With row vectors the left matrix applies first: local to parent, then parent to
            // canvas root. Swapping the factors would misplace rotated or scaled children.
            hit = m * parent.Hit;
            draw = m * parent.Draw;
        }

        var tint = parent.Tint;
        var blocks = parent.Blocks;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            tint = tint with { A = tint.A * group.Alpha };
            blocks &= group.BlocksRaycasts;
        }

        var selectable = obj.GetComponent<Selectable>();
        if (selectable != null && selectable.IsActiveAndEnabled)
        {
            tint *= selectable.StateTint;
            var s = selectable.VisualScale;
            // The scale goes into the draw matrix only, so the hit area of the control and its
            // children doesn't change with its visual state.
            if (s != 1f)
            {
                draw = Matrix3x2.CreateScale(s) * draw;
            }
        }

        var graphic = obj.GetComponent<Graphic>();
        var mask = obj.GetComponent<Mask>();
        var maskOn = mask != null && mask.Enabled;
        if (graphic != null && graphic.Enabled)
        {
            // A fully transparent graphic, or a mask graphic set not to show, counts as invisible.
            // It is still listed when visibleOnly is false, so that it can take part in hit
            // testing.
            var visible = tint.A * graphic.Color.A > 0f && !(maskOn && !mask!.ShowMaskGraphic);
            if (visible || !visibleOnly)
            {
                items.Add(new UIDrawItem(graphic, parent.Canvas, draw, hit, local, tint, parent.Clip, parent.HasClip, visible, graphic.RaycastTarget && blocks));
            }
        }

        var clip = parent.Clip;
        var hasClip = parent.HasClip;
        if (maskOn)
        {
            // Computed after the mask's own graphic was added, so the clip affects only children.
            // Nested masks intersect and can only narrow the area.
            var bounds = Bounds(local, draw);
            clip = hasClip ? clip.Intersect(bounds) : bounds;
            hasClip = true;
        }

        var childCount = t.ChildCount;
        if (childCount == 0)
        {
            return;
        }

        var state = new State(parent.Canvas, hit, draw, local, tint, blocks, clip, hasClip);
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), in state, false, items, visibleOnly);
        }
    }

    /// <summary>
    /// The axis-aligned box around the four transformed corners. A square from -1 to 1 turned by 45
    /// degrees gives a box of about -1.41 to 1.41, so a rotated mask clips to more than its own
    /// shape.
    /// </summary>
    private static Rect Bounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private readonly record struct State(Canvas Canvas, Matrix3x2 Hit, Matrix3x2 Draw, Rect Rect, Color Tint, bool Blocks, Rect Clip, bool HasClip);
}
