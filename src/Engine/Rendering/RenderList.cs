namespace Bladebound.Engine;

/// <summary>What one camera draws this frame, back to front.</summary>
public sealed class CameraPass(Camera camera)
{
    public Camera Camera { get; } = camera;
    public List<Renderer> Items { get; } = new();
}

/// <summary>The frame's drawing plan: cameras in depth order, then the screen overlays in sorting order.</summary>
public sealed class RenderFrame
{
    public int FrameCount { get; internal set; }
    public List<CameraPass> Passes { get; } = new();
    public List<IScreenOverlay> Overlays { get; } = new();
}

/// <summary>
/// Builds the frame's <see cref="RenderFrame"/> at the render point of the loop and tells objects when
/// their renderers come into or leave every camera's view ("OnBecameVisible" / "OnBecameInvisible").
/// </summary>
public sealed class RenderSystem
{
    private readonly EngineContext _ctx;
    private readonly RenderQueue _queue = new();
    private Rect[] _views = [];
    private int[] _masks = [];
    private bool[] _seen = [];

    private RenderSystem(EngineContext ctx)
    {
        _ctx = ctx;
        ctx.Loop.AddHook(FramePhase.Render, Build, order: 1000);
    }

    public static RenderSystem Current => EngineContext.Current.GetOrCreateService(static ctx => new RenderSystem(ctx));

    /// <summary>Makes sure the current context builds render lists.</summary>
    public static void Ensure() => _ = Current;

    /// <summary>
    /// The last frame built (empty before the first render point). The same object is rebuilt in place at
    /// every render point, so read it before the next frame runs.
    /// </summary>
    public RenderFrame LastFrame { get; } = new();

    /// <summary>The visible area of a camera in world units.</summary>
    public static Rect ViewRect(Camera cam)
    {
        var a = cam.ViewportToWorldPoint(new Vector3(0, 0, 0));
        var b = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        var c = cam.ViewportToWorldPoint(new Vector3(0, 1, 0));
        var d = cam.ViewportToWorldPoint(new Vector3(1, 0, 0));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    public void Build()
    {
        var frame = LastFrame;
        frame.FrameCount = Time.frameCount;
        var registry = RenderRegistry.Current;
        _queue.Refresh(registry);
        var items = _queue.Items;
        GatherCameras(frame);
        Cull(frame, items);

        frame.Overlays.Clear();
        foreach (var o in registry.Overlays)
            if (o.Visible) frame.Overlays.Add(o);
        frame.Overlays.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        NotifyVisibility(items);
    }

    /// <summary>One pass per enabled camera in depth order, reusing last frame's pass while the camera is the same.</summary>
    private void GatherCameras(RenderFrame frame)
    {
        var passes = frame.Passes;
        int n = 0;
        foreach (var cam in Camera.EnabledCameras())
        {
            if (!cam.isActiveAndEnabled) continue;
            if (n < passes.Count && passes[n].Camera == cam) passes[n].Items.Clear();
            else if (n < passes.Count) passes[n] = new CameraPass(cam);
            else passes.Add(new CameraPass(cam));
            Grow(ref _views, n + 1);
            Grow(ref _masks, n + 1);
            _views[n] = ViewRect(cam);
            _masks[n] = cam.cullingMask;
            n++;
        }
        if (passes.Count > n) passes.RemoveRange(n, passes.Count - n);
    }

    /// <summary>
    /// Hands each renderer to every camera whose mask has its layer, and marks it seen when its bounds
    /// (worked out once, and only for a renderer some camera draws) reach into one of their views.
    /// </summary>
    private void Cull(RenderFrame frame, ReadOnlySpan<RenderQueue.Entry> items)
    {
        var passes = frame.Passes;
        Grow(ref _seen, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i].Renderer;
            int layerBit = 1 << r.gameObject.layer;
            bool seen = false, boundsKnown = false;
            Bounds b = default;
            for (int c = 0; c < passes.Count; c++)
            {
                if ((_masks[c] & layerBit) == 0) continue;
                passes[c].Items.Add(r);
                if (seen) continue;
                if (!boundsKnown) { b = r.bounds; boundsKnown = true; }
                seen = Overlaps(_views[c], b);
            }
            _seen[i] = seen;
        }
    }

    private static bool Overlaps(Rect view, Bounds b)
        => b.min.X <= view.xMax && b.max.X >= view.xMin && b.min.Y <= view.yMax && b.max.Y >= view.yMin;

    private void NotifyVisibility(ReadOnlySpan<RenderQueue.Entry> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i].Renderer;
            bool now = _seen[i];
            if (now == r.isVisible) continue;
            r.isVisible = now;
            if (r.IsAlive) r.gameObject.SendMessage(now ? "OnBecameVisible" : "OnBecameInvisible");
        }
    }

    private static void Grow<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, Math.Max(8, buffer.Length * 2)));
    }
}
