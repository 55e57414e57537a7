/*
 * Checks two monsters that throw pooled bullets: the pipo, which fires volleys upwards in a cone,
 * and the skeleton, which lobs single bones at the hero. Each has a builder that fills in its
 * ranges, bullet template and sounds, and the tests let the attack cycle run by stepping the world
 * until an animation or a bullet count is reached. The hero starts far off at x -25, so nothing
 * reacts to him until a test moves him closer. Both share the Bullets helper, which sees live
 * bullets only. The fixed seed keeps random angles and steps the same on each run.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The pipo's volleys and the skeleton's lobbed bones, each kind's cycle with its walk.</summary>
public sealed class ThrowerTests : IDisposable
{
    private readonly MonsterWorld w = new(seed: 3);
    private readonly StandInHero hero;

    public ThrowerTests()
    {
        w.Floor(-30, 30);
        hero = w.Hero(new Vector2(-25, 0));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Passing false leaves out inactive objects, so a burst bullet waiting in the pool drops out
    /// of the count. That is why tests can wait for the count to reach 3 or 1 a second time. The
    /// m_start filter keeps just those that have been set going.
    /// </summary>
    private List<STEnemyBullet> Bullets() => w.Level.GetComponentsInChildren<STEnemyBullet>(false).Where(b => b.m_start).ToList();

    /// <summary>
    /// The defaults give three bullets in a 45 degree cone, so 22.5 degrees to either side of
    /// straight up. A speed of 0 keeps the pipo, and with it the shot point, in one place.
    /// </summary>
    private STMonsterPipo Pipo(float x = 0f, float scaleX = 1f, int bullets = 3, float cone = 45f, float speed = 3f, string attack = "attack:0.6@0.3") =>
        w.Monster<STMonsterPipo>(new Vector2(x, 0), MonsterWorld.Rig("idle:1", "run:0.5", attack, "hit:0.3", "dead:0.3"), hp: 30f, scaleX: scaleX, setup: (p, go) =>
        {
            p.m_groundLayer = p.m_wallLayer = MonsterWorld.GroundMask;
            p.m_moveSpeed = speed;
            p.m_numberOfBullet = bullets;
            p.m_shootAngle = cone;
            p.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            p.m_body = p.m_bodyDamageDealer.gameObject;
            p.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            p.m_bulletDamageDealer = p.m_bullet.GetComponent<STObjectDealDamage>();
            p.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(0, 1.2f)).transform;
            p.m_activeRange = MonsterWorld.RangeBox(go, "attack-range", Vector2.One);
            p.m_followRange = MonsterWorld.FollowBox(go, Vector2.One);
            p.m_audioShoot = MonsterWorld.Clip("bullet");
            p.m_audioWalk = MonsterWorld.Clip("footstep");
            p.m_audioDead = MonsterWorld.Clip("death");
        });

    [Fact]
    public void The_first_volley_leaves_at_the_first_step_each_bullet_within_the_cone_pushed_by_fifteen()
    {
        var pipo = Pipo();
        w.Step(1);
        Assert.Equal("attack", w.Anim(pipo));
        // The range box was built one unit wide, so the pipo itself must have set this size.
        Assert.Equal(new Vector2(15f, 20f), pipo.m_activeRange!.size);
        w.StepUntil(() => Bullets().Count == 3, "the volley");
        Assert.Equal(1, w.W.Heard("bullet"));
        foreach (var b in Bullets())
        {
            var v = b.GetComponent<Rigidbody2D>()!.velocity;
            // The push gives 15; the band leaves room for the little that gravity takes off before
            // the volley is seen.
            Assert.InRange(v.Length(), 14f, 15.5f);
            // Measures the angle from straight up, positive to the left: a velocity of (0, 15)
            // gives 0. The limit is half the cone plus 0.1 for rounding.
            float angle = MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
            Assert.InRange(angle, -22.6f, 22.6f);
            Assert.Equal(0f, b.m_speed);
        }
        // Three different sideways speeds mean that each bullet got its own angle, not one shared
        // by the volley.
        var angles = Bullets().Select(b => b.GetComponent<Rigidbody2D>()!.velocity.X).Distinct().Count();
        Assert.Equal(3, angles);
    }

    [Fact]
    public void It_fires_every_attack_length_plus_three_seconds_with_the_hero_far_away()
    {
        var pipo = Pipo();
        var starts = new List<float>();
        string? last = null;
        w.StepUntil(() =>
        {
            var a = w.Anim(pipo);
            // Only the change into the attack counts; without the comparison with last, each step
            // of a single attack would add a start. The expected gap is the 0.6 s clip plus 3 s,
            // so 3.6 s.
            if (a == "attack" && last != "attack") starts.Add(Time.time);
            last = a;
            return starts.Count == 3;
        }, "three volleys", 1000);
        Assert.InRange(starts[1] - starts[0], 3.55f, 3.7f);
        Assert.InRange(starts[2] - starts[1], 3.55f, 3.7f);
        Assert.False(pipo.m_canAttack);
    }

    /// <summary>
    /// With no bullets the attack still runs its course and sounds once. With a cone of 0 the four
    /// bullets all go straight up, so their sideways speed is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "attack:0.6@0.3", 0, 1)]
    [InlineData(4, 0f, "attack:0.6@0.3", 4, 1)]
    public void Odd_volleys_no_bullets_or_a_zero_cone(int bullets, float cone, string attack, int expected, int sounds)
    {
        var pipo = Pipo(bullets: bullets, cone: cone, attack: attack);
        w.StepUntil(() => w.Anim(pipo) == "run", "the end of the first attack");
        Assert.Equal(expected, Bullets().Count);
        Assert.Equal(sounds, w.W.Heard("bullet"));
        Assert.All(Bullets(), b => Assert.Equal(0f, b.GetComponent<Rigidbody2D>()!.velocity.X, 3));
        _ = pipo;
    }

    [Fact]
    public void Two_events_in_the_attack_fire_two_volleys()
    {
        using var w2 = new MonsterWorld();
        w2.Floor();
        // Written out as JSON to get two attack events into a single clip, at 0.2 s and 0.4 s. Two
        // sounds then show that the volley hangs on the event and not on the start of the
        // animation.
        var rig = SkeletonJson.Read("""
            { "name": "pipo2", "bones": [ { "name": "root" } ], "slots": [], "events": { "attack": {} },
              "animations": { "idle": { "duration": 1 }, "run": { "duration": 0.5 },
                "attack": { "duration": 0.6, "events": [ { "time": 0.2, "name": "attack" }, { "time": 0.4, "name": "attack" } ] } } }
            """, "pipo2");
        var pipo = w2.Monster<STMonsterPipo>(Vector2.Zero, rig, setup: (p, go) =>
        {
            p.m_groundLayer = p.m_wallLayer = MonsterWorld.GroundMask;
            p.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            p.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            p.m_bulletDamageDealer = p.m_bullet.GetComponent<STObjectDealDamage>();
            p.m_shotPoint = go.transform;
            p.m_audioShoot = MonsterWorld.Clip("bullet");
        });
        w2.StepUntil(() => w2.Anim(pipo) == "run", "the end of the attack");
        Assert.Equal(2, w2.W.Heard("bullet"));
    }

    [Fact]
    public void Between_volleys_it_walks_keeping_its_fall_and_turns_at_ledges_and_a_mirrored_one_walks_left()
    {
        using var w2 = new MonsterWorld();
        w2.W.Block(-3, -2, 3, 0);
        var pipo = w2.Monster<STMonsterPipo>(new Vector2(0, 0), MonsterWorld.Rig("idle:1", "run:0.5", "attack:0.2@0.1"), scaleX: -1f, setup: (p, go) =>
        {
            p.m_groundLayer = p.m_wallLayer = MonsterWorld.GroundMask;
            p.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            p.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            p.m_bulletDamageDealer = p.m_bullet.GetComponent<STObjectDealDamage>();
            p.m_shotPoint = go.transform;
            // No bullets and a 30 s pause between attacks leave just the walk to watch once the
            // first short attack is over.
            p.m_numberOfBullet = 0;
            p.m_attackDuration = 30f;
        });
        w2.StepUntil(() => w2.Anim(pipo) == "run", "the walk");
        w2.Step(5);
        MonsterWorld.Near(-3f, pipo.myRigidbody!.velocity.X);
        // Its ledge ray reaches 1.0 below: it turns before the edge of a 2-deep drop.
        w2.StepUntil(() => pipo.myRigidbody.velocity.X > 0, "the turn", 300);
        // The platform ends at x -3, so the turn has to come within the last unit before the edge.
        Assert.InRange(pipo.transform.position.X, -3f, -2f);
        Assert.Equal(0f, pipo.transform.localScale.Z);
    }

    [Fact]
    public void It_walks_at_the_hero_in_its_follow_box_and_a_paused_one_drops_its_turns()
    {
        var pipo = Pipo(speed: 2f);
        w.StepUntil(() => w.Anim(pipo) == "run", "the walk");
        ObjectWorld.Put(hero.Body, new Vector2(-6, 0));
        w.Step(3);
        Assert.True(pipo.m_lookAtPlayer);
        Assert.True(pipo.transform.localScale.X < 0);
        w.Step(3);
        MonsterWorld.Near(-2f, pipo.myRigidbody!.velocity.X);
        pipo.PauseBehaviour();
        Assert.False(pipo.m_followRange!.gameObject.activeSelf);
        // The turn is asked for while the pipo is paused and must be dropped, so m_direction keeps
        // the -1 it had from facing the hero.
        pipo.UpdateDirection(1, true);
        Assert.Equal(-1, pipo.m_direction);
        var at = pipo.transform.position;
        w.Seconds(1f);
        Assert.Equal(at, pipo.transform.position);
    }

    [Fact]
    public void A_hit_during_the_attack_shows_nothing_and_a_pipo_killed_in_its_cooldown_never_fires_again()
    {
        // The strikes of 5, 5 and 30 meet 30 hit points: the first lands during the attack, the
        // second during the walk, and the third kills the pipo with 20 left.
        var pipo = Pipo();
        w.Step(2);
        pipo.OnHit(MonsterWorld.Strike(hero, 5));
        Assert.Equal("attack", w.Anim(pipo));
        w.StepUntil(() => w.Anim(pipo) == "run", "the end of the attack");
        // The first hit must leave no mark behind: a hitting flag still set here would show that
        // it was merely put off until the attack ended.
        Assert.False(pipo.m_hitting);
        pipo.OnHit(MonsterWorld.Strike(hero, 5));
        Assert.Equal("hit", w.Anim(pipo));
        w.StepUntil(() => w.Anim(pipo) == "run", "back to the walk");
        pipo.OnHit(MonsterWorld.Strike(hero, 30));
        Assert.True(pipo.isDead);
        Assert.Equal(1, w.W.Heard("death"));
        // The footstep sound is checked one step after the death, not straight after the strike.
        w.Step();
        Assert.Equal(0, w.W.Playing("footstep"));
        int volleys = w.W.Heard("bullet");
        // Longer than the 3 s between attacks, so a cooldown that outlived the pipo would have
        // fired by now.
        w.Seconds(4f);
        Assert.Equal(volleys, w.W.Heard("bullet"));
        Assert.False(pipo);
    }

    [Fact]
    public void Spent_sparks_come_back_for_the_next_volley_as_fresh_ones_and_die_with_their_pipo()
    {
        // Standing still keeps the shot point fixed, which the height check on the second volley
        // relies on.
        var pipo = Pipo(speed: 0f);
        w.StepUntil(() => Bullets().Count == 3, "the first volley");
        var first = Bullets();
        w.StepUntil(() => first.All(b => !b.gameObject.activeSelf), "the first volley's bursts", 600);
        Assert.Equal(3, pipo.m_bullets.SpareCount);
        w.StepUntil(() => Bullets().Count == 3, "the second volley", 600);
        var second = Bullets();
        // Compared as sets because the pool may hand the bullets out in another order.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        // Counts hidden bullets too and leaves out the template: three in all means that the
        // second volley created none.
        Assert.Equal(3, w.Level.GetComponentsInChildren<STEnemyBullet>(true).Count(b => b.gameObject != pipo.m_bullet));
        foreach (var b in second)
        {
            // Thrown again from the shot point at rest, so the push alone sets its speed.
            var v = b.GetComponent<Rigidbody2D>()!.velocity;
            Assert.InRange(v.Length(), 14f, 15.5f);
            Assert.InRange(MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI, -22.6f, 22.6f);
            Assert.InRange(b.transform.position.Y, 0.5f, 4f);
        }
        // Killed while the second volley is in the air. The bullets outlive their pipo, and as its
        // pool is closed they are destroyed when they burst instead of being kept.
        pipo.OnHit(MonsterWorld.Strike(hero, 30));
        w.StepUntil(() => !pipo, "the pipo gone");
        // The pipo counts as gone in the engine, but the C# object and its fields can still be
        // read.
        Assert.True(pipo.m_bullets.Closed);
        w.StepUntil(() => second.All(b => !b), "the last sparks destroyed as they burst", 600);
    }

    // ---- the skeleton --------------------------------------------------------------------------------

    private STMonsterSkeleton Skeleton(float x = 0f, float speed = 3f) =>
        w.Monster<STMonsterSkeleton>(new Vector2(x, 0), MonsterWorld.Rig("idle:0.5", "walk:0.5", "walk_back:0.5", "attack:0.6@0.3", "hit:0.3", "dead:0.3"), hp: 30f, setup: (s, go) =>
        {
            // Tests of the throw itself pass speed 0, so that the skeleton stays at x and the
            // distances to the hero hold.
            s.m_groundLayer = s.m_wallLayer = MonsterWorld.GroundMask;
            s.m_moveSpeed = speed;
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            s.m_body = s.m_bodyDamageDealer.gameObject;
            s.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            s.m_bulletDamageDealer = s.m_bullet.GetComponent<STObjectDealDamage>();
            s.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(0, 1.5f)).transform;
            s.m_activeRange = MonsterWorld.RangeBox(go, "attack-range", Vector2.One);
            s.m_followRange = MonsterWorld.FollowBox(go, Vector2.One);
            s.m_audioShoot = MonsterWorld.Clip("bullet");
            s.m_audioWalk = MonsterWorld.Clip("footstep");
            s.m_audioDead = MonsterWorld.Clip("death");
        });

    /// <summary>
    /// A hero at 10 is far enough away to be aimed at directly. One at 2 counts as close and the
    /// bone goes three further, to 5; on the left, -2 becomes -5.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(2f, 5f)]
    [InlineData(-2f, -5f)]
    public void The_bone_lands_at_the_hero_or_three_beyond_a_close_one(float heroX, float landX)
    {
        var sk = Skeleton(speed: 0f);
        ObjectWorld.Put(hero.Body, new Vector2(heroX, 0));
        w.Step(2);
        sk.UpdateDirection(heroX > 0 ? 1 : -1, true);
        Assert.Equal(landX, sk.TargetFor(heroX).X, 4);
        // The landing height is the skeleton's own y, as TargetFor is given nothing but the hero's
        // x.
        Assert.Equal(sk.transform.position.Y, sk.TargetFor(heroX).Y, 4);
    }

    [Fact]
    public void It_patrols_the_timer_runs_with_the_hero_away_and_a_hero_stepping_in_late_is_attacked_at_once()
    {
        var sk = Skeleton();
        w.Step(3);
        Assert.Equal("walk", w.Anim(sk));
        MonsterWorld.Near(3f, sk.myRigidbody!.velocity.X);
        // The hero is out of range, so the timer fills past its 3 s and stays full instead of
        // starting over. Four seconds at speed 3 is about 12 units, still far from the floor's end
        // at 30.
        w.Seconds(4f);
        Assert.True(sk.m_attackTimer >= 3f);
        ObjectWorld.Put(hero.Body, new Vector2(sk.transform.position.X + 6, 0));
        w.Step(2);
        Assert.Equal("attack", w.Anim(sk));
        MonsterWorld.Near(0f, sk.myRigidbody.velocity.X);
        // The sound is already expected within the two steps that start the attack, so it belongs
        // to the start of the throw.
        Assert.Equal(1, w.W.Heard("bullet"));
    }

    [Fact]
    public void The_lobbed_bone_rises_five_above_and_falls_on_the_hero()
    {
        var sk = Skeleton(speed: 0f);
        ObjectWorld.Put(hero.Body, new Vector2(6, 0));
        w.StepUntil(() => Bullets().Count == 1, "the bone", 400);
        var bone = Bullets()[0];
        var body = bone.GetComponent<Rigidbody2D>()!;
        float top = bone.transform.position.Y;
        w.StepUntil(() =>
        {
            // Ends the wait if the bone bursts early, since a hidden bone no longer moves and the
            // loop would otherwise run into its limit.
            if (!bone.gameObject.activeSelf) return true;
            top = MathF.Max(top, bone.transform.position.Y);
            return body.velocity.Y < -0.1f && bone.transform.position.Y < 1.2f;
        }, "its fall onto the hero", 400);
        // The five units count from the ground the skeleton stands on, at y 0; counted from the
        // shot point at 1.5 the top would be near 6.5.
        Assert.InRange(top, 4.6f, 5.6f);
        // The skeleton keeps its bones: a burst one is hidden and waits for the next throw.
        w.StepUntil(() => !bone.gameObject.activeSelf, "the burst on the hero", 100);
        Assert.NotEmpty(w.HeroHits);
        Assert.Equal(1, sk.m_bullets.SpareCount);
        w.StepUntil(() => Bullets().Count == 1, "the next bone", 600);
        // Getting the same object back shows that the bone was taken from the pool and not created
        // anew.
        Assert.Same(bone, Bullets()[0]);
    }

    [Fact]
    public void Following_it_faces_the_hero_steps_randomly_and_never_leaves_its_ledge()
    {
        using var w2 = new MonsterWorld(seed: 11);
        w2.W.Block(-3, -2, 3, 0);
        var h = w2.Hero(new Vector2(0, 6));
        var sk = w2.Monster<STMonsterSkeleton>(new Vector2(0, 0), MonsterWorld.Rig("idle:0.3", "walk:0.3", "walk_back:0.3", "attack:0.3@0.1"), setup: (s, go) =>
        {
            s.m_groundLayer = s.m_wallLayer = MonsterWorld.GroundMask;
            s.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            s.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            s.m_bulletDamageDealer = s.m_bullet.GetComponent<STObjectDealDamage>();
            s.m_shotPoint = go.transform;
            s.m_activeRange = MonsterWorld.RangeBox(go, "attack-range", Vector2.One);
            s.m_followRange = MonsterWorld.FollowBox(go, Vector2.One);
        });
        w2.Step(2);
        // Called directly, so following doesn't depend on the follow box noticing the hero, who is
        // placed 6 units above the platform.
        sk.FollowPlayer();
        var seen = new HashSet<string>();
        // Following picks its steps at random; with this seed 600 steps are enough to see all
        // three animations. The checks inside the loop hold at each step, not just at the end.
        for (int i = 0; i < 600; i++)
        {
            w2.Step();
            seen.Add(w2.Anim(sk) ?? "");
            Assert.InRange(sk.transform.position.X, -3.2f, 3.2f);
            Assert.True(sk.transform.position.Y > -0.2f, "it stayed on its platform");
            // Walking forwards it faces its way; backing away it faces the other.
            int facing = sk.transform.localScale.X > 0 ? 1 : -1;
            if (w2.Anim(sk) == "walk" && sk.myRigidbody!.velocity.X != 0) Assert.Equal(sk.m_direction, facing);
            // m_direction is the way it moves and the sign of the scale the way it looks: backing
            // off to the right is direction 1 with facing -1.
            if (w2.Anim(sk) == "walk_back") Assert.Equal(-sk.m_direction, facing);
        }
        Assert.Contains("idle", seen);
        Assert.Contains("walk", seen);
        Assert.Contains("walk_back", seen);
    }

    [Fact]
    public void During_the_throw_it_neither_moves_nor_turns_and_a_hit_does_not_interrupt_it()
    {
        var sk = Skeleton();
        ObjectWorld.Put(hero.Body, new Vector2(6, 0));
        w.StepUntil(() => w.Anim(sk) == "attack", "the throw", 400);
        // Taken before the hero changes sides, so the later comparison would show a turn made
        // during the throw.
        float scale = sk.transform.localScale.X;
        ObjectWorld.Put(hero.Body, new Vector2(-6, 0));
        sk.OnHit(MonsterWorld.Strike(hero, 5));
        w.Step(5);
        Assert.Equal("attack", w.Anim(sk));
        Assert.Equal(scale, sk.transform.localScale.X);
        MonsterWorld.Near(0f, sk.myRigidbody!.velocity.X);
        w.StepUntil(() => w.Anim(sk) != "attack", "the end of the throw");
        Assert.False(sk.m_hitting);
    }

    [Fact]
    public void A_paused_skeleton_does_not_throw_walk_or_turn_and_its_death_stops_all()
    {
        var sk = Skeleton();
        ObjectWorld.Put(hero.Body, new Vector2(6, 0));
        w.Step(2);
        sk.PauseBehaviour();
        var at = sk.transform.position;
        // Longer than the 3 s attack timer, so a timer that went on counting would have thrown by
        // now with the hero in reach.
        w.Seconds(4f);
        Assert.Equal(at, sk.transform.position);
        Assert.Equal(0, w.W.Heard("bullet"));
        sk.StartBehaviour();
        // The timer stood still while paused: the throw comes once its 3 s are full.
        w.StepUntil(() => w.Anim(sk) == "attack", "the throw after the start", 200);
        // Struck in the middle of the throw, with all 30 hit points taken at once; death has to
        // end the attack as well as the walk.
        sk.OnHit(MonsterWorld.Strike(hero, 30));
        Assert.True(sk.isDead);
        Assert.False(sk.m_body!.activeSelf);
        w.Step();
        Assert.Equal(0, w.W.Playing("footstep"));
        w.Seconds(0.5f);
        Assert.False(sk);
        Assert.Single(w.Deaths);
    }
}
