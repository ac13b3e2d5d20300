namespace HexPop.Platform.Android;

/// <summary>
/// A handle to a Java object on the far side of the Android bridge. On the desktop there is no Java
/// runtime, so every call answers the type's default (null for objects and strings) and callers take
/// their documented fallbacks.
/// </summary>
public class JavaObject
{
    public JavaObject(string className, params object?[] args)
    {
        ClassName = className ?? string.Empty;
        _ = args;
    }

    /// <summary>The Java class this handle stands for.</summary>
    public string ClassName { get; }

    /// <summary>Calls an instance method; the desktop has nothing to answer with.</summary>
    public T? Call<T>(string methodName, params object?[] args)
    {
        _ = methodName;
        _ = args;
        return default;
    }

    /// <summary>Calls an instance method without a result.</summary>
    public void Call(string methodName, params object?[] args)
    {
        _ = methodName;
        _ = args;
    }

    public T? Get<T>(string fieldName)
    {
        _ = fieldName;
        return default;
    }
}
