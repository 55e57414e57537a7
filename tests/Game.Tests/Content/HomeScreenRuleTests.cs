/*
 * Runs HomeScreenRule by itself over a temporary folder holding just the files listed below, first
 * unharmed and then with one JSON edit per case. xUnit builds a new instance of the class for each
 * case, so the constructor makes a fresh copy each time and an edit never has to be undone. Each
 * fault goes through Edit, then Check, and the resulting errors are searched for the expected
 * file, object path and field.
 */
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Content;

/// <summary>The content check's rule for the home screen and the idle chest, over a copy of the shipped files with one fault put in.</summary>
public sealed class HomeScreenRuleTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bladebound-home-rule-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The part of the content that is copied for the rule. A rule that comes to read another file
    /// needs that file added here, and a listed file missing from the repository makes the
    /// constructor throw.
    /// </summary>
    private static readonly string[] Files =
    [
        "views/home.template.json", "views/game.template.json", "scenes/game.scene.json", "config/stats-upgrade-config.json", "rigs/hero.json",
        "popups/daily-reward.template.json", "popups/unlock-skin.template.json", "popups/upgrade-stats.template.json",
        "popups/upgrade-stats-row.template.json", "popups/update.template.json", "popups/watch-ads.template.json",
        "clips/idle-chest-show.json", "clips/idle-chest-hide.json", "clips/idle-chest-show-left.json", "clips/idle-chest-hide-left.json",
        "art/icons.json", "art/icons.atlas.png",
    ];

    public HomeScreenRuleTests()
    {
        var source = ShippedGame.RepositoryContent();
        foreach (var rel in Files)
        {
            var to = Path.Combine(_dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(source, rel), to);
        }
        // This manifest is written by hand with no bundles and no addresses, so it names no file
        // that the partial copy lacks.
        File.WriteAllText(Path.Combine(_dir, "content.json"), """{ "bundles": [], "addresses": {}, "loose": [".png"] }""");
    }

    public void Dispose()
    {
        // The host is shut down before the folder it was used with is deleted. A file still in use
        // then leaves the folder behind without failing the test.
        _host.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private List<ContentError> Check()
    {
        // The game's component types and the sprites of this copy are made known before the rule
        // runs.
        TypeResolver.AddAssembly(typeof(GameIdentity).Assembly);
        GameSprites.Load(_dir);
        // ToList runs the check to its end here, so callers can go through the errors twice, once
        // to search and once for the failure text.
        return new HomeScreenRule().Check(new ContentCheckContext(_dir)).ToList();
    }

    /// <summary>
    /// Changes one file of the copy in place. The parse is strict, so a comment or trailing comma
    /// in an edited file would throw, unlike in ContentCopy.Damage.
    /// </summary>
    private void Edit(string rel, Action<JsonNode> edit)
    {
        var path = Path.Combine(_dir, rel);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>The node at a path of child names below the root.</summary>
    private static JsonNode At(JsonNode root, string path)
    {
        var node = root;
        // Goes down one level per name, and an empty path gives the root itself. In the game view
        // "hud/idle-chest" leads to the object reported as Game/hud/idle-chest, because the root's
        // name is not part of the path given here. A name that is not found makes First throw.
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = node["children"]!.AsArray().First(c => (string?)c!["name"] == name)!;
        return node;
    }

    /// <summary>
    /// The component and its fields must already be in the file; nothing is created, so an edit
    /// aimed at a part that has gone fails at once.
    /// </summary>
    private static JsonObject Fields(JsonNode node, string component) =>
        node["components"]!.AsArray().First(c => (string?)c!["type"] == component)!["fields"]!.AsObject();

    /// <summary>
    /// The baseline for the faults below: the unedited copy gives no errors, so what a case reports
    /// is due to its edit.
    /// </summary>
    [Fact]
    public void The_shipped_home_screen_and_chest_pass() => Assert.Empty(Check());

    /// <summary>
    /// The object reported is not always the one edited. Hiding the ad button is set on
    /// panel/claim-x2, but the error names the popup and its m_buttonClaimX2 field; an extra wait
    /// goes into m_chestConditions, but the error names m_chestReward, which is then too short.
    /// RemoveAt(6) takes the seventh daily tile and leaves six. The scene case picks the root "UI"
    /// first, because At follows children and a scene begins with roots.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string, string> Faults => new()
    {
        // case, file edited, edit, file, object path and field reported
        { "an empty chest sequence", "views/game.template.json", n => Fields(At(n, "hud/idle-chest"), "IdleChestManager")["m_chestConditions"] = new JsonArray(),
            "content/views/game.template.json", "Game/hud/idle-chest", "IdleChestManager.m_chestConditions" },
        { "more waits than rewards", "views/game.template.json", n => Fields(At(n, "hud/idle-chest"), "IdleChestManager")["m_chestConditions"]!.AsArray().Add(30),
            "content/views/game.template.json", "Game/hud/idle-chest", "IdleChestManager.m_chestReward" },
        { "a chest paying nothing", "views/game.template.json", n => Fields(At(n, "hud/idle-chest"), "IdleChestManager")["m_chestReward"]![0]!["value"] = -5,
            "content/views/game.template.json", "Game/hud/idle-chest", "IdleChestManager.m_chestReward[0].value" },
        { "a skin chest", "views/game.template.json", n => Fields(At(n, "hud/idle-chest"), "IdleChestManager")["m_chestReward"]![1]!["rewardType"] = "Skin",
            "content/views/game.template.json", "Game/hud/idle-chest", "IdleChestManager.m_chestReward[1].rewardType" },
        { "a hide clip without its end event", "clips/idle-chest-hide-left.json", n => n.AsObject().Remove("events"),
            "content/clips/idle-chest-hide-left.json", "(clip)", "events" },
        { "six daily tiles", "popups/daily-reward.template.json", n => Fields(n, "PopupDailyReward")["m_days"]!.AsArray().RemoveAt(6),
            "content/popups/daily-reward.template.json", "PopupDailyReward", "PopupDailyReward.m_days" },
        { "the ad button shown from the start", "popups/daily-reward.template.json", n => At(n, "panel/claim-x2").AsObject().Remove("active"),
            "content/popups/daily-reward.template.json", "PopupDailyReward", "PopupDailyReward.m_buttonClaimX2" },
        { "no showcase moves", "popups/unlock-skin.template.json", n => Fields(n, "PopupUnlockSkin")["m_weaponAndAnims"] = new JsonArray(),
            "content/popups/unlock-skin.template.json", "PopupUnlockSkin", "PopupUnlockSkin.m_weaponAndAnims" },
        { "a showcase the rig lacks", "popups/unlock-skin.template.json", n => Fields(n, "PopupUnlockSkin")["m_weaponAndAnims"]![2]!["animation"] = "twirl",
            "content/popups/unlock-skin.template.json", "PopupUnlockSkin", "PopupUnlockSkin.m_weaponAndAnims[2].animation" },
        { "a home reference left out", "views/home.template.json", n => Fields(n, "MainScene").Remove("m_textHeart"),
            "content/views/home.template.json", "Home", "MainScene.m_textHeart" },
        { "an upgrade button without its dot", "views/home.template.json", n => At(n, "main-panel/button-upgrade")["children"]!.AsArray().RemoveAt(1),
            "content/views/home.template.json", "Home", "MainScene.m_buttonUpgradeStats" },
        { "a popup without its panel", "popups/upgrade-stats.template.json", n => At(n, "panel")["name"] = "frame",
            "content/popups/upgrade-stats.template.json", "PopupUpgradeStats", "panel" },
        { "the popup manager without the upgrade screen", "scenes/game.scene.json",
            n => Fields(At(n["roots"]!.AsArray().First(r => (string?)r!["name"] == "UI")!, "popups"), "PopupManager").Remove("m_upgradeStats"),
            "content/scenes/game.scene.json", "UI/popups", "PopupManager.m_upgradeStats" },
        { "a stat record under another name", "config/stats-upgrade-config.json", n => n["swordKnightUpgradeStats"]![2]!["statName"] = "Shield",
            HomeScreenRule.StatsConfig, "swordKnightUpgradeStats", "statName" },
        { "a stat icon that is no picture", "config/stats-upgrade-config.json", n => n["swordKnightUpgradeStats"]![0]!["icon"] = "icon-stat-damage",
            HomeScreenRule.StatsConfig, "swordKnightUpgradeStats[0]", "icon" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void Each_fault_is_reported_with_its_file_object_path_and_field(string @case, string rel, Action<JsonNode> edit, string file, string path, string field)
    {
        Edit(rel, edit);
        var errors = Check();
        // One error must match in file, path and field together; further errors caused by the same
        // edit are allowed. The failure text lists what was reported instead.
        Assert.True(errors.Any(e => e.File == file && e.TreePath == path && e.Field == field),
            $"{@case}: expected {file}: {path}: {field}; got {string.Join(" | ", errors.Select(e => $"{e.File}: {e.TreePath}: {e.Field}: {e.Message}"))}");
    }
}
