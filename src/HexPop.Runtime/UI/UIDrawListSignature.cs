namespace HexPop.Runtime.UI;

/// <summary>
/// Folds into a hash everything about the user-interface draw list that decides pixels: where each graphic
/// sits, its colours and clip, an image's sprite and fill, a text's content, font, alignment and outline,
/// and the focused input's caret, selection and blink phase. Two frames with equal hashes look the same.
/// </summary>
public static class UIDrawListSignature
{
    /// <summary>Adds the items from <paramref name="first"/> on (those under an opaque cover are not seen).</summary>
    public static void Add(ref SignatureHasher hash, List<UIDrawItem> items, int first, InputField? focused, bool caretShown)
    {
        hash.Add(items.Count - first);
        for (var i = Math.Max(0, first); i < items.Count; i++)
        {
            AddItem(ref hash, items[i], focused, caretShown);
        }
    }

    /// <summary>Adds one item: where it sits, its colours and clip, and what kind of graphic draws.</summary>
    public static void AddItem(ref SignatureHasher hash, in UIDrawItem item, InputField? focused, bool caretShown)
    {
        var t = item.Transform;
        hash.Add(t.M11, t.M12);
        hash.Add(t.M21, t.M22);
        hash.Add(t.M31, t.M32);
        var r = item.LocalRect;
        hash.Add(r.X, r.Y);
        hash.Add(r.Width, r.Height);
        hash.Add(item.Graphic.Color);
        hash.Add(item.Tint);
        hash.Add(item.HasClip);
        if (item.HasClip)
        {
            var c = item.ClipRect;
            hash.Add(c.X, c.Y);
            hash.Add(c.Width, c.Height);
        }

        if (item.Graphic is Image image)
        {
            AddImage(ref hash, image);
        }
        else if (item.Graphic is Text text)
        {
            AddText(ref hash, text, focused, caretShown);
        }
    }

    private static void AddImage(ref SignatureHasher hash, Image image)
    {
        var sprite = image.ActiveSprite;
        hash.Add(sprite?.Name);
        if (sprite != null)
        {
            hash.Add(sprite.Width, sprite.Height);
        }

        hash.Add((int)image.Type | ((int)image.FillMethod << 8) | (image.FillOrigin << 16));
        hash.Add(image.FillAmount);
        hash.Add(image.FillClockwise);
        hash.Add(image.PreserveAspect);
    }

    private static void AddText(ref SignatureHasher hash, Text text, InputField? focused, bool caretShown)
    {
        // The characters, not DisplayText: a text shown from its buffer makes no string to be hashed.
        hash.Add(text.Characters);
        hash.Add(text.FontSize | ((int)text.Alignment << 16));
        hash.Add(text.Bold);
        hash.Add(text.RichText);
        var outline = text.SceneObject.GetComponent<Outline>();
        if (outline != null && outline.Enabled)
        {
            hash.Add(outline.Color);
            hash.Add(outline.EffectDistance);
        }

        if (focused != null && ReferenceEquals(focused.TextComponent, text))
        {
            hash.Add(focused.CaretPosition);
            hash.Add(focused.SelectionAnchor);
            hash.Add(caretShown);
        }
    }
}
