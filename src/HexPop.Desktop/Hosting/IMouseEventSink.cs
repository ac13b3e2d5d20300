namespace HexPop.Desktop.Hosting;

/// <summary>Receives SDL's mouse events one by one, in order, in window pixels (origin top left).</summary>
internal interface IMouseEventSink
{
    void OnMouseMotion(int x, int y);

    /// <summary><paramref name="sdlButton"/> is SDL's numbering: 1 left, 2 middle, 3 right.</summary>
    void OnMouseButton(int sdlButton, bool down, int x, int y);

    /// <summary>Whole notches, positive away from the player.</summary>
    void OnMouseWheel(int notches);
}
