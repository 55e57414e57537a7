/*
 * Checks how a STMonsterFlameGolem walks its path, breaks off to attack and falls at death.
 * Golem() builds it on a kinematic body with the path points a test passes in, and the tween then
 * carries it between them as the world steps. Moving the hero into range stops the walk and starts
 * the attack clip, whose two events each release a copy of the template made by Boulder().
 * Boulders() finds those copies in the scene. Timing matters throughout, because position, facing
 * and clip are compared at set moments.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The flame golem's path tween and facing, its attack with one boulder per event, its rest, its pause and its fall at death.</summary>
public sealed class FlameGolemTests : IDisposable
{
    private readonly MonsterWorld w = new(seed: 5);
    private readonly StandInHero hero;

    public FlameGolemTests()
    {
        // Wide enough to lie under the paths used here, the longest of which runs to x = 10.
        w.Floor(-40, 40);
        hero = w.Hero(new Vector2(-30, 20));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The attack clip carries two events, at 0.3 s and 0.6 s, so one full attack gives two
    /// boulders and two attack sounds.
    /// </summary>
    private STMonsterFlameGolem Golem(Vector2 at, params Vector2[] path) =>
        w.Monster<STMonsterFlameGolem>(at, GroundKit.Rig("walk:1", "idle:1", "attack:1@0.3@0.6", "dead:0.5"), hp: 40f, setup: (g, go) =>
        {
            // Kinematic, so gravity leaves it on its path, even one in the air, until its death
            // makes the body dynamic.
            go.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
            g.m_groundLayer = g.m_wallLayer = MonsterWorld.GroundMask;
            g.m_path = path.Select(p => new Vector3(p, 0f)).ToList();
            g.m_animAtk2 = "attack";
            // The idle animation is set to "walk", so a standing golem also reports "walk". Tests
            // must compare positions to tell standing from walking.
            g.m_animIdle = "walk";
            g.m_activeRangeSize = new Vector2(6f, 3f);
            g.m_activeRangeOffset = new Vector2(0f, 1.5f);
            g.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            g.m_body = g.m_bodyDamageDealer.gameObject;
            g.m_activeRangeCollider = MonsterWorld.RangeBox(go, "range", Vector2.One);
            g.m_shotPoint = MonsterWorld.Child(go, "shot", new Vector2(1f, 0.5f)).transform;
            g.m_bullet = Boulder(go);
            g.m_audioWalk = MonsterWorld.Clip("footstep");
            g.m_audioAttack = MonsterWorld.Clip("bullet");
            g.m_audioDead = MonsterWorld.Clip("death");
            g.deadDropItems.Add(GroundKit.Drop(w));
        });

    private static GameObject Boulder(GameObject golem)
    {
        var b = MonsterWorld.Child(golem, "boulder", layer: "EnemyBullet");
        // The template stays inactive, which keeps it from acting as a boulder and lets Boulders()
        // leave it out.
        b.SetActive(false);
        var body = b.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 2f;
        b.AddComponent<CircleCollider2D>().radius = 0.2f;
        b.AddComponent<STObjectDealDamage>();
        b.AddComponent<STEnemyPhysicBoulder>();
        return b;
    }

    private List<STEnemyPhysicBoulder> Boulders() => EngineObject.FindObjectsOfType<STEnemyPhysicBoulder>().Where(b => b.gameObject.activeInHierarchy).ToList();

    [Fact]
    public void It_snaps_to_its_first_point_waits_for_its_first_frame_and_walks_a_yoyo_pass_in_its_move_time_at_even_speed()
    {
        // Placed at 3 but given a path starting at 0, so the snap to the first point shows before
        // any step is taken.
        var g = Golem(new Vector2(3, 0), new Vector2(0, 0), new Vector2(4, 0), new Vector2(8, 0));
        Assert.Equal(0f, g.transform.position.X);
        Assert.False(g.m_moveTweener!.IsPlaying);
        w.Seconds(1f);
        // Eight units in a 4 s pass is 2 per second: x is 2 after 1 s, 4 after 2 s, 8 after 4 s,
        // and back at 4 after 6 s. Even speed means the inner point causes no slowing.
        Assert.Equal(2f, g.transform.position.X, 1);
        w.Seconds(1f);
        Assert.Equal(4f, g.transform.position.X, 1);
        w.Seconds(2f);
        Assert.Equal(8f, g.transform.position.X, 1);
        w.Seconds(2f);
        Assert.Equal(4f, g.transform.position.X, 1);
        Assert.Equal(1, w.W.Playing("footstep"));
    }

    [Theory]
    // Straight on through the inner point (comparing with the last point's x turned it there), and back over it.
    [InlineData(4f, 8f)]
    [InlineData(6f, 2f)]
    public void On_a_three_point_path_it_faces_along_each_leg_also_on_the_inner_ones(float second, float third)
    {
        var g = Golem(Vector2.Zero, new Vector2(0, 0), new Vector2(second, 0), new Vector2(third, 0));
        var seen = new List<(float X, int Dir)>();
        // Eight seconds, long enough to include movement to the left as well as to the right.
        for (int i = 0; i < 8 * 60; i++)
        {
            w.Step();
            seen.Add((g.transform.position.X, g.m_direction));
        }
        for (int i = 1; i < seen.Count; i++)
        {
            float dx = seen[i].X - seen[i - 1].X;
            // The facing it had when this frame's move began (it turns on the frame it reaches a point).
            if (MathF.Abs(dx) > 1e-3f) Assert.True(MathF.Sign(dx) == seen[i - 1].Dir, $"frame {i}: moving {dx:0.000} but facing {seen[i - 1].Dir}");
        }
        // Guards against an empty pass: without a leftward leg the loop above would hold even for
        // a golem that never turned.
        Assert.Contains(seen, s => s.Dir == -1);
    }

    [Fact]
    public void Entering_it_stops_faces_the_hero_and_drops_one_rolling_boulder_per_attack_event()
    {
        var g = Golem(Vector2.Zero, new Vector2(0, 0), new Vector2(10, 0));
        w.Seconds(0.5f);
        float x = g.transform.position.X;
        // It was walking right, so placing him 2 to the left makes the facing of -1 proof of a
        // turn.
        hero.MoveTo(new Vector2(x - 2f, 0));
        w.StepUntil(() => w.Anim(g) == "attack", "the attack", 10);
        Assert.Equal(-1, g.m_direction);
        Assert.Equal(0, w.W.Playing("footstep"));
        w.StepUntil(() => Boulders().Count == 2, "two boulders", 60);
        // Its position is still the one noted before the attack, so the path did not carry it on
        // while it threw.
        Assert.Equal(x, g.transform.position.X, 2);
        Assert.Equal(2, w.W.Heard("bullet"));
        foreach (var b in Boulders())
        {
            // The boulder must roll the way the golem faces, here left.
            Assert.Equal(new Vector2(-1, 0), b.m_direction);
            Assert.Equal(5f, b.m_speed);
            Assert.Same(w.Level, b.transform.parent);
        }
    }

    [Fact]
    public void An_exit_during_the_attack_is_ignored_and_a_hero_staying_in_range_is_not_attacked_again()
    {
        var g = Golem(Vector2.Zero, new Vector2(0, 0), new Vector2(10, 0));
        w.Step(2);
        hero.MoveTo(new Vector2(2, 0));
        w.StepUntil(() => w.Anim(g) == "attack", "the attack", 10);
        // He leaves before the clip is over, so the exit arrives while the attack is still
        // running.
        hero.MoveTo(new Vector2(-20, 20));
        w.StepUntil(() => w.Anim(g) == "walk", "the attack over", 120);
        float x = g.transform.position.X;
        w.Seconds(1.5f);
        // Still taking the hero for inside its range: it stands.
        Assert.True(g.m_playerInRange);
        Assert.Equal(x, g.transform.position.X, 3);

        // Back inside after the rest: one more attack, then it stands with him in range.
        hero.MoveTo(new Vector2(x + 2, 0));
        w.StepUntil(() => w.Anim(g) == "attack", "the second attack", 10);
        w.StepUntil(() => w.Anim(g) == "walk", "the second attack over", 120);
        w.Seconds(2f);
        Assert.Equal("walk", w.Anim(g));
        Assert.Equal(x, g.transform.position.X, 3);
        // Two attacks with two events each make four; a third attack during the 2 s wait would
        // raise the count.
        Assert.Equal(4, w.W.Heard("bullet"));
    }

    [Fact]
    public void Paused_it_goes_on_along_its_path_and_killed_in_the_air_it_falls_while_it_dies()
    {
        // The path lies at height 4, so there is room to fall and a drop in y can be measured.
        var g = Golem(new Vector2(0, 4), new Vector2(0, 4), new Vector2(8, 4));
        w.Seconds(0.5f);
        g.PauseBehaviour();
        float x = g.transform.position.X;
        w.Seconds(0.5f);
        Assert.True(g.transform.position.X > x + 0.5f);
        // With the range object switched off, a paused golem cannot be set off by the hero.
        Assert.False(g.m_activeRangeCollider!.gameObject.activeSelf);

        g.StartBehaviour();
        g.OnHit(MonsterWorld.Strike(hero, 100));
        Assert.Single(w.Deaths);
        Assert.Equal(RigidbodyType2D.Dynamic, g.myRigidbody!.bodyType);
        Assert.False(g.m_body!.activeSelf);
        x = g.transform.position.X;
        w.Step(20);
        Assert.True(g.transform.position.Y < 3.9f);
        // x must hold while y drops, which shows the path tween no longer moves the dying body.
        Assert.Equal(x, g.transform.position.X, 2);
        Assert.Equal(1, w.W.Heard("death"));
        // The death clip lasts 0.5 s, about 30 steps, so the limit of 60 leaves a margin.
        w.StepUntil(() => !g, "the golem gone", 60);
        Assert.Empty(w.Errors);
    }
}
