namespace Bladebound.Engine;

/// <summary>
/// Everything one running engine owns: clocks, loop, scenes, routines, settings, preferences, services.
/// The static facades (Time, SceneManager, PlayerPrefs...) read the current context; a test makes a
/// fresh one so no state leaks between tests.
/// </summary>
public sealed class EngineContext
{
    private static EngineContext? _current;
    private int _nextInstanceId;
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The running context; made with default settings on first use.</summary>
    public static EngineContext Current => _current ?? Create();

    /// <summary>Makes a new context current; the old one is dropped.</summary>
    public static EngineContext Create(EngineSettings? settings = null, IPreferenceStore? prefs = null)
    {
        var ctx = new EngineContext(settings ?? new EngineSettings(), prefs);
        _current = ctx;
        ctx.Scenes.CreateInitialScene();
        return ctx;
    }

    private EngineContext(EngineSettings settings, IPreferenceStore? prefs = null)
    {
        Settings = settings;
        TimeState = new TimeState();
        Loop = new FrameLoop(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        MainThread = new MainThreadDispatcher();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Clock = SystemClock.Instance;
        Random = new Rng(Environment.TickCount);
        // A store that writes at frame ends learns where frames begin and end; its flush comes last.
        Loop.AddHook(FramePhase.Input, () => (Prefs as IFrameAwareStore)?.BeginFrame(), order: int.MinValue);
        Loop.AddHook(FramePhase.EndOfFrame, () => (Prefs as IFrameAwareStore)?.EndFrame(), order: int.MaxValue);
    }

    public EngineSettings Settings { get; }
    internal TimeState TimeState { get; }
    public FrameLoop Loop { get; }
    internal RoutineScheduler Routines { get; }
    internal SceneRegistry Scenes { get; }
    public MainThreadDispatcher MainThread { get; }
    public IPreferenceStore Prefs { get; set; }
    public IClock Clock { get; set; }
    public Rng Random { get; set; }
    public DisplaySettings Display { get; } = new();
    public PlatformInfo Platform { get; } = new();

    /// <summary>Routines still running (a benchmark and leak check).</summary>
    public int RunningRoutines => Routines.ActiveCount;

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>Engine systems (physics world, tween manager, audio...) register here, one per type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service, made on first use by <paramref name="create"/>.</summary>
    public T GetOrCreateService<T>(Func<EngineContext, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Destroys every object of every loaded scene, kept ones included (end of a run or a test).</summary>
    public void Shutdown()
    {
        var previous = _current;
        _current = this;
        try
        {
            foreach (var scene in Scenes.Loaded.ToArray())
                foreach (var root in scene.Roots.ToArray())
                    if (root.IsAlive) Lifecycle.DestroyNow(root);
        }
        finally { _current = previous; }
    }

    /// <summary>The host tells the game it lost or regained the foreground.</summary>
    public void NotifyPause(bool paused)
    {
        Lifecycle.Notify(b => b.OnApplicationPause(paused), "OnApplicationPause");
        if (paused) FlushPrefs("pausing");
    }

    /// <summary>Losing the foreground writes the preferences at once: the player may never come back.</summary>
    public void NotifyFocus(bool focused)
    {
        Lifecycle.Notify(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
        if (!focused) FlushPrefs("losing focus");
    }

    private void FlushPrefs(string when)
    {
        try { Prefs.Flush(); }
        catch (Exception e) { Log.Exception(e, $"saving preferences when {when}"); }
    }

    /// <summary>The application is closing: quit notices go out and the preferences are saved.</summary>
    public void NotifyQuit()
    {
        Application.RaiseQuitting();
        Lifecycle.Notify(static b => b.OnApplicationQuit(), "OnApplicationQuit");
        FlushPrefs("quitting");
    }
}
