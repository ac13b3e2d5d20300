namespace HexPop.Runtime.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when it is pressed and released over it while interactable.
/// Sliding off before the release cancels the click; sliding back on before it restores it.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button()
    {
        PressedScale = 0.95f;
        PressedTint = new Color(0.9f, 0.9f, 0.9f);
    }

    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
