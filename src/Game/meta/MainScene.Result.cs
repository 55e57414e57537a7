/*
 * Presents the last level's result; the rain itself pays nothing, since the coins are in
 * MainModel.totalCoin before it starts and the icons just step the shown number up to that total.
 * ShowLevelComplete presents a win at once unless a popup is up; then the result waits in
 * m_levelResult until the ad request made by OnFinishPopup calls AfterPopupBack. Both ways lead to
 * ShowEffectWin, which clears m_levelResult, chooses the x2 button, times the no-thanks text and
 * starts CreateCompleteCoin, followed by CoinMoveFinish and a Fly per icon.
 */
using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The last level's result on the home view: a won level shows the complete panel with the win effect, a
/// coin rain that shows the coins already paid flying into the coin bar, and the x2 offer (free on the first
/// levels, for an ad later); after some levels the heart store comes first, after others the rating prompt.
/// A lost level shows the fail panel with its sound. Each time a popup sequence ends the view asks for the
/// "popup_back" interstitial and then presents a won result the popups held back.
/// </summary>
public sealed partial class MainScene
{
    public const string PlacementX2 = "WATCH_AD_X2REWARD";
    public const string LocationPopupBack = "popup_back";
    public const int MaxRainCoins = 20;
    public const float WinEffectSeconds = 5f;
    public const float HeartStoreDelay = 0.6f;
    public const float RainInterval = 0.05f, RainSpreadSeconds = 0.1f, FlightInterval = 0.1f, FlightSeconds = 0.8f, ArrivalSeconds = 0.5f;
    public const int PathResolution = 10;

    [NonSerialized] private GameObject? m_soundRainCoin;
    /// <summary>
    /// Kept so that a pending no-thanks text can be cancelled once the reward is doubled; null when
    /// none is pending.
    /// </summary>
    [NonSerialized] private Coroutine? m_showNoThanksRoutine;
    [NonSerialized] private List<GameObject> m_coins = new();

    public IReadOnlyList<GameObject> RainCoins => m_coins;

    private GameObject? CompleteChild(string name) => Wiring.Child(this, m_objComplete?.transform, name, nameof(m_objComplete))?.gameObject;

    private void ShowLevelComplete(LevelResult result)
    {
        var level = result.fakeLevelIndex.ToString(CultureInfo.InvariantCulture);
        if (!result.isReplay && RemoteConfig.levelsShowBoosterStore.Contains(level))
        {
            // Set now although the store opens 0.6 seconds later, so the win effect below is held
            // back for AfterPopupBack.
            m_hasPopup = true;
            StartCoroutine(ScheduleShowHeartStore());
        }
        if (!m_hasPopup) ShowEffectWin(result);
    }

    private IEnumerator ScheduleShowHeartStore()
    {
        yield return new WaitForSeconds(HeartStoreDelay);
        MainController.OpenPopup(PopupType.HeartStore, true);
        TrackingManager.ImpressionShowPopupBoosterStore();
    }

    private void ShowEffectWin(LevelResult result)
    {
        // Cleared first, so the end of a later popup sequence does not present the same win again.
        m_levelResult = null;
        SoundManager.PlaySound(m_audioVictory, false, false);
        StartCoroutine(IShowWinEffect());

        int level = result.fakeLevelIndex;
        var paid = CompleteChild("button-x2-reward-ads");
        var free = CompleteChild("button-x2-reward");
        if (result.isReplay || level > RemoteConfig.levelShowX2Reward)
        {
            // A remote value of 0 would make the remainder below divide by zero; 1 offers the
            // button on each level.
            if (RemoteConfig.levelModX2Button <= 0) RemoteConfig.levelModX2Button = 1;
            // With a setting of 3, level 9 shows the ad button and level 7 does not.
            Wiring.SetActive(paid, level % RemoteConfig.levelModX2Button == 0);
            Wiring.SetActive(free, false);
            BeginNoThanksDelay();
        }
        else
        {
            Wiring.SetActive(paid, false);
            Wiring.SetActive(free, true);
            // The hand points at the free button below level 3. The no-thanks text starts at level
            // 2, so level 2 has both.
            if (free is not null) Wiring.SetActive(Wiring.Child(this, free.transform, "hand", "button-x2-reward"), level < 3);
            if (level >= 2) BeginNoThanksDelay();
        }
        StartCoroutine(SchedulePlaySoundBG(4f));
        StartCoroutine(CreateCompleteCoin(result.coin));

        // The rating prompt goes before the update popup, so the two do not appear for the same
        // win.
        if (level == RemoteConfig.levelShowPopupRateUs || RemoteConfig.levelsShowRateUs.Contains(level.ToString(CultureInfo.InvariantCulture)))
        {
            if (InAppReviewManager.instance is { } review) review.Rate();
            else Log.Error("MainScene: the rating prompt is due but there is no review service.");
        }
        else if (SystemVariable.updateReady) MainController.OpenPopup(PopupType.Update, true);
    }

    private IEnumerator IShowWinEffect()
    {
        Wiring.SetActive(m_effectWin, true);
        yield return new WaitForSeconds(WinEffectSeconds);
        Wiring.SetActive(m_effectWin, false);
    }

    private void BeginNoThanksDelay()
    {
        // A second call replaces the pending delay, so one routine at most is waiting.
        StopNoThanks();
        m_showNoThanksRoutine = StartCoroutine(ScheduleShowNoThanks());
    }

    private void StopNoThanks()
    {
        if (m_showNoThanksRoutine is not null) StopCoroutine(m_showNoThanksRoutine);
        m_showNoThanksRoutine = null;
    }

    private IEnumerator ScheduleShowNoThanks()
    {
        // The setting is in milliseconds: 2500 waits 2.5 seconds.
        yield return new WaitForSeconds(RemoteConfig.timeDelayNothanks / 1000f);
        Wiring.SetActive(CompleteChild("text-nothanks"), true);
        m_showNoThanksRoutine = null;
    }

    public void X2FreeLevelRewardOnclick()
    {
        Click();
        MainController.X2LevelReward();
        StopNoThanks();
    }

    public void X2LevelRewardOnclick()
    {
        Click();
        AdsManager.RequestVideoReward(PlacementX2, () =>
        {
            // Outside the check on this view: the reward is given even if the view was destroyed
            // while the ad played.
            MainController.X2LevelReward();
            if (!Application.isEditor) TrackingManager.WatchAdsX2Reward();
            if (this) StopNoThanks();
        });
    }

    private void OnResetUi()
    {
        foreach (var name in new[] { "button-select-level", "button-x2-reward", "button-x2-reward-ads", "text-nothanks" })
            Wiring.SetActive(CompleteChild(name), false);
        Wiring.SetActive(m_buttonPlay, true);
    }

    private void ShowLevelFail()
    {
        SoundManager.PlaySound(m_audioGameOver, false, false);
        StartCoroutine(SchedulePlaySoundBG(3.5f));
    }

    // ---- coin rain -------------------------------------------------------------------------------

    /// <summary>At most twenty coins scatter over the holder, then fly to the coin bar counting up the amount already paid.</summary>
    private IEnumerator CreateCompleteCoin(int coin)
    {
        if (coin <= 0) yield break;
        if (m_coinCompleteHolder is not { } holder || Wiring.Child(this, holder, "coin", nameof(m_coinCompleteHolder)) is not { } template)
            yield break;
        // A rain may still be sounding; its object is destroyed before the field is overwritten,
        // or nothing could reach it to stop it.
        if (m_soundRainCoin is { } old && old) Destroy(old);
        m_soundRainCoin = SoundManager.PlaySound(m_audioRainCoin, true, false);
        m_coins = new List<GameObject>();
        int n = Math.Min(coin, MaxRainCoins);
        var start = m_coinLevelStartPos is { } from ? from.position : holder.position;
        var size = holder.rect.size;
        int spread = 0;
        for (int i = 0; i < n; i++)
        {
            var icon = Instantiate(template.gameObject, holder, false);
            m_coins.Add(icon);
            icon.SetActive(true);
            icon.transform.position = start;
            var to = new Vector3(RandomValue.Range(-size.X / 2, size.X / 2), RandomValue.Range(-size.Y / 2, size.Y / 2), 0f);
            // Each coin reports its landing, and the loop below waits for all n before the sound
            // stops and the flight begins.
            icon.transform.DOLocalMove(to, RainSpreadSeconds).SetTarget(icon.transform).OnComplete(() => spread++);
            if (i < n - 1) yield return new WaitForSeconds(RainInterval);
        }
        while (spread < n) yield return null;
        if (m_soundRainCoin is { } loop && loop) Destroy(loop);
        m_soundRainCoin = null;
        StartCoroutine(CoinMoveFinish(n * 5));
    }

    private IEnumerator CoinMoveFinish(int amount)
    {
        // The total already holds the reward, so the count starts below it. With a total of 340
        // and 20 icons, the amount is 100: the bar steps through 245, 250 and so on up to 340.
        int last = MainModel.totalCoin - amount;
        // A new rain puts another list in the field; this flight keeps its own.
        var coins = m_coins;
        // Also protects the division below from a count of zero.
        if (coins.Count == 0) yield break;
        int share = amount / coins.Count;
        var end = m_coinCompleteFinishPos is { } target ? target.position : Vector3.Zero;
        for (int k = 1; k <= coins.Count; k++)
        {
            var icon = coins[k - 1];
            int value = last + Math.Min(share * k, amount);
            if (icon) Fly(icon, end, value);
            if (k < coins.Count) yield return new WaitForSeconds(FlightInterval);
        }
    }

    private void Fly(GameObject icon, Vector3 end, int display)
    {
        var t = icon.transform;
        var p = t.position;
        // The first point, one unit left and up, bends the path before it heads for the bar.
        t.DOPath([new Vector3(p.X - 1f, p.Y + 1f, p.Z), end], FlightSeconds, PathType.CatmullRom, resolution: PathResolution).SetEase(Ease.InCubic).SetTarget(t).OnComplete(() =>
        {
            SoundManager.PlaySound(m_audioCollectCoin, false, false);
            t.DOScale(new Vector3(3f, 3f, 1f), ArrivalSeconds).SetTarget(t);
            var fade = icon.GetComponent<Graphic>() is { } g ? g.DOFade(0f, ArrivalSeconds) : Tween.DelayedCall(ArrivalSeconds, () => { });
            fade.SetTarget(t).OnComplete(() =>
            {
                // Runs when the fade ends, 1.3 seconds after this icon left. The icons leave in
                // order and fly equally long, so the shown number rises step by step.
                MainController.SimulateUpdateCoin(display);
                if (icon) Destroy(icon);
            });
        });
    }

    // ---- end of a popup sequence -----------------------------------------------------------------

    private void OnFinishPopup()
    {
        // The held-back result waits for the ad's callback, while the two calls below do not
        // depend on it.
        AdsManager.RequestInterstitial(LocationPopupBack, AfterPopupBack);
        OnUpdateNotiReward();
        IntroduceButtonKeepCombo();
    }

    /// <summary>A won result held back by the popups is presented now; a lost one is dropped without its sound.</summary>
    private void AfterPopupBack()
    {
        // The view may be destroyed before the callback comes.
        if (!this) return;
        if (m_levelResult is { } result)
        {
            if (result.isComplete) ShowEffectWin(result);
            m_levelResult = null;
        }
        else if (SystemVariable.updateReady) MainController.OpenPopup(PopupType.Update, true);
    }
}
