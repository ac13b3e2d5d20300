namespace HexPop.Runtime.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> can forward.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    BeginDrag,
    EndDrag,
}

/// <summary>
/// Forwards the pointer events of its object to callbacks, one entry per event type (the game's aiming area
/// listens to down, drag and up here). The trigger receives a press even without a visible graphic, as long
/// as a raycast target on its object or below it is hit.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<Entry> Triggers { get; } = new();

    /// <summary>Adds a callback to the entry of that type, creating the entry if there is none.</summary>
    public void AddListener(EventTriggerType type, Action<PointerEventData> callback)
    {
        var entry = Find(type);
        if (entry == null)
        {
            entry = new Entry(type);
            Triggers.Add(entry);
        }

        entry.Callback.AddListener(callback);
    }

    /// <summary>Removes a callback from the entry of that type, if there is one.</summary>
    public void RemoveListener(EventTriggerType type, Action<PointerEventData> callback) => Find(type)?.Callback.RemoveListener(callback);

    public Entry? Find(EventTriggerType type)
    {
        for (var i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i].EventId == type)
            {
                return Triggers[i];
            }
        }

        return null;
    }

    public void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    private void Execute(EventTriggerType type, PointerEventData eventData)
    {
        // Every entry of the type runs, as designers may have added the same type twice.
        for (var i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i].EventId == type)
            {
                Triggers[i].Callback.Invoke(eventData);
            }
        }
    }

    /// <summary>One event type and its callbacks.</summary>
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId)
        {
            EventId = eventId;
        }

        public EventTriggerType EventId { get; set; }

        public UIEvent<PointerEventData> Callback { get; } = new();
    }
}
