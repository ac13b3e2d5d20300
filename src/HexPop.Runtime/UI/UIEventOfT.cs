/*
 * Keeps the listeners in a list and calls them from an array copy, which Invoke rebuilds only when
 * a change has set the dirty flag. Repeated calls with an unchanged list therefore reuse one
 * array.
 */
namespace HexPop.Runtime.UI;

/// <summary>A list of listeners taking one argument (a toggle's new state, an input's text); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // An unknown listener gives -1 and changes nothing, so the copy stays valid.
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        // Held in a local because a listener may change the list and invoke again, which replaces
        // the field while this loop is running.
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                Log.Error("UI listener failed: " + ex);
            }
        }
    }
}
