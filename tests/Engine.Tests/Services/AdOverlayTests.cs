/*
 * Drives one AdOverlayPresenter through a rewarded ad, a consent form, a store update dialog and a
 * rating dialog. Each test builds a local service on the fixture's host context with the overlay
 * as its display, runs frames until the overlay has something to show, then answers with clicks at
 * button centres or with the back action. TextRecorder captures what the overlay draws, so the
 * tests can read its wording without a graphics device. After an answer the tests run more frames
 * before they check the service's outcome and that the overlay has gone.
 */
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

public class AdOverlayTests
{
    /// <summary>Keeps the texts drawn; everything else is ignored.</summary>
    private sealed class TextRecorder : IRenderContext
    {
        /// <summary>
        /// Holds one entry per DrawText call. Assert.Contains on this list compares whole entries,
        /// so an expected text must be drawn in a single call, not in pieces.
        /// </summary>
        public readonly List<string> Texts = new();
        public int Fills;
        public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default) { }
        public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default) { }
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default) { }
        public void FillRect(Rect rect, in Matrix3x2 world, Color color) => Fills++;
        public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false) { }
        public void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left) => Texts.Add(text);
        /// <summary>
        /// Gives each character half the font size as width, so layout depends on no real font: 4
        /// characters at size 20 measure 40 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, string? font, float size) => new(text.Length * size / 2, size);
        public void PushClip(Rect rect, in Matrix3x2 world) { }
        public void PopClip() { }
    }

    /// <summary>
    /// Clicks are aimed at the overlay's own public rectangles, so moving a button does not break
    /// the tests. A rect at (10, 20) of 100 by 40 gives (60, 40).
    /// </summary>
    private static Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    [Fact]
    public void A_rewarded_ad_is_drawn_with_its_placement_and_countdown_and_its_close_button_closes_it_early()
    {
        using var f = new ServiceFixture(s => s.Mediation.Rewarded.DurationSeconds = 5);
        var overlay = new AdOverlayPresenter();
        // Declared after the fixture, so it is disposed first, while the host context it uses is
        // still alive.
        using var ads = new LocalAdMediation(f.Settings.Mediation, overlay, f.Host.Context);
        var calls = new List<string>();
        // Both handlers write to one list, so the final check covers the order of events and the
        // absence of a reward.
        ads.RewardedRewarded += (_, _) => calls.Add("rewarded");
        ads.RewardedClosed += _ => calls.Add("closed");
        ads.Init(new Secret("k"), AdFormat.RewardedVideo);
        f.PumpOrFail(() => ads.IsRewardedVideoAvailable, "a rewarded video");

        ads.ShowRewardedVideo("WATCH_AD_REVIVE");
        // Of the 5 seconds 3.8 are left here, and the overlay must show 4; cutting off the
        // fraction would show 3.
        f.Host.RunSeconds(1.2f);
        Assert.True(overlay.Visible);
        var draw = new TextRecorder();
        overlay.RenderOverlay(draw);
        Assert.Contains("Test rewarded ad", draw.Texts);
        Assert.Contains("Placement: WATCH_AD_REVIVE", draw.Texts);
        Assert.Contains("Reward in 4 s", draw.Texts);
        Assert.Contains("Skip (no reward)", draw.Texts);

        // True means the overlay consumed the click. It comes before the countdown ends, which
        // makes this the path without a reward.
        Assert.True(overlay.HandleClick(Centre(AdOverlayPresenter.CloseButtonRect)));
        f.Host.Run(2);
        Assert.False(overlay.Visible);
        Assert.Equal(["closed"], calls);
        // With nothing on screen the same point is no longer consumed, so an invisible overlay
        // does not block input meant for the game.
        Assert.False(overlay.HandleClick(Centre(AdOverlayPresenter.CloseButtonRect)));
    }

    [Fact]
    public void The_consent_form_is_drawn_and_answered_by_its_buttons()
    {
        using var f = new ServiceFixture();
        var overlay = new AdOverlayPresenter();
        var consent = new LocalConsentInformation(f.Settings.AppOpen, overlay, f.Host.Context);
        bool updated = false, formDone = false;
        consent.Update(new ConsentRequestParameters(), _ => updated = true);
        f.PumpOrFail(() => updated, "the update");
        consent.LoadAndShowConsentFormIfRequired(_ => formDone = true);
        // The form appears only while frames run, so drawing before CurrentForm is set would
        // record none of its texts.
        f.PumpOrFail(() => overlay.CurrentForm is not null, "the form");
        var draw = new TextRecorder();
        overlay.RenderOverlay(draw);
        Assert.Contains("Accept", draw.Texts);

        overlay.HandleClick(Centre(AdOverlayPresenter.DeclineButtonRect));
        f.PumpOrFail(() => formDone, "the form step");
        // Declining still completes the form step; the refusal shows up in CanRequestAds and not
        // as a form that stays open.
        Assert.False(consent.CanRequestAds());
        Assert.False(overlay.Visible);
    }

    /// <summary>
    /// Each row gives the answer, whether the start succeeds, and its error code. Going back counts
    /// as declining, so both rows expect ErrorUserCanceled.
    /// </summary>
    public static TheoryData<string, bool, AppUpdateErrorCode> UpdateAnswers => new()
    {
        { "accept", true, AppUpdateErrorCode.NoError },
        { "decline", false, AppUpdateErrorCode.ErrorUserCanceled },
        { "back", false, AppUpdateErrorCode.ErrorUserCanceled },
    };

    [Theory, MemberData(nameof(UpdateAnswers))]
    public void The_store_update_asks_in_a_test_dialog_and_ends_as_the_player_answers(string answer, bool installed, AppUpdateErrorCode error)
    {
        using var f = new ServiceFixture(s => { s.Update.UpdateAvailable = true; s.Update.LatencyMs = 10; });
        var overlay = new AdOverlayPresenter();
        var update = new LocalStoreUpdate(f.Settings.Update, f.Host.Context, overlay);
        var check = update.GetAppUpdateInfo();
        f.PumpOrFail(() => check.IsDone, "the check");
        var start = update.StartUpdate(check.GetResult(), AppUpdateOptions.ImmediateAppUpdateOptions());
        f.PumpOrFail(() => overlay.CurrentPrompt is not null, "the update's dialog");
        var draw = new TextRecorder();
        overlay.RenderOverlay(draw);
        Assert.Contains(LocalStoreUpdate.DialogTitle, draw.Texts);
        Assert.Contains("Version 2 is ready to install.", draw.Texts);
        // Five more frames without an answer must leave the operation open: it waits for the
        // player, and showing the dialog does not complete it.
        f.Host.Run(5);
        Assert.False(start.IsDone);

        switch (answer)
        {
            case "accept": Assert.True(overlay.HandleClick(Centre(AdOverlayPresenter.AcceptButtonRect))); break;
            case "decline": Assert.True(overlay.HandleClick(Centre(AdOverlayPresenter.DeclineButtonRect))); break;
            // Handles "back", and would also take any new row whose answer has no case of its own.
            default: Assert.True(overlay.HandleBack()); break;
        }
        f.PumpOrFail(() => start.IsDone, "the update's start");
        Assert.False(overlay.Visible);
        Assert.Equal(error, start.Error);
        Assert.Equal(installed, start.Succeeded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_review_shows_its_rating_dialog_and_ends_once_answered_either_way(bool rate)
    {
        using var f = new ServiceFixture(s => s.Review.LatencyMs = 10);
        var overlay = new AdOverlayPresenter();
        var review = new LocalStoreReview(f.Settings.Review, f.Host.Context, overlay);
        var request = review.RequestReviewFlow();
        f.PumpOrFail(() => request.IsDone, "the request");
        var launch = review.LaunchReviewFlow(request.GetResult());
        f.PumpOrFail(() => overlay.CurrentPrompt is not null, "the rating dialog");
        Assert.Equal(LocalStoreReview.DialogTitle, overlay.CurrentPrompt!.Title);
        // A click outside both buttons is swallowed and answers nothing.
        Assert.True(overlay.HandleClick(new Vector2(1, 1)));
        // The click at (1, 1) must not have been queued as an answer, so frames are run before the
        // launch is checked.
        f.Host.Run(5);
        Assert.False(launch.IsDone);
        overlay.HandleClick(Centre(rate ? AdOverlayPresenter.AcceptButtonRect : AdOverlayPresenter.DeclineButtonRect));
        f.PumpOrFail(() => launch.IsDone, "the launch");
        // Rating and declining both end in success and count as one launched flow, so a caller
        // cannot learn from the result whether the player rated.
        Assert.True(launch.Succeeded);
        Assert.Equal(1, review.FlowsLaunched);
    }
}
