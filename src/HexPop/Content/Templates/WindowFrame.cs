using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>The root every window template starts from: a stretched node with its settings, fade group and window.</summary>
internal static class WindowFrame
{
    /// <summary>
    /// Builds the root named after <typeparamref name="TWindow"/>; <paramref name="configure"/> sets any further
    /// settings before the fade group and the window itself are added.
    /// </summary>
    public static RectTransform Build<TWindow>(WindowType windowType, OpenAnimType openAnim, OpenAnimType closeAnim, Action<WindowInfo>? configure = null)
        where TWindow : Component, new()
    {
        var root = UiKit.Stretched(typeof(TWindow).Name, null);
        var obj = root.SceneObject;
        var info = obj.AddComponent<WindowInfo>();
        info.windowType = windowType;
        info.animType = openAnim;
        info.closeAnimType = closeAnim;
        info.animTime = 0.3f;
        configure?.Invoke(info);
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<TWindow>();
        return root;
    }
}
