using System.Numerics;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// A cell: a collider on the empty-cell layer, as wide as the cell (touching its neighbours), and the target
/// marker "tip", a ring hidden until the cell is aimed at.
/// </summary>
public static class GridTemplate
{
    /// <summary>Layer 8, the bit of <see cref="GameCont.GridLayer"/>.</summary>
    public const int Layer = 8;

    public static SceneObject Build()
    {
        var obj = new SceneObject(GameTemplates.Grid) { Layer = Layer };
        var collider = obj.AddComponent<CircleCollider2D>();
        collider.Radius = GameCont.BubbleRadius;

        var tip = new SceneObject("tip", obj.Transform) { Layer = Layer };
        var ring = tip.AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteNames.Get(SpriteNames.Ring);
        ring.Size = new Vector2(2f * GameCont.BubbleRadius);
        ring.SortingOrder = GameTemplates.MarkerOrder;
        tip.Transform.LocalScale = Vector3.Zero;
        tip.SetActive(false);
        return obj;
    }
}
