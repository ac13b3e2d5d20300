using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Game.Views;

/// <summary>
/// Plays named motions on an interface object, the way an animator plays states. "combo" pops the object in
/// (scale overshoot and fade-in) and lets it drift upwards; "pop" is a short bounce of a shown value.
/// Motions run on game time and allocate nothing while they play.
/// </summary>
public sealed class UiAnimator : Component
{
    public const string Combo = "combo";
    public const string Pop = "pop";

    private const float ComboGrow = 0.16f;
    private const float ComboSettle = 0.12f;
    private const float ComboDrift = 28f;
    private const float PopTime = 0.25f;

    private string? state;
    private float time;
    private Graphic? graphic;

    /// <summary>The motion playing now, or null.</summary>
    public string? State => state;

    public void Play(string stateName)
    {
        if (stateName != Combo && stateName != Pop)
        {
            Log.Warning("UiAnimator: no state " + stateName + " on " + Name);
            return;
        }

        state = stateName;
        time = 0f;
        graphic ??= GetComponent<Graphic>();
        Apply();
    }

    public void Stop()
    {
        state = null;
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        SetAlpha(1f);
    }

    /// <summary>Busy while it plays a state; idle without one.</summary>
    protected override double NextWorkIn => state == null ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        if (state == null)
        {
            return;
        }

        time += World.DeltaTime;
        Apply();
    }

    protected override void OnDisable() => Stop();

    private void Apply()
    {
        if (state == Combo)
        {
            float scale;
            if (time < ComboGrow)
            {
                var k = time / ComboGrow;
                scale = 0.3f + (0.95f * (1f - ((1f - k) * (1f - k))));
            }
            else if (time < ComboGrow + ComboSettle)
            {
                var k = (time - ComboGrow) / ComboSettle;
                scale = 1.25f - (0.25f * k * (2f - k));
            }
            else
            {
                scale = 1f;
            }

            Transform.LocalScale = new Vector3(scale, scale, 1f);
            Transform.LocalPosition = new Vector3(0f, ComboDrift * MathF.Min(1f, time), 0f);
            SetAlpha(MathF.Min(1f, time / 0.08f));
            return;
        }

        // Pop: up to 1.2 and back in a quarter second.
        var p = MathF.Min(1f, time / PopTime);
        var bump = 1f + (0.2f * MathF.Sin(p * MathF.PI));
        Transform.LocalScale = new Vector3(bump, bump, 1f);
        if (p >= 1f)
        {
            state = null;
        }
    }

    private void SetAlpha(float a)
    {
        if (graphic != null)
        {
            graphic.Color = graphic.Color.WithAlpha(a);
        }
    }
}
