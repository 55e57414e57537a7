namespace Bladebound.Engine;

internal sealed class SceneRegistry
{
    internal SceneRegistry(EngineContext ctx) => Context = ctx;
    internal EngineContext Context { get; }
    internal readonly List<Scene> Loaded = new();
    internal readonly List<(AsyncOperation op, string name, LoadSceneMode mode, List<GameObject>? built, Scene? scene)> Pending = new();
    private int _nextHandle;
    internal Scene? Active;
    internal Scene? Persistent;
    internal ISceneSource? Source;
    internal Action<Scene, LoadSceneMode>? SceneLoaded;
    internal readonly Dictionary<string, Func<IReadOnlyList<GameObject>>> Builders = new(StringComparer.Ordinal);

    internal void CreateInitialScene()
    {
        Active = NewScene("Main");
        Active.IsActivated = true;
        Active.isLoaded = true;
    }

    internal Scene NewScene(string name, bool persistent = false)
    {
        var s = new Scene(name, ++_nextHandle) { IsPersistent = persistent };
        Loaded.Add(s);
        return s;
    }

    internal Scene NewActivatedScene(string name)
    {
        var s = NewScene(name);
        s.IsActivated = true;
        s.isLoaded = true;
        return s;
    }

    internal Scene GetPersistent()
    {
        if (Persistent is null)
        {
            Persistent = NewScene("DontDestroyOnLoad", persistent: true);
            Persistent.IsActivated = true;
            Persistent.isLoaded = true;
        }
        return Persistent;
    }

    internal void ProcessLoads()
    {
        if (Pending.Count == 0) return;
        // Highest priority first; among equals, the earliest request.
        var order = Pending.Select((p, i) => (p, i)).OrderByDescending(x => x.p.op.priority).ThenBy(x => x.i).ToList();
        foreach (var (p, _) in order)
        {
            // Activation hooks may load scenes at once, which settles other pending loads meanwhile:
            // work from the entry's present state, and skip it when it is gone.
            int idx = Pending.FindIndex(x => ReferenceEquals(x.op, p.op));
            if (idx < 0) continue;
            var entry = Pending[idx];
            if (entry.built is null)
            {
                try { entry.built = BuildObjects(entry.name); }
                catch (Exception e)
                {
                    // A scene that cannot be built fails its load; it must not take the frame down with it.
                    Log.Exception(e, $"loading scene '{entry.name}'");
                    Pending.RemoveAt(idx);
                    entry.op.Fail(e);
                    continue;
                }
                entry.scene = NewScene(entry.name);
                foreach (var go in entry.built) { Transform.SetSceneRecursive(go, entry.scene); entry.scene.AddRoot(go); }
                entry.op.progress = 0.9f;
                Pending[idx] = entry;
            }
            if (!entry.op.allowSceneActivation) continue;
            Pending.RemoveAt(idx);
            Activate(entry.scene!, entry.mode);
            entry.op.Complete();
        }
    }

    private List<GameObject> BuildObjects(string name)
    {
        if (Builders.TryGetValue(name, out var build)) return build().ToList();
        if (Source is not null) return Source.Build(name).ToList();
        throw new InvalidOperationException($"No scene named '{name}' is known (no builder or scene source has it).");
    }

    internal void Activate(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Active first: whatever the old scene's destroy hooks create belongs to the new scene and wakes
            // with it, instead of landing in a scene that is about to be forgotten.
            Active = scene;
            foreach (var old in Loaded.ToArray())
            {
                if (old == scene || old.IsPersistent || !old.IsActivated) continue;
                foreach (var root in old.Roots.ToArray()) Lifecycle.DestroyNow(root);
                old.isLoaded = false;
                old.IsActivated = false;
                Loaded.Remove(old);
            }
        }
        scene.IsActivated = true;
        scene.isLoaded = true;
        foreach (var root in scene.Roots.ToArray())
            if (root.IsAlive) Lifecycle.Birth(root, null, false, scene);
        SceneManager.RaiseLoaded(scene, mode);
    }
}

/// <summary>Loads, activates and finds scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry R => EngineContext.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => R.SceneLoaded += value;
        remove => R.SceneLoaded -= value;
    }

    internal static void RaiseLoaded(Scene s, LoadSceneMode m)
    {
        if (R.SceneLoaded is not { } listeners) return;
        foreach (var l in listeners.GetInvocationList())
            Lifecycle.Guarded(() => ((Action<Scene, LoadSceneMode>)l)(s, m), $"a sceneLoaded listener of '{s.name}'");
    }

    public static Scene GetActiveScene() => R.Active!;

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) throw new InvalidOperationException($"Scene '{scene.name}' is not loaded.");
        R.Active = scene;
    }

    public static int sceneCount => R.Loaded.Count(s => !s.IsPersistent);

    public static Scene? GetSceneByName(string name) => R.Loaded.FirstOrDefault(s => s.name == name);

    /// <summary>The data seam: where scene objects come from when no builder is registered by name.</summary>
    public static ISceneSource? Source { get => R.Source; set => R.Source = value; }

    /// <summary>Registers code that builds a scene by name (tests, tools, code-built scenes).</summary>
    public static void RegisterBuilder(string name, Func<IReadOnlyList<GameObject>> build) => R.Builders[name] = build;

    /// <summary>The loaded scenes (the keep-across-loads scene included once it exists).</summary>
    public static IReadOnlyList<Scene> GetLoadedScenes() => R.Loaded.Where(s => s.isLoaded).ToArray();

    /// <summary>Destroys a loaded scene's objects (at once) and forgets it; the persistent scene stays.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (scene.IsPersistent) throw new InvalidOperationException("The keep-across-loads scene cannot be unloaded.");
        if (!R.Loaded.Contains(scene)) return;
        // As with a single load: the replacement is active before the destroy hooks run.
        if (R.Active == scene) R.Active = R.Loaded.FirstOrDefault(s => !s.IsPersistent && s != scene) ?? R.NewActivatedScene("Main");
        foreach (var root in scene.Roots.ToArray()) Lifecycle.DestroyNow(root);
        scene.isLoaded = false;
        scene.IsActivated = false;
        R.Loaded.Remove(scene);
    }

    /// <summary>Makes an empty, loaded scene.</summary>
    public static Scene CreateScene(string name)
    {
        var s = R.NewScene(name);
        s.IsActivated = true;
        s.isLoaded = true;
        return s;
    }

    /// <summary>Starts loading; the objects are built at the start of the next frame and activated when allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        R.Pending.Add((op, name, mode, null, null));
        return op;
    }

    /// <summary>Loads and activates at once.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        R.ProcessLoads();
        if (!op.isDone) throw new InvalidOperationException($"Scene '{name}' did not load.");
        return R.Loaded.Last(s => s.name == name);
    }

    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.RawTransform.RawParent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        go.Scene?.RemoveRoot(go);
        Transform.SetSceneRecursive(go, scene);
        scene.AddRoot(go);
        Lifecycle.RefreshActivation(go);
    }

    internal static void MoveToPersistent(GameObject root)
    {
        var p = R.GetPersistent();
        if (root.Scene == p) return;
        MoveGameObjectToScene(root, p);
    }

    /// <summary>The scene where objects made with <c>new GameObject()</c> land: the active one.</summary>
    internal static Scene SceneForNewObjects() => R.Active!;

    internal static IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in R.Loaded.ToArray())
        {
            if (!s.IsActivated) continue;
            foreach (var r in s.Roots.ToArray()) if (r.IsAlive) yield return r;
        }
    }

    internal static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var root in AllRoots())
            foreach (var go in Walk(root, includeInactive)) yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchyCached) yield break;
        yield return go;
        foreach (var c in go.RawTransform.Children.ToArray())
            if (c.IsAlive) foreach (var x in Walk(c.gameObject, includeInactive)) yield return x;
    }

    internal static IEnumerable<Component> AllComponents(bool includeInactive)
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.Components.ToArray())
                if (c.IsAlive && !c.PendingRemoval) yield return c;
    }
}
