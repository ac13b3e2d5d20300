using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// The UI root: four layer canvases, drawn Normal, Tips, Modal, System from bottom to top. Tips (the first-run
/// hint, flying coins) sit over the field but under every modal window and its mask, so a hint never covers
/// a window's buttons.
/// </summary>
public static class UIRootTemplate
{
    public const string Path = "ui/Mold/" + WindowMgr.UIRootMold;

    public const int NormalOrder = 0;
    public const int TipsOrder = 5;
    public const int ModalOrder = 10;
    public const int SystemOrder = 30;

    public static SceneObject Build()
    {
        var root = new SceneObject(WindowMgr.UIRootMold);
        var ui = root.AddComponent<UIRootTwoD>();
        root.AddComponent<WindowEscapeKey>();
        root.AddComponent<WindowTextTrace>();
        ui.normalCanvas = AddCanvas(root, "NormalCanvas", NormalOrder);
        ui.modalCanvas = AddCanvas(root, "ModalCanvas", ModalOrder);
        ui.tipCanvas = AddCanvas(root, "TipCanvas", TipsOrder);
        ui.systemCanvas = AddCanvas(root, "SystemCanvas", SystemOrder);
        return root;
    }

    private static Canvas AddCanvas(SceneObject root, string name, int order)
    {
        var obj = new SceneObject(name, root.Transform);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }
}
