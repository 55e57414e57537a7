/*
 * Builds the animation rigs of two figures as JSON trees and pairs each with its file name. All is
 * lazy, so a rig is built when the caller's loop reaches it. Villager and Merchant each give their
 * figure's sizes to Rig, which returns bones, slots and a default skin, and then set the
 * animations on the result. Idle and Wave serve both figures and address bones by name, so a bone
 * renamed in Rig must be renamed in the animations too. No state is kept between calls.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The people's rigs, drawn from art/objects/npcs and standing on the ground at the root: the villager ("idle",
/// and two funny animations, "wave" and "hop") and the merchant ("idle", and "greet", a bow with a wave).
/// </summary>
public static class NpcRigs
{
    private const string Art = NpcArt.Address;

    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("npc.json", Villager());
        yield return ("merchant.json", Merchant());
    }

    /// <summary>Proportions of one figure, in world units.</summary>
    private sealed record Figure(string Part, float BodyW, float BodyH, float HeadW, float HeadH, float ArmW, float ArmH, float FootW, float FootH);

    /// <summary>
    /// Derives joints and sprite offsets from the sizes, so both figures share the same bone names.
    /// Parents stand before their children in the bone list. Head, arms and pack hang from the body
    /// and follow its moves, while the feet hang from the root.
    /// </summary>
    private static JsonObject Rig(string name, Figure f, bool pack)
    {
        // For the villager's body of 0.8 by 0.96 this puts the shoulders 0.384 to each side and
        // about 0.787 above the body bone.
        float shoulderX = f.BodyW * 0.48f, shoulderY = f.BodyH * 0.82f;
        var bones = new List<JsonObject>
        {
            Bone("root"),
            Bone("foot-back", "root", x: -f.BodyW * 0.2f, y: f.FootH / 2),
            Bone("foot-front", "root", x: f.BodyW * 0.2f, y: f.FootH / 2),
            Bone("body", "root", y: f.FootH * 0.6f),
            Bone("head", "body", y: f.BodyH * 0.92f),
            Bone("arm-back", "body", x: -shoulderX, y: shoulderY),
            Bone("arm-front", "body", x: shoulderX, y: shoulderY),
        };
        var slots = new List<JsonObject>();
        var skin = new List<(string, string, JsonObject)>();
        if (pack)
        {
            // Added before the loop below so that the pack comes first in the slot list, behind
            // the body parts. Its sprite size is fixed here and does not follow the figure.
            bones.Add(Bone("pack", "body", x: -f.BodyW * 0.45f, y: f.BodyH * 0.55f));
            slots.Add(Slot("pack", "pack", "pack"));
            skin.Add(("pack", "pack", Region($"{Art}/merchant-pack", 0, 0, 0.84f, 1f)));
        }
        // Rows run from back to front. The slot name doubles as the attachment name, so the Slot
        // entry and the skin entry must agree. Paired limbs share one sprite. An arm 0.6 high gets
        // the offset -0.228, so it reaches 0.072 above the shoulder and 0.528 below it and swings
        // from near its top.
        foreach (var (slot, bone, sprite, x, y, w, h) in new[]
        {
            ("arm-back", "arm-back", "arm", 0f, -f.ArmH * 0.38f, f.ArmW, f.ArmH),
            ("foot-back", "foot-back", "foot", 0f, 0f, f.FootW, f.FootH),
            ("foot-front", "foot-front", "foot", 0f, 0f, f.FootW, f.FootH),
            ("body", "body", "body", 0f, f.BodyH / 2, f.BodyW, f.BodyH),
            ("head", "head", "head", 0f, f.HeadH * 0.4f, f.HeadW, f.HeadH),
            ("arm-front", "arm-front", "arm", 0f, -f.ArmH * 0.38f, f.ArmW, f.ArmH),
        })
        {
            slots.Add(Slot(slot, bone, slot));
            skin.Add((slot, slot, Region($"{Art}/{f.Part}-{sprite}", x, y, w, h)));
        }
        var rig = Skeleton(name, bones.ToArray(), slots.ToArray());
        Skin(rig, "default", skin.ToArray());
        return rig;
    }

    /// <summary>Breathing: the body swells a little and the head bobs with it.</summary>
    private static JsonObject Idle(float seconds) => Animation(seconds, new JsonObject
    {
        ["body"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (seconds / 2, 1.03f, 0.97f), (seconds, 1f, 1f)) },
        ["head"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (seconds / 2, 0f, -0.03f), (seconds, 0f, 0f)) },
        ["arm-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (seconds / 2, 4f), (seconds, 0f)) },
        ["arm-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (seconds / 2, -4f), (seconds, 0f)) },
    });

    /// <summary>
    /// The arm's keys are fixed up to 1 second, so the length must be greater than 1 to keep the
    /// times rising; the rest of the length is spent lowering the arm. The head straightens in the
    /// last 0.2 seconds.
    /// </summary>
    private static JsonObject Wave(float seconds) => Animation(seconds, new JsonObject
    {
        ["arm-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.2f, 150f), (0.4f, 120f), (0.6f, 165f), (0.8f, 120f), (1f, 150f), (seconds, 0f)) },
        ["head"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.2f, -8f), (seconds - 0.2f, -8f), (seconds, 0f)) },
    });

    private static JsonObject Villager()
    {
        var rig = Rig("npc", new Figure("villager", 0.8f, 0.96f, 0.96f, 1f, 0.28f, 0.6f, 0.36f, 0.24f), pack: false);
        rig["animations"] = new JsonObject
        {
            ["idle"] = Idle(1.6f),
            ["wave"] = Wave(1.2f),
            // A happy hop: crouch, up with both arms raised, land.
            ["hop"] = Animation(0.9f, new JsonObject
            {
                ["body"] = new JsonObject
                {
                    ["translate"] = Keys((0f, 0f, 0f), (0.15f, 0f, -0.08f), (0.45f, 0f, 0.6f), (0.75f, 0f, 0f), (0.9f, 0f, 0f)),
                    ["scale"] = Keys((0f, 1f, 1f), (0.15f, 1.1f, 0.88f), (0.45f, 0.94f, 1.08f), (0.75f, 1.1f, 0.9f), (0.9f, 1f, 1f)),
                },
                ["arm-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.45f, 160f), (0.9f, 0f)) },
                ["arm-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.45f, -160f), (0.9f, 0f)) },
            }),
        };
        return rig;
    }

    private static JsonObject Merchant()
    {
        var rig = Rig("merchant", new Figure("merchant", 1.04f, 1.04f, 1f, 1.08f, 0.32f, 0.64f, 0.4f, 0.26f), pack: true);
        // Wave builds a new tree on each call, so adding the body's keys here leaves the
        // villager's wave as it was. The bow's last key has to move with this length of 1.4.
        var greet = Wave(1.4f);
        // A bow over the wave.
        greet["bones"]!["body"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.3f, -14f), (1.1f, -14f), (1.4f, 0f)) };
        rig["animations"] = new JsonObject { ["idle"] = Idle(2f), ["greet"] = greet };
        return rig;
    }
}
