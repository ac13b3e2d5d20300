using System.Diagnostics;
using FontStashSharp;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Rasterises glyphs ahead of need, so a text reaching a new value or size mid-play finds them made: the
/// font library makes each glyph, and each kerning pair, the first time it is measured or drawn at a size,
/// and pays for it in garbage. Every size a text is first seen at gets the characters texts of its style
/// have used and every pair of the characters numbers use (the next amount at that size is then ready). A
/// popping number or combo text passes through every raster size from a few pixels up to a little past its
/// resting size; over that range the characters of such texts are warmed. The work is spread over drawn frames, a couple
/// of milliseconds a frame, drawn off the canvas.
/// </summary>
internal sealed class GlyphWarmer
{
    /// <summary>Above the largest size seen: an ease that overshoots (a pop) goes a little past its rest.</summary>
    public const float Headroom = 1.15f;

    /// <summary>
    /// Milliseconds of warming per drawn frame (at least one size, every character of a style at it): well
    /// inside a 60 Hz frame, and enough to finish a popping combo text before the next merge chain.
    /// </summary>
    public const double MillisecondsPerFrame = 2.0;

    /// <summary>
    /// Outlines whose styles are made up front. A world text's outline in raster pixels is its width over the
    /// draw scale, and below the smallest raster size that scale falls to a quarter: a 2-pixel outline
    /// reaches 8 while a bubble pops in. Wider ones are made when first seen.
    /// </summary>
    public const int PreparedOutlines = 16;

    /// <summary>
    /// Glyph quads the warmer queues in one frame at most, on top of the time budget: it draws off the
    /// canvas through the frame's batch, which must not grow past <see cref="CanvasBatch.BatchCapacity"/>.
    /// </summary>
    public const int GlyphsPerFrame = 1024;

    /// <summary>
    /// The characters numbers are written with (amounts, units, combos, countdowns): every ordered pair of
    /// them is measured at each warmed size, so a counter reaching a new value meets no new kerning pair.
    /// </summary>
    public const string NumberCharacters = "0123456789.,+-x%KMBT ";

    private static readonly string NumberPairs = PairSequence.Covering(NumberCharacters);
    private static readonly XnaVector2 OffCanvas = new(-4096f, -4096f);

    private readonly Dictionary<Component, int> _lastSize = new(DestroyedKeys.TextCapacity, ReferenceEqualityComparer.Instance);
    private readonly List<Component> _stale = new(DestroyedKeys.TextCapacity);
    private readonly List<WarmStyle> _styles = new(2 * (PreparedOutlines + 1));
    private readonly List<(bool Bold, float Width)> _outlineWidths = new(8);
    private readonly Queue<(bool Bold, int Size, string Content)> _expected = new(TextForecast.Capacity);
    private readonly System.Text.StringBuilder _forecast = new(256);

    public GlyphWarmer()
    {
        // The key collection is made on first use; make it now, not in some later frame's prune.
        _ = _lastSize.Keys;

        // Indexed by outline then face (see StyleFor): a text popping through new scales finds its style made.
        for (var outline = 0; outline <= PreparedOutlines; outline++)
        {
            _styles.Add(new WarmStyle(false, outline));
            _styles.Add(new WarmStyle(true, outline));
        }
    }

    /// <summary>
    /// Tells the warmer that <paramref name="owner"/> draws <paramref name="text"/> at raster size
    /// <paramref name="size"/> this frame. The size an owner is first seen at gets its style's characters
    /// (the text's next words are drawn there too), with the outlines next to its own; an owner seen at
    /// another size has its characters warmed over the range it passes through. An <paramref name="alphabet"/>
    /// (the characters the text can come to show) goes with the text's own characters.
    /// </summary>
    public void Note(Component owner, bool bold, int outline, string text, int size, string? alphabet = null)
    {
        if (!_lastSize.TryGetValue(owner, out var last))
        {
            _lastSize[owner] = size;
            FixWith(StyleFor(bold, outline), text, alphabet, size);
            if (outline > 0)
            {
                // A scale a few hundredths off at the same raster size rounds the outline one either way.
                FixWith(StyleFor(bold, outline + 1), text, alphabet, size);
                FixWith(StyleFor(bold, Math.Max(1, outline - 1)), text, alphabet, size);
            }

            return;
        }

        if (last == size)
        {
            return;
        }

        _lastSize[owner] = size;
        var style = StyleFor(bold, outline);
        if (size <= WarmStyle.SmallestSize)
        {
            // Below the smallest size a text is drawn at it: only the outline changes, and no range is passed.
            style.Fix(WarmStyle.SmallestSize);
            return;
        }

        style.IncludeChanging(text, size);
        if (alphabet != null)
        {
            style.IncludeChanging(alphabet, size);
        }
    }

    /// <summary>
    /// <see cref="Note(Component, bool, int, string, int, string)"/> for a user-interface text (no stroked outline)
    /// shown from its character buffer: the buffer's characters join the style where the string would have,
    /// and the sizes are decided as for any text.
    /// </summary>
    public void Note(Component owner, bool bold, System.Text.StringBuilder characters, int size)
    {
        if (!_lastSize.TryGetValue(owner, out var last))
        {
            StyleFor(bold, 0).Include(characters);
        }
        else if (last != size && size > WarmStyle.SmallestSize)
        {
            StyleFor(bold, 0).IncludeChanging(characters, size);
        }

        Note(owner, bold, 0, string.Empty, size);
    }

    /// <summary>
    /// <paramref name="owner"/> will show <paramref name="content"/> later at raster size <paramref name="size"/>
    /// (a forecast): the words are warmed at that size in the next drawn frames, whatever their script, and an
    /// owner not seen before counts as seen there, its size warmed with its style's characters as a first
    /// showing would; one that <paramref name="pops"/> in from nothing has its characters warmed over the range
    /// up to that size instead (its resting size with every character would be large glyphs nobody draws).
    /// </summary>
    public void Expect(Component owner, bool bold, string content, int size, bool pops)
    {
        if (content.Length == 0)
        {
            return;
        }

        _expected.Enqueue((bold, Math.Clamp(size, WarmStyle.SmallestSize, WarmStyle.LargestSize), content));
        if (!_lastSize.TryAdd(owner, size))
        {
            // Seen or forecast before: the first word on it decided how its style is warmed.
            return;
        }

        // Warmed as a first showing would be: the size with the style's characters, or the range for a pop.
        var style = StyleFor(bold, 0);
        if (pops)
        {
            style.IncludeChanging(content, size);
        }
        else
        {
            FixWith(style, content, null, size);
        }
    }

    /// <summary>
    /// Tells the warmer a world text has an outline <paramref name="width"/> canvas pixels wide. Below the
    /// smallest raster size such a text is drawn at that size scaled down, and its raster outline grows as the
    /// scale falls (a bubble popping in): the first time a width is seen, the smallest size is warmed with
    /// every outline it reaches there, down to a text one pixel high.
    /// </summary>
    public void NoteOutline(bool bold, float width)
    {
        if (width <= 0f || _outlineWidths.Contains((bold, width)))
        {
            return;
        }

        // Drawn at the smallest size from half a pixel above it (rounded down to it) to one pixel high.
        _outlineWidths.Add((bold, width));
        var widest = TextLayout.OutlinePixels(width, 1f / WarmStyle.SmallestSize);
        for (var outline = TextLayout.OutlinePixels(width, (WarmStyle.SmallestSize + 0.5f) / WarmStyle.SmallestSize); outline <= widest; outline++)
        {
            StyleFor(bold, outline).Fix(WarmStyle.SmallestSize);
        }
    }

    /// <summary>Warms sizes for about <see cref="MillisecondsPerFrame"/>; call once per drawn frame inside an open batch.</summary>
    public void Step(CanvasBatch canvas)
    {
        var start = Stopwatch.GetTimestamp();
        var glyphs = 0;
        while (glyphs < GlyphsPerFrame && Stopwatch.GetElapsedTime(start).TotalMilliseconds < MillisecondsPerFrame
            && _expected.TryDequeue(out var expected))
        {
            var font = canvas.Fonts.Get(expected.Bold, expected.Size);
            if (font != null)
            {
                // Copied into a builder the warmer owns: one warming path for forecasts and styles.
                _forecast.Clear().Append(expected.Content);
                Warm(canvas, font, _forecast, 0, false);
                glyphs += expected.Content.Length;
            }
        }

        foreach (var style in _styles)
        {
            while (glyphs < GlyphsPerFrame && Stopwatch.GetElapsedTime(start).TotalMilliseconds < MillisecondsPerFrame
                && style.TryNext(out var size, out var drawnSize))
            {
                var font = canvas.Fonts.Get(style.Bold, size);
                if (font == null)
                {
                    continue;
                }

                var characters = drawnSize ? style.Characters : style.RangeCharacters;
                Warm(canvas, font, characters, style.Outline, drawnSize || style.RangeHasDigits);
                glyphs += characters.Length;
            }
        }
    }

    /// <summary>Forgets destroyed owners now and then (pooled ones stay and are reused).</summary>
    public void Prune(int frame) => DestroyedKeys.Prune(_lastSize, _stale, frame);

    /// <summary>The raster size after <paramref name="size"/> in the steps <see cref="TextLayout.Quantise"/> makes.</summary>
    internal static int NextSize(int size) => TextLayout.Quantise(size + (size < 48 ? 1 : size < 128 ? 4 : 16));

    /// <summary>Measuring and drawing each make their own glyph entries; both are done, as a real draw will.</summary>
    private static void Warm(CanvasBatch canvas, SpriteFontBase font, System.Text.StringBuilder text, int outline, bool numberPairs)
    {
        var effect = outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None;
        font.TextBounds(text, XnaVector2.Zero, null, 0f, 0f, effect, outline);
        if (numberPairs)
        {
            font.TextBounds(NumberPairs, XnaVector2.Zero, null, 0f, 0f, effect, outline);
        }

        canvas.DrawText(font, text, OffCanvas, XnaColor.Transparent, outline);
    }

    private static void FixWith(WarmStyle style, string text, string? alphabet, int size)
    {
        style.Include(text);
        if (alphabet != null)
        {
            style.Include(alphabet);
        }

        style.Fix(size);
    }

    private WarmStyle StyleFor(bool bold, int outline)
    {
        if (outline <= PreparedOutlines)
        {
            return _styles[(2 * outline) + (bold ? 1 : 0)];
        }

        foreach (var style in _styles)
        {
            if (style.Bold == bold && style.Outline == outline)
            {
                return style;
            }
        }

        var made = new WarmStyle(bold, outline);
        _styles.Add(made);
        return made;
    }
}
