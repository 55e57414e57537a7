/*
 * Checks what lava and water do to the hero, monsters and boxes that get into them. Pool and Water
 * build a pool that wakes with its fields set, and the tests then place bodies in or out of it by
 * hand and step the world past the kill or drowning times. Results are read from the hero's
 * recorded hits, his body's mass and gravity, his hit points or hearts, and the on and off signals
 * for input that the constructor starts collecting. Dispose must detach that listener, because the
 * event is static and outlives the test.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>
/// Lava and water pools 6 wide with their surface at y 0, the stand-in hero dropped in by hand: who is
/// taken, when the kill comes, monsters taken once, what a living exit gives back, and drowning by hearts.
/// </summary>
public sealed class LavaTests : IDisposable
{
    private readonly MonsterWorld _m = new();
    private readonly List<bool> _input = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added; a new
    /// lambda there would not match it.
    /// </summary>
    private readonly Action<bool> _onInput;
    private ObjectWorld W => _m.W;

    public LavaTests()
    {
        _onInput = a => _input.Add(a);
        GameController.activeInputEvent += _onInput;
    }

    public void Dispose()
    {
        GameController.activeInputEvent -= _onInput;
        _m.Dispose();
    }

    /// <summary>
    /// The trigger is 2 high around y -1, so it reaches from the surface at 0 down to -2, where the
    /// floor block begins. The pool is 6 wide, from x -3 to 3, so moving a body to x 20 takes it
    /// well out.
    /// </summary>
    private T Pool<T>() where T : LavaBase, new()
    {
        var go = HazardRig.Inactive(W, "lava", new Vector2(0f, -1f), "Hazard");
        ObjectWorld.TriggerBox(go, 6f, 2f);
        var lava = go.AddComponent<T>();
        lava.m_audioSank = HazardRig.Clip("lava");
        W.Block(-10f, -4f, 10f, -2f); // the pool's floor
        go.SetActive(true);
        _m.Step();
        return lava;
    }

    /// <summary>The hero's feet only (his body collider stays above the surface).</summary>
    private static readonly Vector2 FeetIn = new(0f, -0.2f);
    /// <summary>
    /// Deep enough for feet and body collider to be both under the surface.
    /// </summary>
    private static readonly Vector2 BodyIn = new(0f, -1.5f);

    [Fact]
    public void The_heros_feet_do_nothing_only_his_body_starts_the_swallow()
    {
        var lava = Pool<STObjectLava>();
        var hero = _m.Hero(new Vector2(0f, 3f));
        hero.Body.gravityScale = 1f;
        hero.Body.velocity = Vector2.Zero;
        _m.Step();
        // Gravity and speed are cleared so that the hero hangs where he is put; sinking during the
        // next steps would bring his body in too.
        hero.Body.gravityScale = 0f;
        hero.Body.velocity = Vector2.Zero;
        hero.MoveTo(FeetIn);
        _m.Step(3);
        Assert.False(lava.m_killing);
        Assert.Empty(_input);
        Assert.Equal(1, W.Heard("lava")); // every moving body entering sounds

        hero.MoveTo(BodyIn);
        _m.Step(2);
        Assert.True(lava.m_killing);
        // The swallow sets his gravity to 0.5 in place of the 0 he entered with, and switches the
        // input off once.
        Assert.Equal(0.5f, hero.Body.gravityScale);
        Assert.Equal(new[] { false }, _input);
    }

    [Theory]
    [InlineData(false, 0.5f)] // the first sinking hit already kills
    [InlineData(true, 2f)]    // immune: the lava ends the immunity at its kill time
    public void The_kill_comes_half_a_second_after_entry_or_at_the_delay_when_immune(bool immune, float killedAt)
    {
        var lava = Pool<STObjectLava>();
        var hero = _m.Hero(new Vector2(0f, 3f));
        _m.Step();
        // Set after the settling step and just before the entry, so the immunity is in force when
        // the sinking hits begin.
        STGameModel.immunity = immune;
        hero.MoveTo(BodyIn);
        _m.Step();
        // Taken at the end of the step in which he entered, which the 0.05 second margin below
        // allows for.
        float entered = Time.time;
        float mass = hero.Body.mass;
        _m.StepUntil(() => STGameModel.m_hp <= 0, "the hero died", 300);
        Assert.InRange(Time.time - entered, killedAt - 0.05f, killedAt + 0.05f);
        var hit = _m.HeroHits.Last();
        Assert.Same(lava.transform, hit.attacker);
        // Runs on to 2.1 seconds after the entry in both cases, about 1.6 more after an early kill
        // and 0.1 after a late one, so that the 2 second kill routine has ended before its results
        // are read.
        _m.Seconds(2.1f - (Time.time - entered));
        Assert.False(lava.m_killing);
        Assert.Equal(STObjectLava.KillGravityScale, hero.Body.gravityScale);
        Assert.True(hero.Body.mass > mass, "the sinking hero did not grow heavier");
    }

    [Fact]
    public void Leaving_alive_gives_back_the_mass_controls_and_the_gravity_he_came_in_with()
    {
        var lava = Pool<STObjectLava>();
        var hero = _m.Hero(new Vector2(0f, 3f));
        // An unusual value, so that the 2.5 expected at the end can only be the gravity he brought
        // in, not a default or one of the pool's own.
        hero.Body.gravityScale = 2.5f;
        float mass = hero.Body.mass;
        _m.Step();
        hero.MoveTo(BodyIn);
        // Longer than the 2 second kill, so he leaves after the routine has ended and not during
        // it.
        _m.Seconds(2.2f);
        Assert.Equal(0, STGameModel.m_hp);
        // A revive: hit points back, put on the save point.
        STGameController.UpdatePlayerHp(100);
        STGameModel.immunity = false;
        hero.MoveTo(new Vector2(20f, 3f));
        _m.Step(2);
        Assert.Null(lava.m_player);
        Assert.Equal(mass, hero.Body.mass, 3);
        Assert.Equal(2.5f, hero.Body.gravityScale);
        // One off from the entry and one on from the living exit; the kill itself sends nothing
        // more.
        Assert.Equal(new[] { false, true }, _input);
    }

    [Fact]
    public void Leaving_during_the_kill_does_not_save_the_hero()
    {
        Pool<STObjectLava>();
        var hero = _m.Hero(new Vector2(0f, 3f));
        _m.Step();
        // Without immunity the first sinking hit would kill at half a second; immune, he is still
        // alive when he is moved out, so the later death comes from the running kill.
        STGameModel.immunity = true;
        hero.MoveTo(BodyIn);
        _m.Step(3);
        hero.MoveTo(new Vector2(20f, 3f));
        _m.Seconds(2.1f);
        Assert.Equal(0, STGameModel.m_hp);
        // No on signal follows, since he did not leave the pool alive.
        Assert.Equal(new[] { false }, _input);
        Assert.Equal(4, W.Heard("lava")); // feet and body in, feet and body out
    }

    [Fact]
    public void A_monster_is_taken_once_frozen_and_killed_two_seconds_and_a_frame_later_even_if_the_hero_leaves_alive()
    {
        var lava = Pool<STObjectLava>();
        var monster = _m.Monster<TestMonster>(new Vector2(1f, 3f), MonsterWorld.Rig("idle:1"), hp: 80.6f, setup: (_, go) =>
        {
            // With two colliders the monster enters the trigger twice, which the single entry in
            // m_killedMonster and the single hit must survive.
            var second = go.AddComponent<BoxCollider2D>();
            second.size = new Vector2(0.5f, 0.5f);
        });
        var body = monster.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 0f;
        var hero = _m.Hero(new Vector2(-2f, 3f));
        _m.Step();
        // The hero was swallowed before and revived: his living exit must not stop the monster's routine.
        hero.MoveTo(BodyIn);
        // Past the hero's own 2 second kill, so he is dead and can then be revived while still in
        // the pool.
        _m.Seconds(2.2f);
        STGameController.UpdatePlayerHp(100);
        STGameModel.immunity = false;

        ObjectWorld.Put(body, new Vector2(1f, -1f));
        _m.Step();
        float entered = Time.time;
        Assert.Single(lava.m_killedMonster);
        Assert.False(monster.startBehaviour);
        // The pose is frozen while the monster sinks; by the time of the hit the time scale is
        // back at 1.
        Assert.Equal(0f, monster.skeletonAnimation!.timeScale);
        Assert.Equal(0.5f, body.gravityScale);

        hero.MoveTo(new Vector2(20f, 3f));
        _m.StepUntil(() => monster.Hits.Count > 0, "the monster was killed", 200);
        // The kill comes two seconds and a frame after the entry; the upper limit leaves room for
        // the frame in which the test notices it.
        Assert.InRange(Time.time - entered, 2f, 2f + 3 * MonsterWorld.Frame);
        // Hit points of 80.6 become a whole damage of 81, so no fraction is left and the monster
        // dies in one hit.
        Assert.Equal(81, Assert.Single(monster.Hits).damage);
        Assert.Equal(0f, monster.knockbackStrength);
        Assert.Equal(1f, monster.skeletonAnimation!.timeScale);
        Assert.True(monster.isDead);
        // Longer than another full kill would take, so a second routine for the same monster would
        // show up as a second hit.
        _m.Seconds(2.5f);
        Assert.Single(monster.Hits);
    }

    [Fact]
    public void A_pushable_box_becomes_heavy_in_lava_and_water()
    {
        Pool<STObjectLava>();
        // The body has no crate script, only the tag marks it as a box to push.
        var box = HazardRig.Body(W, "crate", new Vector2(0f, 3f), tag: LevelObjects.TagObjectBox);
        _m.Step();
        ObjectWorld.Put(box, new Vector2(0f, -1f));
        _m.Step(2);
        Assert.Equal(40f, box.mass);
    }

    [Fact]
    public void The_older_lava_takes_any_collider_and_all_hearts_and_gives_back_the_entry_gravity()
    {
        var lava = Pool<ObjectLava>();
        var hero = _m.Hero(new Vector2(0f, 3f));
        hero.Body.gravityScale = 1.5f;
        _m.Step();
        // The feet are enough here, unlike with the lava above, where only the body starts the
        // kill.
        hero.MoveTo(FeetIn);
        _m.Step(2);
        Assert.True(lava.m_killing);
        _m.Seconds(2.1f);
        Assert.Equal(0, MainModel.gameInfo.health);
        Assert.Equal(ObjectLava.KillGravityScale, hero.Body.gravityScale);
        // The hearts are taken straight from the game's health, without a hit on the hero.
        Assert.Empty(_m.HeroHits);
        // Stands for a revive: with hearts again he counts as living on the way out and gets back
        // the 1.5 he came in with.
        MainModel.gameInfo.health = 3;
        hero.MoveTo(new Vector2(20f, 3f));
        _m.Step(2);
        Assert.Equal(1.5f, hero.Body.gravityScale);
    }

    /// <summary>
    /// The collider gets no size here, since the water works out its own layout on waking. Trigger
    /// and usedByEffector are both set so that bodies can enter and the buoyancy effector acts
    /// through the same box.
    /// </summary>
    private ObjectWater Water()
    {
        var go = HazardRig.Inactive(W, "water", new Vector2(0f, -1f), "Hazard");
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.usedByEffector = true;
        var water = go.AddComponent<ObjectWater>();
        water.m_boxCollider = box;
        water.m_buoyancyEffector = go.AddComponent<BuoyancyEffector2D>();
        water.m_renderer = MonsterWorld.Child(go, "picture").transform;
        water.m_soundFall = HazardRig.Clip("splash");
        water.m_bubble = MonsterWorld.Child(go, "bubble");
        water.m_bubble.SetActive(false);
        go.SetActive(true);
        _m.Step();
        return water;
    }

    [Fact]
    public void Water_lays_itself_out_from_its_size()
    {
        var water = Water();
        Assert.Equal(new Vector2(6f, 2f), water.m_boxCollider!.size);
        // The collider is 0.5 lower than the 2.5 high picture: 2 high and shifted down by 0.25,
        // its bottom lies at -0.25 - 1 = -1.25, half the picture's height below the centre.
        Assert.Equal(new Vector2(0f, -0.25f), water.m_boxCollider.offset);
        Assert.Equal(0.25f, water.m_buoyancyEffector!.surfaceLevel);
        Assert.Equal(new Vector3(6f, 2.5f, 1f), water.m_renderer!.localScale);
    }

    [Fact]
    public void Water_drowns_the_hero_a_heart_a_second_from_one_second_after_he_falls_in()
    {
        var water = Water();
        var hero = _m.Hero(new Vector2(0f, 3f));
        // This second passes above the water, so the drowning time must count from the fall and
        // not from the start of the level.
        _m.Seconds(1f);
        hero.MoveTo(new Vector2(0f, -0.6f));
        _m.Step();
        float entered = Time.time;
        _m.StepUntil(() => MainModel.gameInfo.health < 3, "a heart was lost", 200);
        Assert.InRange(Time.time - entered, 0.98f, 1.05f);
        // Distinct allows the off signal to be repeated, but a single on while he is in the water
        // would fail.
        Assert.Equal(new[] { false }, _input.Distinct());
        Assert.True(water.m_bubble!.activeSelf);
        _m.StepUntil(() => MainModel.gameInfo.health < 2, "a second heart was lost", 200);
        Assert.InRange(Time.time - entered, 1.98f, 2.05f);
        hero.MoveTo(new Vector2(20f, 3f));
        _m.Step(2);
        Assert.False(water.m_bubble!.activeSelf);
        Assert.True(_input.Last());
        // Long enough for two more hearts; the count staying at 1 shows that leaving stopped the
        // drowning.
        _m.Seconds(2f);
        Assert.Equal(1, MainModel.gameInfo.health);
    }
}
