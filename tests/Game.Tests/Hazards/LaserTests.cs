/*
 * Checks the level's lasers: beam length, impact effect, hits on hero and monsters, switching off
 * and on, and sweeping. The Laser helper builds a laser inactive, fills its fields, wakes it and
 * runs one step; a test then puts something in the beam's way, steps the shared MonsterWorld again
 * and reads the laser's lines and effects or the recorded hits. Each test instance owns its world,
 * which Dispose closes.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>Locked lasers with the pivot at (0, 5) firing right through muzzles one unit out.</summary>
public sealed class LaserTests : IDisposable
{
    private readonly MonsterWorld _m = new();
    private ObjectWorld W => _m.W;

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Passing no muzzles gives a laser without beams. The object stays inactive until its fields
    /// are set, so it wakes with them complete, and m_listEff is left to the laser to fill.
    /// </summary>
    private STObjectLaser Laser(float duration = 0f, params Vector2[] muzzles)
    {
        var root = HazardRig.Inactive(W, "laser", new Vector2(0f, 5f), "Hazard");
        var laser = root.AddComponent<STObjectLaser>();
        // With rotation locked the beams keep the directions set by their muzzles, so the expected
        // lengths can be worked out by hand.
        laser.m_lockRotate = true;
        laser.m_startPoint = root.transform;
        laser.m_layerMask = LayerMask.GetMask("Ground", "Player", "Monster");
        laser.m_monsterDealDamageDuration = duration;
        var fx = MonsterWorld.Child(root, "fx");
        fx.SetActive(false);
        laser.m_fx = fx.AddComponent<ParticleSystem>();
        // Muzzle and line are added in the same pass because the tests pair them by index:
        // m_lines[1] is the beam through m_endPoints[1].
        for (int i = 0; i < muzzles.Length; i++)
        {
            laser.m_endPoints.Add(MonsterWorld.Child(root, $"muzzle-{i}", muzzles[i]).transform);
            var line = MonsterWorld.Child(root, $"beam-{i}").AddComponent<SpriteRenderer>();
            line.size = new Vector2(1f, 0.2f);
            laser.m_lines.Add(line);
        }
        root.SetActive(true);
        _m.Step();
        return laser;
    }

    [Fact]
    public void A_beam_meeting_nothing_is_100_long_without_an_impact_effect()
    {
        var laser = Laser(0f, new Vector2(1f, 0f));
        _m.Step(2);
        // Only the length is rewritten; the thickness stays at the 0.2 the helper gave the line.
        Assert.Equal(new Vector2(100f, 0.2f), laser.m_lines[0]!.size);
        Assert.False(laser.m_listEff[0].isPlaying);
        Assert.Equal(0f, laser.m_lines[0]!.transform.eulerAngles.Z, 3);
        Assert.Equal(new Vector3(1f, 5f, 0f), laser.m_lines[0]!.transform.position);
    }

    /// <summary>
    /// The muzzle stands at x 1. A block face at 5 gives 5 - 1 = 4, and one at 0.3 gives 1 - 0.3 =
    /// 0.7, so a hit behind the muzzle still yields a positive width.
    /// </summary>
    [Theory]
    [InlineData(5f, 6f, 4f)]      // ahead of the muzzle
    [InlineData(0.3f, 0.5f, 0.7f)] // between pivot and muzzle: the distance back to the hit
    public void A_beam_is_as_long_as_from_its_muzzle_to_what_it_meets(float x0, float x1, float width)
    {
        var laser = Laser(0f, new Vector2(1f, 0f));
        // The block spans y 4 to 6, so the beam at y 5 meets its left face, at x0.
        W.Block(x0, 4f, x1, 6f);
        _m.Step(2);
        Assert.Equal(width, laser.m_lines[0]!.size.X, 3);
        Assert.True(laser.m_listEff[0].isPlaying);
        Assert.Equal(x0, laser.m_listEff[0].transform.position.X, 3);
        Assert.Equal(5f, laser.m_listEff[0].transform.position.Y, 3);
    }

    [Fact]
    public void The_hero_in_a_beam_is_hit_every_frame_his_immunity_allows()
    {
        Laser(0f, new Vector2(1f, 0f));
        _m.Hero(new Vector2(4f, 4.2f));
        _m.Step(2);
        // Two steps give a single hit, because the first one leaves the hero immune for the
        // second.
        Assert.Equal(10, Assert.Single(_m.HeroHits).damage);
        for (int i = 0; i < 3; i++)
        {
            // Clearing the immunity before each step lets one more hit through, so three rounds on
            // top of the first make 4.
            STGameModel.immunity = false;
            _m.Step();
        }
        Assert.Equal(4, _m.HeroHits.Count);
        Assert.All(_m.HeroHits, h => Assert.False(h.critical));
    }

    /// <summary>
    /// Sums the hits since each monster was made, not just those within the given seconds, so it
    /// needs monsters that have not been hit before.
    /// </summary>
    private int MonsterHitsOver(STObjectLaser laser, float seconds, params TestMonster[] monsters)
    {
        _m.Seconds(seconds);
        return monsters.Sum(m => m.Hits.Count);
    }

    [Fact]
    public void Two_beams_on_monsters_run_the_shared_timer_down_twice_as_fast()
    {
        var one = Laser(1f, new Vector2(1f, 0f));
        var a = _m.Monster<TestMonster>(new Vector2(4f, 4.5f), MonsterWorld.Rig("idle:1"), hp: 1e6f);
        // Without gravity the monster stays at the height of the beam for the whole measurement.
        a.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        int single = MonsterHitsOver(one, 3f, a);
        // The first laser and monster go at once; a laser left over would also strike the monster
        // placed at the same spot below.
        EngineObject.DestroyImmediate(one.gameObject);
        EngineObject.DestroyImmediate(a.gameObject);

        // The second muzzle points straight up, so its beam from (0, 5) meets the monster at (0,
        // 8) while the first beam meets the one at x 4.
        var two = Laser(1f, new Vector2(1f, 0f), new Vector2(0f, 1f));
        var b = _m.Monster<TestMonster>(new Vector2(4f, 4.5f), MonsterWorld.Rig("idle:1"), hp: 1e6f);
        var c = _m.Monster<TestMonster>(new Vector2(0f, 8f), MonsterWorld.Rig("idle:1"), hp: 1e6f);
        b.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        c.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        int both = MonsterHitsOver(two, 3f, b, c);
        // An interval of 1 second over 3 seconds gives 3 hits, or 4 with one at the edge. Two
        // beams take time off the same timer, so it runs out twice a second and gives 6 or 7.
        Assert.InRange(single, 3, 4);
        Assert.InRange(both, 6, 7);
    }

    [Fact]
    public void With_no_monster_interval_a_monster_is_hit_every_frame()
    {
        Laser(0f, new Vector2(1f, 0f));
        var a = _m.Monster<TestMonster>(new Vector2(4f, 4.5f), MonsterWorld.Rig("idle:1"), hp: 1e6f);
        a.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        _m.Step(2);
        // Counting from here leaves out the settling steps, so the ten steps below must add
        // exactly ten hits.
        int before = a.Hits.Count;
        _m.Step(10);
        Assert.Equal(before + 10, a.Hits.Count);
    }

    [Fact]
    public void Switched_off_the_beams_shrink_to_nothing_and_switched_on_they_come_back_next_frame()
    {
        var laser = Laser(0f, new Vector2(1f, 0f), new Vector2(0f, 1f));
        W.Block(5f, 4f, 6f, 6f);
        _m.Step(2);
        laser.Active(false);
        // Read before any step: Active(false) itself clears the widths and stops the effects. The
        // steps after it show that the laser's update does not bring them back.
        Assert.All(laser.m_lines, l => Assert.Equal(0f, l!.size.X));
        Assert.All(laser.m_listEff, e => Assert.False(e.isPlaying));
        _m.Step(3);
        Assert.All(laser.m_lines, l => Assert.Equal(0f, l!.size.X));
        laser.Active(true);
        _m.Step();
        // The block's face at x 5 stops the first beam at 5 - 1 = 4; the upward one meets nothing
        // and returns to 100.
        Assert.Equal(4f, laser.m_lines[0]!.size.X, 3);
        Assert.Equal(100f, laser.m_lines[1]!.size.X);
    }

    [Fact]
    public void A_sweeping_laser_goes_between_its_aim_points_and_an_unlimited_one_turns_round()
    {
        var root = HazardRig.Inactive(W, "sweeper", new Vector2(0f, 5f), "Hazard");
        var laser = root.AddComponent<STObjectLaser>();
        laser.m_startPoint = root.transform;
        laser.m_layerMask = LayerMask.GetMask("Ground");
        // The limits are points to aim at, not angles: seen from the pivot at (0, 5), (10, 5) lies
        // straight right and (0, 15) straight up.
        laser.m_minAngle = new Vector2(10f, 5f);  // 0 degrees
        laser.m_maxAngle = new Vector2(0f, 15f);  // 90 degrees
        laser.m_timeRotate = 1f;
        root.SetActive(true);
        _m.Step();
        _m.Seconds(0.5f);
        // One way takes m_timeRotate, 1 second, so half of it is about 45 degrees, the whole about
        // 90, and one second more brings it back to 0.
        Assert.InRange(laser.transform.eulerAngles.Z, 40f, 50f);
        _m.Seconds(0.5f);
        Assert.InRange(laser.transform.eulerAngles.Z, 85f, 90.01f);
        _m.Seconds(1f);
        // DeltaAngle maps an angle just below 360 to a small negative one, so a tiny overshoot
        // past 0 does not fail the range.
        Assert.InRange(Mathf.DeltaAngle(0f, laser.transform.eulerAngles.Z), -0.01f, 5f);
    }
}
