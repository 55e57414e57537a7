namespace Bladebound.Engine.Services;

/// <summary>How an in-app update step ended; <see cref="NoError"/> is success.</summary>
public enum AppUpdateErrorCode
{
    NoError = 0,
    ErrorUnknown,
    ErrorApiNotAvailable,
    ErrorUpdateUnavailable,
    ErrorUpdateNotAllowed,
    ErrorUpdateInProgress,
    ErrorNoUpdateStarted,
    /// <summary>The player declined the update's prompt.</summary>
    ErrorUserCanceled,
}

public enum UpdateAvailability
{
    Unknown,
    UpdateNotAvailable,
    UpdateAvailable,
    DeveloperTriggeredUpdateInProgress,
}

public enum AppUpdateType { Flexible, Immediate }

public enum AppUpdateStatus { Unknown, Pending, Downloading, Downloaded, Installing, Installed, Failed, Canceled }

/// <summary>What the store knows about a newer version.</summary>
public sealed record AppUpdateInfo(UpdateAvailability UpdateAvailability, int AvailableVersionCode);

public sealed record AppUpdateOptions(AppUpdateType Type, bool AllowAssetPackDeletion)
{
    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(AppUpdateType.Immediate, allowAssetPackDeletion);
    public static AppUpdateOptions FlexibleAppUpdateOptions(bool allowAssetPackDeletion = false) => new(AppUpdateType.Flexible, allowAssetPackDeletion);
}

/// <summary>The store's in-app update service: ask for update info, start an update, complete it.</summary>
public interface IStoreUpdate
{
    ServiceOperation<AppUpdateInfo, AppUpdateErrorCode> GetAppUpdateInfo();
    ServiceOperation<AppUpdateStatus, AppUpdateErrorCode> StartUpdate(AppUpdateInfo info, AppUpdateOptions options);
    ServiceOperation<bool, AppUpdateErrorCode> CompleteUpdate();
}
