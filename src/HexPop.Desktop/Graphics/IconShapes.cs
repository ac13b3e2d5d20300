/*
 * Builds the icon bitmaps in code, each on its own square canvas painted from the bottom layer up,
 * so a later fill covers an earlier one. A fill takes a signed distance function, negative inside
 * the shape: the minimum of two distances joins shapes, subtracting a number grows one and adding
 * a number shrinks it. Coordinates are pixels with y pointing down, while arc angles run
 * counter-clockwise from the right, so 90 degrees is up. The finished canvas is turned into bytes
 * and paired with its sprite name, and the icons come out one at a time as the caller enumerates
 * them.
 */
using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The vector icons, drawn in their own colours at 128 px (coin, bomb, shuffle, lock, multiplier, cash badge)
/// or white for glyph-like icons that sit on coloured buttons (arrow, play, stop, pause, close).
/// </summary>
internal static class IconShapes
{
    /// <summary>
    /// The shapes below use literal coordinates on this 128-pixel grid. Changing the size alone
    /// would move only what is placed from the centre: at 256 the coin would go to (128, 128) while
    /// the bomb's body stayed at (58, 74).
    /// </summary>
    private const int Size = 128;
    private static readonly Vector2 Centre = new(Size / 2f);

    /// <summary>
    /// Runs lazily: an icon is painted when the enumeration reaches it, and enumerating again
    /// paints them all again.
    /// </summary>
    public static IEnumerable<ShapeImage> All()
    {
        yield return Coin();
        yield return Bomb();
        yield return Shuffle();
        yield return Lock();
        yield return Multiplier();
        yield return Cash();
        yield return ArrowUp();
        yield return Play();
        yield return Stop();
        yield return Pause();
        yield return Close();
    }

    private static ShapeImage Coin()
    {
        var c = new ShapeCanvas(Size, Size);
        c.Fill(p => Sdf.Circle(p, Centre + new Vector2(0f, 3f), 58f), new Vector4(0f, 0f, 0f, 0.25f), 4f);
        c.Fill(p => Sdf.Circle(p, Centre, 58f), Palette.GoldDark);
        // The face spans y 14 (64 - 50) to 114, so the mix factor runs from 0 at its top to 1 at
        // its bottom. A new radius needs both numbers changed.
        c.Fill(p => Sdf.Circle(p, Centre, 50f), p => Palette.Mix(Palette.Hex("FFE27A"), Palette.Gold, (p.Y - 14f) / 100f));
        c.Fill(p => Sdf.Ring(p, Centre, 40f, 2f), Palette.Alpha(Palette.GoldDark, 0.6f));
        var star = Sdf.Star(Centre + new Vector2(0f, 2f), 26f, 11f);
        c.Fill(p => Sdf.Polygon(p, star), Palette.GoldDark);
        // Same star 2 px higher than the dark one, which stays visible along the lower edges and
        // makes the star look raised.
        var starTop = Sdf.Star(Centre, 26f, 11f);
        c.Fill(p => Sdf.Polygon(p, starTop), Palette.Hex("FFF1B8"));
        c.Fill(p => Sdf.Arc(p, Centre, 50f, 110f, 160f, 3f), new Vector4(1f, 1f, 1f, 0.55f));
        return Image(SpriteNames.IconCoin, c);
    }

    private static ShapeImage Bomb()
    {
        var c = new ShapeCanvas(Size, Size);
        var body = new Vector2(58f, 74f);
        c.Fill(p => Sdf.Circle(p, body + new Vector2(0f, 3f), 46f), new Vector4(0f, 0f, 0f, 0.3f), 4f);
        c.Fill(p => Sdf.Circle(p, body, 46f), Palette.BombRim);
        c.Fill(p => Sdf.Circle(p, body, 41f), p => Palette.Mix(Palette.Hex("3C4254"), Palette.BombBody, (p.Y - 33f) / 82f));

        // The cap sits at the top right, tilted along the fuse.
        var cap = new Vector2(88f, 42f);
        c.Fill(p => Sdf.RoundBox(Sdf.Rotate(p, cap, 45f), cap, new Vector2(13f, 9f), 3f), Palette.Hex("5A6178"));
        // The quarter arc runs from (104, 29), just under the spark, to (89, 44), on the cap, so
        // moving either end piece means moving the arc too.
        c.Fill(p => Sdf.Arc(p, new Vector2(104f, 44f), 15f, 90f, 180f, 3.5f), Palette.Hex("E8C48A"));
        var spark = Sdf.Star(new Vector2(106f, 22f), 17f, 6f);
        c.Fill(p => Sdf.Polygon(p, spark), Palette.Spark);
        c.Fill(p => Sdf.Circle(p, new Vector2(106f, 23f), 6f), Palette.Hex("FFF3C4"));
        c.Fill(p => Sdf.Circle(p, body + new Vector2(-16f, -17f), 10f), new Vector4(1f, 1f, 1f, 0.28f), 3f);
        c.Fill(p => Sdf.Circle(p, body + new Vector2(-19f, -20f), 4f), new Vector4(1f, 1f, 1f, 0.6f));
        return Image(SpriteNames.IconBomb, c);
    }

    private static ShapeImage Shuffle()
    {
        var c = new ShapeCanvas(Size, Size);
        const float w = 7f;
        // Two bent lines that cross, each a chain of three segments sharing end points. They stop
        // at x 98, past the arrowheads' base at x 94, so no gap shows at the join.
        Func<Vector2, float> strokes = p => MathF.Min(
            MathF.Min(Sdf.Segment(p, new(16f, 40f), new(40f, 40f), w), Sdf.Segment(p, new(40f, 40f), new(80f, 88f), w)),
            MathF.Min(
                MathF.Min(Sdf.Segment(p, new(80f, 88f), new(98f, 88f), w), Sdf.Segment(p, new(16f, 88f), new(40f, 88f), w)),
                MathF.Min(Sdf.Segment(p, new(40f, 88f), new(80f, 40f), w), Sdf.Segment(p, new(80f, 40f), new(98f, 40f), w))));
        Vector2[] headTop = { new(118f, 40f), new(94f, 22f), new(94f, 58f) };
        Vector2[] headBottom = { new(118f, 88f), new(94f, 70f), new(94f, 106f) };
        Func<Vector2, float> all = p => MathF.Min(strokes(p), MathF.Min(Sdf.Polygon(p, headTop) - 2f, Sdf.Polygon(p, headBottom) - 2f));
        // Subtracting the offset from the sample point moves the shape down: the pixel at y 43
        // reads the distance at y 40.
        c.Fill(p => all(p - new Vector2(0f, 3f)), new Vector4(0f, 0f, 0f, 0.25f), 2f);
        c.Fill(all, Palette.White);
        return Image(SpriteNames.IconShuffle, c);
    }

    private static ShapeImage Lock()
    {
        var c = new ShapeCanvas(Size, Size);
        var top = new Vector2(64f, 50f);
        // The legs stand at x 39 and 89, the arc's centre 64 plus and minus its radius 25, so they
        // continue it without a step. They run down to y 66, and the body, painted later from y
        // 55, hides their ends.
        Func<Vector2, float> shackle = p => MathF.Min(
            Sdf.Arc(p, top, 25f, 0f, 180f, 7f),
            MathF.Min(Sdf.Segment(p, new(39f, 50f), new(39f, 66f), 7f), Sdf.Segment(p, new(89f, 50f), new(89f, 66f), 7f)));
        c.Fill(shackle, Palette.SteelDark);
        // Adding 2.5 pulls the edge in by that much, leaving the dark layer as a rim.
        c.Fill(p => shackle(p) + 2.5f, Palette.Steel);
        var body = new Vector2(64f, 86f);
        c.Fill(p => Sdf.RoundBox(p, body + new Vector2(0f, 3f), new Vector2(40f, 31f), 11f), new Vector4(0f, 0f, 0f, 0.3f), 3f);
        c.Fill(p => Sdf.RoundBox(p, body, new Vector2(40f, 31f), 11f), Palette.GoldDark);
        c.Fill(p => Sdf.RoundBox(p, body - new Vector2(0f, 2f), new Vector2(36f, 27f), 9f), p => Palette.Mix(Palette.Hex("FFE27A"), Palette.Gold, (p.Y - 57f) / 58f));
        c.Fill(p => MathF.Min(Sdf.Circle(p, new(64f, 80f), 8f), Sdf.Segment(p, new(64f, 82f), new(64f, 98f), 4f)), Palette.GoldDeep);
        return Image(SpriteNames.IconLock, c);
    }

    private static ShapeImage Multiplier()
    {
        var c = new ShapeCanvas(Size, Size);
        c.Fill(p => Sdf.Circle(p, Centre + new Vector2(0f, 3f), 56f), new Vector4(0f, 0f, 0f, 0.25f), 4f);
        c.Fill(p => Sdf.Circle(p, Centre, 56f), Palette.MultiplierDark);
        c.Fill(p => Sdf.Circle(p, Centre, 50f), p => Palette.Mix(Palette.Hex("AC93FF"), Palette.Multiplier, (p.Y - 14f) / 100f));
        Func<Vector2, float> cross = p => MathF.Min(Sdf.Segment(p, new(44f, 44f), new(84f, 84f), 9f), Sdf.Segment(p, new(84f, 44f), new(44f, 84f), 9f));
        c.Fill(p => cross(p - new Vector2(0f, 3f)), Palette.Alpha(Palette.MultiplierDark, 0.8f));
        c.Fill(cross, Palette.White);
        return Image(SpriteNames.IconMultiplier, c);
    }

    private static ShapeImage Cash()
    {
        var c = new ShapeCanvas(Size, Size);
        c.Fill(p => Sdf.Circle(p, Centre + new Vector2(0f, 3f), 58f), new Vector4(0f, 0f, 0f, 0.25f), 4f);
        c.Fill(p => Sdf.Circle(p, Centre, 58f), Palette.CashDark);
        c.Fill(p => Sdf.Circle(p, Centre, 51f), p => Palette.Mix(Palette.Hex("6CF0AE"), Palette.Cash, (p.Y - 13f) / 100f));
        // An upright bar and two arcs that form the S. The upper arc goes over the top and left to
        // its lowest point, (64, 66); the lower one starts at the left and passes 360 degrees on
        // its way to its highest point, (64, 62). Those ends are 4 px apart, less than the stroke,
        // so they merge. Swapping an arc's two angles would draw the part left open.
        Func<Vector2, float> dollar = p => MathF.Min(
            Sdf.Segment(p, new(64f, 22f), new(64f, 106f), 5.5f),
            MathF.Min(Sdf.Arc(p, new(64f, 48f), 18f, 25f, 270f, 7f), Sdf.Arc(p, new(64f, 80f), 18f, 205f, 90f, 7f)));
        c.Fill(p => dollar(p - new Vector2(0f, 3f)), Palette.Alpha(Palette.CashDark, 0.9f));
        c.Fill(dollar, Palette.White);
        return Image(SpriteNames.IconCash, c);
    }

    private static ShapeImage ArrowUp()
    {
        var c = new ShapeCanvas(Size, Size);
        Vector2[] head = { new(64f, 14f), new(22f, 62f), new(106f, 62f) };
        // The shaft's box is given by half sizes, so it spans y 54 to 114 and overlaps the head,
        // whose base is at y 62.
        Func<Vector2, float> arrow = p => MathF.Min(Sdf.Polygon(p, head) - 3f, Sdf.RoundBox(p, new(64f, 84f), new(16f, 30f), 6f));
        c.Fill(p => arrow(p - new Vector2(0f, 3f)), new Vector4(0f, 0f, 0f, 0.25f), 2f);
        c.Fill(arrow, Palette.White);
        return Image(SpriteNames.IconArrowUp, c);
    }

    private static ShapeImage Play()
    {
        var c = new ShapeCanvas(Size, Size);
        Vector2[] tri = { new(42f, 26f), new(42f, 102f), new(104f, 64f) };
        // Growing the triangle by 6 px also rounds its corners, so the drawn shape reaches beyond
        // these vertices.
        c.Fill(p => Sdf.Polygon(p, tri) - 6f, Palette.White);
        return Image(SpriteNames.IconPlay, c);
    }

    private static ShapeImage Stop()
    {
        var c = new ShapeCanvas(Size, Size);
        c.Fill(p => Sdf.RoundBox(p, Centre, new Vector2(34f), 10f), Palette.White);
        return Image(SpriteNames.IconStop, c);
    }

    private static ShapeImage Pause()
    {
        var c = new ShapeCanvas(Size, Size);
        c.Fill(p => MathF.Min(Sdf.RoundBox(p, new(44f, 64f), new(12f, 38f), 6f), Sdf.RoundBox(p, new(84f, 64f), new(12f, 38f), 6f)), Palette.White);
        return Image(SpriteNames.IconPause, c);
    }

    private static ShapeImage Close()
    {
        var c = new ShapeCanvas(Size, Size);
        c.Fill(p => MathF.Min(Sdf.Segment(p, new(36f, 36f), new(92f, 92f), 10f), Sdf.Segment(p, new(92f, 36f), new(36f, 92f), 10f)), Palette.White);
        return Image(SpriteNames.IconClose, c);
    }

    /// <summary>
    /// The canvas must be Size by Size, since those dimensions are recorded beside its bytes.
    /// </summary>
    private static ShapeImage Image(string name, ShapeCanvas canvas) => new(name, Size, Size, canvas.ToBytes());
}
