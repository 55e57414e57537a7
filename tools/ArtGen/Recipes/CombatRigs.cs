/*
 * Builds the one rig for the pet from the sprites CombatArt draws, along the same path as the boss
 * rigs: Skeleton, Skin, then the animations, with no events declared.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;
using Anim = Bladebound.ArtGen.Recipes.HeroRig.Anim;

namespace Bladebound.ArtGen.Recipes;

/// <summary>The scout pet's small rig: a hovering body with a flapping wing and an eye; "idle" bobs, "attack" recoils.</summary>
public static class CombatRigs
{
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("pet-scout.json", Scout());
    }

    private static JsonObject Scout()
    {
        const string sheet = CombatArt.Address;
        // Wing and eye are children of the body, so the bob and the recoil carry them. The wing's
        // slot comes first and is drawn behind.
        var rig = Skeleton("pet-scout",
            [Bone("root"), Bone("body", "root"), Bone("wing", "body", x: -0.08f, y: 0.22f), Bone("eye", "body", x: 0.14f, y: 0.04f)],
            [Slot("wing", "wing", "wing"), Slot("body", "body", "body"), Slot("eye", "eye", "eye")]);
        // Sizes are the sprites' pixels divided by 100: the 56 by 36 wing becomes 0.56 by 0.36.
        Skin(rig, "default",
            ("wing", "wing", Region($"{sheet}/scout-wing", 0f, 0.1f, 0.56f, 0.36f)),
            ("body", "body", Region($"{sheet}/scout-body", 0f, 0f, 0.72f, 0.6f)),
            ("eye", "eye", Region($"{sheet}/scout-eye", 0f, 0f, 0.24f, 0.24f)));
        // Both clips start and end with the wing at −20 and the body at 0, so either can follow
        // the other without a jump.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(0.8f).Move("body", (0, 0, 0), (0.4f, 0, 0.06f), (0.8f, 0, 0))
                .Turn("wing", (0, -20), (0.2f, 25), (0.4f, -20), (0.6f, 25), (0.8f, -20)).Json,
            ["attack"] = new Anim(0.3f).Move("body", (0, 0, 0), (0.05f, -0.1f, 0), (0.3f, 0, 0))
                .Turn("wing", (0, -20), (0.15f, 25), (0.3f, -20)).Grow("eye", (0, 1f), (0.05f, 1.4f), (0.3f, 1f)).Json,
        };
        return rig;
    }
}
