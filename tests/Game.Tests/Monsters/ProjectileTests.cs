/*
 * Drives enemy projectiles through short simulated flights and checks how they move, what they
 * burst on, how they answer strikes and when they are removed. Helpers build a bullet or a ground
 * wave, Init starts it, frames pass through Step, Seconds or StepUntil, and the test reads
 * positions, hit points or the world's counters. Init matters to contacts as well as movement: a
 * bullet that was not started ignores them unless m_noNeedInit is set. A destroyed engine object
 * converts to false, so Assert.False on a bullet means that it has been removed.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>Enemy bullets, the attackable bullet and its ground wave, the fire boulder and its trail, the fireballs.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// Copies a template into the level and sets the copy's place and gravity before switching it
    /// on, so it never runs at the template's position. The caller still has to call Init; a
    /// dynamic bullet gets gravity 1, the others 0.
    /// </summary>
    private static STEnemyBullet Bullet(MonsterWorld w, Vector2 at, bool fromMonster = true, bool dynamic = false)
    {
        var holder = w.W.Make("shooter", at);
        var template = MonsterWorld.BulletTemplate(holder, dynamic, fromMonster);
        var copy = EngineObject.Instantiate(template, w.Level, false);
        copy.transform.position = new Vector3(at, 0f);
        var rb = copy.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = dynamic ? 1f : 0f;
        copy.SetActive(true);
        Physics2D.SyncTransforms();
        return copy.GetComponent<STEnemyBullet>()!;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_straight_bullet_is_at_start_plus_direction_times_speed_times_time_whatever_the_frame_rate(int hz)
    {
        // The direction (3, 4) has length 5 and is normalised to (0.6, 0.8), so speed 10 gives 6
        // and 8 units a second. The clock is read right after Init with no frame between, so time
        // and travel start together.
        using var w = new MonsterWorld();
        w.W.Host.FrameTime = 1f / hz;
        w.Step(3);
        var b = Bullet(w, Vector2.Zero);
        b.Init(new Vector2(3, 4), 10f, false);
        float t0 = Time.time;
        // Summed frame times can end a hair short of 1. Without the 1e-4 margin a further frame
        // could pass, and at 30 Hz that adds 6 / 30 = 0.2 to x, far outside the 0.01 allowed
        // below.
        w.StepUntil(() => Time.time - t0 >= 1f - 1e-4f, "a second", 400);
        float t = Time.time - t0;
        Assert.Equal(6f * t, b.transform.position.X, 3);
        Assert.Equal(8f * t, b.transform.position.Y, 3);
        Assert.InRange(b.transform.position.X, 5.99f, 6.01f);
        Assert.InRange(b.transform.position.Y, 7.99f, 8.01f);
    }

    [Fact]
    public void A_tiny_direction_becomes_zero_and_a_lobbed_bullet_turns_along_its_velocity()
    {
        // Dividing by its own length would turn even 1e-6 into a full unit vector; a direction
        // this short has to give no movement instead.
        Assert.Equal(Vector2.Zero, STEnemyBullet.Normalised(new Vector2(1e-6f, 0)));
        using var w = new MonsterWorld();
        var b = Bullet(w, new Vector2(0, 5), dynamic: true);
        b.m_canRotate = true;
        b.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3, 3);
        // Zero direction and speed leave the flight to the rigidbody's velocity, set just before.
        b.Init(Vector2.Zero, 0f, false);
        w.Step();
        var v = b.GetComponent<Rigidbody2D>()!.velocity;
        // The launch angle is 45 degrees and gravity lowers it from step to step, so the expected
        // angle is taken from the current velocity, with 3 degrees of slack.
        MonsterWorld.Near(MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, b.transform.rotation, 3f);
        Assert.True(b.transform.position.X > 0f, "physics moves it");
    }

    public enum Target { Monster, Hero, Ground, OtherTrigger }

    [Theory]
    [InlineData(Target.Monster, true, false)]
    [InlineData(Target.Monster, false, true)]
    [InlineData(Target.Hero, true, true)]
    [InlineData(Target.Ground, true, true)]
    [InlineData(Target.OtherTrigger, true, true)]
    public void A_monsters_bullet_passes_through_monsters_and_bursts_on_anything_else(Target target, bool fromMonster, bool bursts)
    {
        // Only the monster tag together with fromMonster lets the bullet through. At speed 6 for
        // 1.2 seconds it covers 7.2 units, well past the targets near x 3, so a bullet still alive
        // has really crossed its target.
        using var w = new MonsterWorld();
        switch (target)
        {
            case Target.Monster:
                var m = w.W.Make("monster", new Vector2(3, 0), "Default", STObjectMonster.MonsterTag);
                ObjectWorld.TriggerBox(m, 1, 2);
                break;
            case Target.Hero: w.Hero(new Vector2(3, -0.5f)); break;
            case Target.Ground: w.W.Block(2.8f, -1f, 4f, 1f); break;
            default: ObjectWorld.TriggerBox(w.W.Make("zone", new Vector2(3, 0), "Default"), 1, 2); break;
        }
        var b = Bullet(w, new Vector2(0, 0.2f), fromMonster);
        b.Init(Vector2.UnitX, 6f, false);
        w.Seconds(1.2f);
        Assert.Equal(bursts, !b);
        // The burst is looked for in the level, not under the bullet, which is gone by then; the
        // search includes inactive objects, so the active state is checked as well.
        if (bursts) Assert.Contains(w.Level.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("burst", StringComparison.Ordinal) && t.gameObject.activeSelf);
    }

    [Fact]
    public void A_bullet_never_started_ignores_contacts_unless_placed_to_burst_and_the_timer_removes_an_auto_destroying_one()
    {
        using var w = new MonsterWorld();
        w.W.Block(-1, -1, 1, 1);
        // It lies inside the block from the start, but without Init the contact has no effect.
        var idle = Bullet(w, Vector2.Zero);
        w.Step(3);
        Assert.True(idle);
        var placed = Bullet(w, new Vector2(0.3f, 0));
        placed.m_noNeedInit = true;
        // A fresh contact is needed: move it out and back in.
        placed.transform.position = new Vector3(5, 5, 0);
        w.Step(2);
        placed.transform.position = Vector3.Zero;
        w.Step(3);
        Assert.False(placed);

        // Placed far from the block and flying away from it, so the timer alone can remove it:
        // alive at 0.4 seconds, gone by 0.6 with the limit at 0.5.
        var timed = Bullet(w, new Vector2(10, 10));
        timed.m_autoDestroy = true;
        timed.m_timeDestroy = 0.5f;
        timed.Init(Vector2.UnitY, 1f, false);
        w.Seconds(0.4f);
        Assert.True(timed);
        w.Seconds(0.2f);
        Assert.False(timed);
    }

    [Theory]
    [InlineData(-3f, true)]
    [InlineData(3f, false)]
    [InlineData(0f, false)]
    public void A_bullet_leaving_the_screen_is_removed_only_while_it_falls(float vy, bool removed)
    {
        using var w = new MonsterWorld();
        var b = Bullet(w, new Vector2(0, 5), dynamic: true);
        var body = b.GetComponent<Rigidbody2D>()!;
        // Without gravity the vertical speed stays as the case sets it; otherwise the bullet at 0
        // would begin to fall.
        body.gravityScale = 0f;
        var eye = MonsterWorld.Child(b.gameObject, "offscreen");
        eye.AddComponent<SpriteRenderer>();
        var watch = eye.AddComponent<STObjectAutoDestroyBullet>();
        Assert.Same(body, watch.m_parentRigidbody);
        body.velocity = new Vector2(0, vy);
        // Called by hand, so the test needs no camera. Speed 0 keeps the bullet: the rule is
        // strictly downward movement, since one going up or hovering may come back into view.
        watch.OnBecameInvisible();
        w.Step();
        Assert.Equal(removed, !b);
    }

    // ---- the attackable bullet ------------------------------------------------------------------------

    private static STEnemyBulletAttackable Attackable(MonsterWorld w, Vector2 at, bool invert = true)
    {
        var go = w.W.Make("attackable", at, "EnemyBullet");
        // Kept inactive until its collider and fields are set, so that it wakes fully configured.
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.2f;
        c.isTrigger = true;
        var b = go.AddComponent<STEnemyBulletAttackable>();
        b.m_canInvertMovement = invert;
        b.m_fromMonster = true;
        b.m_fxExplosion = w.W.Make("burst", Vector2.Zero);
        b.m_fxExplosion.SetActive(false);
        go.SetActive(true);
        return b;
    }

    [Fact]
    public void Strikes_send_it_back_at_half_again_then_slow_it_to_half_for_a_second_the_last_strike_counting()
    {
        // Speeds run 8, then 8 * 1.5 = 12 on the first strike, then 12 / 2 = 6 on the second. The
        // third, half a second later, does not halve again but restarts the second of slowness:
        // 0.7 later, 1.2 after the second strike, it is still 6, and at 1.1 it is back to 12. The
        // strikes' 50 damage does not lower its hit points, which start at 0.
        using var w = new MonsterWorld();
        var hero = w.Hero(new Vector2(-20, 0));
        var b = Attackable(w, new Vector2(0, 5));
        b.Init(Vector2.UnitX, 8f, new DamageDealerInfo { damage = 7, attacker = b.transform });
        Assert.Equal(0f, b.m_currentHP);
        b.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Equal(12f, b.m_speed);
        Assert.True(b.m_inverted);
        Assert.Equal(-Vector2.UnitX, b.m_direction);
        Assert.Equal(0f, b.m_currentHP);
        b.OnHit(MonsterWorld.Strike(hero, 50));
        Assert.Equal(6f, b.m_speed);
        w.Seconds(0.5f);
        b.OnHit(MonsterWorld.Strike(hero, 50));
        w.Seconds(0.7f);
        Assert.Equal(6f, b.m_speed);
        w.Seconds(0.4f);
        Assert.Equal(12f, b.m_speed);
        Assert.Equal(0, w.Shakes);
    }

    [Fact]
    public void A_sent_back_bullet_flies_on_through_the_weapon_box_and_hurts_the_monster_with_the_shooters_record()
    {
        using var w = new MonsterWorld();
        var hero = w.Hero(new Vector2(8, 0));
        var monster = w.Monster<STObjectMonster>(new Vector2(-4, 4.5f), MonsterWorld.Rig("idle:1"), hp: 50f);
        monster.myRigidbody!.gravityScale = 0f;
        var record = new DamageDealerInfo { damage = 20 };
        var b = Attackable(w, new Vector2(-2, 5));
        // Set only now because the attacker is the bullet itself, which has to exist first.
        record.attacker = b.transform;
        b.Init(Vector2.UnitX, 8f, record);
        w.Step(2);
        // While flying right, away from the monster at -4, it has done no harm; the damage below
        // belongs to the way back.
        Assert.Equal(50f, monster.m_currentHP);
        // The weapon box comes on around the bullet as it is struck: that contact must not burst it.
        var weapon = w.W.Make("weapon-box", new Vector2(b.transform.position.X, 5), "Default", "weapon");
        weapon.SetActive(false);
        ObjectWorld.TriggerBox(weapon, 1.5f, 1.4f);
        weapon.SetActive(true);
        b.OnHit(MonsterWorld.Strike(hero, 50));
        w.Step(3);
        Assert.True(b, "the weapon box that struck it did not burst it");
        w.Seconds(1f);
        Assert.False(b);
        // 50 - 20 = 30: the shooter's record is dealt, not the hero's strike of 50, which would
        // have killed.
        Assert.Equal(30f, monster.m_currentHP);
        Assert.Same(record, monster.m_attackerCache);
        Assert.Empty(w.HeroHits);
    }

    [Fact]
    public void A_sent_back_bullet_moves_along_its_direction_in_world_space_however_it_is_turned()
    {
        using var w = new MonsterWorld();
        var b = Attackable(w, new Vector2(0, 5));
        // Turned by 90 degrees, a move in local space would carry it up to y 7; in world space it
        // goes 4 * 0.5 = 2 along x and keeps y 5.
        b.transform.rotation = 90f;
        b.Init(Vector2.UnitX, 4f, new DamageDealerInfo { attacker = b.transform });
        w.Seconds(0.5f);
        Assert.InRange(b.transform.position.X, 1.9f, 2.1f);
        Assert.Equal(5f, b.transform.position.Y, 3);
    }

    // ---- the ground wave -----------------------------------------------------------------------------

    private static STObjectBulletWave Wave(MonsterWorld w, Vector2 at, out List<string> sounds)
    {
        // The zone template stays inactive, while the wave is switched on only once its sides,
        // spacing and sound are set. Init then fills the two sides with zones.
        var go = w.W.Make("wave", at);
        go.SetActive(false);
        var left = MonsterWorld.Child(go, "left");
        var right = MonsterWorld.Child(go, "right");
        var zone = MonsterWorld.Child(go, "zone-template");
        zone.SetActive(false);
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var wave = go.AddComponent<STObjectBulletWave>();
        wave.m_left = left.transform;
        wave.m_right = right.transform;
        wave.m_effect = zone;
        wave.m_effectDistance = 1f;
        wave.m_audioExplode = MonsterWorld.Clip("explosion");
        go.SetActive(true);
        sounds = new List<string>();
        return wave;
    }

    [Theory]
    [InlineData(10, 5)]
    [InlineData(7, 3)]
    [InlineData(1, 0)]
    public void A_wave_builds_count_div_2_zones_a_side_at_each_spacing(int count, int perSide)
    {
        using var w = new MonsterWorld();
        var wave = Wave(w, Vector2.Zero, out _);
        // Integer division drops the odd one, so 7 gives 3 a side and 1 gives none. Child i sits
        // at i + 1 spacings, so the first pair stands one spacing away from the centre.
        wave.Init(count);
        Assert.Equal(perSide, wave.m_left!.childCount);
        Assert.Equal(perSide, wave.m_right!.childCount);
        for (int i = 0; i < perSide; i++)
        {
            Assert.Equal(-(i + 1f), wave.m_left.GetChild(i).localPosition.X, 4);
            Assert.Equal(i + 1f, wave.m_right.GetChild(i).localPosition.X, 4);
        }
    }

    [Fact]
    public void Each_pair_hurts_for_a_tenth_one_spacing_every_fifth_with_a_sound_a_zone_and_a_weak_shake_a_pair()
    {
        using var w = new MonsterWorld();
        var wave = Wave(w, Vector2.Zero, out _);
        float t0 = Time.time;
        wave.Init(10);
        // Index 2 is the third pair: it opens after two intervals of 0.2, at 0.4 seconds, and
        // closes a tenth later, at 0.5. The ranges below leave room for frame steps.
        var pair3 = wave.m_right!.GetChild(2).GetComponent<Collider2D>()!;
        var open = new List<float>();
        w.StepUntil(() =>
        {
            // The condition doubles as a sampler, noting each frame in which the zone can hurt.
            // Both tests are needed, since a spent zone stays active with its collider off.
            if (pair3.gameObject.activeInHierarchy && pair3.enabled) open.Add(Time.time - t0);
            return Time.time - t0 > 1.2f;
        }, "the wave's end", 200);
        Assert.NotEmpty(open);
        Assert.InRange(open.Min(), 0.39f, 0.42f);
        Assert.InRange(open.Max(), 0.45f, 0.51f);
        // Ten zones make five pairs: one weak shake a pair but one sound a zone. The last pair
        // opens at 0.8 and closes at 0.9, before the watch ends at 1.2.
        Assert.Equal(5, w.WeakShakes);
        Assert.Equal(10, w.W.Heard("explosion"));
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(wave.m_left!.GetChild(i).GetComponent<Collider2D>()!.enabled));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(wave.m_left!.GetChild(i).gameObject.activeSelf, "spent zones stay shown"));
    }
}
