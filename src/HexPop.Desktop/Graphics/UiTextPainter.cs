using FontStashSharp;
using HexPop.Runtime.UI;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Lays out and draws user-interface texts: wrapping inside the rectangle, the nine anchors, colour runs
/// drawn piece by piece on one baseline, and a blinking caret with a selection for the focused input.
/// </summary>
internal sealed class UiTextPainter
{
    private static readonly HexPop.Runtime.Color SelectionColor = HexPop.Runtime.Color.FromBytes(0x4D, 0xA3, 0xFF, 0x70);

    /// <summary>Texts whose layouts are made ahead: more than the windows of a session show at once.</summary>
    private const int LayoutsAhead = 128;

    /// <summary>Laid-out sizes made ahead for them: a few windows scaling in through several sizes each.</summary>
    private const int BlocksAhead = 384;

    // Share of a line's height that ink may reach past the line box on every side.
    private const float InkMargin = 0.3f;

    private readonly CanvasBatch _canvas;
    private readonly Dictionary<Text, TextLayouts> _blocks = new(DestroyedKeys.TextCapacity);
    private readonly List<Text> _stale = new(DestroyedKeys.TextCapacity);
    private readonly SparePool<TextLayouts> _spareLayouts = new(LayoutsAhead);
    private readonly SparePool<TextBlock> _spareBlocks = new(BlocksAhead);
    private readonly Action<TextLayouts> _retire;

    /// <summary>Holds a piece of a buffered text that is not all of it (a wrapped line): a builder draws whole.</summary>
    private readonly System.Text.StringBuilder _piece = new(Text.BufferCapacity);

    public UiTextPainter(CanvasBatch canvas)
    {
        _canvas = canvas;
        _retire = Retire;

        // The key collection is made on first use; make it now, not in some later frame's prune.
        _ = _blocks.Keys;
    }

    public void Draw(in UIDrawItem item, Text text, InputField? input, float time)
    {
        var display = DisplayChars.Of(text);
        var showCaret = input != null;
        if ((display.Length == 0 && !showCaret) || !_canvas.Fonts.HasText)
        {
            return;
        }

        var scale = item.Scale;
        var pixels = text.FontSize * scale.Y;
        var font = TextLayout.Resolve(_canvas.Fonts, text.Bold, pixels, out var fontScale);
        if (font == null)
        {
            return;
        }

        if (display.Buffer is { } buffer)
        {
            _canvas.Glyphs.Note(text, text.Bold, buffer, TextLayout.Quantise(pixels));
        }
        else
        {
            _canvas.Glyphs.Note(text, text.Bold, 0, display.String, TextLayout.Quantise(pixels));
        }

        var rect = item.LocalRect;
        var wrap = input != null ? 0f : rect.Width * scale.X / fontScale;
        var block = BlockFor(text, font, display, (int)MathF.Round(pixels / fontScale), wrap);

        // The rectangle's top-left corner on the y-down canvas; texts are not rotated.
        var topLeft = UiRenderer.ToCanvas(item, new System.Numerics.Vector2(rect.XMin, rect.YMax));
        var boxW = rect.Width * scale.X;
        var boxH = rect.Height * scale.Y;
        var lineH = block.LineHeight * fontScale;
        var totalH = lineH * block.Lines.Count;
        var anchor = text.Alignment;
        var y = topLeft.Y + VerticalOffset(anchor, boxH, totalH);
        if (input != null && block.Lines.Count > 0)
        {
            DrawSelection(input, block, font, topLeft.X + HorizontalOffset(anchor, boxW, block.Lines[0].Width * fontScale), y, lineH, fontScale, item.Tint);
        }

        var outline = text.SceneObject.GetComponent<Outline>();
        if (outline != null && outline.Enabled && outline.Color.A > 0f)
        {
            var d = outline.EffectDistance * scale;
            var shade = XnaColors.Premultiply(outline.Color * item.Tint);
            for (var k = 0; k < 4; k++)
            {
                var offset = new XnaVector2((k & 1) == 0 ? d.X : -d.X, (k & 2) == 0 ? -d.Y : d.Y);
                DrawLines(text, display, block, font, fontScale, topLeft + offset, y + offset.Y, boxW, item.Tint, shade);
            }
        }

        DrawLines(text, display, block, font, fontScale, topLeft, y, boxW, item.Tint, null);

        if (input != null && (time % 1.06f) < 0.53f)
        {
            var first = block.Lines.Count > 0 ? block.Lines[0] : default;
            var x0 = topLeft.X + HorizontalOffset(anchor, boxW, first.Width * fontScale);
            var offsets = block.CaretOffsets(font);
            var caret = Math.Clamp(input.CaretPosition, 0, offsets.Length - 1);
            var top = topLeft.Y + VerticalOffset(anchor, boxH, lineH);
            _canvas.FillRect(x0 + (offsets[caret] * fontScale) - 1f, top + (lineH * 0.1f), 2.5f, lineH * 0.8f, XnaColors.Premultiply(text.Color * item.Tint));
        }
    }

    /// <summary>
    /// Where the text's glyphs can put pixels on the y-down canvas, from the same layout drawing uses: the
    /// laid-out lines, grown for ink past the line box and for the outline copies, clipped like the text.
    /// False where it cannot tell better than the text's box: no fonts, nothing to show, the focused input.
    /// </summary>
    public bool TryInkBounds(in UIDrawItem item, Text text, InputField? focused, out HexPop.Runtime.UI.Rect bounds)
    {
        bounds = default;
        var display = DisplayChars.Of(text);
        if (display.Length == 0 || !_canvas.Fonts.HasText || (focused != null && ReferenceEquals(focused.TextComponent, text)))
        {
            return false;
        }

        var scale = item.Scale;
        var pixels = text.FontSize * scale.Y;
        var font = TextLayout.Resolve(_canvas.Fonts, text.Bold, pixels, out var fontScale);
        if (font == null)
        {
            return false;
        }

        var rect = item.LocalRect;
        var block = BlockFor(text, font, display, (int)MathF.Round(pixels / fontScale), rect.Width * scale.X / fontScale);
        if (block.Lines.Count == 0)
        {
            return false;
        }

        var topLeft = UiRenderer.ToCanvas(item, new System.Numerics.Vector2(rect.XMin, rect.YMax));
        var boxW = rect.Width * scale.X;
        var lineH = block.LineHeight * fontScale;
        var totalH = lineH * block.Lines.Count;
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var width = block.Lines[i].Width * fontScale;
            var x = topLeft.X + HorizontalOffset(text.Alignment, boxW, width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }

        // Accents, descenders and side bearings can leave the line box; the outline is drawn offset copies.
        var grow = (lineH * InkMargin) + 3f;
        var outline = text.SceneObject.GetComponent<Outline>();
        var ox = outline != null && outline.Enabled ? MathF.Abs(outline.EffectDistance.X * scale.X) : 0f;
        var oy = outline != null && outline.Enabled ? MathF.Abs(outline.EffectDistance.Y * scale.Y) : 0f;
        var top = topLeft.Y + VerticalOffset(text.Alignment, rect.Height * scale.Y, totalH);
        bounds = new HexPop.Runtime.UI.Rect(left - grow - ox, top - grow - oy, right - left + (2f * (grow + ox)), totalH + (2f * (grow + oy)));
        if (item.HasClip)
        {
            var clip = UiRenderer.ToScissor(item.ClipRect);
            var x0 = MathF.Max(bounds.XMin, clip.Left);
            var y0 = MathF.Max(bounds.YMin, clip.Top);
            var x1 = MathF.Min(bounds.XMax, clip.Right);
            var y1 = MathF.Min(bounds.YMax, clip.Bottom);
            bounds = x1 > x0 && y1 > y0 ? new HexPop.Runtime.UI.Rect(x0, y0, x1 - x0, y1 - y0) : default;
        }

        return true;
    }

    /// <summary>Draws every line, each colour run as its own piece on the line; one colour for all when given (outlines).</summary>
    private void DrawLines(Text text, in DisplayChars display, TextBlock block, SpriteFontBase font, float fontScale, XnaVector2 topLeft, float y, float boxW, HexPop.Runtime.Color tint, Microsoft.Xna.Framework.Color? single)
    {
        var runs = text.Runs;
        var anchor = text.Alignment;
        var lineH = block.LineHeight * fontScale;
        var runIndex = 0;
        for (var li = 0; li < block.Lines.Count; li++)
        {
            var line = block.Lines[li];
            var x = topLeft.X + HorizontalOffset(anchor, boxW, line.Width * fontScale);
            var pos = line.Start;
            var end = line.Start + line.Length;
            while (pos < end && runIndex < runs.Count)
            {
                var run = runs[runIndex];
                var runEnd = run.Start + run.Length;
                if (runEnd <= pos)
                {
                    runIndex++;
                    continue;
                }

                var pieceEnd = Math.Min(runEnd, end);
                var color = single ?? XnaColors.Premultiply(text.GetRunColor(run) * tint);
                x = DrawPiece(font, display, pos, pieceEnd - pos, new XnaVector2(x, y), color, fontScale);
                pos = pieceEnd;
            }

            y += lineH;
        }
    }

    /// <summary>Draws characters <paramref name="start"/> on of the text; returns the x where the next piece goes.</summary>
    private float DrawPiece(SpriteFontBase font, in DisplayChars display, int start, int length, XnaVector2 position, Microsoft.Xna.Framework.Color color, float fontScale)
    {
        if (display.Buffer is not { } buffer)
        {
            return _canvas.DrawText(font, new StringSegment(display.String, start, length), position, color, fontScale);
        }

        if (start == 0 && length == buffer.Length)
        {
            return _canvas.DrawText(font, buffer, position, color, fontScale);
        }

        _piece.Clear();
        display.CopyTo(_piece, start, length);
        return _canvas.DrawText(font, _piece, position, color, fontScale);
    }

    /// <summary>Forgets layouts of texts that no longer exist, now and then.</summary>
    public void Prune(int frame) => DestroyedKeys.Prune(_blocks, _stale, frame, _retire);

    private static float VerticalOffset(TextAnchor anchor, float box, float content) => anchor switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (box - content) * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box - content,
        _ => 0f,
    };

    private static float HorizontalOffset(TextAnchor anchor, float box, float content) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (box - content) * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box - content,
        _ => 0f,
    };

    private void DrawSelection(InputField input, TextBlock block, SpriteFontBase font, float x, float y, float lineH, float fontScale, HexPop.Runtime.Color tint)
    {
        if (!input.HasSelection)
        {
            return;
        }

        var offsets = block.CaretOffsets(font);
        var from = offsets[Math.Clamp(input.SelectionStart, 0, offsets.Length - 1)] * fontScale;
        var to = offsets[Math.Clamp(input.SelectionEnd, 0, offsets.Length - 1)] * fontScale;
        _canvas.FillRect(x + from, y, to - from, lineH, XnaColors.Premultiply(SelectionColor * tint));
    }

    private TextBlock BlockFor(Text text, SpriteFontBase font, in DisplayChars display, int pixelSize, float wrap)
    {
        if (!_blocks.TryGetValue(text, out var layouts))
        {
            layouts = _spareLayouts.Take();
            _blocks[text] = layouts;
        }

        return layouts.For(_spareBlocks, font, display, pixelSize, text.Bold, wrap);
    }

    /// <summary>A destroyed text's layouts and their blocks go back to the pools for the next new text.</summary>
    private void Retire(TextLayouts layouts)
    {
        layouts.Release(_spareBlocks);
        _spareLayouts.Return(layouts);
    }
}
