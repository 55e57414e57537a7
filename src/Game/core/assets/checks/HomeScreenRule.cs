/*
 * Inspects template and scene files as JSON and compares them with what the home screen's
 * components expect. Check first loads every readable file into a table by address, then walks
 * each tree and sends each component, wrapped in a Site, to the checks for its type. Field names
 * and types come from the component classes by nameof and reflection, so renaming a field there
 * also changes what the JSON must contain. The upgrade stats are checked once at the end, from
 * their own configuration file. Findings collect in one list that is passed to each check.
 */
using System.Reflection;
using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Content-check rule for the home screen and the idle chest, which read their templates by name and
/// trust what designers set: every reference of their components is set; the children found by name exist;
/// what the code only ever shows starts hidden; each popup has its "panel" and the popup manager names every
/// home popup with a template of the right kind; the daily reward has its seven tiles; the keep-combo offer
/// lists showcase moves the hero's rig has; the idle chest's sequence is whole (a wait and a paying reward
/// per chest) and its four clips exist, both hide clips ending on "HideChestComplete"; the stat records carry
/// the six names the upgrade screen compares and pictures that exist.
/// </summary>
public sealed class HomeScreenRule : IContentRule
{
    /// <summary>
    /// The name shown in findings; CheckStats builds the path it reads from the content folder
    /// instead.
    /// </summary>
    public const string StatsConfig = "content/config/stats-upgrade-config.json";
    /// <summary>
    /// Compared exactly, including case and spaces, with each record's "statName".
    /// </summary>
    public static readonly string[] StatNames = ["Damage", "Max HP", "Armor", "Coin Bonus", "Critical Rate", "Critical Damage"];

    /// <summary>The components whose every reference a template must set.</summary>
    private static readonly Type[] Wired =
    [
        typeof(MainScene), typeof(CoinBarUI), typeof(BonusCoinUI), typeof(BonusHeartUI), typeof(PopupDailyReward), typeof(PopupUnlockSkin),
        typeof(PopupUpgradeStats), typeof(UpgradeStatsUI), typeof(IdleChestManager),
    ];

    /// <summary>Fields naming objects the code only ever shows: the template must start them hidden.</summary>
    private static readonly Dictionary<string, string[]> StartHidden = new(StringComparer.Ordinal)
    {
        [nameof(PopupDailyReward)] = [nameof(PopupDailyReward.m_buttonClaimX2), nameof(PopupDailyReward.m_buttonNothanks)],
        [nameof(PopupUnlockSkin)] =
        [
            nameof(PopupUnlockSkin.m_buttonNoThanks), nameof(PopupUnlockSkin.m_buttonBuyWithAds), nameof(PopupUnlockSkin.m_buttonBuyWithCoin),
            nameof(PopupUnlockSkin.m_countdownObj), nameof(PopupUnlockSkin.m_effectClaim),
        ],
        [nameof(MainScene)] = [nameof(MainScene.m_effectWin), nameof(MainScene.m_maskIntroduceUpgrade)],
    };

    /// <summary>The popup manager's fields for the home popups and the component each template's root carries.</summary>
    private static readonly (string Field, Type Popup)[] HomePopups =
    [
        (nameof(PopupManager.m_dailyReward), typeof(PopupDailyReward)), (nameof(PopupManager.m_unlockSkin), typeof(PopupUnlockSkin)),
        (nameof(PopupManager.m_upgradeStats), typeof(PopupUpgradeStats)), (nameof(PopupManager.m_update), typeof(PopupUpdate)),
        (nameof(PopupManager.m_watchAds), typeof(PopupWatchAds)),
        (nameof(PopupManager.m_shopHeart), typeof(PopupShopHeart)), (nameof(PopupManager.m_shopIngame), typeof(PopupShopIngame)),
        (nameof(PopupManager.m_bossCollection), typeof(PopupBossCollection)), (nameof(PopupManager.m_skinComboSelection), typeof(PopupSkinComboSelection)),
    ];

    public string Name => "home screen and idle chest";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        // Filled completely before any check runs, because a popup manager may name a template
        // whose file sorts after its own.
        var templates = new Dictionary<string, (string File, JsonElement Root)>(StringComparer.Ordinal);
        // Sorting by file keeps the order of the findings stable between runs. A file that is
        // missing or does not parse is left out of the table.
        foreach (var asset in content.Catalogue.Assets.Where(a => a.Kind is "template" or "scene").OrderBy(a => a.File, StringComparer.Ordinal))
            if (Json.Read(content.PathOf(asset)) is { } doc) templates[asset.Address] = ("content/" + asset.File, doc);
        // Null when the rig is missing or unreadable; the showcase check then tests only that a
        // move is named.
        var heroRig = LoadRig(content, PlayPicturesRule.HeroRig);

        foreach (var (address, (file, doc)) in templates)
        {
            // A scene holds several trees under "roots", while a template is itself the single
            // root. Each tree is walked with its own root, because "ref" paths are resolved from
            // there.
            var roots = doc.TryGetProperty("roots", out var r) && r.ValueKind == JsonValueKind.Array ? r.EnumerateArray().ToList() : [doc];
            foreach (var root in roots)
                Json.Walk(root, "", (node, path) =>
                {
                    foreach (var comp in Json.Objects(node, "components"))
                    {
                        var type = Json.Text(comp, "type");
                        // Without a "fields" object the default element stands in, and Site.Has
                        // then answers false for every field, so the references are reported as
                        // unset.
                        var fields = comp.TryGetProperty("fields", out var f) && f.ValueKind == JsonValueKind.Object ? f : default;
                        var at = new Site(file, path, type, fields, root, node);
                        // Components are matched by simple type name, as the JSON writes them.
                        // These checks add up: a MainScene goes through the reference, hidden and
                        // child checks.
                        if (Wired.FirstOrDefault(t => t.Name == type) is { } wired) CheckReferences(at, wired, errors);
                        if (StartHidden.TryGetValue(type, out var hidden)) CheckHidden(at, hidden, errors);
                        // The daily reward and unlock skin popups are not listed, because
                        // CheckDays and CheckShowcases call NeedPanel themselves.
                        if (type is nameof(PopupUpgradeStats) or nameof(PopupUpdate) or nameof(PopupWatchAds) or nameof(PopupShopHeart) or nameof(PopupShopIngame)
                            or nameof(PopupBossCollection) or nameof(PopupSkinComboSelection)) NeedPanel(at, errors);
                        switch (type)
                        {
                            case nameof(MainScene): CheckHomeChildren(at, errors); break;
                            case nameof(PopupDailyReward): CheckDays(at, errors); break;
                            case nameof(PopupUnlockSkin): CheckShowcases(at, heroRig, errors); break;
                            case nameof(IdleChestManager): CheckChest(at, content, errors); break;
                            case nameof(PopupManager): CheckPopupManager(at, templates, errors); break;
                        }
                    }
                });
        }
        CheckStats(content, errors);
        return errors;
    }

    /// <summary>
    /// One component as found in a file, with the node that carries it and the root of its tree.
    /// The checks use it to read fields, follow references and place their findings.
    /// </summary>
    private sealed record Site(string File, string Path, string Type, JsonElement Fields, JsonElement Root, JsonElement Node)
    {
        public string Label(string field) => Type + "." + field;
        public ContentError Error(string field, string message) => new(File, Path, Label(field), message);
        /// <summary>
        /// A field that is absent or null counts as unset. Use the value only when the answer is
        /// true.
        /// </summary>
        public bool Has(string field, out JsonElement value)
        {
            value = default;
            return Fields.ValueKind == JsonValueKind.Object && Fields.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;
        }
        /// <summary>The object a {"ref"} field points at, in this file.</summary>
        public JsonElement? Target(JsonElement value) => value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out var p) && p.ValueKind == JsonValueKind.String
            ? Json.NodeAt(Root, p.GetString() ?? "") : null;
    }

    /// <summary>
    /// The sound, picture and asset reference types are listed by name beside everything derived
    /// from EngineObject; numbers, texts and other plain data need no reference check.
    /// </summary>
    private static bool IsReference(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(AudioClip) || t == typeof(Sprite) || t == typeof(AssetReference);

    /// <summary>
    /// Picks the fields a designer can set: public ones and those marked SerializeField, without
    /// those marked NonSerialized. Runtime state must carry that mark or be private, or the check
    /// will demand it in the template.
    /// </summary>
    private static IEnumerable<FieldInfo> DesignerFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)) && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))));

    /// <summary>
    /// Tests that references are present, not that they lead anywhere. A list must have at least
    /// one item and no unset ones; a single field must not be null or absent.
    /// </summary>
    private static void CheckReferences(Site at, Type type, List<ContentError> errors)
    {
        foreach (var field in DesignerFields(type))
        {
            var ft = field.FieldType;
            // The item type of an array or a List, and null for any other field. A list of plain
            // data matches neither branch below and is passed over.
            var element = ft.IsArray ? ft.GetElementType()! : ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) ? ft.GetGenericArguments()[0] : null;
            if (element is not null && IsReference(element))
            {
                if (!at.Has(field.Name, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                {
                    errors.Add(at.Error(field.Name, "not set: the list is missing or empty"));
                    continue;
                }
                int i = 0;
                foreach (var item in list.EnumerateArray())
                {
                    // An item is unset when it is null or an empty text. The index in the label
                    // counts from 0, so the second item of a list is reported as [1].
                    if (item.ValueKind == JsonValueKind.Null || item.ValueKind == JsonValueKind.String && item.GetString()!.Length == 0)
                        errors.Add(at.Error($"{field.Name}[{i}]", "not set"));
                    i++;
                }
            }
            else if (IsReference(ft) && !at.Has(field.Name, out _))
                errors.Add(at.Error(field.Name, $"not set: {type.Name} needs its {field.Name}"));
        }
    }

    /// <summary>
    /// Looks at the target's own "active" flag and not at its parents'. An unset field, or a
    /// reference that finds no node, gives no finding here.
    /// </summary>
    private static void CheckHidden(Site at, string[] fields, List<ContentError> errors)
    {
        foreach (var field in fields)
            if (at.Has(field, out var v) && at.Target(v) is { } target && Json.Active(target))
                errors.Add(at.Error(field, "the object starts shown; the code only ever shows it, so it must start hidden"));
    }

    /// <summary>
    /// The child may be a path of several names, and the finding is placed on the field that leads
    /// to the parent.
    /// </summary>
    private static void NeedChild(Site at, string field, JsonElement parent, string child, List<ContentError> errors)
    {
        if (Json.NodeAt(parent, child) is null) errors.Add(at.Error(field, $"'{Json.Text(parent, "name")}' has no child '{child}'"));
    }

    /// <summary>
    /// Null when the field is unset or its target is not found. Callers then skip the child checks,
    /// since there is no parent to look under.
    /// </summary>
    private static JsonElement? Ref(Site at, string field) => at.Has(field, out var v) ? at.Target(v) : null;

    private static void CheckHomeChildren(Site at, List<ContentError> errors)
    {
        // The dot is looked up from the component's own node and no field leads to it, so "(view)"
        // stands where the field name would be.
        NeedChild(at, "(view)", at.Node, MainScene.DailyDotPath, errors);
        if (Ref(at, nameof(MainScene.m_buttonModeSelection)) is { } boss)
        {
            NeedChild(at, nameof(MainScene.m_buttonModeSelection), boss, "noti", errors);
            NeedChild(at, nameof(MainScene.m_buttonModeSelection), boss, "spine", errors);
        }
        if (Ref(at, nameof(MainScene.m_buttonKeepCombo)) is { } combo) NeedChild(at, nameof(MainScene.m_buttonKeepCombo), combo, "spine", errors);
        // Position matters here, not just the name: index 1 is the second child. With fewer than
        // two children the default element reads as an empty name, which also gives the finding.
        if (Ref(at, nameof(MainScene.m_buttonUpgradeStats)) is { } upgrade && Json.Text(Json.Objects(upgrade, "children").ElementAtOrDefault(1), "name") != "noti")
            errors.Add(at.Error(nameof(MainScene.m_buttonUpgradeStats), "the button needs its notification dot \"noti\" as its second child"));
        // "button-x2-reward/hand" goes one level deeper than the others; if the button itself is
        // missing, both names are reported.
        if (Ref(at, nameof(MainScene.m_objComplete)) is { } complete)
            foreach (var child in new[] { "button-select-level", "button-x2-reward", "button-x2-reward/hand", "button-x2-reward-ads", "text-nothanks" })
                NeedChild(at, nameof(MainScene.m_objComplete), complete, child, errors);
        if (Ref(at, nameof(MainScene.m_coinCompleteHolder)) is { } holder) NeedChild(at, nameof(MainScene.m_coinCompleteHolder), holder, "coin", errors);
    }

    private static void CheckDays(Site at, List<ContentError> errors)
    {
        // A missing list counts as 0 tiles. Extra tiles beyond PopupDailyReward.Days are accepted.
        int days = at.Has(nameof(PopupDailyReward.m_days), out var list) && list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : 0;
        if (days < PopupDailyReward.Days) errors.Add(at.Error(nameof(PopupDailyReward.m_days), $"{days} day tiles; the reward has {PopupDailyReward.Days} days"));
        NeedPanel(at, errors);
    }

    /// <summary>
    /// Looks directly below the tree's root, wherever the popup component sits, and places the
    /// finding on the root.
    /// </summary>
    private static void NeedPanel(Site at, List<ContentError> errors)
    {
        if (Json.NodeAt(at.Root, "panel") is null) errors.Add(new ContentError(at.File, Json.Text(at.Root, "name"), "panel", "the popup has no child \"panel\""));
    }

    private static void CheckShowcases(Site at, SkeletonData? heroRig, List<ContentError> errors)
    {
        NeedPanel(at, errors);
        const string field = nameof(PopupUnlockSkin.m_weaponAndAnims);
        if (!at.Has(field, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            errors.Add(at.Error(field, "empty: the offer needs a hero name and showcase move per weapon skin"));
            // Without entries there is nothing more to test.
            return;
        }
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var animation = Json.Text(entry, "animation");
            // An empty move name is always a finding; an unknown one is a finding only when the
            // rig could be loaded.
            if (animation.Length == 0 || heroRig is not null && heroRig.FindAnimation(animation) is null)
                errors.Add(at.Error($"{field}[{i}].animation", $"the hero's rig has no animation \"{animation}\""));
            if (Json.Text(entry, "weaponSkin").Length == 0) errors.Add(at.Error($"{field}[{i}].weaponSkin", "empty"));
            i++;
        }
    }

    /// <summary>
    /// Compares waits and rewards by position, so chest 0 uses m_chestConditions[0] and
    /// m_chestReward[0], then checks the clips the chest plays.
    /// </summary>
    private static void CheckChest(Site at, ContentCheckContext content, List<ContentError> errors)
    {
        int waits = at.Has(nameof(IdleChestManager.m_chestConditions), out var w) && w.ValueKind == JsonValueKind.Array ? w.GetArrayLength() : 0;
        var rewards = at.Has(nameof(IdleChestManager.m_chestReward), out var r) && r.ValueKind == JsonValueKind.Array ? r.EnumerateArray().ToList() : [];
        if (waits == 0) errors.Add(at.Error(nameof(IdleChestManager.m_chestConditions), "empty: the chest needs at least one chest"));
        // Three waits with two rewards give one finding with both counts; the items present are
        // still checked one by one below.
        if (waits != rewards.Count)
            errors.Add(at.Error(nameof(IdleChestManager.m_chestReward), $"{rewards.Count} rewards for {waits} waits; each chest needs one of each"));
        // A count above 0 proves that the field is a JSON array, so it can be enumerated.
        if (waits > 0)
        {
            int i = 0;
            foreach (var s in w.EnumerateArray())
            {
                // The kind is tested first because GetDouble throws on anything but a number. A
                // wait of 0 is accepted.
                if (s.ValueKind != JsonValueKind.Number || s.GetDouble() < 0) errors.Add(at.Error($"{nameof(IdleChestManager.m_chestConditions)}[{i}]", "a wait must be a number of seconds, 0 or more"));
                i++;
            }
        }
        for (int i = 0; i < rewards.Count; i++)
        {
            var label = $"{nameof(IdleChestManager.m_chestReward)}[{i}]";
            var kind = Json.Text(rewards[i], "rewardType");
            // The type may be written as the enumeration name or as the text "2"; both are
            // refused.
            if (kind is nameof(IdleRewardType.Skin) or "2") errors.Add(at.Error(label + ".rewardType", "a skin reward is never paid and the chest never moves on"));
            // A missing value, one that is not a number, and 0 or less all give the same finding.
            if (!rewards[i].TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number || v.GetDouble() <= 0)
                errors.Add(at.Error(label + ".value", "a chest must pay 1 or more"));
        }
        // Two clip names, each with and without the left suffix, make the four addresses.
        foreach (var name in new[] { IdleChestManager.ShowClip, IdleChestManager.HideClip })
            foreach (var side in new[] { "", IdleChestManager.LeftSuffix })
            {
                var address = IdleChestManager.ClipFolder + name + side;
                var path = Path.Combine(content.ContentDir, address + ".json");
                if (!File.Exists(path))
                {
                    errors.Add(at.Error(nameof(IdleChestManager.m_animator), $"no clip at \"{address}\" (content/{address}.json)"));
                    continue;
                }
                // A show clip only has to exist; hide clips are also read, because their closing
                // event matters.
                if (name != IdleChestManager.HideClip) continue;
                AnimationClipData clip;
                try { clip = AnimationClipData.Read(File.ReadAllText(path), address); }
                catch (AnimationDataException e)
                {
                    errors.Add(new ContentError($"content/{address}.json", "(clip)", null, e.Message));
                    continue;
                }
                // The event must lie at or after the clip's end. In a clip of 0.5 seconds, one at
                // 0.5 passes and one at 0.4 is reported.
                if (!clip.Events.Any(e => e.name == nameof(IdleChestManager.HideChestComplete) && e.time >= clip.Duration))
                    errors.Add(new ContentError($"content/{address}.json", "(clip)", "events", $"the hide clip must end with the event \"{nameof(IdleChestManager.HideChestComplete)}\""));
            }
    }

    /// <summary>
    /// Starts from the manager's address fields and follows each into the table of loaded
    /// templates.
    /// </summary>
    private static void CheckPopupManager(Site at, Dictionary<string, (string File, JsonElement Root)> templates, List<ContentError> errors)
    {
        foreach (var (field, popup) in HomePopups)
        {
            if (!at.Has(field, out var v) || v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
            {
                errors.Add(at.Error(field, $"not set: the home screen opens a {popup.Name} through it"));
                continue;
            }
            var address = v.GetString()!;
            if (!templates.TryGetValue(address, out var t)) continue; // the loader's own check names a missing address
            // Only the components on the template's root count; the popup type on a child does not
            // satisfy this.
            if (!Json.Objects(t.Root, "components").Any(c => Json.Text(c, "type") == popup.Name))
                errors.Add(at.Error(field, $"the template \"{address}\" has no {popup.Name} on its root"));
        }
    }

    private static void CheckStats(ContentCheckContext content, List<ContentError> errors)
    {
        // A missing or unparsable file ends the check without a finding.
        if (Json.Read(Path.Combine(content.ContentDir, "config", "stats-upgrade-config.json")) is not { } doc) return;
        var stats = Json.Objects(doc, "swordKnightUpgradeStats").ToList();
        var names = stats.Select(s => Json.Text(s, "statName")).ToList();
        // Reports each expected name that no record carries: five matching records give one
        // finding. The order of the records and additional names do not matter.
        foreach (var missing in StatNames.Except(names))
            errors.Add(new ContentError(StatsConfig, "swordKnightUpgradeStats", "statName", $"no record named \"{missing}\"; the upgrade screen compares the six names"));
        // Every record's picture is checked, including records outside the six names. A record
        // without an "icon" is looked up with an empty address.
        for (int i = 0; i < stats.Count; i++)
        {
            var icon = Json.Text(stats[i], "icon");
            if (content.FindSprite(icon) is null)
                errors.Add(new ContentError(StatsConfig, $"swordKnightUpgradeStats[{i}]", "icon", $"no picture at \"{icon}\""));
        }
    }

    /// <summary>
    /// Returns null for a missing or unreadable rig instead of failing, so the other home screen
    /// checks still run.
    /// </summary>
    private static SkeletonData? LoadRig(ContentCheckContext content, string address)
    {
        var path = Path.Combine(content.ContentDir, address + ".json");
        if (!File.Exists(path)) return null;
        try { return SkeletonJson.Read(File.ReadAllText(path), address); }
        catch (Exception e) when (e is SkeletonDataException or FormatException or JsonException) { return null; } // the rig rule reports it
    }

    /// <summary>Reading template JSON by name and path, as the loader resolves references.</summary>
    private static class Json
    {
        public static JsonElement? Read(string path)
        {
            if (!File.Exists(path)) return null;
            try
            {
                // Comments and trailing commas are accepted, which the parser would refuse by
                // default.
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // The clone outlives the document, which is disposed on return; without it every
                // later read of the element would throw.
                return doc.RootElement.Clone();
            }
            catch (JsonException) { return null; } // the file's own check reports it
        }

        /// <summary>
        /// Gives an empty text for a missing property, a value that is not a text, or a default
        /// element, so callers can compare without testing first.
        /// </summary>
        public static string Text(JsonElement e, string property) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

        /// <summary>
        /// Gives an empty sequence when the property is missing or not an array, and skips items
        /// that are not objects. Positions therefore count objects only.
        /// </summary>
        public static IEnumerable<JsonElement> Objects(JsonElement e, string property) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Object) : [];

        /// <summary>
        /// A node is shown unless "active" is literally false; leaving it out means shown.
        /// </summary>
        public static bool Active(JsonElement node) => !(node.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False);

        /// <summary>The node at a path of child names below <paramref name="from"/> ("" is itself).</summary>
        public static JsonElement? NodeAt(JsonElement from, string path)
        {
            var node = from;
            if (path.Length == 0) return node;
            foreach (var name in path.Split('/'))
            {
                JsonElement? next = null;
                // The first child of that name is taken at each step, with no return to a later
                // one of the same name. For "button-x2-reward/hand" it finds the button, then
                // looks for "hand" among that button's children.
                foreach (var child in Objects(node, "children"))
                    if (Text(child, "name") == name) { next = child; break; }
                if (next is not { } n) return null;
                node = n;
            }
            return node;
        }

        /// <summary>
        /// Visits a node before its children. These paths begin with the root's own name, unlike
        /// those NodeAt takes, which begin below the root.
        /// </summary>
        public static void Walk(JsonElement node, string parent, Action<JsonElement, string> visit)
        {
            var name = Text(node, "name");
            var path = parent.Length == 0 ? name : parent + "/" + name;
            visit(node, path);
            foreach (var child in Objects(node, "children")) Walk(child, path, visit);
        }
    }
}
