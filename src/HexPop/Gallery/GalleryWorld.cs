/*
 * Builds a camera and static look-alikes of the game's bubbles, bombs, aim line and target ring
 * directly from scene objects and renderers. At turns canvas pixels into world points around
 * CameraPosition, the same point where BuildCamera puts the camera, so the two stay aligned only
 * while they share it. A bubble's look comes from one exponent n: n % 10 picks colour and digits,
 * n / 10 picks the unit. ShowColourMarks is read while a bubble is being built, so it has to be
 * set beforehand.
 */
using System.Globalization;
using System.Numerics;
using HexPop.Game.Views;
using HexPop.Runtime;

namespace HexPop.Gallery;

/// <summary>The world-space half of the gallery: bubbles of every number, bombs, the aim line, a burst.</summary>
internal static class GalleryWorld
{
    /// <summary>
    /// Canvas pixels per world unit. At measures from canvas point (360, 640), which maps to the
    /// camera's x and y, so pixel (455, 545) gives (3.25, 3.45, 0).
    /// </summary>
    public const float PixelsPerUnit = 95f;
    public static readonly Vector3 CameraPosition = new(2.25f, 2.45f, -10f);

    /// <summary>Bubble colours by number mod 10.</summary>
    public static readonly string[] BubbleColours =
    {
        "9AA5B1", "4DA3FF", "FF9F1C", "2EC4B6", "E84A5F", "8F6BFF", "FFD23F", "3DDC84", "FF66C4", "F25C05",
    };

    private static readonly string[] UnitSuffix = { string.Empty, "K", "M", "B" };

    /// <summary>World point of a canvas pixel (top-left origin) on the plane of the field.</summary>
    public static Vector3 At(float px, float py) =>
        new(CameraPosition.X + ((px - 360f) / PixelsPerUnit), CameraPosition.Y + ((640f - py) / PixelsPerUnit), 0f);

    /// <summary>
    /// Colours repeat every ten exponents: 3 and 13 both give 2EC4B6. A negative n breaks the
    /// lookup, since -1 % 10 is -1.
    /// </summary>
    public static Color ColourOf(int n) => GalleryUi.Hex(BubbleColours[n % 10]);

    /// <summary>The text on a bubble of 2^n: the digits of 2^(n mod 10) and the unit of its thousands.</summary>
    public static string Label(int n)
    {
        // For n = 13 this is 1 and the digits are 1 << 3, giving 8K. From n = 40 the cap holds the
        // index at 3, so 45 reads 32B just as 35 does.
        var units = Math.Min(n / 10, UnitSuffix.Length - 1);
        return (1 << (n % 10)).ToString(CultureInfo.InvariantCulture) + UnitSuffix[units];
    }

    public static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = CameraPosition;
        cam.AddComponent<Camera>();
    }

    /// <summary>Draws the colour-blind marks on the gallery's bubbles (the "gallery-marks" scene).</summary>
    public static bool ShowColourMarks { get; set; }

    /// <summary>A bubble as the game composes one: tinted shaded disc, bold outlined number, unit badge, colour mark.</summary>
    public static SceneObject Bubble(string name, Vector3 position, int n, float scale = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.Get(SpriteNames.Bubble);
        sprite.Color = ColourOf(n);

        var units = n / 10;
        var text = new SceneObject("TxtCount", obj.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var mesh = text.AddComponent<TextMesh>();
        mesh.Text = Label(n);
        mesh.Bold = true;
        mesh.FontSize = 0.4f;
        mesh.MaxWidth = 0.78f;
        mesh.OutlineWidth = 2f;
        mesh.SortingOrder = 2;

        // Badge and mark are built before the Show calls below, which look their parts up by name
        // among the bubble's children.
        UnitBadge.Build(obj.Transform, 0, 3);
        ColourMark.Build(obj.Transform, 0, 3);
        ColourMark.Show(obj.Transform.Find(ColourMark.Name)?.SceneObject.GetComponent<SpriteRenderer>(), n, ShowColourMarks);
        // Same cap as in Label, so the badge and the text agree on the unit for large n.
        var shown = Math.Min(units, UnitSuffix.Length - 1);
        UnitBadge.Show(obj.Transform.Find(UnitBadge.BadgeName)?.SceneObject, obj.Transform.Find(UnitBadge.RingName)?.SceneObject, shown, UnitSuffix[shown]);
        return obj;
    }

    /// <summary>
    /// The reward variant adds a cash icon as a child, so its offset and size follow the bomb's
    /// scale.
    /// </summary>
    public static SceneObject Bomb(string name, Vector3 position, float scale, bool reward)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.Get(SpriteNames.IconBomb);
        sprite.Size = new Vector2(1.32f, 1.32f);
        if (reward)
        {
            var badge = new SceneObject("PP", obj.Transform);
            badge.Transform.LocalPosition = new Vector3(0.27f, -0.25f, 0f);
            var r = badge.AddComponent<SpriteRenderer>();
            r.Sprite = SpriteNames.Get(SpriteNames.IconCash);
            r.Size = new Vector2(0.46f, 0.46f);
            r.SortingOrder = 3;
        }

        return obj;
    }

    public static LineRenderer AimLine(Color colour, params Vector3[] points)
    {
        var obj = new SceneObject("Line");
        var line = obj.AddComponent<LineRenderer>();
        line.SetPositions(points);
        line.Dotted = true;
        line.DotSpacing = 10f;
        line.StartWidth = 0.11f;
        line.EndWidth = 0.06f;
        line.StartColor = colour;
        // The line fades to 15% opacity as it narrows, whatever alpha the given colour had.
        line.EndColor = colour.WithAlpha(0.15f);
        line.SortingOrder = 1;
        return line;
    }

    public static void TargetRing(Vector3 position, Color colour)
    {
        var obj = new SceneObject("Target");
        obj.Transform.LocalPosition = position;
        var ring = obj.AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteNames.Get(SpriteNames.Ring);
        ring.Color = colour.WithAlpha(107f / 255f);
        ring.SortingOrder = 1;
    }
}
