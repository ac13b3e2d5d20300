using System.Numerics;
using HexPop.Game;
using HexPop.Game.Views;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// A bubble view: the shaded disc, the number "TxtCount", the unit badge "num_k" on the rim and its
/// millions ring "num_m", the bomb look "boom" with the reward badge "boom/PP", and a collider as wide as a cell on the
/// bubble layer (off until the bubble sits in a cell).
/// </summary>
public static class BubbleTemplate
{
    /// <summary>Layer 9, the bit of <see cref="GameCont.BallLayer"/>.</summary>
    public const int Layer = 9;

    private static readonly Color BombBody = Color.FromBytes(0x1E, 0x1F, 0x29);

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
        text.Alphabet = GameCont.AmountCharacters;
        text.SortingOrder = GameTemplates.NumberOrder;

        UnitBadge.Build(obj.Transform, Layer, GameTemplates.MarkOrder);
        ColourMark.Build(obj.Transform, Layer, GameTemplates.MarkOrder);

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
}
