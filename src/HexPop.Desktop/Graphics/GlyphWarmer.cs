using System.Diagnostics;
using FontStashSharp;
using HexPop.Runtime;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Rasterises ahead of need the glyphs of texts that change size. A popping number or combo text passes
/// through every raster size from a few pixels up to a little past its resting size, and the font library
/// makes each glyph the first time it is measured and drawn at a size: without this a later merge, with a
/// digit not yet seen at some size, pays the rasterisation (and its garbage) in the middle of play. Texts
/// that keep one size are never warmed. The work is spread over drawn frames, a couple of milliseconds a
/// frame, drawn off the canvas.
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

    private const int SmallestSize = 4;
    private const char FirstPrintable = ' ';
    private const char LastPrintable = '~';
    private const string Digits = "0123456789";

    /// <summary>Every ordered pair of digits once: measuring it fills the font's kerning table for any number.</summary>
    private const string DigitPairs = "00102030405060708091121314151617181922324252627282933435363738394454647484955657585966768697787988990";

    private static readonly XnaVector2 OffCanvas = new(-4096f, -4096f);

    private readonly Dictionary<Component, int> _lastSize = new(DestroyedKeys.TextCapacity, ReferenceEqualityComparer.Instance);
    private readonly List<Component> _stale = new(DestroyedKeys.TextCapacity);
    private readonly List<Style> _styles = new(2 * (PreparedOutlines + 1));

    public GlyphWarmer()
    {
        // The key collection is made on first use; make it now, not in some later frame's prune.
        _ = _lastSize.Keys;

        // Indexed by outline then face (see StyleFor): a text popping through new scales finds its style made.
        for (var outline = 0; outline <= PreparedOutlines; outline++)
        {
            _styles.Add(new Style(false, outline));
            _styles.Add(new Style(true, outline));
        }
    }

    /// <summary>
    /// Tells the warmer that <paramref name="owner"/> draws <paramref name="text"/> at raster size
    /// <paramref name="size"/> this frame; an owner seen at another size before has its characters warmed.
    /// </summary>
    public void Note(Component owner, bool bold, int outline, string text, int size)
    {
        if (!_lastSize.TryGetValue(owner, out var last))
        {
            _lastSize[owner] = size;
            return;
        }

        if (last == size)
        {
            return;
        }

        _lastSize[owner] = size;
        var style = StyleFor(bold, outline);
        style.Include(text);
        style.Reach(size);
    }

    /// <summary>Warms sizes for about <see cref="MillisecondsPerFrame"/>; call once per drawn frame inside an open batch.</summary>
    public void Step(CanvasBatch canvas)
    {
        var start = Stopwatch.GetTimestamp();
        var glyphs = 0;
        foreach (var style in _styles)
        {
            while (glyphs < GlyphsPerFrame && Stopwatch.GetElapsedTime(start).TotalMilliseconds < MillisecondsPerFrame && style.NextSize() is { } size)
            {
                var font = canvas.Fonts.Get(style.Bold, size);
                if (font == null)
                {
                    continue;
                }

                // Measuring and drawing each make their own glyph entries; do both, as a real draw will.
                var effect = style.Outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None;
                font.TextBounds(style.Characters, XnaVector2.Zero, null, 0f, 0f, effect, style.Outline);
                canvas.DrawText(font, style.Characters, OffCanvas, XnaColor.Transparent, style.Outline);
                glyphs += style.Characters.Length;
            }
        }
    }

    /// <summary>Forgets destroyed owners now and then (pooled ones stay and are reused).</summary>
    public void Prune(int frame) => DestroyedKeys.Prune(_lastSize, _stale, frame);

    /// <summary>The raster size after <paramref name="size"/> in the steps <see cref="TextLayout.Quantise"/> makes.</summary>
    internal static int NextSize(int size) => TextLayout.Quantise(size + (size < 48 ? 1 : size < 128 ? 4 : 16));

    private Style StyleFor(bool bold, int outline)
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

        var made = new Style(bold, outline);
        _styles.Add(made);
        return made;
    }

    /// <summary>One face and outline: the characters its changing texts used and how far up they are warmed.</summary>
    private sealed class Style(bool bold, int outline)
    {
        private readonly bool[] _has = new bool[LastPrintable - FirstPrintable + 1];
        private int _target;
        private int _warmed;
        private bool _changed;

        public bool Bold { get; } = bold;

        public int Outline { get; } = outline;

        /// <summary>
        /// Every character warmed at each size, then every digit pair when it has digits; kept in one builder
        /// made large enough for all of them, so collecting new characters allocates nothing.
        /// </summary>
        public System.Text.StringBuilder Characters { get; } = new(LastPrintable - FirstPrintable + 1 + DigitPairs.Length);

        /// <summary>Adds the printable ASCII characters of <paramref name="text"/>; a digit brings all ten.</summary>
        public void Include(string text)
        {
            foreach (var c in text)
            {
                if (c < FirstPrintable || c > LastPrintable || _has[c - FirstPrintable])
                {
                    continue;
                }

                if (char.IsAsciiDigit(c))
                {
                    foreach (var d in Digits)
                    {
                        _has[d - FirstPrintable] = true;
                    }
                }

                _has[c - FirstPrintable] = true;
                _changed = true;
            }
        }

        /// <summary>Warms up to a little past <paramref name="size"/>.</summary>
        public void Reach(int size) => _target = Math.Max(_target, TextLayout.Quantise(size * Headroom));

        /// <summary>The next size to warm, or null when every size up to the target has all the characters.</summary>
        public int? NextSize()
        {
            if (_changed)
            {
                // New characters: every size again, the ones already there cost a lookup each.
                _changed = false;
                Collect();
                _warmed = 0;
            }

            if (Characters.Length == 0 || _warmed >= _target)
            {
                return null;
            }

            _warmed = _warmed < SmallestSize ? SmallestSize : GlyphWarmer.NextSize(_warmed);
            return _warmed;
        }

        private void Collect()
        {
            Characters.Clear();
            for (var i = 0; i < _has.Length; i++)
            {
                if (_has[i])
                {
                    Characters.Append((char)(FirstPrintable + i));
                }
            }

            if (_has['0' - FirstPrintable])
            {
                Characters.Append(DigitPairs);
            }
        }
    }
}
