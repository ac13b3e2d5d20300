/*
 * Ties a transform, a list of components and an active flag into one node, and reports changes to
 * the World, which runs the component callbacks. Whether a node is active depends on its own flag
 * and those of its ancestors, so SetActive and Transform.SetParent both note the old state, make
 * the change, then call OnHierarchyActiveChanged to compare. Only a real difference is passed down
 * the subtree. Destruction is a flag set through MarkDestroyed, and lookups skip components that
 * carry it.
 */
using System.Diagnostics.CodeAnalysis;

namespace HexPop.Runtime;

/// <summary>A node of the scene graph: a name, an active flag, a layer, a tag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // Must be set before parenting: under an inactive parent, SetParent sees the new object
        // turn inactive and calls into World to stop its tasks.
        World = World.Current;
        if (parent != null)
        {
            // Taking the parent's scene directly means the object never enters the root list,
            // which holds parentless objects.
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = World.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public World World { get; }

    public Scene? Scene { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks from this node to the root on each read, so one switched-off ancestor makes the whole
    /// branch inactive while ActiveSelf stays true below it. The destroyed flag is tested on this
    /// node alone, not on its ancestors.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the object exists and has not been destroyed (the engine's liveness test).</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException(type.Name + " is not a component", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed object " + Name);
        }

        // Attach comes first because Component.SceneObject throws until it is set, and
        // World.OnComponentAdded receives a component that is already attached and listed.
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface or base
    /// class, since the test is a type pattern.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list; a caller reusing a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // The test is repeated at each level of the recursion, so an inactive child hides its
        // whole subtree while its siblings are still searched.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // Has to be read before the flag changes. Under an inactive parent, switching the flag
        // from false to true gives false before and after, so the flag is stored but no component
        // is notified until the parent becomes active.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>Finds an active object by name in the loaded scenes; a name with '/' is a path from a root.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    public static void Destroy(SceneObject? obj) => obj?.World.Destroy(obj);

    public static void Destroy(Component? component) => component?.SceneObject.World.Destroy(component);

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.World.MarkPersistent(obj);

    public override string ToString() => Name;

    /// <summary>
    /// Call after the change, passing the state from before it; the current state is worked out
    /// here.
    /// </summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }

        PropagateActive(isActive);
    }

    private void PropagateActive(bool isActive)
    {
        // Children first on deactivation is not required; engines notify parent before children.
        for (var i = 0; i < _components.Count; i++)
        {
            World.OnActiveChanged(_components[i], isActive);
        }

        // Tasks owned by the object stop only after its components have been told, and before the
        // children are visited.
        if (!isActive)
        {
            World.StopTasksOwnedBy(this);
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // A child with its own flag off was inactive before and stays so, which means nothing
            // below it changed either.
            if (child._activeSelf)
            {
                child.PropagateActive(isActive);
            }
        }
    }

    /// <summary>
    /// Updates the Scene reference through the subtree but touches no root list;
    /// Transform.SetParent does that around the call.
    /// </summary>
    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MoveToScene(scene);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);
}
