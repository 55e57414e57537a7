/*
 * Checks level decorations by placing their shipped templates in a simulated monster world and
 * stepping its frames. Placed is the common entry: it configures a component while its object is
 * inactive, activates it and runs a step, so tests start from a decoration that is already awake.
 * Results are then read from the component, the scene tree or the static analytics queue. That
 * queue and MainModel are shared static state, so tests either set them first or compare against
 * an earlier snapshot. Beam turning is also tested without a world, through the static Turn
 * method.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bubbles;

/// <summary>The markers, hints, labels, replacements and beams that dress a level, from their shipped templates.</summary>
public sealed class DecorationTests : IDisposable
{
    private readonly MonsterWorld _m = new(seed: 13);
    private ObjectWorld W => _m.W;

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// The setup callback runs between deactivation and reactivation, so the values it writes are
    /// in place when the component becomes active. Fields set after this returns come one step too
    /// late for anything done at activation.
    /// </summary>
    private T Placed<T>(string template, Vector2 at, Action<T>? setup = null) where T : Component
    {
        var go = W.Template("objects/decorations/" + template, at);
        go.SetActive(false);
        var c = go.GetComponent<T>()!;
        setup?.Invoke(c);
        go.SetActive(true);
        _m.Step();
        return c;
    }

    /// <summary>
    /// Reads only what is still queued, in queue order. Events without parameters count as having
    /// none, and a null text value becomes an empty string.
    /// </summary>
    private static List<string> Actions() => TrackingManager.m_api.m_analyticsQueue.Where(e => e.Name == "INGAME_ACTION")
        .SelectMany(e => e.Parameters ?? []).Where(p => p.Name == "ingame_action").Select(p => p.TextValue ?? "").ToList();

    [Theory]
    [InlineData("reached-cave", new[] { "reached-cave" })]
    [InlineData("", new string[0])]
    public void A_marker_reports_its_name_at_the_first_contact_of_anything_and_goes(string key, string[] reported)
    {
        // The queue is static and may already hold actions, so only those added after this count
        // are compared. With an empty key the marker still goes, but nothing is added.
        var before = Actions();
        var marker = Placed<ObjectTrackingIngame>("marker", new Vector2(0f, 0f), m => m.m_keyTracking = key);
        var stone = HazardsBody("stone", new Vector2(0f, 1f));
        _m.Step(2);
        Assert.False(marker);
        Assert.Equal(reported, Actions().Skip(before.Count));
        EngineObject.Destroy(stone);
    }

    /// <summary>
    /// A body that is not the hero, used to show that the marker reacts to anything. Zero gravity
    /// keeps it where it is put, so the contact does not depend on falling.
    /// </summary>
    private GameObject HazardsBody(string name, Vector2 at)
    {
        var go = W.Make(name, at);
        go.AddComponent<Rigidbody2D>().gravityScale = 0f;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        return go;
    }

    [Fact]
    public void A_hint_entered_before_its_delay_shows_once_the_delay_is_over_and_hides_when_the_hero_leaves()
    {
        var hint = Placed<ObjectHint>("hint", new Vector2(0f, 0f), h => h.m_time = 1f);
        Assert.False(hint.Shown);
        var hero = W.Hero(new Vector2(0f, 0f));
        // The stay adds up to 0.8 s, short of the 1 s delay, and then to 1.2 s, past it. The hint
        // must therefore remember an entry made before the delay ran out.
        _m.Seconds(0.8f);
        Assert.False(hint.Shown);
        _m.Seconds(0.4f);
        Assert.True(hint.Shown);
        hero.MoveTo(new Vector2(10f, 0f));
        _m.Step(2);
        Assert.False(hint.Shown);
    }

    [Fact]
    public void Leaving_a_hint_before_its_delay_changes_nothing()
    {
        var hint = Placed<ObjectHint>("hint", new Vector2(0f, 0f), h => h.m_time = 1f);
        var hero = W.Hero(new Vector2(0f, 0f));
        _m.Seconds(0.3f);
        hero.MoveTo(new Vector2(10f, 0f));
        // 0.3 s inside plus 1.2 s outside passes the 1 s delay, so a hint that ignored the early
        // exit would be showing by now.
        _m.Seconds(1.2f);
        Assert.True(hint.m_active);
        Assert.False(hint.Shown);
    }

    [Fact]
    public void A_note_hides_itself_and_writes_each_line_with_its_break()
    {
        var note = Placed<ObjectNote>("note", new Vector2(0f, 0f));
        Assert.False(note.gameObject.activeSelf);
        // The text can be written while the note's object is inactive. The last line gets a break
        // too, hence the trailing one in the expected text.
        note.UpdateText(["a", "b"]);
        Assert.Equal("a\nb\n", note.GetComponent<TextMesh>()!.text);
    }

    [Theory]
    [InlineData(PlayMode.Boss, 0, 0, "Boss")]
    [InlineData(PlayMode.Normal, 0, 3, "Bonus")]    // w1_04_bonus
    [InlineData(PlayMode.Normal, 0, 0, "Tutorial")] // the first level of all
    [InlineData(PlayMode.Normal, 1, 2, "Level 12")] // past w1's ten
    public void The_level_label_names_the_running_level(PlayMode mode, int world, int level, string label)
    {
        // The running level must be set before the sign is placed, because the label is already
        // written by the time Placed returns.
        MainModel.gameInfo = new GameInfo { playMode = mode, world = world, level = level };
        var sign = Placed<ObjectLevel>("level-label", new Vector2(0f, 0f));
        Assert.Equal(label, sign.m_text!.text);
    }

    [Fact]
    public void A_dummy_destroyed_in_play_leaves_its_replacement_where_it_stood_and_none_once_the_level_is_being_left()
    {
        var parent = MonsterWorld.Child(W.Level.gameObject, "props");
        var crate = Placed<ObjectDummy>("dummy-crate", new Vector2(3f, 0f));
        // Passing true keeps the world position, so the crate stays at (3, 0) under its new
        // parent. The stump is then searched for under that parent, which proves the replacement
        // joins the crate's siblings.
        crate.transform.SetParent(parent.transform, true);
        EngineObject.Destroy(crate.gameObject);
        _m.Step();
        var stump = Assert.Single(parent.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("stump", StringComparison.Ordinal));
        Assert.Equal(new Vector3(3f, 0f, 0f), stump.position);

        var second = Placed<ObjectDummy>("dummy-crate", new Vector2(6f, 0f));
        // Quitting has to come before the destruction, since that is what suppresses the
        // replacement. The count below spans the whole level, inactive objects included, and finds
        // just the first crate's stump.
        GameController.Quit(QuitGameReason.Back, false);
        EngineObject.Destroy(second.gameObject);
        _m.Step();
        Assert.Single(W.Level.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("stump", StringComparison.Ordinal));
    }

    [Fact]
    public void A_beam_stretches_between_its_ends_turns_at_most_700_degrees_a_second_and_goes_with_an_end()
    {
        var a = W.Make("end-a", new Vector2(0f, 1f));
        var b = W.Make("end-b", new Vector2(3f, 1f));
        // Placed away from both ends, so the position asserted next can only come from the start
        // transform.
        var trail = Placed<ObjectMagicTrail>("magic-trail", new Vector2(-5f, -5f), t => { t.m_start = a.transform; t.m_end = b.transform; });
        Assert.Equal(new Vector3(0f, 1f, 0f), trail.transform.position);
        Assert.Equal(5f, trail.transform.localScale.X, 3);
        Assert.Equal(0.6f, trail.transform.localScale.Y, 3);
        Assert.Equal(0f, trail.transform.rotation, 2);

        b.transform.position = new Vector3(0f, 4f, 0f); // straight up: 90 degrees away
        // One step may turn only 700 degrees times the frame time, far less than the 90 needed.
        // The following 0.2 s allow 140 degrees, enough to finish and to show that the beam stops
        // at the target.
        _m.Step();
        Assert.Equal(700f * ObjectWorld.Frame, trail.transform.rotation, 1);
        _m.Seconds(0.2f);
        Assert.Equal(90f, trail.transform.rotation, 2);

        EngineObject.Destroy(a);
        _m.Step(2);
        Assert.False(trail);
    }

    /// <summary>
    /// The step limit is 700 / 60, about 11.667 degrees. From 170 to -170 the raw difference of
    /// -340 wraps to +20, so the result is 170 + 11.667 = 181.667, which is not folded back into
    /// the half-turn range.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 11.667f)]
    [InlineData(85f, 90f, 90f)]       // the last step is shorter than the limit
    [InlineData(89.95f, 90f, 90f)]    // within a hair: onto the target at once
    [InlineData(0f, -170f, -11.667f)]
    [InlineData(170f, -170f, 181.667f)] // across the half turn: the short way
    public void A_turn_step_goes_the_short_way_at_most_its_step(float from, float to, float expected)
        => Assert.Equal(expected, ObjectMagicTrail.Turn(from, to, 700f / 60f), 2);

    [Theory]
    [InlineData(355f, 300f, 360f, 360f)]
    [InlineData(350f, 300f, 350f, 300f)] // exactly 350 keeps its angles
    [InlineData(90f, 60f, 90f, 60f)]
    public void A_lamp_whose_cone_opens_past_350_degrees_becomes_a_full_circle(float outer, float inner, float outerAfter, float innerAfter)
    {
        var go = W.Make("lamp", new Vector2(0f, 0f));
        // The light child is built while the lamp is inactive, because the lamp finds its light by
        // itself and adjusts the angles on activation. Both angles go to 360 together, but only
        // when the outer one is above 350.
        go.SetActive(false);
        var light = MonsterWorld.Child(go, "light").AddComponent<Light2D>();
        light.pointLightOuterAngle = outer;
        light.pointLightInnerAngle = inner;
        var lamp = go.AddComponent<ObjectLampDummy>();
        go.SetActive(true);
        Assert.Equal((outerAfter, innerAfter), (lamp.m_light!.pointLightOuterAngle, lamp.m_light.pointLightInnerAngle));
    }
}
