/*
 * Turns counter changes of the running level into HUD display: a handler takes the new value and
 * an optional world position, and either sets the text or sprite at once or flies an object there
 * first. World positions go through HudPosition before anything is placed. Fields hold the running
 * tweens and coroutines, so a newer count, bar fill or revive stops the older one, while a coin
 * rain in progress refuses a second. Pickups and the revive share the single 'item-heart' object,
 * so whichever starts later kills the tweens on it. ReviveFlight ends by calling
 * GameController.DoRevival, the one step here that affects play.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The HUD's counters and fly-in effects: level coins with the coin rain of ad rewards, hearts with the
/// heart that flies in from a pickup, the heart that flies to the save point during a revive, the three
/// star slots, the treasure-key slots, the three-point health pips and the hit-point bar. All display,
/// except that the revive heart's arrival brings the hero back.
/// </summary>
public sealed partial class GamePlayScene
{
    public const float CoinCountSeconds = 0.5f;
    /// <summary>
    /// Caps the coins drawn, not the reward: a reward of 3 shows 3 coins, one of 25 shows 10.
    /// </summary>
    public const int MaxRainCoins = 10;
    public const float RainCoinInterval = 0.05f;
    public const float RainCoinSpreadSeconds = 0.1f;
    /// <summary>
    /// Gap between the starts of two coins' flights. It is shorter than FlightSeconds, so several
    /// coins are in the air together.
    /// </summary>
    public const float RainCollectInterval = 0.1f;
    public const float FlightSeconds = 0.8f;
    public const float ArrivalSeconds = 0.5f;
    public const float HeartGrowSeconds = 0.1f;
    /// <summary>
    /// First of three waits in the revive: 1 s here, 0.5 s to appear and 0.8 s of flight, so the
    /// hero returns about 2.3 s after the flight routine starts.
    /// </summary>
    public const float ReviveWaitSeconds = 1f;
    public const float ReviveAppearSeconds = 0.5f;
    /// <summary>
    /// Height of the star's curve, in the local units of 'point-temp-parent'. It is also the
    /// sideways reach, multiplied by the direction.
    /// </summary>
    public const float StarFlightRise = 100f;
    public const float HpFillSeconds = 0.5f;

    public Image? m_avatar;
    public Text? m_levelCoinText;
    public Text? m_textHeart;
    /// <summary>[0] filled star, [1] empty star.</summary>
    public Sprite?[] m_spriteStars = new Sprite?[2];
    public CanvasGroup? m_objectTreasureKeys;
    /// <summary>[0] filled key, [1] empty key.</summary>
    public Sprite?[] m_spriteKeys = new Sprite?[2];
    public Transform? m_progresHp;
    public UIMaterial? m_materialGray;
    public Image? m_healthBar;
    public RectTransform? m_coinCompleteHolder;
    public AudioClip? m_audioRainCoin;
    public AudioClip? m_audioCollectCoin;

    /// <summary>
    /// The number on screen now, which can lag behind the level's coins. The next count starts from
    /// it, so an interrupted count goes on without a jump.
    /// </summary>
    [NonSerialized] private int m_currentCoinDisplay;
    [NonSerialized] private Tween? m_coinTextTween;
    [NonSerialized] private Tween? m_stickHPTweener;
    [NonSerialized] private List<GameObject> m_coins = new();
    [NonSerialized] private GameObject? m_soundRainCoin;
    /// <summary>
    /// Also the busy flag of the rain: while it is set, OnUpdateCoin starts no other. CreateCoin
    /// has to clear it on its way out, or no later reward would rain.
    /// </summary>
    [NonSerialized] private Coroutine? m_createCoinRoutine;
    [NonSerialized] private Coroutine? _reviveFlight;

    public int CoinDisplay => m_currentCoinDisplay;
    public bool RainStarted => m_createCoinRoutine is not null;

    private Transform? AvatarParent => m_avatar is { } a ? a.transform.parent : null;
    /// <summary>
    /// Looked up by name at each use, and null when the avatar is missing. This object itself is
    /// flown, not a copy, so only one heart can be in flight.
    /// </summary>
    private Transform? ItemHeart => AvatarParent?.Find("item-heart");
    /// <summary>
    /// The template copied for each coin of the rain; it must be a sibling of the avatar and keep
    /// this exact name.
    /// </summary>
    private Transform? ItemCoin => AvatarParent?.Find("item-coin");

    private Sprite? StarSprite(int index) => index < m_spriteStars.Length ? m_spriteStars[index] : null;
    private Transform? StarSlots() => m_pointObject?.Find("points");

    /// <summary>Where a world point shows on the HUD: through the main camera's screen into the HUD canvas's world.</summary>
    private Vector3 HudPosition(Vector3 world)
    {
        // With no main camera or no canvas the world point comes back unchanged, so effects still
        // run but may start in the wrong place.
        if (Camera.main is not { } cam || _canvas is not { } canvas) return world;
        var screen = cam.WorldToScreenPoint(world);
        var p = canvas.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(p.X, p.Y, 0f);
    }

    // ---- coins ------------------------------------------------------------------------------------

    /// <summary>Counts from the number shown to the level's coins × 5; a new count takes over from a running one.</summary>
    private void OnUpdateLevelCoin()
    {
        m_coinTextTween?.Kill();
        // With 7 level coins the target is 35. If the text shows 20 at that moment, it counts from
        // 20 to 35.
        int target = MainModel.gameInfo.levelCoin * GameController.CoinMultiplier;
        m_coinTextTween = Tween.To(() => m_currentCoinDisplay, SetCoinDisplay, target, CoinCountSeconds).SetTarget(this);
    }

    private void SetCoinDisplay(int value)
    {
        m_currentCoinDisplay = value;
        if (m_levelCoinText is { } text) text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coin rain of an ad reward: display only, the coins themselves are credited by whoever granted them.</summary>
    private void OnUpdateCoin(int value, Vector3? position)
    {
        // A reward without a position rains from wherever the world origin shows on the HUD.
        var at = HudPosition(position ?? Vector3.Zero);
        if (m_createCoinRoutine is not null) return;
        m_createCoinRoutine = StartCoroutine(CreateCoin(value, at));
    }

    private System.Collections.IEnumerator CreateCoin(int value, Vector3 at)
    {
        // The pattern tests the reference and the bare name tests that the engine object still
        // exists; a destroyed object can pass the first and fail the second.
        if (m_soundRainCoin is { } old && old) Destroy(old);
        m_soundRainCoin = SoundManager.PlaySound(m_audioRainCoin, true, false);
        m_coins = new List<GameObject>();
        // Zero or a negative value makes no coins; the loops below are then passed over and the
        // routine ends normally.
        int n = Math.Min(value, MaxRainCoins);
        var template = ItemCoin;
        var parent = AvatarParent;
        if (template is null || parent is null)
        {
            Log.Error($"{ViewName}: no 'item-coin' beside the avatar; the coin rain is not shown.");
            m_createCoinRoutine = null;
            yield break;
        }
        // Coins scatter up to half this size either way from the start: a width of 200 gives
        // offsets from -100 to 100. Without the holder the size is zero and the coins stay
        // stacked.
        var area = m_coinCompleteHolder?.rect.size ?? Vector2.Zero;
        int spread = 0;
        for (int i = 0; i < n; i++)
        {
            var coin = Instantiate(template.gameObject, parent, false);
            coin.transform.position = at;
            coin.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            coin.SetActive(true);
            m_coins.Add(coin);
            var rect = (RectTransform)coin.transform;
            var offset = new Vector2(RandomValue.Range(-area.X / 2, area.X / 2), RandomValue.Range(-area.Y / 2, area.Y / 2));
            var local = rect.localPosition;
            rect.DOLocalMove(new Vector3(local.X + offset.X, local.Y + offset.Y, local.Z), RainCoinSpreadSeconds).SetTarget(coin.transform).OnComplete(() => spread++);
            // No pause after the last coin; the loop below waits for the scatter moves to end
            // instead.
            if (i < n - 1) yield return new WaitForSeconds(RainCoinInterval);
        }
        while (spread < n) yield return null;
        if (m_soundRainCoin is { } loop && loop) Destroy(loop);
        m_soundRainCoin = null;

        int arrived = 0;
        foreach (var coin in m_coins)
        {
            // A coin already destroyed is counted as arrived at once; otherwise the wait below
            // would never reach the full count and the rain would stay busy.
            if (coin) CollectCoin(coin, () => arrived++);
            else arrived++;
            yield return new WaitForSeconds(RainCollectInterval);
        }
        while (arrived < m_coins.Count) yield return null;
        // A finished rain lets the next reward rain again.
        m_createCoinRoutine = null;
    }

    private void CollectCoin(GameObject coin, Action arrived)
    {
        var start = coin.transform.position;
        var end = m_avatar is { } a ? a.transform.position : start;
        // The first waypoint, one unit left and up, bends the path into a curve. Without an avatar
        // the coin returns to where it started.
        var path = new[] { new Vector3(start.X - 1f, start.Y + 1f, start.Z), end };
        coin.transform.DOPath(path, FlightSeconds, PathType.CatmullRom).SetEase(Ease.InCubic).SetTarget(coin.transform).OnComplete(() =>
        {
            SoundManager.PlaySound(m_audioCollectCoin, false, false);
            coin.transform.DOScale(new Vector3(3f, 3f, 1f), ArrivalSeconds).SetTarget(coin.transform);
            if (coin.GetComponent<Graphic>() is { } g) g.DOAlpha(0f, ArrivalSeconds);
            // The arrival is reported only after the coin has swollen and faded, about 1.3 s after
            // its flight began. It is reported even if the coin has gone by then, because the rain
            // waits for the full count.
            Tween.DelayedCall(ArrivalSeconds, () =>
            {
                if (coin) Destroy(coin);
                arrived();
            }).SetTarget(this);
        });
    }

    // ---- hearts -----------------------------------------------------------------------------------

    /// <summary>Without a position the text changes at once; with one it changes when the flying heart arrives.</summary>
    private void OnUpdateHeart(int total, Vector3? position)
    {
        if (position is not { } from)
        {
            SetHeartText(total);
            return;
        }
        if (ItemHeart is not { } heart || m_avatar is not { } avatar)
        {
            Log.Error($"{ViewName}: no 'item-heart' beside the avatar; the heart total shows at once.");
            SetHeartText(total);
            return;
        }
        // Without this, two flights would pull at the same heart, and the first to finish would
        // hide it while the second was still flying.
        Tween.Kill(heart);
        heart.position = HudPosition(from);
        heart.localScale = Vector3.Zero;
        heart.gameObject.SetActive(true);
        // The last flight ended by fading the heart to alpha 0, so the colour is reset or this one
        // would be invisible.
        if (heart.GetComponent<Graphic>() is { } g) { Tween.Kill(g); g.color = Color.white; }
        var seq = Tween.Sequence().SetTarget(heart);
        seq.Append(heart.DOScale(Vector3.One, HeartGrowSeconds));
        // The avatar's local position is a valid target because the heart has the same parent.
        seq.Append(heart.DOLocalMove(avatar.transform.localPosition, FlightSeconds).SetEase(Ease.InCubic));
        seq.Append(heart.DOScale(new Vector3(0f, 0f, 1f), ArrivalSeconds));
        // Joined, not appended, so the fade runs together with the shrink. The whole flight takes
        // 0.1 + 0.8 + 0.5 = 1.4 s before the text changes.
        if (heart.GetComponent<Graphic>() is { } fade) seq.Join(fade.DOAlpha(0f, ArrivalSeconds));
        seq.OnComplete(() =>
        {
            SetHeartText(total);
            if (heart) heart.gameObject.SetActive(false);
        });
    }

    private void SetHeartText(int total)
    {
        if (m_textHeart is { } text) text.text = total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The revive: a heart flies from the avatar to the save point, then the hero is brought back.</summary>
    private void OnBuffHeart(Vector2 savePoint)
    {
        var start = m_avatar is { } a ? a.transform.position : Vector3.Zero;
        // A second request restarts the wait, so the replaced routine does not bring the hero back
        // as well.
        if (_reviveFlight is not null) StopCoroutine(_reviveFlight);
        _reviveFlight = StartCoroutine(ReviveFlight(start, savePoint));
    }

    private System.Collections.IEnumerator ReviveFlight(Vector3 start, Vector2 savePoint)
    {
        yield return new WaitForSeconds(ReviveWaitSeconds);
        var heart = ItemHeart;
        // Worked out after the wait, so it uses the camera's position at that moment rather than
        // when the revive was asked for.
        var target = HudPosition(new Vector3(savePoint, 0f));
        if (heart is not null)
        {
            Tween.Kill(heart);
            heart.position = start;
            heart.localScale = Vector3.Zero;
            heart.gameObject.SetActive(true);
            if (heart.GetComponent<Graphic>() is { } g)
            {
                Tween.Kill(g);
                g.SetAlpha(0f);
                g.DOAlpha(1f, ReviveAppearSeconds);
            }
            heart.DOScale(Vector3.One, ReviveAppearSeconds);
        }
        else Log.Error($"{ViewName}: no 'item-heart' beside the avatar; the revive goes on without its heart.");
        // Timed by this routine, not by the heart's tweens: a pickup flying the same heart meanwhile must
        // not keep the hero from coming back.
        yield return new WaitForSeconds(ReviveAppearSeconds);
        // The heart is checked again after each wait, since it may have been destroyed meanwhile;
        // the revive goes on either way.
        if (heart is not null && heart) heart.DOMove(target, FlightSeconds).SetEase(Ease.InCubic);
        yield return new WaitForSeconds(FlightSeconds);
        if (heart is not null && heart) heart.gameObject.SetActive(false);
        // Cleared before the revival is raised, so a new revive started by a listener is not
        // overwritten afterwards.
        _reviveFlight = null;
        GameController.DoRevival();
        // Reads the stored total, so the text is right whatever became of a pickup's flight that
        // was cut short above.
        SetHeartText(MainModel.totalHeart);
    }

    // ---- stars ------------------------------------------------------------------------------------

    /// <summary>Slot = stars in the level − 1 − stars left; only three slots exist, so a fourth star shows nothing.</summary>
    private void OnUpdatePoint(int remainPoint, Vector3? position, int direction)
    {
        // With 3 stars in the level, the first pickup leaves 2 and gives slot 0, and the last
        // leaves 0 and gives slot 2. A call with all 3 left gives -1 and is ignored. Only this one
        // slot is filled, so earlier slots rely on their own calls.
        int slot = m_maxPoint - 1 - remainPoint;
        if (slot is < 0 or > 2) return;
        var slots = StarSlots();
        if (slots is null || slot >= slots.childCount) return;
        var target = slots.GetChild(slot);
        if (position is not { } from)
        {
            FillStar(target);
            return;
        }
        var temp = m_pointObject?.Find("point-temp");
        var holder = m_pointObject?.Find("point-temp-parent");
        if (temp is null || holder is null)
        {
            Log.Error($"{ViewName}: the star bar has no 'point-temp' or 'point-temp-parent'; the star fills its slot at once.");
            FillStar(target);
            return;
        }
        var star = Instantiate(temp.gameObject, holder, false);
        if (star.GetComponent<Image>() is { } img)
        {
            img.sprite = StarSprite(0);
            img.SetNativeSize();
        }
        star.SetActive(true);
        star.transform.position = HudPosition(from);
        star.transform.localScale = new Vector3(2f, 2f, 1f);
        var own = star.transform.localPosition;
        // The path below is in the holder's local space, so the slot's world position is converted
        // to it first.
        var end = holder.InverseTransformPoint(target.position);
        // Direction 1 bends the star 100 right and 100 up, -1 bends it left, and 0 sends it
        // straight up first. The star keeps its own depth throughout.
        var path = new[] { new Vector3(own.X + direction * StarFlightRise, own.Y + StarFlightRise, own.Z), new Vector3(end.X, end.Y, own.Z) };
        star.transform.DOScale(Vector3.One, FlightSeconds).SetTarget(star.transform);
        star.transform.DOLocalPath(path, FlightSeconds, PathType.CatmullRom).SetEase(Ease.InCubic).SetTarget(star.transform).OnComplete(() =>
        {
            // The slot fills only when the star lands, and both objects are checked because either
            // may be gone by then.
            if (target) FillStar(target);
            if (star) Destroy(star);
        });
    }

    private void FillStar(Transform slot)
    {
        if (slot.GetComponent<Image>() is { } img) img.sprite = StarSprite(0);
    }

    // ---- keys, pips, hit points -------------------------------------------------------------------

    private void OnUpdateTreasureKey(int count, Vector3? position, int direction)
    {
        if (m_objectTreasureKeys is not { } group) return;
        // Only a pickup with a position fades the key group in; a plain update, as at level start,
        // leaves its visibility alone.
        if (position is not null)
        {
            Tween.Kill(group);
            Tween.To(() => group.alpha, a => group.alpha = a, 1f, ArrivalSeconds).SetTarget(group);
        }
        if (group.transform.Find("keys") is not { } keys) return;
        for (int i = 0; i < keys.childCount; i++)
        {
            if (keys.GetChild(i).GetComponent<Image>() is not { } img) continue;
            // With a count of 2 and three slots, the first two show the filled key and the third
            // the empty one. A count above the number of slots fills them all.
            img.sprite = i < count ? m_spriteKeys[0] : m_spriteKeys[1];
            img.SetNativeSize();
        }
    }

    /// <summary>Pips up to the health look normal, the rest grey.</summary>
    private void OnUpdateHealth(int health)
    {
        if (m_progresHp is not { } pips) return;
        for (int i = 0; i < pips.childCount; i++)
            if (pips.GetChild(i).GetComponent<Graphic>() is { } g) g.material = i < health ? null : m_materialGray;
    }

    /// <summary>The bar fills to the hit points over the maximum; a maximum of 0 shows it empty rather than dividing by it.</summary>
    private void OnUpdateStickHP(int lastHp, int currentHp)
    {
        if (m_healthBar is not { } bar) return;
        // Stops the previous fill, so two tweens do not drive the bar towards different values.
        m_stickHPTweener?.Kill();
        int max = STGameModel.maxHp;
        // The cast comes before the division because whole numbers would give 0 for 30 of 100
        // instead of 0.3. The clamp keeps hit points below zero or above the maximum within the
        // bar.
        float fill = max > 0 ? Math.Clamp((float)currentHp / max, 0f, 1f) : 0f;
        m_stickHPTweener = bar.DOFill(fill, HpFillSeconds);
    }
}
