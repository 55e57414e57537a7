/*
 * Plays cut-scenes in a small object world and checks what they ask of the rest of the game. The
 * constructor hooks recording handlers onto static events of GameController and
 * CutSceneController, so _calls holds the requests in the order they were raised. Scene builds a
 * scene object, which a test starts by walking a hero into its zone (Enter) or by raising its key
 * with DoTrigger. The timeline then stays stopped until the test calls NextCutSceneAction, after
 * which stepping the world carries it to its finish signal. A second NextCutSceneAction after the
 * finish removes the scene.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Scripting;

/// <summary>
/// Cut-scenes over real contacts and the cut-scene hub, with the curtain's part played by the test: it
/// raises the next-step event where the bars would have finished moving.
/// </summary>
public sealed class SceneTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<string> _calls = new();
    /// <summary>
    /// The handlers are kept in fields because Dispose has to detach the very delegates that were
    /// attached; the same lambda written again there would be a different delegate and would remove
    /// nothing.
    /// </summary>
    private readonly Action<bool> _input, _ui, _fastForward;
    private readonly Action<bool, float, bool> _transition;
    private readonly Action _finish;

    public SceneTests()
    {
        _input = on => _calls.Add(on ? "input on" : "input off");
        _ui = on => _calls.Add(on ? "ui on" : "ui off");
        _fastForward = on => _calls.Add(on ? "skip offered" : "skip withdrawn");
        // Invariant formatting keeps the recorded text the same under every culture. A call with
        // true, 2 and false is stored as "transition True 2 False", the form the tests compare
        // with.
        _transition = (full, d, finish) => _calls.Add(FormattableString.Invariant($"transition {full} {d} {finish}"));
        _finish = () => _calls.Add("finish");
        GameController.activeInputEvent += _input;
        GameController.activateUIGameSceneEvent += _ui;
        CutSceneController.activateFastForwardEvent += _fastForward;
        CutSceneController.transitionEvent += _transition;
        CutSceneController.finishEvent += _finish;
    }

    /// <summary>
    /// The events and the cutscene flag are static and outlive the test. A handler left attached
    /// would go on recording during later tests, and a test that ends with its scene still running,
    /// as the fast-forward one does, would leave inCutscene set.
    /// </summary>
    public void Dispose()
    {
        GameController.activeInputEvent -= _input;
        GameController.activateUIGameSceneEvent -= _ui;
        CutSceneController.activateFastForwardEvent -= _fastForward;
        CutSceneController.transitionEvent -= _transition;
        CutSceneController.finishEvent -= _finish;
        MainModel.inCutscene = false;
        _w.Dispose();
    }

    /// <summary>A timeline of the given length whose finish signal, on its first track, comes at <paramref name="finishAt"/>.</summary>
    private static TimelineData Timeline(string name, double finishAt, double duration = 40, string extraTracks = "")
        => TimelineData.Read(FormattableString.Invariant($$"""
            { "name": "{{name}}", "duration": {{duration}}, "tracks": [
              { "type": "signal", "name": "signals", "markers": [ { "time": {{finishAt}}, "name": "cutscene-finish" } ] }{{extraTracks}} ] }
            """), name);

    /// <summary>A scene object as the level data makes one: a zone, a player, the scene and its finish signal's binding.</summary>
    private ObjectActions Scene(TimelineData timeline, Vector2 at, string key = "", bool canSkip = false)
    {
        var go = _w.Make("scene-" + timeline.Name, at);
        ObjectWorld.TriggerBox(go, 1f, 4f, 2f);
        go.AddComponent<TimelinePlayer>().SetTimeline(timeline);
        var scene = go.AddComponent<ObjectActions>();
        scene.triggerKey = key;
        scene.m_canSkip = canSkip;
        // Ties the timeline's finish marker to OnFinish by method name. The marker name written in
        // Timeline has to match SignalFinish, or the scene would play past it and never reach its
        // Finish state.
        go.AddComponent<SignalReceiver>().Add(ObjectActions.SignalFinish, new DesignerCall(go, nameof(ObjectActions), nameof(ObjectActions.OnFinish)));
        // Callers read m_playable and raise keys as soon as this returns, so the new object is
        // given a step first.
        _w.Step();
        return scene;
    }

    /// <summary>
    /// Makes a new hero six units to the left of the target, so for (0, 0) he starts at (-6, 0).
    /// The two steps before the move let the physics see him outside the zone, so that moving him
    /// in counts as a contact that begins.
    /// </summary>
    private void Enter(Vector2 at)
    {
        var hero = _w.Hero(at + new Vector2(-6f, 0f));
        _w.Step(2);
        hero.MoveTo(at);
        _w.Step(2);
    }

    /// <summary>
    /// Follows one scene from contact to removal. Contact alone takes the controls and asks for the
    /// bars; the first next-step event starts the timeline, and the one after the finish brings
    /// back the HUD and destroys the scene.
    /// </summary>
    [Fact]
    public void Entered_a_scene_takes_the_controls_plays_at_the_next_step_and_ends_on_its_signal()
    {
        var scene = Scene(Timeline("opening", 3), Vector2.Zero);
        var player = scene.m_playable!;
        Enter(Vector2.Zero);
        Assert.Equal(ObjectActions.State.Begin, scene.m_state);
        Assert.True(MainModel.inCutscene);
        // A disabled collider makes no more contacts, so a hero standing in the zone cannot start
        // the scene a second time.
        Assert.False(scene.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(["input off", "transition True 2 False"], _calls);
        Assert.Equal(TimelinePlayState.Stopped, player.state);

        CutSceneController.NextCutSceneAction();
        Assert.Equal(TimelinePlayState.Playing, player.state);
        // The signal sits at 3 seconds. After 2.9 the scene must still be in Begin, and the next
        // 0.2 carries the time to about 3.1, just past the marker.
        _w.Seconds(2.9f);
        Assert.Equal(ObjectActions.State.Begin, scene.m_state);
        _w.Seconds(0.2f);
        Assert.Equal(ObjectActions.State.Finish, scene.m_state);
        Assert.False(MainModel.inCutscene);
        Assert.Equal(["opening"], PlayerPrefController.GetAllPlayedCutscene());
        Assert.Equal(["input off", "transition True 2 False", "input on", "finish", "skip withdrawn"], _calls);

        // The bars opened: the scene goes and the HUD comes back.
        CutSceneController.NextCutSceneAction();
        _w.Step();
        // An engine object converts to false once it is destroyed, so this checks the removal
        // itself; the step before it gives the destruction time to happen.
        Assert.False(scene);
        Assert.Equal(["input on", "ui on"], _calls.TakeLast(2));
    }

    /// <summary>
    /// The offer needs both the scene's flag and its timeline's name among the played ones. Each of
    /// the last two rows takes away one of the two, and the scene begins in all three.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Fast_forward_is_offered_only_for_a_skippable_scene_seen_before(bool canSkip, bool seen, bool offered)
    {
        if (seen) PlayerPrefController.SaveAllPlayedCutscene("intro");
        var scene = Scene(Timeline("intro", 5), Vector2.Zero, key: "go", canSkip: canSkip);
        GameController.DoTrigger("go", true, null);
        _w.Step();
        Assert.Equal(offered, _calls.Contains("skip offered"));
        Assert.Equal(ObjectActions.State.Begin, scene.m_state);
    }

    /// <summary>
    /// A skip moves the time instead of ending the scene outright, so the finish still comes
    /// through the signal. With the marker at 30 the time jumps from about 10 to 29.9, and 0.15
    /// seconds of play then crosses it. The scene is made without canSkip, which shows that the
    /// flag governs the offer and not the jump.
    /// </summary>
    [Fact]
    public void A_skip_at_ten_seconds_continues_a_tenth_before_the_finish_signal()
    {
        var scene = Scene(Timeline("long", 30), Vector2.Zero, key: "go");
        GameController.DoTrigger("go", true, null);
        _w.Step();
        CutSceneController.NextCutSceneAction();
        _w.Seconds(10f);
        var player = scene.m_playable!;
        Assert.InRange(player.time, 9.9, 10.1);
        GameController.MaskSkipCutsceneClosed();
        Assert.Equal(29.9, player.time, 6);
        Assert.Equal(TimelinePlayState.Playing, player.state);
        _w.Seconds(0.15f);
        Assert.Equal(ObjectActions.State.Finish, scene.m_state);
    }

    /// <summary>
    /// Both scenes exist while the static events are raised, so a scene has to look at its own
    /// state before it answers. The key "later" is never raised: the idle scene must keep state
    /// None and time 0 while the running one takes the skip and then the board's answer.
    /// </summary>
    [Fact]
    public void A_scene_that_never_began_ignores_skips_and_board_answers()
    {
        var idle = Scene(Timeline("idle", 30), new Vector2(50f, 0f), key: "later");
        var running = Scene(Timeline("running", 30), Vector2.Zero, key: "go");
        GameController.DoTrigger("go", true, null);
        _w.Step();
        CutSceneController.NextCutSceneAction();
        _w.Seconds(1f);
        GameController.MaskSkipCutsceneClosed();
        CutSceneController.BeginFinish();
        _w.Step();
        Assert.Equal((ObjectActions.State.None, TimelinePlayState.Stopped, 0.0), (idle.m_state, idle.m_playable!.state, idle.m_playable.time));
        Assert.Equal(ObjectActions.State.BeginFinish, running.m_state);
        Assert.True(running.m_ending);
        // The answer's closing transition is asked once, by the running scene only.
        Assert.Single(_calls, c => c == "transition True 2 True");
    }

    /// <summary>
    /// The flag sent with the key does not matter, only its name. A second raise repeats the
    /// opening requests, but the timeline goes on from about 4 seconds instead of returning to 0.
    /// </summary>
    [Fact]
    public void A_key_begins_with_either_state_and_again_while_running_without_rewinding()
    {
        var scene = Scene(Timeline("keyed", 20), Vector2.Zero, key: "go");
        GameController.DoTrigger("other", true, null);
        GameController.DoTrigger("go", false, null);
        _w.Step();
        Assert.Equal(ObjectActions.State.Begin, scene.m_state);
        CutSceneController.NextCutSceneAction();
        _w.Seconds(4f);
        double before = scene.m_playable!.time;

        GameController.DoTrigger("go", true, null);
        _w.Step();
        CutSceneController.NextCutSceneAction();
        // One request for each of the two times "go" was raised while "other" adds none.
        Assert.Equal(2, _calls.Count(c => c == "transition True 2 False"));
        Assert.Equal(2, _calls.Count(c => c == "input off"));
        Assert.True(scene.m_playable.time >= before, "the raise rewound the scene");
    }

    [Fact]
    public void A_key_raised_after_the_hero_lost_every_heart_begins_nothing_and_a_hurt_stops_the_running_timeline()
    {
        var scene = Scene(Timeline("hurt", 20), Vector2.Zero, key: "go");
        GameController.DoTrigger("go", true, null);
        _w.Step();
        CutSceneController.NextCutSceneAction();
        _w.Seconds(1f);
        // A change of minus the current health takes every heart in one call. The scene reacts
        // inside that call: the timeline is already stopped although the world has not been
        // stepped.
        GameController.UpdateHealth(-MainModel.gameInfo.health);
        Assert.True(scene.m_ballDead);
        Assert.Equal(TimelinePlayState.Stopped, scene.m_playable!.state);
        // Emptied here so that the check at the end covers only the second raise, which must not
        // produce a single request.
        _calls.Clear();
        GameController.DoTrigger("go", true, null);
        _w.Step(2);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Two_scenes_of_one_timeline_store_its_name_once_after_what_was_there()
    {
        PlayerPrefController.SaveAllPlayedCutscene("older");
        var a = Scene(Timeline("shared", 1), Vector2.Zero, key: "a");
        var b = Scene(Timeline("shared", 1), new Vector2(20f, 0f), key: "b");
        foreach (var key in new[] { "a", "b" })
        {
            GameController.DoTrigger(key, true, null);
            _w.Step();
            CutSceneController.NextCutSceneAction();
            // The signal comes at 1 second, so 1.2 seconds finishes this scene and stores its name
            // before the next key is raised.
            _w.Seconds(1.2f);
        }
        // The next-step event raised for "b" also reaches the finished "a" and lets it go, as in
        // the first test. Its state can still be read, because the C# object outlives the engine
        // object.
        Assert.Equal((ObjectActions.State.Finish, ObjectActions.State.Finish), (a.m_state, b.m_state));
        Assert.Equal(["older", "shared"], PlayerPrefController.GetAllPlayedCutscene());
    }

    /// <summary>
    /// The bad name is reported as soon as the scene is set up, but it does not stop the scene: it
    /// plays to its finish as usual, and only the storing of the name is left out.
    /// </summary>
    [Fact]
    public void A_timeline_named_with_a_comma_is_reported_and_never_stored()
    {
        var scene = Scene(Timeline("one,two", 1), Vector2.Zero, key: "go");
        Assert.Contains(_w.Errors, e => e.Contains("ObjectActions.m_playable") && e.Contains("one,two"));
        GameController.DoTrigger("go", true, null);
        _w.Step();
        CutSceneController.NextCutSceneAction();
        _w.Seconds(1.2f);
        Assert.Equal(ObjectActions.State.Finish, scene.m_state);
        Assert.Empty(PlayerPrefController.GetAllPlayedCutscene());
    }

    [Fact]
    public void Muting_a_group_silences_its_tracks_and_keeps_the_time()
    {
        var actor = _w.Make("actor", Vector2.Zero);
        // The text is pasted directly behind the signal track's closing brace, so it has to bring
        // its own leading comma to keep the JSON valid.
        var timeline = Timeline("groups", 10, extraTracks: """
            , { "type": "group", "name": "branch", "children": [ { "type": "activation", "name": "actor", "clips": [ { "start": 0, "end": 10 } ] } ] }
            """);
        var scene = Scene(timeline, Vector2.Zero, key: "go");
        scene.m_playable!.SetBinding("actor", actor);
        GameController.DoTrigger("go", true, null);
        _w.Step();
        CutSceneController.NextCutSceneAction();
        _w.Seconds(2f);
        Assert.True(actor.activeSelf);
        double t = scene.m_playable.time;
        CutSceneController.ActiveGroups(false, ["branch"]);
        // Exact equality is fair here, since no step runs between reading the time and muting the
        // group.
        Assert.Equal(t, scene.m_playable.time);
        // Root track 0 is the signal track that Timeline writes first, so the added group is at 1.
        // Looking at its child shows that muting by the group's name reaches the tracks below it.
        var track = timeline.RootTracks[1].Children[0];
        Assert.True(scene.m_playable.IsMuted(track));
        CutSceneController.ActiveGroups(true, ["branch"]);
        Assert.False(scene.m_playable.IsMuted(track));
        Assert.Equal(t, scene.m_playable.time);
    }

    [Fact]
    public void The_shipped_nest_scene_opens_its_board_and_the_rest_branch_lights_the_fire_on_ok()
    {
        var boards = new List<string>();
        Action<string, string, string, bool, int, bool> onBoard = (message, ok, cancel, ads, wait, pause) => boards.Add(ok);
        // This handler is local to the test and Dispose does not know of it, so the finally block
        // has to detach it from the static event.
        CutSceneController.boardEvent += onBoard;
        try
        {
            var scene = _w.Template<ObjectActions>("objects/scenes/scene-nest", Vector2.Zero);
            var fire = scene.transform.Find("campfire")!.gameObject;
            _w.Step(2);
            Enter(Vector2.Zero);
            CutSceneController.NextCutSceneAction();
            _w.Seconds(2.1f);
            Assert.Equal(["REST"], boards);
            // The open board holds the timeline in Paused until an answer comes.
            // DoBoardResult(true) is the OK answer, and the time after it lets the rest branch
            // activate the campfire.
            Assert.Equal(TimelinePlayState.Paused, scene.m_playable!.state);
            CutSceneController.DoBoardResult(true);
            _w.Seconds(0.6f);
            Assert.True(fire.activeSelf, "the rest branch was not played");
            // The board's save report finds no configuration service in this bare level; nothing else may be missing.
            var errors = _w.Errors.Where(e => !e.Contains("without the configuration service")).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
        finally { CutSceneController.boardEvent -= onBoard; }
    }
}
