using Bladebound.Engine;
using static Bladebound.Game.Tests.Hero.Weapons.WeaponKit;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>The windy sword's wind: its hit delay, its life, and that it passes through what it hits.</summary>
public class WindTests
{
    [Fact]
    public void A_wind_cannot_hit_in_its_first_tenth_of_a_second_then_passes_through_everything_until_its_three_seconds_are_up()
    {
        using var w = new HeroWorld();
        // Within the first 0.1 s (1 unit at 10 units/s), later on the way, and beyond its 30 units of flight.
        var atOnce = Target(0.5f, 0f);
        var early = Target(0.9f, 0f, size: 0.2f);
        var first = Target(4f, 0f);
        var second = Target(20f, 0f);
        var beyond = Target(32f, 0f);
        var wind = w.Template<Wind>("objects/wind", new Vector2(0f, 0f));
        float start = Time.time;
        wind.Init(10, 1, 10f, 3f, 0.1f);
        w.StepUntil(() => !wind, "the wind's end", maxFrames: 400);
        Assert.Empty(atOnce.hits);
        Assert.Empty(early.hits);
        Assert.Single(first.hits);
        Assert.Single(second.hits);
        Assert.Empty(beyond.hits);
        var hit = first.hits[0];
        Assert.Equal(10, hit.damage);
        Assert.False(hit.critical);
        Assert.Same(second.hits[0], hit);
        Assert.InRange(Time.time - start, 2.95f, 3.1f);
    }
}
