/*
 * Runs one keep-combo offer from opening to closing. Start launches Created, which copies the
 * offered skin and weapon from MainModel, finds the matching list entry and loads the ad count
 * saved under its hero name; without a full offer it closes the popup. Otherwise IEffectAppearance
 * plays the entrance, then shows the purchase buttons and starts the countdown. BuyWithAds and
 * BuyWithCoin both end in GetCombo, which sets _kept, hands over the skin and weapon and closes
 * the popup after a delay.
 */
using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>One entry of the keep-combo popup's list: the hero name and showcase move shown for a weapon skin.</summary>
[Serializable]
public sealed class WeaponAndAnim
{
    public WeaponName weapon;
    /// <summary>
    /// Matched against the offered weapon by ordinal comparison, so case and spelling must be
    /// exactly those of MainModel.availableWeaponToUnlock.
    /// </summary>
    public string weaponSkin = "";
    /// <summary>The hero rig's showcase animation with this weapon.</summary>
    public string animation = "";
    /// <summary>Shown as the hero's name and the key of the hero's ad counter.</summary>
    public string heroName = "";
}

/// <summary>
/// The keep-combo offer: the skin and weapon tried in a level, presented with a staged entrance (name, tier
/// icon, fire, the hero jumping in and showing the weapon off) and kept for good for coins or for a number
/// of rewarded ads counted per hero, until the offer's countdown (shared with the home view's button) ends.
/// </summary>
public sealed class PopupUnlockSkin : PopupWindow
{
    public const string PlacementKeepCombo = "WATCH_AD_KEEP_COMBO";
    public const string CountdownPrefix = "End in: ";
    public const string AppearAnimation = "xuat_hien";
    public const string IdleAnimation = "idle";
    /// <summary>
    /// Seconds from the start of the entrance. The purchase buttons appear after 2 + 1 = 3 s, so
    /// the refusal button follows about a second later.
    /// </summary>
    public const float NoThanksAfter = 4f;

    public SkeletonGraphic? m_character;
    public Button? m_buttonBack;
    public Button? m_buttonNoThanks;
    public Button? m_buttonBuyWithAds;
    public Button? m_buttonBuyWithCoin;
    public List<WeaponAndAnim> m_weaponAndAnims = new();
    public Image? m_adsProcess;
    public Text? m_adsProcessText;
    public GameObject? m_effectClaim;
    public GameObject? m_countdownObj;
    public Text? m_timerText;
    public Graphic? m_bg;
    public Image? m_iconS;
    public Text? m_heroNameText;
    public Transform? m_fire;
    public Transform? m_platform;
    public AudioClip? m_audioProcess;
    public AudioClip? m_audioClaim;
    public AudioClip? m_audioHeroName;
    public AudioClip? m_audioTier;
    public AudioClip? m_audioHeroJump;
    public AudioClip? m_audioFireVFX;
    public int m_cost = 20000;

    [NonSerialized] private string m_skin = "";
    [NonSerialized] private string m_weapon = "";
    [NonSerialized] private string m_heroName = "";
    [NonSerialized] private string m_animation = "";
    [NonSerialized] private int m_adsCounter;
    [NonSerialized] private int m_adsCondition;
    [NonSerialized] private Tween? m_doProcessTweener;
    [NonSerialized] private RectTransform? m_panel;
    /// <summary>
    /// Set first thing in GetCombo; from then on NoOffer refuses clicks and a late ad reward is
    /// ignored, so the combo is granted once.
    /// </summary>
    [NonSerialized] private bool _kept;

    public string HeroName => m_heroName;
    public int AdsCounter => m_adsCounter;
    public int AdsCondition => m_adsCondition;
    public bool Kept => _kept;

    protected override void Awake()
    {
        m_type = PopupType.UnlockSkin;
        m_panel = Wiring.Child(this, transform, "panel", "panel") as RectTransform;
        if (m_panel is not null) m_panel.anchoredPosition = Vector2.Zero;
        Wiring.Missing(this, nameof(m_character), m_character);
        Wiring.Missing(this, nameof(m_buttonNoThanks), m_buttonNoThanks);
        Wiring.Missing(this, nameof(m_buttonBuyWithAds), m_buttonBuyWithAds);
        Wiring.Missing(this, nameof(m_buttonBuyWithCoin), m_buttonBuyWithCoin);
        Wiring.Missing(this, nameof(m_adsProcess), m_adsProcess);
        Wiring.Missing(this, nameof(m_adsProcessText), m_adsProcessText);
        Wiring.Missing(this, nameof(m_countdownObj), m_countdownObj);
        Wiring.Missing(this, nameof(m_timerText), m_timerText);
        if (m_weaponAndAnims.Count == 0) Log.Error($"PopupUnlockSkin on '{Wiring.PathOf(transform)}': field m_weaponAndAnims is empty; the offer shows no hero name or showcase move.");
        // Must be settled before Start runs, because Fill divides by it.
        m_adsCondition = AdsNeeded(RemoteConfig.skinComboAdsCondition);
    }

    /// <summary>Ads needed to keep a combo; a remote value of 0 or less counts as 1, so the bar never divides by 0.</summary>
    public static int AdsNeeded(int remote)
    {
        if (remote > 0) return remote;
        Log.Warning($"Remote value N_ADS_SKIN_COMBO is {remote.ToString(CultureInfo.InvariantCulture)}; one ad keeps a combo.");
        return 1;
    }

    protected override void Start() => StartCoroutine(Created());

    private IEnumerator Created()
    {
        m_skin = MainModel.availableSkinToUnlock;
        m_weapon = MainModel.availableWeaponToUnlock;
        // Sets m_heroName, the key for the ad count read next, so these two steps can't be
        // swapped.
        UpdateSkin();
        m_adsCounter = PlayerPrefController.GetAdsWatchedKeepCombo(m_heroName);
        if (m_adsProcess is { } bar) bar.fillAmount = Fill;
        WriteProgress();
        // An offer needs both parts. Stopping here leaves skinComboJustShowed untouched and starts
        // neither entrance nor countdown.
        if (m_skin.Length == 0 || m_weapon.Length == 0)
        {
            MainController.ClosePopup(PopupType.UnlockSkin);
            yield break;
        }
        MainModel.skinComboJustShowed = true;
        StartCoroutine(IEffectAppearance());
        yield return new WaitForSeconds(NoThanksAfter);
        Wiring.SetActive(m_buttonNoThanks, true);
    }

    /// <summary>
    /// The cast avoids integer division: 1 of 3 ads gives 0.33, not 0. A saved count above the
    /// needed number, say 5 of 3, is held at a full bar.
    /// </summary>
    private float Fill => Math.Clamp((float)m_adsCounter / m_adsCondition, 0f, 1f);

    private void WriteProgress() => Wiring.SetText(m_adsProcessText,
        m_adsCounter.ToString(CultureInfo.InvariantCulture) + "/" + m_adsCondition.ToString(CultureInfo.InvariantCulture));

    /// <summary>The entry for the offered weapon skin (the last match wins); with none, the first entry's move and no hero name.</summary>
    private void UpdateSkin()
    {
        string weaponSkin = m_weapon;
        if (m_weaponAndAnims.Count > 0)
        {
            weaponSkin = m_weaponAndAnims[0].weaponSkin;
            m_animation = m_weaponAndAnims[0].animation;
        }
        foreach (var entry in m_weaponAndAnims)
        {
            if (!string.Equals(entry.weaponSkin, m_weapon, StringComparison.Ordinal)) continue;
            weaponSkin = entry.weaponSkin;
            m_heroName = entry.heroName;
            Wiring.SetText(m_heroNameText, entry.heroName);
            m_animation = entry.animation;
        }
        if (m_character is not { } hero || m_skin.Length == 0) return;
        GameExtension.SetMixSkin(hero, m_skin, weaponSkin);
        // Transparent until ScheduleCharacterAnimation fades the hero in about 2 s later.
        hero.color = hero.color.WithAlpha(0f);
    }

    // ---- entrance --------------------------------------------------------------------------------

    private IEnumerator IEffectAppearance()
    {
        // Name and tier icon fill the first two seconds: the name lands at 0.5 s, its completion
        // callback brings in the icon, which lands at 1 s, and the icon's burst lasts until 2 s,
        // when the fire and hero start.
        if (m_heroNameText is { } name)
        {
            Appear(name, name.transform, () => NameBurst(name));
        }
        if (m_iconS is { } icon)
        {
            icon.color = icon.color.WithAlpha(0f);
            icon.transform.localScale = new Vector3(3f, 3f, 1f);
            Wiring.SetActive(icon, true);
        }
        m_bg?.transform.DOScale(1.2f, 2f).SetTarget(m_bg.transform);
        m_platform?.DOScale(1f, 2f).SetTarget(m_platform);
        if (m_fire is { } fire) fire.localPosition = new Vector3(0f, -800f, 0f);
        yield return new WaitForSeconds(2f);
        StartCoroutine(ScheduleCharacterAnimation());
        SoundManager.PlaySound(m_audioFireVFX, false, false);
        m_fire?.DOLocalMoveY(280f, 1f).SetEase(Ease.InQuint).SetTarget(m_fire);
        yield return new WaitForSeconds(1f);
        Wiring.SetActive(m_buttonBuyWithAds, true);
        Wiring.SetActive(m_buttonBuyWithCoin, true);
        // Begun only now, so an offer with no saved start yet gets its start time about 3 s after
        // the popup opens, along with the usable buttons.
        StartCoroutine(ICountdown());
    }

    private static void Appear(Graphic g, Transform t, Action scaled)
    {
        // The start pose is set before the object is activated, so it can't show for a frame at
        // full opacity and final size. The scale tween, not the fade, reports completion through
        // the callback.
        g.color = g.color.WithAlpha(0f);
        t.localScale = new Vector3(3f, 3f, 1f);
        Wiring.SetActive(g, true);
        g.DOFade(1f, 0.5f).SetEase(Ease.InQuint);
        t.DOScale(1f, 0.5f).SetEase(Ease.InQuint).SetTarget(t).OnComplete(scaled);
    }

    private void NameBurst(Text name)
    {
        SoundManager.PlaySound(m_audioHeroName, false, false);
        Burst(name.gameObject);
        if (m_iconS is not { } icon) return;
        icon.DOFade(1f, 0.5f).SetEase(Ease.InQuint);
        icon.transform.DOScale(1f, 0.5f).SetEase(Ease.InQuint).SetTarget(icon.transform).OnComplete(() =>
        {
            SoundManager.PlaySound(m_audioTier, false, false);
            Burst(icon.gameObject);
        });
    }

    /// <summary>A copy at the same place swells to 1.3 and fades out; it stays with the popup.</summary>
    private void Burst(GameObject original)
    {
        var copy = Instantiate(original, original.transform.parent, true);
        copy.name = original.name + "-burst";
        var t = copy.transform;
        t.DOScale(1.3f, 1f).SetTarget(t);
        copy.GetComponent<Graphic>()?.DOFade(0f, 1f);
    }

    private IEnumerator ScheduleCharacterAnimation()
    {
        if (m_character is not { AnimationState: { } state } hero) yield break;
        SoundManager.PlaySound(m_audioHeroJump, false, false);
        hero.DOFade(1f, 0.3f);
        var appear = state.SetAnimation(0, AppearAnimation, true);
        float wait = 0f;
        if (appear is not null)
        {
            // The track loops, so Complete can fire again at each turn; the flag lets only the
            // first one switch to idle.
            bool first = true;
            appear.Complete += _ =>
            {
                if (!first) return;
                first = false;
                state.SetAnimation(0, IdleAnimation, true);
            };
            // Ends the wait 0.2 s before the clip does, so the platform shakes as the jump
            // finishes: a 1.2 s clip waits 1 s. A clip under 0.2 s, or none, waits 0.
            wait = Math.Max(0f, appear.AnimationEnd - 0.2f);
        }
        yield return new WaitForSeconds(wait);
        m_platform?.DOShakePosition(0.2f, new Vector3(0f, -50f, 0f), 10, 90f, false, true).SetTarget(m_platform);
        yield return new WaitForSeconds(3f);
        // Runs for as long as the popup's coroutines do: the showcase move plays once with idle
        // queued behind it, and after 3 s it starts again, cutting off a move longer than that. An
        // empty animation name leaves idle playing.
        while (true)
        {
            if (m_animation.Length > 0 && state.SetAnimation(0, m_animation, false) is not null)
                state.AddAnimation(0, IdleAnimation, true, 0f);
            yield return new WaitForSeconds(3f);
        }
    }

    // ---- countdown -------------------------------------------------------------------------------

    private IEnumerator ICountdown()
    {
        Wiring.SetActive(m_countdownObj, true);
        // Takes the time already elapsed into account: a 3600 s offer begun 600 s ago resumes at
        // 3000. If nothing is left the loop is skipped and the popup closes at once.
        double remaining = SavedCountdown.Begin(MainModel.KeyKeepSkinStart, MainModel.KeyKeepSkinCountdown, RemoteConfig.skinComboLifetime);
        while (remaining > 0)
        {
            Wiring.SetText(m_timerText, CountdownPrefix + SavedCountdown.DayText(remaining));
            yield return new WaitForSeconds(1f);
            remaining -= 1;
        }
        // Expiry withdraws the offer itself, so both model values and the ad progress are cleared
        // before closing.
        MainModel.SetAvailableSkinToCollect("");
        MainModel.SetAvailableWeaponToCollect("");
        MainModel.ResetAdsWatchedToCollectCombo();
        Wiring.SetActive(m_countdownObj, false);
        MainController.ClosePopup(PopupType.UnlockSkin);
    }

    // ---- buying ----------------------------------------------------------------------------------

    private bool NoOffer => m_skin.Length == 0 || m_weapon.Length == 0 || _kept;

    public void BuyWithAds()
    {
        Click();
        if (NoOffer) return;
        AdsManager.RequestVideoReward(PlacementKeepCombo, () =>
        {
            // The reward arrives after the ad, by which time the popup may have been destroyed or
            // the combo kept through another route.
            if (!this || _kept) return;
            m_adsCounter++;
            WriteProgress();
            // Saved after each ad, before any grant, so partial progress is still there when
            // Created loads it for the same hero.
            PlayerPrefController.SetAdsWatchedKeepCombo(m_heroName, m_adsCounter);
            DoProcess();
            if (m_adsCounter >= m_adsCondition) GetCombo();
            if (!Application.isEditor) TrackingManager.WatchAdsKeepCombo(m_skin, WeaponName);
        });
    }

    private void DoProcess()
    {
        // Two tweens on the same bar would pull fillAmount to different targets.
        m_doProcessTweener?.Kill();
        if (m_adsProcess is { } bar) m_doProcessTweener = bar.DOFill(Fill, 0.5f);
        SoundManager.PlaySound(m_audioProcess, false, false);
    }

    public void BuyWithCoin()
    {
        Click();
        if (NoOffer) return;
        // Exactly m_cost coins is enough. One coin short opens the ad popup instead, and nothing
        // of this offer is changed here.
        if (MainModel.totalCoin < m_cost)
        {
            MainController.OpenPopup(PopupType.WatchAds, true);
            return;
        }
        MainController.UpdateCoin(-m_cost);
        GetCombo();
        TrackingManager.BuyCombo(m_skin, WeaponName);
    }

    /// <summary>
    /// Used for tracking only: the configured weapon name for the skin, or the raw skin name when
    /// no config or entry is found.
    /// </summary>
    private string WeaponName => ConfigLoader.instance?.config?.GetWeaponBySkinName(m_weapon)?.weaponName.ToString() ?? m_weapon;

    /// <summary>
    /// The shared end of both routes, despite the names of the calls below. BuyWithCoin has already
    /// deducted m_cost before it gets here.
    /// </summary>
    private void GetCombo()
    {
        _kept = true;
        MainController.BuySkinWithCoin(m_skin);
        MainController.SelectSkin(m_skin);
        MainController.BuyWeaponWithCoin(m_weapon);
        MainController.SelectWeapon(m_weapon);
        MainModel.IntroduceButtonKeepSkin();
        MainModel.SetAvailableSkinToCollect("");
        MainModel.SetAvailableWeaponToCollect("");
        Wiring.SetActive(m_effectClaim, true);
        SoundManager.PlaySound(m_audioClaim, false, false);
        // Buttons stop responding at once, vanish after 0.5 s, and the popup closes at 2 s,
        // leaving time for the claim effect and sound.
        StartCoroutine(IDelayClosePopup());
        StartCoroutine(IDelayHideButton(0.5f));
    }

    private IEnumerator IDelayClosePopup()
    {
        foreach (var b in new[] { m_buttonNoThanks, m_buttonBuyWithAds, m_buttonBuyWithCoin })
            if (b is not null) b.interactable = false;
        yield return new WaitForSeconds(2f);
        MainController.ClosePopup(PopupType.UnlockSkin);
    }

    private IEnumerator IDelayHideButton(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Wiring.SetActive(m_buttonBuyWithAds, false);
        Wiring.SetActive(m_buttonBuyWithCoin, false);
        Wiring.SetActive(m_buttonNoThanks, false);
    }

    /// <summary>
    /// Only closes: the offered skin and weapon, the ad count and the saved countdown aren't
    /// cleared here, so refusing doesn't withdraw the offer.
    /// </summary>
    public void NothankOnclick()
    {
        Click();
        MainController.ClosePopup(PopupType.UnlockSkin);
    }

    private static void Click() => SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);
}
