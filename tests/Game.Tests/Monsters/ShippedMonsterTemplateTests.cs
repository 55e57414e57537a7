/*
 * Loads the shipped monster and bullet templates by address into a test world and checks that they
 * are wired well enough to run. The theory inspects the parts of each monster and then steps it to
 * bring out errors, while the bullet test follows one flight up to its hit.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The shipped monster and projectile templates, copied as a level copies them.</summary>
public sealed class ShippedMonsterTemplateTests
{
    [Theory]
    [InlineData("monsters/bone-pig")]
    [InlineData("monsters/bone-fly")]
    [InlineData("monsters/pipo")]
    [InlineData("monsters/skeleton")]
    [InlineData("monsters/scorpion")]
    public void Each_kind_is_complete_tagged_with_its_sensors_on_the_sensor_layer_and_its_drops_thrown(string address)
    {
        using var w = new MonsterWorld();
        w.Floor();
        var m = w.W.Template<STObjectMonster>(address, new Vector2(0, 0.05f));
        Assert.False(m.IsMisconfigured);
        Assert.True(m.CompareTag(STObjectMonster.MonsterTag));
        Assert.NotNull(m.skeletonAnimation?.AnimationState);
        Assert.All(new[] { "idle", "hit", "dead" }, a => Assert.NotNull(m.skeletonAnimation!.SkeletonData!.FindAnimation(a)));
        int sensor = LayerMask.NameToLayer(STMonsterActiveRange.SensorLayer);
        // Passing true includes inactive children, so sensors that start switched off are checked
        // as well.
        foreach (var c in m.GetComponentsInChildren<Collider2D>(true).Where(c => c.isTrigger && c.gameObject.layer == sensor))
            Assert.True(c.CompareTag(STObjectMonster.MonsterTag), c.name);
        Assert.Equal(3, m.deadDropItems.Count);
        Assert.All(m.deadDropItems, d => Assert.NotNull(d!.GetComponent<Rigidbody2D>()));
        w.Step(30);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_straight_bullet_flies_its_line_and_bursts_on_the_hero()
    {
        using var w = new MonsterWorld();
        var hero = w.Hero(new Vector2(6, 7.2f));
        var b = w.W.Template<STEnemyBullet>("monsters/straight-bullet", Vector2.Zero);
        // The vector (3, 4) is 5 long, so speed 10 for 0.5 s ends right on it. Continued, the line
        // passes (6, 8), just above the hero's position at (6, 7.2).
        b.Init(new Vector2(3, 4), 10f, false);
        w.Seconds(0.5f);
        Assert.InRange(b.transform.position.X, 2.9f, 3.1f);
        Assert.InRange(b.transform.position.Y, 3.9f, 4.1f);
        w.StepUntil(() => !b, "the burst on the hero", 120);
        Assert.NotEmpty(w.HeroHits);
        _ = hero;
    }
}
