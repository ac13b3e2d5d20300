using System.Numerics;
using HexPop.Player;
using HexPop.Runtime;

namespace HexPop.Game.Views;

/// <summary>
/// The colour-blind mark of a bubble: a small white shape under the number, one per colour class (the
/// number's last digit picks the colour, so it picks the shape too). Shown only while the player has the
/// marks on; the number stays the main sign.
/// </summary>
public static class ColourMark
{
    public const string Name = "mark";

    private const float Size = 0.27f;
    private static readonly Vector3 Position = new(0f, -0.31f, -0.01f);

    /// <summary>Adds the mark, hidden, under <paramref name="bubble"/>.</summary>
    public static void Build(Transform bubble, int layer, int sortingOrder)
    {
        var mark = new SceneObject(Name, bubble) { Layer = layer };
        mark.Transform.LocalPosition = Position;
        var sprite = mark.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.Get(SpriteNames.Mark(0));
        sprite.Size = new Vector2(Size);
        sprite.SortingOrder = sortingOrder;
        mark.SetActive(false);
    }

    /// <summary>Shows the shape of <paramref name="numIndex"/>'s colour class, or hides it while the marks are off.</summary>
    public static void Show(SpriteRenderer? mark, int numIndex) => Show(mark, numIndex, PlayerSettings.ColourMarks);

    /// <summary>Shows the shape of <paramref name="numIndex"/>'s colour class when <paramref name="on"/>, else hides it.</summary>
    public static void Show(SpriteRenderer? mark, int numIndex, bool on)
    {
        if (mark == null)
        {
            return;
        }

        if (on)
        {
            mark.Sprite = SpriteNames.Get(SpriteNames.Mark(numIndex % SpriteNames.MarkCount));
        }

        if (mark.SceneObject.ActiveSelf != on)
        {
            mark.SceneObject.SetActive(on);
        }
    }
}
