using HexPop.Runtime;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The drawing caches keep an entry per text component; pooled components come back and keep theirs, but
/// destroyed ones would pile up. Every <see cref="Interval"/> frames their entries go, through a reused list,
/// so pruning allocates nothing.
/// </summary>
internal static class DestroyedKeys
{
    public const int Interval = 600;

    /// <summary>
    /// Text components a cache is sized for up front: a full field of numbered bubbles with its pooled spares,
    /// and the texts of the windows open over it. Past this a cache grows; pruning keeps it from growing on.
    /// </summary>
    public const int TextCapacity = 512;

    public static void Prune<TKey, TValue>(Dictionary<TKey, TValue> map, List<TKey> stale, int frame)
        where TKey : Component => Prune(map, stale, frame, null);

    /// <summary>As <see cref="Prune{TKey, TValue}(Dictionary{TKey, TValue}, List{TKey}, int)"/>, handing each removed value to <paramref name="retire"/> for reuse.</summary>
    public static void Prune<TKey, TValue>(Dictionary<TKey, TValue> map, List<TKey> stale, int frame, Action<TValue>? retire)
        where TKey : Component
    {
        if (frame % Interval != 0 || map.Count == 0)
        {
            return;
        }

        stale.Clear();
        foreach (var key in map.Keys)
        {
            if (key.IsDestroyed)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            if (map.Remove(key, out var value))
            {
                retire?.Invoke(value);
            }
        }
    }
}
