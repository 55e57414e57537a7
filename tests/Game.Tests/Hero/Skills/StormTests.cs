/*
 * Fires storms in a StormWorld with chosen value arrays and steps them frame by frame, while the
 * world records each strike and camera shake with its time since the storm began. The tests then
 * compare those records with the schedule, damage, landing places and end that the values call
 * for. The hero must be spawned before Fire, and random placement is seeded where positions
 * matter.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Hero.Weapons;

namespace Bladebound.Game.Tests.Hero.Skills;

/// <summary>The thunder storm: its schedule of waves and shakes, its strikes' damage and places, and its end.</summary>
public class StormTests
{
    [Fact]
    public void Three_waves_of_four_well_spaced_strikes_fall_0_4_s_apart_after_half_a_second_with_shakes_at_waves_1_and_3()
    {
        using var s = new StormWorld();
        s.World.SpawnHero();
        RandomValue.InitState(7);
        // By index: delay 0.5, 3 waves, 0.4 between them, 4 strikes a wave, 150 percent damage,
        // spacing 1, shake step 1.
        var storm = s.Fire([0.5f, 3f, 0.4f, 4f, 150f, 1f, 1f], weaponDamage: 20);
        Assert.Same(LevelView.layerEffect!.transform, storm.transform.parent);
        // 300 frames are 3 s, past the storm's end at 2.7 s, so one run covers both the waves and
        // the removal.
        s.Step(300);
        var waves = s.Waves();
        Assert.Equal(3, waves.Count);
        float[] expected = [0.5f, 0.9f, 1.3f];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], waves[i][0].Time, 1);
            Assert.Equal(4, waves[i].Count);
            // 150 percent of the weapon damage of 20 is 30.
            Assert.All(waves[i], strike => Assert.Equal(30, strike.Damage));
            var xs = waves[i].Select(w => w.At.X).OrderBy(x => x).ToList();
            // With the positions sorted, checking neighbours is enough to prove the spacing of the
            // whole wave.
            for (int k = 1; k < xs.Count; k++) Assert.True(xs[k] - xs[k - 1] >= 1f, $"wave {i + 1}: strikes {xs[k - 1]} and {xs[k]} closer than 1");
            // On the floor, between the probes' ends behind (6) and ahead (8) of the hero.
            Assert.All(waves[i], strike => { Assert.Equal(0f, strike.At.Y, 2); Assert.InRange(strike.At.X, -6.01f, 8.01f); });
        }
        // A shake step of 1 leaves one wave out between shakes, so wave 2 at 0.9 s has none.
        Assert.Equal(2, s.Shakes.Count);
        Assert.Equal(0.5f, s.Shakes[0], 1);
        Assert.Equal(1.3f, s.Shakes[1], 1);
        // The storm goes a second after its last interval: 0.5 + 3 × 0.4 + 1.
        Assert.False(storm, "the storm outlived its end");
        Assert.Empty(s.World.Errors);
    }

    /// <summary>
    /// Exact halves go to the even number: 125 percent of 2 is 2.5 and gives 2, while 50 percent of
    /// 7 is 3.5 and gives 4. An ordinary fraction goes to the nearest: 8.75 gives 9.
    /// </summary>
    [Theory]
    [InlineData(125f, 2, 2)]
    [InlineData(125f, 7, 9)]
    [InlineData(150f, 20, 30)]
    [InlineData(50f, 5, 2)]
    [InlineData(50f, 7, 4)]
    public void A_strike_deals_its_percentage_of_the_weapon_damage_rounded_half_to_even(float percent, int weaponDamage, int damage)
        => Assert.Equal(damage, SkillThunderStormView.StrikeDamage(percent, weaponDamage));

    /// <summary>
    /// Counts arrive as floats and are rounded half to even: 2.5 waves become 2, 3.5 become 4, and
    /// a shake step of 1.5 becomes 2. The empty array shows the defaults.
    /// </summary>
    public static TheoryData<float[], float, int, float, int, float, float, int> Values() => new()
    {
        // values; then delay, waves, wave step, strikes, percent, spacing, shake step as filled.
        { [], 0f, 1, 0.5f, 2, 100f, 0.2f, 0 },
        { [1f, 2.5f], 1f, 2, 0.5f, 2, 100f, 0.2f, 0 },
        { [0f, 3.5f, 0.3f, 2.5f], 0f, 4, 0.3f, 2, 100f, 0.2f, 0 },
        { [0f, 1f, 0.5f, 2f, 100f, 0.2f, 1.5f], 0f, 1, 0.5f, 2, 100f, 0.2f, 2 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_fill_the_storm_by_index_and_missing_ones_keep_their_defaults(float[] values, float delay, int waves, float step, int strikes, float percent, float spacing, int shakeStep)
    {
        using var s = new StormWorld();
        s.World.SpawnHero();
        var storm = s.Fire(values);
        var info = storm.m_thunderStormInfo;
        Assert.Equal((delay, waves, step, strikes, percent, spacing, shakeStep),
            (info.timeDelayStart, info.waveCount, info.waveTimeStep, info.lightningCountPerWave, info.damagePerLightning, info.minimumDistanceOfLightning, info.waveShakeTimeStep));
    }

    [Fact]
    public void A_wall_behind_the_hero_keeps_the_strikes_to_its_side_pulled_back_by_the_offset()
    {
        using var s = new StormWorld();
        s.World.Block(-3f, 0f, -1f, 5f, tag: "wall");
        s.World.SpawnHero();
        RandomValue.InitState(3);
        // Thirty strikes in one wave with a spacing of only 0.05 crowd the range, so some are
        // likely to fall near the wall.
        s.Fire([0f, 1f, 0.5f, 30f, 100f, 0.05f, 0f]);
        s.Step(5);
        Assert.Equal(30, s.Strikes.Count);
        // The wall's face is at -1; the template pulls back 0.5.
        Assert.All(s.Strikes, strike => Assert.True(strike.At.X >= -0.5f - 0.001f, $"a strike at {strike.At.X} lies behind the wall's limit"));
        // Without a strike behind the hero, the limit check above would pass without testing that
        // side.
        Assert.Contains(s.Strikes, strike => strike.At.X < 0f);
    }

    [Fact]
    public void A_strike_over_a_pit_deeper_than_the_view_lands_on_the_view_s_bottom_edge()
    {
        using var s = new StormWorld(floor: false);
        // The two floors leave a pit from x = 2 to x = 12. The camera is at y = 0 with a half
        // height of 5.4, so the view ends at -5.4.
        s.World.Floor(-30f, 2f);
        s.World.Floor(12f, 30f);
        s.World.SpawnHero();
        RandomValue.InitState(5);
        s.Fire([0f, 1f, 0.5f, 20f, 100f, 0.05f, 0f]);
        s.Step(5);
        // The bounds 2.3 and 1.5 leave out strikes close to the pit's edge at x = 2.
        var inPit = s.Strikes.Where(strike => strike.At.X > 2.3f).ToList();
        Assert.NotEmpty(inPit);
        Assert.All(inPit, strike => Assert.Equal(-5.4f, strike.At.Y, 2));
        Assert.All(s.Strikes.Where(strike => strike.At.X < 1.5f), strike => Assert.Equal(0f, strike.At.Y, 2));
    }

    [Fact]
    public void A_strike_hurts_what_is_in_its_area_at_a_quarter_second_and_not_what_comes_later()
    {
        using var s = new StormWorld();
        s.World.SpawnHero();
        s.Fire([0f, 1f, 0.5f, 1f, 100f, 0.2f, 0f], weaponDamage: 20);
        s.Step(1);
        var at = Assert.Single(s.Strikes).At;
        // The target can only be placed once the strike has appeared, because its position is
        // random.
        var early = WeaponKit.Target(at.X, at.Y + 0.8f);
        // Frames are 0.01 s: past the strike's moment of 0.25 s.
        s.Step(30);
        var late = WeaponKit.Target(at.X, at.Y + 0.8f);
        s.Step(50);
        var hit = Assert.Single(early.hits);
        Assert.Equal(20, hit.damage);
        Assert.False(hit.critical);
        Assert.Empty(late.hits);
    }

    [Fact]
    public void A_storm_whose_object_is_torn_down_mid_way_strikes_no_more_and_logs_nothing()
    {
        using var s = new StormWorld();
        s.World.SpawnHero();
        var storm = s.Fire([0.1f, 5f, 0.3f, 2f, 100f, 0.2f, 0f]);
        // 20 frames are 0.2 s, so the wave at 0.1 s has fallen and the next, at 0.4 s, has not.
        s.Step(20);
        int before = s.Strikes.Count;
        Assert.True(before > 0);
        // The storm is a child of this layer, so it is destroyed along with it while waves are
        // still due.
        EngineObject.Destroy(LevelView.layerEffect!);
        s.Step(300);
        Assert.Equal(before, s.Strikes.Count);
        Assert.False(storm);
        Assert.Empty(s.World.Errors);
    }
}
