using HexPop.Runtime;

namespace HexPop.Desktop.Graphics;

/// <summary>Draws the user-interface canvases over the world.</summary>
internal sealed class UiRenderer
{
    private readonly CanvasBatch _canvas;

    public UiRenderer(CanvasBatch canvas)
    {
        _canvas = canvas;
    }

    public void Draw(World world)
    {
        _ = world;
        _ = _canvas;
    }
}
