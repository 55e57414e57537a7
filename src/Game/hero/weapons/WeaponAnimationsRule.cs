using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Content-check rule for the axe's charge: every charge step's strikes, the charge loop and the full-charge
/// flash a charging weapon's template names must be animations of the hero's rig, or releasing a charge
/// (or holding one) would play nothing. The plain and combo strikes are the hero rule's.
/// </summary>
public sealed class WeaponAnimationsRule : IContentRule
{
    public string Name => "weapon charge animations";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        var rigAsset = content.Catalogue.Assets.FirstOrDefault(a => a.Address == HeroContent.RigAddress && a.File is not null);
        if (rigAsset is null) return errors;
        SkeletonData rig;
        try { rig = SkeletonJson.Read(File.ReadAllText(content.PathOf(rigAsset)), HeroContent.RigAddress); }
        catch (Exception e) when (e is SkeletonDataException or System.Text.Json.JsonException or IOException)
        {
            // The hero rule reports a rig that does not read.
            return errors;
        }
        foreach (var asset in content.Catalogue.Assets.Where(a => a.Kind == "template" && a.File is not null).OrderBy(a => a.File, StringComparer.Ordinal))
        {
            JsonNode? root;
            try { root = JsonNode.Parse(File.ReadAllText(content.PathOf(asset))); }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException) { continue; }
            if (root is not JsonObject template || template["components"] is not JsonArray components) continue;
            var file = "content/" + asset.File;
            var path = (string?)template["name"] ?? "(root)";
            foreach (var c in components)
            {
                if ((string?)c?["type"] != nameof(BattleAxe) || c?["fields"] is not JsonObject fields) continue;
                void Need(JsonNode? value, string field)
                {
                    if (value is JsonValue v && v.TryGetValue<string>(out var name) && name.Length > 0 && rig.FindAnimation(name) is null)
                        errors.Add(new ContentError(file, path, $"{nameof(BattleAxe)}.{field}", $"the hero's rig {HeroContent.RigAddress} has no animation \"{name}\""));
                }
                Need(fields[nameof(BattleAxe.strainAnimation)], nameof(BattleAxe.strainAnimation));
                Need(fields[nameof(BattleAxe.strainFullAnimation)], nameof(BattleAxe.strainFullAnimation));
                if (fields[nameof(Weapon.weaponSkills)] is JsonArray steps)
                    for (int i = 0; i < steps.Count; i++)
                    {
                        Need(steps[i]?[nameof(WeaponSkill.animtaionFightGround)], $"{nameof(Weapon.weaponSkills)}[{i}].{nameof(WeaponSkill.animtaionFightGround)}");
                        Need(steps[i]?[nameof(WeaponSkill.animtaionFightAir)], $"{nameof(Weapon.weaponSkills)}[{i}].{nameof(WeaponSkill.animtaionFightAir)}");
                    }
            }
        }
        return errors;
    }
}
