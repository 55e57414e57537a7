using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>
/// A headless level for the level objects: the game's layers, a running level with a fresh
/// <see cref="GameInfo"/>, objects made in code, and a stand-in for the hero where the hero is not the
/// point: a dynamic body tagged "Player" with a body collider (offset y 0.9) and a feet collider below
/// (offset y 0.15), as the real hero carries them. Errors logged are kept for the bad-data cases.
/// </summary>
internal sealed class ObjectWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<string> _errors = new();
    private readonly Action<LogEntry> _onLog;

    public ObjectWorld()
    {
        _onLog = e => { if (e.Level == LogLevel.Error) lock (_errors) _errors.Add(e.Message); };
        Log.MessageLogged += _onLog;
        Host = new HeadlessHost(Frame, prefs: new MemoryPreferenceStore());
        Host.Context.Settings.RethrowCallbackExceptions = true;
        MainModel.ResetToClassDefaults();
        RemoteConfig.ResetToBuiltInDefaults();
        STGameModel.ResetToClassDefaults();
        ConfigLoader.instance = null;
        SoundManager.s_api = null;
        Time.timeScale = 1f;
        GameSprites.Load(ShippedGame.RepositoryContent());
        TypeResolver.AddAssembly(typeof(GameAssetManager).Assembly);
        var init = Engine.Assets.InitializeAsync(Path.Combine(AppContext.BaseDirectory, "content", Catalogue.FileName));
        Assert.True(init.WaitForCompletion(), "the catalogue was not read");
        Assert.True(GameLayers.InstallFromLoader(), "the physics layers were not installed");
        AnimationContent.Install();
        ObjectFollowable.followableObjectsCollectedCount = 0;

        Audio = RecordingAudioBackend.Install();
        var sound = new GameObject("sound-service");
        sound.SetActive(false);
        sound.AddComponent<SoundManager>().m_audioPrefab = ShippedAudio.Template();
        sound.SetActive(true);

        Level = new GameObject("level").transform;
        LevelRoot.Set(Level);
    }

    public RecordingAudioBackend Audio { get; }

    /// <summary>How many times a clip of that name has started.</summary>
    public int Heard(string clip) => Audio.Voices.Count(v => v.Clip?.name == clip);

    /// <summary>Voices of that clip still playing.</summary>
    public int Playing(string clip) => Audio.Voices.Count(v => v.Clip?.name == clip && !v.Finished);

    /// <summary>A copy of a shipped template under the level at a world position.</summary>
    public GameObject Template(string address, Vector2 at)
    {
        var h = Engine.Assets.InstantiateAsync(address, Level, false);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"no template at '{address}': {h.OperationException?.Message}");
        var go = h.Result!;
        go.transform.position = new Vector3(at, 0f);
        Physics2D.SyncTransforms();
        return go;
    }

    public T Template<T>(string address, Vector2 at) where T : Component
        => Template(address, at).GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"'{address}' has no {typeof(T).Name}");

    public HeadlessHost Host { get; }
    public Transform Level { get; }

    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToList(); } }

    public static int Layer(string name) => LayerMask.NameToLayer(name);

    /// <summary>An object under the level at a world position, on a layer when named.</summary>
    public GameObject Make(string name, Vector2 at, string? layer = null, string? tag = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Level, false);
        go.transform.position = new Vector3(at, 0f);
        if (layer is not null) go.layer = Layer(layer);
        if (tag is not null) go.tag = tag;
        return go;
    }

    /// <summary>A trigger box of the given size on an object.</summary>
    public static BoxCollider2D TriggerBox(GameObject go, float w, float h, float offsetY = 0f)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(w, h);
        box.offset = new Vector2(0f, offsetY);
        box.isTrigger = true;
        return box;
    }

    /// <summary>A static solid box from (x0, y0) to (x1, y1) on the ground layer.</summary>
    public GameObject Block(float x0, float y0, float x1, float y1)
    {
        var go = Make($"block {x0},{y0}", new Vector2((x0 + x1) / 2, (y0 + y1) / 2), "Ground", "ground");
        go.AddComponent<BoxCollider2D>().size = new Vector2(x1 - x0, y1 - y0);
        return go;
    }

    /// <summary>The stand-in hero: a body without gravity (tests move it by hand) with its body and feet colliders.</summary>
    public StandInHero Hero(Vector2 at)
    {
        var go = Make("hero", at, "Player", "Player");
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        var feet = go.AddComponent<BoxCollider2D>();
        feet.size = new Vector2(0.7f, 0.3f);
        feet.offset = new Vector2(0f, 0.15f);
        var torso = go.AddComponent<BoxCollider2D>();
        torso.size = new Vector2(0.9f, 1.2f);
        torso.offset = new Vector2(0f, 0.9f);
        return new StandInHero(go, body, feet, torso);
    }

    /// <summary>Moves a body there at once (contacts are found at the next physics step).</summary>
    public static void Put(Rigidbody2D body, Vector2 at)
    {
        body.position = at;
        body.transform.position = new Vector3(at, 0f);
    }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Seconds(float s) => Host.Run((int)MathF.Ceiling(s / Frame));

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Step();
        Assert.True(condition(), "never happened: " + what);
    }

    public void Dispose()
    {
        Log.MessageLogged -= _onLog;
        foreach (var scene in SceneManager.GetLoadedScenes())
            foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        LevelRoot.Set(null);
        Time.timeScale = 1f;
        Host.Dispose();
    }
}

internal sealed record StandInHero(GameObject Object, Rigidbody2D Body, BoxCollider2D Feet, BoxCollider2D Torso)
{
    public Transform transform => Object.transform;
    public void MoveTo(Vector2 at) => ObjectWorld.Put(Body, at);
}
