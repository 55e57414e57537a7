/*
 * Sends lever signals and revives through GameController and checks how key drivers steer the
 * platform they share an object with. Elevator and StElevator build a platform and its driver,
 * Lift raises the "lift" key, and Revive triggers the reset that only drivers allowed to do so act
 * on. The lever is the signals' source and counts the resets sent back to it. A driver reacts to a
 * change of its state, so a reset must also clear that state or the next pull would be taken for a
 * repeat.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>Counts the "ResetState" messages a switch receives from the drivers it moved.</summary>
internal sealed class ResetRecorder : Behaviour
{
    [NonSerialized] public int resets;

    /// <summary>
    /// The message is matched by this method's name, so renaming it would leave the count at zero.
    /// </summary>
    public void ResetState() => resets++;
}

/// <summary>
/// The key drivers over the trigger bus: a change of state moves the platform, a repeat does not, and a
/// revive puts back the switch, the platform and the backup zone of a driver that may reset.
/// </summary>
public sealed class DriverTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly GameObject _lever;
    private readonly ResetRecorder _resets;

    /// <summary>
    /// The lever exists before any signal is raised, so tests can pass it as the source and read
    /// its recorder afterwards.
    /// </summary>
    public DriverTests()
    {
        _lever = _w.Make("lever", new Vector2(-5f, 0f));
        _resets = _lever.AddComponent<ResetRecorder>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>An elevator from (0, 0) to (4, 0) at 2 units a second, driven by "lift".</summary>
    private (MovingPlatform Platform, T Driver) Elevator<T>(Action<T>? set = null) where T : PlatformKeyDriver, new()
    {
        var go = PlatformRig.Body(_w, "elevator", Vector2.Zero);
        var p = go.With<MovingPlatform>(p =>
        {
            p.platformType = MovingPlatformType.Elevator;
            // 20 gives 2 units a second, so the 4-unit run takes about 2 seconds; the waits of 2.5
            // seconds in the tests leave a margin.
            p.speed = 20f;
            p.localNodes = [Vector3.Zero, new Vector3(4f, 0f, 0f)];
            p.waitTimes = [0f, 0f];
        });
        var d = go.With<T>(set);
        // Platform and driver are both configured before the object is switched on, so they wake
        // together with their fields set.
        go.SetActive(true);
        _w.Step();
        return (p, d);
    }

    private static void Lift(bool state, GameObject? source) => GameController.DoTrigger("lift", state, source);

    /// <summary>
    /// Drivers answer within these calls: the test of a resetting node platform reads its position
    /// straight after, without a step.
    /// </summary>
    private static void Revive()
    {
        GameController.SavePoint(new Vector2(-3f, 1f));
        GameController.BuffHeart();
    }

    private static float X(Component c) => c.transform.position.X;

    [Fact]
    public void A_lever_raising_true_twice_moves_the_elevator_forward_once()
    {
        var (p, _) = Elevator<ObjectElevatorPath>(d => d.m_key = "lift");
        Lift(true, _lever);
        _w.Seconds(1f);
        // About one second at 2 units a second, so the repeated signal arrives mid-run, near x =
        // 2.
        float halfway = X(p);
        Lift(true, _lever);
        _w.Seconds(2f);
        Assert.InRange(halfway, 1.5f, 2.5f);
        // A node platform stops within 0.1 of its node, hence 3.9 to 4 and not exactly 4.
        Assert.InRange(X(p), 3.9f, 4f);
        Lift(false, _lever);
        _w.Seconds(2.5f);
        Assert.InRange(X(p), 0f, 0.1f);
    }

    [Fact]
    public void Other_keys_and_keys_in_another_case_move_nothing()
    {
        var (p, _) = Elevator<ObjectElevatorPath>(d => d.m_key = "lift");
        // Keys are matched whole and by case: "Lift" differs in one capital and "lift-2" only
        // begins like the real key.
        GameController.DoTrigger("Lift", true, _lever);
        GameController.DoTrigger("lift-2", true, _lever);
        _w.Seconds(1f);
        Assert.Equal(0f, X(p));
    }

    [Theory]
    [InlineData(typeof(ObjectElevatorPath))]
    [InlineData(typeof(ObjectMoveableGround))]
    public void On_a_revive_a_driver_that_may_reset_turns_its_lever_off_and_its_platform_back_to_node_0(Type kind)
    {
        // The zone starts switched off, so finding it active later can only come from the revive.
        var backup = _w.Make("backup-zone", new Vector2(-8f, 0f));
        backup.SetActive(false);
        // The two branches give tuples of different driver types, so the first is cast to the
        // common base. The key's field also differs: m_key for one, m_keyTrigger for the other.
        var (p, driver) = kind == typeof(ObjectElevatorPath)
            ? ((MovingPlatform, PlatformKeyDriver))Elevator<ObjectElevatorPath>(d => d.m_key = "lift")
            : Elevator<ObjectMoveableGround>(d => { d.m_keyTrigger = "lift"; d.m_backupTrigger = backup; });
        driver.CanReset = true;
        Lift(true, _lever);
        // A one-shot emitter passes no source: the lever stays the one to put back.
        Lift(false, null);
        Lift(true, null);
        _w.Seconds(2.5f);
        Assert.InRange(X(p), 3.9f, 4f);

        Revive();
        Assert.Equal(1, _resets.resets);
        Assert.False(driver.State);
        Assert.Equal(0f, X(p));
        // Only the ObjectMoveableGround was given the zone, so for the elevator it has to stay
        // off.
        Assert.Equal(kind == typeof(ObjectMoveableGround), backup.activeSelf);
        // An elevator waits there; pulling the lever sends it forward from node 0.
        _w.Seconds(1f);
        Assert.Equal(0f, X(p));
        // This works only because the revive set the driver's state to false; with the state still
        // true, the signal would be a repeat and move nothing.
        Lift(true, _lever);
        _w.Seconds(2.5f);
        Assert.InRange(X(p), 3.9f, 4f);
    }

    [Theory]
    [InlineData(typeof(ObjectElevatorPath))]
    [InlineData(typeof(ObjectMoveableGround))]
    [InlineData(typeof(STObjectElevatorPath))]
    public void A_driver_that_may_not_reset_keeps_its_state_and_platform_through_a_revive(Type kind)
    {
        Component platform;
        PlatformKeyDriver driver;
        if (kind == typeof(STObjectElevatorPath)) (platform, driver) = StElevator(canReset: false);
        else if (kind == typeof(ObjectElevatorPath)) (platform, driver) = Elevator<ObjectElevatorPath>(d => d.m_key = "lift");
        else (platform, driver) = Elevator<ObjectMoveableGround>(d => d.m_keyTrigger = "lift");
        // Neither node driver is given CanReset here, so their default is under test, while the
        // tween driver is told false outright.
        Lift(true, _lever);
        _w.Seconds(3f);
        Revive();
        _w.Step();
        Assert.Equal(0, _resets.resets);
        Assert.True(driver.State);
        Assert.InRange(X(platform), 3.9f, 4f);
    }

    private (STMovingPlatform Platform, STObjectElevatorPath Driver) StElevator(bool canReset, GameObject? backup = null)
    {
        var go = PlatformRig.Body(_w, "st-elevator", Vector2.Zero);
        var p = go.With<STMovingPlatform>(p =>
        {
            p.platformType = MovingPlatformType.Elevator;
            p.speed = 20f;
            p.localNodes = [Vector2.Zero, new Vector2(4f, 0f)];
            p.waitTimes = [0f, 0f];
        });
        var d = go.With<STObjectElevatorPath>(d => { d.m_key = "lift"; d.canReset = canReset; d.m_backupTrigger = backup; });
        go.SetActive(true);
        _w.Step();
        return (p, d);
    }

    [Fact]
    public void A_tween_elevator_revived_at_its_far_end_is_back_at_its_start_and_runs_forward_again_from_there()
    {
        var backup = _w.Make("backup-zone", new Vector2(-8f, 0f));
        backup.SetActive(false);
        var (p, driver) = StElevator(canReset: true, backup);
        Lift(true, _lever);
        _w.Seconds(2.5f);
        // The tween ends on the node itself, so three decimals are asked for, where the node
        // platform gets a tolerance of 0.1.
        Assert.Equal(4f, X(p), 3);

        Revive();
        // The position is read only after two steps, unlike the node platform's, which is checked
        // at once.
        _w.Step(2);
        Assert.Equal(0f, X(p), 3);
        Assert.Equal(1, _resets.resets);
        Assert.False(driver.State);
        Assert.True(backup.activeSelf);
        Assert.False(p.Started);

        Lift(true, _lever);
        _w.Seconds(1f);
        // Near x = 2 after one second means the run began at 0. A platform still set to its far
        // end would not be there.
        Assert.InRange(X(p), 1.5f, 2.5f);
        _w.Seconds(1.5f);
        Assert.Equal(4f, X(p), 3);
    }
}
