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
/// Orders renderers for drawing: by sorting layer, then order in layer; a sorting group stands in for all
/// renderers below it, which then sort among themselves; ties go to the farther object (larger z), then
/// to the one enabled first.
/// </summary>
public static class RenderSorter
{
    public readonly record struct Key(int Layer, int Order, float Depth, int Group, int InnerLayer, int InnerOrder, float InnerDepth, int Sequence)
        : IComparable<Key>
    {
        public int CompareTo(Key o)
        {
            int c = Layer.CompareTo(o.Layer); if (c != 0) return c;
            c = Order.CompareTo(o.Order); if (c != 0) return c;
            c = o.Depth.CompareTo(Depth); if (c != 0) return c;
            c = Group.CompareTo(o.Group); if (c != 0) return c;
            c = InnerLayer.CompareTo(o.InnerLayer); if (c != 0) return c;
            c = InnerOrder.CompareTo(o.InnerOrder); if (c != 0) return c;
            c = o.InnerDepth.CompareTo(InnerDepth); if (c != 0) return c;
            return Sequence.CompareTo(o.Sequence);
        }
    }

    public static Key KeyOf(Renderer r, int sequence)
    {
        float z = r.transform.position.Z;
        var g = SortingGroup.Of(r);
        if (g is null) return new Key(r.sortingLayerID, r.sortingOrder, z, 0, 0, 0, 0, sequence);
        return new Key(g.sortingLayerID, g.sortingOrder, g.transform.position.Z, g.InstanceId, r.sortingLayerID, r.sortingOrder, z, sequence);
    }

    public static void Sort(List<Renderer> renderers)
    {
        var keyed = new List<(Key key, Renderer r)>(renderers.Count);
        for (int i = 0; i < renderers.Count; i++) keyed.Add((KeyOf(renderers[i], i), renderers[i]));
        keyed.Sort(static (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < keyed.Count; i++) renderers[i] = keyed[i].r;
    }
}

/// <summary>
/// Builds the frame's <see cref="RenderFrame"/> at the render point of the loop and tells objects when
/// their renderers come into or leave every camera's view ("OnBecameVisible" / "OnBecameInvisible").
/// </summary>
public sealed class RenderSystem
{
    private readonly EngineContext _ctx;
    private readonly List<Renderer> _scratch = new();

    private RenderSystem(EngineContext ctx)
    {
        _ctx = ctx;
        ctx.Loop.AddHook(FramePhase.Render, Build, order: 1000);
    }

    public static RenderSystem Current => EngineContext.Current.GetOrCreateService(static ctx => new RenderSystem(ctx));

    /// <summary>Makes sure the current context builds render lists.</summary>
    public static void Ensure() => _ = Current;

    /// <summary>The last frame built (empty before the first render point).</summary>
    public RenderFrame LastFrame { get; private set; } = new();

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
        var frame = new RenderFrame { FrameCount = Time.frameCount };
        var registry = RenderRegistry.Current;
        _scratch.Clear();
        foreach (var r in registry.Renderers)
            if (r.IsAlive && r.isActiveAndEnabled) _scratch.Add(r);
        RenderSorter.Sort(_scratch);

        var seen = new HashSet<Renderer>();
        foreach (var cam in Camera.EnabledCameras())
        {
            if (!cam.isActiveAndEnabled) continue;
            var pass = new CameraPass(cam);
            var view = ViewRect(cam);
            foreach (var r in _scratch)
            {
                if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
                pass.Items.Add(r);
                if (Overlaps(view, r.bounds)) seen.Add(r);
            }
            frame.Passes.Add(pass);
        }
        foreach (var o in registry.Overlays)
            if (o.Visible) frame.Overlays.Add(o);
        frame.Overlays.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        LastFrame = frame;
        NotifyVisibility(seen);
    }

    private static bool Overlaps(Rect view, Bounds b)
        => b.min.X <= view.xMax && b.max.X >= view.xMin && b.min.Y <= view.yMax && b.max.Y >= view.yMin;

    private void NotifyVisibility(HashSet<Renderer> seen)
    {
        foreach (var r in _scratch)
        {
            bool now = seen.Contains(r);
            if (now == r.isVisible) continue;
            r.isVisible = now;
            if (r.IsAlive) r.gameObject.SendMessage(now ? "OnBecameVisible" : "OnBecameInvisible");
        }
    }
}
