using System.Collections;
using HexPop.Framework.Pool;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Helpers;

public sealed partial class ToolMgr
{
    /// <summary>Gives <paramref name="go"/> back to the pool after <paramref name="time"/> seconds of game time.</summary>
    public static FrameTask RecycleObj(SceneObject go, float time) => CoDelegator.Run(RecycleLater(go, time));

    public static void SetSprite(Image? image, string spriteName, string atlasName, bool setNative)
    {
        if (image == null)
        {
            return;
        }

        image.Sprite = LoadSprite(spriteName, atlasName);
        if (setNative)
        {
            image.SetNativeSize();
        }
    }

    public static void SetSprite(SpriteRenderer? renderer, string spriteName, string atlasName)
    {
        if (renderer == null)
        {
            return;
        }

        renderer.Sprite = LoadSprite(spriteName, atlasName);
    }

    /// <summary>Flashes a text to <paramref name="fadeColor"/> and back, five times (0.15 s each way).</summary>
    public static Sequence TextColorFade(IHasColor text, Color originColor, Color fadeColor)
    {
        var sequence = Sequence.Create();
        sequence.Append(text.DoColor(fadeColor, 0.15f));
        sequence.Append(text.DoColor(originColor, 0.15f));
        sequence.SetLoops(5);
        return sequence;
    }

    /// <summary>Sets the render layer of <paramref name="root"/> and everything below it.</summary>
    public static void ChangeLayer(Transform root, int layer)
    {
        root.SceneObject.Layer = layer;
        for (var i = 0; i < root.ChildCount; i++)
        {
            ChangeLayer(root.GetChild(i), layer);
        }
    }

    /// <summary>Two-letter code of the device's region.</summary>
    public static string GetCountry() => Application.Region;

    /// <summary>A shuffled copy: each element in turn goes to a uniformly random position of the list so far.</summary>
    public static List<T> RandomSort<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            result.Insert(GameRandom.Range(0, result.Count + 1), list[i]);
        }

        return result;
    }

    private static IEnumerator RecycleLater(SceneObject go, float time)
    {
        yield return new WaitForSeconds(time);
        ObjectPool.Instance.Recycle(go, true);
    }

    private static Sprite? LoadSprite(string spriteName, string atlasName)
    {
        var sprite = LocalAssetMgr.Instance.Load_UISprite(atlasName, spriteName);
        if (sprite == null)
        {
            Log.Error("setsprite is null" + atlasName + "/" + spriteName);
        }

        return sprite;
    }
}
