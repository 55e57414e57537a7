/*
 * Runs an STMonsterUndeadWanderer in a small physics level to check how it walks, turns, takes
 * hits, sounds and dies. The Wanderer helper builds the monster, and the tests then step the
 * world. Assertions placed straight after OnHit see what the call itself did, while those after
 * Step or Seconds see what the frames brought about. xUnit makes a new instance of the class for
 * every test, so the field w and its counters start fresh and Dispose tears that world down.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>The wanderer's walk, its turns, its bar, its portal wait, its hits and its one death.</summary>
public sealed class UndeadWandererTests : IDisposable
{
    private readonly MonsterWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The setup callback runs while the object is still inactive, because MonsterWorld.Monster
    /// activates it last. Knockback is zero unless asked for, so a strike leaves the walking speed
    /// alone.
    /// </summary>
    private STMonsterUndeadWanderer Wanderer(float x, float scaleX = 1f, bool active = true, float knockback = 0f) =>
        w.Monster<STMonsterUndeadWanderer>(new Vector2(x, 0), MonsterWorld.Rig("walk:0.6", "dead:0.3"), hp: 20f, scaleX: scaleX, active: active, setup: (u, go) =>
        {
            u.m_groundLayer = u.m_wallLayer = MonsterWorld.GroundMask;
            u.m_bodyDamageDealer = MonsterWorld.Dealer(go);
            u.m_audioWalk = MonsterWorld.Clip("footstep");
            u.m_audioDead = MonsterWorld.Clip("death");
            u.knockbackStrength = knockback;
            u.deadDropItems.Add(GroundKit.Drop(w));
        });

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    public void It_walks_at_five_the_way_it_was_placed_with_its_bar_never_mirrored(float scaleX, int dir)
    {
        w.Floor();
        var u = Wanderer(0, scaleX);
        w.Step(3);
        Assert.Equal(dir, u.m_direction);
        MonsterWorld.Near(5f * dir, u.myRigidbody!.velocity.X);
        Assert.Equal(dir, u.healthProgress!.transform.parent!.localScale.X);
        // The holder's mirror undoes the monster's: the bar reads left to right.
        Assert.True(u.transform.localScale.X * u.healthProgress.transform.parent.localScale.X > 0);
    }

    [Fact]
    public void It_turns_at_a_ledge_at_a_wall_and_at_a_step_down_deeper_than_its_margin()
    {
        // A platform from -4 to 4 with a wall at its left end and a step 0.3 down beyond its right end.
        w.W.Block(-4, -2, 4, 0);
        w.W.Block(4, -2, 8, -0.3f);
        w.Wall(-5, -4);
        var u = Wanderer(2);
        w.StepUntil(() => u.m_direction == -1, "the turn at the step", 200);
        float box = u.m_probes!.CreationBounds.extents.X;
        // The leading edge is measured rather than the centre. The step begins at x = 4, so the
        // edge may turn a little short of it or up to 0.2 past it.
        Assert.InRange(u.transform.position.X + box, 3.85f, 4.2f);
        w.StepUntil(() => u.m_direction == 1, "the turn at the wall", 300);
        // Walking left, the other edge leads, and the wall's face stands at x = -4.
        Assert.InRange(u.transform.position.X - box, -4.3f, -3.6f);
        w.Seconds(0.3f);
        MonsterWorld.Near(5f, u.myRigidbody!.velocity.X);
    }

    [Fact]
    public void A_hit_knocks_it_back_but_it_walks_on_without_idling()
    {
        w.Floor();
        // He is placed far off because he serves only as the attacker named in the strike.
        var hero = w.Hero(new Vector2(-20, 20));
        var u = Wanderer(0, knockback: 6f);
        u.skeletonAnimation!.AnimationState!.SetAnimation(0, "walk", true);
        w.Step(3);
        u.OnHit(MonsterWorld.Strike(hero, 5));
        w.Step(1);
        Assert.True(u.myRigidbody!.velocity.Y > 0.5f, "knocked up");
        w.Seconds(1.2f);
        Assert.Equal("walk", w.Anim(u));
        w.Step(2);
        MonsterWorld.Near(5f, u.myRigidbody!.velocity.X);
        Assert.Equal(15f, u.m_currentHP);
    }

    [Fact]
    public void Its_walk_loop_starts_where_it_was_placed_and_stays_there()
    {
        w.Floor();
        var u = Wanderer(0);
        w.Step(2);
        Assert.Equal(1, w.W.Playing("footstep"));
        var sound = u.SoundMove!;
        var at = sound.transform.position;
        w.Seconds(1f);
        Assert.Equal(at, sound.transform.position);
        // At speed 5 it covers about 5 units in that second, which shows that the sound stayed
        // behind while the monster moved on.
        Assert.True(u.transform.position.X > 3f);
    }

    [Fact]
    public void Paused_in_a_portal_it_walks_on_the_spot_without_a_sound_until_started()
    {
        w.Floor();
        var u = Wanderer(0, active: false);
        u.gameObject.SetActive(true);
        // No frame runs between activation and this call, so no ordinary walking comes before the
        // pause.
        u.PauseBehaviour();
        w.Seconds(0.5f);
        Assert.Equal("walk", w.Anim(u));
        Assert.Equal(0, w.W.Heard("footstep"));
        Assert.Equal(0f, u.transform.position.X, 3);
        u.StartBehaviour();
        w.Step(3);
        MonsterWorld.Near(5f, u.myRigidbody!.velocity.X);
    }

    [Fact]
    public void It_dies_once_its_contact_off_its_sounds_stopped_and_drops_then_goes()
    {
        w.Floor();
        var hero = w.Hero(new Vector2(6, 0));
        var u = Wanderer(0);
        w.Step(2);
        u.OnHit(MonsterWorld.Strike(hero, 50));
        // Read between the two strikes, because a strike on a dead monster can shake the camera
        // again, as MonsterBaseTests shows.
        Assert.Equal(1, w.Shakes);
        u.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Single(w.Deaths);
        // No frame has run since the strikes, so the contact damage must go off inside OnHit.
        Assert.False(u.m_bodyDamageDealer!.gameObject.activeSelf);
        Assert.Equal(1, w.W.Heard("death"));
        w.Step();
        Assert.Equal(0, w.W.Playing("footstep"));
        // Outlasts the 0.3 second "dead" animation, after which the monster is destroyed and
        // converts to false.
        w.Seconds(0.5f);
        Assert.False(u);
        Assert.Equal(1, GroundKit.Drops(w));
        Assert.Empty(w.Errors);
    }
}
