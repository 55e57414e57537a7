using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>
/// The ground monsters' demo level over the shipped content, with the real hero steered through the game's
/// own keys: brought before each kind, he is sensed and hurt by it; his sword strikes it down (one death
/// reported, the camera shaken at the kill) and its drops fly up. The booms' blasts chain, and the kagoru
/// mother rages when the hero cuts down one of her young.
/// </summary>
public sealed class GroundDemoRunTests
{
    public const string Level = "demo_monsters_ground";

    private static MonsterDemoRun NewRun() => new(Level, seed: 23, strikes: 80, keepAliveBelow: 40f);

    private static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>Each kind: its name in the level, where the hero is put to meet it (beside it, on its ground), and its drops.</summary>
    public static TheoryData<string, float, int> Kinds => new()
    {
        { "wanderer", -3f, 3 },
        { "thornspike", -2f, 3 },
        { "baldur", -5f, 3 },
        { "staffens", -4f, 3 },
        { "slime", -2.5f, 3 },
        { "forest-worm", -3f, 3 },
        { "rock-worm", -6f, 3 },
        { "sporespike", -3f, 3 },
        { "golem", -3f, 3 },
        { "goby", -3f, 3 },
        { "mole", -3f, 3 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_senses_the_hero_hurts_him_and_falls_to_his_sword_with_one_death_one_shake_and_its_drops(string name, float offsetX, int drops)
    {
        using var run = NewRun();
        var monster = Find<STObjectMonster>(name);
        var go = monster.gameObject;
        Assert.False(monster.IsMisconfigured);
        run.Place(monster.transform.position.X + offsetX);
        run.UntilHurt($"the {name} hurt the hero");
        int shakes = run.Shakes;
        run.StrikeUntil(() => monster.isDead, () => monster ? monster.transform.position.X : 0f, $"the {name} fell");
        Assert.Single(run.Deaths, d => ReferenceEquals(d, go));
        Assert.True(run.Shakes > shakes, "the killing blow shook the camera");
        run.Frames(3);
        // Its own at least (a crate broken by a blast nearby pays coins too).
        Assert.True(run.Drops.Count >= drops, $"{run.Drops.Count} drops");
        Assert.All(run.Drops.Values, vy => Assert.True(vy > 1f, $"a drop rose at only {vy}"));
        run.Frames(150);
        Assert.False(monster, "the dead monster was removed after its dead animation");
    }

    [Fact]
    public void One_strike_lights_the_first_boom_and_its_blast_sets_off_the_other_two()
    {
        using var run = NewRun();
        var booms = new[] { "boom-1", "boom-2", "boom-3" }.Select(Find<STMonsterGroundBoom>).ToList();
        var objects = booms.Select(b => b.gameObject).ToList();
        float x = booms[0].transform.position.X;
        run.Place(x - 1.2f);
        run.StrikeUntil(() => !booms[0] || booms[0].m_hitted, () => x, "the first fuse lit", 10);
        Assert.All(booms.Skip(1), b => Assert.False(b.m_hitted));
        // Away from the blast, the hero waits for the chain.
        run.Place(x - 12f);
        run.Game.RunUntil(() => booms.All(b => !b || b.isDead), "the three booms gone off", 1200);
        Assert.Equal(3, run.Deaths.Count(d => objects.Any(o => ReferenceEquals(o, d))));
    }

    [Fact]
    public void The_kagoru_releases_her_young_and_rages_when_the_hero_cuts_one_down_then_falls_herself()
    {
        using var run = NewRun();
        var mother = Find<STMonsterKagoruParent>("kagoru");
        run.Place(mother.transform.position.X - 4f);
        run.Game.RunUntil(() => mother.Young.Count > 0 && mother.Young[0].startBehaviour, "a young one out and ready", 600);
        var young = mother.Young[0];
        run.UntilHurt("the kagoru or her young hurt the hero");
        run.StrikeUntil(() => young.isDead, () => young ? young.transform.position.X : 0f, "the young fell");
        Assert.True(mother.m_enrage);
        Assert.Equal("2", mother.CurrentSkin);
        run.StrikeUntil(() => mother.isDead, () => mother ? mother.transform.position.X : 0f, "the mother fell", 120);
        Assert.Contains(run.Deaths, d => ReferenceEquals(d, mother.gameObject));
    }
    [Fact]
    public void Nothing_the_kinds_made_while_the_level_ran_outlives_it()
    {
        using var run = NewRun();
        var golem = Find<STMonsterFlameGolem>("golem");
        var mother = Find<STMonsterKagoruParent>("kagoru");
        var mole = Find<STMonsterStonewardenMole>("mole");
        run.Place(golem.transform.position.X - 2f);
        run.Game.RunUntil(() => EngineObject.FindObjectsOfType<STEnemyPhysicBoulder>().Length > 0, "a boulder dropped", 300);
        run.Place(mother.transform.position.X - 4f);
        run.Game.RunUntil(() => mother.Young.Count > 0, "a young one released", 600);
        run.Place(mole.transform.position.X - 3f);
        run.Game.RunUntil(() => mole.m_effect is { } e && e, "the mole's earth", 300);
        var made = EngineObject.FindObjectsOfType<STEnemyPhysicBoulder>().Select(b => b.gameObject)
            .Concat(mother.Young.Where(y => y).Select(y => y.gameObject)).Append(mole.m_effect!).ToList();

        MainController.OpenScene(SceneType.Home);
        run.Game.RunUntil(() => run.Game.ReadyViews.Contains(SceneType.Home), "the home view", 600);
        Assert.All(made, o => Assert.False(o, "outlived the level"));
        Assert.Empty(EngineObject.FindObjectsOfType<STObjectMonster>(true));
    }
}
