/*
 * Turns a sustained press into a call to GameController.SkipCutscene, with the fill tween as the
 * clock. A press starts the tween, release or disabling kills it, and its completion makes the
 * call. m_skiping marks a press in progress and m_skiped a used button; enabling clears both.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The hold-to-skip button the curtain shows during a cut-scene seen before: held for
/// <see cref="m_condition"/> seconds it fills and asks for the skip; let go early, it empties. Once it
/// has asked it ignores presses until it is shown again.
/// </summary>
public sealed class CutsceneFastForward : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public float m_condition = 10f;
    public Image? m_process;
    public Image? m_arrow;

    [NonSerialized] private bool m_skiping;
    [NonSerialized] private bool m_skiped;
    [NonSerialized] private Tween? m_tweener;

    public bool Filling => m_skiping;
    public bool Spent => m_skiped;
    public float Fill => m_process?.fillAmount ?? 0f;

    protected override void Awake() => ResetButton();

    protected override void OnEnable() => ResetButton();

    protected override void OnDisable()
    {
        m_tweener?.Kill();
        m_tweener = null;
        // m_skiped is left as it is here; the reset in OnEnable clears it.
        m_skiping = false;
        SetFill(0f);
        ShowParts(false);
    }

    private void ResetButton()
    {
        SetFill(0f);
        m_skiping = m_skiped = false;
        ShowParts(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_skiping || m_skiped) return;
        ShowParts(true);
        m_tweener?.Kill();
        SetFill(0f);
        // Set before the image check, so even without a bar the press counts as filling until
        // release or disabling.
        m_skiping = true;
        if (m_process is not { } bar)
        {
            Log.Error($"CutsceneFastForward on '{name}': field m_process is not set; the skip cannot fill.");
            return;
        }
        // Linear easing makes the fill equal held time divided by m_condition: 2.5 of 10 seconds
        // gives 0.25.
        m_tweener = Tween.To(() => bar.fillAmount, v => bar.fillAmount = v, 1f, m_condition).SetEase(Ease.Linear).SetTarget(bar).OnComplete(() =>
        {
            GameController.SkipCutscene();
            m_skiping = false;
            m_skiped = true;
            SetFill(0f);
            ShowParts(false);
        });
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ShowParts(false);
        m_tweener?.Kill();
        m_tweener = null;
        // Lets the next press start again from zero, while m_skiped stays set, so releasing after
        // a full hold does not rearm the button.
        m_skiping = false;
        SetFill(0f);
    }

    private void SetFill(float v)
    {
        if (m_process is { } bar) bar.fillAmount = v;
    }

    private void ShowParts(bool on)
    {
        if (m_arrow is { } arrow && arrow) arrow.gameObject.SetActive(on);
        if (m_process is { } bar && bar) bar.gameObject.SetActive(on);
    }
}
