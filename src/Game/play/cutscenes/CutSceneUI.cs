using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The cut-scene's choice board on the Game view: a message, OK (with an ad icon when the answer needs a
/// rewarded video) and cancel, and a timer bar that closes the board by itself and answers cancel a
/// second later. An OK that needs an ad stops the timer while the video plays: the board stays until the
/// reward is earned or the player answers otherwise.
/// </summary>
public sealed class CutSceneUI : Behaviour
{
    public const string OkBackgroundName = "bg";
    public const string SpriteFolder = "art/play/";
    public const float CancelAfterTimeoutSeconds = 1f;
    public const float AttentionScale = 1.08f, AttentionSeconds = 0.4f;

    public GameObject? m_board;
    public Text? m_textMessage;
    public Text? m_textOk;
    public Text? m_textCancel;
    public GameObject? m_iconAds;
    public Image? m_timeProgress;
    public GameObject? m_buttonCancel;
    public GameObject? m_buttonOk;
    public GameObject? m_messageBox;

    [NonSerialized] private bool m_showAds;
    [NonSerialized] private Tween? _attention;
    [NonSerialized] private Coroutine? _timer;
    [NonSerialized] private bool _waitingForAd;

    /// <summary>The style index last reported as out of range, so a bad remote value is logged once.</summary>
    private static int s_reportedStyle = -1;

    public bool TimerRunning => _timer is not null;
    public bool WaitingForAd => _waitingForAd;
    public bool BoardShown => m_board is { activeSelf: true };

    protected override void Awake() => CutSceneController.boardEvent += OnBoard;

    protected override void OnDestroy()
    {
        CutSceneController.boardEvent -= OnBoard;
        _attention?.Kill();
    }

    private void OnBoard(string message, string textOk, string textCancel, bool showAds, int timeWait, bool hasToPause)
    {
        StopRoutines();
        _waitingForAd = false;
        m_showAds = showAds;
        Show(m_board, true);
        if (m_timeProgress is { } bar && bar.transform.parent is { } barFrame) barFrame.gameObject.SetActive(timeWait > 0);
        Show(m_iconAds, showAds);
        Show(m_messageBox, message.Length > 0);
        Show(m_buttonCancel, textCancel.Length > 0);
        if (m_textMessage is { } m) m.text = message;
        if (m_textOk is { } ok) ok.text = textOk;
        if (m_textCancel is { } cancel) cancel.text = textCancel;
        ApplyStyle();
        Attention(showAds);
        RebuildLayouts();
        if (timeWait > 0) _timer = StartCoroutine(Timer(timeWait));
    }

    /// <summary>The remote style of the OK button and the timer bar; one outside the list uses style 0.</summary>
    private void ApplyStyle()
    {
        var styles = ConfigLoader.instance?.buttonStyleConfig?.styles;
        if (styles is not { Length: > 0 })
        {
            Log.Error("CutSceneUI: the cut-scene button styles are not loaded; the board keeps its own look.");
            return;
        }
        int index = RemoteConfig.buttonCutsceneStyle;
        if (index < 0 || index >= styles.Length)
        {
            if (s_reportedStyle != index)
            {
                s_reportedStyle = index;
                Log.Error($"CutSceneUI: remote BUTTON_AD_CUT_SCENE_STYLE {index.ToString(CultureInfo.InvariantCulture)} names no style (there are {styles.Length.ToString(CultureInfo.InvariantCulture)}); style 0 is used.");
            }
            index = 0;
        }
        var style = styles[index];
        if (m_buttonOk?.transform.Find(OkBackgroundName)?.GetComponent<Image>() is { } okBg) okBg.sprite = StyleSprite(style.buttonOkSprite, "buttonOkSprite");
        else Log.Error($"CutSceneUI: the OK button has no child image '{OkBackgroundName}'; its style is not shown.");
        if (m_timeProgress is { } bar)
        {
            bar.sprite = StyleSprite(style.processSprite, "processSprite");
            if (index > 0) bar.color = style.color;
        }
    }

    private static Sprite? StyleSprite(string spriteName, string field)
    {
        var sprite = GameSprites.Find(SpriteFolder + spriteName);
        if (sprite is null) Log.Error($"cutscene-button-style: {field} '{spriteName}' has no picture at '{SpriteFolder}{spriteName}'.");
        return sprite;
    }

    /// <summary>OK pulses while it asks for an ad; otherwise it rests at its own size.</summary>
    private void Attention(bool on)
    {
        _attention?.Kill();
        _attention = null;
        if (m_buttonOk is not { } ok) return;
        ok.transform.localScale = Vector3.One;
        if (on) _attention = ok.transform.DOScale(AttentionScale, AttentionSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void RebuildLayouts()
    {
        foreach (var part in new[] { m_buttonOk, m_buttonCancel, m_buttonOk?.transform.parent?.gameObject, m_messageBox, m_board })
            if (part is { } go && go.transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    private System.Collections.IEnumerator Timer(int timeWait)
    {
        float started = Time.time;
        if (m_timeProgress is { } bar) bar.fillAmount = 1f;
        while (Time.time - started < timeWait)
        {
            if (m_timeProgress is { } b) b.fillAmount = (timeWait - (Time.time - started)) / timeWait;
            yield return null;
        }
        if (m_timeProgress is { } done) done.fillAmount = 0f;
        Show(m_board, false);
        yield return new WaitForSeconds(CancelAfterTimeoutSeconds);
        _timer = null;
        OnBoardCancel();
    }

    private void StopRoutines()
    {
        if (_timer is not null) StopCoroutine(_timer);
        _timer = null;
    }

    /// <summary>Target of the OK button.</summary>
    public void OnBoardOk()
    {
        if (!m_showAds)
        {
            StopRoutines();
            Show(m_board, false);
            CutSceneController.DoBoardResult(true);
            return;
        }
        // The timer must not answer cancel while the video plays, or the earned reward would reach no trigger.
        StopRoutines();
        _waitingForAd = true;
        AdsManager.RequestVideoReward("", () =>
        {
            if (!this) return;
            _waitingForAd = false;
            StopRoutines();
            Show(m_board, false);
            CutSceneController.DoBoardResult(true);
            TrackingManager.WatchAdsDoCutScene((ConfigLoader.instance?.fakeMapLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        });
    }

    /// <summary>Target of the cancel button (and the timer's end).</summary>
    public void OnBoardCancel()
    {
        _waitingForAd = false;
        Show(m_board, false);
        CutSceneController.DoBoardResult(false);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go is { } g && g) g.SetActive(on);
    }
}
