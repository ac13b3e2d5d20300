using System.Numerics;

namespace HexPop.Runtime.Tests.Tweening;

/// <summary>Minimal components with the properties the UI tweens animate.</summary>
internal sealed class Tint : Component, IHasColor
{
    public Color Color { get; set; } = Color.White;
}

internal sealed class Fader : Component, IHasAlpha
{
    public float Alpha { get; set; } = 1f;
}

internal sealed class Filler : Component, IHasFill
{
    public float FillAmount { get; set; }
}

internal sealed class Box : Component, IHasAnchoredPosition
{
    public Vector2 AnchoredPosition { get; set; }
}

/// <summary>Runs an action in its Update, to create tweens from inside a frame as game code does.</summary>
internal sealed class UpdateHook : Component
{
    public Action? OnUpdate { get; set; }

    protected internal override void Update()
    {
        var action = OnUpdate;
        OnUpdate = null;
        action?.Invoke();
    }
}
