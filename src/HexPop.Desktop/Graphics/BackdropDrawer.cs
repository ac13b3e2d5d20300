using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The vertical background gradient as one opaque, untextured quad: on software OpenGL a full-canvas textured
/// and blended quad costs a large share of the frame, this costs little more than a clear.
/// </summary>
internal sealed class BackdropDrawer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColor[] _quad = new VertexPositionColor[4];
    private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public BackdropDrawer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = false,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>Draws the gradient over the canvas, only inside <paramref name="scissor"/> (surface pixels) when given.</summary>
    public void Draw(int width, int height, XnaColor top, XnaColor bottom, Rectangle? scissor = null)
    {
        _quad[0] = new VertexPositionColor(new Vector3(0f, 0f, 0f), top);
        _quad[1] = new VertexPositionColor(new Vector3(width, 0f, 0f), top);
        _quad[2] = new VertexPositionColor(new Vector3(0f, height, 0f), bottom);
        _quad[3] = new VertexPositionColor(new Vector3(width, height, 0f), bottom);
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0f, width, height, 0f, 0f, 1f);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = scissor == null ? RasterizerState.CullNone : _scissor;
        if (scissor is { } area)
        {
            _device.ScissorRectangle = area;
        }
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _quad, 0, 2);
        }
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissor.Dispose();
    }
}
