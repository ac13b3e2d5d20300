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
/// </summary>
public sealed class Text : Graphic
{
    // Made with the text, room for a few colour runs: the first parse, in the frame the text is first drawn,
    // then fills it without growing it.
    private readonly List<TextRun> _runs = new(4);
    private string _content = string.Empty;
    private string _display = string.Empty;
    private bool _richText = true;
    private bool _parsed = true;

    /// <summary>The text as set, mark-up included.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, _content, StringComparison.Ordinal))
            {
                return;
            }

            _content = value;
            _parsed = false;
        }
    }

    /// <summary>Em height in canvas reference pixels before scaling.</summary>
    public int FontSize { get; set; } = 26;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Parse colour tags; off for texts that show what a player typed.</summary>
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
            return _display;
        }
    }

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

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        if (_richText)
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
