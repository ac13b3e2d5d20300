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

    public static void Prune<TKey, TValue>(Dictionary<TKey, TValue> map, List<TKey> stale, int frame)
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
            map.Remove(key);
        }
    }
}
