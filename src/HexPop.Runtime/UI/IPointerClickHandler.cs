namespace HexPop.Runtime.UI;

/// <summary>A component that wants to know when the pointer pressed and released over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
