namespace HexPop.Runtime.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches (rounded panels).</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle is drawn (progress bars, unlock dials).</summary>
    Filled,
}

/// <summary>Direction of a filled image.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or, without one, a plain rectangle) in the object's rectangle, tinted by <see cref="Graphic.Color"/>.
/// </summary>
public sealed class Image : Graphic, IHasFill
{
    /// <summary>Horizontal fill origins.</summary>
    public const int OriginLeft = 0;
    public const int OriginRight = 1;

    /// <summary>Vertical fill origins.</summary>
    public const int OriginBottom = 0;
    public const int OriginTop = 1;

    /// <summary>Radial fill origins: where the swept angle starts.</summary>
    public const int Origin360Bottom = 0;
    public const int Origin360Right = 1;
    public const int Origin360Top = 2;
    public const int Origin360Left = 3;

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite that is drawn: the override when there is one.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where filling starts; see the Origin constants of the fill method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills only: sweep clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Drawn fraction from 0 to 1 of a filled image; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    internal override UIDrawKind Kind => UIDrawKind.Image;

    /// <summary>Resizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        var sprite = ActiveSprite;
        var rt = RectTransform;
        if (sprite == null || rt == null)
        {
            return;
        }

        var anchorSpan = rt.LocalRect.Size - rt.SizeDelta;
        rt.SizeDelta = new System.Numerics.Vector2(sprite.Width, sprite.Height) - anchorSpan;
    }

    /// <summary>
    /// The part of a local rectangle the picture covers: the whole rectangle, or with
    /// <see cref="PreserveAspect"/> the largest centred rectangle of the sprite's proportions.
    /// </summary>
    public Rect GetDrawRect(Rect local)
    {
        var sprite = ActiveSprite;
        if (!PreserveAspect || sprite == null || sprite.Width <= 0f || sprite.Height <= 0f || local.Width <= 0f || local.Height <= 0f)
        {
            return local;
        }

        var aspect = sprite.Width / sprite.Height;
        var w = local.Width;
        var h = local.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rect(local.X + ((local.Width - w) * 0.5f), local.Y + ((local.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// For a linear fill, the filled part of a draw rectangle; the whole rectangle for any other type.
    /// Radial fills are a sweep the backend draws from <see cref="FillAmount"/>, <see cref="FillOrigin"/> and
    /// <see cref="FillClockwise"/>.
    /// </summary>
    public Rect GetFilledRect(Rect draw)
    {
        if (Type != ImageType.Filled)
        {
            return draw;
        }

        var f = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == OriginRight
                ? new Rect(draw.XMax - (draw.Width * f), draw.Y, draw.Width * f, draw.Height)
                : new Rect(draw.X, draw.Y, draw.Width * f, draw.Height),
            FillMethod.Vertical => FillOrigin == OriginTop
                ? new Rect(draw.X, draw.YMax - (draw.Height * f), draw.Width, draw.Height * f)
                : new Rect(draw.X, draw.Y, draw.Width, draw.Height * f),
            _ => draw,
        };
    }
}
