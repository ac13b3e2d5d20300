using FontStashSharp;
using HexPop.Desktop.Graphics;
using HexPop.Hosting;

namespace HexPop.Tests.Graphics;

/// <summary>The bundled faces, loaded once for the text cache tests: measuring needs no GPU.</summary>
public sealed class FontFixture : IDisposable
{
    public FontFixture()
    {
        Fonts = FontLibrary.Load(GameHost.FontFolder);
        Assert.True(Fonts.HasText, "no font in " + GameHost.FontFolder);
    }

    internal FontLibrary Fonts { get; }

    internal DynamicSpriteFont Font(int size = 26, bool bold = false) => Fonts.Get(bold, size)!;

    public void Dispose() => Fonts.Dispose();
}
