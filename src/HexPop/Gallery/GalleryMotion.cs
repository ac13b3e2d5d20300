using HexPop.Runtime;

namespace HexPop.Gallery;

/// <summary>
/// Keeps the gallery alive: bursts particles again and again so any frame shows some in flight. It also
/// reports focus and quit, so a test can see the window's events reach the runtime.
/// </summary>
internal sealed class GalleryMotion : Component
{
    private float _next;
    private int _colour;

    public ParticleBurst? Burst { get; set; }

    protected override void OnApplicationFocus(bool hasFocus) => Log.Info(hasFocus ? "gallery focus gained" : "gallery focus lost");

    protected override void OnApplicationQuit() => Log.Info("gallery quit");

    protected override void Update()
    {
        if (Burst == null)
        {
            return;
        }

        _next -= World.DeltaTime;
        if (_next > 0f)
        {
            return;
        }

        _next = 0.45f;
        _colour = (_colour + 3) % 10;
        Burst.Emit(18, GalleryWorld.ColourOf(_colour));
    }
}
