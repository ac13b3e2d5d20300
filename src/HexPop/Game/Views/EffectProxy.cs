using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Game.Views;

/// <summary>
/// The shock ring and flash that go with a particle burst on the same object: each time the pooled effect is
/// taken (activated), the ring grows and fades and the flash blinks, in the burst's colour. Driven by its
/// own clock, so a warm effect allocates nothing.
/// </summary>
public sealed class EffectProxy : Component
{
    public float duration = 0.35f;
    public float ringFrom = 0.4f;
    public float ringTo = 1.6f;
    public float flashSize = 1.1f;

    /// <summary>Whether the ring takes the burst's colour (merges) or keeps its own (the bomb's fire).</summary>
    public bool followBurstColor = true;

    public SpriteRenderer? ring;
    public SpriteRenderer? flash;

    private ParticleBurst? burst;
    private float time;
    private Color ringColor = Color.White;

    protected override void Awake()
    {
        burst = GetComponent<ParticleBurst>();
        ring ??= Transform.Find("Ring")?.SceneObject.GetComponent<SpriteRenderer>();
        flash ??= Transform.Find("Flash")?.SceneObject.GetComponent<SpriteRenderer>();
        if (ring != null)
        {
            ringColor = ring.Color;
        }
    }

    protected override void OnEnable()
    {
        time = 0f;
        Apply();
    }

    protected override void Update()
    {
        time += World.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var k = duration > 0f ? MathF.Min(1f, time / duration) : 1f;
        var ease = 1f - ((1f - k) * (1f - k) * (1f - k));
        var tint = followBurstColor && burst != null ? burst.Color : ringColor;
        if (ring != null)
        {
            var s = ringFrom + ((ringTo - ringFrom) * ease);
            ring.Transform.LocalScale = new Vector3(s, s, 1f);
            ring.Color = tint.WithAlpha(0.85f * (1f - k));
        }

        if (flash != null)
        {
            var f = MathF.Max(0f, 1f - (k * 2.5f));
            flash.Transform.LocalScale = new Vector3(flashSize * (0.6f + (0.4f * f)), flashSize * (0.6f + (0.4f * f)), 1f);
            flash.Color = Color.White.WithAlpha(0.7f * f);
        }
    }
}
