using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Game.Windows;

/// <summary>
/// Glow rays behind a window's badge: they turn as the window opens and then come to rest. Rays that never
/// stop would redraw the panel and the dimmed field under it every frame for as long as the window waits.
/// </summary>
public static class SettlingRays
{
    /// <summary>Degrees the rays turn (clockwise) as the window opens.</summary>
    public const float Turn = 45f;

    /// <summary>Seconds the turn takes, easing out to rest.</summary>
    public const float Seconds = 2.5f;

    /// <summary>Starts the opening turn from wherever the rays stand; a turn still running is replaced.</summary>
    public static void Start(Transform? rays)
    {
        if (rays == null)
        {
            return;
        }

        rays.DoKill();
        rays.DoRotateZ(rays.EulerZ - Turn, Seconds).SetEase(Ease.OutCubic);
    }
}
