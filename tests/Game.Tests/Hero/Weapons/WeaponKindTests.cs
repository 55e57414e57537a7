using Bladebound.Engine;
using static Bladebound.Game.Tests.Hero.Weapons.WeaponKit;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>
/// What each kind does when its hit window opens: the area its swing watches, the damage of the record,
/// and what it adds (a wind, an arrow, a trail), as the shipped templates set them up.
/// </summary>
public class WeaponKindTests
{
    public static TheoryData<WeaponName, int, int?, int, int> Strikes() => new()
    {
        // Weapon, combo or charge step, swing damage on a target just ahead (null: not hit by the swing), winds, arrows.
        { WeaponName.Sword, -1, 20, 0, 0 },
        { WeaponName.WindySword, -1, 20, 1, 0 },
        { WeaponName.BattleAxe, 0, 25, 0, 0 },
        { WeaponName.BattleAxe, 1, 40, 0, 0 },
        { WeaponName.Bow, -1, null, 0, 1 },
        { WeaponName.DanteSword, 0, 20, 0, 0 },
        { WeaponName.DanteSword, 1, 24, 0, 0 },
        { WeaponName.DanteSword, 2, 32, 1, 0 },
        { WeaponName.KratosAxe, 0, 22, 0, 0 },
        { WeaponName.KratosAxe, 2, 36, 0, 0 },
        // Below combo step 0 the combo kinds ignore the window.
        { WeaponName.DanteSword, -1, null, 0, 0 },
        { WeaponName.KratosAxe, -1, null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void Each_kind_strikes_its_own_way(WeaponName name, int step, int? swingDamage, int winds, int arrows)
    {
        using var w = WorldWith(name);
        var weapon = w.Hero.m_weapon!;
        if (weapon is BattleAxe) weapon.strainIndex = step;
        else weapon.comboIndex = step;
        // Just ahead, inside every swing's area but short of where a wind or arrow is let go.
        var near = Target(0.7f);
        w.Step();
        weapon.StartHit();
        // Counted at once: an arrow ends on the target ahead within a few frames.
        int windsShot = Count<Wind>(), arrowsShot = Count<Arrow>();
        w.Step(3);
        weapon.canHit = false;
        w.Step(2);
        var swingHits = near.hits.Where(h => h.attacker == w.Hero.transform).ToList();
        if (swingDamage is { } damage)
        {
            Assert.Single(swingHits);
            AssertDamage(damage, swingHits[0]);
        }
        else Assert.Empty(swingHits);
        Assert.Equal((winds, arrows), (windsShot, arrowsShot));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Only_the_last_step_of_the_Dante_sword_sends_a_wind_and_it_hits_at_once()
    {
        using var w = WorldWith(WeaponName.DanteSword);
        var sword = (DanteSword)w.Hero.m_weapon!;
        var seen = new List<int>();
        for (int step = 0; step < 3; step++)
        {
            sword.comboIndex = step;
            sword.StartHit();
            w.Step();
            sword.canHit = false;
            w.Step();
            seen.Add(Count<Wind>());
        }
        Assert.Equal([0, 0, 1], seen);
        var wind = EngineObject.FindObjectOfType<Wind>()!;
        Assert.Equal(0f, wind.m_delayHitTime);
        Assert.Equal(1, wind.m_direction);
    }

    [Fact]
    public void A_wind_flies_the_way_the_hero_faces()
    {
        using var w = WorldWith(WeaponName.WindySword);
        w.Hold(MoveDirection.Left);
        w.Step(5);
        w.Hold(MoveDirection.None);
        w.Step(5);
        var sword = w.Hero.m_weapon!;
        sword.StartHit();
        w.Step(10);
        var wind = EngineObject.FindObjectOfType<Wind>()!;
        Assert.Equal(-1, wind.m_direction);
        Assert.True(wind.transform.position.X < w.Position.X - 1f, "the wind did not fly left");
    }
}
