namespace Bladebound.Engine.Services;

/// <summary>How a store review step ended; <see cref="NoError"/> is success.</summary>
public enum StoreReviewErrorCode
{
    NoError = 0,
    StoreNotFound,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
}

/// <summary>The ticket the request step returns and the launch step consumes.</summary>
public sealed class StoreReviewInfo
{
    internal StoreReviewInfo() { }
    internal bool Used { get; set; }
}

/// <summary>The store's in-app review flow: request it, then launch it with what the request returned.</summary>
public interface IStoreReview
{
    ServiceOperation<StoreReviewInfo, StoreReviewErrorCode> RequestReviewFlow();
    ServiceOperation<bool, StoreReviewErrorCode> LaunchReviewFlow(StoreReviewInfo info);
}
