using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;
using Anim = Bladebound.ArtGen.Recipes.HeroRig.Anim;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Rigs of the scarecrow boss (about 3.5 high, floating over its rags, the scythe in its front hand, facing
/// +x) and the stick boss (about 2.5, flying, facing −x at a positive scale), laid out as the hero's rig is.
/// The bosses act on the animations' events: each "attack" of the scarecrow's swing is a hit frame and each
/// "summon" of its "skill_1" a summon; each "attack" of the stick's "attack1" is a shot and each "summon" of
/// its "attack3" a summon.
/// </summary>
public static class ScarecrowStickRigs
{
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("boss-scarecrow.json", Scarecrow());
        yield return ("boss-stick.json", Stick());
    }

    private const string Sheet = ScarecrowStickArt.Address;

    private static JsonObject Scarecrow()
    {
        var rig = Skeleton("boss-scarecrow",
        [
            Bone("root"), Bone("hip", "root", y: 0.9f), Bone("rags", "hip"), Bone("body", "hip", y: 0.75f),
            Bone("head", "body", x: 0.05f, y: 0.95f), Bone("hat", "head", y: 0.35f),
            Bone("arm-back", "body", x: -0.45f, y: 0.55f), Bone("arm-front", "body", x: 0.5f, y: 0.55f, rotation: 20f),
            Bone("scythe", "arm-front", y: -1.0f),
        ],
        [
            Slot("arm-back", "arm-back", "arm"), Slot("rags", "rags", "rags"), Slot("coat", "body", "coat"), Slot("head", "head", "head"),
            Slot("hat", "hat", "hat"), Slot("scythe", "scythe", "scythe"), Slot("arm-front", "arm-front", "arm"),
        ]);
        Skin(rig, "default",
            ("arm-back", "arm", Region($"{Sheet}/scarecrow-arm", 0f, -0.5f, 0.4f, 1.1f)),
            ("rags", "rags", Region($"{Sheet}/scarecrow-rags", 0f, -0.3f, 1.3f, 0.9f)),
            ("coat", "coat", Region($"{Sheet}/scarecrow-coat", 0f, 0f, 1.4f, 1.5f)),
            ("head", "head", Region($"{Sheet}/scarecrow-head", 0f, 0f, 1.0f, 1.0f)),
            ("hat", "hat", Region($"{Sheet}/scarecrow-hat", 0f, 0.15f, 1.3f, 0.9f)),
            ("scythe", "scythe", Region($"{Sheet}/scarecrow-scythe", 0.6f, 0.3f, 2.0f, 2.3f)),
            ("arm-front", "arm", Region($"{Sheet}/scarecrow-arm", 0f, -0.5f, 0.4f, 1.1f)));
        rig["events"] = new JsonObject { ["attack"] = new JsonObject(), ["summon"] = new JsonObject() };
        const string clear = "#FFFFFF00", full = "#FFFFFFFF";
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1.4f).Move("hip", (0, 0, 0), (0.7f, 0, 0.12f), (1.4f, 0, 0))
                .Turn("arm-back", (0, -4), (0.7f, 4), (1.4f, -4)).Turn("arm-front", (0, 0), (0.7f, -5), (1.4f, 0))
                .Turn("rags", (0, -3), (0.7f, 3), (1.4f, -3)).Json,
            // Leaning into the glide, the scythe trailing low behind.
            ["dash"] = new Anim(0.5f).Turn("body", (0, -14), (0.25f, -17), (0.5f, -14)).Turn("arm-front", (0, 60), (0.5f, 60))
                .Turn("rags", (0, 18), (0.25f, 26), (0.5f, 18)).Move("hip", (0, 0, 0.1f), (0.25f, 0, 0.16f), (0.5f, 0, 0.1f)).Json,
            // The scythe over the head, then down through the space in front: the hit frame at the bottom.
            ["attack"] = new Anim(0.8f).Turn("arm-front", (0, 20), (0.3f, 165), (0.42f, -70), (0.6f, -80), (0.8f, 20))
                .Turn("body", (0, 0), (0.3f, 10), (0.42f, -18), (0.8f, 0)).Event(0.42f, "attack").Json,
            // Arms raised, the coat billowing: the minions are called at the top.
            ["skill_1"] = new Anim(1.3f).Turn("arm-front", (0, 20), (0.5f, 160), (1.0f, 160), (1.3f, 20))
                .Turn("arm-back", (0, 0), (0.5f, -160), (1.0f, -160), (1.3f, 0)).Move("hip", (0, 0, 0), (0.5f, 0, 0.4f), (1.0f, 0, 0.4f), (1.3f, 0, 0))
                .Turn("head", (0, 0), (0.5f, 12), (1.0f, 12), (1.3f, 0)).Event(0.7f, "summon").Json,
            ["walk"] = new Anim(0.8f).Move("hip", (0, 0, 0), (0.2f, 0, 0.08f), (0.4f, 0, 0), (0.6f, 0, 0.08f), (0.8f, 0, 0))
                .Turn("arm-back", (0, 15), (0.4f, -15), (0.8f, 15)).Turn("rags", (0, 8), (0.4f, -8), (0.8f, 8)).Json,
            ["dead"] = new Anim(1.4f).Move("hip", (0, 0, 0), (0.3f, 0, 0.3f), (1.0f, 0, -0.6f), (1.4f, 0, -0.6f)).Turn("body", (0, 0), (1.0f, 70))
                .Turn("hat", (0, 0), (0.6f, 40)).Move("hat", (0, 0, 0), (0.6f, 0.6f, 0.8f), (1.0f, 1.2f, -1.4f))
                .Colour("coat", (0.8f, full), (1.4f, clear)).Colour("head", (0.8f, full), (1.4f, clear)).Colour("hat", (0.8f, full), (1.4f, clear))
                .Colour("scythe", (0.8f, full), (1.4f, clear)).Colour("rags", (0.8f, full), (1.4f, clear))
                .Colour("arm-back", (0.8f, full), (1.4f, clear)).Colour("arm-front", (0.8f, full), (1.4f, clear)).Json,
        };
        return rig;
    }

    private static JsonObject Stick()
    {
        var rig = Skeleton("boss-stick",
        [
            Bone("root"), Bone("body", "root", y: 1.25f), Bone("head", "body", x: -0.05f, y: 0.9f),
            Bone("wing-back", "body", x: 0.1f, y: 0.45f, rotation: 25f), Bone("wing-front", "body", x: 0.1f, y: 0.4f, rotation: -10f),
        ],
        [
            Slot("wing-back", "wing-back", "wing"), Slot("body", "body", "body"), Slot("head", "head", "head"), Slot("wing-front", "wing-front", "wing"),
        ]);
        Skin(rig, "default",
            ("wing-back", "wing", Region($"{Sheet}/stick-wing", 0.7f, 0f, 1.5f, 0.9f)),
            ("body", "body", Region($"{Sheet}/stick-body", 0f, 0f, 0.8f, 2.0f)),
            ("head", "head", Region($"{Sheet}/stick-head", 0f, 0.1f, 1.1f, 1.1f)),
            ("wing-front", "wing", Region($"{Sheet}/stick-wing", 0.7f, 0f, 1.5f, 0.9f)));
        rig["events"] = new JsonObject { ["attack"] = new JsonObject(), ["summon"] = new JsonObject() };
        Anim Flap(float d, float swing) => new Anim(d).Turn("wing-back", (0, 25 + swing), (d / 2, 25 - swing), (d, 25 + swing))
            .Turn("wing-front", (0, -10 - swing), (d / 2, -10 + swing), (d, -10 - swing));
        const string clear = "#FFFFFF00", full = "#FFFFFFFF";
        rig["animations"] = new JsonObject
        {
            ["idle"] = Flap(0.8f, 18).Move("body", (0, 0, 0), (0.4f, 0, 0.12f), (0.8f, 0, 0)).Json,
            // Stunned: head hung, wings limp, a slow sway.
            ["idle2"] = new Anim(1.4f).Turn("body", (0, 12), (0.7f, 18), (1.4f, 12)).Turn("head", (0, 25), (0.7f, 32), (1.4f, 25))
                .Turn("wing-back", (0, -30)).Turn("wing-front", (0, -50)).Colour("head", (0, "#A0A0C0FF"), (0.7f, full), (1.4f, "#A0A0C0FF")).Json,
            // The crystal thrusts forward (−x): the orb leaves at the thrust.
            ["attack1"] = Flap(0.6f, 10).Turn("body", (0, 0), (0.25f, -12), (0.35f, 14), (0.6f, 0))
                .Move("head", (0, 0, 0), (0.25f, 0.15f, 0), (0.35f, -0.3f, 0), (0.6f, 0, 0)).Event(0.35f, "attack").Json,
            ["attack2"] = Flap(0.8f, 14).Grow("head", (0, 1f), (0.4f, 1.25f), (0.8f, 1f)).Json,
            // Rises with the wings spread wide: the portals open at the top.
            ["attack3"] = new Anim(1.1f).Turn("wing-back", (0, 25), (0.5f, 70), (1.1f, 25)).Turn("wing-front", (0, -10), (0.5f, -60), (1.1f, -10))
                .Move("body", (0, 0, 0), (0.5f, 0, 0.3f), (1.1f, 0, 0)).Grow("head", (0, 1f), (0.5f, 1.2f), (1.1f, 1f)).Event(0.5f, "summon").Json,
            ["run"] = Flap(0.3f, 30).Turn("body", (0, 18), (0.3f, 18)).Json,
            ["dead"] = new Anim(1.2f).Turn("body", (0, 0), (0.9f, 90)).Move("body", (0, 0, 0), (0.9f, 0, -1.0f))
                .Colour("body", (0.6f, full), (1.2f, clear)).Colour("head", (0.6f, full), (1.2f, clear))
                .Colour("wing-back", (0.6f, full), (1.2f, clear)).Colour("wing-front", (0.6f, full), (1.2f, clear)).Json,
        };
        return rig;
    }
}
