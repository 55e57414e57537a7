using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What the two reward counters of the home screen share: the "+N" panel and icon copies that grow in, fly
/// along a curve to their target, then swell and fade. The grant is already in the model when the animation
/// starts; the counters only show it, through display values on the bus.
/// </summary>
public abstract class BonusCounter : Behaviour
{
    public const float FlightSeconds = 0.8f, AppearSeconds = 0.2f, ArrivalSeconds = 0.5f, Interval = 0.1f, HideAfter = 1f;
    public const int PathResolution = 10;

    public GameObject? m_layerEffect;
    public AudioClip? m_audioBonus;

    protected abstract GameObject? Panel { get; }
    protected abstract string PanelField { get; }
    protected abstract string ValueChild { get; }

    protected override void Awake()
    {
        Wiring.Missing(this, nameof(m_layerEffect), m_layerEffect);
        Wiring.Missing(this, nameof(m_audioBonus), m_audioBonus);
        Wiring.Missing(this, PanelField, Panel);
    }

    /// <summary>Plays the grant's sound and shows "+amount"; returns the icon the copies are made from.</summary>
    protected Transform? ShowPanel(int amount)
    {
        SoundManager.PlaySound(m_audioBonus, false, false);
        if (Panel is not { } panel) return null;
        Wiring.SetActive(panel, true);
        var text = Wiring.Child(this, panel.transform, ValueChild, PanelField)?.GetComponent<Text>();
        Wiring.SetText(text, "+" + amount.ToString(CultureInfo.InvariantCulture));
        return Wiring.Child(this, panel.transform, "icon", PanelField);
    }

    /// <summary>
    /// One copy of the icon: from <paramref name="startScale"/> to 1 while it fades in, along the curve through
    /// the icon's position moved by <paramref name="middle"/> to <paramref name="target"/>, then to
    /// <paramref name="endScale"/> while it fades out; <paramref name="faded"/> runs before it is destroyed.
    /// </summary>
    protected void Launch(Transform icon, Vector3 target, Vector2 middle, float startScale, float endScale, Action? arrived, Action faded)
    {
        var copy = Instantiate(icon.gameObject, m_layerEffect is { } layer ? layer.transform : icon.parent, true);
        copy.SetActive(true);
        var t = copy.transform;
        t.position = icon.position;
        t.localScale = new Vector3(startScale, startScale, 1f);
        var graphic = copy.GetComponent<Graphic>();
        if (graphic is not null)
        {
            graphic.color = graphic.color.WithAlpha(0f);
            graphic.DOFade(1f, AppearSeconds);
        }
        var p = t.position;
        t.DOScale(Vector3.One, AppearSeconds).SetTarget(t).OnComplete(() =>
            t.DOPath([new Vector3(p.X + middle.X, p.Y + middle.Y, p.Z), target], FlightSeconds, PathType.CatmullRom, resolution: PathResolution)
                .SetEase(Ease.InCubic).SetTarget(t).OnComplete(() =>
                {
                    arrived?.Invoke();
                    t.DOScale(new Vector3(endScale, endScale, 1f), ArrivalSeconds).SetTarget(t);
                    Tween fade = graphic is not null ? graphic.DOFade(0f, ArrivalSeconds) : Tween.DelayedCall(ArrivalSeconds, static () => { });
                    fade.SetTarget(t).OnComplete(() =>
                    {
                        faded();
                        if (copy) Destroy(copy);
                    });
                }));
    }

    /// <summary>Each grant hides the panel when its own routine ends, even while another grant's copies fly.</summary>
    protected IEnumerator HideLater()
    {
        yield return new WaitForSeconds(HideAfter);
        Wiring.SetActive(Panel, false);
    }

    protected static Vector3 PositionOf(Transform? target) => target is not null && target.IsAlive ? target.position : Vector3.Zero;
}

/// <summary>
/// Coins granted on the home screen: "+N", then up to ten coin icons fly to the coin bar one every 0.1 s,
/// each arrival advancing the shown total by its share until it shows the real total.
/// </summary>
public sealed class BonusCoinUI : BonusCounter
{
    public const float StartDelay = 0.5f;
    public const int MaxIcons = 10;

    public GameObject? m_bonusCoin;
    public AudioClip? m_audioCollectCoin;
    public AudioClip? m_audioRainCoin;

    protected override GameObject? Panel => m_bonusCoin;
    protected override string PanelField => nameof(m_bonusCoin);
    protected override string ValueChild => "text-coin-value";

    protected override void Awake()
    {
        base.Awake();
        Wiring.Missing(this, nameof(m_audioCollectCoin), m_audioCollectCoin);
        Wiring.Missing(this, nameof(m_audioRainCoin), m_audioRainCoin);
        MainController.bonusCoinEvent += OnBonusCoin;
    }

    protected override void OnDestroy() => MainController.bonusCoinEvent -= OnBonusCoin;

    private void OnBonusCoin(int coin) => StartCoroutine(BonusCoin(coin, ShowPanel(coin)));

    /// <summary>Icons for a grant: one per five coins, rounded up, at most ten.</summary>
    public static int IconCount(int coin) => coin <= 0 ? 0 : Math.Min((int)Math.Ceiling(coin / 5.0), MaxIcons);

    /// <summary>The total shown when icon k of n has arrived: k shares, at most the grant, to the nearest whole (halves to even).</summary>
    public static int ShownAfter(int last, int coin, int n, int k) => last + (int)Math.Round(Math.Min((double)coin / n * k, coin), MidpointRounding.ToEven);

    private IEnumerator BonusCoin(int coin, Transform? icon)
    {
        yield return new WaitForSeconds(StartDelay);
        SoundManager.PlaySound(m_audioRainCoin, false, false);
        int last = MainModel.totalCoin - coin;
        int n = IconCount(coin);
        var target = PositionOf(MainScene.m_coinObject);
        for (int k = 1; k <= n && icon is not null; k++)
        {
            int value = ShownAfter(last, coin, n, k);
            Launch(icon, target, new Vector2(-1f, 1f), 3f, 3f,
                () => SoundManager.PlaySound(m_audioCollectCoin, false, false),
                () =>
                {
                    MainController.SimulateUpdateCoin(value);
                    MainController.UpdateFakeCoin(value);
                });
            if (k < n) yield return new WaitForSeconds(Interval);
        }
        yield return HideLater();
    }
}

/// <summary>
/// Hearts granted on the home screen: "+N", then one heart icon per heart flies to the avatar, 0.1 s
/// apart, each arrival counting the heart text up by one.
/// </summary>
public sealed class BonusHeartUI : BonusCounter
{
    public const float StartDelay = 0.2f;

    public GameObject? m_bonusHeart;
    public AudioClip? m_audioCollect;

    protected override GameObject? Panel => m_bonusHeart;
    protected override string PanelField => nameof(m_bonusHeart);
    protected override string ValueChild => "text-heart-value";

    protected override void Awake()
    {
        base.Awake();
        Wiring.Missing(this, nameof(m_audioCollect), m_audioCollect);
        MainController.bonusHeartEvent += OnBonusHeart;
    }

    protected override void OnDestroy() => MainController.bonusHeartEvent -= OnBonusHeart;

    private void OnBonusHeart(int heart) => StartCoroutine(BonusHeart(heart, ShowPanel(heart)));

    private IEnumerator BonusHeart(int heart, Transform? icon)
    {
        int start = MainModel.totalHeart - heart;
        yield return new WaitForSeconds(StartDelay);
        var target = PositionOf(MainScene.m_avatarObject);
        for (int k = 0; k < heart && icon is not null; k++)
        {
            int value = start + k + 1;
            SoundManager.PlaySound(m_audioCollect, false, false);
            Launch(icon, target, new Vector2(1f, 1f), 2f, 1.5f, null, () => MainController.SimulateUpdateHeart(value));
            if (k < heart - 1) yield return new WaitForSeconds(Interval);
        }
        yield return HideLater();
    }
}
