using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Game.Views;

/// <summary>
/// The unit mark of a big bubble: a small shaded badge on the rim, upper right, carrying the unit letter
/// ("num_k", shown from the thousands on), and a white ring around it from the millions on ("num_m"). Each
/// unit tier has its own badge colour, so 64, 64K and 64M differ at a glance while the number stays the
/// main sign.
/// </summary>
public static class UnitBadge
{
    public const string BadgeName = "num_k";
    public const string RingName = "num_m";
    public const string LetterName = "Unit";

    /// <summary>Where the badge sits on a bubble of radius about 0.48.</summary>
    public static readonly Vector3 Position = new(0.31f, 0.31f, 0f);

    /// <summary>Badge colours by unit tier (K, M, B, T, then the lettered units), repeating past the last.</summary>
    public static readonly Color[] TierColors =
    {
        Color.FromBytes(0xFF, 0xD3, 0x4D),
        Color.FromBytes(0x37, 0xE0, 0x8A),
        Color.FromBytes(0xFF, 0x66, 0xC4),
        Color.FromBytes(0x4D, 0xA3, 0xFF),
        Color.FromBytes(0xFF, 0x9F, 0x1C),
        Color.FromBytes(0x8F, 0x6B, 0xFF),
    };

    private const float BadgeSize = 0.3f;
    private const float CollarSize = 0.37f;
    private const float RingSize = 0.44f;
    private const float LetterSize = 0.2f;

    // Ties in sorting order go to the nearer z: the letter over its badge, the badge over its dark collar,
    // the collar over the white ring.
    private const float LetterZ = -0.01f;
    private const float CollarZ = 0.01f;
    private const float RingZ = 0.02f;

    private static readonly Color CollarColor = Color.FromBytes(0x14, 0x1B, 0x2E);
    private static readonly Color RingColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>The badge colour of <paramref name="units"/> divisions by 1000 (1 is thousands).</summary>
    public static Color ColorOf(int units) => TierColors[(Math.Max(units, 1) - 1) % TierColors.Length];

    /// <summary>Adds the badge and the ring, both hidden, under <paramref name="bubble"/>.</summary>
    public static void Build(Transform bubble, int layer, int sortingOrder)
    {
        var badge = new SceneObject(BadgeName, bubble) { Layer = layer };
        badge.Transform.LocalPosition = Position;
        var disc = badge.AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteNames.Get(SpriteNames.Bubble);
        disc.Size = new Vector2(BadgeSize);
        disc.SortingOrder = sortingOrder;

        // The dark collar keeps the badge readable on a bubble of its own colour.
        AddDisc(badge.Transform, "Collar", new Vector3(0f, 0f, CollarZ), CollarSize, CollarColor, layer, sortingOrder);

        var letter = new SceneObject(LetterName, badge.Transform) { Layer = layer };
        letter.Transform.LocalPosition = new Vector3(0f, 0.005f, LetterZ);
        var text = letter.AddComponent<TextMesh>();
        text.FontSize = LetterSize;
        text.Bold = true;
        text.MaxWidth = BadgeSize * 0.8f;
        text.OutlineWidth = 1.5f;
        text.Alphabet = GameCont.AmountCharacters;
        text.SortingOrder = sortingOrder;

        var ring = AddDisc(bubble, RingName, Position + new Vector3(0f, 0f, RingZ), RingSize, RingColor, layer, sortingOrder);
        badge.SetActive(false);
        ring.SetActive(false);
    }

    private static SceneObject AddDisc(Transform parent, string name, Vector3 position, float size, Color color, int layer, int sortingOrder)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        obj.Transform.LocalPosition = position;
        var disc = obj.AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteNames.Get(SpriteNames.Circle);
        disc.Color = color;
        disc.Size = new Vector2(size);
        disc.SortingOrder = sortingOrder;
        return obj;
    }

    /// <summary>
    /// Shows the marks of <paramref name="units"/> divisions by 1000 with the unit's letter: none below the
    /// thousands, the badge from them on, the ring too from the millions on.
    /// </summary>
    public static void Show(SceneObject? badge, SceneObject? ring, int units, string letter)
    {
        badge?.SetActive(units > 0);
        ring?.SetActive(units > 1);
        if (badge == null || units <= 0)
        {
            return;
        }

        var disc = badge.GetComponent<SpriteRenderer>();
        if (disc != null)
        {
            disc.Color = ColorOf(units);
        }

        var text = badge.Transform.Find(LetterName)?.SceneObject.GetComponent<TextMesh>();
        if (text != null)
        {
            text.Text = letter;
        }
    }
}
