using System.Text;

namespace HexPop.Runtime.UI;

/// <summary>Where a text sits in its rectangle, vertically then horizontally.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text in the object's rectangle. With <see cref="RichText"/> on, colour tags in <see cref="Content"/> are
/// parsed into <see cref="Runs"/> over <see cref="DisplayText"/>; the backend lays the runs out and wraps them.
/// A counter that changes often sets its characters through <see cref="SetCharacters"/> instead: they are
/// copied into a buffer the text keeps, and a string is made only when something reads one.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Room the character buffer starts with: past any amount a counter shows.</summary>
    public const int BufferCapacity = 32;

    // Made with the text, room for a few colour runs: the first parse, in the frame the text is first drawn,
    // then fills it without growing it.
    private readonly List<TextRun> _runs = new(4);
    private string _content = string.Empty;
    private string _display = string.Empty;
    private StringBuilder? _buffer;
    private bool _buffered;
    private bool _stringMade = true;
    private bool _richText = true;
    private bool _parsed = true;

    /// <summary>The text as set, mark-up included; for characters set from a buffer, made on first read.</summary>
    public string Content
    {
        get
        {
            MakeString();
            return _content;
        }

        set
        {
            value ??= string.Empty;
            if (!_buffered && string.Equals(value, _content, StringComparison.Ordinal))
            {
                return;
            }

            _buffered = false;
            _stringMade = true;
            _content = value;
            _parsed = false;
            Revision++;
        }
    }

    /// <summary>Em height in canvas reference pixels before scaling.</summary>
    public int FontSize { get; set; } = 26;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Parse colour tags; off for texts that show what a player typed. Buffered characters have none.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
            }
        }
    }

    /// <summary>The characters to draw: the content without its valid tags.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            MakeString();
            return _display;
        }
    }

    /// <summary>The characters to draw, as <see cref="DisplayText"/> has them, read without making a string.</summary>
    public ReadOnlySpan<char> Characters
    {
        get
        {
            if (!_buffered)
            {
                EnsureParsed();
                return _display;
            }

            // SetCharacters keeps the buffer in one chunk, so its first chunk is all of it.
            foreach (var chunk in _buffer!.GetChunks())
            {
                return chunk.Span;
            }

            return ReadOnlySpan<char>.Empty;
        }
    }

    /// <summary>
    /// The buffer the characters are drawn from while they were set by <see cref="SetCharacters"/>, else null.
    /// For drawing and measuring only: a change made to it directly is not seen.
    /// </summary>
    public StringBuilder? CharacterBuffer => _buffered ? _buffer : null;

    /// <summary>Counts changes of the shown characters, so a cached layout of the buffer can tell it is stale.</summary>
    public int Revision { get; private set; }

    /// <summary>Colour runs covering <see cref="DisplayText"/> in order; empty for an empty text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    internal override UIDrawKind Kind => UIDrawKind.Text;

    /// <summary>
    /// Shows <paramref name="characters"/> as they are (no mark-up, one colour run), copied into the text's
    /// buffer rather than into a new string. Setting the characters already shown changes nothing.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if ((_buffered || !HasMarkup()) && characters.SequenceEqual(Characters))
        {
            return;
        }

        _buffer ??= new StringBuilder(Math.Max(BufferCapacity, characters.Length));
        _buffer.Clear();

        // Grown before the copy, so it stays one chunk and Characters can read it as one span.
        _buffer.EnsureCapacity(characters.Length);
        _buffer.Append(characters);
        _buffered = true;
        _stringMade = false;
        _parsed = false;
        Revision++;
    }

    /// <summary>
    /// This text will show <paramref name="content"/> later (a tip, a message), growing in from nothing when
    /// <paramref name="pops"/>: its glyphs are made ahead, so the first showing costs no rasterising in the
    /// middle of play.
    /// </summary>
    public void Expect(string content, bool pops = false) => World.TextForecast.Expect(this, content, pops);

    /// <summary>
    /// A run's colour before fade groups: the tag's colour with its alpha times this text's alpha, so fading
    /// a text fades its coloured parts too; the text's colour for untagged runs.
    /// </summary>
    public Color GetRunColor(TextRun run) => run.HasColor ? run.Color.WithAlpha(run.Color.A * Color.A) : Color;

    /// <summary>Whether the shown characters differ from the content (tags were taken out).</summary>
    private bool HasMarkup()
    {
        EnsureParsed();
        return !ReferenceEquals(_display, _content);
    }

    /// <summary>Buffered characters as a string, made once per change and only when read.</summary>
    private void MakeString()
    {
        if (_stringMade)
        {
            return;
        }

        _content = _buffer!.ToString();
        _display = _content;
        _stringMade = true;
    }

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        if (_buffered)
        {
            // One run over the buffer; the string waits until someone reads it.
            _runs.Clear();
            if (_buffer!.Length > 0)
            {
                _runs.Add(new TextRun(0, _buffer.Length, false, default));
            }
        }
        else if (_richText)
        {
            _display = UI.RichText.Parse(_content, _runs);
        }
        else
        {
            _runs.Clear();
            if (_content.Length > 0)
            {
                _runs.Add(new TextRun(0, _content.Length, false, default));
            }

            _display = _content;
        }

        _parsed = true;
    }
}
