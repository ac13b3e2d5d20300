/*
 * Pins the order in which the runtime calls component methods, and how objects, scenes and
 * transforms behave around it. Probe appends each call it receives to one static list, which the
 * tests compare with the exact sequence expected. Calls made directly by AddComponent, SetActive
 * or Destroy show up without a Step, while Start, Update and LateUpdate need one. AwakeProbe and
 * Thrower cover what a list cannot show: the state of the tree during Awake, and an update that
 * throws.
 */
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Scene;

public sealed class LifecycleTests : WorldTest
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so entries from several probes share one order. It outlives a test, which is why
        /// the constructor empties it; xUnit runs that constructor before each test.
        /// </summary>
        public static readonly List<string> Calls = new();

        public string Tag { get; set; } = "p";

        protected internal override void Awake() => Calls.Add(Tag + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Tag + ".OnEnable");

        protected internal override void Start() => Calls.Add(Tag + ".Start");

        protected internal override void Update() => Calls.Add(Tag + ".Update");

        protected internal override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");

        protected internal override void OnDisable() => Calls.Add(Tag + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");

        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add(Tag + ".Focus" + hasFocus);
    }

    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void Created_started_updated_disabled_destroyed_in_order()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        // Both calls have happened by the time AddComponent returns; Start waits for the first
        // Step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Calls);

        Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Probe.Calls);

        Probe.Calls.Clear();
        // Destruction takes effect inside the call: the callbacks have run and Find no longer sees
        // the object, with no Step between.
        SceneObject.Destroy(obj);
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Probe.Calls);
        Assert.True(obj.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));

        Probe.Calls.Clear();
        Step();
        Assert.Empty(Probe.Calls);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activation_and_deactivation_pauses_updates()
    {
        var parent = new SceneObject("parent");
        // The parent is switched off before the child exists, so the probe is added to an object
        // that is inactive through its parent and receives nothing, not even Awake.
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>();
        Step();
        Assert.Empty(Probe.Calls);

        parent.SetActive(true);
        // Activating the parent reaches the child and runs the postponed Awake, then OnEnable,
        // before SetActive returns.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Calls);
        Step();
        Assert.Contains("p.Update", Probe.Calls);

        Probe.Calls.Clear();
        parent.SetActive(false);
        Step();
        Assert.Equal(new[] { "p.OnDisable" }, Probe.Calls);
    }

    [Fact]
    public void Template_builds_the_whole_tree_before_any_awake()
    {
        var seenChildAtAwake = false;
        var template = new Template("T", () =>
        {
            var root = new SceneObject("root");
            // The callback is assigned only after AddComponent returns, and the child is made
            // later still. Had Awake run at once, OnAwake would have been null and the flag would
            // stay false, so a true flag proves that Awake waited for the whole builder.
            root.AddComponent<AwakeProbe>().OnAwake = c => seenChildAtAwake = c.Transform.Find("child") != null;
            _ = new SceneObject("child", root.Transform);
            return root;
        });

        template.Instantiate();
        Assert.True(seenChildAtAwake);
    }

    [Fact]
    public void Focus_and_disabled_components()
    {
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        Step();
        Probe.Calls.Clear();
        p.Enabled = false;
        World.SendApplicationFocus(false);
        Step();
        // While disabled, the probe receives neither the focus message nor the updates of the
        // Step.
        Assert.Equal(new[] { "p.OnDisable" }, Probe.Calls);

        p.Enabled = true;
        World.SendApplicationFocus(true);
        // Enabling again repeats OnEnable but not Awake. The last entry is "FocusTrue" because a
        // bool formats as "True".
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.FocusTrue" }, Probe.Calls);
    }

    [Fact]
    public void Throwing_update_is_logged_and_others_keep_running()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>();
        Step(2);
        // The bad object is created first and throws in both steps, yet the probe still gets its
        // two updates.
        Assert.Equal(2, Probe.Calls.FindAll(c => c == "p.Update").Count);
        // The log names the component type, the method and the object, which is what makes the
        // failure traceable.
        Assert.True(LogCapture.ContainsPart("Thrower.Update on bad failed", LogLevel.Error));
    }

    [Fact]
    public void Persistent_objects_survive_scene_loads()
    {
        World.RegisterScene("Next", w => _ = new SceneObject("fresh"));
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        var gone = new SceneObject("gone");

        // The swap is complete when LoadScene returns: unmarked objects are destroyed and the
        // scene's builder has run.
        World.LoadScene("Next");
        Assert.False(keep.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.NotNull(SceneObject.Find("keep"));
    }

    [Fact]
    public void Async_scene_load_reports_progress_then_swaps()
    {
        World.RegisterScene("Next", w => _ = new SceneObject("fresh"));
        var op = World.LoadSceneAsync("Next");
        Assert.False(op.IsDone);
        Step();
        // The load takes two steps: the first brings progress to 0.5, the second finishes it and
        // builds the scene.
        Assert.Equal(0.5f, op.Progress);
        Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("fresh"));
    }

    [Fact]
    public void Transform_world_position_follows_parent_rotation_and_scale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalEulerZ = 90;
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1, 0) doubles to (2, 0), turns by
        // 90 degrees to (0, 2) and moves by (10, 0) to (10, 2). The 4 in the assertions is the
        // number of decimals compared.
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        // The inverse path: (10, 4) minus (10, 0) is (0, 4), turned back it is (4, 0), and halved
        // it gives a local x of 2.
        child.Transform.Position = new System.Numerics.Vector3(10, 4, 0);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4);

        // Detaching keeps the world position, so the local position takes over the values (10, 4).
        child.Transform.SetParent(null);
        Assert.Equal(10f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(4f, child.Transform.LocalPosition.Y, 4);
    }

    private sealed class AwakeProbe : Component
    {
        public Action<Component>? OnAwake { get; set; }

        protected internal override void Awake() => OnAwake?.Invoke(this);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
