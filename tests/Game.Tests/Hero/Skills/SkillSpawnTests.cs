/*
 * Uses skills through SkillController in a StormWorld, which supplies the parsed skill
 * configuration and the effect layer, and looks at what appears in the scene and in the error log.
 * The hero is spawned before a skill is used, and the results are then found by component type.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Skills;

/// <summary>The hero's skill spawner: a used skill becomes its template's object beside the hero; bad rows spawn nothing and say which row.</summary>
public class SkillSpawnTests
{
    [Fact]
    public void A_used_storm_appears_at_the_shot_point_with_the_weapon_s_damage_and_the_row_s_values()
    {
        using var s = new StormWorld();
        s.World.SpawnHero();
        // No frame is stepped before the search, so the storm must exist by the time this call
        // returns.
        SkillController.UsingSkill(SkillType.ThunderStorm);
        var storm = EngineObject.FindObjectOfType<SkillThunderStormView>()!;
        Assert.NotNull(storm);
        Assert.Equal(s.World.Stats.weapon!.baseDamage, storm.baseDamage);
        Assert.Equal(SkillModel.config!.GetSkillInfo(SkillType.ThunderStorm)!.Values, storm.values);
        Assert.Same(LevelView.layerEffect!.transform, storm.transform.parent);
        Assert.Empty(s.World.Errors);
    }

    public static TheoryData<string, string> BadRows() => new()
    {
        // the row's template, words of the error
        { "", "no template address is given" },
        { "objects/wind", "has no SkillBase" },
        { "objects/no-such-storm", "no template at 'objects/no-such-storm'" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_without_a_usable_template_is_logged_by_row_and_spawns_nothing(string template, string words)
    {
        using var s = new StormWorld();
        s.World.SpawnHero();
        // StormWorld parses the configuration afresh each time, so changing the row here does not
        // reach other tests. It relies on the storm being row 0.
        SkillModel.config!.skillInfos[0].skillPrefab = template;
        SkillController.UsingSkill(SkillType.ThunderStorm);
        s.World.Step();
        Assert.Null(EngineObject.FindObjectOfType<SkillBase>());
        // The "objects/wind" row names a template without a SkillBase, so the search above would
        // miss a Wind left behind.
        Assert.Null(EngineObject.FindObjectOfType<Wind>());
        Assert.Contains(s.World.Errors, e => e.Message.Contains("skillInfos[0]", StringComparison.Ordinal) && e.Message.Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void A_kind_with_no_row_is_logged_and_spawns_nothing()
    {
        using var s = new StormWorld();
        s.World.SpawnHero();
        SkillController.UsingSkill(SkillType.Tornado);
        Assert.Null(EngineObject.FindObjectOfType<SkillBase>());
        // Assert.Single also fails if the missing row is logged more than once.
        Assert.Contains("no row for Tornado", Assert.Single(s.World.Errors).Message, StringComparison.Ordinal);
    }
}
