using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A popup request waiting in the queue; only its type is kept.</summary>
public sealed class PopupData
{
    public PopupType pType;
    public PopupData(PopupType type) => pType = type;
}

/// <summary>
/// Hosts every popup of both views: a mask behind them, each popup's template fetched by type and
/// instantiated under the manager, scale animations on real time, and a queue so popups open one at a
/// time in request order. Only the lack-of-coins offer opens on top of another popup.
/// <see cref="MainController.FinishPopup"/> comes when the screen is clear. Also carries the hidden
/// three-tap gesture that opens the cheat window on the Home view.
/// </summary>
public sealed class PopupManager : Behaviour
{
    public const float AnimationSeconds = 0.25f;
    public const float GestureSeconds = 1f;
    public static readonly Color DarkTint = new(0, 0, 0, 0.8f);

    public Image? m_mask;
    public AssetReference m_dailyReward = new();
    public AssetReference m_unlockSkin = new();
    public AssetReference m_watchAds = new();
    public AssetReference m_pause = new();
    public AssetReference m_reviveStick = new();
    public AssetReference m_update = new();
    public AssetReference m_shopHeart = new();
    public AssetReference m_shopIngame = new();
    public AssetReference m_bossCollection = new();
    public AssetReference m_skinComboSelection = new();
    public AssetReference m_upgradeStats = new();
    public GameObject? m_cheat;
    public GameObject[] m_cheatButtons = [];

    [NonSerialized] private List<PopupData> m_queue = new();
    [NonSerialized] private List<PopupType> m_prev = new();
    [NonSerialized] private readonly Dictionary<PopupType, GameObject> m_popups = new();
    /// <summary>Instances animating out; the tween of a destroyed one ends without its callback.</summary>
    [NonSerialized] private readonly Dictionary<PopupType, GameObject> _closing = new();
    [NonSerialized] private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    [NonSerialized] private int m_cheatCounter = -1;
    [NonSerialized] private Coroutine? _gestureTimer;

    public IReadOnlyList<PopupType> OpenPopups => m_prev;
    public int QueuedCount => m_queue.Count;
    public bool MaskShown => m_mask is { } m && m.gameObject.activeSelf;
    public GameObject? InstanceOf(PopupType type) => m_popups.GetValueOrDefault(type);

    private (AssetReference? template, bool dark) TemplateOf(PopupType type) => type switch
    {
        PopupType.DailyReward => (m_dailyReward, true),
        PopupType.UnlockSkin => (m_unlockSkin, false),
        PopupType.WatchAds => (m_watchAds, false),
        PopupType.Pause => (m_pause, true),
        PopupType.ReviveStick => (m_reviveStick, true),
        PopupType.Update => (m_update, false),
        PopupType.HeartStore => (m_shopHeart, true),
        PopupType.ShopIngame => (m_shopIngame, true),
        PopupType.BossCollection => (m_bossCollection, false),
        PopupType.SkinSelection => (m_skinComboSelection, false),
        PopupType.UpgradeStats => (m_upgradeStats, true),
        _ => (null, false),
    };

    protected override void Awake()
    {
        MainController.openPopupEvent += OnOpenPopup;
        MainController.closePopupEvent += OnClosePopup;
        MainController.worldChangeEvent += OnWorldChange;
        MainController.openSceneEvent += OnOpenScene;
    }

    /// <summary>The mask shows the current world's background from the start, not only after a world change.</summary>
    protected override void Start() => OnWorldChange(true);

    protected override void OnDestroy()
    {
        MainController.openPopupEvent -= OnOpenPopup;
        MainController.closePopupEvent -= OnClosePopup;
        MainController.worldChangeEvent -= OnWorldChange;
        MainController.openSceneEvent -= OnOpenScene;
    }

    /// <summary>A popup destroyed by other means no longer counts as open, so the queue moves on.</summary>
    protected override void LateUpdate()
    {
        DropDestroyed(m_popups, "without closing itself");
        DropDestroyed(_closing, "while it was closing");
    }

    private void DropDestroyed(Dictionary<PopupType, GameObject> instances, string when)
    {
        if (instances.Count == 0) return;
        List<PopupType>? gone = null;
        foreach (var (type, instance) in instances)
            if (!instance.IsAlive) (gone ??= new()).Add(type);
        if (gone is null) return;
        foreach (var type in gone)
        {
            Log.Warning($"Popup {type} was destroyed {when}; it no longer counts as open.");
            instances.Remove(type);
            AfterClosed(type);
        }
    }

    public void OnClearAllPrevPopup()
    {
        m_queue = new List<PopupData>();
        m_prev = new List<PopupType>();
    }

    // ---- opening ---------------------------------------------------------------------------------

    private void OnOpenPopup(PopupType type, bool playAnim)
    {
        if (type == PopupType.WatchAds && m_prev.Contains(PopupType.WatchAds))
        {
            Log.Warning("The lack-of-coins offer is already open; a second one is refused.");
            return;
        }
        ShowMask(true);
        if (type == PopupType.WatchAds || m_prev.Count == 0) StartCoroutine(Open(type, playAnim));
        else m_queue.Add(new PopupData(type));
    }

    private System.Collections.IEnumerator Open(PopupType type, bool playAnim)
    {
        if (m_mask is { } mask) mask.color = Color.white;
        var (reference, dark) = TemplateOf(type);
        if (dark && m_mask is { } m) m.color = DarkTint;
        if (reference is null || !reference.RuntimeKeyIsValid())
        {
            Log.Error($"Popup {type} has no template; nothing opens.");
            NothingOpened();
            yield break;
        }
        m_prev.Add(type);
        if (!_templates.TryGetValue(reference.Address, out var template) || !template.IsAlive)
        {
            var handle = Engine.Assets.LoadAssetAsync<GameObject>(reference.Address);
            yield return handle;
            if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result is null)
            {
                Log.Error($"Popup {type}'s template '{reference.Address}' did not load: {handle.OperationException?.Message}");
                m_prev.Remove(type);
                NothingOpened();
                yield break;
            }
            template = handle.Result;
            _templates[reference.Address] = template;
        }
        var instance = Instantiate(template, transform, false);
        instance.transform.SetAsLastSibling();
        m_popups[type] = instance;
        var panel = instance.transform.Find("panel");
        if (panel is null)
        {
            Log.Error($"Popup {type} has no child named \"panel\"; it shows without animation.");
            yield break;
        }
        panel.localScale = new Vector3(0, 0, 1);
        panel.DOScale(Vector3.One, playAnim ? AnimationSeconds : 0f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>A request that opened nothing must not leave the mask up with no popup on it.</summary>
    private void NothingOpened()
    {
        if (m_prev.Count > 0) return;
        if (m_queue.Count > 0) OpenNextQueued();
        else
        {
            ShowMask(false);
            MainController.FinishPopup();
        }
    }

    private void OpenNextQueued()
    {
        var next = m_queue[0];
        m_queue.RemoveAt(0);
        StartCoroutine(Open(next.pType, true));
    }

    // ---- closing ---------------------------------------------------------------------------------

    private void OnClosePopup(PopupType type)
    {
        if (!m_popups.Remove(type, out var instance)) return;
        if (!instance.IsAlive)
        {
            AfterClosed(type);
            return;
        }
        var panel = instance.transform.Find("panel");
        if (panel is null)
        {
            Finish();
            return;
        }
        panel.localScale = Vector3.One;
        _closing[type] = instance;
        panel.DOScale(new Vector3(0, 0, 1), AnimationSeconds).SetEase(Ease.InBack).SetUpdate(true).OnComplete(Finish);

        void Finish()
        {
            _closing.Remove(type);
            if (instance.IsAlive) Destroy(instance);
            AfterClosed(type);
        }
    }

    private void AfterClosed(PopupType type)
    {
        m_prev.Remove(type);
        // The lack-of-coins offer leaves the popup below it as it was by returning here; once nothing is
        // open it moves the queue on like any other popup, or the mask would stay up over nothing.
        if (m_prev.Count > 0) return;
        if (m_queue.Count > 0) OpenNextQueued();
        else
        {
            ShowMask(false);
            MainController.FinishPopup();
        }
    }

    private void ShowMask(bool on)
    {
        if (m_mask is { } mask) mask.gameObject.SetActive(on);
    }

    // ---- other events ----------------------------------------------------------------------------

    private void OnWorldChange(bool init)
    {
        if (m_mask is null) return;
        var world = ConfigLoader.instance?.currentWorld;
        if (world is null || world.background.Length == 0) return;
        if (GameSprites.Find(world.background) is { } sprite) m_mask.sprite = sprite;
        else Log.Warning($"World background '{world.background}' is not a known picture; the mask keeps its picture.");
    }

    private void OnOpenScene(SceneType type)
    {
        foreach (var button in m_cheatButtons)
            if (button is not null && button.IsAlive) button.SetActive(type == SceneType.Home);
    }

    // ---- cheat gesture ---------------------------------------------------------------------------

    public void CheatLeftOnclick()
    {
        if (m_cheatCounter != -1) return;
        m_cheatCounter = 0;
        RestartGestureTimer();
    }

    public void CheatCenterOnclick()
    {
        if (m_cheatCounter != 0) return;
        m_cheatCounter = 1;
        RestartGestureTimer();
    }

    public void CheatRightOnclick()
    {
        if (m_cheatCounter != 1) return;
        m_cheatCounter = -1;
        StopGestureTimer();
        if (m_cheat is { } cheat) cheat.SetActive(true);
    }

    public bool CheatOpen => m_cheat is { } c && c.activeSelf;

    // The gesture's timer is its own routine: stopping it never stops a popup still loading its template.
    private void RestartGestureTimer()
    {
        StopGestureTimer();
        _gestureTimer = StartCoroutine(GestureTimeout());
    }

    private void StopGestureTimer()
    {
        if (_gestureTimer is not null) StopCoroutine(_gestureTimer);
        _gestureTimer = null;
    }

    private System.Collections.IEnumerator GestureTimeout()
    {
        yield return new WaitForSeconds(GestureSeconds);
        _gestureTimer = null;
        m_cheatCounter = -1;
    }
}
