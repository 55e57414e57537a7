using Bladebound.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Bladebound.Desktop.Rendering;

/// <summary>
/// Where <see cref="FrameDrawer"/> puts a frame: a drawing context, the pixel space it draws in, and the
/// start and end of the frame's batch. The window draws through the GPU batch; tests record the calls.
/// </summary>
public interface IFrameTarget
{
    IRenderContext Context { get; }
    void Begin(Rectangle area);
    /// <summary>Starts drawing in a space (space → window pixels), clipped to a pixel rectangle.</summary>
    void BeginSpace(Matrix3x2 spaceToPixels, Rectangle clip);
    void Flush();
}

/// <summary>The window's target: the MonoGame drawing context over its quad batch.</summary>
public sealed class BatchFrameTarget(MonoGameRenderContext context, QuadBatcher batch) : IFrameTarget
{
    public IRenderContext Context => context;
    public void Begin(Rectangle area) => batch.Begin(area);
    public void BeginSpace(Matrix3x2 spaceToPixels, Rectangle clip) => context.BeginSpace(spaceToPixels, clip);
    public void Flush() => batch.Flush();
}
