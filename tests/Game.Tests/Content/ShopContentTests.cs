/*
 * Checks shop content in two ways that share one temporary folder per test instance. The theory
 * writes a single small template and runs ContentValidator over it, expecting an error with a
 * given file, object path and field. The remaining tests go through CheckRule, which copies a few
 * shipped files, applies an optional edit to the configuration or the shop template, and runs
 * ShopsContentRule alone. Unedited copies must give no error, and each edit must give exactly one.
 */
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Content;

/// <summary>
/// The stores' designer faults the content check refuses, each named by its file, object path and field:
/// the components' own field checks in a small template, and the rule over a copy of the shipped files.
/// </summary>
public sealed class ShopContentTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly HeadlessHost _host = new();

    public ShopContentTests() => TypeResolver.AddAssembly(typeof(PopupShopHeart).Assembly);

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>A template "case" with a "thing" carrying the component and a few plain children it may name.</summary>
    private static string Template(string component) => $$"""
        { "name": "case", "components": [ { "type": "RectTransform" } ], "children": [
            { "name": "thing", "components": [ { "type": "RectTransform" }, {{component}} ] },
            { "name": "button", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ] } ] }
        """;

    /// <summary>
    /// Each row holds a description, the component's JSON, the exact field the error must name and
    /// a part of its message. The component lands on "thing", and a ref of "button" points at its
    /// plain sibling, which has neither a 'frame/icon' child nor a wardrobe entry component.
    /// Numbers become weapon names: m_value 3 is reported as 'w3'. Four packs are one more than the
    /// indexes 0 to 2 allow.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "a heart pack granting less than nothing",
            """{ "type": "HeartItemUI", "fields": { "m_value": -1, "m_condition": 1 } }""",
            "HeartItemUI.m_value", "is -1"
        },
        {
            "a shop item with a negative price",
            """{ "type": "ShopIngameItem", "fields": { "m_boosterType": "Heart", "m_value": 2, "m_condition": -5 } }""",
            "ShopIngameItem.m_condition", "is -5"
        },
        {
            "a skill offer without its shop",
            """{ "type": "SkillItemShopHome", "fields": { "m_condition": 2 } }""",
            "SkillItemShopHome.m_store", "is not set"
        },
        {
            "a heart store with four packs",
            """{ "type": "PopupShopHeart", "fields": { "m_items": [ null, null, null, null ] } }""",
            "PopupShopHeart.m_items", "renews packs 0 to 2 only"
        },
        {
            "a weapon item whose weapon has no icon",
            """{ "type": "ShopIngameItem", "fields": { "m_boosterType": "Weapon", "m_value": 3, "m_buyWithCoin": true, "m_condition": 10 } }""",
            "ShopIngameItem.m_weaponAndIcons", "lists no icon for weapon 'w3'"
        },
        {
            "a boss list whose entry template lacks its parts",
            """{ "type": "PopupBossCollection", "fields": { "m_content": { "ref": "" }, "m_itemSample": { "ref": "button" } } }""",
            "PopupBossCollection.m_itemSample", "has no child 'frame/icon'"
        },
        {
            "a wardrobe list whose entry template is no entry",
            """{ "type": "PanelSkinSelection", "fields": { "m_itemContainer": { "ref": "" }, "m_skinItem": { "ref": "button" } } }""",
            "PanelSkinSelection.m_skinItem", "has no wardrobe entry component"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string field, string message)
    {
        _content.Write("popups/case.template.json", Template(component));
        // The settings are taken from the shipped content, because the temporary folder holds
        // nothing but the template.
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // File, object path and field must match exactly, while the message need only contain the
        // text. Further errors are allowed, and the whole list is printed when none matches.
        Assert.True(errors.Any(e => e.File == "content/popups/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }

    /// <summary>
    /// Either edit may be left null, and that file is then copied as it ships. With both null the
    /// result is the rule's verdict on the shipped files.
    /// </summary>
    private List<ContentError> CheckRule(Action<JsonNode>? config = null, Action<JsonNode>? shop = null)
    {
        var source = ShippedGame.RepositoryContent();
        foreach (var rel in new[] { "config/game-config.json", "popups/shop-ingame.template.json", "art/icons.json", "art/icons.atlas.png" })
        {
            var text = File.ReadAllText(Path.Combine(source, rel));
            // The image is copied byte for byte, since writing it back as text would damage it.
            // File.Copy creates no folders, so "art" has to exist first.
            if (rel.EndsWith(".png", StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.Combine(_content.Path, "art"));
                File.Copy(Path.Combine(source, rel), Path.Combine(_content.Path, rel), true);
                continue;
            }
            // The first folder of the path decides which edit applies; the icon atlas matches
            // neither and stays unedited.
            var edit = rel.StartsWith("config", StringComparison.Ordinal) ? config : rel.StartsWith("popups", StringComparison.Ordinal) ? shop : null;
            if (edit is not null)
            {
                var node = JsonNode.Parse(text)!;
                edit(node);
                text = node.ToJsonString();
            }
            _content.Write(rel, text);
        }
        _content.Write("content.json", """{ "bundles": [], "addresses": {}, "loose": [".png"] }""");
        // Loading comes after the files are written and before the rule runs, so the sprites
        // belong to this test's folder and not to an earlier test's.
        GameSprites.Load(_content.Path);
        return new ShopsContentRule().Check(new ContentCheckContext(_content.Path)).ToList();
    }

    [Fact]
    public void The_shipped_shop_and_weapons_pass_the_rule()
    {
        Assert.Empty(CheckRule());
    }

    [Fact]
    public void A_shop_weapon_naming_no_configured_weapon_is_refused_with_its_item()
    {
        var errors = CheckRule(shop: root =>
        {
            // Walks from the root's first child to "items" and then to "item-weapon", the same
            // route that the expected tree path spells out below. A renamed object in the shipped
            // popup makes First throw.
            var items = root["children"]![0]!["children"]!.AsArray().First(c => (string?)c!["name"] == "items")!["children"]!.AsArray();
            var weapon = items.First(c => (string?)c!["name"] == "item-weapon")!;
            // A value of 9 makes the item ask for weapon "w9", which the error message must quote.
            weapon["components"]!.AsArray().First(c => (string?)c!["type"] == "ShopIngameItem")!["fields"]!["m_value"] = 9;
        });
        // Single also proves that the edit disturbs nothing else the rule looks at.
        var e = Assert.Single(errors);
        Assert.Equal(("content/popups/shop-ingame.template.json", "PopupShopIngame/panel/items/item-weapon", "ShopIngameItem.m_value"), (e.File, e.TreePath, e.Field));
        Assert.Contains("\"w9\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_weapon_avatar_that_is_no_icon_is_refused_with_its_configuration_entry()
    {
        // Index 1 is the second weapon, and the error's path counts the same way: m_weapons[1].
        var errors = CheckRule(config: root => root["m_weapons"]![1]!["avatar"] = "weapon-avatar-w2");
        var e = Assert.Single(errors);
        Assert.Equal((ShopsContentRule.GameConfig, "GameConfigObject/m_weapons[1]", "avatar"), (e.File, e.TreePath, e.Field));
    }
}
