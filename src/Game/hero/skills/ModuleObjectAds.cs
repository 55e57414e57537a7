using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A module pickup in a level: the hero's body (not its feet) claims it, at once when free, else after a
/// rewarded ad whose reward is the grant; the grant carries the icon's place so the interface can fly
/// icons from there. A refused ad leaves the pickup to be touched again.
/// </summary>
public abstract class ModuleObjectAds : Behaviour, IFieldCheck
{
    /// <summary>The hero's body collider sits this high or higher; its feet sit lower.</summary>
    public const float BodyOffsetY = 0.5f;

    public int m_getQuantity = 3;
    public bool m_isFree;
    public SpriteRenderer? m_adsIcon;
    public TextMesh? m_quantityText;
    public Collider2D? m_collider2D;
    public GameObject? m_explodeEff;
    public AudioClip? m_getRewardAudio;

    /// <summary>The placement of the ad, also the analytics event logged after its reward.</summary>
    protected abstract string AdPlacement { get; }
    protected abstract SpriteRenderer? Icon { get; }
    protected abstract string IconName { get; }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(Icon, IconField, "the pickup shows no icon");
        report.Required(m_adsIcon, nameof(m_adsIcon), "an ad pickup shows no badge");
        report.Required(m_quantityText, nameof(m_quantityText), "the amount is not shown");
        report.Required(m_collider2D, nameof(m_collider2D), "the pickup can never be taken");
        report.Required(m_explodeEff, nameof(m_explodeEff), "taking it shows no burst");
        report.Required(m_getRewardAudio, nameof(m_getRewardAudio), "taking it is silent");
    }

    protected abstract string IconField { get; }

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => GenerateInfo();

    public virtual void GenerateInfo()
    {
        if (Icon is { } icon && IconName.Length > 0)
        {
            if (GameSprites.Find(IconName) is { } sprite) icon.sprite = sprite;
            else Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.{IconField}: no sprite has the address \"{IconName}\" (the module's configured icon).");
        }
        if (m_quantityText is not null) m_quantityText.text = QuantityText();
        if (m_adsIcon is not null) m_adsIcon.gameObject.SetActive(!m_isFree);
    }

    protected abstract string QuantityText();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(STObjectDealDamage.PlayerTag) || other.offset.Y < BodyOffsetY) return;
        Claim();
    }

    public void Claim()
    {
        if (Application.isEditor || m_isFree)
        {
            GetReward();
            return;
        }
        var placement = AdPlacement;
        ModuleBridge.ShowVideoReward(placement, () =>
        {
            GetReward();
            ModuleBridge.LogEvent(placement, null);
        });
    }

    public void GetReward()
    {
        if (!this) return;
        if (m_getRewardAudio is not null) SoundManager.PlaySound(m_getRewardAudio, false, false);
        Grant((Icon is not null ? Icon.transform : transform).position);
        if (m_collider2D is not null) m_collider2D.enabled = false;
        if (m_explodeEff is not null) Instantiate(m_explodeEff, transform.position, 0f, transform.parent).SetActive(true);
        Destroy(gameObject);
    }

    /// <summary>Hands the amount to the module, with the icon's world position.</summary>
    protected abstract void Grant(Vector3 iconWorldPos);
}
