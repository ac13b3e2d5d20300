using HexPop.Desktop.Graphics;

namespace HexPop.EndToEnd.Support;

/// <summary>A fact about CJK text; skipped, saying so, on a machine without any CJK TrueType font.</summary>
public sealed class CjkFactAttribute : FactAttribute
{
    public CjkFactAttribute()
    {
        if (FontLibrary.FindCjkFont(new[] { "/usr/share/fonts", "/usr/local/share/fonts" }) == null)
        {
            Skip = "no CJK .ttf font installed (apt-get install fonts-droid-fallback)";
        }
    }
}
