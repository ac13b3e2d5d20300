namespace HexPop.Runtime.UI;

/// <summary>
/// Base of the controls: interaction switch, pressed and hover state, and the look of those states. The
/// draw list applies the state to the control's whole subtree: a pressed control shrinks around its pivot
/// to <see cref="PressedScale"/> and springs back on release, is tinted by <see cref="PressedTint"/>, and a
/// disabled one is drawn at <see cref="DisabledAlpha"/>. The press scale is visual only: hit testing keeps
/// the layout size, so a press held near the edge does not flicker in and out.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private const float Stiffness = 900f;
    private const float Damping = 28f;

    private float _visualScale = 1f;
    private float _scaleVelocity;

    public bool Interactable { get; set; } = true;

    /// <summary>Scale of the drawn control while pressed; 1 turns the effect off.</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Colour multiplier of the drawn control while pressed.</summary>
    public Color PressedTint { get; set; } = Color.White;

    /// <summary>Opacity multiplier of the drawn control while not interactable.</summary>
    public float DisabledAlpha { get; set; } = 0.4f;

    /// <summary>The pointer went down on this control and has not been released.</summary>
    public bool IsPointerDown { get; private set; }

    public bool IsPointerInside { get; private set; }

    /// <summary>Pressed and the pointer is still over the control: what the player sees as held down.</summary>
    public bool IsPressed => IsPointerDown && IsPointerInside && IsInteractable();

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown && IsPointerInside)
            {
                return SelectionState.Pressed;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The current drawn scale of the press animation (1 at rest).</summary>
    public float VisualScale => _visualScale;

    /// <summary>The multiplier the draw list applies to every graphic of the control's subtree.</summary>
    public Color StateTint
    {
        get
        {
            if (!IsInteractable())
            {
                return new Color(1f, 1f, 1f, DisabledAlpha);
            }

            return IsPressed ? PressedTint : Color.White;
        }
    }

    /// <summary>Interactable, active, enabled, and no fade group above turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0)
        {
            return;
        }

        IsPointerDown = true;
        if (IsInteractable())
        {
            World.GetSystem<EventSystem>().SetSelected(SceneObject);
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == 0)
        {
            IsPointerDown = false;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    /// <summary>Called when the event system makes this the selected object.</summary>
    protected internal virtual void OnSelect()
    {
    }

    /// <summary>Called when the selection moves away from this object.</summary>
    protected internal virtual void OnDeselect()
    {
    }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _visualScale = 1f;
        _scaleVelocity = 0f;
    }

    /// <summary>At rest once the press spring has settled where the press state wants it.</summary>
    protected internal override double NextWorkIn =>
        _visualScale == (IsPressed ? PressedScale : 1f) && _scaleVelocity == 0f ? double.PositiveInfinity : 0;

    protected internal override void Update()
    {
        // A light spring on unscaled time, so buttons still answer while the game is paused.
        var target = IsPressed ? PressedScale : 1f;
        if (_visualScale == target && _scaleVelocity == 0f)
        {
            return;
        }

        var dt = MathF.Min(World.UnscaledDeltaTime, 1f / 30f);
        _scaleVelocity += (((target - _visualScale) * Stiffness) - (_scaleVelocity * Damping)) * dt;
        _visualScale += _scaleVelocity * dt;
        if (MathF.Abs(target - _visualScale) < 0.0005f && MathF.Abs(_scaleVelocity) < 0.01f)
        {
            _visualScale = target;
            _scaleVelocity = 0f;
        }
    }
}
