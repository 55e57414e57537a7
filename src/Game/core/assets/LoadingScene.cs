using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The loading screen of the first scene: prepares the display, loads the saved progress, fills its bar
/// (0.85 in 3 s, then towards 1 in 15 s, and the rest in 0.1 s once the assets are ready) and starts the
/// outside services one per frame, at the ends of frames 1 to 5. A start-up that cannot go on shows its
/// error here instead of a bar that never fills.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    public const int MaxFrameRate = 60;

    public Image? m_process;
    public Text? m_error;
    /// <summary>Played as music while the bar fills; the first view's switch stops it. Empty for silence.</summary>
    public AudioClip? m_music;

    [NonSerialized] private bool m_resourceComplete;
    [NonSerialized] private Tween? m_tweener;
    [NonSerialized] private bool _failed;

    protected override void Awake()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Application.targetFrameRate = TargetFrameRate(Screen.currentResolution.refreshRate);
        QualitySettings.vSyncCount = 0;
        MainController.LoadConfig();
        GameAssetManager.completeEvent += OnLoadResourceComplete;
        GameAssetManager.failedEvent += OnLoadFailed;
        if (m_error is { } error) error.gameObject.SetActive(false);
        if (m_process is { } bar) bar.fillAmount = 0;
        if (m_music is { } music) SoundManager.PlaySound(music, loop: true, music: true);
        DoProgress(0.85f, 3f, () => DoProgress(1f, 15f, null));
        StartCoroutine(StartUp());
        MainModel.isTablet = IsTablet(Screen.width, Screen.height);
        TrackingManager.LoadingStart();
        if (GameAssetManager.api is { Failed: true }) OnLoadFailed("The game could not start.");
    }

    protected override void OnDestroy()
    {
        GameAssetManager.completeEvent -= OnLoadResourceComplete;
        GameAssetManager.failedEvent -= OnLoadFailed;
        m_tweener?.Kill();
    }

    /// <summary>The smaller of the display's refresh rate and 60; an unknown rate (0 or less) counts as 60.</summary>
    public static int TargetFrameRate(int refreshRate) => refreshRate <= 0 ? MaxFrameRate : Math.Min(refreshRate, MaxFrameRate);

    /// <summary>A screen less than twice as wide as high; a zero height counts as one pixel.</summary>
    public static bool IsTablet(int width, int height) => width / Math.Max(1, height) < 2;

    public float Progress => m_process?.fillAmount ?? 0f;

    public void DoProgress(float target, float time, Action? onComplete)
    {
        m_tweener?.Kill();
        if (m_process is not { } bar)
        {
            onComplete?.Invoke();
            return;
        }
        m_tweener = bar.DOFill(target, time).SetEase(Ease.Linear).OnComplete(() => onComplete?.Invoke());
    }

    public void OnLoadResourceComplete() => m_resourceComplete = true;

    private void OnLoadFailed(string message)
    {
        _failed = true;
        m_tweener?.Kill();
        if (m_error is { } error)
        {
            error.text = message;
            error.gameObject.SetActive(true);
        }
    }

    private System.Collections.IEnumerator StartUp()
    {
        yield return new WaitForEndOfFrame();
        if (RemoteConfig.showAppOpen) SystemController.InitAppOpen();
        yield return new WaitForEndOfFrame();
        SystemController.InitBundle();
        yield return new WaitForEndOfFrame();
        SystemController.InitAnalytics();
        yield return new WaitForEndOfFrame();
        SystemController.InitAttribution();
        yield return new WaitForEndOfFrame();
        SystemController.InitAds();
        yield return new WaitForEndOfFrame();
        while (!m_resourceComplete)
        {
            if (_failed) yield break;
            yield return new WaitForEndOfFrame();
        }
        DoProgress(1f, 0.1f, () =>
        {
            TrackingManager.LoadingEnd();
            GameAssetManager.api?.ActiveScene();
        });
    }
}
