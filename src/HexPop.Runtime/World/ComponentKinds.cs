/*
 * Finds by reflection whether a type overrides Update or LateUpdate and caches the answer per
 * type, so the lookup cost isn't paid for each component added.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace HexPop.Runtime;

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips empty ones.</summary>
internal static class ComponentKinds
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Cache = new();

    public static (bool Update, bool Late) Of([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        if (!Cache.TryGetValue(type, out var kinds))
        {
            kinds = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
            // Threads that race here compute the same pair, so overwriting is harmless.
            Cache[type] = kinds;
        }

        return kinds;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too; only Component's own
        // version doesn't.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
