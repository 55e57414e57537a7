namespace Bladebound.Engine.Services;

/// <summary>
/// The review flow in test mode: each step ends after the set latency with the set error code; a
/// launched flow shows the store's rating dialog as a test dialog on the presenter and ends when the player
/// answers it (either way, as the store never says whether a rating was given). A review ticket launches
/// once, as the store's does.
/// </summary>
public sealed class LocalStoreReview(ReviewSettings settings, EngineContext? context = null, IAdPresenter? presenter = null) : IStoreReview
{
    public const string DialogTitle = "Enjoying Bladebound? (test store)";
    public const string DialogText = "The store's rating sheet would open here.";

    private readonly ServiceDispatch _dispatch = new(context ?? EngineContext.Current);

    public ReviewSettings Settings { get; } = settings ?? throw new ArgumentNullException(nameof(settings));
    public int FlowsLaunched { get; private set; }

    public ServiceOperation<StoreReviewInfo, StoreReviewErrorCode> RequestReviewFlow()
    {
        var op = new ServiceOperation<StoreReviewInfo, StoreReviewErrorCode>();
        var error = Settings.RequestError;
        _dispatch.Deliver(CallbackThread.Worker, Settings.LatencyMs, () =>
        {
            if (error != StoreReviewErrorCode.NoError) op.Fail(error);
            else op.Complete(new StoreReviewInfo());
        }, "review request");
        return op;
    }

    public ServiceOperation<bool, StoreReviewErrorCode> LaunchReviewFlow(StoreReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ServiceOperation<bool, StoreReviewErrorCode>();
        var error = info.Used ? StoreReviewErrorCode.ErrorLaunchingFlow : Settings.LaunchError;
        info.Used = true;
        if (error != StoreReviewErrorCode.NoError)
        {
            _dispatch.Deliver(CallbackThread.Worker, Settings.LatencyMs, () => op.Fail(error), "review launch");
            return op;
        }
        FlowsLaunched++;
        if (presenter is null)
        {
            Log.Info("Store review (test mode): the rating dialog would show here.");
            _dispatch.Deliver(CallbackThread.Worker, Settings.LatencyMs, () => op.Complete(true), "review launch");
            return op;
        }
        _dispatch.Deliver(CallbackThread.Main, Settings.LatencyMs, () =>
        {
            var dialog = new StorePrompt(DialogTitle, DialogText, "Rate 5 stars", "Not now");
            dialog.Answered += rated =>
            {
                presenter.DismissPrompt(dialog);
                Log.Info($"Store review (test mode): the player {(rated ? "rated the game" : "put the rating off")}.");
                op.Complete(true);
            };
            presenter.PresentPrompt(dialog);
        }, "review launch");
        return op;
    }
}
