using HexPop.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Bubbles pre-composited per colour (tinted body with the white gloss on top) in a spare part of the atlas,
/// so a bubble costs one quad instead of two; the field is mostly bubbles, and software OpenGL pays per pixel.
/// Colours are made the first time they are drawn; when the slots run out, bubbles fall back to two quads.
/// </summary>
internal sealed class TintedBubbles
{
    private readonly Texture2D _texture;
    private readonly Rectangle _area;
    private readonly byte[] _body;
    private readonly byte[] _gloss;
    private readonly int _size;
    private readonly int _margin;
    private readonly byte[] _scratch;
    private readonly Dictionary<int, AtlasRegion> _made;
    private int _next;

    public TintedBubbles(Texture2D texture, Rectangle area, ShapeImage body, ShapeImage gloss)
    {
        _texture = texture;
        _area = area;
        _body = body.Pixels;
        _gloss = gloss.Pixels;
        _size = body.Width;
        _margin = body.Margin;
        _scratch = new byte[_size * _size * 4];

        // One entry per slot at most: a colour first drawn mid-play must not grow the table.
        _made = new Dictionary<int, AtlasRegion>(Capacity);
    }

    private int Stride => _size + 2;

    private int Columns => _area.Width / Stride;

    public int Capacity => Columns * (_area.Height / Stride);

    public int Count => _made.Count;

    /// <summary>The composited bubble for an opaque colour, making it on first use; false when full.</summary>
    public bool TryGet(HexPop.Runtime.Color tint, out AtlasRegion region)
    {
        var key = (tint.R8 << 16) | (tint.G8 << 8) | tint.B8;
        if (_made.TryGetValue(key, out region))
        {
            return true;
        }

        if (_next >= Capacity)
        {
            return false;
        }

        var slot = _next++;
        var rect = new Rectangle(_area.X + ((slot % Columns) * Stride), _area.Y + ((slot / Columns) * Stride), _size, _size);
        Composite(tint.R8, tint.G8, tint.B8);
        _texture.SetData(0, rect, _scratch, 0, _scratch.Length);
        region = new AtlasRegion(rect, 0, _margin);
        _made[key] = region;
        return true;
    }

    private void Composite(int r, int g, int b)
    {
        for (var i = 0; i < _scratch.Length; i += 4)
        {
            var ga = _gloss[i + 3];
            var keep = 255 - ga;
            _scratch[i] = (byte)(_gloss[i] + ((_body[i] * r / 255) * keep / 255));
            _scratch[i + 1] = (byte)(_gloss[i + 1] + ((_body[i + 1] * g / 255) * keep / 255));
            _scratch[i + 2] = (byte)(_gloss[i + 2] + ((_body[i + 2] * b / 255) * keep / 255));
            _scratch[i + 3] = (byte)(ga + (_body[i + 3] * keep / 255));
        }
    }
}
