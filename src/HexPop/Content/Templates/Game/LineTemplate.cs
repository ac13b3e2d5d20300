using HexPop.Runtime;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// The aim line: dots 10 px apart that thin out and fade along the path. The template sets the fade (the
/// colours' alphas); the aiming tints it with the ready bubble's colour each time it shows the line.
/// </summary>
public static class LineTemplate
{
    public static SceneObject Build()
    {
        var obj = new SceneObject(GameTemplates.Line);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Dotted = true;
        line.DotSpacing = 10f;
        line.StartWidth = 0.13f;
        line.EndWidth = 0.07f;
        line.StartColor = new Color(1f, 1f, 1f, 0.95f);
        line.EndColor = new Color(1f, 1f, 1f, 0.25f);
        line.SortingOrder = GameTemplates.LineOrder;
        return obj;
    }
}
