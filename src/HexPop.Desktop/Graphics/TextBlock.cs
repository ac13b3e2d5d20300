using System.Text;
using FontStashSharp;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// A user-interface text broken into lines for one font size and width. Built when the text, its size or its
/// rectangle changes and reused every frame after, so drawing a settled text measures and allocates nothing.
/// </summary>
internal sealed class TextBlock
{
    // Sized for a wrapped tip and its longest line, so laying out a text for the first time does not grow them.
    private readonly List<TextLine> _lines = new(8);

    /// <summary>Holds the piece being measured: the font measures a builder as it is, so no substring is cut.</summary>
    private readonly StringBuilder _piece = new(128);
    private float[]? _caretX;
    private DisplayChars _source = string.Empty;

    /// <summary>The string laid out; empty for a text laid out from its character buffer.</summary>
    public string Source => _source.String;

    public int PixelSize { get; private set; }

    public bool Bold { get; private set; }

    public float WrapWidth { get; private set; }

    public float LineHeight { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    public bool Matches(in DisplayChars source, int pixelSize, bool bold, float wrapWidth) =>
        source.Same(_source) && pixelSize == PixelSize && bold == Bold && MathF.Abs(wrapWidth - WrapWidth) < 0.5f;

    public void Build(SpriteFontBase font, in DisplayChars source, int pixelSize, bool bold, float wrapWidth)
    {
        _source = source;
        PixelSize = pixelSize;
        Bold = bold;
        WrapWidth = wrapWidth;
        LineHeight = font.LineHeight;
        _caretX = null;
        _lines.Clear();

        var lineStart = 0;
        var i = 0;
        while (i <= source.Length)
        {
            if (i == source.Length || source[i] == '\n')
            {
                Wrap(font, lineStart, i - lineStart, wrapWidth);
                lineStart = i + 1;
            }

            i++;
        }
    }

    /// <summary>Forgets the text laid out (back in a pool): nothing matches it until built again.</summary>
    public void Clear()
    {
        _source = string.Empty;
        PixelSize = 0;
        _caretX = null;
        _lines.Clear();
    }

    /// <summary>X offsets of every caret position of a single-line text (for text inputs).</summary>
    public float[] CaretOffsets(SpriteFontBase font)
    {
        if (_caretX != null)
        {
            return _caretX;
        }

        var offsets = new float[_source.Length + 1];
        for (var i = 1; i <= _source.Length; i++)
        {
            offsets[i] = Measure(font, 0, i);
        }

        _caretX = offsets;
        return offsets;
    }

    /// <summary>Greedy wrapping at spaces, or between any two CJK characters, which need no spaces.</summary>
    private void Wrap(SpriteFontBase font, int start, int length, float width)
    {
        var s = _source;
        var end = start + length;
        if (length == 0)
        {
            _lines.Add(new TextLine(start, 0, 0f));
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var full = Measure(font, lineStart, end - lineStart);
            if (width <= 0f || full <= width)
            {
                _lines.Add(new TextLine(lineStart, end - lineStart, full));
                return;
            }

            var best = -1;
            for (var i = lineStart + 1; i < end; i++)
            {
                if (!IsBreak(s, i))
                {
                    continue;
                }

                if (Measure(font, lineStart, TrimEnd(s, lineStart, i) - lineStart) > width)
                {
                    break;
                }

                best = i;
            }

            if (best < 0)
            {
                // One word wider than the box: cut it where it stops fitting (at least one character).
                best = lineStart + 1;
                while (best < end && Measure(font, lineStart, best + 1 - lineStart) <= width)
                {
                    best++;
                }
            }

            var lineEnd = TrimEnd(s, lineStart, best);
            _lines.Add(new TextLine(lineStart, lineEnd - lineStart, Measure(font, lineStart, lineEnd - lineStart)));
            lineStart = best;
            while (lineStart < end && s[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static bool IsBreak(in DisplayChars s, int i) => s[i] == ' ' || s[i - 1] == ' ' || IsCjk(s[i]) || IsCjk(s[i - 1]);

    private static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static int TrimEnd(in DisplayChars s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private float Measure(SpriteFontBase font, int start, int length)
    {
        if (length <= 0)
        {
            return 0f;
        }

        _piece.Clear();
        _source.CopyTo(_piece, start, length);
        return font.MeasureString(_piece).X;
    }
}

/// <summary>One laid-out line: a range of the displayed characters and its width in font pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
