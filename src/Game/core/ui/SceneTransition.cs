using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The curtain: two bars, one growing down from the top and one up from the bottom, that meet in the
/// middle to hide a view change, a teleport or a skipped cut-scene, and that frame cut-scenes as a
/// letterbox. With the remote switch on, view changes use the V mask instead of the bars.
/// </summary>
public sealed class SceneTransition : Behaviour
{
    public const float TransitionSeconds = 0.5f;
    public const float TeleportSeconds = 0.3f;
    public const float LetterboxHeight = 120f;
    public const int LoadingChild = 1;

    public GameObject? m_blockInput;
    public RectTransform? m_top;
    public RectTransform? m_bot;
    public RectTransform? m_canvas;
    public MaskVController? m_maskV;
    public GameObject? m_fastForward;

    [NonSerialized] private bool m_isClose = true;
    [NonSerialized] private Action? m_action;
    [NonSerialized] private Tween? _topTween, _botTween;

    public bool IsClose => m_isClose;

    private float HalfHeight => (m_canvas is { } c ? c.rect.height : Screen.height) / 2f;

    protected override void Awake()
    {
        if (m_fastForward is { } ff) ff.SetActive(false);
        if (m_maskV is { } mask) mask.gameObject.SetActive(RemoteConfig.useVMask);
        // The curtain starts closed, so nothing of the first view is drawn before it opens. The template's
        // bars are closed for the reference canvas; the canvas may not be scaled yet, so a bar is never
        // made shorter here (a bar taller than half the screen only overlaps the other).
        SetBars(Math.Max(HalfHeight, Math.Max(m_top?.sizeDelta.Y ?? 0f, m_bot?.sizeDelta.Y ?? 0f)));
        MainController.sceneTransitionEvent += OnSceneTransition;
        CutSceneController.transitionEvent += OnCutSceneTransition;
        CutSceneController.finishEvent += OnCutSceneFinish;
        CutSceneController.activateFastForwardEvent += OnActivateFastForward;
        GameController.teleportEvent += OnTeleport;
        GameController.skipCutsceneEvent += OnSkipCutscene;
    }

    protected override void OnDestroy()
    {
        MainController.sceneTransitionEvent -= OnSceneTransition;
        CutSceneController.transitionEvent -= OnCutSceneTransition;
        CutSceneController.finishEvent -= OnCutSceneFinish;
        CutSceneController.activateFastForwardEvent -= OnActivateFastForward;
        GameController.teleportEvent -= OnTeleport;
        GameController.skipCutsceneEvent -= OnSkipCutscene;
    }

    protected override void Start() => MainController.ActiveLoading(true, LoadingChild);

    // ---- view transition -------------------------------------------------------------------------

    private void OnSceneTransition(bool isOpen, Action? callback)
    {
        // A transition interrupted before its end would lose its callback, and with it the ready event of
        // a view switch: the interrupted callback runs first when this one ends.
        var interrupted = m_action;
        m_action = interrupted is null ? callback : callback is null ? interrupted : () => { interrupted(); callback(); };
        Show(m_blockInput, true);
        MainModel.readyToCheckInternet = false;
        StopAllCoroutines();
        KillBars();

        if (m_maskV is { } mask && mask.gameObject.activeSelf)
        {
            SetBars(0);
            if (isOpen) MainController.ActiveLoading(false, LoadingChild);
            mask.TriggerMask(isOpen ? MaskVController.KeyOpen : MaskVController.KeyClose);
            return;
        }
        if (isOpen)
        {
            MainController.ActiveLoading(false, LoadingChild);
            if (!m_isClose) { FinishTransition(); return; }
            SetBars(HalfHeight);
            TweenBars(0, TransitionSeconds, Ease.Linear, Ease.Linear, 0, onBot: () => { m_isClose = false; FinishTransition(); });
        }
        else
        {
            if (m_isClose) { FinishTransition(); StartCoroutine(LoadingDelay()); return; }
            SetBars(0);
            TweenBars(HalfHeight, TransitionSeconds, Ease.Linear, Ease.Linear, 0, onBot: () =>
            {
                m_isClose = true;
                FinishTransition();
                StartCoroutine(LoadingDelay());
            });
        }
    }

    private void FinishTransition()
    {
        MainModel.readyToCheckInternet = true;
        var action = m_action;
        m_action = null;
        action?.Invoke();
        Show(m_blockInput, false);
    }

    /// <summary>A curtain that stays closed for more than a second shows the loading overlay.</summary>
    private System.Collections.IEnumerator LoadingDelay()
    {
        yield return new WaitForSeconds(1f);
        MainController.ActiveLoading(true, LoadingChild);
    }

    public void MaskVCloseComplete()
    {
        m_isClose = true;
        FinishTransition();
    }

    public void MaskVOpenComplete()
    {
        m_isClose = false;
        FinishTransition();
    }

    // ---- level events ----------------------------------------------------------------------------

    /// <summary>
    /// A level event that takes over the bars stops a view transition still animating; its callback (the
    /// view's ready event) runs now rather than never.
    /// </summary>
    private void FinishCutShortTransition()
    {
        if (m_action is not null) FinishTransition();
    }

    private void OnTeleport(Vector3 destination)
    {
        FinishCutShortTransition();
        Show(m_blockInput, true);
        KillBars();
        SetBars(0);
        TweenBars(HalfHeight, TeleportSeconds, Ease.Linear, Ease.Linear, 0, onBot: () =>
        {
            GameController.MaskTeleClosed(destination);
            TweenBars(0, TeleportSeconds, Ease.Linear, Ease.Linear, 1f, onBot: () => Show(m_blockInput, false));
        });
    }

    private void OnSkipCutscene()
    {
        FinishCutShortTransition();
        Show(m_blockInput, true);
        KillBars();
        SetBars(0);
        TweenBars(HalfHeight, 1f, Ease.Linear, Ease.Linear, 0, onBot: () =>
        {
            GameController.MaskSkipCutsceneClosed();
            Show(m_blockInput, false);
        });
    }

    private void OnActivateFastForward(bool toActive) => Show(m_fastForward, toActive);

    private void OnCutSceneTransition(bool isFull, float duration, bool finish)
    {
        float t = duration * 0.25f;
        const float d = 0.1f;
        FinishCutShortTransition();
        StopAllCoroutines();
        KillBars();
        Show(m_blockInput, false);
        MainController.ActiveLoading(false, LoadingChild);
        float h = HalfHeight;
        if (!finish)
        {
            if (!isFull)
            {
                TweenBars(LetterboxHeight, t, Ease.Linear, Tween.DefaultEase, 0, onTop: () =>
                {
                    CutSceneController.NextCutSceneAction();
                    m_isClose = false;
                });
            }
            else if (m_isClose)
            {
                TweenBars(LetterboxHeight, t, Ease.Linear, Ease.Linear, d);
                CutSceneController.NextCutSceneAction();
                m_isClose = false;
            }
            else
            {
                TweenBars(h, t, Ease.Linear, Tween.DefaultEase, 0, onTop: () =>
                {
                    TweenBars(LetterboxHeight, t, Ease.Linear, Ease.Linear, d);
                    CutSceneController.NextCutSceneAction();
                });
            }
            return;
        }
        if (!isFull) CutSceneController.NextCutSceneAction();
        else if (!m_isClose)
        {
            TweenBars(h, t, Ease.Linear, Tween.DefaultEase, d, onTop: () =>
            {
                CutSceneController.NextCutSceneAction();
                m_isClose = true;
            });
        }
        else StartCoroutine(AfterDelay(d, CutSceneController.NextCutSceneAction));
    }

    private void OnCutSceneFinish()
    {
        FinishCutShortTransition();
        KillBars();
        TweenBars(0, 0.5f, Ease.Linear, Ease.Linear, 0.1f, onTop: () =>
        {
            CutSceneController.NextCutSceneAction();
            m_isClose = false;
            Show(m_blockInput, false);
        });
    }

    private static System.Collections.IEnumerator AfterDelay(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    // ---- bars ------------------------------------------------------------------------------------

    private void SetBars(float height)
    {
        if (m_top is { } top) top.sizeDelta = new Vector2(top.sizeDelta.X, height);
        if (m_bot is { } bot) bot.sizeDelta = new Vector2(bot.sizeDelta.X, height);
    }

    private void KillBars()
    {
        _topTween?.Kill();
        _botTween?.Kill();
        _topTween = _botTween = null;
    }

    private void TweenBars(float height, float seconds, Ease topEase, Ease botEase, float delay, Action? onTop = null, Action? onBot = null)
    {
        if (m_top is null || m_bot is null)
        {
            // Without bars there is nothing to animate; the steps still follow in order.
            onTop?.Invoke();
            onBot?.Invoke();
            return;
        }
        _topTween = m_top.DOHeight(height, seconds).SetEase(topEase).SetDelay(delay).OnComplete(() => onTop?.Invoke());
        _botTween = m_bot.DOHeight(height, seconds).SetEase(botEase).SetDelay(delay).OnComplete(() => onBot?.Invoke());
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go is not null && go.IsAlive) go.SetActive(on);
    }
}
