namespace HexPop.Runtime.UI;

/// <summary>A component that wants to know when the pointer pressed on this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
