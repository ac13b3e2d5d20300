/*
 * Resolves a resource path in two stages: first the dictionary filled by Register and
 * RegisterTemplate, then, for text requests, a file under the content root, which LoadText keeps
 * in a second dictionary. Paths go through Normalize before a lookup, so different slash styles
 * meet at one key. Each dictionary is guarded by a lock on itself, and the two locks are never
 * held together.
 */
namespace HexPop.Runtime;

/// <summary>
/// Loading by resource path. Templates, sprites and clips are registered by code under their path; text assets
/// are real files under <see cref="ContentRoot"/> (any of the extensions in <see cref="TextExtensions"/>).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset> TextCache = new(StringComparer.Ordinal);

    /// <summary>
    /// The order is a precedence: LoadText takes the first extension whose file exists.
    /// </summary>
    public static readonly string[] TextExtensions = { ".txt", ".tsv", ".json", ".bytes", string.Empty };

    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static void Register(string path, object asset)
    {
        lock (Registered)
        {
            Registered[Normalize(path)] = asset;
        }
    }

    public static void RegisterTemplate(string path, Func<SceneObject> build) =>
        Register(path, new Template(LastSegment(path), build));

    public static bool IsRegistered(string path)
    {
        lock (Registered)
        {
            return Registered.ContainsKey(Normalize(path));
        }
    }

    /// <summary>The asset at the path, or null (with no log: callers decide how loud a miss is).</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var key = Normalize(path);
        lock (Registered)
        {
            // A registered asset ends the lookup even when it has another type: the cast then
            // gives null and no file is tried.
            if (Registered.TryGetValue(key, out var asset))
            {
                return asset as T;
            }
        }

        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(object))
        {
            return LoadText(key) as T;
        }

        return null;
    }

    public static TextAsset? LoadText(string path)
    {
        var key = Normalize(path);
        lock (TextCache)
        {
            if (TextCache.TryGetValue(key, out var cached))
            {
                return cached;
            }
        }

        // File access happens outside the lock, so two threads may both read a file, and the later
        // store wins. A miss is not cached, so a file added afterwards is found by the next call.
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(ContentRoot, key + ext);
            if (!File.Exists(file))
            {
                continue;
            }

            try
            {
                var asset = new TextAsset(LastSegment(key), File.ReadAllText(file));
                lock (TextCache)
                {
                    TextCache[key] = asset;
                }

                return asset;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable file ends the search without trying later extensions. The null is
                // not cached, so another call reads again.
                Log.Error("Resource " + key + " unreadable: " + ex.Message);
                return null;
            }
        }

        return null;
    }

    /// <summary>Forgets registrations and cached text (tests).</summary>
    public static void Reset()
    {
        lock (Registered)
        {
            Registered.Clear();
        }

        lock (TextCache)
        {
            TextCache.Clear();
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string path)
    {
        var i = path.LastIndexOf('/');
        return i >= 0 ? path[(i + 1)..] : path;
    }
}
