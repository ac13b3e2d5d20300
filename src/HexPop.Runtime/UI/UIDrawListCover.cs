namespace HexPop.Runtime.UI;

/// <summary>
/// Finds the topmost image that hides the whole canvas: fully opaque, unrotated, unclipped, covering every
/// pixel, drawn with a plain rectangle or a sprite the backend knows to be opaque. Nothing under it (the
/// backdrop, the world, earlier UI items) can show, so the backend skips drawing it.
/// </summary>
public static class UIDrawListCover
{
    /// <summary>
    /// Index of the covering item, or -1 when everything shows. <paramref name="isOpaqueSprite"/> answers for
    /// a sprite name whether every one of its pixels is opaque; null counts only plain rectangles.
    /// </summary>
    public static int FindTopmost(List<UIDrawItem> items, float canvasWidth, float canvasHeight, Predicate<string>? isOpaqueSprite)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (Covers(items[i], canvasWidth, canvasHeight, isOpaqueSprite))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool Covers(in UIDrawItem item, float canvasWidth, float canvasHeight, Predicate<string>? isOpaqueSprite)
    {
        if (item.Graphic is not Image image || item.Color.A < 1f)
        {
            return false;
        }

        var opaqueType = image.Type != ImageType.Filled || image.FillAmount >= 1f;
        var sprite = image.ActiveSprite;
        var opaqueSprite = sprite == null || sprite.Name == SpriteNames.White || (isOpaqueSprite != null && isOpaqueSprite(sprite.Name));
        var t = item.Transform;
        if (!opaqueType || !opaqueSprite || t.M12 != 0f || t.M21 != 0f)
        {
            return false;
        }

        if (item.HasClip && !Contains(item.ClipRect, canvasWidth, canvasHeight))
        {
            return false;
        }

        var rect = image.GetDrawRect(item.LocalRect);
        var x0 = (rect.XMin * t.M11) + t.M31;
        var x1 = (rect.XMax * t.M11) + t.M31;
        var y0 = (rect.YMin * t.M22) + t.M32;
        var y1 = (rect.YMax * t.M22) + t.M32;
        return Contains(Rect.FromMinMax(new System.Numerics.Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1)), new System.Numerics.Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1))), canvasWidth, canvasHeight);
    }

    private static bool Contains(Rect r, float width, float height) => r.XMin <= 0f && r.YMin <= 0f && r.XMax >= width && r.YMax >= height;
}
