using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The boss list: every boss of the level sequence, one entry a frame, locked until the player has passed
/// the first level that has it, and replayed from its entry in Boss mode after an interstitial. One play
/// per opening: the entries stop answering once a play has begun.
/// </summary>
public sealed class PopupBossCollection : PopupWindow, IFieldCheck
{
    public const string IconPath = "frame/icon", LockPath = "icon-lock", InfoPath = "info-text", PlayPath = "button-play";
    public const string LockedFormat = "unlock at level {0}";

    public Transform? m_content;
    public GameObject? m_itemSample;

    [NonSerialized] private List<BossInfo> m_bosses = new();
    [NonSerialized] private readonly List<GameObject> _entries = new();
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _built;

    public IReadOnlyList<GameObject> Entries => _entries;
    public bool Built => _built;

    protected override void Awake()
    {
        m_type = PopupType.BossCollection;
        FieldChecks.LogFaults(this);
    }

    protected override void Start() => StartCoroutine(Build());

    private IEnumerator Build()
    {
        var loader = ConfigLoader.instance;
        m_bosses = loader?.GetAllBoss() ?? new List<BossInfo>();
        int current = loader?.fakeMapLevel ?? 0;
        foreach (var boss in m_bosses)
        {
            if (m_itemSample is null || m_content is null) break;
            var entry = Instantiate(m_itemSample, m_content, false);
            entry.name = boss.bossName;
            entry.SetActive(true);
            _entries.Add(entry);
            ShowAvatar(entry, boss);
            bool unlocked = current > boss.unlockLevel;
            Wiring.SetActive(Wiring.Child(this, entry.transform, LockPath, nameof(m_itemSample)), !unlocked);
            if (Wiring.Child(this, entry.transform, InfoPath, nameof(m_itemSample))?.GetComponent<Text>() is { } info)
                Wiring.SetText(info, unlocked ? "" : string.Format(CultureInfo.InvariantCulture, LockedFormat, boss.unlockLevel));
            Wiring.SetActive(Wiring.Child(this, entry.transform, PlayPath, nameof(m_itemSample)), unlocked);
            yield return null;
        }
        _built = true;
    }

    /// <summary>The portrait by its own proportions; a boss without one shows an empty frame and leaves the fitter as it is.</summary>
    private void ShowAvatar(GameObject entry, BossInfo boss)
    {
        var icon = Wiring.Child(this, entry.transform, IconPath, nameof(m_itemSample));
        if (icon?.GetComponent<Image>() is not { } image) return;
        var sprite = boss.avatar is { Length: > 0 } name ? GameSprites.Find(GamePlayScene.AvatarFolder + name) : null;
        image.sprite = sprite;
        if (sprite is null)
        {
            Log.Error($"Boss '{boss.bossName}' has no avatar picture; its entry shows none.");
            return;
        }
        if (icon.GetComponent<AspectRatioFitter>() is { } fitter) fitter.aspectRatio = sprite.rect.width / sprite.rect.height;
    }

    /// <summary>The Boss-mode level of that name: the first entry of the configured boss levels; -1 when none has it.</summary>
    public static int BossLevelIndex(IReadOnlyList<BossConfig> bossLevels, string bossName)
    {
        for (int i = 0; i < bossLevels.Count; i++)
            if (string.Equals(bossLevels[i].bossName, bossName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void ItemOnclick(GameObject entry)
    {
        if (_playing || entry is null) return;
        string bossName = entry.name;
        var levels = ConfigLoader.instance?.config?.bossLevels ?? new List<BossConfig>();
        int index = BossLevelIndex(levels, bossName);
        if (index < 0)
        {
            // Playing past the end of the boss levels would start no level at all.
            Log.Error($"Boss '{bossName}' has no Boss-mode level in the configuration's bossLevels; it cannot be played.");
            return;
        }
        _playing = true;
        AdsManager.RequestInterstitial("", () =>
        {
            MainController.ClosePopup(PopupType.BossCollection);
            MainController.PlayGame(-1, index, PlayMode.Boss);
            TrackingManager.PlayBoss(index);
        });
    }

    public void CloseOnclick() => CloseOnClick();

    public void CheckFields(FieldReport report)
    {
        report.Required(m_content, nameof(m_content), "the list shows no boss.");
        report.Required(m_itemSample, nameof(m_itemSample), "the list shows no boss.");
        if (m_itemSample is not { } sample) return;
        foreach (var path in new[] { IconPath, LockPath, InfoPath, PlayPath })
            if (sample.transform.Find(path) is null) report.Error(nameof(m_itemSample), $"has no child '{path}'.");
        if (sample.transform.Find(IconPath) is { } icon && icon.GetComponent<Image>() is null) report.Error(nameof(m_itemSample), $"'{IconPath}' has no image.");
        if (sample.transform.Find(InfoPath) is { } info && info.GetComponent<Text>() is null) report.Error(nameof(m_itemSample), $"'{InfoPath}' has no text.");
        if (sample.activeSelf) report.Error(nameof(m_itemSample), "is shown; the template entry must start hidden.");
    }
}
