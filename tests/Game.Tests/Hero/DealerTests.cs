/*
 * Checks how each damage source times and delivers its hits, by stepping a HeroWorld and logging
 * what happens against game time. Apart from the ScaledDamage theory, which is a pure calculation,
 * every test creates its own HeroWorld and disposes it at the end. Hits, camera shakes and
 * removals are observed through static events of STGameController and GameController, so those
 * tests unsubscribe in a finally block; a handler left behind would go on counting in later tests.
 * Time checks leave a small margin on each side, because changes are seen only at whole frames.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero;

/// <summary>The components that hurt the hero: contact damage and its level scaling, damage over time, the bomb and the lightning strike.</summary>
public class DealerTests
{
    /// <summary>
    /// The cases fit damage × (1 + percent × level / 100) with the fraction dropped: 10 at 5
    /// percent and level 12 gives 16, and 7 at 33 percent and level 3 gives 13.93, so 13. Boss
    /// mode, zero percent or level zero leaves the damage as it was.
    /// </summary>
    [Theory]
    [InlineData(10, PlayMode.Normal, 5, 12, 16)]
    [InlineData(10, PlayMode.Boss, 5, 12, 10)]
    [InlineData(10, PlayMode.Normal, 0, 12, 10)]
    [InlineData(7, PlayMode.Normal, 33, 3, 13)]
    [InlineData(10, PlayMode.Normal, 5, 0, 10)]
    public void Contact_damage_grows_with_the_level_in_normal_play_only(int damage, PlayMode mode, int percent, int level, int expected)
        => Assert.Equal(expected, STObjectDealDamage.ScaledDamage(damage, mode, percent, level));

    [Fact]
    public void The_damage_set_before_the_component_wakes_is_the_one_it_deals()
    {
        using var w = new HeroWorld();
        // Boss mode keeps level scaling out, so the 33 set below must come through unchanged.
        MainModel.gameInfo.playMode = PlayMode.Boss;
        var go = new GameObject("claw");
        // An inactive object has not woken its components yet, so UpdateDamage runs before the
        // dealer builds the record read below.
        go.SetActive(false);
        var dealer = go.AddComponent<STObjectDealDamage>();
        dealer.UpdateDamage(33);
        go.SetActive(true);
        Assert.Equal(33, dealer.m_infor!.damage);
        Assert.Same(go.transform, dealer.m_infor.attacker);
    }

    [Fact]
    public void Standing_in_damage_over_time_hurts_once_per_half_second_at_most_and_not_while_immune()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        // Without knockback the hits cannot push the hero out of the area, which would end them
        // early.
        w.Hero.m_baseKnockbackStrength = 0f;
        var area = new GameObject("fire");
        area.layer = LayerMask.NameToLayer("Hazard");
        area.AddComponent<BoxCollider2D>().isTrigger = true;
        area.GetComponent<BoxCollider2D>()!.size = new Vector2(6f, 3f);
        area.AddComponent<STObjectDealDamageOverTime>();
        var times = new List<float>();
        // Kept in a variable because the finally block must remove the same delegate that was
        // added.
        Action<DamageDealerInfo> onHit = _ => times.Add(Time.time);
        STGameController.hitPlayerEvent += onHit;
        try
        {
            // Game time: each hit's hit-stop holds the clock for a moment of real time.
            float t0 = Time.time;
            w.StepUntil(() => Time.time - t0 >= 3f, "3 s of play");
            // With the hero's immunity: the hurt reaction and 1.5 s of blinking between hits.
            Assert.Equal(2, times.Count);
            Assert.True(times[1] - times[0] > 1.5f);

            // Immunity cleared after every hit: the area alone paces the hits.
            times.Clear();
            // Ends the immunity left over from the first phase; the handler added next ends it
            // again after each later hit.
            STGameController.UpdatePlayerImmunity(false, false);
            STGameController.hitPlayerEvent += ClearImmunity;
            t0 = Time.time;
            w.StepUntil(() => Time.time - t0 >= 2.6f, "2.6 s of play");
            // With half a second between hits, 2.6 s has room for hits at 0, 0.5, 1, 1.5, 2 and
            // 2.5, which makes six, or five when the first comes later.
            Assert.InRange(times.Count, 5, 6);
            for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.499f, $"hits {times[i - 1]} and {times[i]} are too close");
        }
        finally
        {
            STGameController.hitPlayerEvent -= onHit;
            // Removing a handler that was never added does nothing, so this also holds when the
            // test fails before ClearImmunity is subscribed.
            STGameController.hitPlayerEvent -= ClearImmunity;
        }
    }

    private static void ClearImmunity(DamageDealerInfo _) => STGameController.UpdatePlayerImmunity(false, false);

    /// <summary>
    /// Counts the hits sent to its object. OnHit overrides nothing and no game type knows this
    /// private class, so it is found by its method name; renaming it would leave the counts at 0.
    /// </summary>
    private sealed class HitEar : Behaviour
    {
        public int hits;
        public void OnHit(DamageDealerInfo info) => hits++;
    }

    [Fact]
    public void A_bomb_over_both_hero_colliders_hits_the_hero_once_and_sends_the_second_collider_and_a_monster_the_hit()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero();
        var heroEar = w.Hero.gameObject.AddComponent<HitEar>();
        var monster = new GameObject("monster");
        monster.layer = LayerMask.NameToLayer("Monster");
        // About 0.85 from the bomb's centre at (0, 0.8), well inside its radius of 1.5.
        monster.transform.position = new Vector3(0.8f, 0.5f, 0f);
        monster.AddComponent<BoxCollider2D>().isTrigger = true;
        var monsterEar = monster.AddComponent<HitEar>();
        w.Step(2);
        int hits = 0;
        Action<DamageDealerInfo> onHit = _ => hits++;
        STGameController.hitPlayerEvent += onHit;
        try
        {
            var go = new GameObject("bomb");
            go.transform.position = new Vector3(0f, 0.8f, 0f);
            go.AddComponent<CircleCollider2D>().radius = 1.5f;
            go.GetComponent<CircleCollider2D>()!.isTrigger = true;
            var bomb = go.AddComponent<STObjectBomb>();
            bomb.m_contactFilter2D = ContactFilter2D.NoFilter();
            // Makes the new collider's place known to physics at once, since the bomb hits inside
            // Init and the asserts follow without a step.
            Physics2D.SyncTransforms();
            bomb.Init(25, 1);
            // The hero's two colliders share the result: one gives the player hit counted here,
            // the other the single OnHit in heroEar. Two player hits would mean the hero was hurt
            // twice by one blast.
            Assert.Equal(1, hits);
            Assert.Equal(1, heroEar.hits);
            Assert.Equal(1, monsterEar.hits);
            // 0.2 s of game time (the hero's hit-stop holds the clock for a while first).
            w.StepUntil(() => !go.IsAlive, "the bomb was removed", 100);
        }
        finally { STGameController.hitPlayerEvent -= onHit; }
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(8f, false)]
    public void A_lightning_strike_hurts_from_1_to_1_5_s_and_explodes_at_1_1_s_and_goes_at_2_1_s_over_ground_or_at_1_5_s_over_a_pit(float height, bool grounded)
    {
        using var w = new HeroWorld();
        w.Floor();
        var thunder = w.Template<STObjectThunder>("objects/thunder", new Vector2(0f, height));
        // Fetched while the strike is alive, because the strike removes itself during the loop.
        var box = thunder.m_boxCollider!;
        int shakes = 0;
        Action onShake = () => shakes++;
        GameController.shakeCameraWeakEvent += onShake;
        try
        {
            float start = Time.time;
            var log = new List<(float t, bool box, bool alive, int shakes)>();
            for (int i = 0; i < 230; i++)
            {
                // Every frame is logged first and judged afterwards. The box is read only while
                // the strike is alive; after that it counts as off.
                w.Step();
                log.Add((Time.time - start, thunder && box.enabled, (bool)thunder, shakes));
            }
            // Takes the first entry at or after t and throws if the log ends sooner, so the 230
            // steps must reach beyond 2.15 s.
            bool At(float t, Func<(float t, bool box, bool alive, int shakes), bool> what) => what(log.First(e => e.t >= t));
            Assert.True(At(0.95f, e => !e.box) && At(1.05f, e => e.box));
            Assert.True(At(1.05f, e => e.shakes == 0));
            if (grounded)
            {
                Assert.True(At(1.15f, e => e.shakes == 1));
                Assert.True(At(1.45f, e => e.box) && At(1.55f, e => !e.box && e.alive));
                Assert.True(At(2.05f, e => e.alive) && At(2.15f, e => !e.alive));
                // The strike is destroyed by now, but a plain field of the C# object can still be
                // read.
                Assert.True(thunder.m_isGrounded);
            }
            else
            {
                Assert.True(At(1.45f, e => e.alive) && At(1.55f, e => !e.alive));
                Assert.Equal(0, shakes);
            }
        }
        finally { GameController.shakeCameraWeakEvent -= onShake; }
    }

    /// <summary>
    /// A trail of 4 toward the left: boxes at local x −1 to −4 (spacing 1), lit one after another 0.04 s apart,
    /// each hurting with its own record of the caller's damage; the whole trail is gone 3 s after it began.
    /// </summary>
    [Fact]
    public void A_trail_lays_its_boxes_one_spacing_apart_toward_its_side_lights_them_0_04_s_apart_and_goes_after_3_s()
    {
        using var w = new HeroWorld();
        var box = new GameObject("trail-box");
        // The pattern box is inactive so that its copies start dark; the trail lights them by
        // switching them on.
        box.SetActive(false);
        box.AddComponent<BoxCollider2D>().isTrigger = true;
        box.AddComponent<STObjectDealDamageTrailChild>();
        var go = new GameObject("trail");
        go.transform.position = new Vector3(0f, 20f, 0f);
        var right = new GameObject("right").transform;
        right.SetParent(go.transform, false);
        var trail = go.AddComponent<STObjectDealDamageTrail>();
        trail.m_right = right;
        trail.m_effect = box;
        var record = new DamageDealerInfo { damage = 12, attacker = go.transform };
        float start = Time.time;
        trail.Init(ContactFilter2D.NoFilter(), record, 4, -1);
        // All four boxes exist as soon as Init returns; only their lighting is spread over time.
        Assert.Equal(4, right.childCount);
        var lit = new float?[4];
        // Looks before it steps, so frame 0 shows the state Init left. The loop ends when the
        // trail is destroyed, with 400 frames as the limit.
        for (int frame = 0; frame < 400 && go; frame++)
        {
            for (int i = 0; i < 4; i++)
                if (lit[i] is null && right.GetChild(i).gameObject.activeSelf) lit[i] = Time.time - start;
            if (frame == 0)
                for (int i = 0; i < 4; i++)
                {
                    var child = right.GetChild(i);
                    Assert.Equal(-(i + 1f), child.localPosition.X, 4);
                    var own = child.GetComponent<STObjectDealDamageTrailChild>()!;
                    Assert.True(own.m_ready);
                    Assert.Equal(12, own.m_damageDealerInfo!.damage);
                    // The attacker is the box itself, not the trail named in the caller's record,
                    // which shows that each box has a record of its own.
                    Assert.Same(child, own.m_damageDealerInfo.attacker);
                }
            w.Step();
        }
        // Box 3 is due at 0.12 s and may be seen between 0.119 and 0.131 s, as lighting shows only
        // at a frame.
        Assert.All(Enumerable.Range(0, 4), i => Assert.InRange(lit[i]!.Value, 0.04f * i - 0.001f, 0.04f * i + 0.011f));
        Assert.False(go.IsAlive);
        Assert.InRange(Time.time - start, 2.99f, 3.02f);
    }

    [Fact]
    public void A_magic_line_from_0_0_to_3_4_stretches_to_9_in_a_second_and_when_its_monster_dies_draws_back_in_half_a_second_and_goes()
    {
        using var w = new HeroWorld();
        var from = new GameObject("boss-point").transform;
        var monster = new GameObject("monster");
        monster.transform.position = new Vector3(3f, 4f, 0f);
        var other = new GameObject("other-monster");
        var go = new GameObject("line");
        // A y scale other than 1 shows that Init clears only x and leaves the thickness alone.
        go.transform.localScale = new Vector3(1f, 0.5f, 1f);
        var line = go.AddComponent<STObjectMagicLine>();
        var gone = new List<GameObject>();
        Action<GameObject> onGone = g => gone.Add(g);
        GameController.objectDestroyedEvent += onGone;
        try
        {
            line.Init(from, monster.transform);
            Assert.Equal(0f, go.transform.localScale.X);
            Assert.Equal(0.5f, go.transform.localScale.Y);
            // Its local x axis points from the start to the monster.
            Assert.Equal(53.13f, go.transform.rotation, 1);
            // Half-way it is still stretching (on the tweens' default easing).
            w.Step(50);
            Assert.InRange(go.transform.localScale.X, 1f, 8.5f);
            w.Step(60);
            Assert.Equal(9f, go.transform.localScale.X, 3);
            // The death of a monster the line is not tied to must leave it at full length.
            GameController.MonsterDead(other);
            w.Step(60);
            Assert.Equal(9f, go.transform.localScale.X, 3);
            GameController.MonsterDead(monster);
            w.Step(25);
            Assert.InRange(go.transform.localScale.X, 0.5f, 8f);
            // The removal is announced only once the line has drawn back completely, not when the
            // monster dies.
            Assert.Empty(gone);
            w.Step(30);
            Assert.Equal([go], gone);
            w.Step();
            Assert.False(go.IsAlive);
        }
        finally { GameController.objectDestroyedEvent -= onGone; }
    }
}
