/*
 * Queues triangles in two CPU arrays and sends them to the GPU when the texture, blend, sampler or
 * scissor changes, or when an array would overflow. Begin sets the pixel projection for a frame; a
 * shape then calls Reserve, adds its vertices, and adds indices counted from the base that Reserve
 * returned. Reserve and SetScissor flush on their own, but the last batch is drawn only by a
 * closing Flush.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using Vector3 = Microsoft.Xna.Framework.Vector3;

namespace Bladebound.Desktop.Rendering;

/// <summary>
/// Collects triangles already placed in window pixels and draws them in as few calls as possible: one
/// batch per run of the same texture, blend, sampler and clip. All colours are premultiplied.
/// </summary>
public sealed class QuadBatcher : IDisposable
{
    /// <summary>
    /// A multiple of 4, so 16383 whole quads fit, and the highest index, 65531, still fits in 16
    /// bits.
    /// </summary>
    private const int MaxVertices = 65532;
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private int _vertexCount, _indexCount;
    private XnaTexture? _texture;
    private BlendState _blend = BlendState.AlphaBlend;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private Rectangle _scissor;
    /// <summary>
    /// Culling is off because a mirrored sprite reverses the winding of its triangles and could
    /// otherwise vanish.
    /// </summary>
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public QuadBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        White = new XnaTexture(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    public XnaTexture White { get; }
    public int DrawCalls { get; private set; }

    public void Begin(Rectangle scissor)
    {
        DrawCalls = 0;
        _scissor = scissor;
        var vp = _device.Viewport;
        // Pixel (0, 0) lands at the viewport's top left with y down; the size is read on each
        // Begin, so a resize is picked up.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _effect.View = Matrix.Identity;
        _effect.World = Matrix.Identity;
    }

    public void SetScissor(Rectangle scissor)
    {
        if (scissor == _scissor) return;
        // Queued triangles belong to the old clip, so they must be drawn before it changes.
        Flush();
        _scissor = scissor;
    }

    /// <summary>Room for <paramref name="vertexCount"/> vertices in the given state; returns the first vertex index.</summary>
    public int Reserve(XnaTexture? texture, BlendState blend, SamplerState sampler, int vertexCount, int indexCount)
    {
        texture ??= White;
        // A flush empties the arrays, so the base returned is then 0. A request larger than the
        // arrays is not split; the caller must keep within them.
        if (texture != _texture || blend != _blend || sampler != _sampler || _vertexCount + vertexCount > MaxVertices || _indexCount + indexCount > _indices.Length)
        {
            Flush();
            _texture = texture; _blend = blend; _sampler = sampler;
        }
        return _vertexCount;
    }

    public void AddVertex(Vector2 position, Vector2 uv, Color premultiplied)
        => _vertices[_vertexCount++] = new VertexPositionColorTexture(new Vector3(position, 0), premultiplied, uv);

    /// <summary>
    /// The cast keeps the low 16 bits: 40000 is stored as -25536, which the GPU reads as 40000
    /// again.
    /// </summary>
    public void AddIndex(int absoluteVertex) => _indices[_indexCount++] = (short)absoluteVertex;

    public void Quad(XnaTexture? texture, BlendState blend, SamplerState sampler,
        Vector2 p00, Vector2 p10, Vector2 p11, Vector2 p01, Vector2 uv00, Vector2 uv11, Color color)
    {
        int b = Reserve(texture, blend, sampler, 4, 6);
        AddVertex(p00, uv00, color);
        AddVertex(p10, new Vector2(uv11.X, uv00.Y), color);
        AddVertex(p11, uv11, color);
        AddVertex(p01, new Vector2(uv00.X, uv11.Y), color);
        // With b = 8 the triangles are 8, 9, 10 and 8, 10, 11, sharing the diagonal from p00 to
        // p11.
        AddIndex(b); AddIndex(b + 1); AddIndex(b + 2);
        AddIndex(b); AddIndex(b + 2); AddIndex(b + 3);
    }

    public void Flush()
    {
        if (_indexCount == 0) { _vertexCount = 0; return; }
        _device.BlendState = _blend;
        _device.SamplerStates[0] = _sampler;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = Scissored;
        _device.ScissorRectangle = _scissor;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        _vertexCount = 0; _indexCount = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        White.Dispose();
    }
}
