using Bladebound.Desktop.Input;
using Bladebound.Engine.Services;
using Microsoft.Xna.Framework.Input;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Bladebound.Desktop.Ads;

/// <summary>
/// Reads the mouse and the back key (Escape) for the test-ad overlay. While a full-screen ad or the consent
/// form is up, the overlay owns them and the game reads no input at all, as when a phone's ad covers the game.
/// </summary>
public sealed class AdOverlayInput
{
    private readonly AdOverlayRouter _router = new();

    /// <summary>Forwards this frame's pointer and back key; true while the game must not read input.</summary>
    public bool Forward(bool windowActive, Rectangle area, AdOverlayPresenter? presenter)
    {
        if (!windowActive) return _router.Blocking;
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        bool leftDown = mouse.LeftButton == ButtonState.Pressed;
        bool anyHeld = leftDown || mouse.RightButton == ButtonState.Pressed || mouse.MiddleButton == ButtonState.Pressed
                       || keys.GetPressedKeyCount() > 0;
        var sample = new AdOverlayRouter.Sample(leftDown, MonoGameInputReader.ToGame(mouse.Position.ToVector2(), area),
            keys.IsKeyDown(Keys.Escape), anyHeld);
        return _router.Step(sample, presenter);
    }
}

/// <summary>
/// What the overlay does with one frame of input: a click is a left press and release that both happen
/// while the overlay is up (so the release of a press begun in the game does not close an ad), handed
/// over at the release point in game-area pixels from the bottom-left; the back key acts on its press.
/// After the overlay goes away the game stays blind until every key and button is let go, so the press
/// that closed the ad never reaches it.
/// </summary>
public sealed class AdOverlayRouter
{
    public readonly record struct Sample(bool LeftDown, Vector2 GamePoint, bool BackDown, bool AnythingHeld);

    private bool _leftWasDown, _backWasDown, _pressBegunOnOverlay;

    public bool Blocking { get; private set; }

    public bool Step(Sample s, AdOverlayPresenter? presenter)
    {
        bool showing = presenter is not null && (presenter.CurrentAd is not null || presenter.CurrentForm is not null);
        if (showing)
        {
            Blocking = true;
            if (s.LeftDown && !_leftWasDown) _pressBegunOnOverlay = true;
            if (!s.LeftDown && _leftWasDown && _pressBegunOnOverlay)
            {
                _pressBegunOnOverlay = false;
                presenter!.HandleClick(s.GamePoint);
            }
            if (s.BackDown && !_backWasDown) presenter!.HandleBack();
        }
        else
        {
            _pressBegunOnOverlay = false;
            if (Blocking && !s.AnythingHeld) Blocking = false;
        }
        _leftWasDown = s.LeftDown;
        _backWasDown = s.BackDown;
        return Blocking;
    }
}
