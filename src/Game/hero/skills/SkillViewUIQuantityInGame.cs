/*
 * Keeps the shown charge number in step with SkillModel, driven by two static SkillController
 * events. A plain change writes the new count at once, while a pickup keeps the old number, sends
 * icons flying and lets a coroutine start the count-up after a delay. Both paths share
 * m_lastSkillQuantity, the number a count-up starts from. A running m_quantityTween, and after it
 * m_currentState, decide how OnUpdateSkillCount treats a change that arrives in the middle of
 * either animation.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The charge counter beside the skill button. A pickup's charges fly in as icons from where it lay and the
/// number counts up once the first icon arrives; other grants float a coloured "+n" above the number.
/// </summary>
public sealed class SkillViewUIQuantityInGame : CollectIconAnimator, IFieldCheck
{
    public enum QuantityTextState { None = 0, OnIconMoving = 1 }

    public const string COLOR_FORMAT = "<color=#{0}>";

    public Image? m_currentSkillIcon;
    public Text? m_quantityText;
    public float m_textIncreaseTime = 2f;
    public Text? m_quantityUpdateEffectText;
    public Color m_textBonusSkillColor = new(1f, 1f, 0f, 1f);
    public float m_textFadeDelayTime = 1f;
    public float m_textFadingTime = 0.25f;
    public float m_textMoveOffsetAnchorPos = 225f;
    public float m_textMovingTime = 1.25f;
    public Ease m_textMovingEaseType = Ease.OutCubic;
    [NonSerialized] public QuantityTextState m_currentState = QuantityTextState.None;
    [NonSerialized] public Tween? m_quantityTween;
    /// <summary>
    /// Follows the display rather than the model, so a count-up can begin at the number the player
    /// sees. It is -1 until Start reads the first count.
    /// </summary>
    [NonSerialized] public int m_lastSkillQuantity = -1;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_currentSkillIcon, nameof(m_currentSkillIcon), "no icon can fly in");
        report.Required(m_quantityText, nameof(m_quantityText), "the charges are not shown");
        report.Required(m_quantityUpdateEffectText, nameof(m_quantityUpdateEffectText), "a grant floats no text");
    }

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        SkillController.updateSkillCountEvent += OnUpdateSkillCount;
        SkillController.updateSkillCountByObjectInGameEvent += OnUpdateSkillByObjectInGame;
        SkillController.InitSkillTypeList();
    }

    protected override void OnDestroy()
    {
        SkillController.updateSkillCountEvent -= OnUpdateSkillCount;
        SkillController.updateSkillCountByObjectInGameEvent -= OnUpdateSkillByObjectInGame;
        m_quantityTween?.Kill();
    }

    protected override void Start()
    {
        UpdateSkillQuantityText(SkillModel.GetSkillCount());
        m_lastSkillQuantity = SkillModel.GetSkillCount();
    }

    /// <summary>The number the counter shows now.</summary>
    public string ShownText => m_quantityText?.text ?? "";

    /// <summary>
    /// A negative quantity blanks the text, while zero is written as "0".
    /// </summary>
    public void UpdateSkillQuantityText(int quantity)
    {
        if (m_quantityText is not null) m_quantityText.text = quantity < 0 ? "" : quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Unlike UpdateSkillQuantityText, this blanks zero too: a last quantity of 0 gives an empty
    /// text here and "0" there.
    /// </summary>
    public void CheckingShowQuantity()
    {
        if (m_quantityText is not null) m_quantityText.text = m_lastSkillQuantity <= 0 ? "" : m_lastSkillQuantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnUpdateSkillCount(int quantity)
    {
        int count = SkillModel.GetSkillCount();
        if (m_quantityTween is { IsActive: true } running)
        {
            // A running count-up is restarted toward the new count in the time it has left; nothing more.
            QuantityTextCountingAnimation(m_lastSkillQuantity, count, m_textIncreaseTime - (float)running.Elapsed());
            return;
        }
        // The model's count is not written while icons fly, because that would give away the
        // result before the count-up; the coroutine reads the count itself once its delay is over.
        if (m_currentState == QuantityTextState.OnIconMoving)
        {
            m_lastSkillQuantity--;
            UpdateSkillQuantityText(m_lastSkillQuantity);
            return;
        }
        UpdateSkillQuantityText(count);
        m_lastSkillQuantity = count;
        UpdateSkillQuantityAnimation(quantity);
    }

    public void OnUpdateSkillByObjectInGame(int quantity, Vector3 itemWorldPos)
    {
        // Without a main camera the item's world position cannot be turned into a screen position,
        // so the pickup is handled as a plain change.
        if (Camera.main is null)
        {
            OnUpdateSkillCount(quantity);
            return;
        }
        var start = ModuleUtils.WorldPosToScreenPos(gameObject, itemWorldPos);
        UpdateSkillByObjectInGame(quantity, new Vector3(start.X, start.Y, 0f));
    }

    protected override string? MainIconAddress => SkillModel.config?.mainSkillIcon;
    protected override string MainIconSource => $"{SkillConfigObject.FileName}: SkillConfigObject: mainSkillIcon";

    public void UpdateSkillByObjectInGame(int quantity, Vector3 startPos)
    {
        CheckingShowQuantity();
        // Set before the icons start, so a plain change arriving during the flight takes the
        // moving branch of OnUpdateSkillCount, unless a count-up is still running, which is tested
        // first.
        m_currentState = QuantityTextState.OnIconMoving;
        // With no icon to fly, the sum of the configured times stands in for the delay, so the
        // number still counts up.
        float delay = m_currentSkillIcon is { } icon ? FlyIcons(icon, startPos, quantity) : m_iconRandomMoveTime.Y + m_iconFirstRelaxTime + m_iconMovingTime;
        DelayCallUpdateQuantity(delay);
    }

    public void DelayCallUpdateQuantity(float timeDelay) => StartCoroutine(IDelayCallUpdateQuantity(timeDelay));

    private IEnumerator IDelayCallUpdateQuantity(float timeDelay)
    {
        yield return new WaitForSeconds(timeDelay);
        // The count is read after the wait, not when the pickup happened, so charges gained or
        // used in between are part of the target.
        QuantityTextCountingAnimation(m_lastSkillQuantity, SkillModel.GetSkillCount(), m_textIncreaseTime);
        m_currentState = QuantityTextState.None;
    }

    /// <summary>
    /// Replaces any running count-up with one from fromValue to toValue; equal values are written
    /// directly without a tween. A negative start is raised to 0, so -1 to 3 counts from 0, and a
    /// negative duration becomes 0.
    /// </summary>
    public void QuantityTextCountingAnimation(int fromValue, int toValue, float duration)
    {
        m_quantityTween?.Kill();
        m_quantityTween = null;
        if (fromValue == toValue)
        {
            UpdateSkillQuantityText(toValue);
            return;
        }
        int start = Math.Max(0, fromValue);
        UpdateSkillQuantityText(start);
        int shown = start;
        // Declared ahead of its assignment so the completion callback can capture it. The callback
        // clears m_quantityTween only if it still holds this tween, so an older one cannot wipe
        // out its replacement.
        Tween? tween = null;
        tween = Tween.To(() => shown, v =>
            {
                shown = v;
                // Keeps the last quantity on the number in view: if a count from 5 to 9 has
                // reached 7 when the model becomes 12, the restart runs from 7 to 12.
                m_lastSkillQuantity = v;
                if (m_quantityText is not null) m_quantityText.text = GameUtils.CoinToString(v);
            }, toValue, Math.Max(0f, duration))
            .SetTarget(this)
            .OnComplete(() => { if (ReferenceEquals(m_quantityTween, tween)) m_quantityTween = null; });
        m_quantityTween = tween;
    }

    /// <summary>A plain grant floats " +n" in the bonus colour, rising and fading.</summary>
    public void UpdateSkillQuantityAnimation(int quantity)
    {
        // Zero and negative changes float nothing, so spending a charge only changes the number.
        if (quantity <= 0 || m_quantityUpdateEffectText is not { } template || m_quantityText is null) return;
        var copy = Instantiate(template.gameObject, transform, false);
        copy.transform.SetAsLastSibling();
        copy.transform.position = m_quantityText.transform.position;
        copy.SetActive(true);
        var text = copy.GetComponent<Text>()!;
        text.text = " +" + ModuleUtils.ConvertElementToStringWithColor(quantity, string.Format(System.Globalization.CultureInfo.InvariantCulture, COLOR_FORMAT, ModuleUtils.ToHexRGBA(m_textBonusSkillColor)));
        var rect = (RectTransform)copy.transform;
        // With the default times the fade ends at 1 + 0.25 = 1.25 seconds, just as the rise does.
        // A longer fade would be cut off, because the end of the rise destroys the copy.
        text.DOFade(0f, m_textFadingTime).SetDelay(m_textFadeDelayTime).SetTarget(copy);
        float y = rect.anchoredPosition.Y + m_textMoveOffsetAnchorPos;
        // Only Y is animated and X is read back on each step. On completion, tweens targeting the
        // copy are killed before it is destroyed, so the fade cannot touch a text that is gone.
        Tween.To(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), y, m_textMovingTime)
            .SetEase(m_textMovingEaseType).SetTarget(copy)
            .OnComplete(() => { Tween.Kill(copy); Destroy(copy); });
    }
}
