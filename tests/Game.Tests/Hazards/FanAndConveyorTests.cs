/*
 * Drives a cloud fan and a conveyor in a simulated world and compares their fields with values
 * worked out from elapsed time. Fan and Belt build their objects inactive, assign the fields and
 * activate them last, so the components start with everything in place. Tests then advance the
 * world by steps or seconds and read the results. The last theory calls the conveyor's scroll
 * arithmetic directly, without a world.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>The cloud fan's growth and wind, and the conveyor's scrolling, wheels and belt speed.</summary>
public sealed class FanAndConveyorTests : IDisposable
{
    private readonly MonsterWorld _m = new();
    private ObjectWorld W => _m.W;

    public void Dispose() => _m.Dispose();

    private ObjectCloudFan Fan()
    {
        var go = HazardRig.Inactive(W, "fan", Vector2.Zero);
        var box = ObjectWorld.TriggerBox(go, 2f, 1f, 0.5f);
        var effector = go.AddComponent<BuoyancyEffector2D>();
        box.usedByEffector = true;
        var wind = MonsterWorld.Child(go, "wind").AddComponent<SpriteRenderer>();
        wind.drawMode = SpriteDrawMode.Tiled;
        wind.size = new Vector2(1.5f, 0.5f);
        var fan = go.AddComponent<ObjectCloudFan>();
        fan.boxColidder = box;
        fan.m_effector = effector;
        fan.m_wind = wind;
        fan.m_height = 7f;
        fan.cloud = HazardRig.Figure(go, "sleep:1", "wake_up:1");
        fan.cloud.transform.localPosition = new Vector3(0f, 1f, 0f);
        go.SetActive(true);
        // One step lets the fan start, so tests find it asleep and already running.
        _m.Step();
        return fan;
    }

    [Fact]
    public void The_hero_wakes_the_fan_and_the_column_grows_to_its_height_in_two_seconds()
    {
        var fan = Fan();
        Assert.Equal("sleep", HazardRig.Playing(fan.cloud!));
        // This body lies within the fan's column but has no Player tag, so it tests the tag check
        // and not the distance.
        var stranger = HazardRig.Body(W, "stranger", new Vector2(0f, 0.5f));
        _m.Step(3);
        Assert.False(fan.m_active, "a body not tagged Player woke the fan");
        Assert.Equal("sleep", HazardRig.Playing(fan.cloud!));

        var hero = W.Hero(new Vector2(0.3f, 0f));
        _m.Step(2);
        Assert.True(fan.m_active);
        Assert.Equal("wake_up", HazardRig.Playing(fan.cloud!));
        // The range around 4 leaves room for the steps already run since the hero entered and for
        // whole-frame timing.
        _m.Seconds(1f);
        // Halfway: v = 1 + (7 - 1) / 2.
        Assert.InRange(fan.boxColidder!.size.Y, 3.7f, 4.3f);
        // Together with the second above this passes the two seconds of growth, so the values
        // below are final and can be compared exactly.
        _m.Seconds(1.2f);
        var box = fan.boxColidder!;
        Assert.Equal(new Vector2(2f, 7f), box.size);
        // The offset is half the height, 7 / 2 = 3.5, which keeps the foot of the column at 0
        // while it grows upward.
        Assert.Equal(new Vector2(0f, 3.5f), box.offset);
        Assert.Equal(7f, fan.m_effector!.surfaceLevel);
        // The cloud starts at height 1 and rises by the column's growth, 7 - 1 = 6.
        Assert.Equal(1f + 6f, fan.cloud!.transform.position.Y, 3);
        Assert.Equal(new Vector2(1.5f, 3f), fan.m_wind!.size);

        // A second entry changes nothing.
        hero.MoveTo(new Vector2(30f, 30f));
        _m.Step(2);
        hero.MoveTo(new Vector2(0.3f, 0f));
        _m.Step(2);
        Assert.Equal(new Vector2(2f, 7f), fan.boxColidder!.size);
        _ = stranger;
    }

    [Fact]
    public void The_wind_scrolls_down_and_wraps_when_it_has_run_one_whole_texture()
    {
        var fan = Fan();
        W.Hero(new Vector2(0.3f, 0f));
        _m.Step(2);
        float lowest = 0f;
        for (int i = 0; i < 240; i++)
        {
            _m.Step();
            lowest = MathF.Min(lowest, fan.m_uvOffset.Y);
            Assert.Equal(fan.m_uvOffset, fan.m_textureToAnimate!.mainTextureOffset);
        }
        // Two units a second over four seconds would reach −8 without wrapping.
        Assert.InRange(lowest, -1f - 2f * MonsterWorld.Frame - 0.001f, -0.9f);
    }

    private ObjectConveyor Belt(string? shader)
    {
        var go = HazardRig.Inactive(W, "belt", Vector2.Zero, "Ground", "ground");
        go.AddComponent<BoxCollider2D>().size = new Vector2(6f, 0.5f);
        var effector = go.AddComponent<SurfaceEffector2D>();
        // Starts at zero, so a speed of 10 later can only have been set by the belt, and a belt
        // without a shader can be seen to leave it alone.
        effector.speed = 0f;
        var belt = go.AddComponent<ObjectConveyor>();
        belt.m_effector = effector;
        belt.m_line = MonsterWorld.Child(go, "line").AddComponent<SpriteRenderer>();
        belt.m_gearStart = MonsterWorld.Child(go, "gear-start").transform;
        belt.m_gearEnd = MonsterWorld.Child(go, "gear-end").transform;
        belt.m_shader = shader;
        go.SetActive(true);
        return belt;
    }

    [Fact]
    public void A_belt_with_its_shader_scrolls_turns_its_wheels_and_sets_the_speed()
    {
        var belt = Belt("conveyor");
        _m.Seconds(1f);
        Assert.Equal(10f, belt.m_effector!.speed);
        // Elapsed time is rounded to whole frames, because the belt advances once per frame.
        float seconds = Time.deltaTime * MathF.Round(Time.time / Time.deltaTime);
        // The belt moves by -speed / 24 a second, about -0.417 after one second. The bounds allow
        // one frame more or two frames fewer than the time counted.
        Assert.InRange(belt.m_offsetX, -10f / 24f * (seconds + MonsterWorld.Frame), -10f / 24f * (seconds - 2 * MonsterWorld.Frame));
        Assert.Equal(new Vector2(belt.m_offsetX, 0f), belt.m_material!.GetTextureOffset(Material.MainTexture));
        // The line must show the very material that the belt scrolls; an equal copy would stay
        // still.
        Assert.Same(belt.m_material, belt.m_line!.sharedMaterial);
        // The wheels turn 200 degrees per unit of offset, so -0.417 gives about -83 degrees.
        // DeltaAngle brings both sides into the same half-turn range, where -83 and 277 count as
        // equal.
        float wheel = belt.m_offsetX * 200f;
        Assert.Equal(Mathf.DeltaAngle(0f, wheel), Mathf.DeltaAngle(0f, belt.m_gearStart!.eulerAngles.Z), 2);
        Assert.Equal(Mathf.DeltaAngle(0f, wheel), Mathf.DeltaAngle(0f, belt.m_gearEnd!.eulerAngles.Z), 2);
    }

    [Fact]
    public void A_belt_carries_a_body_resting_on_it_the_way_it_runs()
    {
        var belt = Belt("conveyor");
        // Belt leaves this flag off, and without it the surface effector would not act on bodies
        // touching the box.
        belt.GetComponent<BoxCollider2D>()!.usedByEffector = true;
        var rider = HazardRig.Body(W, "rider", new Vector2(0f, 0.6f), gravity: 1f);
        _m.Seconds(1f);
        // The belt grips through friction, so the rider closes on the belt's speed without quite reaching it.
        Assert.InRange(rider.velocity.X, 7f, 10.01f);
        // The box is 6 wide and centred on the origin, so it ends at x = 3; passing 4 means that
        // the rider was carried beyond the end.
        Assert.True(rider.position.X > 4f, $"the belt carried the rider only to {rider.position.X}");
    }

    /// <summary>
    /// A null shader must switch off everything, not just the scrolling: the effector's speed and
    /// the wheels stay at zero and no material is made.
    /// </summary>
    [Fact]
    public void A_belt_without_a_shader_is_inert()
    {
        var belt = Belt(null);
        _m.Seconds(1f);
        Assert.Equal(0f, belt.m_offsetX);
        Assert.Equal(0f, belt.m_effector!.speed);
        Assert.Equal(0f, belt.m_gearStart!.eulerAngles.Z);
        Assert.Null(belt.m_material);
    }

    /// <summary>
    /// The step is offset - speed * dt / 24, moved back by 360 once it passes either limit. In the
    /// second row -359.9 - 0.417 = -360.317 becomes -0.317; in the last the step is only 1/1440, so
    /// -359.9007 is still within the limit and stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f, -10f / 24f)]
    [InlineData(-359.9f, 10f, 1f, -359.9f - 10f / 24f + 360f)]  // wraps back by +360
    [InlineData(359.9f, -10f, 1f, 359.9f + 10f / 24f - 360f)]   // and the other way
    [InlineData(-359.9f, 1f, 1f / 60f, -359.9f - 1f / 1440f)]   // within the limit: kept
    public void The_scroll_position_stays_within_360_either_way(float offset, float speed, float dt, float expected)
        => Assert.Equal(expected, ObjectConveyor.Scroll(offset, speed, dt), 3);
}
