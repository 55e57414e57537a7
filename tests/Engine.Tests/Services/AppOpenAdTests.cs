/*
 * Checks the consent step and the app-open ads of the local services. The fixture's Presenter
 * plays the player: it gives the configured consent answer, counts the forms shown and records the
 * ads. RunConsent performs the two consent calls in order, update first and then the form, and the
 * consent tests compare its result with the count and with CanRequestAds. The ad tests load an ad,
 * wait for the callback by pumping frames, and then check its events, their thread and its errors.
 */
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

public class AppOpenAdTests
{
    /// <summary>
    /// Returns the error of the first step that failed, or null. formStepRan is false only when the
    /// update failed, because a form step that ends in an error still counts as run. Both callbacks
    /// must arrive on the main thread.
    /// </summary>
    private static ConsentError? RunConsent(ServiceFixture f, out bool formStepRan)
    {
        ConsentError? updateError = null, formError = null;
        bool updated = false, formDone = false;
        var consent = f.Services.Consent;
        consent.Update(new ConsentRequestParameters(), e => { updateError = e; updated = true; Assert.True(f.MainThread.IsMainThread); });
        f.PumpOrFail(() => updated, "the consent update");
        formStepRan = false;
        // A failed update ends the sequence before the form is requested, which is why the "update
        // fails" row expects no form.
        if (updateError is not null) return updateError;
        consent.LoadAndShowConsentFormIfRequired(e => { formError = e; formDone = true; Assert.True(f.MainThread.IsMainThread); });
        f.PumpOrFail(() => formDone, "the consent form");
        formStepRan = true;
        return formError;
    }

    /// <summary>
    /// The case name is more than a label: the test compares it with fixed strings to choose the
    /// settings, so renaming a row here alone changes what it tests.
    /// </summary>
    public static TheoryData<string, bool, int, bool> ConsentCases => new()
    {
        // case, error expected, forms shown, can request ads
        { "required, accepted", false, 1, true },
        { "required, declined", false, 1, false },
        { "not required", false, 0, true },
        { "update fails", true, 0, false },
        { "form fails", true, 0, false },
    };

    [Theory]
    [MemberData(nameof(ConsentCases))]
    public void The_consent_step_ends_as_its_settings_and_the_players_answer_say(string name, bool error, int forms, bool canRequest)
    {
        using var f = new ServiceFixture(s =>
        {
            s.AppOpen.ConsentFormRequired = name != "not required";
            s.AppOpen.ConsentUpdateFails = name == "update fails";
            s.AppOpen.ConsentFormFails = name == "form fails";
        });
        // Only the "required, declined" row answers no; in rows that show no form the answer has
        // no effect.
        f.Presenter.ConsentAnswer = name != "required, declined";

        var result = RunConsent(f, out _);

        Assert.Equal(error, result is not null);
        Assert.Equal(forms, f.Presenter.ConsentFormsShown);
        Assert.Equal(canRequest, f.Services.Consent.CanRequestAds());
    }

    [Fact]
    public void A_consent_obtained_once_shows_no_second_form()
    {
        using var f = new ServiceFixture();
        RunConsent(f, out _);
        RunConsent(f, out bool formStep);
        // The second run still completes its form step, but with nothing to ask, so callers can
        // run the same sequence at each launch.
        Assert.True(formStep);
        Assert.Equal(1, f.Presenter.ConsentFormsShown);
        Assert.True(f.Services.Consent.CanRequestAds());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_answer_is_remembered_so_the_next_launch_asks_nothing(bool accepted)
    {
        using var f = new ServiceFixture();
        f.Presenter.ConsentAnswer = accepted;
        RunConsent(f, out _);
        Assert.Equal(1, f.Presenter.ConsentFormsShown);

        // The next launch: a new consent service over the same saved preferences.
        var relaunched = new LocalConsentInformation(f.Settings.AppOpen, f.Presenter, f.Host.Context);
        bool updated = false, formDone = false;
        relaunched.Update(new ConsentRequestParameters(), _ => updated = true);
        f.PumpOrFail(() => updated, "the consent update");
        relaunched.LoadAndShowConsentFormIfRequired(_ => formDone = true);
        f.PumpOrFail(() => formDone, "the consent form");
        // Both services share this presenter, so a count of 1 means the second launch showed no
        // form.
        Assert.Equal(1, f.Presenter.ConsentFormsShown);
        // A refusal is remembered just like a consent: the player is not asked again and ads stay
        // off.
        Assert.Equal(accepted, relaunched.CanRequestAds());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loaded_app_open_ad_shows_once_with_opened_then_closed_on_the_configured_thread(bool onMainThread)
    {
        // A one-second ad keeps the wait for the closed event short.
        using var f = new ServiceFixture(s => { s.AppOpen.RaiseAdEventsOnMainThread = onMainThread; s.AppOpen.Ads.DurationSeconds = 1; });
        var sdk = f.Services.AppOpen;
        bool initialised = false;
        sdk.Initialize(() => initialised = true);
        f.PumpOrFail(() => initialised, "the start-up");

        IAppOpenAd? ad = null;
        AppOpenAdError? error = null;
        // Starts as the opposite of the expected value, so the check passes only if the callback
        // has written it.
        bool loaded = false, loadOnMain = !onMainThread;
        // loaded is set last because the callback may run on a worker thread, and the test reads
        // the other variables once it sees the flag.
        sdk.LoadAppOpenAd(f.Settings.AppOpen.AdUnitTier1, AdRequest.Default, (a, e) => { ad = a; error = e; loadOnMain = f.MainThread.IsMainThread; loaded = true; });
        f.PumpOrFail(() => loaded, "the load");
        Assert.Null(error);
        Assert.Equal(onMainThread, loadOnMain);

        var events = new List<string>();
        bool eventsOnMain = true;
        // Events may come from a worker while the test thread reads the count, hence the lock. The
        // &= keeps a false once seen: true, then false, stays false.
        void Note(string s) { lock (events) events.Add(s); eventsOnMain &= f.MainThread.IsMainThread; }
        ad!.OnAdFullScreenContentOpened += () => Note("opened");
        ad.OnAdFullScreenContentClosed += () => Note("closed");
        ad.OnAdFullScreenContentFailed += _ => Note("failed");
        Assert.True(ad.CanShowAd());
        ad.Show();
        f.PumpOrFail(() => { lock (events) return events.Count >= 2; }, "open and close");
        Assert.Equal(["opened", "closed"], events);
        Assert.Equal(onMainThread, eventsOnMain);
        Assert.Equal(FullScreenAdKind.AppOpen, Assert.Single(f.Presenter.Shown).Kind);

        // One show uses the ad up. A second Show raises the failed event instead of throwing, so
        // it becomes the third entry in the list.
        Assert.False(ad.CanShowAd());
        ad.Show();
        f.PumpOrFail(() => { lock (events) return events.Count >= 3; }, "the second show's failure");
        Assert.Equal("failed", events[2]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_without_fill_or_without_an_ad_unit_fails_with_an_error(bool emptyUnit)
    {
        // Each row leaves one cause of failure: with an empty unit the fill rate is 1, and with a
        // configured unit it is 0.
        using var f = new ServiceFixture(s => s.AppOpen.Ads.FillRate = emptyUnit ? 1 : 0);
        AppOpenAdError? error = null;
        IAppOpenAd? ad = null;
        bool loaded = false;
        f.Services.AppOpen.LoadAppOpenAd(emptyUnit ? Secret.Empty : f.Settings.AppOpen.AdUnitTier2, AdRequest.Default,
            (a, e) => { ad = a; error = e; loaded = true; });
        f.PumpOrFail(() => loaded, "the load");
        Assert.Null(ad);
        Assert.NotNull(error);
        Assert.False(string.IsNullOrEmpty(error!.Message));
    }
}
