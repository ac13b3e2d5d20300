using FontStashSharp;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// One text's layouts, one per font size, so a text that scales (a pop, a window opening) lays out each
/// size once instead of every frame. The least recently used size makes room for a new one. Blocks come
/// from a shared pool and go back to it when the text is gone, with this object ready for another text.
/// </summary>
internal sealed class TextLayouts
{
    /// <summary>Sizes a text keeps laid out at once: enough for a pop or a window's scale-in to cycle through.</summary>
    public const int SizesPerText = 12;

    private readonly TextBlock?[] _bySize = new TextBlock?[SizesPerText];
    private readonly int[] _lastUse = new int[SizesPerText];
    private int _uses;

    public TextBlock For(SparePool<TextBlock> blocks, SpriteFontBase font, in DisplayChars display, int pixelSize, bool bold, float wrap)
    {
        _uses++;
        var empty = -1;
        var oldest = 0;
        var slot = -1;
        for (var i = 0; i < _bySize.Length && slot < 0; i++)
        {
            var block = _bySize[i];
            if (block == null)
            {
                empty = empty < 0 ? i : empty;
            }
            else if (block.Matches(display, pixelSize, bold, wrap))
            {
                _lastUse[i] = _uses;
                return block;
            }
            else if (block.PixelSize == pixelSize)
            {
                // The same size with another text or width: relaying it out keeps one layout per size.
                slot = i;
            }
            else if (_lastUse[i] < _lastUse[oldest])
            {
                oldest = i;
            }
        }

        if (slot < 0)
        {
            slot = empty >= 0 ? empty : oldest;
        }

        var target = _bySize[slot] ??= blocks.Take();
        target.Build(font, display, pixelSize, bold, wrap);
        _lastUse[slot] = _uses;
        return target;
    }

    /// <summary>Gives every block back to <paramref name="blocks"/>, cleared, and forgets the uses.</summary>
    public void Release(SparePool<TextBlock> blocks)
    {
        for (var i = 0; i < _bySize.Length; i++)
        {
            if (_bySize[i] is { } block)
            {
                block.Clear();
                blocks.Return(block);
                _bySize[i] = null;
            }

            _lastUse[i] = 0;
        }

        _uses = 0;
    }
}
