using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using HexPop.Runtime.UI;

namespace HexPop.Game.Views;

/// <summary>
/// A burst of coins: each child coin jumps out to a random point around the centre, then flies to a
/// target point (the gold counter); the first coin's arrival, plus a short pause, reports completion.
/// </summary>
public sealed class CoinAnimProxy : Component
{
    public const float AnimTime = 1.6f;

    public readonly List<RectTransform> coins = new();
    public Sequence?[] seq = Array.Empty<Sequence?>();
    public float exploreTime = 0.5f;
    public float flyTime = 1f;
    public float radius = 200f;

    public void Init()
    {
        coins.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var rect = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect != null)
            {
                coins.Add(rect);
            }
        }

        seq = new Sequence?[coins.Count];
    }

    /// <summary>Plays the burst towards <paramref name="target"/> in canvas pixels.</summary>
    public void Play(Vector3 target, Action? onComplete)
    {
        if (seq.Length != coins.Count)
        {
            Init();
        }

        var canvasTarget = new Vector2(target.X, target.Y);
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            seq[i]?.Kill();
            coin.Transform.LocalPosition = Vector3.Zero;
            var from = Vector2.Zero;
            var s = Sequence.Create()
                .Append(coin.DoAnchorPos(coin.AnchoredPosition + (RandomInUnitDisc() * radius), exploreTime).SetEase(Ease.OutCubic))
                .AppendCallback(() => from = coin.AnchoredPosition)
                .Append(Tween.To(() => 0f, t => coin.AnchoredPosition = Vector2.Lerp(from, UiPoint.AnchoredFor(coin, canvasTarget), t), 1f, flyTime).SetEase(Ease.InCubic));
            if (i == 0 && onComplete != null)
            {
                s.AppendInterval(0.1f).AppendCallback(onComplete);
            }

            seq[i] = s.SetTarget(coin);
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < seq.Length; i++)
        {
            seq[i]?.Kill();
        }
    }

    private static Vector2 RandomInUnitDisc()
    {
        // Uniform over the disc area, so the burst is not bunched at the centre.
        var angle = GameRandom.Extras.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(GameRandom.Extras.Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
