namespace HexPop.Runtime.UI;

/// <summary>A component that wants to know when the pointer moved while dragging.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
