using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The charge counter beside the skill button. A pickup's charges fly in as icons from where it lay and the
/// number counts up once the first icon arrives; other grants float a coloured "+n" above the number.
/// </summary>
public sealed class SkillViewUIQuantityInGame : Behaviour, IFieldCheck
{
    public enum QuantityTextState { None = 0, OnIconMoving = 1 }

    public const string COLOR_FORMAT = "<color=#{0}>";

    public Image? m_currentSkillIcon;
    public Text? m_quantityText;
    public float m_iconStartAlpha = 0.8f;
    public int m_maxIconShow = 7;
    public float m_textIncreaseTime = 2f;
    public Vector2 m_iconRandomPosX = new(-120f, 120f);
    public Vector2 m_iconRandomPosY = new(-120f, 120f);
    public Vector2 m_iconRandomMoveTime = new(0.3f, 0.5f);
    public float m_iconFirstRelaxTime = 0.25f;
    public float m_iconMovingTime = 0.5f;
    public float m_iconScaleRate = 1.75f;
    public float m_iconScalingTime = 0.5f;
    public float m_iconFadingTime = 0.5f;
    public Text? m_quantityUpdateEffectText;
    public Color m_textBonusSkillColor = new(1f, 1f, 0f, 1f);
    public float m_textFadeDelayTime = 1f;
    public float m_textFadingTime = 0.25f;
    public float m_textMoveOffsetAnchorPos = 225f;
    public float m_textMovingTime = 1.25f;
    public Ease m_textMovingEaseType = Ease.OutCubic;
    [NonSerialized] public QuantityTextState m_currentState = QuantityTextState.None;
    [NonSerialized] public Tween? m_quantityTween;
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

    public void UpdateSkillQuantityText(int quantity)
    {
        if (m_quantityText is not null) m_quantityText.text = quantity < 0 ? "" : quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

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
        if (Camera.main is null)
        {
            OnUpdateSkillCount(quantity);
            return;
        }
        var start = ModuleUtils.WorldPosToScreenPos(gameObject, itemWorldPos);
        UpdateSkillByObjectInGame(quantity, new Vector3(start.X, start.Y, 0f));
    }

    public void UpdateSkillByObjectInGame(int quantity, Vector3 startPos)
    {
        CheckingShowQuantity();
        float shortest = m_iconRandomMoveTime.Y;
        m_currentState = QuantityTextState.OnIconMoving;
        if (m_currentSkillIcon is { } icon)
        {
            var target = ((RectTransform)icon.transform).anchoredPosition;
            for (int i = 0; i < Math.Min(quantity, m_maxIconShow); i++)
            {
                var copy = Instantiate(icon.gameObject, icon.transform.parent, false);
                copy.transform.position = startPos;
                var image = copy.GetComponent<Image>()!;
                image.color = new Color(1f, 1f, 1f, 1f);
                if (SkillModel.config?.mainSkillIcon is { Length: > 0 } main)
                {
                    if (GameSprites.Find(main) is { } sprite) image.sprite = sprite;
                    else Log.Error($"{SkillConfigObject.FileName}: SkillConfigObject: mainSkillIcon: no sprite has the address \"{main}\".");
                }
                image.material = null;
                ModuleUtils.SetAlphaColor(image, m_iconStartAlpha);
                float d = FlyIcon(copy, image, target);
                shortest = Math.Min(shortest, d);
            }
        }
        DelayCallUpdateQuantity(shortest + m_iconFirstRelaxTime + m_iconMovingTime);
    }

    /// <summary>Scatter, rest, fly to the button, grow and fade, then go; the scatter's length is returned.</summary>
    private float FlyIcon(GameObject copy, Image image, Vector2 target)
    {
        var rect = (RectTransform)copy.transform;
        var from = rect.anchoredPosition;
        var scatter = new Vector2(from.X + RandomValue.Range(m_iconRandomPosX.X, m_iconRandomPosX.Y), from.Y + RandomValue.Range(m_iconRandomPosY.X, m_iconRandomPosY.Y));
        float d = RandomValue.Range(m_iconRandomMoveTime.X, m_iconRandomMoveTime.Y);
        var scale = rect.localScale;
        var seq = Tween.Sequence().SetTarget(copy);
        seq.Append(Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, scatter, d).SetEase(Ease.Linear));
        seq.AppendInterval(m_iconFirstRelaxTime);
        seq.Append(Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, target, m_iconMovingTime).SetEase(Ease.Linear));
        seq.Append(rect.DOScale(new Vector3(scale.X * m_iconScaleRate, scale.Y * m_iconScaleRate, scale.Z), m_iconScalingTime).SetEase(Ease.Linear));
        seq.Join(image.DOFade(0f, m_iconFadingTime).SetEase(Ease.Linear));
        seq.AppendCallback(() => Destroy(copy));
        return d;
    }

    public void DelayCallUpdateQuantity(float timeDelay) => StartCoroutine(IDelayCallUpdateQuantity(timeDelay));

    private IEnumerator IDelayCallUpdateQuantity(float timeDelay)
    {
        yield return new WaitForSeconds(timeDelay);
        QuantityTextCountingAnimation(m_lastSkillQuantity, SkillModel.GetSkillCount(), m_textIncreaseTime);
        m_currentState = QuantityTextState.None;
    }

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
        Tween? tween = null;
        tween = Tween.To(() => shown, v =>
            {
                shown = v;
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
        if (quantity <= 0 || m_quantityUpdateEffectText is not { } template || m_quantityText is null) return;
        var copy = Instantiate(template.gameObject, transform, false);
        copy.transform.SetAsLastSibling();
        copy.transform.position = m_quantityText.transform.position;
        copy.SetActive(true);
        var text = copy.GetComponent<Text>()!;
        text.text = " +" + ModuleUtils.ConvertElementToStringWithColor(quantity, string.Format(System.Globalization.CultureInfo.InvariantCulture, COLOR_FORMAT, ModuleUtils.ToHexRGBA(m_textBonusSkillColor)));
        var rect = (RectTransform)copy.transform;
        text.DOFade(0f, m_textFadingTime).SetDelay(m_textFadeDelayTime).SetTarget(copy);
        float y = rect.anchoredPosition.Y + m_textMoveOffsetAnchorPos;
        Tween.To(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), y, m_textMovingTime)
            .SetEase(m_textMovingEaseType).SetTarget(copy)
            .OnComplete(() => { Tween.Kill(copy); Destroy(copy); });
    }
}
