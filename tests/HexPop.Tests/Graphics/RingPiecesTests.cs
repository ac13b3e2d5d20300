/*
 * Checks the drawn ring shape at the level of single texels, without a window. One test holds the
 * ring image against the hole radius that the damage code assumes; the other holds it against the
 * rectangles ShapePieces finds in its pixels. Both read the same static image, which is looked up
 * by name once and only read.
 */
using HexPop.Desktop.Graphics;
using HexPop.Runtime;
using Microsoft.Xna.Framework;

namespace HexPop.Tests.Graphics;

public sealed class RingPiecesTests
{
    private static readonly ShapeImage Ring = BaseShapes.All().Single(i => i.Name == SpriteNames.Ring);

    /// <summary>
    /// Pixels are four bytes per texel, row after row, with alpha as the last byte. In an image 10
    /// wide, texel (2, 1) has its alpha at ((1 * 10) + 2) * 4 + 3 = 51.
    /// </summary>
    private static byte AlphaAt(ShapeImage image, int x, int y) => image.Pixels[(((y * image.Width) + x) * 4) + 3];

    [Fact]
    public void The_ring_has_no_ink_inside_the_hole_its_damage_leaves_out()
    {
        // A band reaching into the hole would be drawn where the ring's damage parts do not redraw.
        var half = (Ring.Width - (2 * Ring.Margin)) * 0.5f;
        var centre = Ring.Width * 0.5f;
        for (var y = 0; y < Ring.Height; y++)
        {
            for (var x = 0; x < Ring.Width; x++)
            {
                // The half moves the sample to the middle of the texel, so the distance is
                // symmetric around the centre.
                var d = MathF.Sqrt(((x + 0.5f - centre) * (x + 0.5f - centre)) + ((y + 0.5f - centre) * (y + 0.5f - centre)));
                if (d < half * DrawBounds.RingHole)
                {
                    Assert.True(AlphaAt(Ring, x, y) == 0, "ink at " + x + "," + y);
                }
            }
        }
    }

    [Fact]
    public void The_ring_pieces_hold_every_inked_texel_and_its_neighbours_and_leave_most_of_the_quad_out()
    {
        var pieces = ShapePieces.Find(Ring.Pixels, Ring.Width, new Rectangle(0, 0, Ring.Width, Ring.Height));

        bool Covered(int x, int y) => pieces.Any(p => p.Contains(x, y));
        for (var y = 0; y < Ring.Height; y++)
        {
            for (var x = 0; x < Ring.Width; x++)
            {
                if (AlphaAt(Ring, x, y) == 0)
                {
                    continue;
                }

                // Filtering near a left-out texel reads its inked neighbour: those texels are drawn too.
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        // On the image border the neighbour outside is clamped to the border texel
                        // itself, which must be covered anyway.
                        var nx = Math.Clamp(x + dx, 0, Ring.Width - 1);
                        var ny = Math.Clamp(y + dy, 0, Ring.Height - 1);
                        Assert.True(Covered(nx, ny), "texel " + nx + "," + ny + " next to ink is left out");
                    }
                }
            }
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            for (var j = i + 1; j < pieces.Length; j++)
            {
                Assert.False(pieces[i].Intersects(pieces[j]), "pieces overlap and would blend twice");
            }
        }

        // The plain sum is the drawn area only because the loop above has shown that the pieces do
        // not overlap.
        var area = pieces.Sum(p => p.Width * p.Height);
        Assert.True(area < 0.6f * Ring.Width * Ring.Height, area + " of " + (Ring.Width * Ring.Height) + " texels drawn");
    }
}
