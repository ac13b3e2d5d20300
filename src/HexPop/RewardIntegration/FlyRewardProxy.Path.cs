using System.Numerics;
using HexPop.Runtime;

namespace HexPop.RewardIntegration;

public sealed partial class FlyRewardProxy
{
    /// <summary>Half the field's width on screen, wall to wall, and its top and bottom edges, from the screen's middle.</summary>
    public const float FieldHalfWidth = 308f;
    public const float FieldTop = 473f;
    public const float FieldBottom = -280f;

    /// <summary>
    /// Where the bubble is drawn for a point of its path: the path's ends lie off the field (it flies in and out
    /// from the side), but the bubble is held inside it, whole, so it is never cut off by the window's edge.
    /// </summary>
    public static Vector2 KeepInField(Vector2 at, Vector2 size)
    {
        var halfW = size.X * 0.5f;
        var halfH = size.Y * 0.5f;
        return new Vector2(
            Math.Clamp(at.X, -FieldHalfWidth + halfW, FieldHalfWidth - halfW),
            Math.Clamp(at.Y, FieldBottom + halfH, FieldTop - halfH));
    }

    /// <summary>Screen pixels per unit of the bubble's world, the field's own scale.</summary>
    public const float PixelsPerUnit = 95f;

    /// <summary>How far above the screen's middle the bubble's world is centred: the upper part of the field.</summary>
    public const float CentreAboveMiddle = 170f;

    /// <summary>
    /// A wavy path of <see cref="PathPoints"/> points from <paramref name="s"/> to <paramref name="e"/>: the
    /// inner points step a fifth of the way each, alternately above and below the start, and the curve
    /// then swings to the end.
    /// </summary>
    public static Vector3[] BuildPath(Vector3 s, Vector3 e)
    {
        const int n = PathPoints;
        var k = offsetPos.Y == 0f ? 0.1f : 0.1f / MathF.Abs(offsetPos.Y);
        var points = new Vector3[n];
        points[0] = new Vector3(s.X, s.Y * (1f + (2f * k)), s.Z);
        var step = (e.X - s.X) / n;
        for (var i = 1; i <= n - 2; i++)
        {
            var w = i % 2 == 1 ? GameRandom.Extras.Range(0.05f, 0.15f) : GameRandom.Extras.Range(-0.15f, -0.05f);
            points[i] = new Vector3(points[i - 1].X + step, points[0].Y + w, 100f);
        }

        points[n - 1] = e;
        return points;
    }

    /// <summary>A new rest point, never the current one.</summary>
    public void ChooseRest()
    {
        Vector3 candidate;
        do
        {
            candidate = posList[GameRandom.Extras.Range(0, posList.Count)];
        }
        while (candidate == repePos);
        repePos = candidate;
    }
}
