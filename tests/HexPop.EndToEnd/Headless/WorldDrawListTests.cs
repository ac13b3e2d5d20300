/*
 * Checks which renderers WorldDrawList.Collect returns and in what order. Add creates a renderer
 * on its own object with a given sorting order and depth, and it needs a World to have been
 * constructed beforehand. Collect then fills a list owned by the caller.
 */
using System.Numerics;
using HexPop.Runtime;

namespace HexPop.EndToEnd.Headless;

public sealed class WorldDrawListTests
{
    private static T Add<T>(string name, int order, float z = 0f)
        where T : Renderer, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var r = obj.AddComponent<T>();
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Orders_by_sorting_order_then_far_to_near_then_enable_order()
    {
        var world = new World();
        var text = Add<TextMesh>("text", 1);
        var near = Add<SpriteRenderer>("near", 0, -1f);
        var far = Add<SpriteRenderer>("far", 0, 2f);
        var late = Add<SpriteRenderer>("late", 0, -1f);
        var items = new List<WorldDrawItem>();

        WorldDrawList.Collect(world, items);

        // The text was created first but comes last because of its sorting order of 1. Among the
        // rest, z = 2 precedes z = -1, and the tie between near and late goes to the one enabled
        // first.
        Assert.Equal(new Renderer[] { far, near, late, text }, items.ConvertAll(i => i.Renderer));
        Assert.Equal(WorldDrawKind.Text, items[3].Kind);
    }

    [Fact]
    public void Skips_disabled_inactive_and_destroyed_renderers()
    {
        var world = new World();
        var shown = Add<SpriteRenderer>("shown", 0);
        var disabled = Add<SpriteRenderer>("disabled", 0);
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform).AddComponent<LineRenderer>();
        var destroyed = Add<ParticleBurst>("destroyed", 0);
        disabled.Enabled = false;
        // The child stays enabled itself; its inactive parent is what hides it.
        parent.SetActive(false);
        SceneObject.Destroy(destroyed.SceneObject);
        var items = new List<WorldDrawItem>();

        WorldDrawList.Collect(world, items);

        Assert.Single(items);
        Assert.Same(shown, items[0].Renderer);

        parent.SetActive(true);
        // The same list is passed again: a count of 2 rather than 3 shows that Collect clears
        // earlier items.
        WorldDrawList.Collect(world, items);
        Assert.Equal(2, items.Count);
        Assert.Contains(items, i => ReferenceEquals(i.Renderer, child));
    }
}
