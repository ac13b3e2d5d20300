namespace HexPop.Runtime;

/// <summary>
/// Enumerates the visible world-space renderers in draw order (sorting order, then far to near, then the
/// order they were enabled). Reuses the caller's list and a cached comparison, so collecting allocates nothing.
/// </summary>
public static class WorldDrawList
{
    // A Comparison delegate, not an IComparer: sorting with an interface comparer wraps it in a new delegate
    // on every call.
    private static readonly Comparison<WorldDrawItem> Order = Compare;

    public static void Collect(World world, List<WorldDrawItem> items)
    {
        items.Clear();
        var system = world.FindSystem<RenderSystem>();
        if (system == null)
        {
            return;
        }

        var renderers = system.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            items.Add(new WorldDrawItem(r, r.Transform.Position.Z));
        }

        items.Sort(Order);
    }

    private static int Compare(WorldDrawItem a, WorldDrawItem b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
        {
            return c;
        }

        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
