using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>
/// A headless world for the hero: the shipped hero template (its rig, animator, weapon and sounds by
/// address), the game's layers and configuration, and a course of static boxes built in code. The engine
/// steps with a fixed frame time (physics once per frame, as the hero asks) and the hero is steered
/// through the input component's own actions, held or pressed as the pad raises them.
/// </summary>
internal sealed class HeroWorld : IDisposable
{
    public const float Frame = 0.01f;

    private readonly List<LogEntry> _errors = new();
    private readonly Action<LogEntry> _onLog;

    public HeroWorld(float frameTime = Frame, bool dash = false, bool combos = false)
    {
        _onLog = e => { if (e.Level == LogLevel.Error) lock (_errors) _errors.Add(e); };
        Log.MessageLogged += _onLog;
        Host = new HeadlessHost(frameTime, prefs: new MemoryPreferenceStore());
        Host.Context.Settings.RethrowCallbackExceptions = true;
        MainModel.ResetToClassDefaults();
        UpgradeModel.ResetToClassDefaults();
        RemoteConfig.ResetToBuiltInDefaults();
        STGameModel.ResetToClassDefaults();
        ConfigLoader.instance = null;
        SoundManager.s_api = null;
        Time.timeScale = 1f;
        RemoteConfig.isNewNormalAttackCombo = combos;
        if (dash) SavedValues.SetInt(InputController.KeyFirstBossKilled, 1);

        GameSprites.Load(ShippedGame.RepositoryContent());
        TypeResolver.AddAssembly(typeof(GameAssetManager).Assembly);
        var init = Engine.Assets.InitializeAsync(Path.Combine(AppContext.BaseDirectory, "content", Catalogue.FileName));
        Assert.True(init.WaitForCompletion(), "the catalogue was not read");
        Assert.True(GameLayers.InstallFromLoader(), "the physics layers were not installed");
        AnimationContent.Install();

        var loaderObject = new GameObject("config");
        var loader = loaderObject.AddComponent<ConfigLoader>();
        var config = Path.Combine(ShippedGame.RepositoryContent(), "config");
        using (ConfigJson.ClipNamesOnly())
        {
            loader.config = ConfigJson.Parse<GameConfigObject>(File.ReadAllText(Path.Combine(config, "game-config.json")), "game-config");
            loader.upgradeConfig = ConfigJson.Parse<UpgradeConfig>(File.ReadAllText(Path.Combine(config, "stats-upgrade-config.json")), "stats-upgrade-config");
        }
        ConfigLoader.instance = loader;
        MainModel.LoadUserInfo();
        STGameController.Init();

        Level = new GameObject("level").transform;
        LevelRoot.Set(Level);
        Driver = new GameObject("pad").AddComponent<HeldInput>();
    }

    public HeadlessHost Host { get; }
    public Transform Level { get; }
    public HeldInput Driver { get; }
    public STPlayerController Hero { get; private set; } = null!;
    public STPlayerStats Stats => Hero.Stats;
    public STPlayerView View => Hero.GetComponent<STPlayerView>()!;
    public Rigidbody2D Body => Hero.GetComponent<Rigidbody2D>()!;
    public Vector2 Position => Body.position;
    public float Vy => Body.velocity.Y;

    /// <summary>Errors logged so far (a test of bad data reads them; others expect none).</summary>
    public IReadOnlyList<LogEntry> Errors { get { lock (_errors) return _errors.ToList(); } }

    /// <summary>A static solid box from (x0, y0) to (x1, y1) on the ground layer, tagged as ground.</summary>
    public GameObject Block(float x0, float y0, float x1, float y1, string tag = "ground")
    {
        var go = new GameObject($"block {x0},{y0}");
        go.layer = LayerMask.NameToLayer("Ground");
        go.tag = tag;
        go.transform.SetParent(Level, false);
        go.transform.position = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(x1 - x0, y1 - y0);
        return go;
    }

    /// <summary>Flat ground with its top at y = 0 from x0 to x1.</summary>
    public GameObject Floor(float x0 = -30f, float x1 = 30f) => Block(x0, -2f, x1, 0f);

    public T Template<T>(string address, Vector2 at) where T : Component
    {
        var h = Engine.Assets.InstantiateAsync(address, Level, false);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"no template at '{address}'");
        var go = h.Result!;
        go.transform.position = new Vector3(at, 0f);
        // Queries read the world as of its last step: the body starts where it was put.
        Physics2D.SyncTransforms();
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>()!;
    }

    /// <summary>The shipped hero, standing on whatever is below it after a few frames.</summary>
    public STPlayerController SpawnHero(float x = 0f, float y = 0.02f, int settleFrames = 20)
    {
        Hero = Template<STPlayerController>(HeroContent.TemplateAddress, new Vector2(x, y));
        Step(settleFrames);
        return Hero;
    }

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>Frames until the condition holds; fails with what was awaited when it never does.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Step();
        Assert.True(condition(), "never happened: " + what);
    }

    public void Hold(MoveDirection direction) => Driver.held = direction;
    public void Jump() => InputController.jumpAction?.Invoke();
    public void Fight() => InputController.fightAction?.Invoke();
    public void FightUp() => InputController.fightExitAction?.Invoke();
    public void Dash() => InputController.dashAction?.Invoke();

    public void Dispose()
    {
        Log.MessageLogged -= _onLog;
        foreach (var scene in SceneManager.GetLoadedScenes())
            foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        LevelRoot.Set(null);
        ConfigLoader.instance = null;
        Time.timeScale = 1f;
        MainModel.paused = false;
        Host.Dispose();
    }
}

/// <summary>Raises the run actions every frame as the pad does while a direction is held (release while none is).</summary>
internal sealed class HeldInput : Behaviour
{
    public MoveDirection held;

    protected override void Update()
    {
        if (held == MoveDirection.Left) InputController.leftAction?.Invoke();
        else if (held == MoveDirection.Right) InputController.rightAction?.Invoke();
        else InputController.releaseMove?.Invoke();
    }
}
