/*
 * Checks ObjectPool: handing out and taking back scene objects, and caching templates, sprites and
 * materials. The constructor registers two templates and calls Init before a test uses the pool.
 * Get takes a waiting object from poolDic or builds one from its template, and Recycle files an
 * object under its current name. The recurring question is whether Get returned the same instance,
 * and _built counts how often the PoolProbe template was built.
 */
using System.Numerics;
using HexPop.Framework.Pool;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class ObjectPoolTests : WorldTest
{
    /// <summary>
    /// Differs from zero so that a position kept from the template can be told from one that was
    /// reset.
    /// </summary>
    private static readonly Vector3 TemplateLocal = new(1f, 2f, 0f);
    private int _built;

    public ObjectPoolTests()
    {
        Resources.RegisterTemplate("Mold/PoolProbe", Build);
        // The path is Mold, then the folder, then the name; with an empty folder, as for
        // PoolProbe, that part drops out.
        Resources.RegisterTemplate("Mold/fx/PoolSpark", () => new SceneObject("PoolSpark"));
        ObjectPool.Instance.Init();
    }

    private static ObjectPool Pool => ObjectPool.Instance;

    private SceneObject Build()
    {
        _built++;
        var obj = new SceneObject("PoolProbe");
        obj.Transform.LocalPosition = TemplateLocal;
        return obj;
    }

    [Fact]
    public void Recycled_objects_come_back_oldest_first_and_a_double_recycle_keeps_one_entry()
    {
        var a = Pool.Get("", "PoolProbe", Vector3.Zero, 0f)!;
        var b = Pool.Get("", "PoolProbe", Vector3.Zero, 0f)!;
        Assert.Equal("PoolProbe(Clone)", a.Name);

        Pool.Recycle(a, true);
        Pool.Recycle(b, true);
        Pool.Recycle(a, true);
        // The pool key is the object's own name, including "(Clone)", and not the name passed to
        // Get.
        Assert.Equal(2, Pool.poolDic["PoolProbe(Clone)"].Count);
        Assert.False(a.ActiveSelf);
        Assert.Same(Pool.GetTrans(), a.Transform.Parent);

        // The second recycle of a neither added an entry nor moved it behind b, so a is still the
        // oldest.
        Assert.Same(a, Pool.Get("", "PoolProbe", Vector3.Zero, 0f));
        Assert.Same(b, Pool.Get("", "PoolProbe", Vector3.Zero, 0f));
        Assert.True(a.ActiveSelf);
        Assert.Equal(2, _built);
        // Both waiting objects are in use again, so the pool is empty and Get has to build
        // another.
        Assert.NotSame(a, Pool.Get("", "PoolProbe", Vector3.Zero, 0f));
    }

    [Fact]
    public void A_renamed_object_is_filed_under_its_new_name_where_Get_of_its_template_does_not_look()
    {
        var a = Pool.Get("", "PoolProbe", Vector3.Zero, 0f)!;
        a.Name = "Renamed";
        Pool.Recycle(a, false);

        Assert.Same(a, Assert.Single(Pool.poolDic["Renamed"]));
        Assert.NotSame(a, Pool.Get("", "PoolProbe", Vector3.Zero, 0f));
        // The Get above left the renamed object untouched and inactive in its own pool.
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Placement_follows_useOriginTran_for_pooled_and_for_new_objects()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);

        var fresh = Pool.Get("", "PoolProbe", parent, true)!;
        Assert.Same(parent, fresh.Transform.Parent);
        // With useOriginTran true the new object keeps the template's position, taken relative to
        // its parent.
        Assert.Equal(TemplateLocal, fresh.Transform.LocalPosition);

        var placed = Pool.Get("", "PoolProbe", new Vector3(3f, 4f, 0f), 90f, parent, false)!;
        // The position passed in is a world position: the parent stands at X = 10, and the object
        // still ends up at 3.
        Assert.Equal(new Vector3(3f, 4f, 0f), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.EulerZ);

        placed.Transform.Position = new Vector3(7f, 8f, 0f);
        Pool.Recycle(placed, true);
        var again = Pool.Get("", "PoolProbe", parent, true)!;
        Assert.Same(placed, again);
        // For a reused object, useOriginTran keeps the world position it had when recycled, not
        // the template's, even though its parent changed twice in between.
        Assert.Equal(new Vector3(7f, 8f, 0f), again.Transform.Position);
        Assert.Same(parent, again.Transform.Parent);
    }

    [Fact]
    public void The_folder_path_selects_the_template_but_not_the_pool()
    {
        var spark = Pool.Get("fx", "PoolSpark", Vector3.Zero, 0f);

        Assert.NotNull(spark);
        Assert.Equal("PoolSpark(Clone)", spark!.Name);
        // The template cache is keyed by name alone, without the folder, so templates of the same
        // name in different folders would share one entry.
        Assert.True(Pool.goDic.ContainsKey("PoolSpark"));
    }

    [Fact]
    public void A_missing_template_yields_nothing_and_is_tried_again_next_time()
    {
        Assert.Null(Pool.Get("", "NoSuchMold", Vector3.Zero, 0f));
        Assert.Null(Pool.Get("", "NoSuchMold", Vector3.Zero, 0f));

        // One log entry for each call shows that a failed template load is not cached, unlike the
        // sprites and materials below.
        Assert.Equal(2, LogCapture.Count("Failed Load_UIMold from Mold/NoSuchMold"));
        Assert.False(Pool.goDic.ContainsKey("NoSuchMold"));
    }

    [Fact]
    public void An_object_destroyed_while_pooled_is_never_handed_out_again()
    {
        var holder = new SceneObject("Holder");
        var a = Pool.Get("", "PoolProbe", holder.Transform, false)!;
        // With false the object stays under its holder while pooled, so destroying the holder
        // destroys it too and leaves a dead entry that Get must pass over.
        Pool.Recycle(a, false);
        SceneObject.Destroy(holder);

        var next = Pool.Get("", "PoolProbe", Vector3.Zero, 0f);

        Assert.NotNull(next);
        Assert.NotSame(a, next);
        Assert.False(next!.IsDestroyed);
    }

    [Fact]
    public void Sprites_and_materials_are_cached_by_joined_key_also_when_missing()
    {
        Resources.Register("Atlas/a/bc", new Sprite("abc"));

        var first = ObjectPool.GetSprite("a", "bc");
        // Both pairs join to "abc", so this call returns the cached sprite although nothing is
        // registered for folder "ab". The key does not keep folder and name apart.
        Assert.Same(first, ObjectPool.GetSprite("ab", "c"));
        Assert.NotNull(first);

        Assert.Null(ObjectPool.GetSprite("none", "x"));
        Assert.Null(ObjectPool.GetSprite("none", "x"));
        // The second request is answered by the cached null, so the failure is logged once.
        Assert.Equal(1, LogCapture.Count("Load_UISprite: sprite = Atlas/none/x, failed!"));

        Assert.Null(ObjectPool.GetMaterial("Glow"));
        Resources.Register("Material/Glow", new object());
        // Registering the material comes too late, because the earlier miss is cached as null and
        // no new load is tried.
        Assert.Null(ObjectPool.GetMaterial("Glow"));
    }

    [Fact]
    public void Clear_forgets_pools_and_templates_but_leaves_the_objects()
    {
        var a = Pool.Get("", "PoolProbe", Vector3.Zero, 0f)!;
        Pool.Recycle(a, true);

        Pool.Clear();

        Assert.Empty(Pool.poolDic);
        Assert.Empty(Pool.goDic);
        Assert.False(a.IsDestroyed);
        // The old object still exists, but the pool no longer knows it, so a new one is built.
        Assert.NotSame(a, Pool.Get("", "PoolProbe", Vector3.Zero, 0f));
    }
}
