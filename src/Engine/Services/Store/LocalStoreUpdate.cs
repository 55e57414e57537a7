/*
 * Plays the store's part in an update without a store: outcomes come from the settings, and each
 * operation is returned at once and ended later through the dispatcher. The usual order is check,
 * start, complete, with the info from the check handed to the start. An accepted start sets a flag
 * that completion needs and then clears. Results go out on the worker thread, except the prompt
 * path, which is dispatched to the main thread and waits for the player's answer.
 */
namespace Bladebound.Engine.Services;

/// <summary>
/// The in-app update service in test mode: the check reports the set availability; starting an update of
/// an available version shows the store's install prompt as a test dialog on the presenter, and an update
/// the player accepts "installs" as a log line, since nothing on the desktop can replace the game; one the
/// player declines fails as cancelled.
/// </summary>
public sealed class LocalStoreUpdate(UpdateSettings settings, EngineContext? context = null, IAdPresenter? presenter = null) : IStoreUpdate
{
    public const string DialogTitle = "Update available (test store)";

    private readonly ServiceDispatch _dispatch = new(context ?? EngineContext.Current);
    /// <summary>
    /// Set by an accepted update and cleared by CompleteUpdate, so each accepted start allows one
    /// successful completion.
    /// </summary>
    private bool _started;

    public UpdateSettings Settings { get; } = settings ?? throw new ArgumentNullException(nameof(settings));
    /// <summary>
    /// Recorded even when the start then fails, so it shows what was last asked for, not what was
    /// installed.
    /// </summary>
    public AppUpdateOptions? LastOptions { get; private set; }

    public ServiceOperation<AppUpdateInfo, AppUpdateErrorCode> GetAppUpdateInfo()
    {
        var op = new ServiceOperation<AppUpdateInfo, AppUpdateErrorCode>();
        // Read at the call, not at delivery: changing the settings during the latency affects
        // later checks only.
        var error = Settings.CheckError;
        var info = new AppUpdateInfo(Settings.UpdateAvailable ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable,
            Settings.AvailableVersionCode);
        Finish(op, error, info, "update check");
        return op;
    }

    public ServiceOperation<AppUpdateStatus, AppUpdateErrorCode> StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var op = new ServiceOperation<AppUpdateStatus, AppUpdateErrorCode>();
        LastOptions = options;
        // A null info counts as no update and fails through the operation, whereas null options
        // throw. The configured error applies only once an update is available.
        var error = info is null || info.UpdateAvailability != UpdateAvailability.UpdateAvailable
            ? AppUpdateErrorCode.ErrorUpdateUnavailable
            : Settings.UpdateError;
        if (error != AppUpdateErrorCode.NoError || presenter is null)
        {
            // With no presenter there is nobody to ask, so the update counts as accepted
            // immediately, before the latency has passed.
            if (error == AppUpdateErrorCode.NoError) Installing(info!);
            Finish(op, error, AppUpdateStatus.Downloaded, "update start");
            return op;
        }
        _dispatch.Deliver(CallbackThread.Main, Settings.LatencyMs, () =>
        {
            var dialog = new StorePrompt(DialogTitle, $"Version {info!.AvailableVersionCode} is ready to install.", "Update", "Not now");
            dialog.Answered += accepted =>
            {
                presenter.DismissPrompt(dialog);
                if (!accepted)
                {
                    Log.Info("Store update (test mode): the player declined the update.");
                    // Declining leaves the started flag as it was, so a completion after a first
                    // declined prompt reports ErrorNoUpdateStarted.
                    op.Fail(AppUpdateErrorCode.ErrorUserCanceled);
                    return;
                }
                Installing(info);
                op.Complete(AppUpdateStatus.Downloaded);
            };
            presenter.PresentPrompt(dialog);
        }, "update start");
        return op;
    }

    private void Installing(AppUpdateInfo info)
    {
        _started = true;
        Log.Info($"Store update (test mode): version {info.AvailableVersionCode} would download and install here.");
    }

    public ServiceOperation<bool, AppUpdateErrorCode> CompleteUpdate()
    {
        var op = new ServiceOperation<bool, AppUpdateErrorCode>();
        Finish(op, _started ? AppUpdateErrorCode.NoError : AppUpdateErrorCode.ErrorNoUpdateStarted, true, "update completion");
        // The error was already chosen from the flag when Finish was called, so clearing it here
        // cannot change the pending result.
        _started = false;
        return op;
    }

    private void Finish<T>(ServiceOperation<T, AppUpdateErrorCode> op, AppUpdateErrorCode error, T result, string what)
        => _dispatch.Deliver(CallbackThread.Worker, Settings.LatencyMs, () =>
        {
            if (error != AppUpdateErrorCode.NoError) op.Fail(error);
            else op.Complete(result);
        }, what);
}
