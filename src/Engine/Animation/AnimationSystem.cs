namespace Bladebound.Engine;

/// <summary>Finds a sprite by the name an attachment gives (the asset layer supplies one; tests use a table).</summary>
public delegate Sprite? SpriteResolver(string spriteName);

/// <summary>Reads the text of an asset by its address (the asset layer supplies one; tests read files).</summary>
public delegate string? AnimationTextLoader(string address);

/// <summary>
/// The animation system of one engine context. Once a frame, after every behaviour's Update, it advances
/// timelines, then animators, then clips, then skeletons (posing them), then bone followers, bounding-box
/// followers and after-image trails —
/// so what the game asked for this frame shows this frame. Components register while enabled.
/// </summary>
public sealed class AnimationSystem
{
    /// <summary>Order of the system's hook in the Update phase (other systems may sort around it).</summary>
    public const int HookOrder = 100;

    private readonly Ticked<TimelinePlayer> _timelines = new();
    private readonly Ticked<Animator> _animators = new();
    private readonly Ticked<ClipAnimator> _clips = new();
    private readonly Ticked<SkeletonRenderer> _skeletons = new();
    private readonly Ticked<BoneFollower> _followers = new();
    private readonly Ticked<BoundingBoxFollower> _boxes = new();
    private readonly Ticked<SkeletonGhost> _ghosts = new();

    // This frame's deltas, read by the step delegates made once below (a lambda capturing them would be
    // garbage every frame).
    private float _scaled, _unscaled;
    private readonly Action<TimelinePlayer> _tickTimeline;
    private readonly Action<Animator> _tickAnimator;
    private readonly Action<ClipAnimator> _tickClip;
    private readonly Action<SkeletonRenderer> _tickSkeleton;
    private readonly Action<SkeletonGhost> _tickGhost;

    private AnimationSystem(EngineContext context)
    {
        Context = context;
        _tickTimeline = x => x.Tick(Delta(x.UseUnscaledTime));
        _tickAnimator = x => x.Tick(Delta(x.UseUnscaledTime));
        _tickClip = x => x.Tick(Delta(x.UseUnscaledTime));
        _tickSkeleton = x => x.Tick(Delta(x.UseUnscaledTime));
        _tickGhost = x => x.Tick(Delta(x.UseUnscaledTime));
        context.Loop.AddHook(FramePhase.Update, Tick, HookOrder);
        Data = new AnimationDataCache(this);
    }

    public static AnimationSystem Current => EngineContext.Current.GetOrCreateService(static ctx => new AnimationSystem(ctx));

    public EngineContext Context { get; }
    /// <summary>Sprites for renderers that were given no resolver of their own.</summary>
    public SpriteResolver? DefaultSpriteResolver { get; set; }
    /// <summary>Where rigs, controllers, timelines and clips are read from by address.</summary>
    public AnimationTextLoader? TextLoader { get; set; }
    /// <summary>Parsed data by address, shared by every instance.</summary>
    public AnimationDataCache Data { get; }

    internal void Add(TimelinePlayer p) => _timelines.Add(p);
    internal void Remove(TimelinePlayer p) => _timelines.Remove(p);
    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(ClipAnimator a) => _clips.Add(a);
    internal void Remove(ClipAnimator a) => _clips.Remove(a);
    internal void Add(SkeletonRenderer s) => _skeletons.Add(s);
    internal void Remove(SkeletonRenderer s) => _skeletons.Remove(s);
    internal void Add(BoneFollower f) => _followers.Add(f);
    internal void Remove(BoneFollower f) => _followers.Remove(f);
    internal void Add(BoundingBoxFollower b) => _boxes.Add(b);
    internal void Remove(BoundingBoxFollower b) => _boxes.Remove(b);
    internal void Add(SkeletonGhost g) => _ghosts.Add(g);
    internal void Remove(SkeletonGhost g) => _ghosts.Remove(g);

    private float Delta(bool unscaled) => unscaled ? _unscaled : _scaled;

    private void Tick()
    {
        _scaled = Time.deltaTime;
        _unscaled = Time.unscaledDeltaTime;
        _timelines.Run(_tickTimeline);
        _animators.Run(_tickAnimator);
        _clips.Run(_tickClip);
        _skeletons.Run(_tickSkeleton);
        _followers.Run(static x => x.Follow());
        _boxes.Run(static x => x.Follow());
        _ghosts.Run(_tickGhost);
    }

    /// <summary>A registration list that is safe to change while it runs (callbacks create and destroy things).</summary>
    private sealed class Ticked<T> where T : Behaviour
    {
        private readonly List<T> _items = new();
        // The pass walks a copy, refilled in place when the list changed (objects come and go every frame
        // in play: a fresh copy each time would be garbage).
        private T[] _snapshot = System.Array.Empty<T>();
        private int _snapshotCount;
        private bool _dirty, _running;

        public void Add(T item) { if (!_items.Contains(item)) { _items.Add(item); _dirty = true; } }
        public void Remove(T item) { if (_items.Remove(item)) _dirty = true; }

        public void Run(Action<T> step)
        {
            if (_dirty && !_running)
            {
                if (_snapshot.Length < _items.Count) _snapshot = new T[Math.Max(_items.Count, _snapshot.Length * 2)];
                _items.CopyTo(_snapshot);
                System.Array.Clear(_snapshot, _items.Count, _snapshotCount > _items.Count ? _snapshotCount - _items.Count : 0);
                _snapshotCount = _items.Count;
                _dirty = false;
            }
            _running = true;
            try { RunSnapshot(step); }
            finally { _running = false; }
        }

        private void RunSnapshot(Action<T> step)
        {
            for (int i = 0; i < _snapshotCount; i++)
            {
                var item = _snapshot[i];
                if (!item.IsAlive || !item.isActiveAndEnabled) continue;
                try { step(item); }
                catch (Exception e)
                {
                    Log.Exception(e, $"{typeof(T).Name} on '{item.RawGameObject?.RawName}'");
                    if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
                }
            }
        }
    }
}

/// <summary>
/// Parsed animation data by address. Each address is read and parsed once and then shared; a missing or
/// broken asset is logged once and answered with null, so the object shows nothing instead of failing.
/// </summary>
public sealed class AnimationDataCache
{
    private readonly AnimationSystem _system;
    private readonly Dictionary<(Type, string), object?> _cache = new();

    internal AnimationDataCache(AnimationSystem system) => _system = system;

    public SkeletonData? Skeleton(string address) => Get(address, static (text, a) => SkeletonJson.Read(text, a));
    public AnimatorControllerData? Controller(string address) => Get(address, static (text, a) => AnimatorControllerData.Read(text, a));
    public TimelineData? Timeline(string address) => Get(address, static (text, a) => TimelineData.Read(text, a));
    public AnimationClipData? Clip(string address) => Get(address, static (text, a) => AnimationClipData.Read(text, a));

    /// <summary>Puts already-made data under an address (tools, tests, data built in code).</summary>
    public void Set<T>(string address, T data) where T : class => _cache[(typeof(T), address)] = data;

    private T? Get<T>(string address, Func<string, string, T> parse) where T : class
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (_cache.TryGetValue((typeof(T), address), out var hit)) return (T?)hit;
        T? made = null;
        try
        {
            var loader = _system.TextLoader;
            if (loader is null) Log.Error($"No animation text loader is set; cannot load '{address}'.");
            else if (loader(address) is not { } text) Log.Error($"Animation asset '{address}' was not found.");
            else made = parse(text, address);
        }
        catch (AnimationDataException e) { Log.Exception(e, $"loading animation asset '{address}'"); }
        catch (IOException e) { Log.Exception(e, $"reading animation asset '{address}'"); }
        _cache[(typeof(T), address)] = made;
        return made;
    }
}
