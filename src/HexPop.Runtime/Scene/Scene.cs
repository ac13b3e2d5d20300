/*
 * Keeps a scene's parentless transforms in one list, whose order is also the sibling order that
 * Transform reads and edits for roots.
 */
namespace HexPop.Runtime;

/// <summary>A loaded scene: an ordered set of root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, World world)
    {
        Name = name;
        World = world;
    }

    public string Name { get; }

    public World World { get; }

    public bool IsLoaded { get; internal set; } = true;

    internal List<Transform> RootTransforms { get; } = new();

    public int RootCount => RootTransforms.Count;

    public SceneObject GetRoot(int index) => RootTransforms[index].SceneObject;

    internal void AddRoot(SceneObject obj)
    {
        // A second entry for the same root would survive RemoveRoot, which takes out just one.
        if (!RootTransforms.Contains(obj.Transform))
        {
            RootTransforms.Add(obj.Transform);
        }
    }

    internal void RemoveRoot(SceneObject obj) => RootTransforms.Remove(obj.Transform);
}
