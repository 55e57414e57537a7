/*
 * Checks scene loads, unloads and object lookup on a headless engine. Tests register a builder
 * delegate under a scene name and start a load through SceneManager; an async load completes when
 * the host is stepped, while LoadScene and UnloadScene have taken effect when the call returns.
 * Each test makes its HeadlessHost before it touches objects or scenes, because those are reached
 * through static entry points. Recorder.Journal is a static log shared by the tests, so the ones
 * that read it clear it first.
 */
namespace Bladebound.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void A_scene_load_with_activation_held_back_builds_at_0_9_and_activates_only_when_allowed()
    {
        var host = new HeadlessHost();
        Recorder.Journal.Clear();
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var doomed = new GameObject("doomed");
        SceneManager.RegisterBuilder("Game", () =>
        {
            // The root is built unborn, so adding the Recorder does not run Awake yet. That leaves
            // time to set Label, and the journal entry later reads "game:Awake".
            var root = GameObject.CreateUnborn("game-root");
            ((Recorder)Lifecycle.AddComponentUnborn(root, typeof(Recorder))).Label = "game";
            return new[] { root };
        });

        var op = SceneManager.LoadSceneAsync("Game");
        op.allowSceneActivation = false;
        // Three frames with activation held back must leave progress at 0.9, with no Awake in the
        // journal and the new root hidden from Find.
        host.Run(3);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Empty(Recorder.Journal);
        Assert.Null(GameObject.Find("game-root"));

        op.allowSceneActivation = true;
        // One step after permission finishes the load. The default mode replaces the current
        // scene, so doomed dies while keeper, marked DontDestroyOnLoad, lives on.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("game-root"));
        Assert.Contains("game:Awake", Recorder.Journal);
        Assert.True(keeper.IsAlive);
        Assert.False(doomed.IsAlive);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects()
    {
        var host = new HeadlessHost();
        var a = new GameObject("hero") { tag = "Player" };
        var b = new GameObject("ghost") { tag = "Player" };
        // The ghost shares the tag with the hero, so a search that counted inactive objects would
        // return two and fail the Single check.
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.Find("ghost"));
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData("button", "button")]
    [InlineData("panel/button", "button")]        // a relative path may start below a root
    [InlineData("popup/panel/button", "button")]
    [InlineData("/popup/panel/button", "button")] // a leading slash anchors the path at a root
    [InlineData("/panel/button", null)]
    [InlineData("/popup", "popup")]
    [InlineData("popup/button", null)]
    [InlineData("panel/hidden", null)]
    public void Find_follows_paths_from_anywhere_or_from_a_root(string path, string? expected)
    {
        // The tree is popup > panel > button, with an inactive hidden beside button.
        // "popup/button" fails because each path step must name a direct child, "/panel/button"
        // because panel is not a root, and "panel/hidden" because the object is inactive.
        var host = new HeadlessHost();
        var popup = new GameObject("popup");
        var panel = new GameObject("panel");
        panel.transform.SetParent(popup.transform);
        new GameObject("button").transform.SetParent(panel.transform);
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(panel.transform);
        hidden.SetActive(false);
        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    [Fact]
    public void A_failing_load_listener_is_logged_and_the_load_and_the_frame_still_complete()
    {
        // With rethrowing off, an exception from a callback is logged, which lets the step below
        // return and the errors be counted.
        var host = new HeadlessHost(settings: new EngineSettings { RethrowCallbackExceptions = false });
        using var log = new LogCapture();
        SceneManager.RegisterBuilder("Game", () => new[] { GameObject.CreateUnborn("game-root") });
        var heard = new List<string>();
        // The throwing listener is added ahead of the good one, as is the throwing completion
        // handler below. Dispatch that stopped at the first exception would leave heard short of
        // an entry.
        SceneManager.sceneLoaded += (_, _) => throw new InvalidOperationException("listener broke");
        SceneManager.sceneLoaded += (s, _) => heard.Add("loaded " + s.name);
        var op = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        op.completed += _ => throw new InvalidOperationException("completion broke");
        op.completed += _ => heard.Add("completed");
        var late = new GameObject("late").AddComponent<Recorder>();
        Recorder.Journal.Clear();
        late.Label = "late";

        host.Step();

        Assert.True(op.isDone);
        Assert.Equal(new[] { "loaded Game", "completed" }, heard);
        // The LateUpdate entry shows that the frame ran on after the load's callbacks had thrown.
        Assert.Contains("late:LateUpdate", Recorder.Journal);
        Assert.Equal(2, log.Errors.Count(e => e.Exception is InvalidOperationException));
    }

    [Fact]
    public void An_object_made_in_OnDestroy_during_a_single_load_lands_in_the_new_scene_and_goes_with_it()
    {
        var host = new HeadlessHost();
        SceneManager.RegisterBuilder("Level", () => new[] { GameObject.CreateUnborn("level-root") });
        SceneManager.RegisterBuilder("Home", () => new[] { GameObject.CreateUnborn("home-root") });
        GameObject? leftover = null;
        var old = new GameObject("old").AddComponent<Recorder>();
        // Runs while the single load tears down the old scene. NextLabel supplies the label before
        // AddComponent, since Awake runs inside that call; the finally puts "r" back even if the
        // call throws, so later recorders are not mislabelled.
        old.OnDestroyDo = _ =>
        {
            leftover = new GameObject("effect-on-destroy");
            Recorder.NextLabel = "effect";
            try { leftover.AddComponent<Recorder>(); }
            finally { Recorder.NextLabel = "r"; }
        };
        Recorder.Journal.Clear();

        SceneManager.LoadScene("Level");

        Assert.NotNull(leftover);
        Assert.Equal("Level", leftover!.scene.name);
        Assert.True(leftover.activeInHierarchy);
        Assert.Contains("effect:Awake", Recorder.Journal);
        Assert.Same(leftover, GameObject.Find("effect-on-destroy"));
        // The leftover belongs to Level, so the next single load must take it down with that
        // scene.
        SceneManager.LoadScene("Home");
        Assert.False(leftover.IsAlive);
    }

    [Fact]
    public void An_object_made_in_OnDestroy_while_the_active_scene_unloads_lands_in_the_scene_that_takes_over()
    {
        var host = new HeadlessHost();
        SceneManager.RegisterBuilder("Level", () => new[] { GameObject.CreateUnborn("level-root") });
        var level = SceneManager.LoadScene("Level");
        // CreateScene leaves Level active, so doomed, made afterwards, still lands in Level and is
        // destroyed by the unload below.
        var hud = SceneManager.CreateScene("Hud");
        GameObject? leftover = null;
        var doomed = new GameObject("doomed").AddComponent<Recorder>();
        doomed.OnDestroyDo = _ => leftover = new GameObject("effect-on-unload");

        SceneManager.UnloadScene(level);

        Assert.NotNull(leftover);
        Assert.True(leftover!.IsAlive);
        Assert.Equal("Hud", leftover.scene.name);
        Assert.Same(hud, SceneManager.GetActiveScene());
        Assert.Same(leftover, GameObject.Find("effect-on-unload"));
    }

    /// <summary>
    /// Starts a nested immediate load from inside the activation of Level, while the load of Music
    /// is still waiting.
    /// </summary>
    public sealed class LoadsUi : Behaviour
    {
        protected internal override void Awake() => SceneManager.LoadScene("Ui", LoadSceneMode.Additive);
    }

    [Fact]
    public void A_scene_that_loads_another_at_once_while_more_loads_wait_builds_each_scene_once()
    {
        var host = new HeadlessHost();
        var built = new List<string>();
        // Logs the name on every call, so a builder that ran twice would show up as a fourth entry
        // in built.
        GameObject[] Build(string name, Type? with = null)
        {
            built.Add(name);
            var root = GameObject.CreateUnborn(name + "-root");
            if (with is not null) Lifecycle.AddComponentUnborn(root, with);
            return new[] { root };
        }
        SceneManager.RegisterBuilder("Level", () => Build("Level", typeof(LoadsUi)));
        SceneManager.RegisterBuilder("Ui", () => Build("Ui"));
        SceneManager.RegisterBuilder("Music", () => Build("Music"));
        var level = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        var music = SceneManager.LoadSceneAsync("Music", LoadSceneMode.Additive);
        host.Step();
        Assert.True(level.isDone);
        Assert.True(music.isDone);
        // The names are sorted before comparing, because the test fixes how often each scene is
        // built and not whether Ui or Music comes first.
        Assert.Equal(new[] { "Level", "Music", "Ui" }, built.Order(StringComparer.Ordinal));
        Assert.Single(SceneManager.GetLoadedScenes(), s => s.name == "Music");
    }
}
