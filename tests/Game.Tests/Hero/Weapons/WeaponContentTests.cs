/*
 * Each case edits one template in a copy of the content, runs the whole content check on that copy
 * and looks for the one error the edit should cause. The copy is a class fixture shared by the
 * cases, several of which edit the same battle axe file, so a damage must last only as long as its
 * using block.
 */
using System.Text.Json.Nodes;
using Bladebound.Game.Tests.Content;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>The weapons' designer data damaged one piece at a time: the content check names file, object and field.</summary>
public class WeaponContentTests(ContentCopy content) : IClassFixture<ContentCopy>
{
    /// <summary>
    /// Returns the live JSON node, so an edit to it changes the template itself. First throws when
    /// no component has the type, so a renamed component fails its case loudly.
    /// </summary>
    private static JsonObject Fields(JsonNode template, string type)
        => template["components"]!.AsArray().First(x => (string?)x!["type"] == type)!["fields"]!.AsObject();

    /// <summary>
    /// Removing an entry shortens the list: without entry 2 the Dante sword keeps clips 0 and 1,
    /// and its third combo step has none. A field set to null and a field removed must both be
    /// reported as not set. The bow's arrow is a different kind of damage: the link leads to a
    /// template, but one without an Arrow component.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string, string, string> Damages => new()
    {
        // file damaged (and reported), damage, object path, field, words
        { "objects/weapon-dantesword.template.json", n => Fields(n, "DanteSword")["m_clipFight"]!.AsArray().RemoveAt(2),
            "weapon-dantesword", "DanteSword.m_clipFight", "no clip 2 for combo step 2" },
        { "objects/weapon-kratosaxe.template.json", n => Fields(n, "WeaponChaos")["weaponCombos"]![1]!["attackArea"] = null,
            "weapon-kratosaxe", "WeaponChaos.weaponCombos[1].attackArea", "not set" },
        { "objects/weapon-battleaxe.template.json", n => Fields(n, "BattleAxe")["m_clipFight"]!.AsArray().RemoveAt(1),
            "weapon-battleaxe", "BattleAxe.m_clipFight", "no clip 1" },
        { "objects/weapon-battleaxe.template.json", n => Fields(n, "BattleAxe")["weaponSkills"]![1]!["animtaionFightAir"] = "attack-w3-air-9",
            "weapon-battleaxe", "BattleAxe.weaponSkills[1].animtaionFightAir", "no animation \"attack-w3-air-9\"" },
        { "objects/weapon-battleaxe.template.json", n => Fields(n, "BattleAxe")["strainAnimation"] = "strain-w9",
            "weapon-battleaxe", "BattleAxe.strainAnimation", "no animation \"strain-w9\"" },
        { "objects/weapon-battleaxe.template.json", n => Fields(n, "BattleAxe").Remove("m_trail"),
            "weapon-battleaxe", "BattleAxe.m_trail", "not set" },
        { "objects/weapon-bow.template.json", n => Fields(n, "Bow")["m_arrow"] = new JsonObject { ["asset"] = "objects/wind" },
            "weapon-bow", "Bow.m_arrow", "has no Arrow" },
        { "objects/weapon-windysword.template.json", n => Fields(n, "WindySword").Remove("m_shotPoint"),
            "weapon-windysword", "WindySword.m_shotPoint", "not set" },
        { "objects/arrow.template.json", n => Fields(n, "Arrow").Remove("m_effPoint"),
            "arrow", "Arrow.m_effPoint", "not set" },
        { "objects/axe-trail.template.json", n => Fields(n, "BattleAxeTrail").Remove("m_effect"),
            "axe-trail", "BattleAxeTrail.m_effect", "not set" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_content_check_names_the_file_object_and_field_of_each_damage(string file, Action<JsonNode> damage, string path, string field, string words)
    {
        using (content.Damage(file, damage))
        {
            var errors = GameContentCheck.Run(content.Dir);
            // Only tree path and field select the error, so further errors from the same damage do
            // no harm. If none matches, the exception lists what was reported.
            var error = errors.FirstOrDefault(e => e.Field == field && e.TreePath == path)
                        ?? throw new Xunit.Sdk.XunitException($"no error for {path} {field}; got: {string.Join(" | ", errors)}");
            // The damage is named relative to the content folder, the error with it in front:
            // objects/arrow.template.json is reported as content/objects/arrow.template.json.
            Assert.Equal("content/" + file, error.File);
            Assert.Contains(words, error.Message, StringComparison.Ordinal);
        }
    }
}
