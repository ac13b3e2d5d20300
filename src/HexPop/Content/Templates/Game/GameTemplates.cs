using HexPop.Runtime;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// Names and registration of the field's pooled templates: the cell, the bubble, the aim line and the borders.
/// The pool loads them from "Mold/" + name.
/// </summary>
public static class GameTemplates
{
    public const string Grid = "Grid";
    public const string Bubble = "Bubble";
    public const string Line = "Line";
    public const string Border = "Border";

    /// <summary>The merge pop and the bomb blast; their templates belong to the views' content.</summary>
    public const string MergeEffect = "MergeEffect";
    public const string BoomEffect = "BoomEffect";

    /// <summary>The scene object that carries the walls and the top border.</summary>
    public const string BorderObjectName = "Borders";

    public const string MoldFolder = "Mold/";

    // Drawing order in the field, back to front.
    public const int PlayfieldOrder = -2;
    public const int WallOrder = -1;
    public const int MarkerOrder = 1;
    public const int BubbleOrder = 2;
    public const int NumberOrder = 3;
    public const int MarkOrder = 4;
    public const int LineOrder = 5;

    public static void Register()
    {
        Resources.RegisterTemplate(MoldFolder + Grid, GridTemplate.Build);
        Resources.RegisterTemplate(MoldFolder + Bubble, BubbleTemplate.Build);
        Resources.RegisterTemplate(MoldFolder + Line, LineTemplate.Build);
        Resources.RegisterTemplate(MoldFolder + Border, BorderTemplate.Build);
    }
}
