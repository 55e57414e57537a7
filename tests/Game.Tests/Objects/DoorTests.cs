using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>Keys and locks, sliding and breakable doors, the goal house and the dash orb from the shipped templates.</summary>
public sealed class DoorTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<(string Key, bool State, GameObject? Source)> _raised = new();

    /// <summary>
    /// The event is static while xUnit builds a new instance of this class for each test. Without
    /// the matching removal in Dispose, handlers of finished tests would stay subscribed and keep
    /// their instances alive.
    /// </summary>
    public DoorTests() => GameController.triggerEvent += OnTrigger;

    public void Dispose()
    {
        GameController.triggerEvent -= OnTrigger;
        _w.Dispose();
    }

    private void OnTrigger(string key, bool state, GameObject? source) => _raised.Add((key, state, source));

    // ---- keys and locks -------------------------------------------------------------------------------

    private STObjectKey Key(string name, float x)
    {
        var key = _w.Template<STObjectKey>("objects/triggers/key", new Vector2(x, 1f));
        // The keys share one template, so the name that ties a key to its lock is given here,
        // before the test steps the world.
        key.m_key = name;
        return key;
    }

    private ObjectDoorKey Lock(string name, float x)
    {
        var l = _w.Template<ObjectDoorKey>("objects/doors/lock", new Vector2(x, 0f));
        l.m_key = name;
        return l;
    }

    [Fact]
    public void Keys_take_places_one_two_three_with_three_six_and_nine_seconds_of_smoothing_and_are_held_only_once_their_effect_has_played()
    {
        var keys = new[] { Key("a", 0f), Key("b", 3f), Key("c", 6f) };
        var hero = _w.Hero(new Vector2(-10f, 0f));
        _w.Step(2);
        foreach (var k in keys)
        {
            // The keys lie three units apart, so the hero collects them one by one in array order,
            // which is what the expected places 1, 2 and 3 rest on.
            hero.MoveTo(new Vector2(k.transform.position.X, 0.2f));
            _w.Step(3);
        }
        Assert.Equal([1, 2, 3], keys.Select(k => k.index));
        // The smoothing time is three seconds times the place: 1 gives 3, 2 gives 6 and 3 gives 9.
        Assert.Equal([3f, 6f, 9f], keys.Select(k => k.SmoothTime));
        Assert.Equal(3, ObjectFollowable.followableObjectsCollectedCount);
        // Touching a key again changes nothing.
        hero.MoveTo(new Vector2(-10f, 0f));
        // The hero has to leave and the world has to step, so that coming back counts as a new
        // touch and not as one that never ended.
        _w.Step(2);
        hero.MoveTo(new Vector2(0f, 0.2f));
        _w.Step(3);
        Assert.Equal(1, keys[0].index);
        // Four touches but three sounds: the second touch of the first key is silent as well as
        // without effect on its place.
        Assert.Equal(3, _w.Heard("key"));
        // The last key's effect has not finished: it is not held yet.
        Assert.False(MainModel.gameInfo.HasKey("c"));
        _w.Seconds(0.6f);
        Assert.Equal(["a", "b", "c"], MainModel.gameInfo.keys);
    }

    [Fact]
    public void A_lock_entered_before_the_keys_effect_completes_takes_nothing_and_can_be_tried_again()
    {
        var key = Key("gold", 0f);
        // The lock stands 1.5 units from the key, near enough for one hero position to touch both.
        // The first visit therefore reaches the lock while the key's effect is still playing.
        var door = Lock("gold", 1.5f);
        var hero = _w.Hero(new Vector2(-10f, 0f));
        hero.MoveTo(new Vector2(0f, 0.2f));
        _w.Step(3);
        Assert.False(door.m_trigger);
        Assert.Empty(_raised);
        hero.MoveTo(new Vector2(-10f, 0f));
        // Waiting out of reach lets the effect finish, so the key is held when the hero enters the
        // lock a second time.
        _w.Seconds(0.6f);
        hero.MoveTo(new Vector2(0f, 0.2f));
        _w.Step(3);
        Assert.True(door.m_trigger);
        Assert.True(key.m_active);
    }

    [Fact]
    public void One_of_several_keys_flies_into_its_lock_raises_its_name_and_opens_it_while_the_others_keep_their_places()
    {
        var keys = new[] { Key("red", 0f), Key("blue", 2f), Key("green", 4f) };
        var hero = _w.Hero(new Vector2(-10f, 0f));
        foreach (var k in keys)
        {
            hero.MoveTo(new Vector2(k.transform.position.X, 0.2f));
            _w.Step(3);
        }
        _w.Seconds(0.6f);
        // The lock is created only after all three keys are held, and it matches the middle one,
        // so a lock that simply took the first or the last key would be caught.
        var door = Lock("blue", 10f);
        hero.MoveTo(new Vector2(9f, 0.2f));
        _w.Step(3);
        // The key leaves the held list as soon as the lock accepts it, well before its name is
        // raised.
        Assert.Equal(["red", "green"], MainModel.gameInfo.keys);
        // These two waits bracket the flight: nothing is raised after 0.35 seconds, and the name
        // has been raised once 0.2 more have passed.
        _w.Seconds(0.35f);
        Assert.Empty(_raised);
        _w.Seconds(0.2f);
        var (name, state, source) = Assert.Single(_raised);
        Assert.Equal(("blue", true, (GameObject?)null), (name, state, source));
        // An engine object converts to false once it has been destroyed, so this checks that the
        // used key is gone.
        Assert.False(keys[1]);
        // The gap left by the second key is not closed up: the third keeps place 3 and does not
        // move to 2.
        Assert.Equal([1, 3], new[] { keys[0].index, keys[2].index });
        _w.Seconds(0.6f);
        Assert.Equal(ObjectDoorKey.Apart, door.m_top!.localPosition.Y, 2);
        Assert.Equal(-ObjectDoorKey.Apart, door.m_bot!.localPosition.Y, 2);
        Assert.False(door.m_topCollider!.enabled || door.m_botCollider!.enabled || door.m_collider!.enabled);
    }

    [Fact]
    public void Every_key_of_the_locks_name_answers_it_even_one_still_lying_in_the_level()
    {
        var taken = Key("gate", 0f);
        // This key lies at 30, far from every place the hero visits, so it is never collected. It
        // is still consumed by the lock, because the name alone decides.
        var lying = Key("gate", 30f);
        var hero = _w.Hero(new Vector2(-10f, 0f));
        hero.MoveTo(new Vector2(0f, 0.2f));
        _w.Seconds(0.7f);
        Lock("gate", 5f);
        hero.MoveTo(new Vector2(4f, 0.2f));
        _w.Seconds(0.8f);
        Assert.False(taken);
        Assert.False(lying);
        // Each of the two keys raises the name on its own, so listeners hear "gate" twice for one
        // lock.
        Assert.Equal(2, _raised.Count(r => r.Key == "gate"));
    }

    // ---- sliding doors ------------------------------------------------------------------------------

    private ObjectDoor Door(string template = "objects/doors/door")
    {
        var d = _w.Template<ObjectDoor>(template, new Vector2(0f, 0f));
        d.m_key = "door";
        return d;
    }

    /// <summary>
    /// The leaf's local height tells the door's position: 0 is closed and m_distance is fully open.
    /// </summary>
    private static float Leaf(ObjectDoor d) => d.m_door!.localPosition.Y;

    [Fact]
    public void A_door_that_starts_open_stands_open_silently_at_once_and_its_first_trigger_closes_it()
    {
        var d = Door("objects/doors/door-open");
        // No step has run since the door was created, so the leaf must already be in place without
        // a slide.
        Assert.Equal(d.m_distance, Leaf(d));
        Assert.False(d.m_collider!.enabled);
        Assert.Equal(0, _w.Heard("door-slide"));
        // The trigger carries true and yet the door closes: a trigger turns the door over, and the
        // state sent with it does not choose the direction.
        GameController.DoTrigger("door", true, null);
        // The collider is back before any step has run, so the doorway is blocked from the moment
        // closing begins and not only when the leaf is down.
        Assert.True(d.m_collider.enabled);
        _w.Seconds(1.1f);
        Assert.Equal(0f, Leaf(d), 2);
        Assert.False(d.m_state);
    }

    [Fact]
    public void Opening_blocks_until_the_leaf_arrives_and_a_second_trigger_turns_it_back_from_where_it_is_blocking_at_once()
    {
        var d = Door();
        GameController.DoTrigger("door", false, null);
        _w.Seconds(0.5f);
        Assert.True(d.m_collider!.enabled);
        float midway = Leaf(d);
        // A full slide is over within 1.1 seconds, so after 0.5 the leaf is under way. The wide
        // range proves that it is between its ends without fixing the easing curve.
        Assert.InRange(midway, 0.5f, 3.5f);
        Assert.Equal(1, _w.Playing("door-slide"));

        GameController.DoTrigger("door", false, null);
        Assert.True(d.m_collider.enabled);
        _w.Step();
        // One step after the reversal the leaf may be at most 0.01 above where it was, which rules
        // out both a continued rise and a jump to the open end.
        Assert.True(Leaf(d) < midway + 0.01f, "the leaf kept rising after the door was closed");
        _w.Seconds(1.1f);
        Assert.Equal(0f, Leaf(d), 2);
        // The slide sound belongs to the movement and must have stopped once the leaf has arrived.
        Assert.Equal(0, _w.Playing("door-slide"));

        GameController.DoTrigger("door", true, null);
        _w.Seconds(1.1f);
        Assert.Equal(d.m_distance, Leaf(d), 2);
        Assert.False(d.m_collider.enabled);
    }

    [Fact]
    public void A_door_closed_within_the_frame_its_opening_waits_stays_closed()
    {
        var d = Door();
        GameController.DoTrigger("door", true, null);
        // Both triggers arrive with no step between them, while the opening is still waiting for
        // its frame. If the waiting opening went ahead regardless, the leaf would rise although
        // the state says closed.
        GameController.DoTrigger("door", true, null);
        _w.Seconds(1.2f);
        Assert.False(d.m_state);
        Assert.Equal(0f, Leaf(d), 3);
        Assert.True(d.m_collider!.enabled);
    }

    [Fact]
    public void An_inactive_door_ignores_its_key_and_keeps_its_state()
    {
        var d = Door();
        d.gameObject.SetActive(false);
        // A trigger raised while the door is inactive is lost, not stored: after reactivation the
        // door has time for a full slide and still does not move.
        GameController.DoTrigger("door", true, null);
        d.gameObject.SetActive(true);
        _w.Seconds(1.2f);
        Assert.False(d.m_state);
        Assert.Equal(0f, Leaf(d));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_door_with_its_camera_shows_itself_only_at_its_first_toggle_and_leaves_the_controls_off_in_a_cut_scene(bool cutscene)
    {
        var d = Door("objects/doors/door-camera");
        var input = new List<bool>();
        void OnInput(bool on) => input.Add(on);
        GameController.activeInputEvent += OnInput;
        try
        {
            // The flag is static, so the finally block sets it back even when an assertion fails;
            // otherwise later tests would run as if in a cut scene.
            MainModel.inCutscene = cutscene;
            GameController.DoTrigger("door", true, null);
            Assert.True(d.m_virtualCamera!.activeSelf);
            _w.Seconds(1.6f);
            Assert.False(d.m_virtualCamera.activeSelf);
            GameController.DoTrigger("door", true, null);
            // The second toggle must leave the camera off. It must also send no input events,
            // since the list checked at the end covers both toggles.
            Assert.False(d.m_virtualCamera.activeSelf);
            _w.Seconds(1.6f);
        }
        finally
        {
            GameController.activeInputEvent -= OnInput;
            MainModel.inCutscene = false;
        }
        // The controls are switched off in both cases. Outside a cut scene they come back on,
        // giving false then true; inside one the list ends after false.
        Assert.Equal(cutscene ? [false] : [false, true], input);
    }

    // ---- breakable door, goal house, dash orb -------------------------------------------------------

    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(3f, -1f)]
    public void A_breakable_door_falls_when_its_bar_runs_out_throwing_its_splinters_away_from_the_striker(float attackerX, float scaleX)
    {
        var door = _w.Template<ObjectBreakableDoor>("objects/doors/breakable-door", new Vector2(0f, 0f));
        door.deadKeyTrigger = "broken";
        var attacker = _w.Make("striker", new Vector2(attackerX, 0f)).transform;
        // Three hits of 20 are needed: the door is still active before the second and the third,
        // and has fallen after it.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(door.gameObject.activeSelf);
            door.gameObject.SendMessage("OnHit", new DamageDealerInfo { damage = 20, attacker = attacker });
            // The door dies through the update of its hit-point bar, not inside the hit itself, so
            // steps must run before its state is checked.
            _w.Step(2);
        }
        Assert.False(door.gameObject.activeSelf);
        Assert.Equal(("broken", true), (_raised.Single().Key, _raised.Single().State));
        // The splinters are looked up from the level, since the fallen door is inactive. A striker
        // at -3 gives a scale of 1 and one at 3 gives -1, so the mirrored effect flies away from
        // the blow.
        var splinters = Assert.Single(_w.Level.GetComponentsInChildren<EffectLifetime>());
        Assert.Equal(scaleX, splinters.transform.localScale.X);
        _w.Seconds(1f);
        Assert.False(splinters);
    }

    [Fact]
    public void The_goal_house_opens_and_closes_with_the_outer_area_keeps_one_wheel_sound_and_finishes_at_the_door()
    {
        var home = _w.Template<ObjectHome>("objects/home", new Vector2(0f, 0f));
        var finishes = new List<(Vector2, Vector2)>();
        void OnFinish(Vector2 a, Vector2 b) => finishes.Add((a, b));
        GameController.finishEvent += OnFinish;
        var hero = _w.Hero(new Vector2(-20f, 0f));
        var animations = new List<string>();
        var state = home.m_skeletonAnimation!.AnimationState!;
        // Recording each animation as it starts keeps the order and the repeats, which a look at
        // the current animation would miss.
        state.Start += e => animations.Add(e.Animation.Name);
        try
        {
            for (int visit = 0; visit < 2; visit++)
            {
                // Position -4 lies inside the outer area but short of the door, -20 is outside
                // both, and 0 is at the door.
                hero.MoveTo(new Vector2(-4f, 0f));
                _w.Seconds(1f);
                Assert.Equal(1, _w.Playing("home-wheel"));
                hero.MoveTo(new Vector2(-20f, 0f));
                _w.Seconds(0.7f);
                // The wheel keeps turning after the hero has left. The second visit must find it
                // still playing and not start another on top.
                Assert.Equal(1, _w.Playing("home-wheel"));
            }
            Assert.Equal(["open", "open2", "close", "open", "open2", "close"], animations);
            hero.MoveTo(new Vector2(-4f, 0f));
            _w.Seconds(1f);
            hero.MoveTo(new Vector2(0f, 0f));
            _w.Step(3);
        }
        finally { GameController.finishEvent -= OnFinish; }
        Assert.True(home.m_stop);
        Assert.Equal(0, _w.Playing("home-wheel"));
        // Arriving raises the finish event once, with the run-in's start point first and its end
        // point second.
        var (start, finish) = Assert.Single(finishes);
        Assert.Equal(LevelObjects.Flat(home.m_startFinishPont!.position), start);
        Assert.Equal(LevelObjects.Flat(home.m_finishPoint!.position), finish);
        // Once arrived, the outer area changes nothing.
        int played = animations.Count;
        // The count was taken after arrival because the third visit added animations of its own.
        // Leaving would normally add "close", so an unchanged count shows that the house no longer
        // reacts.
        hero.MoveTo(new Vector2(-20f, 0f));
        _w.Step(3);
        Assert.Equal(played, animations.Count);
    }

    [Fact]
    public void The_dash_orb_ignores_the_feet_renews_the_dash_for_the_body_and_rests_five_seconds()
    {
        var orb = _w.Template<ObjectDashCollectible>("objects/dash-orb", new Vector2(0f, 3f));
        var hero = _w.Hero(new Vector2(-10f, 0f));
        var messages = hero.Object.AddComponent<DashReceiver>();
        int dashes = 0, shakes = 0;
        void OnDash() => dashes++;
        void OnShake() => shakes++;
        InputController.dashAction += OnDash;
        GameController.shakeCameraEvent += OnShake;
        try
        {
            // The feet alone at the orb.
            hero.Torso.enabled = false;
            // With the torso collider off, the feet are all that can touch the orb, and it must
            // stay ready.
            hero.MoveTo(new Vector2(0f, 2.9f));
            _w.Step(3);
            Assert.True(orb.m_ready);
            hero.MoveTo(new Vector2(-10f, 0f));
            _w.Step(2);
            hero.Torso.enabled = true;
            hero.MoveTo(new Vector2(0f, 2.2f));
            _w.Step(3);
            Assert.False(orb.m_ready);
            Assert.False(orb.m_ui!.activeSelf);
            // The order matters here: the dash is renewed before the hero is told to continue
            // dashing.
            Assert.Equal(["RenewDash", "OnDashContinue"], messages.Seen);
            Assert.Equal((1, 1), (dashes, shakes));
            hero.MoveTo(new Vector2(-10f, 0f));
            // The waits bracket the rest period: at about 4.8 seconds the orb is still spent, and
            // at about 5.1 it is ready and visible again.
            _w.Seconds(4.8f);
            Assert.False(orb.m_ready);
            _w.Seconds(0.3f);
            Assert.True(orb.m_ready && orb.m_ui.activeSelf);
        }
        finally
        {
            InputController.dashAction -= OnDash;
            GameController.shakeCameraEvent -= OnShake;
        }
    }
}

/// <summary>Stands for the hero's answers to the orb's messages.</summary>
internal sealed class DashReceiver : Behaviour
{
    [NonSerialized] public readonly List<string> Seen = new();
    /// <summary>
    /// The orb's messages find these methods by name, so renaming one would leave its entry missing
    /// from Seen.
    /// </summary>
    public void RenewDash() => Seen.Add("RenewDash");
    public void OnDashContinue() => Seen.Add("OnDashContinue");
}
