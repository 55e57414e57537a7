/*
 * Shows the player where the current level lies on the way to the next boss. The static show event
 * leads to OnShow, which has Build fill the strip from ConfigLoader and MainModel and, if there is
 * a stretch to show, has Animate pop it in and move it to its resting height. Nodes are copies of
 * template children that stay in the strip, so Build first clears the copies of an earlier show.
 * The static input events lead to OnMove, whose m_stop flag lets a single fade start.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The HUD strip shown when a level is ready: the run of levels from the start of the current stretch to
/// the next boss level, the boss's portrait at its end, the level being played in yellow. It fades away
/// a few seconds after the player first moves or jumps.
/// </summary>
public sealed class LevelProgressUI : Behaviour
{
    public const string NodesName = "nodes";
    public const string NodeNormal = "node-normal", NodeBonus = "node-bonus", NodeSkin = "node-skin";
    public const string NodePrefix = "node-";
    public const string IconName = "icon";
    public const int MaxWorldPasses = 1000;
    public const float ScaleInSeconds = 0.25f, RestDelaySeconds = 1f, RestMoveSeconds = 0.5f;
    public const float FadeDelaySeconds = 3f, FadeSeconds = 0.25f;

    public GameObject? m_content;
    public CanvasGroup? m_canvas;
    public RectTransform? m_endPos;
    public Image? m_bossAvatar;
    /// <summary>[0] bonus and skin levels, [1] normal levels; yellow marks the level being played.</summary>
    public Sprite?[] m_spritesYellow = new Sprite?[2];
    public Sprite?[] m_spritesGreen = new Sprite?[2];

    [NonSerialized] private bool m_stop;

    public bool Stopped => m_stop;

    /// <summary>
    /// The events are static and would go on calling, and holding, a destroyed strip, so each
    /// subscription here needs its match in OnDestroy.
    /// </summary>
    protected override void Awake()
    {
        GameController.showProgressLevelEvent += OnShow;
        InputController.leftAction += OnMove;
        InputController.rightAction += OnMove;
        InputController.jumpAction += OnMove;
    }

    protected override void OnDestroy()
    {
        GameController.showProgressLevelEvent -= OnShow;
        InputController.leftAction -= OnMove;
        InputController.rightAction -= OnMove;
        InputController.jumpAction -= OnMove;
    }

    private void OnShow()
    {
        if (m_content is not { } content) { Log.Error($"LevelProgressUI on '{name}': field m_content is not set; no progress strip."); return; }
        content.SetActive(true);
        if (!Build(content.transform)) { content.SetActive(false); return; }
        Animate(content.transform);
    }

    /// <summary>Fills the strip; false when there is no stretch to show (no boss level ahead).</summary>
    private bool Build(Transform content)
    {
        var loader = ConfigLoader.instance;
        if (loader is null || loader.worlds.Count == 0) return false;
        var info = MainModel.gameInfo;
        // Wraps the world number into the list, negative ones too: with 5 worlds, 7 gives 2 and -1
        // gives (-1 + 5) % 5 = 4.
        int worldIndex = ((info.world % loader.worlds.Count) + loader.worlds.Count) % loader.worlds.Count;
        int levelIndex = info.level;
        if (loader.GetNextBossLevel(worldIndex, levelIndex) is not { } boss) return false;
        var begin = loader.GetBeginLevelProgress(worldIndex, levelIndex);

        // Set before the nodes are looked up, so a strip without a node container still shows the
        // boss.
        ShowBossPortrait(loader, boss);
        var nodes = content.Find(NodesName);
        if (nodes is null) { Log.Error($"LevelProgressUI on '{name}': the strip has no child '{NodesName}'; no level nodes."); return true; }
        var templates = (normal: nodes.Find(NodeNormal), bonus: nodes.Find(NodeBonus), skin: nodes.Find(NodeSkin));
        ClearCopies(nodes, templates);

        int w = begin.world, i = begin.level;
        // True until the walk has passed the level being played. With levels 0 to 4 and level 2
        // current, nodes 0 and 1 get green icons, 2 a yellow one, and 3 and 4 hide theirs.
        bool beforeCurrent = true;
        // The walk normally returns at the boss level below; the limit keeps it finite if it does
        // not meet that level.
        for (int pass = 0; pass < MaxWorldPasses * loader.worlds.Count; pass++)
        {
            var levels = loader.worlds[w].levels;
            for (; i < levels.Count; i++)
            {
                var path = levels[i].levelPath;
                bool current = w == worldIndex && i == levelIndex;
                AddNode(nodes, templates, path, beforeCurrent || current, current);
                if (current) beforeCurrent = false;
                if (w == boss.world && i == boss.level) { Rebuild(nodes); return true; }
            }
            // The stretch may run past the last world into the first; only the first world visited
            // starts at begin.level, the later ones at 0.
            w = (w + 1) % loader.worlds.Count;
            i = 0;
        }
        Rebuild(nodes);
        return true;
    }

    private void AddNode(Transform nodes, (Transform? normal, Transform? bonus, Transform? skin) templates, string path, bool showIcon, bool current)
    {
        bool special = ConfigLoader.IsBonusLevel(path) || ConfigLoader.IsSkinLevel(path);
        var template = ConfigLoader.IsBonusLevel(path) ? templates.bonus : ConfigLoader.IsSkinLevel(path) ? templates.skin : templates.normal;
        if (template is null)
        {
            Log.Error($"LevelProgressUI on '{name}': '{NodesName}' has no node template for level '{path}'; the level is left out.");
            return;
        }
        var node = Instantiate(template.gameObject, nodes, false);
        node.name = NodePrefix + path;
        node.SetActive(true);
        node.transform.SetAsLastSibling();
        var icon = node.transform.Find(IconName);
        if (icon is null) { Log.Error($"LevelProgressUI on '{name}': node template '{template.name}' has no child '{IconName}'."); return; }
        icon.gameObject.SetActive(showIcon);
        var sprites = current ? m_spritesYellow : m_spritesGreen;
        // Matches the layout of both sprite arrays; a shorter array leaves the template's own
        // sprite in place.
        int index = special ? 0 : 1;
        if (icon.GetComponent<Image>() is { } image && index < sprites.Length) image.sprite = sprites[index];
    }

    private static void ClearCopies(Transform nodes, (Transform? normal, Transform? bonus, Transform? skin) templates)
    {
        for (int c = nodes.childCount - 1; c >= 0; c--)
        {
            var child = nodes.GetChild(c);
            // The templates are children of the same container and must survive, or the next Build
            // would have nothing to copy.
            if (ReferenceEquals(child, templates.normal) || ReferenceEquals(child, templates.bonus) || ReferenceEquals(child, templates.skin)) continue;
            // Hidden at once because the layout is rebuilt later in the same Build, perhaps before
            // the destruction takes effect.
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
    }

    private static void Rebuild(Transform nodes)
    {
        if (nodes is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    private void ShowBossPortrait(ConfigLoader loader, MapInfo boss)
    {
        if (m_bossAvatar is not { } portrait) return;
        var path = loader.GetLevel(boss.world, boss.level, PlayMode.Normal)?.levelPath ?? "";
        var bossName = ConfigLoader.GetBossName(path);
        var avatar = loader.FindBossAvatar(bossName);
        var sprite = avatar is null ? null : GameSprites.Find(GamePlayScene.AvatarFolder + avatar);
        if (sprite is null) Log.Error($"LevelProgressUI on '{name}': no portrait for boss '{bossName}' (level '{path}').");
        // Assigned even when null, so the portrait of an earlier boss does not stay up.
        portrait.sprite = sprite;
        portrait.SetNativeSize();
    }

    private void Animate(Transform strip)
    {
        if (m_canvas is { } canvas) canvas.alpha = 1f;
        // Stops a scale or move still running from an earlier show, which would fight the reset
        // below.
        Tween.Kill(strip);
        strip.localScale = Vector3.Zero;
        strip.localPosition = Vector3.Zero;
        float restY = m_endPos is { } end ? end.localPosition.Y : 0f;
        // Scaling takes 0.25 seconds, then after a 1 second wait the strip slides for 0.5, so it
        // comes to rest after 1.75 in all.
        strip.DOScale(1f, ScaleInSeconds).OnComplete(() =>
        {
            if (strip) strip.DOLocalMoveY(restY, RestMoveSeconds).SetDelay(RestDelaySeconds);
        });
    }

    /// <summary>The first move or jump of the view starts the fade; later ones do nothing.</summary>
    // Called every frame the hero is steered: the fade's closures live in their own method, so the frames
    // after the first (which return at once) make none.
    private void OnMove()
    {
        if (m_stop) return;
        m_stop = true;
        if (m_canvas is { } canvas) FadeOut(canvas);
    }

    private void FadeOut(CanvasGroup canvas)
    {
        // The content goes inactive 3.25 seconds after the first move: 3 of delay and 0.25 of
        // fade.
        Tween.To(() => canvas.alpha, a => canvas.alpha = a, 0f, FadeSeconds).SetDelay(FadeDelaySeconds).SetTarget(canvas)
            .OnComplete(() => { if (m_content is { } content && content) content.SetActive(false); });
    }
}
