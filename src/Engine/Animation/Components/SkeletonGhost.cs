namespace Bladebound.Engine;

/// <summary>
/// After-images of a skeleton: while on, copies of the current pose are left behind every
/// <see cref="spawnInterval"/> seconds and fade out over <see cref="fadeTime"/>. It draws the copies
/// itself (in world space, so they stay where they were left), tinted by <see cref="ghostColor"/>.
/// </summary>
public sealed class SkeletonGhost : Renderer
{
    public bool ghostingEnabled;
    public float spawnInterval = 0.1f;
    public float fadeTime = 0.3f;
    public int maximumGhosts = 20;
    public Color ghostColor = new(1, 1, 1, 0.6f);
    public bool useUnscaledTime;
    public SkeletonRenderer? skeletonRenderer;

    private readonly List<(SkeletonMesh mesh, float age)> _ghosts = new();
    // Faded copies go back here and are filled again, so a steady trail makes no garbage.
    private readonly Stack<SkeletonMesh> _spare = new();
    private readonly SkeletonMeshBuilder _builder = new();
    private float _sinceSpawn;

    public bool UseUnscaledTime => useUnscaledTime;
    /// <summary>After-images alive now.</summary>
    public int GhostCount => _ghosts.Count;

    /// <summary>Switches the trail on or off, optionally changing the interval (copies already left keep fading).</summary>
    public void SetGhosting(bool on, float? interval = null)
    {
        if (interval is { } i) spawnInterval = i;
        if (on && !ghostingEnabled) _sinceSpawn = float.PositiveInfinity; // the first copy comes at once
        ghostingEnabled = on;
    }

    protected internal override void Awake()
    {
        skeletonRenderer ??= GetComponent<SkeletonRenderer>();
        if (sortingOrder == 0 && skeletonRenderer) sortingOrder = skeletonRenderer!.sortingOrder - 1;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        AnimationSystem.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        AnimationSystem.Current.Remove(this);
    }

    internal void Tick(float delta)
    {
        for (int i = _ghosts.Count - 1; i >= 0; i--)
        {
            var (m, age) = _ghosts[i];
            age += delta;
            if (age >= fadeTime) { _ghosts.RemoveAt(i); _spare.Push(m); }
            else _ghosts[i] = (m, age);
        }
        if (!ghostingEnabled || !skeletonRenderer || skeletonRenderer!.Skeleton is null) return;
        _sinceSpawn += delta;
        float interval = MathF.Max(spawnInterval, 0.001f);
        if (_sinceSpawn < interval) return;
        _sinceSpawn = float.IsPositiveInfinity(_sinceSpawn) ? 0 : _sinceSpawn % interval;
        var copy = _spare.Count > 0 ? _spare.Pop() : new SkeletonMesh();
        skeletonRenderer.BuildWorldMeshInto(_builder, copy);
        copy.Tint(ghostColor);
        _ghosts.Add((copy, 0f));
        while (_ghosts.Count > Math.Max(maximumGhosts, 1))
        {
            _spare.Push(_ghosts[0].mesh);
            _ghosts.RemoveAt(0);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            foreach (var (m, _) in _ghosts)
            {
                var gb = m.Bounds(transform.position.Z);
                b.Encapsulate(gb.min);
                b.Encapsulate(gb.max);
            }
            return b;
        }
    }

    public override void Render(IRenderContext context)
    {
        foreach (var (m, age) in _ghosts)
            m.Draw(context, RenderStyle.Default, 1f - age / MathF.Max(fadeTime, 1e-4f));
    }
}
