/*
 * Exercises the ObjectBase enemy body, the small parts that report to a parent object, and the
 * fire projectiles. Body and FireBullet assemble their objects in code, inactive at first so that
 * the fields are filled in before the components wake. The tests then call the components directly
 * or step the world until contacts and timers act. Deaths, keys and sounds are read from the
 * MonsterWorld in w, which is new for every test, while the hero's hearts are read from the static
 * MainModel.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The older enemy parts, the fire bullet, the jumping fireballs, the fire boulder and its trail.</summary>
public sealed class LegacyAndFireTests : IDisposable
{
    private readonly MonsterWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Builds a body that is already walking, with a full health bar, a hit sound and a hidden
    /// blood effect. The "walk" loop matters, since it is the animation the tests expect to see
    /// again after a hit.
    /// </summary>
    private ObjectBase Body(int health = 10, bool lockHurt = false, bool ignoreHit = false)
    {
        var go = w.W.Make("old-monster", Vector2.Zero);
        go.SetActive(false);
        var view = MonsterWorld.Child(go, "view").AddComponent<SkeletonRenderer>();
        // The shipped rig of the older enemies' body.
        view.SkeletonDataAddress = "rigs/monster-legacy";
        view.Initialize();
        view.AnimationState!.SetAnimation(0, "walk", true);
        var bar = MonsterWorld.Child(go, "center");
        var fill = MonsterWorld.Child(bar, "hp-progress").AddComponent<SpriteRenderer>();
        fill.size = new Vector2(ObjectBase.MAX_WIDTH_PROGRESS, 0.1f);
        MonsterWorld.Child(bar, STObjectInteractive.TrailingBarName).AddComponent<SpriteRenderer>();
        var b = go.AddComponent<ObjectBase>();
        b.health = health;
        b.skeleton = view;
        b.center = bar.transform;
        b.healthProgress = fill;
        b.lockHurt = lockHurt;
        b.ignoreHit = ignoreHit;
        b.m_audioHit = MonsterWorld.Clip("hit");
        b.m_effectBlood = MonsterWorld.Child(go, "blood");
        // The effect is a template: a hit leaves it alone and shows a copy, which the blood test
        // finds by its "(Clone)" name.
        b.m_effectBlood.SetActive(false);
        go.SetActive(true);
        return b;
    }

    private static string? Anim(ObjectBase b) => b.skeleton!.AnimationState!.GetCurrent(0)?.Animation.Name;

    [Fact]
    public void An_overkill_reports_the_death_once_and_later_hits_do_nothing()
    {
        var b = Body(10);
        b.Hurt(25);
        // 10 - 25 = -15: the overkill is kept rather than cut off at zero. The later hit of 5 must
        // not take it to -20.
        Assert.Equal(-15, b.currentHp);
        Assert.True(b.isDead);
        b.Hurt(5);
        Assert.Single(w.Deaths);
        Assert.Equal(1, w.W.Heard("hit"));
        Assert.Equal(-15, b.currentHp);
    }

    [Fact]
    public void Two_hits_inside_one_hit_animation_return_to_the_first_seen_and_a_later_hit_to_the_current_one()
    {
        var b = Body(10);
        b.Hurt(1);
        w.Step(5);
        // Lands while the first "hit" animation still plays. Were the interrupted animation
        // recorded afresh here, the body would return to "hit" instead of "walk".
        b.Hurt(1);
        Assert.Equal("hit", Anim(b));
        w.Seconds(0.5f);
        Assert.Equal("walk", Anim(b));
        // Once the routine has ended, a new hit takes the animation it interrupts now.
        b.skeleton!.AnimationState!.SetAnimation(0, "idle", true);
        b.Hurt(1);
        w.Seconds(0.5f);
        Assert.Equal("idle", Anim(b));
    }

    [Theory]
    [InlineData(true, false, "walk", 1)]
    [InlineData(false, true, "walk", 1)]
    public void A_locked_or_ignoring_body_plays_no_hit_but_still_sounds_and_bleeds(bool lockHurt, bool ignoreHit, string shown, int sounds)
    {
        var b = Body(10, lockHurt, ignoreHit);
        b.Hurt(1);
        w.Step();
        Assert.Equal(shown, Anim(b));
        Assert.Equal(sounds, w.W.Heard("hit"));
        // Searches inactive objects too, so the copy counts whether or not it is showing.
        Assert.Contains(w.Level.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("blood(Clone)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_weak_spot_of_a_living_body_kills_it_and_of_a_dead_one_sends_nothing()
    {
        var b = Body(10);
        var spot = MonsterWorld.Child(b.gameObject, "weak").AddComponent<MonsterWeakPoint>();
        // The call carries no damage figure, yet a body with all 10 hit points dies from it.
        spot.OnHit();
        Assert.True(b.isDead);
        Assert.Single(w.Deaths);
        spot.OnHit();
        Assert.Single(w.Deaths);
    }

    /// <summary>Counts what the parent of a part hears.</summary>
    private sealed class Ear : Behaviour
    {
        /// <summary>
        /// Ear shares no interface with the parts that report to it, so they can reach OnVision and
        /// OnHit only by name. Renaming either method would silence the tests that use it.
        /// </summary>
        public readonly List<string> Heard = new();
        public void OnVision(MonsterVisionData d) => Heard.Add($"{d.isTrigger} {d.direction}");
        public void OnHit() => Heard.Add("hit");
    }

    [Fact]
    public void The_sight_reports_entry_and_exit_with_the_heros_side()
    {
        var owner = w.W.Make("owner", Vector2.Zero);
        var ear = owner.AddComponent<Ear>();
        var sight = MonsterWorld.Child(owner, "sight");
        ObjectWorld.TriggerBox(sight, 6, 4);
        sight.AddComponent<MonsterVision>();
        var hero = w.Hero(new Vector2(-10, 0));
        w.Step(2);
        // The box is 6 wide around the origin, so x = -1 lies inside it and left of the owner,
        // hence the direction -1. The next move takes him out on the same side.
        ObjectWorld.Put(hero.Body, new Vector2(-1, 0));
        w.Step(2);
        ObjectWorld.Put(hero.Body, new Vector2(-10, 0));
        w.Step(2);
        // Distinct drops repeated reports, which the hero's separate feet and body colliders may
        // cause, and keeps the order of first appearance, so entry must still come before exit.
        Assert.Equal(["True -1", "False -1"], ear.Heard.Distinct().ToList());
    }

    [Fact]
    public void The_head_top_tells_its_monster_and_pushes_the_hero_away_with_a_steady_force()
    {
        var owner = w.W.Make("owner", new Vector2(0, 0));
        var ear = owner.AddComponent<Ear>();
        var top = MonsterWorld.Child(owner, "top", new Vector2(0, 1));
        top.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.5f);
        top.AddComponent<MonsterTop>();
        var hero = w.Hero(new Vector2(0, 1.3f));
        hero.Body.gravityScale = 1f;
        // With a mass of 1, the speed gained in a step is simply force times step time.
        hero.Body.mass = 1f;
        w.StepUntil(() => ear.Heard.Contains("hit"), "the contact", 120);
        w.Step();
        Assert.True(hero.Body.velocity.Y > 0.5f, $"pushed up: {hero.Body.velocity.Y}");
        // A force of 3000 over a step of 1/60 second adds 50 to the speed, and 1 is allowed on
        // top. Applied as an impulse it would add 3000.
        Assert.True(hero.Body.velocity.Y < 3000f / 60f + 1f, "a force over one step, not an impulse");
    }

    [Fact]
    public void Dead_keys_are_raised_in_order_and_a_jump_keeps_the_sideways_speed()
    {
        var go = w.W.Make("keys", Vector2.Zero);
        var keys = go.AddComponent<TriggerController>();
        keys.SetTriggerDead(["a", "b"]);
        keys.TriggerDead();
        Assert.Equal(["a", "b"], w.Keys);
        var jump = go.AddComponent<MonsterJump>();
        // No rigidbody is assigned yet, so this call must pass without throwing. The second one
        // sets the upward speed to 4 and leaves the sideways 2 alone.
        jump.OnJump(4f);
        jump.m_rigidbody = go.AddComponent<Rigidbody2D>();
        jump.m_rigidbody.velocity = new Vector2(2, 0);
        jump.OnJump(4f);
        Assert.Equal(new Vector2(2, 4), jump.m_rigidbody.velocity);
    }

    // ---- fire ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_fireball_rests_three_seconds_before_every_jump_the_first_too(float firstDelay)
    {
        var go = w.W.Make("fireball", new Vector2(0, 0));
        go.SetActive(false);
        var fb = go.AddComponent<STObjectMonsterFireball>();
        fb.m_firstJumpDelay = firstDelay;
        fb.m_damageDealer = MonsterWorld.Dealer(go);
        go.SetActive(true);
        float t0 = Time.time;
        var lifts = new List<float>();
        bool up = false;
        w.StepUntil(() =>
        {
            bool nowUp = go.transform.position.Y > 0.05f;
            // Counts the moment of leaving the ground, once per jump, since up stays true until
            // the fireball is back below 0.05.
            if (nowUp && !up) lifts.Add(Time.time - t0);
            up = nowUp;
            // Jumps come 5 seconds apart: 3 at rest and about 2 in the air. With a delay of 1 they
            // start near 4 and 9, and the watch ends at 11.2, before a third at 14.
            return Time.time - t0 > firstDelay + 10.2f;
        }, "two jumps", 1000);
        Assert.Equal(2, lifts.Count);
        Assert.InRange(lifts[0], firstDelay + 3f, firstDelay + 3.1f);
        Assert.InRange(lifts[1], firstDelay + 8f, firstDelay + 8.1f);
    }

    /// <summary>
    /// Init gets a direction of 0 by default, which leaves the side to the shoot point: a scale of
    /// 1 sends the bullet left and -1 sends it right. The speed of 4 gives the 2 units in half a
    /// second that the test measures.
    /// </summary>
    private ObjectMonsterFireBullet FireBullet(Vector2 at, float shootScaleX = 1f, int direction = 0)
    {
        var shooter = w.W.Make("shooter", at);
        var point = MonsterWorld.Child(shooter, "point");
        point.transform.localScale = new Vector3(shootScaleX, 1f, 1f);
        var go = w.W.Make("fire-bullet", at, "EnemyBullet");
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().radius = 0.25f;
        var view = MonsterWorld.Child(go, "view").AddComponent<SkeletonRenderer>();
        view.Initialize(MonsterWorld.Rig("fly:1", "fx_enemi:0.3"));
        var fb = go.AddComponent<ObjectMonsterFireBullet>();
        fb.m_shootPoint = point.transform;
        fb.m_skeleton = view;
        go.SetActive(true);
        w.Step();
        fb.Init(30, 4f, direction, "fire", false);
        return fb;
    }

    [Fact]
    public void The_fire_bullet_flies_left_by_default_right_when_mirrored_and_takes_one_heart_on_the_hero()
    {
        var fb = FireBullet(new Vector2(0, 1));
        w.Seconds(0.5f);
        Assert.InRange(fb.transform.position.X, -2.1f, -1.9f);
        // Fired 4 units higher, so the two bullets stay clear of each other.
        var back = FireBullet(new Vector2(0, 5), shootScaleX: -1f);
        w.Seconds(0.5f);
        Assert.InRange(back.transform.position.X, 1.9f, 2.1f);
        Assert.True(back.transform.localScale.X > 0, "drawn facing right");

        int hearts = MainModel.gameInfo.health;
        // The first bullet has flown for about a second at speed 4, so x = -4 puts the hero right
        // where it is.
        var hero = w.Hero(new Vector2(-4, 0.2f));
        // The bullet's own body is kinematic, and a kinematic body needs a dynamic one to collide
        // with.
        hero.Body.bodyType = RigidbodyType2D.Dynamic;
        w.StepUntil(() => fb.m_dead, "the burst on the hero", 200);
        Assert.Equal(hearts - 1, MainModel.gameInfo.health);
        Assert.Equal("fx_enemi", fb.m_skeleton!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // Longer than the 0.3 second "fx_enemi" animation, after which the bullet is destroyed.
        w.Seconds(0.4f);
        Assert.False(fb);
    }
}
