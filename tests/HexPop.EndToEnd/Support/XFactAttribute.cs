namespace HexPop.EndToEnd.Support;

/// <summary>A fact that needs an X display and xdotool; skipped, saying what is missing, when they are absent.</summary>
public sealed class XFactAttribute : FactAttribute
{
    public XFactAttribute()
    {
        Skip = Xvfb.MissingTools();
    }
}
