/*
 * Gathers the weapon names of the game configuration, then searches the catalogue's templates and
 * scenes for shop items that sell a weapon missing from that set. Check drives both passes and
 * returns their findings in one list; the configuration must be read first because the second pass
 * looks names up in it. Walk visits each node of a file's object tree, and the small JSON helpers
 * turn absent or wrongly typed data into empty results, so that a gap in one node does not stop
 * the search.
 */
using System.Globalization;
using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Content-check rule for the stores and the wardrobe, which trust names the configuration must hold: an
/// in-level shop's weapon item names a configured weapon ("w" and its value), and every configured weapon's
/// avatar is a picture of the icons (the wardrobe shows it).
/// </summary>
public sealed class ShopsContentRule : IContentRule
{
    public const string GameConfig = "content/config/game-config.json";

    public string Name => "stores and wardrobe";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        var config = Read(Path.Combine(content.ContentDir, "config", "game-config.json"));
        var weapons = new HashSet<string>(StringComparer.Ordinal);
        // Without a readable weapon list the set stays empty, and each weapon item found below is
        // then reported.
        if (config is { } c && c.TryGetProperty("m_weapons", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var w in list.EnumerateArray())
            {
                weapons.Add(Text(w, "weaponSkinName"));
                var avatar = Text(w, "avatar");
                if (content.FindSprite(SelectionItem.WeaponIconFolder + avatar) is null)
                    errors.Add(new ContentError(GameConfig, $"GameConfigObject/m_weapons[{i.ToString(CultureInfo.InvariantCulture)}]", "avatar",
                        $"\"{avatar}\" is no picture under {SelectionItem.WeaponIconFolder}; the wardrobe would show the weapon without one"));
                // Counts nameless weapons too, so the index in an error matches the entry's
                // position in the array.
                i++;
            }
        }
        // Ordinal order by file keeps the errors in the same sequence from run to run.
        foreach (var asset in content.Catalogue.Assets.Where(a => a.Kind is "template" or "scene").OrderBy(a => a.File, StringComparer.Ordinal))
        {
            if (Read(content.PathOf(asset)) is not { } doc) continue;
            // A file with a "roots" array holds several trees; any other is itself the single root
            // node.
            var roots = doc.TryGetProperty("roots", out var r) && r.ValueKind == JsonValueKind.Array ? r.EnumerateArray().ToList() : [doc];
            foreach (var root in roots) Walk(root, "", (node, path) =>
            {
                foreach (var comp in Objects(node, "components"))
                {
                    if (Text(comp, "type") != nameof(ShopIngameItem) || !comp.TryGetProperty("fields", out var f) || !IsWeapon(f)) continue;
                    // An absent m_value counts as 0; a value of 3 looks up the prefix followed by
                    // "3".
                    int value = f.TryGetProperty("m_value", out var v) && v.TryGetInt32(out var n) ? n : 0;
                    var name = ShopIngameItem.WeaponPrefix + value.ToString(CultureInfo.InvariantCulture);
                    if (!weapons.Contains(name))
                        errors.Add(new ContentError("content/" + asset.File, path, nameof(ShopIngameItem) + ".m_value",
                            $"names weapon \"{name}\", which the configuration lists no weapon for; it could never be sold"));
                }
            });
        }
        return errors;
    }

    /// <summary>
    /// The enum may be stored by name or by number, and both forms count; an item without the field
    /// is no weapon.
    /// </summary>
    private static bool IsWeapon(JsonElement fields) => fields.TryGetProperty("m_boosterType", out var t)
        && (t.ValueKind == JsonValueKind.String && t.GetString() == nameof(IngameShopItemType.Weapon)
            || t.ValueKind == JsonValueKind.Number && t.TryGetInt32(out var n) && n == (int)IngameShopItemType.Weapon);

    private static JsonElement? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on return and would invalidate
            // its own elements.
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return null; } // the file's own check reports it
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    private static string Text(JsonElement e, string property) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static IEnumerable<JsonElement> Objects(JsonElement e, string property) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Object) : [];

    /// <summary>
    /// Parents come before children, and names join into the reported path: "Item" under root
    /// "Shop" gives "Shop/Item".
    /// </summary>
    private static void Walk(JsonElement node, string parent, Action<JsonElement, string> visit)
    {
        var name = Text(node, "name");
        var path = parent.Length == 0 ? name : parent + "/" + name;
        visit(node, path);
        foreach (var child in Objects(node, "children")) Walk(child, path, visit);
    }
}
