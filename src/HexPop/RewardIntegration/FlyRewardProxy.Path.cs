using System.Numerics;
using HexPop.Runtime;

namespace HexPop.RewardIntegration;

public sealed partial class FlyRewardProxy
{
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
