using System.Text;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// One face and outline for the glyph warmer: the sizes texts are drawn at, each warmed once with the
/// characters texts of this style have used, and the range a changing text passes through, warmed with the
/// characters of texts that changed size (every glyph of the font at every size would cost atlas pages,
/// megabytes each; a tip shown at one size needs no glyphs at the sizes a popping number passes). Made up
/// front with room for every character, so noting and collecting allocate nothing.
/// </summary>
internal sealed class WarmStyle(bool bold, int outline)
{
    public const char FirstPrintable = ' ';
    public const char LastPrintable = '~';
    public const int SmallestSize = 4;
    public const int LargestSize = 256;
    private const string Digits = "0123456789";

    private readonly bool[] _has = new bool[LastPrintable - FirstPrintable + 1];
    private readonly bool[] _rangeHas = new bool[LastPrintable - FirstPrintable + 1];
    private readonly bool[] _fixed = new bool[LargestSize + 1];
    private readonly bool[] _pending = new bool[LargestSize + 1];
    private int _pendingCount;
    private int _target;
    private int _warmed;
    private bool _changed;
    private bool _rangeChanged;

    public bool Bold { get; } = bold;

    public int Outline { get; } = outline;

    /// <summary>The characters texts of this style used, in order; the set warmed at the sizes texts are drawn at.</summary>
    public StringBuilder Characters { get; } = new(LastPrintable - FirstPrintable + 1);

    /// <summary>The characters texts that changed size used, in order; the set warmed over the range.</summary>
    public StringBuilder RangeCharacters { get; } = new(LastPrintable - FirstPrintable + 1);

    public bool HasDigits => _has['0' - FirstPrintable];

    public bool RangeHasDigits => _rangeHas['0' - FirstPrintable];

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

    /// <summary>Adds the printable ASCII characters of <paramref name="text"/> to the drawn sizes' set; a digit brings all ten.</summary>
    public void Include(string text) => _changed |= Add(_has, text);

    /// <summary>Adds the characters of a text that changes size to both sets; the range is walked again for new ones.</summary>
    public void IncludeChanging(string text)
    {
        _changed |= Add(_has, text);
        _rangeChanged |= Add(_rangeHas, text);
    }

    /// <summary>A text's character buffer, added as <see cref="Include(string)"/> adds a string.</summary>
    public void Include(StringBuilder text)
    {
        foreach (var chunk in text.GetChunks())
        {
            _changed |= Add(_has, chunk.Span);
        }
    }

    /// <summary>A text's character buffer, added as <see cref="IncludeChanging(string)"/> adds a string.</summary>
    public void IncludeChanging(StringBuilder text)
    {
        foreach (var chunk in text.GetChunks())
        {
            _changed |= Add(_has, chunk.Span);
            _rangeChanged |= Add(_rangeHas, chunk.Span);
        }
    }

    /// <summary>Warms the range up to a little past <paramref name="size"/>.</summary>
    public void Reach(int size) => _target = Math.Max(_target, TextLayout.Quantise(size * GlyphWarmer.Headroom));

    /// <summary>
    /// The next size to warm and whether it is a size texts are drawn at (warmed with <see cref="Characters"/>)
    /// or one of the range (with <see cref="RangeCharacters"/>); false when everything is warm.
    /// </summary>
    public bool TryNext(out int size, out bool drawnSize)
    {
        if (_changed)
        {
            _changed = false;
            Collect(_has, Characters);
        }

        if (_rangeChanged)
        {
            // New characters: the range again; the ones already there cost a lookup each.
            _rangeChanged = false;
            Collect(_rangeHas, RangeCharacters);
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
            if (RangeCharacters.Length == 0 || _warmed >= _target)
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

    private static bool Add(bool[] has, ReadOnlySpan<char> text)
    {
        var added = false;
        foreach (var c in text)
        {
            if (c < FirstPrintable || c > LastPrintable || has[c - FirstPrintable])
            {
                continue;
            }

            if (char.IsAsciiDigit(c))
            {
                foreach (var d in Digits)
                {
                    has[d - FirstPrintable] = true;
                }
            }

            has[c - FirstPrintable] = true;
            added = true;
        }

        return added;
    }

    private static void Collect(bool[] has, StringBuilder into)
    {
        into.Clear();
        for (var i = 0; i < has.Length; i++)
        {
            if (has[i])
            {
                into.Append((char)(FirstPrintable + i));
            }
        }
    }
}
