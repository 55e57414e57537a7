/*
 * Tests how GameSceneManager swaps the Home and Game views behind the SceneTransition curtain. A
 * request goes through MainController.OpenScene, the view is loaded from content built for the
 * test, and readySceneEvent reports it; the tests collect these reports in _ready and step frames
 * until the expected number has arrived. Other tests drive the curtain alone and check when its
 * callbacks run. MakeHost must come after any remote value a test sets, since the host picks its
 * first view when it starts.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

/// <summary>The view host and the curtain over content built for the test: a Home view and a Game view with its camera.</summary>
public class ViewSwitchTests : GameTestBase
{
    private readonly BuiltContent _content = new();
    private readonly List<SceneType> _ready = new();
    private readonly Action<SceneType> _onReady;

    public ViewSwitchTests()
    {
        // Lets the MainScene name in the home template be resolved to its type.
        TypeResolver.AddAssembly(typeof(GameSceneManager).Assembly);
        _content.Add("views/home.template.json", """{ "name": "Home", "components": [ { "type": "MainScene" } ] }""")
                .Add("views/game.template.json", """{ "name": "Game", "children": [ { "name": "cam", "tag": "MainCamera", "components": [ { "type": "Camera" } ] } ] }""");
        _content.Build("""{ "bundles": [] }""");
        _onReady = t => _ready.Add(t);
        MainController.readySceneEvent += _onReady;
    }

    private readonly List<GameObject> _objects = new();

    /// <summary>
    /// Registers an object made outside Make for destruction in Cleanup, and returns it so the call
    /// can wrap the creation.
    /// </summary>
    private GameObject Track(GameObject go)
    {
        _objects.Add(go);
        return go;
    }

    protected override void Cleanup()
    {
        foreach (var go in _objects) if (go.IsAlive) EngineObject.DestroyImmediate(go);
        MainController.readySceneEvent -= _onReady;
        _content.Dispose();
    }

    /// <summary>
    /// The curtain is made before the host is switched on, because the host opens its first view on
    /// its own from then on. The host's references are filled in while it is inactive for the same
    /// reason.
    /// </summary>
    private (GameSceneManager host, SceneTransition curtain) MakeHost()
    {
        var curtain = Make<SceneTransition>("curtain");
        var go = Track(new GameObject("views"));
        go.SetActive(false);
        var host = go.AddComponent<GameSceneManager>();
        host.m_home = new AssetReference("views/home");
        host.m_game = new AssetReference("views/game");
        go.SetActive(true);
        return (host, curtain);
    }

    [Theory]
    [InlineData(true, SceneType.Game)]
    [InlineData(false, SceneType.Home)]
    public void The_first_view_follows_the_remote_force_play_value(bool forcePlay, SceneType first)
    {
        RemoteConfig.forcePlayBegin = forcePlay;
        var (host, _) = MakeHost();
        Assert.True(StepUntil(() => _ready.Count > 0));
        Assert.Equal([first], _ready);
        // Only the home template carries a MainScene, so its presence tells which view was really
        // loaded, independently of the event's argument.
        Assert.Equal(first == SceneType.Home, host.CurrentScene!.GetComponent<MainScene>() is not null);
    }

    [Fact]
    public void Two_requests_in_one_frame_give_one_ready_event_and_one_view()
    {
        var (host, _) = MakeHost();
        Assert.True(StepUntil(() => _ready.Count == 1));
        // The Home request is overtaken in the same frame by the one for Game and must leave no
        // trace. The first Game in the expected list is the starting view.
        MainController.OpenScene(SceneType.Home);
        MainController.OpenScene(SceneType.Game);
        Assert.True(StepUntil(() => _ready.Count == 2));
        // An extra second gives a late second event or a leftover view time to show up before the
        // counts are checked.
        Host.RunSeconds(1f);
        Assert.Equal([SceneType.Game, SceneType.Game], _ready);
        Assert.Equal(1, host.transform.childCount);
    }

    [Fact]
    public void Game_to_game_destroys_the_old_view_before_the_new_camera_is_found()
    {
        var (host, _) = MakeHost();
        Assert.True(StepUntil(() => _ready.Count == 1));
        var old = host.CurrentScene!;
        bool newCameraAtReady = false;
        // Evaluated inside the event, so it captures the state listeners see at that moment. Both
        // views have a camera tagged MainCamera; if the old one were still alive, Camera.main
        // could return the wrong one.
        void Check(SceneType _) => newCameraAtReady = !old.IsAlive && Camera.main is { } cam && cam.transform.parent == host.CurrentScene!.transform;
        MainController.readySceneEvent += Check;
        try
        {
            MainController.OpenScene(SceneType.Game);
            Assert.True(StepUntil(() => _ready.Count == 2));
        }
        finally { MainController.readySceneEvent -= Check; }
        Assert.True(newCameraAtReady);
    }

    [Fact]
    public void Closing_an_already_closed_curtain_runs_the_callback_at_once_and_shows_the_loading_overlay_a_second_later()
    {
        var curtain = Make<SceneTransition>("curtain");
        var loading = new List<(bool, int)>();
        void OnLoading(bool a, int i) => loading.Add((a, i));
        MainController.activeLoadingEvent += OnLoading;
        try
        {
            Host.Step();
            // Drops what was reported while the curtain started, so that only the request below is
            // measured.
            loading.Clear();
            bool ran = false;
            MainController.DoSceneTrasition(false, () => ran = true);
            // No frame has run since the request, so the callback must have been called from
            // within it. The overlay comes later: nothing after 0.9 s, one report after 1.1 s.
            Assert.True(ran);
            Host.RunSeconds(0.9f);
            Assert.Empty(loading);
            Host.RunSeconds(0.2f);
            Assert.Equal([(true, 1)], loading);
        }
        finally { MainController.activeLoadingEvent -= OnLoading; }
    }

    [Fact]
    public void An_interrupted_transition_still_runs_its_callback_before_the_one_that_interrupted_it()
    {
        var curtain = MakeBars();
        var calls = new List<string>();
        MainController.DoSceneTrasition(true, () => calls.Add("opened"));
        Host.RunSeconds(0.2f);
        // Still recorded as closed, so the close finishes at once, and the interrupted opening's callback runs first.
        MainController.DoSceneTrasition(false, () => calls.Add("closed"));
        Assert.Equal(["opened", "closed"], calls);
        // Time enough for the abandoned opening to have ended, had it gone on; neither callback
        // may run a second time.
        Host.RunSeconds(0.6f);
        Assert.Equal(["opened", "closed"], calls);
        Assert.True(curtain.IsClose);
    }

    [Fact]
    public void Five_view_switches_leave_the_loader_holding_what_it_held_before()
    {
        var (_, _) = MakeHost();
        Assert.True(StepUntil(() => _ready.Count == 1));
        var loader = Engine.Assets.Loader;
        (int, int, int) Held() => (loader.InstanceCount,
            loader.ReferenceCount("views/home", typeof(TemplateAsset)), loader.ReferenceCount("views/game", typeof(TemplateAsset)));
        var before = Held();

        for (int i = 0; i < 5; i++)
        {
            MainController.OpenScene(i % 2 == 0 ? SceneType.Home : SceneType.Game);
            // The starting view is report 1, so switch i waits for report i + 2: the loop goes
            // Home, Game, Home, Game, Home and ends at 6.
            Assert.True(StepUntil(() => _ready.Count == i + 2));
        }
        // The loop ends on Home, while the first count was taken with Game open. Going back to
        // Game makes the two counts comparable.
        MainController.OpenScene(SceneType.Game);
        Assert.True(StepUntil(() => _ready.Count == 7));

        Assert.Equal(before, Held());
    }

    /// <summary>
    /// Builds a curtain with real bars on a 1080 high canvas, so that its transitions take time and
    /// can be interrupted, and leaves it as it starts, closed.
    /// </summary>
    private SceneTransition MakeBars()
    {
        var go = Track(new GameObject("curtain"));
        go.SetActive(false);
        var curtain = go.AddComponent<SceneTransition>();
        var canvas = Track(new GameObject("canvas")).AddComponent<RectTransform>();
        canvas.sizeDelta = new Vector2(1920, 1080);
        curtain.m_canvas = canvas;
        curtain.m_top = new GameObject("top").AddComponent<RectTransform>();
        curtain.m_bot = new GameObject("bot").AddComponent<RectTransform>();
        go.SetActive(true);
        return curtain;
    }
}
