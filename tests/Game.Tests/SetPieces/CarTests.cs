/*
 * Drives the cart by raising the same static input actions the game uses, with no real input
 * behind them. Board and the exit call go straight to the car's trigger methods, and while the
 * hero is aboard the car has its handlers on the left, right and release actions. Hold then raises
 * one action per frame and steps the world, and CartX tells where the cart stands along the rail.
 * The actions are shared by the whole process, so they are cleared before and after each test.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>The cart on its rail over the shipped template, driven by the input actions while a stand-in hero is aboard.</summary>
public sealed class CarTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly ObjectCar _car;
    private readonly StandInHero _hero;

    public CarTests()
    {
        InputController.leftAction = null;
        InputController.rightAction = null;
        InputController.releaseMove = null;
        _car = _w.Placed<ObjectCar>("objects/setpieces/car", new Vector2(0f, 1f), c => c.m_endPoint = new Vector2(10f, 0f));
        // Placed well away from the rail, so that boarding comes from the direct call in Board and
        // not from a contact.
        _hero = _w.Hero(new Vector2(-10f, 10f));
        _w.Step();
    }

    public void Dispose()
    {
        _w.Dispose();
        InputController.leftAction = null;
        InputController.rightAction = null;
        InputController.releaseMove = null;
    }

    private Rigidbody2D Cart => _car.m_truckle!;

    /// <summary>
    /// Measured in the car's own space, so it can be compared with the start position and the
    /// rail's width wherever the car is placed.
    /// </summary>
    private float CartX => _car.transform.InverseTransformPoint(new Vector3(Cart.position, 0f)).X;

    /// <summary>Holds a control for some frames, the way the input controller raises it every frame.</summary>
    private void Hold(Func<Action?> action, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The action is fetched anew each frame because the car adds and removes its handlers;
            // with none registered the frame just passes.
            action()?.Invoke();
            _w.Step();
        }
    }

    private void Board() => _car.OnPlayerTriggerEnter(_hero.Torso);

    [Fact]
    public void Driving_left_at_the_start_keeps_the_cart_there_and_right_moves_it_to_the_stop_short_of_the_far_end()
    {
        Board();
        float start = _car.m_startPos.X;
        Assert.Equal(1.15f, start, 3);
        Hold(() => InputController.leftAction, 20);
        Assert.Equal(start, CartX, 4);
        // At ten units a second, ten frames cover about 1.7 units, enough to clear the 1 asked
        // for. The 120 frames that follow would cover 20, so the cart must be held by its stop.
        Hold(() => InputController.rightAction, 10);
        Assert.True(CartX > start + 1f, $"the cart stood at {CartX}");
        Hold(() => InputController.rightAction, 120);
        // A rail 10 wide: the stop is 10 − 2.3 = 7.7 right of the start.
        Assert.Equal(start + 7.7f, CartX, 3);
        Assert.Equal(10f, _car.RailWidth, 3);
    }

    [Fact]
    public void The_cart_stops_the_moment_the_controls_are_let_go_and_stepping_off_ends_the_listening()
    {
        Board();
        Hold(() => InputController.rightAction, 15);
        // Two frames let the last movement finish before the resting place is noted.
        Hold(() => InputController.releaseMove, 2);
        float stopped = CartX;
        Hold(() => InputController.releaseMove, 20);
        Assert.Equal(stopped, CartX, 4);

        _car.OnPlayerTriggerExit(_hero.Torso);
        // An action is null once its last handler is removed, so null shows that the car has let
        // go of it.
        Assert.Null(InputController.rightAction);
        Assert.Null(InputController.leftAction);
        Assert.Null(InputController.releaseMove);
        Assert.Equal(0, _car.m_direction);
        Assert.False(_car.m_start);
    }

    [Fact]
    public void Only_the_hero_drives_and_boarding_twice_registers_the_controls_once()
    {
        var crate = _w.Make("crate", new Vector2(1f, 2f), "Default").AddComponent<BoxCollider2D>();
        _car.OnPlayerTriggerEnter(crate);
        Assert.Null(InputController.rightAction);

        Board();
        Board();
        Assert.Single(InputController.rightAction!.GetInvocationList());
        float start = CartX;
        Hold(() => InputController.rightAction, 30);
        // Ten units a second: half a second covers five, not ten.
        Assert.InRange(CartX - start, 4.3f, 5.2f);
    }
}
