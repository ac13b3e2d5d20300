using System.Numerics;
using HexPop.Framework;
using HexPop.Framework.Pool;
using HexPop.Framework.Windows;
using HexPop.Runtime;

namespace HexPop.Game.Views;

/// <summary>
/// Flies a volley of small icons from one point of the interface to another (a reward flying into its
/// balance). Icon objects are made on demand and reused once they have landed.
/// </summary>
public sealed class FlyItemCtrl : SingletonComponent<FlyItemCtrl>
{
    public const string TemplateName = "FlyItem";
    public const int MaxCount = 15;

    /// <summary>Seconds between two icons of one volley.</summary>
    public const float Interval = 0.1f;

    public readonly List<SceneObject> flyList = new();
    public string color = string.Empty;

    /// <summary>
    /// Flies <paramref name="count"/> icons (at least 1, at most <see cref="MaxCount"/>) from
    /// <paramref name="start"/> to <paramref name="final"/>, given in canvas pixels, one after another.
    /// </summary>
    public void ShowFlyEffect(string strIcon, Vector3 start, Vector3 final, int count)
    {
        count = Math.Clamp(count, 1, MaxCount);
        var tipCanvas = UIRootTwoD.Instance?.tipCanvas;
        for (var i = 0; i < count; i++)
        {
            var go = GetFly();
            if (go == null)
            {
                return;
            }

            var proxy = go.GetOrAddComponent<FlyItemProxy>();
            if (tipCanvas != null)
            {
                go.Transform.SetParent(tipCanvas.Transform, false);
            }

            go.Transform.SetAsLastSibling();
            go.Transform.LocalScale = Vector3.One;
            go.SetActive(true);
            proxy.SetTarget(strIcon, start, final, i * Interval);
        }
    }

    /// <summary>The first idle icon object, or a new one from the "FlyItem" template; null when the template is missing.</summary>
    public SceneObject? GetFly()
    {
        for (var i = 0; i < flyList.Count; i++)
        {
            var candidate = flyList[i];
            if (SceneObject.IsAlive(candidate) && !candidate.ActiveSelf)
            {
                return candidate;
            }
        }

        var template = LocalAssetMgr.Instance.Load_UIMold(TemplateName);
        if (template == null)
        {
            return null;
        }

        var go = template.Instantiate(Transform);
        go.SetActive(false);
        flyList.Add(go);
        return go;
    }
}
