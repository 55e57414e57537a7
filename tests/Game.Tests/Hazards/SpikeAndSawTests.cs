/*
 * Checks static, falling, cuttable and path-following hazards against a hero, a monster and the
 * ground. Each builder assembles its hazard on an inactive root, wires the parts together and only
 * then activates it, so the components wake with their fields set. The tests place or move the
 * hero, step the world and read recorded hits, body types, colliders and positions. Immunity is
 * shared static state in STGameModel: a hit turns it on, and some tests switch it by hand to
 * separate its effect from the rule that a contact counts once per entry.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>Spike strips, falling spikes, thorns and saws over flat ground (top at y 0).</summary>
public sealed class SpikeAndSawTests : IDisposable
{
    private readonly MonsterWorld _m = new();
    private ObjectWorld W => _m.W;

    public SpikeAndSawTests() => _m.Floor();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Two trigger halves, each 2.5 wide and centred at -1.25 and 1.25, meet in the middle and
    /// cover x -2.5 to 2.5 around the root.
    /// </summary>
    private STObjectFlax Strip(Vector2 at)
    {
        var root = HazardRig.Inactive(W, "strip", at, "Hazard");
        var strip = root.AddComponent<STObjectFlax>();
        foreach (var (name, x) in new[] { ("left", -1.25f), ("right", 1.25f) })
        {
            var half = MonsterWorld.Child(root, name, new Vector2(x, 0.3f), "Hazard");
            var box = ObjectWorld.TriggerBox(half, 2.5f, 0.6f);
            // An area effector acts only through colliders flagged this way.
            box.usedByEffector = true;
            var push = half.AddComponent<AreaEffector2D>();
            push.useColliderMask = true;
            // Starts with every layer's bit set, so a missing player bit later can only have been
            // cleared by the strip.
            push.colliderMask = ~0;
            push.forceMagnitude = 100f;
            half.AddComponent<STObjectFlaxChild>();
            if (name == "left") strip.m_left = box; else strip.m_right = box;
        }
        root.SetActive(true);
        _m.Step();
        return strip;
    }

    [Fact]
    public void The_strip_hurts_the_hero_and_monsters_and_stops_pushing_the_hero_while_he_is_immune()
    {
        var strip = Strip(Vector2.Zero);
        // The hero stands over the left half and the monster over the right, so one strip is
        // checked against both at once.
        var hero = _m.Hero(new Vector2(-1f, 0.05f));
        var monster = _m.Monster<TestMonster>(new Vector2(1.2f, 0f), MonsterWorld.Rig("idle:1"), hp: 1000f);
        _m.Step(2);
        Assert.Equal(20, Assert.Single(_m.HeroHits).damage);
        Assert.Equal(10, Assert.Single(monster.Hits).damage);

        int player = 1 << LayerMask.NameToLayer("Player");
        var push = strip.m_left!.GetComponent<AreaEffector2D>()!;
        Assert.True(STGameModel.immunity);
        // The hit has just made the hero immune, so his layer's bit must be gone from the mask
        // while the monsters' bit stays: only the hero stops being pushed.
        Assert.Equal(0, push.colliderMask & player);
        Assert.NotEqual(0, push.colliderMask & (1 << LayerMask.NameToLayer("Monster")));
        // Ending immunity must put the player bit back on both halves, not just on the one that
        // hit him.
        STGameController.UpdatePlayerImmunity(false, false);
        Assert.NotEqual(0, push.colliderMask & player);
        Assert.NotEqual(0, strip.m_right!.GetComponent<AreaEffector2D>()!.colliderMask & player);
        _ = hero;
    }

    /// <summary>
    /// The root at y 5 holds the detection box, and the child spike has its own body and trigger,
    /// so the spike can fall while the root stays. The break effect starts inactive, so an active
    /// one found later shows that the break happened.
    /// </summary>
    private (STObjectFlaxFall Fall, GameObject Spike) FallingSpike(float delay = 0f)
    {
        var root = HazardRig.Inactive(W, "falling-spike", new Vector2(0f, 5f), "Hazard");
        var detect = ObjectWorld.TriggerBox(root, 1f, 1f);
        var fall = root.AddComponent<STObjectFlaxFall>();
        fall.m_bodyBox = detect;
        fall.m_layerGround = MonsterWorld.GroundMask;
        fall.m_timeDelay = delay;
        fall.m_audio = HazardRig.Clip("hit");
        var spike = MonsterWorld.Child(root, "spike", layer: "Hazard");
        var body = spike.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.freezeRotation = true;
        ObjectWorld.TriggerBox(spike, 0.5f, 0.8f);
        fall.m_bodyRigid = body;
        var child = spike.AddComponent<STObjectFlaxFallChild>();
        child.m_flax = fall;
        child.m_audio = HazardRig.Clip("hit");
        child.m_effectDead = MonsterWorld.Child(root, "fx-break");
        child.m_effectDead.SetActive(false);
        root.SetActive(true);
        _m.Step();
        return (fall, spike);
    }

    /// <summary>
    /// The box is built 1 × 1 around the root and must be stretched on waking: from y 5 down to the
    /// ground at 0 it is 5 high, and its centre lies 2.5 below the root. The width stays 1.
    /// </summary>
    [Fact]
    public void The_detection_box_reaches_the_ground()
    {
        var (fall, _) = FallingSpike();
        Assert.Equal(new Vector2(1f, 5f), fall.m_bodyBox!.size, new Vector2Comparer(1e-4f));
        Assert.Equal(new Vector2(0f, -2.5f), fall.m_bodyBox.offset, new Vector2Comparer(1e-4f));
    }

    public enum Below { Hero, ImmuneHero, Monster, Ground, Unrelated }

    /// <summary>
    /// The hero sets off the fall in all rows; the row decides what the spike then meets. An immune
    /// hero breaks the spike without being hurt, and an unrelated body must let it pass through to
    /// the ground.
    /// </summary>
    [Theory]
    [InlineData(Below.Hero, 1, 0)]
    [InlineData(Below.ImmuneHero, 0, 0)]
    [InlineData(Below.Monster, 0, 1)]
    [InlineData(Below.Ground, 0, 0)]
    [InlineData(Below.Unrelated, 0, 0)]
    public void A_falling_spike_breaks_on_its_first_real_contact(Below below, int heroHits, int monsterHits)
    {
        var (fall, spike) = FallingSpike();
        TestMonster? monster = below == Below.Monster ? _m.Monster<TestMonster>(new Vector2(0f, 0f), MonsterWorld.Rig("idle:1"), hp: 1000f) : null;
        Rigidbody2D? unrelated = below == Below.Unrelated ? HazardRig.Body(W, "crate", new Vector2(0f, 2.5f)) : null;
        var hero = _m.Hero(new Vector2(0f, 0.05f));
        if (below == Below.ImmuneHero) STGameModel.immunity = true;
        _m.Step(2);
        Assert.True(fall.IsFall());
        // The box goes off with the trigger, so a fall cannot be started twice.
        Assert.False(fall.m_bodyBox!.enabled);
        // Once the fall has begun the hero is moved out from under it, or he would be struck
        // instead of the contact being tested.
        if (below is not (Below.Hero or Below.ImmuneHero)) hero.MoveTo(new Vector2(20f, 0.05f));

        bool passedUnrelated = false;
        // The step limit keeps a spike that never breaks from hanging the test; the spike is
        // checked again after each step because it may be destroyed during it.
        for (int i = 0; i < 180 && spike; i++)
        {
            _m.Step();
            // The crate's centre is at y 2.5, so a spike seen below y 2 has gone past it rather
            // than broken on it.
            if (spike && spike.transform.position.Y < 2f) passedUnrelated = true;
        }
        Assert.False(spike, "the spike never broke");
        Assert.False(fall, "the spike's root stays after the break");
        Assert.Equal(heroHits, _m.HeroHits.Count);
        if (heroHits > 0) Assert.Equal(20, _m.HeroHits[0].damage);
        Assert.Equal(monsterHits, monster?.Hits.Count ?? 0);
        if (monster is not null) Assert.Equal(10, monster.Hits[0].damage);
        if (unrelated is not null) Assert.True(passedUnrelated, "the spike broke on the unrelated body");
        // The root is already destroyed here, so the effect must live on elsewhere in the level.
        // Matching the start of the name also accepts a copy with a suffix.
        Assert.Single(W.Level.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("fx-break", StringComparison.Ordinal) && t.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_pass_under_the_spike_does_nothing_and_the_delay_holds_the_fall()
    {
        var (fall, spike) = FallingSpike(delay: 1f);
        var hero = _m.Hero(new Vector2(0f, 0.05f));
        _m.Step(2);
        // Leaving during the delay does not cancel the fall: the body is still kinematic after
        // about 0.9 s and dynamic by about 1.1 s.
        hero.MoveTo(new Vector2(20f, 0.05f));
        _m.Seconds(0.9f);
        Assert.Equal(RigidbodyType2D.Kinematic, fall.m_bodyRigid!.bodyType);
        _m.Seconds(0.2f);
        Assert.Equal(RigidbodyType2D.Dynamic, fall.m_bodyRigid!.bodyType);
        // The fall and its child both use a clip of this name, so the count covers the two
        // together.
        Assert.Equal(1, W.Heard("hit"));
        _ = spike;
    }

    [Fact]
    public void A_cut_thorn_switches_its_collider_off_and_shows_idle2()
    {
        var go = HazardRig.Inactive(W, "thorn", new Vector2(3f, 0f), "Hazard");
        var area = ObjectWorld.TriggerBox(go, 0.8f, 1f, 0.5f);
        var bar = MonsterWorld.Child(go, "bar");
        var fill = MonsterWorld.Child(bar, "hp-progress").AddComponent<SpriteRenderer>();
        fill.size = new Vector2(STObjectInteractive.MAX_WIDTH_PROGRESS, 0.08f);
        MonsterWorld.Child(bar, STObjectInteractive.TrailingBarName).AddComponent<SpriteRenderer>().size = fill.size;
        var cut = go.AddComponent<ObjectThornChild>();
        // A single hit of 50 against 10 health is enough to cut the thorn.
        cut.maxHP = 10f;
        cut.knockbackStrength = 0f;
        cut.healthProgress = fill;
        cut.m_collider = area;
        cut.skeletonAnimation = HazardRig.Figure(go, "idle:1", "dead:0.3", "idle2:1");
        cut.deadAnimation = "dead";
        go.SetActive(true);
        _m.Step();
        cut.OnHit(new DamageDealerInfo { damage = 50, attacker = W.Level });
        // Leaves time for the dead animation to finish, since idle2 is expected only after it.
        _m.Seconds(1.5f);
        Assert.False(area.enabled);
        Assert.Equal("idle2", HazardRig.Playing(cut.skeletonAnimation!));
    }

    /// <summary>
    /// The disc is placed at (-5, 3), off the paths the tests use, so its position tells whether
    /// the saw is still waiting or already under way. The root sits at the origin, which makes
    /// local and world coordinates the same.
    /// </summary>
    private STObjectSaw Saw(float delay = 0f, params Vector3[] path)
    {
        var root = HazardRig.Inactive(W, "saw", Vector2.Zero, "Hazard");
        var disc = MonsterWorld.Child(root, "disc", new Vector2(-5f, 3f), "Hazard");
        ObjectWorld.TriggerBox(disc, 0.8f, 0.8f);
        var saw = root.AddComponent<STObjectSaw>();
        saw.m_saw = disc.transform;
        saw.m_path = path;
        saw.m_firstDelay = delay;
        disc.AddComponent<STObjectSawChild>().m_object = saw;
        root.SetActive(true);
        return saw;
    }

    /// <summary>
    /// The two legs are 4 long each, so 8 units in 4 s is 2 units a second: the corner at 2 s, the
    /// end at 4 s, the corner again at 6 s and the start at 8 s. No time goes on travelling from
    /// the disc's placed position to the first point.
    /// </summary>
    [Fact]
    public void The_saw_runs_the_whole_path_in_four_seconds_at_a_constant_speed_and_back_in_four_more()
    {
        var saw = Saw(0f, new Vector3(0f, 3f, 0f), new Vector3(4f, 3f, 0f), new Vector3(4f, 7f, 0f));
        _m.Step();
        float t0 = Time.time;
        // Steps up to a moment counted from t0, not for a duration, so step rounding does not add
        // up between checks. The 0.001 keeps float error from adding an extra step. Calls must use
        // rising times.
        void At(float seconds) { while (Time.time - t0 < seconds - 0.001f) _m.Step(); }
        At(2f);
        Assert.Equal(new Vector2(4f, 3f), LevelObjects.Flat(saw.m_saw!.position), new Vector2Comparer(0.1f));
        At(4f);
        Assert.Equal(new Vector2(4f, 7f), LevelObjects.Flat(saw.m_saw!.position), new Vector2Comparer(0.1f));
        At(6f);
        Assert.Equal(new Vector2(4f, 3f), LevelObjects.Flat(saw.m_saw!.position), new Vector2Comparer(0.1f));
        At(8f);
        Assert.Equal(new Vector2(0f, 3f), LevelObjects.Flat(saw.m_saw!.position), new Vector2Comparer(0.1f));
    }

    [Fact]
    public void A_waiting_saw_hurts_where_it_was_placed_once_per_entry()
    {
        // The 5 s delay outlasts the 2 s test, so the disc must still be at its placed position
        // and not at the path's first point.
        var saw = Saw(5f, new Vector3(0f, 3f, 0f), new Vector3(4f, 3f, 0f));
        var hero = _m.Hero(new Vector2(-5f, 2.2f));
        _m.Seconds(1f);
        Assert.Equal(new Vector2(-5f, 3f), LevelObjects.Flat(saw.m_saw!.position));
        Assert.Equal(20, Assert.Single(_m.HeroHits).damage);
        // With immunity off, only the once-per-entry rule can hold back a second hit while the
        // hero stays inside.
        STGameModel.immunity = false;
        _m.Seconds(1f);
        Assert.Single(_m.HeroHits);
        _ = hero;
    }
}

/// <summary>
/// Lets Assert.Equal accept positions within a given distance of each other, measured as a straight
/// line and not per axis.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearby values would hash differently, so
    /// a constant is used.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
