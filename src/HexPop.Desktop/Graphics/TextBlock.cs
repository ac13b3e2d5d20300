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

    public string Source { get; private set; } = string.Empty;

    public int PixelSize { get; private set; }

    public bool Bold { get; private set; }

    public float WrapWidth { get; private set; }

    public float LineHeight { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    public bool Matches(string source, int pixelSize, bool bold, float wrapWidth) =>
        ReferenceEquals(source, Source) && pixelSize == PixelSize && bold == Bold && MathF.Abs(wrapWidth - WrapWidth) < 0.5f;

    public void Build(SpriteFontBase font, string source, int pixelSize, bool bold, float wrapWidth)
    {
        Source = source;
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
                Wrap(font, source, lineStart, i - lineStart, wrapWidth);
                lineStart = i + 1;
            }

            i++;
        }
    }

    /// <summary>Forgets the text laid out (back in a pool): nothing matches it until built again.</summary>
    public void Clear()
    {
        Source = string.Empty;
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

        var offsets = new float[Source.Length + 1];
        for (var i = 1; i <= Source.Length; i++)
        {
            offsets[i] = Measure(font, Source, 0, i);
        }

        _caretX = offsets;
        return offsets;
    }

    /// <summary>Greedy wrapping at spaces, or between any two CJK characters, which need no spaces.</summary>
    private void Wrap(SpriteFontBase font, string s, int start, int length, float width)
    {
        var end = start + length;
        if (length == 0)
        {
            _lines.Add(new TextLine(start, 0, 0f));
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var full = Measure(font, s, lineStart, end - lineStart);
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

                if (Measure(font, s, lineStart, TrimEnd(s, lineStart, i) - lineStart) > width)
                {
                    break;
                }

                best = i;
            }

            if (best < 0)
            {
                // One word wider than the box: cut it where it stops fitting (at least one character).
                best = lineStart + 1;
                while (best < end && Measure(font, s, lineStart, best + 1 - lineStart) <= width)
                {
                    best++;
                }
            }

            var lineEnd = TrimEnd(s, lineStart, best);
            _lines.Add(new TextLine(lineStart, lineEnd - lineStart, Measure(font, s, lineStart, lineEnd - lineStart)));
            lineStart = best;
            while (lineStart < end && s[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static bool IsBreak(string s, int i) => s[i] == ' ' || s[i - 1] == ' ' || IsCjk(s[i]) || IsCjk(s[i - 1]);

    private static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static int TrimEnd(string s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private float Measure(SpriteFontBase font, string s, int start, int length)
    {
        if (length <= 0)
        {
            return 0f;
        }

        _piece.Clear();
        _piece.Append(s, start, length);
        return font.MeasureString(_piece).X;
    }
}

/// <summary>One laid-out line: a range of the displayed characters and its width in font pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
