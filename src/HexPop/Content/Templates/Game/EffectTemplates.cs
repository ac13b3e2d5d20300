/*
 * Builds the two pooled effect objects that GameViewTemplates registers under the mold folder.
 * Both builders take the same path: a root object receives a ParticleBurst, then child sprites for
 * the ring and, in the blast, the flash, and finally an EffectProxy with the timing and sizes.
 * AddBurst and AddProxy return their component so that a builder can adjust what the parameters
 * leave out.
 */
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
        AddBurst(obj, EffectOrder, count: 16, minSpeed: 1.4f, maxSpeed: 3.4f, gravity: 3.5f, damping: 0.2f,
            startSize: 0.2f, endSize: 0.04f, spawnRadius: 0.2f);

        AddRing(obj, Color.White, EffectOrder - 1);
        AddProxy(obj, duration: 0.32f, ringFrom: 0.5f, ringTo: 1.5f);
        return obj;
    }

    public static SceneObject BuildBoom()
    {
        var obj = new SceneObject(GameTemplates.BoomEffect);
        var burst = AddBurst(obj, EffectOrder + 1, count: 48, minSpeed: 2.5f, maxSpeed: 7.5f, gravity: 2f, damping: 0.12f,
            startSize: 0.34f, endSize: 0.06f, spawnRadius: 0.4f);
        burst.Color = Color.FromBytes(0xFF, 0x9F, 0x1C);
        burst.MinLifetime = 0.5f;
        burst.MaxLifetime = 0.95f;

        AddRing(obj, Color.FromBytes(0xFF, 0x47, 0x00), EffectOrder);
        // The blast stacks ring, burst and flash at orders 6, 7 and 8. No colour is set for the
        // flash, so it keeps the renderer's default.
        AddSprite(obj, "Flash", SpriteNames.Circle, new Vector2(2.4f, 2.4f), EffectOrder + 2);

        var proxy = AddProxy(obj, duration: 0.5f, ringFrom: 0.6f, ringTo: 6.2f);
        proxy.flashSize = 1.4f;
        // The blast has fixed colours of its own, whereas the merge pop leaves this flag at its
        // default and appears in the bubble's colour.
        proxy.followBurstColor = false;
        return obj;
    }

    /// <summary>
    /// Colour and lifetimes are not parameters: the merge pop keeps the component's defaults, and
    /// the blast overrides them on the returned burst.
    /// </summary>
    private static ParticleBurst AddBurst(SceneObject obj, int order, int count, float minSpeed, float maxSpeed,
        float gravity, float damping, float startSize, float endSize, float spawnRadius)
    {
        var burst = obj.AddComponent<ParticleBurst>();
        burst.SortingOrder = order;
        burst.BurstCount = count;
        burst.MinSpeed = minSpeed;
        burst.MaxSpeed = maxSpeed;
        burst.Gravity = gravity;
        burst.Damping = damping;
        burst.StartSize = startSize;
        burst.EndSize = endSize;
        burst.SpawnRadius = spawnRadius;
        return burst;
    }

    /// <summary>
    /// The ring is one unit wide, so a scale put on it equals its width in the world.
    /// </summary>
    private static void AddRing(SceneObject parent, Color color, int order) =>
        AddSprite(parent, "Ring", SpriteNames.Ring, Vector2.One, order).Color = color;

    private static SpriteRenderer AddSprite(SceneObject parent, string name, string sprite, Vector2 size, int order)
    {
        var child = new SceneObject(name, parent.Transform);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteNames.Get(sprite);
        renderer.Size = size;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static EffectProxy AddProxy(SceneObject obj, float duration, float ringFrom, float ringTo)
    {
        var proxy = obj.AddComponent<EffectProxy>();
        proxy.duration = duration;
        proxy.ringFrom = ringFrom;
        proxy.ringTo = ringTo;
        return proxy;
    }
}
