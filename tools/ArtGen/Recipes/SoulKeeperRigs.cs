using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;
using Anim = Bladebound.ArtGen.Recipes.HeroRig.Anim;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The soul keeper's rig: about 4.5 high, hovering over its torn hem, seen from the front (it never turns), laid
/// out as the hero's rig is. Its intro "xuathien" rises from the floor and slams on "shake"; each of its four
/// skills fires on its "attack": "skill1" calls the soul creeps, "skill2" raises the shield, "skill3" calls the
/// phase's monsters, "skill4" throws the aimed bolt.
/// </summary>
public static class SoulKeeperRigs
{
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("boss-soul-keeper.json", SoulKeeper());
    }

    private const string Sheet = SoulKeeperArt.Address;

    private static JsonObject SoulKeeper()
    {
        var rig = Skeleton("boss-soul-keeper",
        [
            Bone("root"), Bone("hip", "root", y: 1.6f), Bone("robe", "hip"), Bone("torso", "hip", y: 0.3f),
            Bone("head", "torso", y: 1.3f), Bone("orb", "torso", y: 0.45f),
            Bone("arm-left", "torso", x: -0.95f, y: 1.15f, rotation: -8f), Bone("arm-right", "torso", x: 0.95f, y: 1.15f, rotation: 8f),
            Bone("hand-left", "arm-left", y: -1.35f), Bone("hand-right", "arm-right", y: -1.35f),
        ],
        [
            Slot("arm-left", "arm-left", "arm"), Slot("arm-right", "arm-right", "arm"), Slot("robe", "robe", "robe"), Slot("torso", "torso", "torso"),
            Slot("head", "head", "head"), Slot("hand-left", "hand-left", "soul-hand"), Slot("hand-right", "hand-right", "soul-hand"), Slot("orb", "orb", "soul-orb"),
        ]);
        Skin(rig, "default",
            ("arm-left", "arm", Region($"{Sheet}/arm", 0f, -0.6f, 0.6f, 1.5f)),
            ("arm-right", "arm", Region($"{Sheet}/arm", 0f, -0.6f, 0.6f, 1.5f)),
            ("robe", "robe", Region($"{Sheet}/robe", 0f, -0.55f, 2.4f, 2.2f)),
            ("torso", "torso", Region($"{Sheet}/torso", 0f, 0.7f, 2.0f, 1.7f)),
            ("head", "head", Region($"{Sheet}/head", 0f, 0.5f, 1.5f, 1.5f)),
            ("hand-left", "soul-hand", Region($"{Sheet}/soul-hand", 0f, 0f, 0.7f, 0.7f)),
            ("hand-right", "soul-hand", Region($"{Sheet}/soul-hand", 0f, 0f, 0.7f, 0.7f)),
            ("orb", "soul-orb", Region($"{Sheet}/soul-orb", 0f, 0f, 0.9f, 0.9f)));
        rig["events"] = new JsonObject { ["attack"] = new JsonObject(), ["shake"] = new JsonObject() };
        const string clear = "#FFFFFF00", full = "#FFFFFFFF", dim = "#8C8CA8FF";
        rig["animations"] = new JsonObject
        {
            // Up from under the floor, arms flung wide at the slam.
            ["xuathien"] = new Anim(1.6f).Move("hip", (0, 0, -2.2f), (0.8f, 0, 0.2f), (0.9f, 0, -0.1f), (1.6f, 0, 0))
                .Turn("arm-left", (0, 0), (0.8f, -70), (0.9f, -40), (1.6f, 0)).Turn("arm-right", (0, 0), (0.8f, 70), (0.9f, 40), (1.6f, 0))
                .Grow("orb", (0, 0.2f), (0.9f, 1.3f), (1.6f, 1f)).Event(0.9f, "shake").Json,
            ["idle"] = new Anim(1.6f).Move("hip", (0, 0, 0), (0.8f, 0, 0.15f), (1.6f, 0, 0))
                .Turn("arm-left", (0, -2), (0.8f, 4), (1.6f, -2)).Turn("arm-right", (0, 2), (0.8f, -4), (1.6f, 2))
                .Move("orb", (0, 0, 0), (0.8f, 0, 0.12f), (1.6f, 0, 0)).Json,
            // Sunk low, head hung, the orb guttering: the time to strike.
            ["stun"] = new Anim(1.2f).Move("hip", (0, 0, -0.45f), (0.6f, 0, -0.55f), (1.2f, 0, -0.45f))
                .Move("head", (0, 0, -0.15f), (0.6f, 0, -0.2f), (1.2f, 0, -0.15f)).Turn("head", (0, 8), (0.6f, -8), (1.2f, 8))
                .Turn("arm-left", (0, 12)).Turn("arm-right", (0, -12)).Grow("orb", (0, 0.5f), (0.6f, 0.35f), (1.2f, 0.5f))
                .Colour("head", (0, dim), (0.6f, full), (1.2f, dim)).Json,
            // Soul summon: both hands lifted high, the souls loosed at the top.
            ["skill1"] = new Anim(1.2f).Turn("arm-left", (0, 0), (0.55f, -150), (0.9f, -150), (1.2f, 0)).Turn("arm-right", (0, 0), (0.55f, 150), (0.9f, 150), (1.2f, 0))
                .Move("hip", (0, 0, 0), (0.55f, 0, 0.3f), (1.2f, 0, 0)).Grow("orb", (0, 1f), (0.6f, 1.5f), (1.2f, 1f)).Event(0.6f, "attack").Json,
            // Shield: arms crossed over the orb, then thrown open as the bubble rises.
            ["skill2"] = new Anim(0.9f).Turn("arm-left", (0, 0), (0.3f, 40), (0.45f, -90), (0.9f, 0)).Turn("arm-right", (0, 0), (0.3f, -40), (0.45f, 90), (0.9f, 0))
                .Grow("orb", (0, 1f), (0.3f, 0.7f), (0.45f, 1.6f), (0.9f, 1f)).Event(0.45f, "attack").Json,
            // Monster summon: both arms brought down hard toward the floor.
            ["skill3"] = new Anim(1.2f).Turn("arm-left", (0, 0), (0.4f, -130), (0.6f, 25), (1.2f, 0)).Turn("arm-right", (0, 0), (0.4f, 130), (0.6f, -25), (1.2f, 0))
                .Move("hip", (0, 0, 0), (0.4f, 0, 0.35f), (0.6f, 0, -0.2f), (1.2f, 0, 0)).Event(0.6f, "attack").Json,
            // Aimed shot: the right hand thrust out, the bolt leaving at the thrust.
            ["skill4"] = new Anim(0.55f).Turn("arm-right", (0, 0), (0.15f, 60), (0.25f, 100), (0.55f, 0))
                .Move("torso", (0, 0, 0), (0.25f, 0.1f, 0), (0.55f, 0, 0)).Event(0.25f, "attack").Json,
            ["hit"] = new Anim(0.3f).Move("hip", (0, 0, 0), (0.1f, 0, -0.12f), (0.3f, 0, 0))
                .Colour("torso", (0, "#FF9090FF"), (0.3f, full)).Colour("head", (0, "#FF9090FF"), (0.3f, full)).Json,
            // The iron sinks, the robe empties and the souls go out.
            ["dead"] = new Anim(1.6f).Move("hip", (0, 0, 0), (0.4f, 0, 0.3f), (1.3f, 0, -1.2f), (1.6f, 0, -1.2f))
                .Turn("head", (0, 0), (1.0f, 25)).Turn("arm-left", (0, 0), (1.0f, 30)).Turn("arm-right", (0, 0), (1.0f, -30))
                .Grow("orb", (0, 1f), (0.4f, 1.8f), (0.8f, 0f))
                .Colour("robe", (0.9f, full), (1.6f, clear)).Colour("torso", (0.9f, full), (1.6f, clear)).Colour("head", (0.9f, full), (1.6f, clear))
                .Colour("arm-left", (0.9f, full), (1.6f, clear)).Colour("arm-right", (0.9f, full), (1.6f, clear))
                .Colour("hand-left", (0.5f, full), (1.0f, clear)).Colour("hand-right", (0.5f, full), (1.0f, clear)).Json,
        };
        return rig;
    }
}
