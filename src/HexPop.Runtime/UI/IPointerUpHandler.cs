namespace HexPop.Runtime.UI;

/// <summary>A component that wants to know when the pointer released after a press that started on this object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
