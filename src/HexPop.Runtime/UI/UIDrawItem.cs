using System.Numerics;

namespace HexPop.Runtime.UI;

/// <summary>
/// One graphic to draw, in draw order, with everything the backend needs resolved: where (a matrix from the
/// graphic's own space to canvas pixels, the visual press scale included), the final tint, and the clip.
/// Canvas pixels have the origin at the bottom left and y up; a y-down backend flips y and negates the
/// rotation.
/// </summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(Graphic graphic, Canvas canvas, in Matrix3x2 draw, in Matrix3x2 hit, Rect localRect, Color tint, Rect clip, bool hasClip, bool visible, bool raycastable)
    {
        Graphic = graphic;
        Canvas = canvas;
        Transform = draw;
        HitTransform = hit;
        LocalRect = localRect;
        Tint = tint;
        ClipRect = clip;
        HasClip = hasClip;
        Visible = visible;
        Raycastable = raycastable;
    }

    public Graphic Graphic { get; }

    public UIDrawKind Kind => Graphic.Kind;

    public Canvas Canvas { get; }

    /// <summary>From the graphic's own space (origin at its pivot, y up) to canvas pixels.</summary>
    public Matrix3x2 Transform { get; }

    /// <summary>The graphic's rectangle in its own space.</summary>
    public Rect LocalRect { get; }

    /// <summary>
    /// Multiplier for every colour of the graphic: fade groups in alpha, control states (pressed, disabled)
    /// in all channels. Text runs are drawn in <c>text.GetRunColor(run) * Tint</c>.
    /// </summary>
    public Color Tint { get; }

    /// <summary>The graphic's own colour with the tint applied.</summary>
    public Color Color => Graphic.Color * Tint;

    /// <summary>When <see cref="HasClip"/>, only the part inside this canvas-pixel rectangle is drawn.</summary>
    public Rect ClipRect { get; }

    public bool HasClip { get; }

    /// <summary>Centre of the rectangle in canvas pixels.</summary>
    public Vector2 Center => Vector2.Transform(LocalRect.Center, Transform);

    /// <summary>Scale of the graphic's own space in canvas pixels per unit, per axis (font sizes scale by Y).</summary>
    public Vector2 Scale => new(new Vector2(Transform.M11, Transform.M12).Length(), new Vector2(Transform.M21, Transform.M22).Length());

    /// <summary>Width and height in canvas pixels.</summary>
    public Vector2 Size => LocalRect.Size * Scale;

    /// <summary>Counter-clockwise rotation in degrees (y up).</summary>
    public float RotationDegrees => MathF.Atan2(Transform.M12, Transform.M11) * (180f / MathF.PI);

    internal Matrix3x2 HitTransform { get; }

    internal bool Visible { get; }

    internal bool Raycastable { get; }

    /// <summary>The corners in canvas pixels: bottom left, top left, top right, bottom right of the unrotated rectangle.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), Transform);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), Transform);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), Transform);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), Transform);
    }

    internal bool HitTest(Vector2 canvasPoint)
    {
        if (HasClip && !ClipRect.Contains(canvasPoint))
        {
            return false;
        }

        return Matrix3x2.Invert(HitTransform, out var inv) && LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }
}
