/*
 * Start records the panel's resting X and slides it out of view. A count event from PetController
 * brings it back and, after a short wait or once the flown icons are due,
 * QuantityTextCountingAnimation counts from m_lastPetCount to the stock in PetModel; its
 * completion sends the panel out again. Slides and counts each keep their running tween in a
 * field, and a new one kills the old. PetPanelIcons sets the icon from the module's configuration.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The pet count panel: out of view until the count changes; then it slides in, counts up and slides out
/// half a second after the count-up.
/// </summary>
public class PetViewUIInGameCounting : Behaviour, IFieldCheck
{
    public const float CountDelay = 0.5f;
    public const float OutDelay = 0.5f;

    public Image? m_petCountIcon;
    public PetViewUIInGame? m_petViewUIInGame;
    public Text? m_quantityText;
    public GameObject? m_countContent;
    public RectTransform? m_contentLayout;
    public float m_textIncreaseTime = 0.75f;
    [NonSerialized] public Tween? m_quantityTween;
    /// <summary>
    /// The number the text has reached, written at each step of the count: if a count from 2 to 7
    /// is cut off at 4, the next one goes on from 4. It is -1 until Start reads the stock.
    /// </summary>
    [NonSerialized] public int m_lastPetCount = -1;
    [NonSerialized] public float baseAnchorPosX;
    [NonSerialized] public bool lastIsActive;
    [NonSerialized] public Sequence? slidingSequence;

    public int m_petCount => PetModel.GetPetCount();

    public void CheckFields(FieldReport report)
    {
        report.Required(m_petCountIcon, nameof(m_petCountIcon), "no icon can fly in");
        report.Required(m_petViewUIInGame, nameof(m_petViewUIInGame), "the panel never slides");
        report.Required(m_quantityText, nameof(m_quantityText), "the count is not shown");
        report.Required(m_countContent, nameof(m_countContent), "the panel never hides");
        report.Required(m_contentLayout, nameof(m_contentLayout), "the panel never slides");
    }

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        OnCreate();
    }

    protected virtual void OnCreate()
    {
        PetController.updatePetCountEvent += OnUpdatePetCount;
        PetController.updatePetCountByObjectInGameEvent += OnUpdatePetCountByObjectInGame;
    }

    protected override void OnDestroy() => OnDestroyed();

    /// <summary>
    /// Undoes OnCreate. The events are static and would go on calling a destroyed panel, and the
    /// tweens would go on writing to its text and layout.
    /// </summary>
    protected virtual void OnDestroyed()
    {
        PetController.updatePetCountEvent -= OnUpdatePetCount;
        PetController.updatePetCountByObjectInGameEvent -= OnUpdatePetCountByObjectInGame;
        m_quantityTween?.Kill();
        slidingSequence?.Kill();
    }

    protected override void Start()
    {
        // Must be read before the first slide moves the layout, since every slide in returns to
        // this X.
        if (m_contentLayout is not null) baseAnchorPosX = m_contentLayout.anchoredPosition.X;
        PetPanelIcons.Show(m_petCountIcon);
        m_lastPetCount = m_petCount;
        Show(m_lastPetCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Claims the panel is showing, because SetActiveTimeCountDown ignores a call that matches
        // the current state and the hide below would be dropped.
        lastIsActive = true;
        SetActiveTimeCountDown(false, 0f);
    }

    private void Show(string text)
    {
        if (m_quantityText is not null) m_quantityText.text = text;
    }

    public void OnUpdatePetCount()
    {
        SetActiveTimeCountDown(true, 0f);
        StartCoroutine(ICountLater());
    }

    private IEnumerator ICountLater()
    {
        yield return new WaitForSeconds(CountDelay);
        // Both numbers are read after the wait, so changes made meanwhile are counted in the same
        // run.
        QuantityTextCountingAnimation(m_lastPetCount, m_petCount, m_textIncreaseTime);
    }

    public void OnUpdatePetCountByObjectInGame(int quantity, Vector3 itemWorldPos)
    {
        // Without a camera, animator or icon nothing can fly, but the count still plays by the
        // plain path.
        if (Camera.main is null || m_petViewUIInGame is null || m_petCountIcon is null)
        {
            OnUpdatePetCount();
            return;
        }
        SetActiveTimeCountDown(true, 0f);
        var start = ModuleUtils.WorldPosToScreenPos(gameObject, itemWorldPos);
        m_petViewUIInGame.PlayCollectIconAnimation(quantity, new Vector3(start.X, start.Y, 0f), m_petCountIcon,
            () => QuantityTextCountingAnimation(m_lastPetCount, m_petCount, m_textIncreaseTime));
    }

    /// <summary>
    /// Waits delayTime, then slides the layout to its resting X or to the animator's offset.
    /// Without an animator or layout only the wait remains, followed by the hiding when isActive is
    /// false.
    /// </summary>
    public virtual void SetActiveTimeCountDown(bool isActive, float delayTime)
    {
        if (isActive == lastIsActive) return;
        if (!lastIsActive) m_countContent?.SetActive(true);
        slidingSequence?.Kill();
        var seq = Tween.Sequence().SetTarget(this);
        seq.AppendInterval(delayTime);
        if (m_petViewUIInGame is { } animator && m_contentLayout is { } layout)
            seq.Append(isActive
                ? animator.SlidingInAnimation(baseAnchorPosX, animator.m_slideInType, layout)
                : animator.SlidingInAnimation(animator.m_slideOffset, animator.m_slideOutType, layout));
        // Appended last, so the content is switched off only after it has slid out.
        if (!isActive) seq.AppendCallback(() => m_countContent?.SetActive(false));
        slidingSequence = seq;
        // Set when the slide is ordered, not when it ends. A change during the half-second wait
        // before sliding out therefore passes the guard, kills that sequence and keeps the panel
        // in view.
        lastIsActive = isActive;
    }

    public void QuantityTextCountingAnimation(int fromValue, int toValue, float duration)
    {
        m_quantityTween?.Kill();
        m_quantityTween = null;
        if (fromValue == toValue)
        {
            Show(toValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // A count that begins before Start comes with -1 and is shown from 0.
        int start = Math.Max(0, fromValue);
        Show(start.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int shown = start;
        // Declared before it is assigned because the completion callback captures it, to clear
        // m_quantityTween only if the field still holds this same tween.
        Tween? tween = null;
        tween = Tween.To(() => shown, v =>
            {
                shown = v;
                m_lastPetCount = v;
                Show(GameUtils.CoinToString(v));
            }, m_petCount, duration)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (ReferenceEquals(m_quantityTween, tween)) m_quantityTween = null;
                SetActiveTimeCountDown(false, OutDelay);
            });
        m_quantityTween = tween;
    }
}

/// <summary>The pet panels' icon is the module's configured one.</summary>
internal static class PetPanelIcons
{
    public static void Show(Image? icon)
    {
        // With no configured name the icon keeps the sprite it has.
        if (icon is null || PetModel.config?.mainPetIcon is not { Length: > 0 } main) return;
        if (GameSprites.Find(main) is { } sprite) icon.sprite = sprite;
        else Log.Error($"{PetConfigObject.FileName}: PetConfigObject: mainPetIcon: no sprite has the address \"{main}\".");
    }
}
