namespace HexPop.Runtime.UI;

/// <summary>A component that wants to know when the pointer began to drag, after moving beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
