namespace HexPop.Desktop.Graphics;

/// <summary>
/// Cache entries made ahead and taken back: a text drawn for the first time takes one already made, and the
/// entries of destroyed texts come back here when pruned. Only an empty pool makes a new one.
/// </summary>
internal sealed class SparePool<T>
    where T : class, new()
{
    private readonly Stack<T> _spare;
    private readonly int _room;

    public SparePool(int ahead)
    {
        _room = ahead;
        _spare = new Stack<T>(ahead);
        for (var i = 0; i < ahead; i++)
        {
            _spare.Push(new T());
        }
    }

    /// <summary>Entries ready to be taken.</summary>
    public int Count => _spare.Count;

    public T Take() => _spare.Count > 0 ? _spare.Pop() : new T();

    /// <summary>
    /// Takes back an entry no text uses any more; the caller has cleared it. A full pool lets it go rather
    /// than grow, so a burst of new texts leaves no lasting pool behind it.
    /// </summary>
    public void Return(T item)
    {
        if (_spare.Count < _room)
        {
            _spare.Push(item);
        }
    }
}
