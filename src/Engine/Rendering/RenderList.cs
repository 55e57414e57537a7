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
    private readonly CameraViews _views = new();

    private RenderSystem(EngineContext ctx)
    {
        _ctx = ctx;
        ctx.Loop.AddHook(FramePhase.Render, Build, order: 1000);
    }

    public static RenderSystem Current => EngineContext.Current.GetOrCreateService(static ctx => new RenderSystem(ctx));

    /// <summary>Makes sure the current context builds render lists.</summary>
    public static void Ensure() => _ = Current;

    /// <summary>Renderers that went through a sort in the last build: those whose key moved and those that joined.</summary>
    internal int LastSortedCount => _queue.LastSortedCount;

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
        GatherCameras(frame);
        _queue.Refresh(registry, _views);
        var items = _queue.Items;
        FillPasses(frame, items);

        frame.Overlays.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var overlays = registry.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].Visible) frame.Overlays.Add(overlays[i]);
        frame.Overlays.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        NotifyVisibility(items);
    }

    /// <summary>One pass per enabled camera in depth order, reusing last frame's pass while the camera is the same.</summary>
    private void GatherCameras(RenderFrame frame)
    {
        var passes = frame.Passes;
        _views.Clear();
        foreach (var cam in Camera.EnabledCameras())
        {
            if (!cam.isActiveAndEnabled) continue;
            int n = _views.Count;
            if (n < passes.Count && passes[n].Camera == cam) passes[n].Items.Clear();
            else if (n < passes.Count) passes[n] = new CameraPass(cam);
            else passes.Add(new CameraPass(cam));
            _views.Add(cam);
        }
        if (passes.Count > _views.Count) passes.RemoveRange(_views.Count, passes.Count - _views.Count);
    }

    /// <summary>Hands each renderer, in draw order, to every camera whose culling mask has its layer and whose view it reaches.</summary>
    private void FillPasses(RenderFrame frame, ReadOnlySpan<RenderQueue.Entry> items)
    {
        var passes = frame.Passes;
        for (int c = 0; c < passes.Count; c++)
        {
            var list = passes[c].Items;
            if (list.Capacity < items.Length) list.Capacity = items.Length;
            foreach (ref readonly var e in items)
                if (e.Seen && _views.Draws(c, e.LayerBit, e.Bounds)) list.Add(e.Renderer);
        }
    }

    private static void NotifyVisibility(ReadOnlySpan<RenderQueue.Entry> items)
    {
        foreach (ref readonly var e in items)
        {
            if (!e.VisibilityChanged) continue;
            var r = e.Renderer;
            if (e.Seen == r.isVisible) continue; // an earlier notice's handler may have changed it already
            r.isVisible = e.Seen;
            if (r.IsAlive) r.gameObject.SendMessage(e.Seen ? "OnBecameVisible" : "OnBecameInvisible");
        }
    }
}
