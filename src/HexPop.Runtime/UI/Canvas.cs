using System.Numerics;

namespace HexPop.Runtime.UI;

/// <summary>
/// The root of a user-interface tree, drawn as a screen-space overlay over the world.
/// </summary>
/// <remarks>
/// Spaces: a canvas lays its children out in pixels of its own reference resolution and is scaled to fit,
/// centred, into the UI target of <see cref="TargetWidth"/> x <see cref="TargetHeight"/> pixels (the
/// backend's 720 x 1280 render target). "Canvas pixels" everywhere in this namespace (pointer positions,
/// <see cref="RectTransform.CanvasRect"/>, draw items, clip rectangles) are pixels of that target with the
/// origin at the <b>bottom left and y up</b>, the convention of <see cref="Camera"/> screen points, so a
/// pointer position maps straight to the world. A backend that draws with y down flips once:
/// <c>drawY = TargetHeight - y</c>.
/// The canvas object's own transform, anchors and size are ignored: the canvas always covers its whole
/// reference area, with the local origin of its children's space at its centre. A canvas below another
/// canvas is drawn and hit-tested on its own, by its own <see cref="SortingOrder"/>.
/// </remarks>
public sealed class Canvas : Component
{
    public const float TargetWidth = Camera.ReferenceWidth;
    public const float TargetHeight = Camera.ReferenceHeight;

    private float _referenceWidth = TargetWidth;
    private float _referenceHeight = TargetHeight;

    /// <summary>Canvases with a higher order draw later, on top, and receive the pointer first.</summary>
    public int SortingOrder { get; set; }

    public float ReferenceWidth
    {
        get => _referenceWidth;
        set => _referenceWidth = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas is wider than zero.");
    }

    public float ReferenceHeight
    {
        get => _referenceHeight;
        set => _referenceHeight = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas is taller than zero.");
    }

    /// <summary>Target pixels per reference pixel (1 for the default 720 x 1280).</summary>
    public float ScaleFactor => MathF.Min(TargetWidth / _referenceWidth, TargetHeight / _referenceHeight);

    /// <summary>The canvas's area in canvas (target) pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var s = ScaleFactor;
            var w = _referenceWidth * s;
            var h = _referenceHeight * s;
            return new Rect((TargetWidth - w) * 0.5f, (TargetHeight - h) * 0.5f, w, h);
        }
    }

    /// <summary>The canvas's rectangle in its children's space: centred on the origin, reference size.</summary>
    internal Rect LocalRect => new(-_referenceWidth * 0.5f, -_referenceHeight * 0.5f, _referenceWidth, _referenceHeight);

    /// <summary>Maps the children's space (reference pixels around the canvas centre) to canvas pixels.</summary>
    internal Matrix3x2 RootMatrix
    {
        get
        {
            var s = ScaleFactor;
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(TargetWidth * 0.5f, TargetHeight * 0.5f);
        }
    }

    /// <summary>Enable order, the tie-break between canvases of one sorting order.</summary>
    internal long Sequence { get; set; }

    /// <summary>A canvas-pixel point in this canvas's reference pixels relative to its centre (anchored-position space of a centred child).</summary>
    public Vector2 ScreenToCanvasLocal(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2((screen.X - (TargetWidth * 0.5f)) / s, (screen.Y - (TargetHeight * 0.5f)) / s);
    }

    public Vector2 CanvasLocalToScreen(Vector2 local)
    {
        var s = ScaleFactor;
        return new Vector2((local.X * s) + (TargetWidth * 0.5f), (local.Y * s) + (TargetHeight * 0.5f));
    }

    protected internal override void OnEnable() => World.GetSystem<EventSystem>().AddCanvas(this);

    protected internal override void OnDisable() => World.GetSystem<EventSystem>().RemoveCanvas(this);
}
