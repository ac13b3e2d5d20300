namespace HexPop.Platform.Android;

/// <summary>
/// A Java class reached through the Android bridge, for its static methods and fields. The desktop
/// answers every static call with the type's default, the same as an Android class that returns null.
/// </summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(string className)
        : base(className)
    {
    }

    public T? CallStatic<T>(string methodName, params object?[] args)
    {
        _ = methodName;
        _ = args;
        return default;
    }

    public void CallStatic(string methodName, params object?[] args)
    {
        _ = methodName;
        _ = args;
    }

    public T? GetStatic<T>(string fieldName)
    {
        _ = fieldName;
        return default;
    }
}
