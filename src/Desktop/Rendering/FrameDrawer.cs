using Bladebound.Engine;
using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Bladebound.Desktop.Rendering;

/// <summary>
/// Draws the engine's last render list into the letterboxed game area: each camera clears and draws its
/// viewport, then the screen overlays draw over everything. A renderer that throws is logged once and
/// skipped, so one broken object never blanks the frame. A camera or overlay destroyed or switched off
/// after the list was made is skipped.
/// </summary>
public sealed class FrameDrawer(IFrameTarget target)
{
    private readonly HashSet<int> _failed = new();
    private readonly IRenderContext _context = target.Context;

    public FrameDrawer(MonoGameRenderContext context, QuadBatcher batch) : this(new BatchFrameTarget(context, batch)) { }

    public void Draw(RenderFrame frame, Rectangle area)
    {
        target.Begin(area);
        foreach (var pass in frame.Passes)
        {
            var cam = pass.Camera;
            // The list was made at the render point; the frame's end may since have destroyed or switched off
            // a camera or canvas (a level's HUD at its end), so each is looked at again here.
            if (!cam.IsAlive || !cam.isActiveAndEnabled) continue;
            var view = Viewport(cam.rect, area);
            if (view.Width <= 0 || view.Height <= 0) continue;
            target.BeginSpace(ClipToPixels(view), view);
            if (cam.clearFlags == CameraClearFlags.SolidColor)
                _context.FillRect(new Rect(-1, -1, 2, 2), Matrix3x2.Identity, cam.backgroundColor.WithAlpha(1f));
            target.BeginSpace(cam.WorldToClipMatrix() * ClipToPixels(view), view);
            foreach (var r in pass.Items) Render(r);
        }
        foreach (var overlay in frame.Overlays)
        {
            if (!overlay.Visible) continue;
            var units = overlay.CanvasSize;
            float ux = units.X > 0 ? units.X : 1f, uy = units.Y > 0 ? units.Y : 1f;
            target.BeginSpace(Matrix3x2.CreateScale(1f / ux, -1f / uy) * Matrix3x2.CreateTranslation(area.X, area.Bottom), area);
            try { overlay.RenderOverlay(_context); }
            catch (Exception e) { Once(overlay.GetHashCode(), e, $"overlay {overlay.GetType().Name}"); }
        }
        target.Flush();
    }

    private void Render(Renderer r)
    {
        if (!r.IsAlive || !r.isActiveAndEnabled) return;
        try { r.Render(_context); }
        catch (Exception e) { Once(r.InstanceId, e, $"{r.GetType().Name} on '{r.gameObject.name}'"); }
    }

    private void Once(int id, Exception e, string what)
    {
        if (_failed.Add(id)) Log.Exception(e, $"drawing {what}; it is skipped and logged only once");
    }

    /// <summary>A camera's rectangle (0..1 from the bottom-left) in window pixels.</summary>
    public static Rectangle Viewport(Rect r, Rectangle area)
    {
        int x0 = area.X + (int)MathF.Round(r.xMin * area.Width), x1 = area.X + (int)MathF.Round(r.xMax * area.Width);
        int y0 = area.Y + (int)MathF.Round((1 - r.yMax) * area.Height), y1 = area.Y + (int)MathF.Round((1 - r.yMin) * area.Height);
        return Rectangle.Intersect(new Rectangle(x0, y0, x1 - x0, y1 - y0), area);
    }

    /// <summary>Clip space (−1..1, y up) → the viewport's pixels (y down).</summary>
    public static Matrix3x2 ClipToPixels(Rectangle v)
        => Matrix3x2.CreateScale(v.Width / 2f, -v.Height / 2f) * Matrix3x2.CreateTranslation(v.X + v.Width / 2f, v.Y + v.Height / 2f);

    /// <summary>The largest rectangle of the reference aspect centred in the window (black bars elsewhere).</summary>
    public static Rectangle Letterbox(int windowWidth, int windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rectangle(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        int w = windowWidth, h = (int)MathF.Round(w / aspect);
        if (h > windowHeight) { h = windowHeight; w = (int)MathF.Round(h * aspect); }
        return new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }
}
