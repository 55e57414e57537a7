using System.Collections;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>
/// Asks the store once per run whether a newer version exists, raises <see cref="SystemVariable.updateReady"/>
/// for the home view's prompt, and runs an immediate update when the player accepts.
/// </summary>
public sealed class InAppUpdateManager : Behaviour
{
    public static InAppUpdateManager? instance;

    public IStoreUpdate? m_manager;
    public AppUpdateInfo? m_info;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        instance = this;
        SystemController.initInappUpdateEvent += OnInit;
        SystemController.doUpdateEvt += OnDoUpdate;
    }

    protected override void OnDestroy()
    {
        SystemController.initInappUpdateEvent -= OnInit;
        SystemController.doUpdateEvt -= OnDoUpdate;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnInit()
    {
        if (Application.isEditor) return;
        StartCoroutine(CheckForUpdate());
    }

    private IEnumerator CheckForUpdate()
    {
        m_manager = EngineContext.Current.GetService<IStoreUpdate>();
        if (m_manager is null)
        {
            Log.Warning("InAppUpdateManager - no store update service in this build.");
            yield break;
        }
        var check = m_manager.GetAppUpdateInfo();
        yield return check;
        if (!check.Succeeded)
        {
            Log.Warning("InAppUpdateManager - Check update fail:" + check.Error);
            yield break;
        }
        m_info = check.GetResult();
        if (m_info.UpdateAvailability == UpdateAvailability.UpdateAvailable) SystemVariable.updateReady = true;
    }

    /// <summary>The prompt is cleared first, so it does not come back even if the update fails.</summary>
    public void OnDoUpdate()
    {
        SystemVariable.updateReady = false;
        StartCoroutine(RunUpdate());
    }

    /// <summary>
    /// The update popup put the loading overlay up, and nothing else takes it down: however the update ends
    /// (failed, declined by the player, or done while the game keeps running), it is taken down here.
    /// </summary>
    private IEnumerator RunUpdate()
    {
        yield return StartAndComplete();
        MainController.ActiveLoading(false, 0);
    }

    private IEnumerator StartAndComplete()
    {
        if (m_manager is null || m_info is null)
        {
            Log.Error("InAppUpdateManager - no update information; the update cannot start.");
            yield break;
        }
        var start = m_manager.StartUpdate(m_info, AppUpdateOptions.ImmediateAppUpdateOptions(allowAssetPackDeletion: true));
        yield return start;
        if (!start.Succeeded)
        {
            if (start.Error == AppUpdateErrorCode.ErrorUserCanceled) Log.Warning("InAppUpdateManager - update declined by the player.");
            else Log.Error("InAppUpdateManager - update fail:" + start.Error);
            yield break;
        }
        var complete = m_manager.CompleteUpdate();
        yield return complete;
        if (!complete.Succeeded)
        {
            Log.Error("InAppUpdateManager - update completion fail:" + complete.Error);
            yield break;
        }
        Log.Info("InAppUpdateManager - finish update");
    }
}
