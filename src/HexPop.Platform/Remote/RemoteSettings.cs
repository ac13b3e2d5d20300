using HexPop.Runtime;

namespace HexPop.Platform.Remote;

/// <summary>
/// The remote-settings service as the game sees it: values pushed by a server, read by key, with an
/// event after each update. The desktop build has no such service, so nothing arrives unless a host
/// or a test applies values; readers then keep their defaults.
/// </summary>
public static class RemoteSettings
{
    private static readonly object Gate = new();
    private static Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private static Action? _updated;

    static RemoteSettings()
    {
        RegisterReset();
    }

    /// <summary>Raised on the applying thread after every <see cref="Apply"/>.</summary>
    public static event Action? Updated
    {
        add
        {
            lock (Gate)
            {
                _updated += value;
            }
        }

        remove
        {
            lock (Gate)
            {
                _updated -= value;
            }
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            return key != null && _values.ContainsKey(key);
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a whole number.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            if (key == null || !_values.TryGetValue(key, out var value))
            {
                return defaultValue;
            }

            return value switch
            {
                int i => i,
                long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
                _ => defaultValue,
            };
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return key != null && _values.TryGetValue(key, out var value) && value is string s ? s : defaultValue;
        }
    }

    /// <summary>Replaces the held values with <paramref name="values"/> and raises <see cref="Updated"/>.</summary>
    public static void Apply(IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Action? handlers;
        lock (Gate)
        {
            _values = new Dictionary<string, object>(values, StringComparer.Ordinal);
            handlers = _updated;
        }

        handlers?.Invoke();
    }

    private static void RegisterReset() => SingletonRegistry.Register(static () =>
    {
        lock (Gate)
        {
            _values = new Dictionary<string, object>(StringComparer.Ordinal);
            _updated = null;
        }
    });
}
