using System.Numerics;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// A bubble view: the shaded disc, the number "TxtCount", the thousands and millions marks "num_k" and
/// "num_m", the bomb look "boom" with the reward badge "boom/PP", and a collider as wide as a cell on the
/// bubble layer (off until the bubble sits in a cell).
/// </summary>
public static class BubbleTemplate
{
    /// <summary>Layer 9, the bit of <see cref="GameCont.BallLayer"/>.</summary>
    public const int Layer = 9;

    private static readonly Color BombBody = Color.FromBytes(0x1E, 0x1F, 0x29);
    private static readonly Color MarkColor = new(1f, 1f, 1f, 0.9f);

    public static SceneObject Build()
    {
        var obj = new SceneObject(GameTemplates.Bubble) { Layer = Layer };
        var disc = obj.AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteNames.Get(SpriteNames.Bubble);
        disc.Size = new Vector2(0.96f);
        disc.SortingOrder = GameTemplates.BubbleOrder;

        var collider = obj.AddComponent<CircleCollider2D>();
        collider.Radius = GameCont.BubbleRadius;
        collider.Enabled = false;

        var number = new SceneObject("TxtCount", obj.Transform) { Layer = Layer };
        number.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var text = number.AddComponent<TextMesh>();
        text.FontSize = 0.38f;
        text.Bold = true;
        text.MaxWidth = 0.78f;
        text.OutlineWidth = 2f;
        text.SortingOrder = GameTemplates.NumberOrder;

        AddMark(obj, "num_k", new Vector3(-0.09f, -0.3f, 0f));
        AddMark(obj, "num_m", new Vector3(0.09f, -0.3f, 0f));

        var boom = new SceneObject("boom", obj.Transform) { Layer = Layer };
        var body = boom.AddComponent<SpriteRenderer>();
        body.Sprite = SpriteNames.Get(SpriteNames.Bubble);
        body.Color = BombBody;
        body.Size = new Vector2(0.96f);
        body.SortingOrder = GameTemplates.NumberOrder;
        var icon = new SceneObject("Icon", boom.Transform) { Layer = Layer };
        var bomb = icon.AddComponent<SpriteRenderer>();
        bomb.Sprite = SpriteNames.Get(SpriteNames.IconBomb);
        bomb.Size = new Vector2(0.72f);
        bomb.SortingOrder = GameTemplates.MarkOrder;

        var pp = new SceneObject("PP", boom.Transform) { Layer = Layer };
        pp.Transform.LocalPosition = new Vector3(0.27f, -0.27f, 0f);
        var badge = pp.AddComponent<SpriteRenderer>();
        badge.Sprite = SpriteNames.Get(SpriteNames.IconCash);
        badge.Size = new Vector2(0.36f);
        badge.SortingOrder = GameTemplates.MarkOrder + 1;
        pp.SetActive(false);
        boom.SetActive(false);
        return obj;
    }

    private static void AddMark(SceneObject parent, string name, Vector3 position)
    {
        var mark = new SceneObject(name, parent.Transform) { Layer = Layer };
        mark.Transform.LocalPosition = position;
        var dot = mark.AddComponent<SpriteRenderer>();
        dot.Sprite = SpriteNames.Get(SpriteNames.Pill);
        dot.Color = MarkColor;
        dot.Size = new Vector2(0.13f, 0.07f);
        dot.SortingOrder = GameTemplates.MarkOrder;
        mark.SetActive(false);
    }
}
