using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Windows;

/// <summary>
/// The user-interface root: one layer canvas per window type. One per process; it survives scene loads. Its
/// template sets the canvases and their draw order.
/// </summary>
public sealed class UIRootTwoD : Component
{
    public static UIRootTwoD? Instance;

    public Canvas? normalCanvas;
    public Canvas? modalCanvas;
    public Canvas? tipCanvas;
    public Canvas? systemCanvas;

    static UIRootTwoD()
    {
        SingletonRegistry.Register(static () => Instance = null);
    }

    /// <summary>Makes <paramref name="winTransform"/> a child of the canvas of <paramref name="winType"/>, keeping its local placement.</summary>
    public void SortWindow(Transform winTransform, WindowType winType)
    {
        var canvas = winType switch
        {
            WindowType.Normal => normalCanvas,
            WindowType.Modal => modalCanvas,
            WindowType.Tips => tipCanvas,
            WindowType.System => systemCanvas,
            _ => null,
        };

        if (canvas != null)
        {
            winTransform.SetParent(canvas.Transform, false);
        }
    }

    protected override void Awake()
    {
        if (IsAlive(Instance) && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            Log.Warning(" UIRoot2D Already Awaked !!! ");
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }
}
