using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>
/// Each shipped ground kind as its template builds it: with the stand-in hero near, it senses him, attacks
/// and hurts him; struck down by him it dies once, drops its loot and is gone, with nothing logged.
/// </summary>
public sealed class GroundTemplateRunTests : IDisposable
{
    private readonly MonsterWorld w = new(seed: 9);

    public void Dispose() => w.Dispose();

    [Theory]
    // template, hero's x (the monster stands at 0 facing right), seconds allowed for the first hurt, drops
    [InlineData("monsters/undead-wanderer", 3f, 3f, 3)]
    [InlineData("monsters/thornspike", 1.8f, 3f, 3)]
    [InlineData("monsters/rock-baldur", 5f, 4f, 3)]
    [InlineData("monsters/staffens", 10f, 6f, 3)]
    [InlineData("monsters/dirt-slime", 3f, 3f, 3)]
    [InlineData("monsters/forest-worm", 5f, 3f, 3)]
    [InlineData("monsters/rock-worm", 5f, 4f, 3)]
    [InlineData("monsters/ground-boom", 0.8f, 1f, 1)]
    [InlineData("monsters/sporespike", 3f, 3f, 3)]
    [InlineData("monsters/flame-golem", 3f, 4f, 3)]
    [InlineData("monsters/flame-goby", 2.5f, 4f, 3)]
    [InlineData("monsters/kagoru", 3f, 4f, 3)]
    [InlineData("monsters/kagoru-young", 1.5f, 4f, 1)]
    [InlineData("monsters/stonewarden-mole", 4f, 6f, 3)]
    public void The_kind_senses_the_hero_hurts_him_and_dies_once_with_its_drops(string template, float heroX, float seconds, int dropCount)
    {
        w.Floor(-30, 30);
        var hero = w.Hero(new Vector2(heroX, 0));
        var monster = w.W.Template<STObjectMonster>(template, Vector2.Zero);
        Assert.False(monster.IsMisconfigured, string.Join(" | ", w.Errors));
        var staffens = monster as STMonsterStaffens;
        w.StepUntil(() =>
        {
            // The staffens casts a fixed range ahead: the hero steps onto the point it aims at.
            if (staffens?.m_targetPos is { } p) hero.MoveTo(p);
            return w.HeroHits.Count > 0;
        }, "the hero hurt", (int)(seconds * 60));
        Assert.All(w.HeroHits, h => Assert.True(h.damage > 0));

        // Struck until it dies (a boom only lights its fuse and goes off by itself).
        for (int i = 0; i < 200 && !monster.isDead; i++)
        {
            w.Step(3);
            monster.OnHit(MonsterWorld.Strike(hero, 25));
        }
        Assert.True(monster.isDead);
        Assert.Single(w.Deaths);
        // Counted at once: the loot flies and the stand-in hero may pick it up.
        int drops = Enumerable.Range(0, w.Level.childCount).Select(w.Level.GetChild)
            .Count(t => t.name.StartsWith("coin-single", StringComparison.Ordinal) || t.name.StartsWith("heart", StringComparison.Ordinal));
        Assert.Equal(dropCount, drops);
        w.StepUntil(() => !monster, "the monster gone", 120);
        Assert.True(w.Errors.Count == 0, string.Join("\n", w.Errors));
    }
}
