namespace HexPop.Runtime.UI;

/// <summary>A component that wants to know when the pointer moved onto this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
