/*
 * Checks the popup that starts the store's update, against a simulated store whose answer and
 * error are chosen per case. The game first has to hear of the update, which sets
 * SystemVariable.updateReady; the popup is then opened and one of its buttons tapped. Both buttons
 * clear that flag and play no sound. The OK path also has to raise the loading event exactly
 * twice, on and then off, however the update ends.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The update popup over the store's update: the loading overlay it puts up always comes down again.</summary>
public class UpdatePopupTests
{
    private const string Panel = "UI/popups/PopupUpdate(Clone)/panel/";

    /// <summary>
    /// Only the failed case has a store error. The declined case reports NoError, because a refusal
    /// by the player is an outcome of its own.
    /// </summary>
    public static TheoryData<string, bool, AppUpdateErrorCode, string> Endings => new()
    {
        // case, the player's answer to the store's dialog, the store's error, logged
        { "installed", true, AppUpdateErrorCode.NoError, "InAppUpdateManager - finish update" },
        { "declined", false, AppUpdateErrorCode.NoError, "InAppUpdateManager - update declined by the player." },
        { "failed", true, AppUpdateErrorCode.ErrorUpdateNotAllowed, "InAppUpdateManager - update fail:ErrorUpdateNotAllowed" },
    };

    [Theory, MemberData(nameof(Endings))]
    public void Updating_puts_the_loading_overlay_up_and_every_ending_takes_it_down(string @case, bool accept, AppUpdateErrorCode error, string logged)
    {
        using var home = new HomeGame();
        home.Launch(s => HomeGame.ClaimedToday(s, HomeGame.Start), services: s =>
        {
            s.Update.UpdateAvailable = true;
            s.Update.UpdateError = error;
            s.Update.LatencyMs = 10;
        });
        home.Game.Presenter.PromptAnswer = accept;
        // The store answers after a delay, so the flag is awaited here and not assumed to be set
        // by the launch.
        home.Game.RunUntil(() => SystemVariable.updateReady, "the store reported the update");
        var loading = new List<bool>();
        Action<bool, int> onLoading = (on, _) => loading.Add(on);
        // Subscribed after the launch, so loading events from the start-up do not enter the list.
        // The delegate is held in a variable for its removal from this static event.
        MainController.activeLoadingEvent += onLoading;
        using var log = new LogCapture();
        try
        {
            MainController.OpenPopup(PopupType.Update, true);
            home.WaitForPopup(PopupType.Update);
            // Taken right before the tap, so that an equal count afterwards means the button
            // itself started no voice.
            int sounds = home.Audio.Voices.Count;
            home.Tap(Panel + "ok");
            Assert.Equal(sounds, home.Audio.Voices.Count);
            Assert.False(SystemVariable.updateReady);
            home.Game.RunUntil(() => log.Contains(logged), @case);
            // A short run after the log line lets the overlay's closing event arrive before the
            // list is compared.
            home.Run(0.1f);
            Assert.Equal([true, false], loading);
            // With an error the store fails before it asks the player, so no dialog is counted;
            // otherwise there is exactly one, accepted or declined.
            Assert.Equal(error == AppUpdateErrorCode.NoError ? 1 : 0, home.Game.Presenter.Prompts.Count);
        }
        finally { MainController.activeLoadingEvent -= onLoading; }
    }

    [Fact]
    public void Closing_clears_the_prompt_for_the_run_without_a_sound()
    {
        using var home = new HomeGame();
        home.Launch(s => HomeGame.ClaimedToday(s, HomeGame.Start), services: s => s.Update.UpdateAvailable = true);
        home.Game.RunUntil(() => SystemVariable.updateReady, "the store reported the update");
        MainController.OpenPopup(PopupType.Update, true);
        home.WaitForPopup(PopupType.Update);
        int sounds = home.Audio.Voices.Count;
        home.Tap(Panel + "close");
        home.WaitUntilClosed(PopupType.Update);
        Assert.False(SystemVariable.updateReady);
        Assert.Equal(sounds, home.Audio.Voices.Count);
        // The store still offers the update when home opens again, so the cleared flag is what
        // keeps the popup from coming back in this run.
        home.Reopen(() => HomeGame.SetResult(true, 3));
        Assert.DoesNotContain(PopupType.Update, home.Opened);
    }
}
