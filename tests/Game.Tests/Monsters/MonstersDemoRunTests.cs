using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>
/// The first monsters' demo level over the shipped content, with the real hero steered through the game's
/// own keys: he is brought before each kind, which senses him, attacks and hurts him; his sword strikes it
/// down (one death reported, the camera shaken at the kill) and its coins and heart fly up. Then the wave:
/// the zone brings three monsters through portals, and their deaths open the tunnel door.
/// </summary>
public sealed class MonstersDemoRunTests
{
    public const string Level = "demo_monsters_basics";

    /// <summary>Each kind: its name in the level, and where the hero is put to meet it (beside it, on its ground).</summary>
    public static TheoryData<string, float, float> Kinds => new()
    {
        { "pig", -4f, 3.05f },
        { "skeleton", -4f, 5.05f },
        { "pipo", -3f, 3.05f },
        { "fly", -4f, 3.05f },
        { "scorpion", -4f, 3.05f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_senses_the_hero_hurts_him_and_falls_to_his_sword_with_one_death_one_shake_and_its_drops_flying_up(string name, float offsetX, float heroY)
    {
        using var run = new MonsterDemoRun(Level);
        var monster = GameObject.Find(name)!.GetComponent<STObjectMonster>()!;
        Assert.False(monster.IsMisconfigured);
        run.Place(monster.transform.position.X + offsetX, heroY);
        run.Game.RunUntil(() => run.HeroHits > 0, $"the {name} hurt the hero", 1500);
        int shakesBefore = run.Shakes;
        run.StrikeUntil(() => monster.isDead, () => monster ? monster.transform.position.X : 0f, $"the {name} fell");
        Assert.Single(run.Deaths, d => ReferenceEquals(d, monster.gameObject));
        Assert.True(run.Shakes > shakesBefore, "the killing blow shook the camera");
        run.Frames(3);
        Assert.True(run.Drops.Count == 3, $"{run.Drops.Count} drops");
        Assert.All(run.Drops.Values, vy => Assert.True(vy > 1f, $"a drop rose at only {vy}"));
        run.Game.Run(120);
        Assert.False(monster, "the dead monster was removed after its dead animation");
    }

    [Fact]
    public void The_zone_brings_the_wave_through_portals_and_its_three_deaths_open_the_tunnel_door()
    {
        using var run = new MonsterDemoRun(Level);
        var wave = new[] { "w-pipo", "w-skeleton", "w-scorpion" }.Select(n => GameObject.Find(n)).ToList();
        Assert.All(wave, Assert.Null);
        var spawner = EngineObject.FindObjectOfType<STObjectTriggerMonster>()!;
        var monsters = spawner.m_realMonsters.ToList();
        Assert.Equal(3, monsters.Count);
        Assert.All(monsters, m => Assert.False(m.activeSelf));
        run.Place(104f);
        run.Game.KeyDown(KeyCode.RightArrow);
        run.Game.RunUntil(() => run.Keys.Contains("wave-1"), "the zone's key");
        run.Game.KeyUp(KeyCode.RightArrow);
        Assert.Equal(3, spawner.m_portals.Count);
        run.Game.RunUntil(() => monsters.All(m => m.GetComponent<STObjectMonster>()!.startBehaviour && m.activeSelf), "the wave started", 200);
        run.Game.Run(20);
        Assert.Empty(spawner.m_portals);
        var door = GameObject.Find("door-wave")!.GetComponent<ObjectDoor>()!;
        Assert.False(door.m_state);
        foreach (var m in monsters.OrderBy(m => m.transform.position.X))
        {
            var monster = m.GetComponent<STObjectMonster>()!;
            run.Place(monster.transform.position.X - 1.5f);
            run.StrikeUntil(() => monster.isDead, () => monster ? monster.transform.position.X : 0f, $"the wave's {m.name} fell");
        }
        run.Game.RunUntil(() => door.m_state, "the door opened", 200);
        Assert.Single(run.Keys, k => k == "wave-door");
    }
}
