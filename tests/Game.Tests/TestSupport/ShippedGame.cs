using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests;

/// <summary>
/// The shipped game over the content this build packed, launched headless the way the desktop starts it
/// (first scene, loading screen, game scene, first view), with saved data in a throw-away folder. It is
/// played through the engine's own input: fingers and keys go into the input system, the event system
/// and the pad read them from there. Interstitial requests of the level's exits are recorded in order.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public const int ScreenWidth = 1920, ScreenHeight = 1080;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "bladebound-play-" + Guid.NewGuid().ToString("N"));
    private readonly List<SceneType> _ready = new();
    private readonly Action<SceneType> _onReady;
    private readonly Action<string, Action> _previousInterstitials;
    private int _nextFinger = InputSystem.FirstFingerId;
    private readonly LogCapture _log = new();

    public ShippedGame()
    {
        Directory.CreateDirectory(_data);
        _onReady = t => _ready.Add(t);
        MainController.readySceneEvent += _onReady;
        _previousInterstitials = GamePlayScene.s_requestInterstitial;
        GamePlayScene.s_requestInterstitial = (location, then) =>
        {
            Interstitials.Add(location);
            AdsManager.RequestInterstitial(location, then);
        };
    }

    public HeadlessHost Host { get; private set; } = null!;
    public HeadlessAdPresenter Presenter { get; private set; } = null!;
    public string PrefsFile => Path.Combine(_data, "prefs.json");
    public IReadOnlyList<SceneType> ReadyViews => _ready;
    public List<string> Interstitials { get; } = new();

    /// <summary>Starts (or restarts, over what was saved) the game; <paramref name="level"/> is the command line's --level.</summary>
    public ShippedGame Launch(string? level = null, Action<IPreferenceStore>? seed = null, Action<ServiceSettings>? services = null, IClock? clock = null, int? boss = null)
    {
        Host?.Dispose();
        var store = new FilePreferenceStore(PrefsFile);
        if (seed is not null) { seed(store); store.Save(); }
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // The pictures come from the repository's sheets, as the desktop build copies them beside the game.
        (Host, Presenter) = HeadlessGame.Launch(new HeadlessGameStart(content, RepositoryContent(), store)
        {
            Level = level,
            Boss = boss,
            FrameTime = 1f / 60f,
            ScreenWidth = ScreenWidth,
            ScreenHeight = ScreenHeight,
            Clock = clock,
            // The tests hear what is played through their own recorders.
            Silent = false,
            Services = settings =>
            {
                settings.RemoteConfig.ServerFile = Path.Combine(_data, "no-server.json");
                // Short test ads, so a run does not wait seconds for each.
                settings.Mediation.Rewarded.DurationSeconds = 0.5f;
                settings.Mediation.Interstitial.DurationSeconds = 0.5f;
                settings.Mediation.Interstitial.CloseableAfterSeconds = 0f;
                settings.AppOpen.Ads.DurationSeconds = 0.5f;
                services?.Invoke(settings);
            },
        });
        // The first scene loads in the frames to come.
        _ready.Clear();
        return this;
    }

    public static string RepositoryContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bladebound.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }

    // ---- running ----------------------------------------------------------------------------------

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (Loading || _ready.Count == 0) Thread.Sleep(1);
        }
    }

    /// <summary>Content is being read on another thread (a bundle, a file) or the first view is not there yet.</summary>
    private static bool Loading => HeadlessGame.Loading;

    /// <summary>Frames until the condition holds; fails the test with <paramref name="what"/> when it never does.</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 20_000, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            if (DateTime.UtcNow > until) break;
            Host.Step();
            // Content is read on other threads: while it is, let them run.
            if (Loading || _ready.Count == 0) Thread.Sleep(1);
        }
        Assert.True(condition(), $"never happened: {what} (frame {Time.frameCount}, views ready: {string.Join(",", _ready)}; errors: {string.Join(" | ", _log.Errors.Select(e => e.Message).Distinct().Take(10))})");
    }

    /// <summary>Until the Game view is ready and its level is playable (the pad shown).</summary>
    /// <summary>The random source's seed from the moment play begins (see <see cref="RunUntilPlaying"/>).</summary>
    public int PlaySeed { get; set; } = 1;

    /// <summary>
    /// Frames until the level is playable, then the engine's random source is seeded with <see cref="PlaySeed"/>:
    /// it starts from the clock, and how many frames the loading takes depends on the machine, so only a seed
    /// set here makes every run of a test play the same.
    /// </summary>
    public void RunUntilPlaying(string what = "the level became playable")
    {
        RunUntil(() => Pad is { Stopped: false } && Hero is not null && _ready.Count > 0 && _ready[^1] == SceneType.Game && Hud is { } hud && hud.ViewReady, what);
        RandomValue.InitState(PlaySeed);
    }

    // ---- what is on screen ------------------------------------------------------------------------

    public GamePlayScene? Hud => EngineObject.FindObjectOfType<GamePlayScene>();
    public InputController? Pad => EngineObject.FindObjectOfType<InputController>(includeInactive: true);
    public STPlayerController? Hero => EngineObject.FindObjectOfType<STPlayerController>();
    public LevelManager? Levels => EngineObject.FindObjectOfType<LevelManager>();
    public PopupManager? Popups => EngineObject.FindObjectOfType<PopupManager>();

    public T? Find<T>(string path) where T : Component
    {
        var go = GameObject.Find(path);
        return go?.GetComponent<T>();
    }

    public Text? HudText(string path) => Find<Text>("hud/live-stick-panel/" + path);

    /// <summary>The screen point at the centre of an interface object.</summary>
    public static Vector2 ScreenPointOf(GameObject ui)
    {
        var rect = (RectTransform)ui.transform;
        var canvas = ui.GetComponentInParent<Canvas>()!.rootCanvas;
        var centre = rect.WorldRect().center;
        return canvas.WorldToScreen(new Vector3(centre, 0));
    }

    public GameObject PadButton(string name) => GameObject.Find("hud/pad/" + name) ?? throw new InvalidOperationException("no pad button " + name);

    // ---- input ------------------------------------------------------------------------------------

    /// <summary>Puts a finger down on a pad button; returns the finger to lift later.</summary>
    public int Press(string button)
    {
        int finger = _nextFinger++;
        InputSystem.Current.Enqueue(InputEvent.TouchDown(finger, ScreenPointOf(PadButton(button))));
        return finger;
    }

    public void Lift(int finger, string button) => InputSystem.Current.Enqueue(InputEvent.TouchUp(finger, ScreenPointOf(PadButton(button))));

    public void Tap(string button)
    {
        int f = Press(button);
        Host.Step();
        Lift(f, button);
    }

    /// <summary>A quick tap of a finger on any interface object (a popup's button).</summary>
    public void TapOn(GameObject ui)
    {
        int finger = _nextFinger++;
        var at = ScreenPointOf(ui);
        InputSystem.Current.Enqueue(InputEvent.TouchDown(finger, at));
        Host.Step();
        InputSystem.Current.Enqueue(InputEvent.TouchUp(finger, at));
        Host.Step();
    }

    public void KeyDown(KeyCode key) => InputSystem.Current.Enqueue(InputEvent.Down(key));
    public void KeyUp(KeyCode key) => InputSystem.Current.Enqueue(InputEvent.Up(key));

    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        Host.Step();
        KeyUp(key);
        Host.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        foreach (var scene in SceneManager.GetLoadedScenes())
            foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        MainController.readySceneEvent -= _onReady;
        GamePlayScene.s_requestInterstitial = _previousInterstitials;
        CommandLineLevel.Request(null);
        EncryptedBundleResource.ClearCache();
        Time.timeScale = 1f;
        Host?.Dispose();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
