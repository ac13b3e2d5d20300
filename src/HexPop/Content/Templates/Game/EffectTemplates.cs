using System.Numerics;
using HexPop.Game.Views;
using HexPop.Runtime;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// The pooled world effects: the merge pop (a burst in the bubble's colour with a shock ring) and the bomb
/// blast (a fiery burst, a wide ring and a white flash). Both draw over the bubbles.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Above bubbles, their numbers and marks.</summary>
    public const int EffectOrder = 6;

    public static SceneObject BuildMerge()
    {
        var obj = new SceneObject(GameTemplates.MergeEffect);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.SortingOrder = EffectOrder;
        burst.BurstCount = 16;
        burst.MinSpeed = 1.4f;
        burst.MaxSpeed = 3.4f;
        burst.Gravity = 3.5f;
        burst.Damping = 0.2f;
        burst.StartSize = 0.2f;
        burst.EndSize = 0.04f;
        burst.SpawnRadius = 0.2f;

        AddRing(obj, Color.White, EffectOrder - 1);
        var proxy = obj.AddComponent<EffectProxy>();
        proxy.duration = 0.32f;
        proxy.ringFrom = 0.5f;
        proxy.ringTo = 1.5f;
        return obj;
    }

    public static SceneObject BuildBoom()
    {
        var obj = new SceneObject(GameTemplates.BoomEffect);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.SortingOrder = EffectOrder + 1;
        burst.Color = Color.FromBytes(0xFF, 0x9F, 0x1C);
        burst.BurstCount = 48;
        burst.MinSpeed = 2.5f;
        burst.MaxSpeed = 7.5f;
        burst.Gravity = 2f;
        burst.Damping = 0.12f;
        burst.MinLifetime = 0.5f;
        burst.MaxLifetime = 0.95f;
        burst.StartSize = 0.34f;
        burst.EndSize = 0.06f;
        burst.SpawnRadius = 0.4f;

        AddRing(obj, Color.FromBytes(0xFF, 0x47, 0x00), EffectOrder);
        var flash = new SceneObject("Flash", obj.Transform);
        var disc = flash.AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteNames.Get(SpriteNames.Circle);
        disc.Size = new Vector2(2.4f, 2.4f);
        disc.SortingOrder = EffectOrder + 2;

        var proxy = obj.AddComponent<EffectProxy>();
        proxy.duration = 0.5f;
        proxy.ringFrom = 0.6f;
        proxy.ringTo = 6.2f;
        proxy.flashSize = 1.4f;
        proxy.followBurstColor = false;
        return obj;
    }

    private static void AddRing(SceneObject parent, Color color, int order)
    {
        var ringObj = new SceneObject("Ring", parent.Transform);
        var ring = ringObj.AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteNames.Get(SpriteNames.Ring);
        ring.Color = color;
        ring.Size = Vector2.One;
        ring.SortingOrder = order;
    }
}
