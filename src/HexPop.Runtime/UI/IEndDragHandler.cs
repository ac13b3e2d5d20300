namespace HexPop.Runtime.UI;

/// <summary>A component that wants to know when the pointer released at the end of a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
