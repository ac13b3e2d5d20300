using System.Numerics;

namespace HexPop.Runtime.UI;

/// <summary>
/// The rectangle of a user-interface object, laid out against its parent's rectangle by anchors, pivot,
/// anchored position and size delta, the way designers know from component engines.
/// </summary>
/// <remarks>
/// Geometry: an object's own space has its origin at its pivot; its parent's space has its origin at the
/// parent's pivot (at the centre of a canvas). The pivot sits at
/// <c>lerp(anchorMinPoint, anchorMaxPoint, Pivot) + AnchoredPosition + Transform.LocalPosition.xy</c> in the
/// parent's space: the scene transform's local position is an extra offset on top of the layout, so windows
/// can slide by moving it and a reset to zero lands them on their layout. The transform's local scale and z
/// rotation act around the pivot and carry over to the children. Layout is computed on demand from the
/// current values, so the order in which a template sets sizes and anchors never matters.
/// An object without a RectTransform below a canvas is not laid out; nor is anything below it.
/// </remarks>
public sealed class RectTransform : Component, IHasAnchoredPosition
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Offset of the pivot from the point between the anchors that the pivot picks.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the distance between the anchors: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>The rectangle in the object's own space (origin at the pivot), before scale and rotation.</summary>
    public Rect LocalRect
    {
        get
        {
            Compute(out var local, out _);
            return local;
        }
    }

    /// <summary>The rectangle in the parent's space (origin at the parent's pivot), before this object's scale and rotation.</summary>
    public Rect Rect
    {
        get
        {
            Compute(out var local, out var pivot);
            return new Rect(pivot.X + local.X, pivot.Y + local.Y, local.Width, local.Height);
        }
    }

    public Vector2 Size => LocalRect.Size;

    /// <summary>The nearest canvas at or above this object, or null when it is not on a canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Bounds of the four corners in canvas pixels, scale and rotation of every level included.</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Centre of the rectangle in canvas pixels, whatever the pivot.</summary>
    public Vector2 CanvasCenter => LocalToCanvas(LocalRect.Center);

    /// <summary>The corners in canvas pixels: bottom left, top left, top right, bottom right (before rotation).</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = LocalRect;
        var m = CanvasMatrix(Transform);
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>A point of the object's own space (origin at the pivot) in canvas pixels.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, CanvasMatrix(Transform));

    /// <summary>A canvas-pixel point in the object's own space; false when the object is scaled to nothing.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(CanvasMatrix(Transform), out var inv))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>True when the canvas-pixel point lies inside the rectangle (rotation and scale honoured).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => CanvasToLocal(canvasPoint, out var local) && LocalRect.Contains(local);

    /// <summary>Lays the rectangle out against a parent rectangle given in the parent's own space.</summary>
    internal void Layout(in Rect parent, out Rect local, out Vector2 pivotInParent)
    {
        var aMin = new Vector2(parent.X + (AnchorMin.X * parent.Width), parent.Y + (AnchorMin.Y * parent.Height));
        var aMax = new Vector2(parent.X + (AnchorMax.X * parent.Width), parent.Y + (AnchorMax.Y * parent.Height));
        var size = aMax - aMin + SizeDelta;
        var offset = Transform.LocalPosition;
        pivotInParent = aMin + ((aMax - aMin) * Pivot) + AnchoredPosition + new Vector2(offset.X, offset.Y);
        local = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>This level's part of the chain to the canvas: scale, then z rotation, then the move to the pivot.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 pivotInParent)
    {
        var t = Transform;
        var scale = t.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        var z = t.LocalEulerZ;
        if (z != 0f)
        {
            m *= Matrix3x2.CreateRotation(z * (MathF.PI / 180f));
        }

        return m * Matrix3x2.CreateTranslation(pivotInParent);
    }

    /// <summary>The rectangle an object lays its children out in, in its own space; false when it takes no part in layout.</summary>
    internal static bool TryGetLayoutRect(Transform t, out Rect rect)
    {
        var obj = t.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            rect = canvas.LocalRect;
            return true;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt != null)
        {
            rect = rt.LocalRect;
            return true;
        }

        rect = default;
        return false;
    }

    /// <summary>From an object's own space to canvas pixels, walking up to the canvas.</summary>
    internal static Matrix3x2 CanvasMatrix(Transform t)
    {
        var obj = t.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            return canvas.RootMatrix;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt == null || t.Parent == null)
        {
            return Matrix3x2.Identity;
        }

        rt.Compute(out _, out var pivot);
        return rt.LocalMatrix(pivot) * CanvasMatrix(t.Parent);
    }

    private void Compute(out Rect local, out Vector2 pivotInParent)
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            local = canvas.LocalRect;
            pivotInParent = Vector2.Zero;
            return;
        }

        var parentRect = Rect.Zero;
        if (Transform.Parent != null)
        {
            TryGetLayoutRect(Transform.Parent, out parentRect);
        }

        Layout(parentRect, out local, out pivotInParent);
    }
}
