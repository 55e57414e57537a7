/*
 * The aim is tested through an equipped bow: ShotDirection() picks the direction and StartHit()
 * lets the arrow go toward a target placed at a chosen angle. The flight tests leave the bow out,
 * create an arrow from its template and start it with Init, so gravity, rotation and what ends it
 * can be watched alone.
 */
using Bladebound.Engine;
using static Bladebound.Game.Tests.Hero.Weapons.WeaponKit;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>The bow's aim (a box cast ahead, a living target within 30 degrees) and the arrow's flight.</summary>
public class BowTests
{
    /// <summary>
    /// The dead target repeats the 20 degrees of the aimed case, so only its death can explain the
    /// straight shot.
    /// </summary>
    public static TheoryData<float, bool, bool> Aims() => new()
    {
        // Degrees off the facing line of the target's position, whether it is dead, whether the shot is aimed at it.
        { 20f, false, true },
        { 40f, false, false },
        { 20f, true, false },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_shot_aims_at_a_living_target_within_30_degrees_and_flies_straight_otherwise(float degrees, bool dead, bool aimed)
    {
        using var w = WorldWith(WeaponName.Bow);
        var bow = (Bow)w.Hero.m_weapon!;
        var from = new Vector2(bow.transform.position.X, bow.transform.position.Y);
        float r = degrees * MathF.PI / 180f;
        // The target sits 6 units from the bow at the given angle: 20 degrees puts it about 5.64
        // ahead and 2.05 up, 40 degrees about 4.60 ahead and 3.86 up.
        var target = Target(from.X + 6f * MathF.Cos(r), from.Y + 6f * MathF.Sin(r), size: 1f, dead: dead);
        w.Step();
        var direction = bow.ShotDirection();
        if (!aimed)
        {
            Assert.Equal(new Vector2(1f, 0f), direction);
            return;
        }
        // Toward where the cast touched the target's box, from the shot point: upward for a target above.
        Assert.Equal(MathF.Sign(degrees), MathF.Sign(direction.Y));
        Assert.Equal(1f, direction.Length(), 3);
        bow.StartHit();
        // Fetched before the hit, because the arrow is gone a frame after it and the record must
        // still name this very transform.
        var shot = EngineObject.FindObjectOfType<Arrow>()!.transform;
        w.StepUntil(() => target.hits.Count > 0, "the arrow's hit", maxFrames: 200);
        var hit = Assert.Single(target.hits);
        Assert.False(hit.critical);
        Assert.Same(shot, hit.attacker);
        w.Step();
        Assert.Equal(0, Count<Arrow>());
    }

    [Fact]
    public void An_arrow_keeps_its_light_gravity_for_three_seconds_then_falls_hard_turned_along_its_flight()
    {
        using var w = new HeroWorld();
        // With no floor and no hero in this world, nothing cuts the flight short.
        var arrow = w.Template<Arrow>("objects/arrow", new Vector2(0f, 50f));
        var body = arrow.GetComponent<Rigidbody2D>()!;
        float light = body.gravityScale;
        Assert.True(light < 1f);
        float start = Time.time;
        arrow.Init(20, new Vector2(1f, 0f), 5f);
        w.StepUntil(() => Time.time - start >= 2.9f, "almost three seconds");
        Assert.Equal(light, body.gravityScale);
        var v = body.velocity;
        // The rotation is the velocity's angle in degrees, compared as whole degrees: a velocity
        // of (5, -1) gives about -11.
        Assert.Equal(MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, arrow.transform.rotation, 0);
        w.StepUntil(() => Time.time - start >= 3.05f, "three seconds");
        Assert.Equal(3f, body.gravityScale);
        Assert.True(arrow.transform.rotation < 0f, "the arrow does not point down its fall");
    }

    [Fact]
    public void An_arrow_ends_on_the_ground_but_not_on_the_hero()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero(x: 2f);
        var arrow = w.Template<Arrow>("objects/arrow", new Vector2(0f, 1f));
        // The slope drops 0.4 over the 2 units to the hero, so the arrow meets the hero at a
        // height of about 0.6, before it can reach the floor.
        arrow.Init(20, Vector2.Normalize(new Vector2(1f, -0.2f)), 5f);
        w.Step(8);
        Assert.True(arrow, "the arrow ended on the hero");
        w.StepUntil(() => !arrow, "the arrow's end on the ground", maxFrames: 200);
        Assert.Empty(w.Errors);
    }
}
