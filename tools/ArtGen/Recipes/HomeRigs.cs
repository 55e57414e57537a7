using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The home screen's rigs: the idle chest (a skin per chest "1", "2", "3" dressing its body and lid; "idle"
/// a slow bob, "ready" a wiggle with a shine behind, "open" the lid thrown back) and the keep-combo icon
/// (a shield and a blade; "idle" the blade swinging over the shield).
/// </summary>
public static class HomeRigs
{
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("idle-chest.json", IdleChest());
        yield return ("keep-combo.json", KeepCombo());
        yield return ("home-hand.json", HomeHand());
    }

    /// <summary>
    /// The home view's pointing hand: the pad's hand picture lying on its side, so that turned by the 45° the
    /// home screen gives it, it points up and to the right at what it is placed below; "click1" taps along
    /// the way it points.
    /// </summary>
    private static JsonObject HomeHand()
    {
        const float w = 1.28f, h = 1.6f, tipX = 0.4297f, tipY = 0.9125f;
        var rig = Skeleton("home-hand", [Bone("root"), Bone("hand", "root", rotation: -90f)], [Slot("hand", "hand", "hand")]);
        Skin(rig, "default", ("hand", "hand", Region("art/ui/tutorial-hand", (0.5f - tipX) * w, (0.5f - tipY) * h, w, h)));
        rig["animations"] = new JsonObject
        {
            ["click1"] = Animation(0.9f, bones: new JsonObject
            {
                ["hand"] = new JsonObject
                {
                    ["scale"] = Keys((0f, 1f, 1f), (0.15f, 0.82f, 0.82f), (0.3f, 1f, 1f), (0.9f, 1f, 1f)),
                    // Along the hand's own axis: back from the tip, then onto it.
                    ["translate"] = Keys((0f, -0.17f, 0f), (0.15f, 0f, 0f), (0.3f, -0.17f, 0f), (0.9f, -0.17f, 0f)),
                },
            }),
        };
        return rig;
    }

    private static JsonObject IdleChest()
    {
        var rig = Skeleton("idle-chest",
            [Bone("root"), Bone("shine", "root", y: 0.55f), Bone("body", "root"), Bone("lid", "body", y: 1.0f)],
            [Slot("shine", "shine", "shine"), Slot("body", "body", "body"), Slot("lid", "lid", "lid")]);
        // The shine shows only while the chest is ready: the default skin has it, "idle" and "open" hide it.
        Skin(rig, "default", ("shine", "shine", Region($"{HomeKit.Address}/chest-shine", 0, 0, 1.92f, 1.92f)));
        foreach (var (id, _, _) in HomeKit.Chests)
            Skin(rig, id,
                ("body", "body", Region($"{HomeKit.Address}/chest-{id}-body", 0, 0.55f, 1.8f, 1.1f)),
                ("lid", "lid", Region($"{HomeKit.Address}/chest-{id}-lid", 0, 0.3f, 1.8f, 0.8f)));
        rig["animations"] = new JsonObject
        {
            ["idle"] = WithSlots(Animation(1.6f, bones: new JsonObject
            {
                ["body"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.8f, 0f, 0.06f), (1.6f, 0f, 0f)) },
                ["lid"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.8f, 2f), (1.6f, 0f)) },
            }), Hidden("shine")),
            ["ready"] = Animation(1f, bones: new JsonObject
            {
                ["body"] = new JsonObject
                {
                    ["rotate"] = RotateKeys((0f, 0f), (0.1f, 6f), (0.2f, -6f), (0.3f, 5f), (0.4f, -4f), (0.5f, 0f), (1f, 0f)),
                    ["scale"] = Keys((0f, 1f, 1f), (0.5f, 1.06f, 1.06f), (1f, 1f, 1f)),
                },
                ["shine"] = new JsonObject
                {
                    ["rotate"] = RotateKeys((0f, 0f), (0.5f, 45f), (1f, 90f)),
                    ["scale"] = Keys((0f, 0.8f, 0.8f), (0.5f, 1.1f, 1.1f), (1f, 0.8f, 0.8f)),
                },
            }),
            ["open"] = WithSlots(Animation(0.7f, bones: new JsonObject
            {
                ["body"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.15f, 1.15f, 0.85f), (0.3f, 0.95f, 1.08f), (0.45f, 1f, 1f)) },
                ["lid"] = new JsonObject
                {
                    ["rotate"] = RotateKeys((0f, 0f), (0.15f, 0f), (0.35f, 115f), (0.7f, 105f)),
                    ["translate"] = Keys((0f, 0f, 0f), (0.35f, -0.35f, 0.25f), (0.7f, -0.3f, 0.2f)),
                },
            }), Hidden("shine")),
        };
        return rig;
    }

    private static JsonObject KeepCombo()
    {
        var rig = Skeleton("keep-combo",
            [Bone("root"), Bone("shield", "root"), Bone("blade", "root", x: 0.25f, y: -0.2f, rotation: -30f)],
            [Slot("shield", "shield", "shield"), Slot("blade", "blade", "blade")]);
        Skin(rig, "default",
            ("shield", "shield", Region($"{HomeKit.Address}/combo-shield", 0, 0, 1.4f, 1.6f)),
            ("blade", "blade", Region($"{HomeKit.Address}/combo-blade", 0, 0.63f, 0.6f, 1.8f)));
        rig["animations"] = new JsonObject
        {
            ["idle"] = Animation(2f, bones: new JsonObject
            {
                ["blade"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.3f, 50f), (0.6f, 0f), (2f, 0f)) },
                ["shield"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.3f, 1.08f, 1.08f), (0.6f, 1f, 1f), (2f, 1f, 1f)) },
            }),
        };
        return rig;
    }

    /// <summary>Showcase moves of the keep-combo offer, one per weapon skin, by the weapon's id.</summary>
    public static readonly string[] Showcases = ["showcase-w1", "showcase-w2", "showcase-w3", "showcase-w4", "showcase-w5", "showcase-w6"];

    /// <summary>
    /// The hero's home-screen moves, added to the hero's rig: "xuat_hien" (jumps in and lands), "i_cuoi" (a
    /// laugh, after an upgrade) and a showcase move per weapon skin. Bones: root, hip, torso, head, the arms
    /// and the front forearm (the weapon rides it) and the legs.
    /// </summary>
    public static IEnumerable<(string Name, JsonObject Animation)> HeroMoves()
    {
        yield return ("xuat_hien", Animation(0.9f, bones: new JsonObject
        {
            ["root"] = new JsonObject
            {
                ["translate"] = Keys((0f, 0f, 2.6f), (0.35f, 0f, 0f), (0.5f, 0f, 0f), (0.9f, 0f, 0f)),
                ["scale"] = Keys((0f, 0.9f, 1.1f), (0.35f, 1.2f, 0.8f), (0.55f, 0.95f, 1.05f), (0.9f, 1f, 1f)),
            },
            ["arm-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 150f), (0.35f, 60f), (0.9f, 6f)) },
            ["arm-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, -120f), (0.35f, -40f), (0.9f, -6f)) },
            ["leg-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 30f), (0.35f, 0f)) },
            ["leg-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, -20f), (0.35f, 0f)) },
        }));
        yield return ("i_cuoi", Animation(0.8f, bones: new JsonObject
        {
            ["torso"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.1f, 0f, 0.05f), (0.2f, 0f, 0f), (0.3f, 0f, 0.05f), (0.4f, 0f, 0f), (0.5f, 0f, 0.05f), (0.8f, 0f, 0f)) },
            ["head"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.2f, 12f), (0.6f, 12f), (0.8f, 0f)) },
            ["arm-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 6f), (0.2f, 40f), (0.6f, 40f), (0.8f, 6f)) },
            ["arm-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, -6f), (0.2f, -40f), (0.6f, -40f), (0.8f, -6f)) },
        }));
        // Each weapon shows off its own way: a spin, a double thrust, an overhead smash, a drawn bow, a cross cut, a leap slam.
        (float t, float v)[][] arm =
        [
            [(0f, 0f), (0.3f, 200f), (0.6f, 380f), (0.9f, 360f), (1.2f, 0f)],
            [(0f, 0f), (0.15f, 90f), (0.3f, 60f), (0.45f, 95f), (0.6f, 60f), (1.2f, 0f)],
            [(0f, 0f), (0.4f, 170f), (0.6f, -40f), (0.9f, -40f), (1.2f, 0f)],
            [(0f, 0f), (0.3f, 90f), (0.9f, 90f), (1.2f, 0f)],
            [(0f, 0f), (0.2f, 140f), (0.4f, -30f), (0.6f, 140f), (0.8f, -30f), (1.2f, 0f)],
            [(0f, 0f), (0.3f, 160f), (0.7f, -50f), (0.9f, -50f), (1.2f, 0f)],
        ];
        float[] hop = [0f, 0.1f, 0.2f, 0f, 0.15f, 0.6f];
        for (int i = 0; i < Showcases.Length; i++)
        {
            var bones = new JsonObject
            {
                ["arm-front"] = new JsonObject { ["rotate"] = RotateKeys(arm[i]) },
                ["forearm-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.3f, -30f), (0.9f, -30f), (1.2f, 0f)) },
                ["arm-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, -6f), (0.3f, -50f), (0.9f, -50f), (1.2f, -6f)) },
                ["torso"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.3f, -10f), (0.9f, 8f), (1.2f, 0f)) },
            };
            if (hop[i] > 0)
                bones["hip"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.35f, 0f, hop[i]), (0.7f, 0f, 0f), (1.2f, 0f, 0f)) };
            yield return (Showcases[i], Animation(1.2f, bones));
        }
    }

    private static JsonObject Hidden(string slot) => new()
    {
        [slot] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0, ["name"] = null }) },
    };

    private static JsonObject WithSlots(JsonObject animation, JsonObject slots)
    {
        animation["slots"] = slots;
        return animation;
    }
}
