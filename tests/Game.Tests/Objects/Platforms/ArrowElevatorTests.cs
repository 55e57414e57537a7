using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>
/// The arrow elevator: its own plate sends it forward at full speed with the running sprites, leaving the
/// plate sends it back at a fifth of that speed with the resting ones, and its arrow points the way it goes
/// (back to forward once the run back has stopped).
/// </summary>
public sealed class ArrowElevatorTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static float X(Component c) => c.transform.position.X;

    private static string? Shown(SpriteRenderer? r) => r?.sprite?.name;

    [Fact]
    public void The_plate_sends_it_forward_lit_and_leaving_it_brings_it_back_at_a_fifth_of_the_speed_arrow_reversed_until_it_stops()
    {
        // The shipped one: 8 units to the right at 2 units a second, half a second's wait at either end.
        var arrow = _w.Template<ObjectElevatorArrow>("objects/platforms/arrow-elevator", Vector2.Zero);
        _w.Step();
        var arrowTurn = arrow.m_arrowRenderer!.transform;
        Assert.Equal("arrow-elevator", arrow.m_press!.m_key);
        Assert.Equal("elevator-rest", Shown(arrow.m_platformRenderer));
        Assert.Equal("circle-rest", Shown(arrow.m_circleRenderer));
        Assert.Equal(0f, arrowTurn.localRotation, 3);

        var hero = _w.Hero(new Vector2(0f, 0.02f));
        _w.Step(2);
        Assert.True(arrow.m_state);
        Assert.Equal("elevator-run", Shown(arrow.m_platformRenderer));
        Assert.Equal("circle-run", Shown(arrow.m_circleRenderer));
        Assert.Equal(0f, arrowTurn.localRotation, 3);
        // Node 0's wait, then two units a second.
        _w.Seconds(1.5f);
        float forwardAt = X(arrow);
        Assert.InRange(forwardAt, 1.8f, 2.2f);

        hero.MoveTo(new Vector2(-20f, 5f));
        _w.Step(2);
        Assert.False(arrow.m_state);
        Assert.Equal("elevator-rest", Shown(arrow.m_platformRenderer));
        Assert.Equal("circle-rest", Shown(arrow.m_circleRenderer));
        Assert.Equal(180f, arrowTurn.localRotation, 3);
        float backFrom = X(arrow);
        _w.Seconds(2f);
        // A fifth of two units a second.
        Assert.InRange(backFrom - X(arrow), 0.7f, 0.9f);
        Assert.True(arrow.Platform!.Started);
        Assert.Equal(180f, arrowTurn.localRotation, 3);

        // The rest of the leg at 0.4 units a second, then node 0's wait slowed five times.
        _w.StepUntil(() => !arrow.Platform.Started, "the run back stopped", 1200);
        Assert.Equal(0f, X(arrow), 3);
        Assert.Equal(0f, arrowTurn.localRotation, 3);
        Assert.False(arrow.m_checkStop);
    }

    public static TheoryData<string, Vector2, float, float> Ways => new()
    {
        { "to the right", new Vector2(4f, 0f), 0f, 180f },
        { "up", new Vector2(0f, 4f), 90f, 270f },
        { "down", new Vector2(0f, -4f), 270f, 90f },
        { "up and to the left", new Vector2(-3f, 3f), 135f, 315f },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_arrow_points_from_node_0_to_node_1_going_forward_and_back_the_other_way(string because, Vector2 node1, float forward, float back)
    {
        var go = PlatformRig.Body(_w, "arrow-lift", Vector2.Zero);
        var arrowObject = _w.Make("arrow", Vector2.Zero, parent: go.transform);
        var plate = _w.Make("plate", Vector2.Zero, parent: go.transform);
        go.With<STMovingPlatform>(p =>
        {
            p.platformType = MovingPlatformType.Elevator;
            p.speed = 20f;
            p.localNodes = [Vector2.Zero, node1];
            p.waitTimes = [0f, 0f];
        });
        var arrow = go.With<ObjectElevatorArrow>(a =>
        {
            a.m_key = "lift";
            a.m_press = plate.AddComponent<ObjectSwitchPress>();
            a.m_arrowRenderer = arrowObject.AddComponent<SpriteRenderer>();
        }).Wake();
        _w.Step();
        Assert.Equal(forward, arrowObject.transform.localRotation, 3);
        GameController.DoTrigger("lift", true, null);
        Assert.Equal(forward, arrowObject.transform.localRotation, 3);
        GameController.DoTrigger("lift", false, null);
        Assert.True(MathF.Abs(back - arrowObject.transform.localRotation) < 1e-3f, $"{because}: {arrowObject.transform.localRotation}");
        Assert.True(arrow.m_checkStop);
    }
}
