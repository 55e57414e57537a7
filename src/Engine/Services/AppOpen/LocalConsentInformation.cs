namespace Bladebound.Engine.Services;

/// <summary>
/// The consent step in test mode. The update fails or says a form is required as the settings say; the
/// form is put on screen through the <see cref="IAdPresenter"/> and ends when the player answers. A
/// player who declines may not be shown ads. Like the real SDK, the answer is remembered (in the
/// preference store) so the player is asked once, not at every launch. Callbacks are queued to the main thread.
/// </summary>
public sealed class LocalConsentInformation : IConsentInformation
{
    /// <summary>Where the answer is kept: 1 consented, 0 declined.</summary>
    public const string AnswerKey = "local-ads-consent";

    private readonly AppOpenSettings _settings;
    private readonly IAdPresenter _presenter;
    private readonly ServiceDispatch _dispatch;
    private bool _updated;
    private bool? _consented;

    public LocalConsentInformation(AppOpenSettings settings, IAdPresenter presenter, EngineContext? context = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        var ctx = context ?? EngineContext.Current;
        _dispatch = new ServiceDispatch(ctx);
        _prefs = ctx.Prefs;
        if (_prefs.HasKey(AnswerKey)) _consented = _prefs.GetInt(AnswerKey) == 1;
    }

    private readonly IPreferenceStore _prefs;

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    public ConsentFormPrompt? OpenForm { get; private set; }

    public void Update(ConsentRequestParameters parameters, Action<ConsentError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        bool fails = _settings.ConsentUpdateFails;
        _dispatch.Deliver(CallbackThread.Main, _settings.ConsentLatencyMs, () =>
        {
            if (fails)
            {
                onComplete(new ConsentError(2, "Consent information update failed: the request did not reach the server (test mode)."));
                return;
            }
            _updated = true;
            ConsentStatus = _consented is not null ? ConsentStatus.Obtained
                : _settings.ConsentFormRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
            onComplete(null);
        }, "consent update");
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (ConsentStatus != ConsentStatus.Required)
        {
            _dispatch.Deliver(CallbackThread.Main, 0, () => onComplete(null), "consent form");
            return;
        }
        if (OpenForm is not null)
        {
            _dispatch.Deliver(CallbackThread.Main, 0, () => onComplete(new ConsentError(3, "A consent form is already showing.")), "consent form");
            return;
        }
        bool fails = _settings.ConsentFormFails;
        _dispatch.Deliver(CallbackThread.Main, _settings.ConsentLatencyMs, () =>
        {
            if (fails)
            {
                onComplete(new ConsentError(1, "The consent form could not be loaded (test mode)."));
                return;
            }
            var form = new ConsentFormPrompt();
            OpenForm = form;
            form.Answered += consent =>
            {
                OpenForm = null;
                _presenter.DismissConsent(form);
                _consented = consent;
                ConsentStatus = ConsentStatus.Obtained;
                _prefs.SetInt(AnswerKey, consent ? 1 : 0);
                try { _prefs.Save(); }
                catch (IOException e) { Log.Exception(e, "saving the consent answer"); }
                _dispatch.Deliver(CallbackThread.Main, 0, () => onComplete(null), "consent form");
            };
            _presenter.PresentConsent(form);
            Log.Info("Consent form (test mode) shown.");
        }, "consent form");
    }

    public bool CanRequestAds() => _updated && ConsentStatus switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => _consented == true,
        _ => false,
    };
}
