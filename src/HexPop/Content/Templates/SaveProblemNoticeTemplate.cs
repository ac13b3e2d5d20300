using System.Numerics;
using HexPop.Framework.Persistence;
using HexPop.Runtime;

namespace HexPop.Content.Templates;

/// <summary>The failing-save line in the game's look: red text on a dark pill, hidden while saves land.</summary>
public static class SaveProblemNoticeTemplate
{
    public const string Name = "SaveProblem";

    /// <summary>Adds the line to <paramref name="parent"/>, centred at <paramref name="centre"/>.</summary>
    public static SaveProblemNotice Add(Transform parent, Vector2 centre, bool quietWhileStoreNotice = false)
    {
        var holder = UiKit.Node(Name, parent, 0f, 0f);
        holder.AnchoredPosition = centre;
        var pill = UiKit.Node("Line", holder.Transform, 660f, 32f);
        UiKit.AddImage(pill, SpriteNames.Pill, UiPalette.Shadow, raycastTarget: false);
        var text = UiKit.AddText(UiKit.Stretched("Text", pill.Transform), string.Empty, 20, UiPalette.Error, bold: true);
        pill.SceneObject.SetActive(false);

        var notice = holder.SceneObject.AddComponent<SaveProblemNotice>();
        notice.Line = text;
        notice.Shown = pill.SceneObject;
        notice.QuietWhileStoreNotice = quietWhileStoreNotice;
        return notice;
    }
}
