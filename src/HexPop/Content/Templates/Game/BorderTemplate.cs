using System.Numerics;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// The field's frame: the playfield panel, a wall on each side and the top border (tagged "TopBorder"), all on
/// the border layer. The walls' inner faces and the border's lower face touch the outermost cells, so a ray
/// stopped by them finds an edge cell on its way back; the walls reach well below the shooter so that every
/// aim that passes the angle test meets something.
/// </summary>
public static class BorderTemplate
{
    /// <summary>Layer 10, the bit of <see cref="GameCont.BorderLayer"/>.</summary>
    public const int Layer = 10;

    public const string WallTag = "Wall";

    public const float Thickness = 0.3f;

    /// <summary>Left face of the cells of even rows' column 0.</summary>
    public const float FieldLeft = -2f * GameCont.BubbleRadius;

    /// <summary>Right face of the cells of odd rows' column 5.</summary>
    public const float FieldRight = ((GameCont.MaxCol - 1) * 2f * GameCont.BubbleRadius) + GameCont.BubbleRadius;

    /// <summary>Top face of the top row's cells at rest.</summary>
    public const float FieldTop = ((GameCont.MaxRow - 1) * GridMgr.RowHeight) + GameCont.BubbleRadius;

    public const float WallBottom = -3.5f;

    private static readonly Color WallColor = Color.FromBytes(0x2A, 0x37, 0x60);
    private static readonly Color PlayfieldColor = Color.FromBytes(0x1B, 0x24, 0x40);

    public static SceneObject Build()
    {
        var root = new SceneObject(GameTemplates.BorderObjectName);

        var panel = new SceneObject("Playfield", root.Transform);
        panel.Transform.LocalPosition = new Vector3((FieldLeft + FieldRight) * 0.5f, (FieldTop - 0.6f) * 0.5f, 0f);
        var fill = panel.AddComponent<SpriteRenderer>();
        fill.Sprite = SpriteNames.Get(SpriteNames.RoundRect);
        fill.Color = PlayfieldColor;
        fill.Size = new Vector2(FieldRight - FieldLeft, FieldTop + 0.6f);
        fill.SortingOrder = GameTemplates.PlayfieldOrder;

        var wallHeight = FieldTop + Thickness - WallBottom;
        var wallY = WallBottom + (wallHeight * 0.5f);
        AddBar(root, "WallLeft", WallTag, new Vector2(FieldLeft - (Thickness * 0.5f), wallY), new Vector2(Thickness, wallHeight));
        AddBar(root, "WallRight", WallTag, new Vector2(FieldRight + (Thickness * 0.5f), wallY), new Vector2(Thickness, wallHeight));
        var width = FieldRight - FieldLeft + (2f * Thickness);
        AddBar(root, "TopBorder", InputMgr.TopBorderTag, new Vector2((FieldLeft + FieldRight) * 0.5f, FieldTop + (Thickness * 0.5f)), new Vector2(width, Thickness));
        return root;
    }

    private static void AddBar(SceneObject root, string name, string tag, Vector2 centre, Vector2 size)
    {
        var bar = new SceneObject(name, root.Transform) { Layer = Layer, Tag = tag };
        bar.Transform.LocalPosition = new Vector3(centre, 0f);
        var box = bar.AddComponent<BoxCollider2D>();
        box.Size = size;
        var look = bar.AddComponent<SpriteRenderer>();
        look.Sprite = SpriteNames.Get(SpriteNames.RoundRect);
        look.Color = WallColor;
        look.Size = size;
        look.SortingOrder = GameTemplates.WallOrder;
    }
}
