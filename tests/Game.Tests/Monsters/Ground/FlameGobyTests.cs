/*
 * Plays a STMonsterFlameGoby through crouch, leap, wall hit and landing in a simulated world. Each
 * test lays its floor and walls first, then builds the goby with Goby() and steps the world,
 * because the goby reads the ground and walls as it steps. Moving the hero into its range starts
 * an attack; some tests send PlayerInRange, PlayerOutRange or AttackComplete by hand to reach an
 * order of events that movement alone would not give. Results are read from the goby's fields, its
 * LastVolley list and the world's counts of shakes, sounds and deaths.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The flame goby's turns, its leap (one in three away), its wall checks, its landing volley, its cooldown and its death in the air.</summary>
public sealed class FlameGobyTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the goby's random draws repeat from run to run.
    /// </summary>
    private readonly MonsterWorld w = new(seed: 3);
    private readonly StandInHero hero;

    /// <summary>
    /// Far outside the range, so no attack starts until a test brings him close.
    /// </summary>
    public FlameGobyTests() => hero = w.Hero(new Vector2(-30, 20));

    public void Dispose() => w.Dispose();

    private STMonsterFlameGoby Goby(float x, Vector2? shot = null, float cooldown = 1f, float gravity = 2f) =>
        w.Monster<STMonsterFlameGoby>(new Vector2(x, 0), GroundKit.Rig("idle:1", "attack_1ready_attack:0.3", "attack_2up:0.3", "attack_3down:0.3",
            "land:0.2", "wall_hit:0.3", "dead:0.4"), hp: 30f, setup: (g, go) =>
        {
            // Together with the jump force of 12 this sets how long a leap lasts, and so how many
            // steps the landing waits need.
            go.GetComponent<Rigidbody2D>()!.gravityScale = gravity;
            g.m_groundLayer = g.m_wallLayer = MonsterWorld.GroundMask;
            g.m_jumpForce = 12f;
            g.m_attackCooldown = cooldown;
            g.m_bulletHeight = 3f;
            g.m_animAtkEnd = "land";
            g.m_animHit = "wall_hit";
            g.m_activeRangeSize = new Vector2(8f, 4f);
            g.m_activeRangeOffset = new Vector2(0f, 2f);
            g.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            g.m_body = g.m_bodyDamageDealer.gameObject;
            // Built one by one; the reach the tests count on is m_activeRangeSize, 4 to either
            // side and 4 high, which puts a hero at x = 2 inside.
            g.m_activeRangeCollider = MonsterWorld.RangeBox(go, "range", Vector2.One);
            g.m_shotPoint = MonsterWorld.Child(go, "shot", shot ?? Vector2.Zero).transform;
            // The bullet is dynamic because the volley is lobbed in an arc rather than flown
            // straight.
            g.m_bullet = MonsterWorld.BulletTemplate(go, dynamic: true);
            g.m_bulletDamageDealer = g.m_bullet.GetComponent<STObjectDealDamage>();
            g.m_audioRun = MonsterWorld.Clip("footstep");
            g.m_audioLanding = MonsterWorld.Clip("bullet");
            g.m_audioHitWall = MonsterWorld.Clip("hit");
            g.m_audioDead = MonsterWorld.Clip("death");
        });

    [Fact]
    public void It_never_walks_and_standing_between_two_walls_it_turns_on_every_grounded_step()
    {
        w.Floor();
        w.Wall(-1.5f, -0.6f);
        w.Wall(0.6f, 1.5f);
        var g = Goby(0);
        var dirs = new List<int>();
        // The gap is 1.2 wide, so a wall is close on both sides. Recording after each single step
        // catches a turn that is skipped as well as one made twice.
        for (int i = 0; i < 6; i++) { w.Step(); dirs.Add(g.m_direction); }
        Assert.Equal(new[] { -1, 1, -1, 1, -1, 1 }, dirs);
        Assert.Equal(0f, g.myRigidbody!.velocity.X, 3);
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void It_leaps_at_the_hero_unless_its_draw_of_three_is_the_last_then_away(int seed)
    {
        w.Floor();
        var g = Goby(0);
        w.Step(2);
        // The draw is read ahead and the seed set again, so the goby's own draw repeats it. This
        // holds as long as nothing else draws a random number before the leap.
        RandomValue.InitState(seed);
        int draw = RandomValue.Range(0, 3);
        RandomValue.InitState(seed);
        hero.MoveTo(new Vector2(2, 0));
        w.StepUntil(() => w.Anim(g) == "attack_1ready_attack", "the crouch", 10);
        // It crouches facing the hero even when the draw then sends it away, so the facing cannot
        // be used to predict the leap.
        Assert.Equal(1, g.m_direction);
        w.StepUntil(() => g.myRigidbody!.velocity.Y > 1f, "the leap", 60);
        // The hero stands to the right: draws 0 and 1 give +3, draw 2 gives -3.
        Assert.Equal(draw == 2 ? -3f : 3f, g.myRigidbody!.velocity.X, 1);
    }

    [Fact]
    public void Landing_it_shakes_weakly_and_lobs_two_bullets_aimed_from_its_origin_either_side()
    {
        w.Floor();
        var g = Goby(0, shot: new Vector2(0f, 0.5f));
        w.Step(2);
        hero.MoveTo(new Vector2(2, 0));
        w.StepUntil(() => g.LastVolley.Count == 2, "the landing", 240);
        Assert.Equal(1, w.WeakShakes);
        Assert.Equal(1, w.W.Heard("bullet"));
        Assert.Equal(STObjectInteractive.State.Normal, g.bodyState);
        Assert.False(g.m_isAtkAvaliable);
        float landedX = g.transform.position.X;
        // Copied so that the same two bullets are followed through the whole flight.
        var bullets = g.LastVolley.ToList();
        Assert.All(bullets, b => Assert.Same(w.Level, b.transform.parent));
        Assert.Equal(new[] { true, false }, bullets.Select(b => b.GetComponent<STEnemyBullet>()!.m_rotateClockwise).ToArray());
        // Aimed from the goby's origin to 3 either side at the shot point's height, but leaving from the shot
        // point: each lob passes its aim raised by the shot point's offset (kept).
        var nearest = new float[2] { float.MaxValue, float.MaxValue };
        // The aim height is 0.5 and the shot point adds another 0.5, hence y = 1.
        var aims = new[] { new Vector2(landedX - 3f, 1f), new Vector2(landedX + 3f, 1f) };
        for (int f = 0; f < 240; f++)
        {
            w.Step();
            for (int i = 0; i < 2; i++)
                if (bullets[i]) nearest[i] = MathF.Min(nearest[i], Vector2.Distance(bullets[i].GetComponent<Rigidbody2D>()!.position, aims[i]));
        }
        // Positions are sampled once per step, so a bullet can pass its aim between two samples;
        // 0.25 allows for that.
        Assert.All(nearest, d => Assert.True(d < 0.25f, $"missed its aim by {d}"));
    }

    [Fact]
    public void With_the_hero_still_there_it_leaps_again_when_its_cooldown_ends_without_a_new_message()
    {
        w.Floor();
        var g = Goby(0, cooldown: 1f);
        w.Step(2);
        hero.MoveTo(new Vector2(2, 0));
        w.StepUntil(() => g.LastVolley.Count == 2, "the first landing", 240);
        float landed = Time.time;
        w.StepUntil(() => w.Anim(g) == "attack_1ready_attack", "the second crouch", 120);
        // A 1 s cooldown may be seen one step early or three late. The hero has not moved, so no
        // fresh entry can have caused this crouch.
        Assert.InRange(Time.time - landed, 0.98f, 1.05f);
    }

    [Theory]
    // hero's distance from the goby, camera shaken
    [InlineData(3f, true)]
    [InlineData(12f, false)]
    public void A_leap_begun_at_a_wall_stops_dead_shakes_only_with_the_hero_near_and_still_throws_at_the_landing(float heroDistance, bool shakes)
    {
        // Walls on both sides: it turns on every grounded step, so whichever way it leaps it meets one.
        w.Floor(-40, 40);
        // Walls 20 high keep the goby from clearing them, whichever way the random draw sends it.
        w.Wall(-1.5f, -0.6f, height: 20f);
        w.Wall(0.6f, 1.5f, height: 20f);
        var g = Goby(0);
        w.Step(2);
        hero.MoveTo(new Vector2(heroDistance, 0));
        // At 12 away the hero is outside the range, which reaches 4, so the entry has to be sent
        // by hand.
        g.PlayerInRange(hero.Torso);
        w.StepUntil(() => w.Anim(g) == "wall_hit", "the wall hit", 60);
        Assert.Equal(0f, g.myRigidbody!.velocity.X, 3);
        Assert.Equal(shakes ? 1 : 0, w.Shakes);
        Assert.Equal(1, w.W.Heard("hit"));
        w.StepUntil(() => g.LastVolley.Count == 2, "the landing", 240);
    }

    [Fact]
    public void Killed_in_the_air_it_throws_nothing()
    {
        w.Floor();
        var g = Goby(0);
        w.Step(2);
        hero.MoveTo(new Vector2(2, 0));
        // Upward speed alone could be seen while it still counts as grounded, so both are required
        // before the blow.
        w.StepUntil(() => g.myRigidbody!.velocity.Y > 1f && !g.m_isGrounded, "in the air", 60);
        g.OnHit(MonsterWorld.Strike(hero, 100));
        // Two seconds give the body time to come down, so a landing that still threw or shook
        // would show.
        w.Seconds(2f);
        Assert.Empty(g.LastVolley);
        Assert.Equal(0, w.WeakShakes);
        Assert.Single(w.Deaths);
    }

    [Fact]
    public void A_leap_after_its_attack_ended_runs_with_its_run_sound_until_it_lands_then_falls_silent()
    {
        w.Floor();
        var g = Goby(0);
        w.Step(2);
        hero.MoveTo(new Vector2(2, 0));
        w.StepUntil(() => w.Anim(g) == "attack_1ready_attack", "the crouch", 10);
        // The hero gone, its attack ends before the crouch completes.
        hero.MoveTo(new Vector2(-30, 20));
        g.PlayerOutRange(hero.Torso);
        g.AttackComplete();
        w.StepUntil(() => w.W.Playing("footstep") == 1, "the run sound", 60);
        // The take-off is awaited first: the goby may still be grounded when the sound starts, and
        // the next wait would then end at once without any leap.
        w.StepUntil(() => !g.m_isGrounded, "the take-off", 30);
        w.StepUntil(() => g.m_isGrounded, "the landing", 240);
        w.Step();
        Assert.Equal(0, w.W.Playing("footstep"));
        Assert.Empty(g.LastVolley);
    }
}
