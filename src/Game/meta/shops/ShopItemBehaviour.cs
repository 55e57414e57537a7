using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What a pack of the heart store and an item of the in-level shop share: a price in coins or in rewarded
/// ads, a bar of the ads watched over the ads needed, the veil and sold-out look, the two sounds, and the
/// burst of icons that fly to the popup's destination when the pack is claimed. A coin purchase stops the
/// buy button at once, so a second tap during the fill can neither charge nor grant again.
/// </summary>
public abstract class ShopItemBehaviour : Behaviour, IFieldCheck
{
    public const float FillSeconds = 1f;
    public const float VeilAlpha = 0.5f;

    public bool m_buyWithCoin;
    public int m_condition;
    public int m_value;
    public Image? m_iconImage;
    public Text? m_conditionText;
    public Text? m_valueText;
    public Button? m_getButton;
    public Image? m_getProcess;
    public Image? m_mask;
    public AudioClip? m_audioProcess;
    public AudioClip? m_audioClaim;

    [NonSerialized] protected int m_adsCounter;
    [NonSerialized] protected int m_index;
    [NonSerialized] protected bool m_soldOut;
    [NonSerialized] private GameObject? m_soundProcess;
    [NonSerialized] private GameObject? m_soundClaim;
    [NonSerialized] private Tween? _fill;
    [NonSerialized] private int _flying;

    public int AdsCounter => m_adsCounter;
    public int Index => m_index;
    public bool SoldOut => m_soldOut;
    /// <summary>Icons of the last claim still on their way.</summary>
    public int IconsFlying => _flying;

    /// <summary>Where the flying icons go and the transform they travel under.</summary>
    protected abstract Transform? FlightParent { get; }
    protected abstract Vector3 Destination { get; }

    /// <summary>The bar's share of ads watched; a condition of 0 or less fills nothing (never NaN).</summary>
    public static float Progress(int counter, int condition) => condition <= 0 ? 0f : (float)counter / condition;

    /// <summary>The price shows only for a coin item dearer than 1.</summary>
    public void UpdateInfor() => Wiring.SetText(m_conditionText,
        m_condition > 1 && m_buyWithCoin ? m_condition.ToString(CultureInfo.InvariantCulture) : "");

    protected void ShowValue(bool shown) => Wiring.SetText(m_valueText, shown ? "x" + m_value.ToString(CultureInfo.InvariantCulture) : "");

    protected void SetVeil(float alpha)
    {
        if (m_mask is { } veil) veil.color = new Color(0f, 0f, 0f, alpha);
    }

    protected void FadeVeil() => m_mask?.DOAlpha(VeilAlpha, FillSeconds);

    /// <summary>The buy button stops answering (a purchase is under way or done).</summary>
    protected void StopButton()
    {
        if (m_getButton is { } b && b) b.interactable = false;
    }

    protected void ResumeButton()
    {
        if (m_getButton is { } b && b) b.interactable = true;
    }

    protected void SetFill(float amount)
    {
        if (m_getProcess is { } bar) bar.fillAmount = amount;
    }

    /// <summary>Stops any fill and fills the bar to the target over a second, then <paramref name="done"/>.</summary>
    protected void FillTo(float target, Action done)
    {
        _fill?.Kill();
        _fill = null;
        if (m_getProcess is not { } bar)
        {
            done();
            return;
        }
        _fill = bar.DOFill(target, FillSeconds).OnComplete(() =>
        {
            _fill = null;
            if (this) done();
        });
    }

    protected void PlayProcess()
    {
        if (m_soundProcess is { } old && old) Destroy(old);
        m_soundProcess = SoundManager.PlaySound(m_audioProcess, false, false);
    }

    protected void PlayClaim()
    {
        if (m_soundClaim is { } old && old) Destroy(old);
        m_soundClaim = SoundManager.PlaySound(m_audioClaim, false, false);
    }

    /// <summary>The claim's icons flying to the popup's destination.</summary>
    protected void CreateCloneIcons(Image? icon, int count) =>
        IconBurst.Fly(transform, icon, count, FlightParent, () => Destination, () => _flying++, () => _flying--);

    protected override void OnDestroy()
    {
        _fill?.Kill();
        if (m_soundProcess is { } p && p) Destroy(p);
        if (m_soundClaim is { } c && c) Destroy(c);
    }

    public virtual void CheckFields(FieldReport report)
    {
        if (m_value < 0) report.Error(nameof(m_value), $"is {m_value.ToString(CultureInfo.InvariantCulture)}; an item grants 0 or more.");
        if (m_condition < 0) report.Error(nameof(m_condition), $"is {m_condition.ToString(CultureInfo.InvariantCulture)}; a price is 0 or more.");
        report.Required(m_getButton, nameof(m_getButton), "the item cannot be bought.");
        report.Required(m_getProcess, nameof(m_getProcess), "the ads bar is left out.");
        report.Required(m_mask, nameof(m_mask), "the sold-out veil is left out.");
        report.Required(m_iconImage, nameof(m_iconImage), "the item shows no icon and flies none.");
        report.Required(m_valueText, nameof(m_valueText), "the amount is not shown.");
        report.Required(m_conditionText, nameof(m_conditionText), "the price is not shown.");
    }
}
