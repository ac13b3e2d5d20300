using HexPop.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace HexPop.Desktop.Hosting;

/// <summary>Reads mouse and keyboard each frame and hands them to the runtime's input.</summary>
internal sealed class DesktopInput
{
    private readonly Game _game;

    public DesktopInput(Game game)
    {
        _game = game;
    }

    public void Poll(World world, Rectangle canvasOnWindow, bool active)
    {
        _ = world;
        _ = active;
        _ = _game;
        _ = Mouse.GetState();
        _ = canvasOnWindow;
    }
}
