/*
 * Checks who gets the input while a test ad is up: the router takes one sample of mouse and back
 * key per step and returns whether the game is blocked. The fixture brings a rewarded ad onto the
 * presenter, and the tests then feed samples frame by frame, looking at the returned flag, the ad
 * on screen and the recorded events. The last test needs no ad and checks only how a window pixel
 * becomes a canvas point.
 */
using Bladebound.Desktop.Ads;
using Bladebound.Desktop.Input;
using Bladebound.Engine;
using Bladebound.Engine.Services;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Bladebound.Desktop.Tests;

/// <summary>
/// The host's routing of the mouse and the back key to the test-ad overlay, with a real rewarded ad
/// from the local ad stand-in on screen.
/// </summary>
public class AdOverlayRoutingTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly AdOverlayPresenter Presenter = new();
        public readonly AdOverlayRouter Router = new();
        public readonly List<string> Events = new();

        public Fixture()
        {
            Engine.Screen.SetSize(1280, 720);
            var settings = ServiceSettings.Immediate();
            settings.Mediation.Rewarded.DurationSeconds = 10;
            var ads = LocalServices.Install(settings, Presenter).Mediation;
            ads.RewardedRewarded += (_, _) => Events.Add("rewarded");
            ads.RewardedClosed += _ => Events.Add("closed");
            ads.Init(new Secret("test"), AdFormat.RewardedVideo);
            // The ad must be available before it is shown, so host frames are run until it is.
            Assert.True(Host.RunUntil(() => ads.IsRewardedVideoAvailable, 20));
            ads.ShowRewardedVideo("test");
            Host.Step();
            Assert.NotNull(Presenter.CurrentAd);
        }

        public static Vector2 CloseButton => AdOverlayPresenter.CloseButtonRect.center;

        /// <summary>
        /// One input frame: the router sees the sample first, then the host steps, so assertions
        /// look at the state after that frame. Unless told otherwise, held is true while the button
        /// or the key is down.
        /// </summary>
        public bool Feed(bool leftDown, Vector2 at, bool back = false, bool? held = null)
        {
            bool blocking = Router.Step(new AdOverlayRouter.Sample(leftDown, at, back, held ?? (leftDown || back)), Presenter);
            Host.Step();
            return blocking;
        }
    }

    [Fact]
    public void A_click_on_the_close_button_closes_the_ad_early_and_nothing_is_granted()
    {
        var f = new Fixture();
        Assert.True(f.Feed(true, Fixture.CloseButton));
        Assert.NotNull(f.Presenter.CurrentAd); // a press alone is not a click
        Assert.True(f.Feed(false, Fixture.CloseButton));
        Assert.Null(f.Presenter.CurrentAd);
        // No "rewarded" entry, as the ad was left before its 10 seconds were up.
        Assert.Equal(["closed"], f.Events);
    }

    [Fact]
    public void A_click_elsewhere_is_swallowed_by_the_ad_and_does_not_close_it()
    {
        var f = new Fixture();
        Assert.True(f.Feed(true, new Vector2(640, 360)));
        Assert.True(f.Feed(false, new Vector2(640, 360)));
        Assert.NotNull(f.Presenter.CurrentAd);
    }

    [Fact]
    public void A_press_begun_before_the_ad_does_not_close_it_on_release()
    {
        var f = new Fixture();
        var held = new AdOverlayRouter.Sample(true, Fixture.CloseButton, false, true);
        f.Router.Step(held, presenter: null); // the press landed in the game, before the ad came up
        // The release is still kept from the game, but with no press seen during the ad it does
        // not count as a click.
        Assert.True(f.Feed(false, Fixture.CloseButton));
        Assert.NotNull(f.Presenter.CurrentAd);
    }

    [Fact]
    public void The_back_key_closes_the_ad_once_and_the_game_stays_blind_until_it_is_let_go()
    {
        var f = new Fixture();
        Assert.True(f.Feed(false, Vector2.Zero, back: true));
        Assert.Null(f.Presenter.CurrentAd);
        Assert.True(f.Feed(false, Vector2.Zero, back: true)); // still held: the game must not see a new press
        // The first frame with the key up already returns input to the game.
        Assert.False(f.Feed(false, Vector2.Zero, back: false));
        Assert.Equal(["closed"], f.Events);
    }

    [Fact]
    public void A_watched_ad_grants_before_it_closes_and_input_returns_to_the_game()
    {
        var f = new Fixture();
        // Just past the 10 seconds set in the fixture. The reward comes by itself, while closing
        // still takes a click.
        f.Host.RunSeconds(10.1f);
        Assert.Equal(["rewarded"], f.Events);
        f.Feed(true, Fixture.CloseButton);
        f.Feed(false, Fixture.CloseButton);
        Assert.Equal(["rewarded", "closed"], f.Events);
        Assert.False(f.Feed(false, new Vector2(640, 360)));
    }

    /// <summary>
    /// All three clicks hit the same spot of the game area: bars of (800 - 720) / 2 = 40 pixels
    /// turn y 75 into 35, and bars of (1440 - 1280) / 2 = 80 turn x 1195 into 1115.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1115, 35)]  // the window is the game area
    [InlineData(1280, 800, 1115, 75)]  // black bars above and below
    [InlineData(1440, 720, 1195, 35)]  // black bars left and right
    public void The_close_button_s_window_pixel_reaches_the_overlay_as_its_canvas_point(int windowW, int windowH, int clickX, int clickY)
    {
        var area = Rendering.FrameDrawer.Letterbox(windowW, windowH, DesktopGame.ReferenceAspect);
        Assert.Equal((1280, 720), (area.Width, area.Height));
        var point = MonoGameInputReader.ToGame(new XnaVector2(clickX, clickY), area);
        Assert.True(AdOverlayPresenter.CloseButtonRect.Contains(point), $"({clickX}, {clickY}) became {point}");
    }
}
