/*
 * Awake looks up the knob, track image and toggle, snaps the look to the toggle's current state,
 * and then subscribes to its changes. Each change kills both earlier tweens and starts new ones
 * toward the matching end and colour; OnDestroy unsubscribes and kills them. Knob and image are
 * optional, and either one works without the other.
 */
using System.Numerics;
using HexPop.Framework.Helpers;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Components;

/// <summary>
/// The animated look of an on/off switch: the knob ("Finger") slides between its two ends and the track
/// turns green when on, over <see cref="duration"/>.
/// </summary>
public sealed class ToggleProxy : Component
{
    public float duration = 0.8f;
    public RectTransform? rtFinger;
    public Image? imgBg;
    public Toggle? toggle;
    public Vector2 leftPos = new(-20f, 0f);
    public Vector2 rightPos = new(20f, 0f);
    public Color onColor = new(0f, 1f, 0f, 1f);
    public Color offColor = ToolMgr.HexToColor("AB9FB7FF");

    private readonly Action<bool> onValueChanged;
    private Tween? knobTween;
    private Tween? colorTween;

    public ToggleProxy()
    {
        onValueChanged = OnValueChanged;
    }

    protected override void Awake()
    {
        rtFinger = Transform.Find("Finger")?.SceneObject.GetComponent<RectTransform>();
        imgBg = GetComponent<Image>();
        toggle = GetComponent<Toggle>();
        if (toggle == null)
        {
            Log.Warning("ToggleProxy needs a toggle on " + Name);
            return;
        }

        var on = toggle.IsOn;
        if (rtFinger != null)
        {
            rtFinger.AnchoredPosition = on ? rightPos : leftPos;
        }

        if (imgBg != null)
        {
            imgBg.Color = on ? onColor : offColor;
        }

        toggle.OnValueChanged.AddListener(onValueChanged);
    }

    protected override void OnDestroy()
    {
        // The toggle is still null here if Awake found none and returned before subscribing.
        toggle?.OnValueChanged.RemoveListener(onValueChanged);
        knobTween?.Kill();
        colorTween?.Kill();
    }

    private void OnValueChanged(bool on)
    {
        // A second flip 0.3 s into a 0.8 s slide finds the old tweens unfinished; without these
        // kills, two tweens would pull the knob and colour toward opposite ends.
        knobTween?.Kill();
        colorTween?.Kill();
        if (rtFinger != null)
        {
            knobTween = rtFinger.DoAnchorPos(on ? rightPos : leftPos, duration).SetUpdate(true);
        }

        if (imgBg != null)
        {
            colorTween = imgBg.DoColor(on ? onColor : offColor, duration).SetUpdate(true);
        }
    }
}
