using System.Numerics;
using HexPop.Content.Templates;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Player;

/// <summary>
/// Shows a new player how to shoot: the hand presses (Hold), swings left and right (Aim) and lifts (Release),
/// three times, then rests on the press until the first shot. It never catches a tap: the press it shows goes
/// to the field.
/// </summary>
public sealed class FirstRunHintWindow : BaseWindowWrapper<FirstRunHintWindow>
{
    /// <summary>Seconds of one press, swing and lift.</summary>
    public const float Cycle = 3f;

    /// <summary>Times the hand shows it; then it rests on the press, so an idle field costs no frames.</summary>
    public const int Repeats = 3;

    public static readonly string[] Words = { "Hold", "Aim", "Release" };

    private static readonly Vector2 Press = new(0f, -250f);

    private RectTransform? hand;
    private RectTransform? ring;
    private Image? ringImage;
    private Text? word;
    private float time;
    private int cycles;
    private int shownWord = -1;

    /// <summary>0 hold, 1 aim, 2 release: the step the hand shows now.</summary>
    public int Step => shownWord;

    public override void InitCtrl()
    {
        hand = Transform.Find(FirstRunHintTemplate.HandName)?.SceneObject.GetComponent<RectTransform>();
        ring = Transform.Find(FirstRunHintTemplate.RingName)?.SceneObject.GetComponent<RectTransform>();
        ringImage = ring?.SceneObject.GetComponent<Image>();
        word = Util.GetChildControl<Text>(SceneObject, FirstRunHintTemplate.WordName);
    }

    public override void OnPreOpen()
    {
        time = 0f;
        cycles = 0;
        shownWord = -1;
        if (canvasGroup != null)
        {
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }

        Animate();
    }

    /// <summary>Busy while its hand animates; at rest once closed or its repeats are done.</summary>
    protected override double NextWorkIn => !hasOpen || cycles >= Repeats ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        if (!hasOpen || cycles >= Repeats)
        {
            return;
        }

        time += World.UnscaledDeltaTime;
        if (time >= Cycle)
        {
            time -= Cycle;
            if (++cycles >= Repeats)
            {
                time = 0f;
            }
        }

        Animate();
    }

    private void Animate()
    {
        var t = time / Cycle;
        int step;
        Vector2 at;
        float ringScale;
        float ringAlpha;
        if (t < 0.3f)
        {
            // Hold: the finger comes down and the ring closes in under it.
            var k = t / 0.3f;
            step = 0;
            at = Press;
            ringScale = 1.6f - (0.6f * k);
            ringAlpha = 0.3f + (0.6f * k);
        }
        else if (t < 0.75f)
        {
            // Aim: the held finger swings left, right and back along an arc above the shooter.
            var k = (t - 0.3f) / 0.45f;
            step = 1;
            var angle = MathF.Sin(k * MathF.PI * 2f) * 0.9f;
            at = Press + new Vector2(MathF.Sin(angle) * 170f, (MathF.Cos(angle) - 1f) * 60f + 40f * MathF.Sin(k * MathF.PI));
            ringScale = 1f;
            ringAlpha = 0.9f;
        }
        else
        {
            // Release: the finger lifts and the ring opens and fades.
            var k = (t - 0.75f) / 0.25f;
            step = 2;
            at = Press + new Vector2(0f, 30f * k);
            ringScale = 1f + k;
            ringAlpha = 0.9f * (1f - k);
        }

        if (hand != null)
        {
            hand.AnchoredPosition = at;
        }

        if (ring != null)
        {
            ring.AnchoredPosition = at;
            ring.Transform.LocalScale = new System.Numerics.Vector3(ringScale, ringScale, 1f);
        }

        if (ringImage != null)
        {
            ringImage.Color = ringImage.Color.WithAlpha(ringAlpha);
        }

        if (step != shownWord && word != null)
        {
            shownWord = step;
            word.Content = GameText.Get(Words[step]);
        }
    }
}
