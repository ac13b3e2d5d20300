using HexPop.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Every generated shape packed into one texture, so sprites, panels and icons batch into few draw calls.
/// Shapes are painted once at start-up; unknown names fall back to the plain disc and are reported once.
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    // The generated shapes fill the top, the per-colour bubbles made while drawing the rest: a dozen colours
    // are ever used, so a second 1024-square half for them was 4 MB of texture memory sitting empty.
    private const int AtlasSize = 1024;
    private const int TextureWidth = AtlasSize;
    private const int Padding = 2;

    private static Task<(List<ShapeImage>, byte[], List<(string, AtlasRegion)>)>? _painting;

    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _opaque = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flatMiddle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rectangle[]> _pieces = new(StringComparer.Ordinal);

    private ShapeAtlas(Texture2D texture)
    {
        Texture = texture;
    }

    public Texture2D Texture { get; }

    public AtlasRegion WhitePixel { get; private set; }

    public AtlasRegion Gloss { get; private set; }

    /// <summary>Bubbles already tinted, one quad each.</summary>
    public TintedBubbles Bubbles { get; private set; } = null!;

    /// <summary>
    /// Starts painting the shapes on a worker thread, so the next <see cref="Create"/> finds them painted
    /// while the window was opening; painting needs no graphics device.
    /// </summary>
    public static void PaintInBackground() => _painting ??= Task.Run(Paint);

    public static ShapeAtlas Create(GraphicsDevice device)
    {
        var started = Interlocked.Exchange(ref _painting, null);
        var (images, pixels, placed) = started != null ? started.GetAwaiter().GetResult() : Paint();

        var texture = new Texture2D(device, TextureWidth, AtlasSize, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        var atlas = new ShapeAtlas(texture);
        var shapesBottom = 0;
        foreach (var (_, region) in placed)
        {
            shapesBottom = Math.Max(shapesBottom, region.Source.Bottom);
        }

        atlas.Bubbles = new TintedBubbles(
            texture,
            new Rectangle(Padding, shapesBottom + Padding, AtlasSize - (2 * Padding), AtlasSize - shapesBottom - (2 * Padding)),
            images.Find(static i => i.Name == SpriteNames.Bubble)!,
            images.Find(static i => i.Name == BaseShapes.BubbleGloss)!);
        foreach (var (name, region) in placed)
        {
            atlas._regions[name] = region;
            if (IsOpaque(pixels, region))
            {
                atlas._opaque.Add(name);
            }

            if (region.Border > 0 && IsWhite(pixels, region, region.Border))
            {
                atlas._flatMiddle.Add(name);
            }
        }

        foreach (var name in SparseShapes)
        {
            atlas._pieces[name] = ShapePieces.Find(pixels, TextureWidth, atlas._regions[name].Source);
        }

        // Sample the middle of the white block only, so filtering never reaches the transparent padding.
        var white = atlas._regions[SpriteNames.White].Source;
        atlas.WhitePixel = new AtlasRegion(new Rectangle(white.X + 1, white.Y + 1, white.Width - 2, white.Height - 2), 0, 0);
        atlas.Gloss = atlas._regions[BaseShapes.BubbleGloss];
        return atlas;
    }

    public AtlasRegion Get(string? name)
    {
        // Stretched white (masks, bars, backdrops) samples the block's middle: its edges would blend with the
        // transparent padding and fade a full-screen image out over its outer eighth.
        if (name == SpriteNames.White)
        {
            return WhitePixel;
        }

        if (name != null && _regions.TryGetValue(name, out var region))
        {
            return region;
        }

        name ??= "(none)";
        if (_reportedMissing.Add(name))
        {
            Log.Warning("No generated sprite named \"" + name + "\"; drawing a plain disc");
        }

        return _regions[SpriteNames.Circle];
    }

    public bool Contains(string name) => _regions.ContainsKey(name);

    /// <summary>
    /// The parts of a mostly empty shape (the ring) that hold any ink, as source rectangles in the atlas, or
    /// false for shapes drawn as one quad: drawing only these skips rasterising the empty middle.
    /// </summary>
    public bool TryGetPieces(string name, out Rectangle[] pieces) => _pieces.TryGetValue(name, out pieces!);

    /// <summary>True when every pixel of the shape's nominal area is fully opaque (it hides what lies under it).</summary>
    public bool IsOpaque(string name) => _opaque.Contains(name);

    /// <summary>
    /// True when the middle of a nine-sliced shape (inside its border) is opaque white throughout, so drawn
    /// in an opaque tint it is that tint exactly there.
    /// </summary>
    public bool HasFlatMiddle(string name) => _flatMiddle.Contains(name);

    public void Dispose() => Texture.Dispose();

    // Shapes whose ink covers a small part of their quad, large on screen (the merge rings).
    private static readonly string[] SparseShapes = [SpriteNames.Ring];

    private static (List<ShapeImage> Images, byte[] Pixels, List<(string Name, AtlasRegion Region)> Placed) Paint()
    {
        var images = new List<ShapeImage>();
        images.AddRange(BaseShapes.All());
        images.AddRange(IconShapes.All());
        images.AddRange(MarkShapes.All());
        var pixels = new byte[TextureWidth * AtlasSize * 4];
        var placed = Pack(images, pixels);
        Hosting.StartupTimeline.Mark("shapes painted");
        return (images, pixels, placed);
    }

    private static bool IsWhite(byte[] pixels, AtlasRegion region, int inset)
    {
        var r = region.Source;
        for (var y = r.Top + inset; y < r.Bottom - inset; y++)
        {
            for (var x = r.Left + inset; x < r.Right - inset; x++)
            {
                var i = ((y * TextureWidth) + x) * 4;
                if (pixels[i] != 255 || pixels[i + 1] != 255 || pixels[i + 2] != 255 || pixels[i + 3] != 255)
                {
                    return false;
                }
            }
        }

        return r.Width > 2 * inset && r.Height > 2 * inset;
    }

    private static bool IsOpaque(byte[] pixels, AtlasRegion region)
    {
        var r = region.Source;
        for (var y = r.Top + region.Margin; y < r.Bottom - region.Margin; y++)
        {
            for (var x = r.Left + region.Margin; x < r.Right - region.Margin; x++)
            {
                if (pixels[(((y * TextureWidth) + x) * 4) + 3] != 255)
                {
                    return false;
                }
            }
        }

        return r.Width > 2 * region.Margin && r.Height > 2 * region.Margin;
    }

    /// <summary>Shelf packing, tallest first; the set is fixed and small, so this never runs out of room.</summary>
    private static List<(string Name, AtlasRegion Region)> Pack(List<ShapeImage> images, byte[] target)
    {
        images.Sort(static (a, b) => b.Height.CompareTo(a.Height));
        var result = new List<(string, AtlasRegion)>(images.Count);
        int x = Padding, y = Padding, shelf = 0;
        foreach (var img in images)
        {
            if (x + img.Width + Padding > AtlasSize)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }

            if (y + img.Height + Padding > AtlasSize)
            {
                throw new InvalidOperationException("Generated shapes do not fit the atlas");
            }

            for (var row = 0; row < img.Height; row++)
            {
                Buffer.BlockCopy(img.Pixels, row * img.Width * 4, target, (((y + row) * TextureWidth) + x) * 4, img.Width * 4);
            }

            result.Add((img.Name, new AtlasRegion(new Rectangle(x, y, img.Width, img.Height), img.Border, img.Margin)));
            x += img.Width + Padding;
            shelf = Math.Max(shelf, img.Height);
        }

        return result;
    }
}
