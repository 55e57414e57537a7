using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;
using Anim = Bladebound.ArtGen.Recipes.HeroRig.Anim;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The bosses' rigs, laid out as the hero's rig is (world units, a root at the feet, parts hung from their
/// joints): the goldhorn, about 3.5 units long and 2.4 high, facing −x. Events name the moments the boss's
/// code acts on: "attack" (the gore's two thrusts, the slams), "step" (foot falls), "shake" and "land" (intro).
/// </summary>
public static class BossRigs
{
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("boss-goldhorn.json", Goldhorn());
    }

    private const string Sheet = BossArt.Address;

    private static readonly string[] Legs = ["leg-fl", "leg-fr", "leg-bl", "leg-br"];

    private static JsonObject Goldhorn()
    {
        var rig = Skeleton("boss-goldhorn",
        [
            Bone("root"), Bone("hip", "root", y: 1.25f), Bone("body", "hip"),
            Bone("head", "body", x: -1.3f, y: 0.2f), Bone("horn", "head", x: -0.05f, y: 0.3f),
            Bone("leg-fl", "body", x: -0.85f, y: -0.35f), Bone("leg-fr", "body", x: -0.55f, y: -0.35f),
            Bone("leg-bl", "body", x: 0.75f, y: -0.35f), Bone("leg-br", "body", x: 1.05f, y: -0.35f),
            Bone("tail", "body", x: 1.35f, y: 0.3f),
        ],
        [
            Slot("leg-far-front", "leg-fr", "leg"), Slot("leg-far-back", "leg-br", "leg"), Slot("tail", "tail", "tail"),
            Slot("body", "body", "body"), Slot("leg-front", "leg-fl", "leg"), Slot("leg-back", "leg-bl", "leg"),
            Slot("head", "head", "head"), Slot("horn", "horn", "horn"),
        ]);
        Skin(rig, "default",
            ("leg-far-front", "leg", Region($"{Sheet}/goldhorn-leg-far", 0f, -0.5f, 0.52f, 1f)),
            ("leg-far-back", "leg", Region($"{Sheet}/goldhorn-leg-far", 0f, -0.5f, 0.52f, 1f)),
            ("tail", "tail", Region($"{Sheet}/goldhorn-tail", 0.35f, -0.05f, 0.8f, 0.4f)),
            ("body", "body", Region($"{Sheet}/goldhorn-body", 0f, 0.05f, 2.8f, 1.6f)),
            ("leg-front", "leg", Region($"{Sheet}/goldhorn-leg", 0f, -0.5f, 0.52f, 1f)),
            ("leg-back", "leg", Region($"{Sheet}/goldhorn-leg", 0f, -0.5f, 0.52f, 1f)),
            ("head", "head", Region($"{Sheet}/goldhorn-head", -0.25f, -0.05f, 1.2f, 1.1f)),
            ("horn", "horn", Region($"{Sheet}/goldhorn-horn", -0.3f, 0.25f, 1f, 0.8f)));

        rig["events"] = new JsonObject { ["attack"] = new JsonObject(), ["step"] = new JsonObject(), ["shake"] = new JsonObject(), ["land"] = new JsonObject() };
        rig["animations"] = new JsonObject
        {
            // Dropped in from above, landing, then a rearing bellow.
            ["xuat_hien"] = new Anim(1.8f).Move("hip", (0, 0, 4f), (0.45f, 0, 0), (0.6f, 0, -0.25f), (0.8f, 0, 0))
                .Turn("head", (0, 0), (0.8f, 0), (1.1f, -28), (1.5f, -28), (1.8f, 0))
                .Turn("body", (0, 0), (0.8f, 0), (1.1f, -10), (1.5f, -10), (1.8f, 0))
                .Event(0.45f, "land").Event(1.1f, "shake").Json,
            ["idle"] = new Anim(1.2f).Move("hip", (0, 0, 0), (0.6f, 0, -0.06f), (1.2f, 0, 0))
                .Turn("head", (0, 0), (0.6f, 4), (1.2f, 0)).Turn("tail", (0, 0), (0.6f, 18), (1.2f, 0)).Json,
            ["run"] = Gallop(0.5f, 30f).Event(0.1f, "step").Event(0.35f, "step").Json,
            // Head down, two thrusts of the horns.
            ["skill1"] = new Anim(1.1f).Turn("head", (0, 0), (0.25f, 25), (0.35f, -20), (0.55f, 20), (0.65f, -20), (1.1f, 0))
                .Move("body", (0, 0, 0), (0.25f, 0.15f, -0.05f), (0.35f, -0.35f, 0), (0.55f, 0.1f, 0), (0.65f, -0.35f, 0), (1.1f, 0, 0))
                .Event(0.35f, "attack").Event(0.65f, "attack").Json,
            // Rears up on the hind legs and stamps down.
            ["skill2"] = new Anim(1.2f).Turn("body", (0, 0), (0.4f, -32), (0.6f, 4), (0.8f, 0), (1.2f, 0))
                .Move("hip", (0, 0, 0), (0.4f, 0, 0.5f), (0.6f, 0, -0.1f), (0.8f, 0, 0))
                .Turn("leg-fl", (0, 0), (0.4f, -40), (0.6f, 0)).Turn("leg-fr", (0, 0), (0.4f, -30), (0.6f, 0))
                .Turn("head", (0, 0), (0.4f, -20), (0.6f, 15), (1.2f, 0)).Event(0.6f, "attack").Json,
            ["skill3_1_ready_at"] = new Anim(0.6f).Move("hip", (0, 0, 0), (0.4f, 0, -0.35f), (0.6f, 0, -0.35f))
                .Turn("head", (0, 0), (0.4f, 20)).Turn("tail", (0, 0), (0.4f, 40)).Json,
            ["skill3_2_up"] = new Anim(0.4f).Turn("body", (0, 0), (0.4f, -12))
                .Turn("leg-fl", (0, 0), (0.4f, -50)).Turn("leg-fr", (0, 0), (0.4f, -45)).Turn("leg-bl", (0, 0), (0.4f, 45)).Turn("leg-br", (0, 0), (0.4f, 50)).Json,
            ["skill3_3_down"] = new Anim(0.4f).Turn("body", (0, -12), (0.4f, 14))
                .Turn("leg-fl", (0, -50), (0.4f, 20)).Turn("leg-fr", (0, -45), (0.4f, 25)).Turn("leg-bl", (0, 45), (0.4f, -10)).Turn("leg-br", (0, 50), (0.4f, -10)).Json,
            ["skill3_4_at_end"] = new Anim(0.8f).Move("hip", (0, 0, -0.4f), (0.15f, 0, -0.45f), (0.5f, 0, 0)).Turn("body", (0, 14), (0.3f, 0))
                .Turn("head", (0, 25), (0.5f, 0)).Event(0.1f, "attack").Json,
            // Paws the ground twice, head low, before the charge.
            ["skill4"] = new Anim(1.0f).Turn("leg-fl", (0, 0), (0.2f, -45), (0.4f, 20), (0.6f, -45), (0.8f, 20), (1.0f, 0))
                .Turn("head", (0, 0), (0.3f, 28), (1.0f, 28)).Move("hip", (0, 0, 0), (0.3f, 0, -0.15f), (1.0f, 0, -0.15f))
                .Event(0.4f, "step").Event(0.8f, "step").Json,
            ["skill4_2"] = Gallop(0.32f, 42f).Turn("head", (0, 28), (0.32f, 28)).Event(0.08f, "step").Json,
            ["hit"] = new Anim(0.3f).Colour("body", (0, "#FF8080FF"), (0.3f, "#FFFFFFFF")).Colour("head", (0, "#FF8080FF"), (0.3f, "#FFFFFFFF")).Json,
            ["dead"] = new Anim(1.4f).Move("hip", (0, 0, 0), (0.3f, 0, 0.2f), (0.9f, 0, -0.6f), (1.4f, 0, -0.6f)).Turn("body", (0, 0), (0.3f, -10), (0.9f, 8))
                .Turn("head", (0, 0), (0.3f, -30), (0.9f, 40)).Turn("leg-fl", (0.3f, 0), (0.9f, 70)).Turn("leg-bl", (0.3f, 0), (0.9f, -70))
                .Colour("body", (0.9f, "#FFFFFFFF"), (1.4f, "#FFFFFF60")).Colour("head", (0.9f, "#FFFFFFFF"), (1.4f, "#FFFFFF60"))
                .Colour("horn", (0.9f, "#FFFFFFFF"), (1.4f, "#FFFFFF60")).Json,
        };
        return rig;
    }

    /// <summary>Legs swinging in diagonal pairs, the body bobbing twice a stride.</summary>
    private static Anim Gallop(float stride, float swing)
    {
        float h = stride / 2f;
        var a = new Anim(stride).Move("hip", (0, 0, 0), (h / 2, 0, 0.12f), (h, 0, 0), (h + h / 2, 0, 0.12f), (stride, 0, 0));
        for (int i = 0; i < Legs.Length; i++)
        {
            float sign = i is 0 or 3 ? 1f : -1f;
            a.Turn(Legs[i], (0, swing * sign), (h, -swing * sign), (stride, swing * sign));
        }
        return a.Turn("tail", (0, 10), (h, 30), (stride, 10));
    }
}
