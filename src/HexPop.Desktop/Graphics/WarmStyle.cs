using System.Text;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// One face and outline for the glyph warmer: the sizes texts are drawn at, each warmed once, and the range
/// a changing text passes through, both with the characters texts of this style have used (every glyph of
/// the font at every size would cost atlas pages, megabytes each). Made up front with room for every
/// character, so noting and collecting allocate nothing.
/// </summary>
internal sealed class WarmStyle(bool bold, int outline)
{
    public const char FirstPrintable = ' ';
    public const char LastPrintable = '~';
    public const int SmallestSize = 4;
    public const int LargestSize = 256;
    private const string Digits = "0123456789";

    private readonly bool[] _has = new bool[LastPrintable - FirstPrintable + 1];
    private readonly bool[] _fixed = new bool[LargestSize + 1];
    private readonly bool[] _pending = new bool[LargestSize + 1];
    private int _pendingCount;
    private int _target;
    private int _warmed;
    private bool _changed;

    public bool Bold { get; } = bold;

    public int Outline { get; } = outline;

    /// <summary>The characters changing texts used, in order; the set warmed over the range.</summary>
    public StringBuilder Characters { get; } = new(LastPrintable - FirstPrintable + 1);

    public bool HasDigits => _has['0' - FirstPrintable];

    /// <summary>A text is drawn at <paramref name="size"/>: warm it once with the style's characters.</summary>
    public void Fix(int size)
    {
        size = Math.Clamp(size, SmallestSize, LargestSize);
        if (_fixed[size])
        {
            return;
        }

        _fixed[size] = true;
        _pending[size] = true;
        _pendingCount++;
    }

    /// <summary>Adds the printable ASCII characters of a text's buffer, as for a string.</summary>
    public void Include(StringBuilder text)
    {
        foreach (var chunk in text.GetChunks())
        {
            Include(chunk.Span);
        }
    }

    /// <summary>Adds the printable ASCII characters of <paramref name="text"/>; a digit brings all ten.</summary>
    public void Include(ReadOnlySpan<char> text)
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

    /// <summary>Warms the range up to a little past <paramref name="size"/>.</summary>
    public void Reach(int size) => _target = Math.Max(_target, TextLayout.Quantise(size * GlyphWarmer.Headroom));

    /// <summary>
    /// The next size to warm with <see cref="Characters"/> and whether it is a size texts are drawn at (or one
    /// of the range); false when everything is warm.
    /// </summary>
    public bool TryNext(out int size, out bool drawnSize)
    {
        if (_changed)
        {
            // New characters: the range again; the ones already there cost a lookup each.
            _changed = false;
            Collect();
            _warmed = 0;
        }

        drawnSize = _pendingCount > 0;
        if (drawnSize)
        {
            size = Array.IndexOf(_pending, true);
            _pending[size] = false;
            _pendingCount--;
            return true;
        }

        do
        {
            if (Characters.Length == 0 || _warmed >= _target)
            {
                size = 0;
                return false;
            }

            _warmed = _warmed < SmallestSize ? SmallestSize : GlyphWarmer.NextSize(_warmed);
        }
        while (_warmed <= LargestSize && _fixed[_warmed]);

        size = _warmed;
        return true;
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
    }
}
