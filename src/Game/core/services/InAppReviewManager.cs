/*
 * Asks the store for a review prompt in a coroutine, and opens the store page instead when the
 * service is missing or a step fails. Rate starts RateRoutine, which requests a flow, launches it
 * with the request's result and reports an impression on success. The loading overlay goes up
 * first and comes down on each way out of the routine.
 */
using System.Collections;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>The store's in-app review flow, falling back to the app's store page when it fails.</summary>
public sealed class InAppReviewManager : Behaviour
{
    public const string StoreDetailsAddress = "https://play.google.com/store/apps/details";
    public const string ImpressionReview = "IMPRESSION_IN_APP_REVIEW";

    public static InAppReviewManager? instance;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        instance = this;
    }

    protected override void OnDestroy()
    {
        // A later instance overwrites the field in Awake, so destroying the earlier one must not
        // clear it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>One independent review run; the loading overlay is on for its duration.</summary>
    public void Rate() => StartCoroutine(RateRoutine());

    private IEnumerator RateRoutine()
    {
        MainController.ActiveLoading(true, 0);
        var review = EngineContext.Current.GetService<IStoreReview>();
        if (review is null)
        {
            Log.Warning("InAppReviewManager - no store review service; opening the store page.");
            MainController.ActiveLoading(false, 0);
            DirectlyOpen();
            yield break;
        }
        var request = review.RequestReviewFlow();
        yield return request;
        if (!request.Succeeded)
        {
            MainController.ActiveLoading(false, 0);
            DirectlyOpen();
            Log.Warning("InAppReviewManager - Android review fail:" + request.Error);
            yield break;
        }
        // GetResult is read only after the success check above, because the launch needs the value
        // it returns.
        var launch = review.LaunchReviewFlow(request.GetResult());
        yield return launch;
        if (!launch.Succeeded)
        {
            DirectlyOpen();
            Log.Warning("InAppReviewManager - Android review fail:" + launch.Error);
        }
        else
        {
            Log.Info("InAppReviewManager - Android review success");
            TrackingManager.Impression(ImpressionReview);
        }
        MainController.ActiveLoading(false, 0);
    }

    /// <summary>The app's page in the store; the identifier is escaped into the query.</summary>
    public static void DirectlyOpen() => Application.OpenURL(StorePageAddress(Application.identifier));

    /// <summary>
    /// Escaping keeps the identifier a single query value: "a&amp;b" becomes "?id=a%26b" and cannot
    /// start a second parameter.
    /// </summary>
    public static string StorePageAddress(string applicationId) => StoreDetailsAddress + "?id=" + Uri.EscapeDataString(applicationId);
}
