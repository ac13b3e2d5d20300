/*
 * Covers the two kinds of singleton: a plain object built on first use, and a component living on
 * a scene object. For the component, Instance returns a placed active one or creates its own, and
 * a later duplicate destroys itself during Awake. The probe classes carry fields that show whether
 * an instance is new and whether its Awake body ran.
 */
using HexPop.Framework;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class SingletonTests : WorldTest
{
    private sealed class ProbeMgr : SingletonComponent<ProbeMgr>
    {
        public int value = 7;

        public int awakeBodies;

        protected override void Awake()
        {
            base.Awake();
            // base.Awake destroys a duplicate but still returns here, so without this check the
            // rest of the body would run on a destroyed component.
            if (IsDestroyed)
            {
                return;
            }

            awakeBodies++;
        }
    }

    private sealed class PlainProbe : Singleton<PlainProbe>
    {
        public int value;
    }

    [Fact]
    public void A_plain_singleton_is_built_once_and_a_registry_reset_starts_afresh()
    {
        var first = PlainProbe.Instance;
        first.value = 3;
        Assert.Same(first, PlainProbe.Instance);

        SingletonRegistry.ResetAll();
        Assert.NotSame(first, PlainProbe.Instance);
        // The rebuilt object starts at 0, so the 3 written to the first one is gone.
        Assert.Equal(0, PlainProbe.Instance.value);
    }

    [Fact]
    public void Asking_when_none_is_placed_creates_a_bare_object_named_after_the_class()
    {
        var probe = ProbeMgr.Instance;

        Assert.Equal("ProbeMgr", probe.SceneObject.Name);
        Assert.Single(probe.SceneObject.Components);
        Assert.Equal(7, probe.value);
        Assert.Equal(1, probe.awakeBodies);
        Assert.Same(World.ActiveScene, probe.SceneObject.Scene);
        Assert.Same(probe, ProbeMgr.Instance);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_placed_component_is_found_and_a_second_one_removes_itself_with_its_object()
    {
        var placed = new SceneObject("Placed").AddComponent<ProbeMgr>();
        Assert.Same(placed, ProbeMgr.Instance);

        var other = new SceneObject("Other");
        var second = other.AddComponent<ProbeMgr>();

        Assert.True(second.IsDestroyed);
        Assert.True(other.IsDestroyed);
        // A count of 0 proves that the duplicate left Awake at the IsDestroyed check.
        Assert.Equal(0, second.awakeBodies);
        Assert.True(LogCapture.Contains("has instance destory ProbeMgr", LogLevel.Warning));
        Assert.Same(placed, ProbeMgr.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none()
    {
        var first = ProbeMgr.Instance;
        SceneObject.Destroy(first.SceneObject);

        // The variable still refers to the destroyed component, so the comparison below shows that
        // a new one was created.
        var next = ProbeMgr.Instance;
        Assert.NotSame(first, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void An_inactive_placed_component_is_not_found()
    {
        var hidden = new SceneObject("Hidden");
        // Deactivated before the component is added, so the component is never on an active
        // object.
        hidden.SetActive(false);
        var sleeping = hidden.AddComponent<ProbeMgr>();

        Assert.NotSame(sleeping, ProbeMgr.Instance);
        // The name is the class name and not "Hidden", so a fresh object was created.
        Assert.Equal("ProbeMgr", ProbeMgr.Instance.SceneObject.Name);
    }
}
