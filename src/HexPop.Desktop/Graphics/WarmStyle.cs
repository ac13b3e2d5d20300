using System.Text;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// One face and outline for the glyph warmer: the sizes texts are drawn at, each warmed once with the
/// characters texts of this style have used, and the range changing texts pass through, each character
/// warmed up to the largest size a text using it reached (every glyph of the font at every size would cost
/// atlas pages, megabytes each; a tip shown at one size needs no glyphs at the sizes a popping number
/// passes, and a counter's unit letters none at the sizes of a combo). Made up front with room for every
/// character, so noting and collecting allocate nothing.
/// </summary>
internal sealed class WarmStyle(bool bold, int outline)
{
    public const char FirstPrintable = ' ';
    public const char LastPrintable = '~';
    public const int SmallestSize = 4;
    public const int LargestSize = 256;
    private const int Printables = LastPrintable - FirstPrintable + 1;
    private const string Digits = "0123456789";

    private readonly bool[] _has = new bool[Printables];
    private readonly int[] _reach = new int[Printables];
    private readonly int[] _walked = new int[Printables];
    private readonly bool[] _fixed = new bool[LargestSize + 1];
    private readonly bool[] _pending = new bool[LargestSize + 1];
    private int _pendingCount;
    private int _target;
    private int _cursor;
    private bool _changed;

    public bool Bold { get; } = bold;

    public int Outline { get; } = outline;

    /// <summary>The characters texts of this style used, in order; the set warmed at the sizes texts are drawn at.</summary>
    public StringBuilder Characters { get; } = new(Printables);

    /// <summary>The characters that still need the range size <see cref="TryNext"/> gave last, in order.</summary>
    public StringBuilder RangeCharacters { get; } = new(Printables);

    public bool HasDigits => _has['0' - FirstPrintable];

    /// <summary>Whether the range size given last warms digits (their pairs are measured with them).</summary>
    public bool RangeHasDigits { get; private set; }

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
    public void Include(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsPrintable(c))
            {
                _changed |= Set(_has, c);
            }
        }
    }

    /// <summary>As <see cref="Include(ReadOnlySpan{char})"/> for a text shown from its character buffer.</summary>
    public void Include(StringBuilder text)
    {
        foreach (var chunk in text.GetChunks())
        {
            Include(chunk.Span);
        }
    }

    /// <summary>
    /// A text that changes size reached <paramref name="size"/>: its characters join the drawn sizes' set and
    /// are warmed over the range up to a little past that size; only what is new (a character, or sizes above
    /// its last reach) is walked.
    /// </summary>
    public void IncludeChanging(ReadOnlySpan<char> text, int size)
    {
        Include(text);
        var reach = Math.Min(LargestSize, TextLayout.Quantise(size * GlyphWarmer.Headroom));
        foreach (var c in text)
        {
            if (!IsPrintable(c))
            {
                continue;
            }

            if (char.IsAsciiDigit(c))
            {
                foreach (var d in Digits)
                {
                    Extend(d, reach);
                }
            }
            else
            {
                Extend(c, reach);
            }
        }
    }

    /// <summary>As <see cref="IncludeChanging(ReadOnlySpan{char}, int)"/> for a text shown from its character buffer.</summary>
    public void IncludeChanging(StringBuilder text, int size)
    {
        foreach (var chunk in text.GetChunks())
        {
            IncludeChanging(chunk.Span, size);
        }
    }

    /// <summary>
    /// The next size to warm and whether it is a size texts are drawn at (warmed with <see cref="Characters"/>)
    /// or one of the range (with <see cref="RangeCharacters"/>, the characters that need it); false when
    /// everything is warm. A range size given is counted as warmed.
    /// </summary>
    public bool TryNext(out int size, out bool drawnSize)
    {
        if (_changed)
        {
            _changed = false;
            Collect();
        }

        drawnSize = _pendingCount > 0;
        if (drawnSize)
        {
            size = Array.IndexOf(_pending, true);
            _pending[size] = false;
            _pendingCount--;
            return true;
        }

        while (_cursor < _target)
        {
            _cursor = _cursor < SmallestSize ? SmallestSize : Math.Min(_target, GlyphWarmer.NextSize(_cursor));
            if (!_fixed[_cursor] && CollectRange(_cursor))
            {
                size = _cursor;
                return true;
            }
        }

        size = 0;
        return false;
    }

    private static bool IsPrintable(char c) => c >= FirstPrintable && c <= LastPrintable;

    private static bool Set(bool[] has, char c)
    {
        if (has[c - FirstPrintable])
        {
            return false;
        }

        if (char.IsAsciiDigit(c))
        {
            foreach (var d in Digits)
            {
                has[d - FirstPrintable] = true;
            }
        }

        has[c - FirstPrintable] = true;
        return true;
    }

    private void Extend(char c, int reach)
    {
        var i = c - FirstPrintable;
        if (reach <= _reach[i])
        {
            return;
        }

        // Walked from the smallest size again; each size warms only the characters still short of it.
        _reach[i] = reach;
        _target = Math.Max(_target, reach);
        _cursor = 0;
    }

    /// <summary>The characters whose reach includes <paramref name="size"/> and not yet warmed there; marks them warmed.</summary>
    private bool CollectRange(int size)
    {
        RangeCharacters.Clear();
        RangeHasDigits = false;
        for (var i = 0; i < Printables; i++)
        {
            if (_walked[i] < size && size <= _reach[i])
            {
                _walked[i] = size;
                RangeCharacters.Append((char)(FirstPrintable + i));
                RangeHasDigits |= char.IsAsciiDigit((char)(FirstPrintable + i));
            }
        }

        return RangeCharacters.Length > 0;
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
