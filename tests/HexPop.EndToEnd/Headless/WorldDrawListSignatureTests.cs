/*
 * Checks that the hash of a world's draw list changes when the picture does and otherwise holds
 * still. The constructor builds a small scene with a camera, bubble, number, aim line and idle
 * burst, and Signature collects and hashes it on demand. xUnit creates a new instance for each
 * case, so a change made in one cannot leak into the next.
 */
using System.Numerics;
using HexPop.Runtime;

namespace HexPop.EndToEnd.Headless;

public sealed class WorldDrawListSignatureTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the scene
    /// objects that must land in it.
    /// </summary>
    private readonly World _world = new();
    private readonly List<WorldDrawItem> _items = new();
    private readonly Camera _camera;
    private readonly SpriteRenderer _bubble;
    private readonly TextMesh _number;
    private readonly LineRenderer _aim;
    private readonly ParticleBurst _burst;

    public WorldDrawListSignatureTests()
    {
        _camera = new SceneObject("Main Camera").AddComponent<Camera>();
        _bubble = new SceneObject("Bubble").AddComponent<SpriteRenderer>();
        _bubble.Sprite = new Sprite(SpriteNames.Bubble);
        // The number is a child of the bubble, so moving, turning or scaling the bubble also
        // affects the text.
        _number = new SceneObject("Number", _bubble.Transform).AddComponent<TextMesh>();
        _number.Text = "64";
        _aim = new SceneObject("Aim").AddComponent<LineRenderer>();
        _aim.SetPositions(new[] { Vector3.Zero, new Vector3(1f, 3f, 0f) });
        _burst = new SceneObject("Burst").AddComponent<ParticleBurst>();
        _burst.SetSeed(4);
    }

    private ulong Signature()
    {
        WorldDrawList.Collect(_world, _items);
        // Hashing starts from the default state on each call, which makes two results comparable;
        // the item list is reused because Collect replaces its contents.
        var hash = default(SignatureHasher);
        WorldDrawListSignature.Add(ref hash, _items, _camera);
        return hash.Value;
    }

    /// <summary>
    /// These names must match the switch below. An unmatched name would change nothing, and the
    /// final comparison would fail.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved parent", "turned", "scaled", "colour", "number", "aim end", "aim colour", "background", "camera moved", "disabled",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_shows_changes_the_signature_and_an_unchanged_world_keeps_it(string change)
    {
        var before = Signature();
        // Passing time alone must not alter the signature while the burst is idle.
        _world.Step(1f / 60f);
        Assert.Equal(before, Signature());

        switch (change)
        {
            case "moved parent": _bubble.Transform.LocalPosition = new Vector3(0.01f, 0f, 0f); break;
            case "turned": _bubble.Transform.LocalEulerZ = 3f; break;
            case "scaled": _bubble.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f); break;
            case "colour": _bubble.Color = new Color(0.3f, 0.6f, 1f); break;
            case "number": _number.Text = "128"; break;
            case "aim end": _aim.SetPosition(1, new Vector3(1.01f, 3f, 0f)); break;
            case "aim colour": _aim.EndColor = _aim.EndColor.WithAlpha(0f); break;
            case "background": _camera.BackgroundColor = Color.Black; break;
            case "camera moved": _camera.Transform.LocalPosition = new Vector3(0f, 0.1f, -10f); break;
            case "disabled": _number.Enabled = false; break;
        }

        Assert.NotEqual(before, Signature());
    }

    [Fact]
    public void Live_particles_change_the_signature_every_step_until_they_have_all_faded()
    {
        _burst.Play();
        var previous = Signature();
        _world.Step(1f / 60f);
        var next = Signature();
        Assert.NotEqual(previous, next);

        // The limit of 120 steps, two simulated seconds, stops a burst that never ends from
        // hanging the test.
        for (var i = 0; i < 120 && _burst.IsPlaying; i++)
        {
            _world.Step(1f / 60f);
        }

        Assert.False(_burst.IsPlaying);
        var settled = Signature();
        _world.Step(1f / 60f);
        Assert.Equal(settled, Signature());
    }
}
