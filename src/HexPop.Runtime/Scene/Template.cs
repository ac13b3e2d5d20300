namespace HexPop.Runtime;

/// <summary>
/// A stored scene-object template: code that builds the object tree. Instantiating runs the builder with
/// creation calls deferred until the whole tree exists, as an engine does for a stored template.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        var world = World.Current;
        using (world.DeferLifecycle())
        {
            var obj = _build();
            if (parent != null)
            {
                obj.Transform.SetParent(parent, worldPositionStays);
            }

            return obj;
        }
    }
}
