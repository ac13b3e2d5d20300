/*
 * Builds a wedge as a fan of triangles around the rectangle's centre and draws it straight through
 * the graphics device. Draw steps along the sweep, Edge finds where each angle meets the
 * rectangle's border, and Vertex turns that offset into a position and a texture coordinate. The
 * vertex array is reused by each call, so calls must not overlap. Draw also leaves its blend,
 * depth, sampler and rasterizer states set on the device, so later drawing has to set its own.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Draws a pie-shaped part of an atlas region as raw triangles, since SpriteBatch only draws rectangles.
/// The wedge is clipped to the rectangle's edges so the texture maps without distortion.
/// </summary>
internal sealed class RadialFillDrawer : IDisposable
{
    /// <summary>
    /// Steps in a full turn, 3 degrees each. It also sizes the vertex array, so the amount drawn
    /// must not exceed 1.
    /// </summary>
    private const int MaxSteps = 120;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxSteps * 3];
    /// <summary>
    /// Culling is off because the triangles' winding flips with the sweep direction.
    /// </summary>
    private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly float _texWidth;
    private readonly float _texHeight;

    public RadialFillDrawer(GraphicsDevice device, Texture2D texture)
    {
        _device = device;
        _texWidth = texture.Width;
        _texHeight = texture.Height;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            Texture = texture,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    public void Draw(Rectangle source, float x, float y, float w, float h, float amount, float startDegrees, bool clockwise, XnaColor color, Rectangle? clip)
    {
        // A quarter fill takes 30 steps over 90 degrees, so the step angle stays near 3 degrees at
        // any amount.
        var steps = Math.Max(1, (int)MathF.Ceiling(MaxSteps * amount));
        var sweep = amount * MathF.PI * 2f;
        var start = startDegrees * (MathF.PI / 180f);
        var centre = new Vector2(x + (w * 0.5f), y + (h * 0.5f));
        var centreUv = ToUv(source, 0.5f, 0.5f);
        var prev = Edge(start, w, h);
        var n = 0;
        for (var i = 1; i <= steps; i++)
        {
            var a = start + ((clockwise ? 1f : -1f) * sweep * i / steps);
            var next = Edge(a, w, h);
            _vertices[n++] = new VertexPositionColorTexture(new Vector3(centre, 0f), color, centreUv);
            _vertices[n++] = Vertex(centre, prev, w, h, source, color);
            _vertices[n++] = Vertex(centre, next, w, h, source, color);
            prev = next;
        }

        // Canvas pixels over whatever viewport the canvas is drawn into (the target, or the window scaled).
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0f, FrameRenderer.CanvasWidth, FrameRenderer.CanvasHeight, 0f, 0f, 1f);
        // This blend expects premultiplied colour, in the texture and in the tint alike.
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        if (clip is { } rect)
        {
            _device.RasterizerState = _scissor;
            _device.ScissorRectangle = rect;
        }
        else
        {
            _device.RasterizerState = RasterizerState.CullNone;
        }

        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Only the vertices written by this call are drawn; those left over from a larger
            // wedge lie beyond the count.
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, n / 3);
        }
    }

    public void Dispose()
    {
        // The device and texture were passed in and stay with the caller.
        _effect.Dispose();
        _scissor.Dispose();
    }

    /// <summary>Offset from the centre to the rectangle's edge along an angle measured clockwise from 12 o'clock.</summary>
    private static Vector2 Edge(float angle, float w, float h)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // Distance along the ray to the nearer vertical side; a ray almost parallel to it gets a
        // huge value, so the other side wins. At 45 degrees in a 100 by 60 box, the distances are
        // 70.7 and 42.4, giving the offset (30, -30).
        var tx = MathF.Abs(dir.X) < 1e-5f ? float.MaxValue : (w * 0.5f) / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-5f ? float.MaxValue : (h * 0.5f) / MathF.Abs(dir.Y);
        return dir * MathF.Min(tx, ty);
    }

    private VertexPositionColorTexture Vertex(Vector2 centre, Vector2 offset, float w, float h, Rectangle source, XnaColor color)
    {
        // That offset (30, -30) becomes u = 0.8 and v = 0, a point on the region's top edge.
        var u = 0.5f + (offset.X / w);
        var v = 0.5f + (offset.Y / h);
        return new VertexPositionColorTexture(new Vector3(centre + offset, 0f), color, ToUv(source, u, v));
    }

    private Vector2 ToUv(Rectangle source, float u, float v) =>
        new((source.X + (u * source.Width)) / _texWidth, (source.Y + (v * source.Height)) / _texHeight);
}
