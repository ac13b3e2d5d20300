namespace HexPop.Runtime.UI;

/// <summary>
/// The graphics of all enabled canvases in draw order: canvases by sorting order (then the order they were
/// enabled), within a canvas depth first, parent before children, siblings in order, so the last item is
/// on top. Invisible items (fully faded, or a mask that hides its own graphic) are left out. Reuses the
/// caller's list, so collecting every frame allocates nothing once the list has grown.
/// </summary>
public static class UIDrawList
{
    public static void Collect(World world, List<UIDrawItem> items)
    {
        items.Clear();
        var system = world.FindSystem<EventSystem>();
        if (system == null)
        {
            return;
        }

        UITraversal.Collect(system, items, visibleOnly: true);
    }
}
