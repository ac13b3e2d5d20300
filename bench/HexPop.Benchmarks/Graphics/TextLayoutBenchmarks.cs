using BenchmarkDotNet.Attributes;
using FontStashSharp;
using HexPop.Desktop.Graphics;
using HexPop.Hosting;

namespace HexPop.Benchmarks.Graphics;

/// <summary>
/// Laying out a user-interface text, as the painter does whenever a text, its size or its box changes (a
/// rolling counter, a countdown, a pop): breaking a tip into lines, and one short label. Measuring needs no
/// GPU, so this runs on the bundled fonts alone. Allocated bytes are the figure to watch: 0 once warm.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private const string Tip = "Aim, shoot and merge matching numbers! Bigger numbers bring more gold, and a chain brings the most.";

    private readonly TextBlock block = new();
    private FontLibrary fonts = null!;
    private DynamicSpriteFont font = null!;

    [GlobalSetup]
    public void Setup()
    {
        fonts = FontLibrary.Load(GameHost.FontFolder);
        font = fonts.Get(false, 26) ?? throw new InvalidOperationException("no font in " + GameHost.FontFolder);

        // Glyphs are looked up once; the steady cost is the layout.
        block.Build(font, Tip, 26, false, 300f);
    }

    [GlobalCleanup]
    public void Cleanup() => fonts.Dispose();

    [Benchmark]
    public int WrapTip()
    {
        block.Build(font, Tip, 26, false, 300f);
        return block.Lines.Count;
    }

    [Benchmark]
    public float ShortLabel()
    {
        block.Build(font, "15.3K", 26, false, 200f);
        return block.Lines[0].Width;
    }
}
