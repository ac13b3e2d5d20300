/*
 * Builds tweens for colour, alpha, fill and anchored position by pairing a getter and a setter
 * with the arithmetic struct for the value's type. The lambdas are static and capture nothing, so
 * they receive the target as an object and cast it back to its interface. Constructing the tween
 * registers it with the current world's manager, so a call both creates and schedules the
 * animation.
 */
using System.Numerics;

namespace HexPop.Runtime.Tweening;

public static partial class TweenExtensions
{
    /// <summary>
    /// Writes alpha along with the other channels, so beside a DoFade on the same target the tween
    /// stepped later in the frame decides the alpha.
    /// </summary>
    public static Tween DoColor(this IHasColor target, Color end, float duration) =>
        new ValueTween<Color, ColorTweenMath>(
            NotNull(target), static o => ((IHasColor)o).Color, static (o, v) => ((IHasColor)o).Color = v, end, duration);

    /// <summary>Tweens only the alpha of the colour, so a colour tween running beside it keeps its hue.</summary>
    public static Tween DoFade(this IHasColor target, float endAlpha, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(target),
            static o => ((IHasColor)o).Color.A,
            static (o, v) =>
            {
                var h = (IHasColor)o;
                h.Color = h.Color with { A = v };
            },
            endAlpha,
            duration);

    /// <summary>
    /// A static type that implements both this interface and IHasColor, if neither derives from the
    /// other, makes the call ambiguous until cast to one.
    /// </summary>
    public static Tween DoFade(this IHasAlpha target, float endAlpha, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(target), static o => ((IHasAlpha)o).Alpha, static (o, v) => ((IHasAlpha)o).Alpha = v, endAlpha, duration);

    public static Tween DoFillAmount(this IHasFill target, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(target), static o => ((IHasFill)o).FillAmount, static (o, v) => ((IHasFill)o).FillAmount = v, end, duration);

    public static Tween DoAnchorPos(this IHasAnchoredPosition target, Vector2 end, float duration) =>
        new ValueTween<Vector2, Vector2TweenMath>(
            NotNull(target),
            static o => ((IHasAnchoredPosition)o).AnchoredPosition,
            static (o, v) => ((IHasAnchoredPosition)o).AnchoredPosition = v,
            end,
            duration);

    public static Tween DoAnchorPosX(this IHasAnchoredPosition target, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(target),
            static o => ((IHasAnchoredPosition)o).AnchoredPosition.X,
            static (o, v) =>
            {
                // Reads the position afresh at each write, so Y keeps what a DoAnchorPosY set
                // meanwhile: writing X = 30 over (10, 40) gives (30, 40).
                var h = (IHasAnchoredPosition)o;
                h.AnchoredPosition = h.AnchoredPosition with { X = v };
            },
            end,
            duration);

    public static Tween DoAnchorPosY(this IHasAnchoredPosition target, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(target),
            static o => ((IHasAnchoredPosition)o).AnchoredPosition.Y,
            static (o, v) =>
            {
                var h = (IHasAnchoredPosition)o;
                h.AnchoredPosition = h.AnchoredPosition with { Y = v };
            },
            end,
            duration);
}
