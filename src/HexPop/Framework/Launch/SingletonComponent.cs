using HexPop.Runtime;

namespace HexPop.Framework;

/// <summary>
/// A component manager reached only through <see cref="Instance"/>: the one placed in a loaded scene, or a new
/// scene object named after the class when none is there. A second copy removes itself when it wakes.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>, new()
{
    private static T? _Instance;
    private static bool _registered;

    public static T Instance
    {
        get
        {
            // A destroyed component counts as no instance, so a scene change or a destroy finds or makes a new one.
            if (!IsAlive(_Instance))
            {
                var found = World.Current.FindObjectOfType<T>();
                if (found != null)
                {
                    Store(found);
                }
                else
                {
                    // The new component's creation check asks Instance again and finds itself in the scene.
                    var obj = new SceneObject(typeof(T).Name);
                    Store(obj.AddComponent<T>());
                }
            }

            return _Instance!;
        }
    }

    /// <summary>Creation check; subclasses call it first and stop when the component was removed.</summary>
    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            Log.Warning("has instance destory " + typeof(T).Name);
        }
    }

    private static void Store(T component)
    {
        _Instance = component;
        if (!_registered)
        {
            _registered = true;
            SingletonRegistry.Register(static () =>
            {
                _Instance = null;
                _registered = false;
            });
        }
    }
}
