namespace Bladebound.Engine;

/// <summary>
/// Base of everything a camera draws. Enabled renderers on active objects are listed in the
/// <see cref="RenderRegistry"/>; the host sorts them by sorting layer, order and depth and calls
/// <see cref="Render"/> for every camera whose culling mask has the renderer's layer.
/// </summary>
public abstract class Renderer : Behaviour, ITweenColorTarget
{
    [SerializeField] private string m_sortingLayerName = "Default";
    [SerializeField] private int m_sortingOrder;
    public Color color = Color.white;
    // The tint seam clips and tweens colour any graphic or renderer through.
    Color ITweenColorTarget.color { get => color; set => color = value; }

    public string sortingLayerName { get => m_sortingLayerName; set { m_sortingLayerName = value ?? "Default"; Touch(); } }
    public int sortingLayerID => SortingLayers.IndexOf(m_sortingLayerName);
    public int sortingOrder { get => m_sortingOrder; set { m_sortingOrder = value; Touch(); } }

    private Material? _material;
    private bool _materialOwned;

    /// <summary>World-space bounds (for culling and queries).</summary>
    public abstract Bounds bounds { get; }

    public abstract void Render(IRenderContext context);

    /// <summary>Where this renderer last sorted, so a still scene costs no sorting work.</summary>
    internal SortKeyCache SortCache;
    /// <summary>Listed in the registry (between its enable and its disable).</summary>
    internal bool InRegistry;
    /// <summary>Held by the render list.</summary>
    internal bool InQueue;
    /// <summary>When it joined the registry: of two renderers tied in everything else, the earlier draws first.</summary>
    internal int EnableSequence;

    /// <summary>Bumped when something the bounds come from changes, other than the pose.</summary>
    internal int BoundsVersion;

    protected void BoundsChanged()
    {
        BoundsVersion++;
        Touch();
    }

    /// <summary>
    /// Tells the render list that something it keeps for this renderer (order, layer, bounds, being listed) has
    /// changed: a still renderer under a still root is otherwise not looked at again.
    /// </summary>
    private void Touch() => RawGameObject?.RawTransform.TouchSubtree();

    /// <summary>
    /// True when the bounds change only with the pose and with what <see cref="BoundsChanged"/> reports: the render
    /// list then keeps them while neither moved, instead of asking every renderer every frame. False (the safe
    /// answer) for renderers whose extent changes by itself (particles, lines, skeletons, text).
    /// </summary>
    internal virtual bool BoundsFollowPose => false;

    /// <summary>Seen by at least one camera in the last drawn frame.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The material shared with other renderers (none means the plain sprite look).</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set { _material = value; _materialOwned = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay here.</summary>
    public Material material
    {
        get
        {
            if (!_materialOwned) { _material = _material is null ? new Material() : new Material(_material); _materialOwned = true; }
            return _material!;
        }
        set { _material = value; _materialOwned = true; }
    }

    /// <summary>Fill, blend and texture offset for this frame's draw.</summary>
    protected RenderStyle CurrentStyle => _material?.ToStyle() ?? RenderStyle.Default;

    protected internal override void OnEnable()
    {
        RenderSystem.Ensure();
        RenderRegistry.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.Remove(this);
        isVisible = false;
        Touch();
    }
}

/// <summary>
/// Something drawn in screen space over all cameras (a UI canvas in overlay mode), in ascending
/// <see cref="SortingOrder"/>. Coordinates are canvas units from the bottom-left.
/// </summary>
public interface IScreenOverlay
{
    int SortingOrder { get; }
    bool Visible { get; }
    /// <summary>Canvas units per screen pixel on x and y (1 when the canvas is pixel-sized).</summary>
    Vector2 CanvasSize { get; }
    void RenderOverlay(IRenderContext context);
}

/// <summary>The project's sorting layers in draw order.</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Background", "Default", "Foreground", "Effects", "UI" };

    public static IReadOnlyList<string> All => Names;

    public static int IndexOf(string name)
    {
        int i = Names.IndexOf(name);
        return i < 0 ? Names.IndexOf("Default") : i;
    }

    public static void Set(IEnumerable<string> names)
    {
        Names.Clear();
        Names.AddRange(names);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
        SortingChanges.Bump();
    }
}

/// <summary>The renderers and overlays of the running context.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<IScreenOverlay> _overlays = new();

    public static RenderRegistry Current => EngineContext.Current.GetOrCreateService(static _ => new RenderRegistry());

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<IScreenOverlay> Overlays => _overlays;

    private List<Renderer> _joined = new();
    private List<Renderer> _handedOut = new();
    private int _sequence;

    /// <summary>Bumped whenever a renderer joins or leaves.</summary>
    internal int Version { get; private set; }

    public void Add(Renderer r)
    {
        if (r.InRegistry) return;
        r.InRegistry = true;
        r.EnableSequence = ++_sequence;
        _renderers.Add(r);
        _joined.Add(r);
        Version++;
    }

    public void Remove(Renderer r)
    {
        if (!r.InRegistry) return;
        r.InRegistry = false;
        // Searched from the end: what leaves is most often what joined last (bullets, effects).
        for (int i = _renderers.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_renderers[i], r)) { _renderers.RemoveAt(i); break; }
        Version++;
    }

    /// <summary>
    /// The renderers that joined since the last call, for the render list to merge in; the caller clears the
    /// list when done (two lists take turns, so joining during the merge is safe).
    /// </summary>
    internal List<Renderer> TakeJoined()
    {
        (_joined, _handedOut) = (_handedOut, _joined);
        _joined.Clear();
        return _handedOut;
    }

    public void AddOverlay(IScreenOverlay o) { if (!_overlays.Contains(o)) _overlays.Add(o); }
    public void RemoveOverlay(IScreenOverlay o) => _overlays.Remove(o);
}
