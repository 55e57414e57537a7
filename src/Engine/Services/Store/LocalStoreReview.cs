namespace Bladebound.Engine.Services;

/// <summary>
/// The review flow in test mode: each step ends after the set latency with the set error code; a
/// launched flow is shown as a log line. A review ticket launches once, as the store's does.
/// </summary>
public sealed class LocalStoreReview(ReviewSettings settings, EngineContext? context = null) : IStoreReview
{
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
        if (error == StoreReviewErrorCode.NoError)
        {
            FlowsLaunched++;
            Log.Info("Store review (test mode): the rating dialog would show here.");
        }
        _dispatch.Deliver(CallbackThread.Worker, Settings.LatencyMs, () =>
        {
            if (error != StoreReviewErrorCode.NoError) op.Fail(error);
            else op.Complete(true);
        }, "review launch");
        return op;
    }
}
