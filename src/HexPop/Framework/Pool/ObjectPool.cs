using System.Globalization;
using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Framework.Pool;

/// <summary>
/// Creates scene objects from object templates and takes them back instead of destroying them. Objects are
/// pooled by name (template name + "(Clone)"), so an object renamed after <see cref="Get(string, string, Vector3, float, Transform?, bool)"/>
/// is filed under its new name. Rotations are z angles in degrees.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>Cached sprites by path and sprite name joined without separator (missing ones too).</summary>
    public static readonly Dictionary<string, Sprite?> sptDic = new(StringComparer.Ordinal);

    /// <summary>Cached materials by name (missing ones too).</summary>
    public static readonly Dictionary<string, object?> materialDic = new(StringComparer.Ordinal);

    /// <summary>Loaded templates by template name; the folder is not part of the key.</summary>
    public readonly Dictionary<string, Template> goDic = new(StringComparer.Ordinal);

    // Pooled objects are named after their template with the clone suffix; made once per template, as a
    // merge chain takes an effect from the pool at every step.
    private readonly Dictionary<string, string> cloneNames = new(StringComparer.Ordinal);

    /// <summary>Inactive pooled objects per pool key, oldest first.</summary>
    public readonly Dictionary<string, List<SceneObject>> poolDic = new(StringComparer.Ordinal);

    private const int FreeListCapacity = 64;

    public Transform? poolTrans;

    static ObjectPool()
    {
        SingletonRegistry.Register(static () =>
        {
            sptDic.Clear();
            materialDic.Clear();
        });
    }

    public void Init()
    {
        poolTrans = new SceneObject("Pool").Transform;
    }

    public Transform? GetTrans() => poolTrans;

    public SceneObject? Get(string path, string moldName, Transform? parentTrans, bool useOriginTran) =>
        Get(path, moldName, Vector3.Zero, 0f, parentTrans, useOriginTran);

    public SceneObject? Get(string path, string moldName, bool useOriginTran) =>
        Get(path, moldName, Vector3.Zero, 0f, poolTrans, useOriginTran);

    public SceneObject? Get(string path, string moldName, Vector3 position, float rotation) =>
        Get(path, moldName, position, rotation, poolTrans, false);

    /// <summary>
    /// The oldest pooled object of the kind, or a new one from the template. A pooled object keeps its world
    /// placement when re-parented; <paramref name="useOriginTran"/> keeps it (pooled) or uses the template's
    /// local placement (new) instead of <paramref name="position"/> and <paramref name="rotation"/>.
    /// </summary>
    public SceneObject? Get(string path, string moldName, Vector3 position, float rotation, Transform? parentTrans, bool useOriginTran)
    {
        if (!cloneNames.TryGetValue(moldName, out var key))
        {
            key = moldName + CloneSuffix;
            cloneNames[moldName] = key;
        }

        var pooled = TakePooled(key);
        SceneObject obj;
        if (pooled != null)
        {
            obj = pooled;
            obj.Transform.SetParent(parentTrans, true);
            obj.Name = key;
            if (!useOriginTran)
            {
                obj.Transform.Position = position;
                obj.Transform.EulerZ = rotation;
            }
        }
        else
        {
            if (!goDic.TryGetValue(moldName, out var template))
            {
                template = LocalAssetMgr.Instance.Load_Mold(string.IsNullOrEmpty(path) ? moldName : path + "/" + moldName);
                if (template == null)
                {
                    // Not remembered, so a template registered later is still found.
                    return null;
                }

                goDic[moldName] = template;
            }

            obj = template.Instantiate(parentTrans, false);
            if (!useOriginTran)
            {
                obj.Transform.Position = position;
                obj.Transform.EulerZ = rotation;
            }

            obj.Name = key;
        }

        obj.SetActive(true);
        return obj;
    }

    /// <summary>Files <paramref name="o"/> under its current name (never twice) and deactivates it.</summary>
    public SceneObject? Recycle(SceneObject? o, bool isResetParent)
    {
        if (o == null)
        {
            return null;
        }

        if (!poolDic.TryGetValue(o.Name, out var list))
        {
            // Room for what a long chain hands back at once (its bursts, its merged views), so the list
            // does not grow in the middle of play.
            list = new List<SceneObject>(FreeListCapacity);
            poolDic[o.Name] = list;
        }

        if (!list.Contains(o))
        {
            list.Add(o);
        }

        if (isResetParent)
        {
            o.Transform.SetParent(poolTrans, true);
        }

        o.SetActive(false);
        return o;
    }

    /// <summary>Forgets every pool and template; pooled objects stay where they are.</summary>
    public void Clear()
    {
        poolDic.Clear();
        goDic.Clear();
    }

    public static Sprite? GetSprite(string path, string spriteName)
    {
        var key = path + spriteName;
        if (!sptDic.TryGetValue(key, out var sprite))
        {
            sprite = LocalAssetMgr.Instance.Load_UISprite(path, spriteName);
            sptDic[key] = sprite;
        }

        return sprite;
    }

    /// <summary>The asset registered at "Material/" + name; the runtime has no material type of its own.</summary>
    public static object? GetMaterial(string materialName)
    {
        if (!materialDic.TryGetValue(materialName, out var material))
        {
            material = Resources.Load<object>(string.Format(CultureInfo.InvariantCulture, "Material/{0}", materialName));
            materialDic[materialName] = material;
        }

        return material;
    }

    private SceneObject? TakePooled(string key)
    {
        if (!poolDic.TryGetValue(key, out var list))
        {
            return null;
        }

        while (list.Count > 0)
        {
            var first = list[0];
            list.RemoveAt(0);

            // An object left in place (not re-parented) dies with its parent; handing it out again would
            // give the caller a dead object.
            if (SceneObject.IsAlive(first))
            {
                return first;
            }
        }

        return null;
    }
}
