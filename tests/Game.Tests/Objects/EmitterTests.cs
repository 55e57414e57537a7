using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>The trigger bus's emitters from the shipped templates: struck and hinge switches, plates, button sequences, zones and watchers.</summary>
public sealed class EmitterTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<string> _log = new();
    private readonly List<(string Key, bool State, GameObject? Source)> _raised = new();

    public EmitterTests()
    {
        GameController.triggerEvent += OnTrigger;
        STObjectSwitch.s_masterEvent += OnMaster;
    }

    public void Dispose()
    {
        GameController.triggerEvent -= OnTrigger;
        STObjectSwitch.s_masterEvent -= OnMaster;
        _w.Dispose();
    }

    private void OnTrigger(string key, bool state, GameObject? source)
    {
        _raised.Add((key, state, source));
        // A bool formats as "True" or "False", which gives entries such as "first=True". Master
        // and swing entries go into the same list, so one comparison checks the order across
        // different events.
        _log.Add($"{key}={state}");
    }

    private void OnMaster(Transform t) => _log.Add("master " + t.name);

    /// <summary>
    /// The hit goes out as a message to the whole object, so whichever component answers OnHit
    /// receives it. No attacker is given, as these tests check nothing that depends on one.
    /// </summary>
    private static void Hit(Component target) => target.gameObject.SendMessage("OnHit", new DamageDealerInfo { damage = 1 });

    // ---- struck switch --------------------------------------------------------------------------------

    private STObjectSwitch Switch(string name, float x, params string[] keys)
    {
        var s = _w.Template<STObjectSwitch>("objects/triggers/switch", new Vector2(x, 0f));
        s.name = name;
        s.m_keys = keys;
        return s;
    }

    /// <summary>
    /// The rotation is brought into the signed range, so a lever leaning the other way reads -45
    /// and not 315.
    /// </summary>
    private static float Lever(STObjectSwitch s) => STObjectSwitch.To180(s.m_switch!.localRotation);

    [Fact]
    public void A_hit_raises_every_key_in_order_with_the_new_state_before_naming_the_master_and_swinging()
    {
        var s = Switch("a", 0f, "first", "second");
        s.m_keys = ["first", "second"];
        STObjectSwitch.s_syncTransformEvent += Swung;
        // The sync event can come many times during one swing. Adding an entry only when the last
        // one differs folds a run of them into a single "swing", while a swing that began too
        // early would still show up between the other entries.
        void Swung(Vector3 p, Vector3 r, string k, bool on) { if (_log.LastOrDefault() != "swing") _log.Add("swing"); }
        try
        {
            Hit(s);
            _w.Seconds(0.4f);
        }
        finally { STObjectSwitch.s_syncTransformEvent -= Swung; }
        Assert.Equal(["first=True", "second=True", "master a", "swing"], _log);
        Assert.All(_raised, r => Assert.Same(s.gameObject, r.Source));
        Assert.Equal(STObjectSwitch.OnAngle, Lever(s), 2);
        Assert.True(s.m_master);
    }

    [Fact]
    public void Always_true_raises_true_on_every_hit_while_the_state_and_the_swing_alternate()
    {
        var s = Switch("a", 0f, "k");
        s.m_alwaysTrue = true;
        var angles = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            Hit(s);
            // The swing needs time to finish before the angle is read. Three hits turn the state
            // on, off and on, so the angles go -45, 45, -45 while the raised value stays true.
            _w.Seconds(0.4f);
            angles.Add(MathF.Round(Lever(s)));
        }
        Assert.Equal([true, true, true], _raised.Select(r => r.State));
        Assert.Equal([-45f, 45f, -45f], angles);
        Assert.True(s.m_on);
    }

    [Fact]
    public void Switches_sharing_a_sync_key_swing_together_only_the_hit_one_raises_and_a_reset_moves_only_itself()
    {
        var a = Switch("a", 0f, "door");
        // Both switches have the key "door", and that shared key links them: hitting one swings
        // the other too.
        var b = Switch("b", 5f, "door");
        Hit(a);
        _w.Seconds(0.4f);
        Assert.Equal(-45f, Lever(b), 1);
        Assert.True(b.m_on);
        // The second switch has turned and is on, yet there is one raise: a switch that merely
        // follows stays silent, so listeners are not triggered twice.
        Assert.Single(_raised);

        // Hitting the copy turns the shared state over.
        Hit(b);
        _w.Seconds(0.4f);
        // The copy was already on through syncing, so hitting it raises false. Had it kept a state
        // of its own, this would be a second true.
        Assert.Equal([true, false], _raised.Select(r => r.State));
        Assert.Same(b.gameObject, _raised[1].Source);
        Assert.Equal(45f, Lever(a), 1);

        b.ResetState();
        Assert.False(b.m_on);
        Assert.Equal(b.m_startAngle, Lever(b), 2);
        // Resetting neither reaches the linked switch, which stays at 45, nor raises the key, so
        // the count remains two.
        Assert.Equal(45f, Lever(a), 1);
        Assert.Equal(2, _raised.Count);
    }

    // ---- hinge lever ----------------------------------------------------------------------------------

    /// <summary>The shipped lever with its arm out of the simulation, so the test turns it by hand.</summary>
    private ObjectSwitch HingeLever(bool invert, params string[] keys)
    {
        var lever = _w.Template<ObjectSwitch>("objects/triggers/lever", new Vector2(0f, 0f));
        lever.m_switchJoin!.GetComponent<Rigidbody2D>()!.simulated = false;
        lever.m_invert = invert;
        lever.m_keys = keys;
        // The fields are set before these steps, so the lever's first updates already work with
        // the right direction and keys.
        _w.Step(2);
        return lever;
    }

    private void Tilt(ObjectSwitch lever, float z)
    {
        lever.m_switchJoin!.localRotation = z;
        // The lever notices a new angle only when it updates, so each tilt needs a step before its
        // state can be read.
        _w.Step();
    }

    [Fact]
    public void A_lever_nobody_touched_raises_nothing_and_the_master_plays_its_sound_before_each_of_its_keys()
    {
        var lever = HingeLever(false, "one", "two");
        Tilt(lever, 320f);
        Tilt(lever, 10f);
        // The lever does change state at 10 degrees, but it raises nothing while it is not the
        // master. State and notification are separate.
        Assert.True(lever.m_on);
        Assert.Empty(_raised);

        var hero = _w.Hero(new Vector2(-10f, 0f));
        hero.MoveTo(new Vector2(-0.5f, 0f));
        // Touching the lever is what makes it master; from then on its changes are raised.
        _w.StepUntil(() => lever.m_master, "the hero made the lever master");
        // The count so far is kept so that only the sounds of the next flip are measured: one per
        // key, so two here.
        int before = _w.Heard("switch");
        Tilt(lever, 316f);
        Assert.Equal(["one=False", "two=False"], _log);
        Assert.Equal(before + 2, _w.Heard("switch"));
        Assert.All(_raised, r => Assert.Same(lever.gameObject, r.Source));
    }

    /// <summary>
    /// The angles probe each threshold from both sides. For the normal lever 46 is one degree too
    /// far to switch on and 45 does it; 100 and 314 then hold the state, and 315 ends it. Starting
    /// from off, that gives false, false, true, true, true, false.
    /// </summary>
    public static TheoryData<bool, float[], bool[]> Tilts => new()
    {
        // A normal lever: on when tilted into [0, 45], off again only at 315 or beyond.
        { false, [320f, 46f, 45f, 100f, 314f, 315f], [false, false, true, true, true, false] },
        // Inverted: the mirror image.
        { true, [42f, 314f, 315f, 200f, 46f, 45f], [false, false, true, true, true, false] },
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void A_lever_flips_at_its_thresholds_and_holds_its_state_between_them(bool invert, float[] angles, bool[] states)
    {
        var lever = HingeLever(invert, "k");
        var seen = new List<bool>();
        foreach (var z in angles)
        {
            Tilt(lever, z);
            seen.Add(lever.m_on);
        }
        Assert.Equal(states, seen);
        lever.ResetState();
        // A reset puts the arm at the resting angle for its direction and turns the hinge limit to
        // match, so the sign of the limit depends on the inversion.
        Assert.Equal(invert ? ObjectSwitch.RestInverted : ObjectSwitch.RestNormal, lever.m_switchJoin!.localRotation, 2);
        Assert.Equal(invert ? ObjectSwitch.Swing : -ObjectSwitch.Swing, lever.m_switchJoin.GetComponent<HingeJoint2D>()!.limits.max);
    }

    // ---- pressure plate ---------------------------------------------------------------------------------

    private ObjectSwitchPress Plate(bool playerOnly = false)
    {
        var plate = _w.Template<ObjectSwitchPress>("objects/triggers/plate", new Vector2(0f, 0f));
        plate.m_key = "plate";
        plate.m_playerAcceptOnly = playerOnly;
        return plate;
    }

    private GameObject Box(Vector2 at)
    {
        var go = _w.Make("box", at, tag: LevelObjects.TagObjectBox);
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the box stays where the test puts it, so it leaves the plate only when
        // it is moved.
        body.gravityScale = 0f;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        return go;
    }

    [Fact]
    public void A_plate_with_two_bodies_goes_up_only_when_both_have_left_and_sounds_only_going_down()
    {
        var plate = Plate();
        var hero = _w.Hero(new Vector2(-10f, 0f));
        var box = Box(new Vector2(10f, 0f));
        hero.MoveTo(new Vector2(-0.3f, 0f));
        _w.Step(3);
        ObjectWorld.Put(box.GetComponent<Rigidbody2D>()!, new Vector2(0.5f, 0.25f));
        _w.Step(3);
        // The box lands while the hero is already standing there, and the log still has one entry:
        // a second body neither raises the key nor plays the sound again.
        Assert.Equal(["plate=True"], _log);
        Assert.Equal(1, _w.Heard("plate-down"));

        hero.MoveTo(new Vector2(-10f, 0f));
        _w.Step(3);
        // One body is still on the plate, so the hero's leaving must not release it.
        Assert.True(plate.m_on);
        ObjectWorld.Put(box.GetComponent<Rigidbody2D>()!, new Vector2(10f, 0f));
        _w.Step(3);
        Assert.Equal(["plate=True", "plate=False"], _log);
        Assert.Equal(1, _w.Heard("plate-down"));
        Assert.All(_raised, r => Assert.Same(plate.gameObject, r.Source));
    }

    [Fact]
    public void A_plate_for_the_hero_only_is_neither_pressed_nor_released_by_its_feet()
    {
        var plate = Plate(playerOnly: true);
        var hero = _w.Hero(new Vector2(-10f, 0f));
        // Only the feet reach the plate: the body collider is taken off for the first visit.
        hero.Torso.enabled = false;
        hero.MoveTo(new Vector2(0f, 0f));
        _w.Step(3);
        Assert.False(plate.m_on);
        hero.Torso.enabled = true;
        // With the torso collider back on, the hero is placed half a unit lower so that the body
        // itself reaches the plate.
        hero.MoveTo(new Vector2(0f, -0.5f));
        _w.Step(3);
        Assert.True(plate.m_on);
        // The feet leave, the body stays: still down.
        hero.Feet.enabled = false;
        // Switching the feet collider off ends its contact while the body stays in place, which is
        // how the test lets the feet leave alone.
        _w.Step(3);
        Assert.True(plate.m_on);
        Assert.Equal(["plate=True"], _log);
    }

    // ---- button sequences -------------------------------------------------------------------------------

    /// <summary>The buttons come alive together, as the level's do, so the first one counts them all.</summary>
    private List<ObjectPressGroup> Buttons(params bool[] delayed)
    {
        var holder = _w.Make("sequence", Vector2.Zero);
        // The holder sleeps while the buttons are made. If they woke one by one, the first would
        // start before the others existed and before its own priority and key were set.
        holder.SetActive(false);
        var list = new List<ObjectPressGroup>();
        for (int i = 0; i < delayed.Length; i++)
        {
            var template = Engine.Assets.LoadAssetAsync<GameObject>("objects/triggers/button");
            Assert.True(template.WaitForCompletion());
            // Copies under the sleeping holder wake only with it, after their fields are set.
            var go = EngineObject.Instantiate(template.Result!, holder.transform, false);
            // Four units between buttons keep the hero from touching two at once.
            go.transform.position = new Vector3(i * 4f, 0f, 0f);
            var button = go.GetComponent<ObjectPressGroup>()!;
            button.m_priority = i;
            button.m_key = "button-" + i;
            button.m_delayExcute = delayed[i];
            list.Add(button);
        }
        holder.SetActive(true);
        _w.Step(2);
        return list;
    }

    private void Press(StandInHero hero, ObjectPressGroup button)
    {
        // A button takes its turn only when it is shown and up again, so the wait comes first. The
        // hero then goes back to -20, which makes the next press a fresh touch.
        _w.StepUntil(() => button.isActiveAndEnabled && !button.m_on, $"{button.m_key} ready");
        hero.MoveTo(new Vector2(button.transform.position.X, 0f));
        _w.Step(3);
        hero.MoveTo(new Vector2(-20f, 0f));
    }

    /// <summary>
    /// One digit stands for each button in priority order, so "010" means that only the second is
    /// showing.
    /// </summary>
    private static string Shown(List<ObjectPressGroup> buttons) => string.Concat(buttons.Select(b => b.gameObject.activeSelf ? "1" : "0"));

    [Fact]
    public void Three_buttons_show_one_at_a_time_in_turn_and_the_turn_comes_back_to_the_first()
    {
        var buttons = Buttons(false, false, false);
        Assert.Equal(3, ObjectPressGroup.m_total);
        Assert.Equal("100", Shown(buttons));
        var hero = _w.Hero(new Vector2(-20f, 0f));
        var shown = new List<string>();
        foreach (var b in buttons)
        {
            Press(hero, b);
            _w.Seconds(0.5f);
            shown.Add(Shown(buttons));
        }
        // Each entry is taken after a press: pressing the first shows the second, and pressing the
        // last brings the turn round to the first.
        Assert.Equal(["010", "001", "100"], shown);
        Assert.Equal(["button-0=True", "button-1=True", "button-2=True"], _log);
        Assert.All(_raised, r => Assert.Null(r.Source));
    }

    [Fact]
    public void A_lone_button_rises_again_after_its_press_and_can_be_pressed_once_more()
    {
        var buttons = Buttons(false);
        var hero = _w.Hero(new Vector2(-20f, 0f));
        Press(hero, buttons[0]);
        // With a single button the turn comes back to the same one. The second press waits until
        // it has risen and must raise the key again.
        Press(hero, buttons[0]);
        Assert.Equal(["button-0=True", "button-0=True"], _log);
    }

    [Fact]
    public void A_delayed_button_hands_over_its_turn_two_seconds_later_and_then_raises_its_key_false()
    {
        var buttons = Buttons(false, true, false);
        var hero = _w.Hero(new Vector2(-20f, 0f));
        Press(hero, buttons[0]);
        Press(hero, buttons[1]);
        _w.Seconds(1.5f);
        // About 1.5 seconds after the press the delayed button still holds its turn; 1.2 seconds
        // later the two-second delay is over and the third one shows.
        Assert.Equal("010", Shown(buttons));
        _w.Seconds(1.2f);
        Assert.Equal("001", Shown(buttons));
        // The false follows the delayed button's own true. The first button, which has no delay,
        // raises no false at all.
        Assert.Equal(["button-0=True", "button-1=True", "button-1=False"], _log);
        Press(hero, buttons[2]);
        Assert.Equal("button-2=True", _log[^1]);
    }

    // ---- zones and watchers ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_one_shot_zone_fires_once_then_goes_or_when_persistent_waits_to_be_switched_on_again(bool persistent)
    {
        var zone = _w.Template<ObjectTrigger>("objects/triggers/zone", new Vector2(0f, 0f));
        zone.m_key = "zone";
        // The raised state is the zone's own value and not a fixed true, which setting it to false
        // makes visible.
        zone.m_value = false;
        zone.m_persistent = persistent;
        var hero = _w.Hero(new Vector2(-10f, 0f));
        hero.MoveTo(Vector2.Zero);
        _w.Step(3);
        Assert.Equal(["zone=False"], _log);
        // A destroyed zone converts to false, so one comparison covers both cases: gone when not
        // persistent, alive when persistent.
        Assert.Equal(persistent, (bool)zone);
        if (!persistent) return;
        Assert.False(zone.gameObject.activeSelf);
        // The hero has to be outside before the zone is switched on again, so that the second
        // firing comes from a new entry.
        hero.MoveTo(new Vector2(-10f, 0f));
        _w.Step(3);
        zone.gameObject.SetActive(true);
        hero.MoveTo(Vector2.Zero);
        _w.Step(3);
        Assert.Equal(["zone=False", "zone=False"], _log);
    }

    [Theory]
    [InlineData("watch", new[] { "watch=True" })]
    [InlineData("", new string[0])]
    public void A_watcher_raises_once_the_last_reported_object_goes_and_never_hears_of_unreported_ones(string key, string[] raised)
    {
        var a = _w.Make("a", Vector2.Zero);
        var b = _w.Make("b", Vector2.Zero);
        var c = _w.Make("c", Vector2.Zero);
        var watcher = _w.Make("watcher", Vector2.Zero).AddComponent<ObjectTriggerByChild>();
        watcher.m_key = key;
        watcher.m_childs = [a, b, c];
        GameController.ObjectDestroyed(a);
        // Reporting the same object twice must count once; otherwise the second report could stand
        // in for another object.
        GameController.ObjectDestroyed(a);
        // This object is destroyed without being reported. The watcher does not notice and keeps
        // it in the list, so destruction alone does not bring the raise nearer.
        EngineObject.Destroy(b);
        _w.Step();
        Assert.Empty(_log);
        GameController.ObjectDestroyed(c);
        // The destroyed object is still the one entry left. Assert.Same compares references, so it
        // works although the object is gone from the engine.
        Assert.Same(b, Assert.Single(watcher.m_childs));
        // Its late report empties the list, and only then is the key raised.
        GameController.ObjectDestroyed(b);
        Assert.Equal(raised, _log);
    }
}
