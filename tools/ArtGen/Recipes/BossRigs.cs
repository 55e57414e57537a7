/*
 * Builds six skeletal rigs as JSON trees and yields each with its file name. The builders follow
 * one path: Skeleton lays out bones and slots, Skin ties slots to pictures on the BossArt sheet,
 * then events (where the clips raise them) and animations are set on the same object. A clip is a
 * chain of calls on an Anim made with the clip's length and closed by Json; its keys are written
 * time first. No state is kept between calls, but names must agree: slots and keys refer to bones,
 * skins and tints to slots. Several attacks are split into clips that pick up the previous clip's
 * pose.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;
using Anim = Bladebound.ArtGen.Recipes.HeroRig.Anim;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The bosses' rigs, laid out as the hero's rig is (world units, a root at the feet, parts hung from their
/// joints): the goldhorn, about 3.5 units long and 2.4 high, facing −x; the jungle guardian, about 7 high,
/// facing +x, whose bone "9" carries its upper body and swells during the slam. Events name the moments the boss's
/// code acts on: "attack" (the gore's two thrusts, the slams), "step" (foot falls), "shake" and "land" (intro).
/// </summary>
public static class BossRigs
{
    /// <summary>
    /// Being an iterator, this builds a rig only when the caller reaches it, and a second pass
    /// builds new trees. That matters because a JsonObject can have only one parent, so a rig
    /// already hung in another tree could not be hung in a second one. A new rig has to be yielded
    /// here to be included.
    /// </summary>
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("boss-goldhorn.json", Goldhorn());
        yield return ("boss-jungle-guardian.json", JungleGuardian());
        yield return ("boss-bone-lord.json", BoneLord());
        yield return ("boss-giant-golem.json", GiantGolem());
        yield return ("boss-giant-golem-hand.json", GolemHand());
        yield return ("boss-bone-lord-skeleton.json", SummonedSkeleton());
    }

    /// <summary>
    /// A picture's path is this address, a slash and the sprite's name, so a sprite renamed on the
    /// sheet has to be renamed in the skins too.
    /// </summary>
    private const string Sheet = BossArt.Address;

    /// <summary>
    /// The order matters: Gallop pairs legs by index, 0 with 3 and 1 with 2, so front-left moves
    /// with back-right and front-right with back-left. Reordering the names would break the
    /// diagonal gait without any error.
    /// </summary>
    private static readonly string[] Legs = ["leg-fl", "leg-fr", "leg-bl", "leg-br"];

    /// <summary>
    /// As this boss faces −x and positive angles turn counter-clockwise, a negative turn lifts its
    /// front and a positive one lowers it: body −32 rears up in "skill2", head 25 dips the horns in
    /// "skill1". Forward is likewise a negative x move.
    /// </summary>
    private static JsonObject Goldhorn()
    {
        // Offsets are relative to the parent bone, so heights add up: the hip's 1.25 less 0.35
        // puts the leg joints at 0.9. Parents are listed before their children. Slots run from
        // back to front, which is why the far legs and tail precede the body and the near legs,
        // head and horn follow it.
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
        // Each entry gives slot, attachment name and picture, and the attachment name must be the
        // one the slot was given above. The legs can share the name "leg" and still show two
        // pictures, because attachments are kept per slot. Region takes an offset from the bone,
        // then width and height: a leg centred at −0.5 and 1 high hangs from its joint down to −1.
        Skin(rig, "default",
            ("leg-far-front", "leg", Region($"{Sheet}/goldhorn-leg-far", 0f, -0.5f, 0.52f, 1f)),
            ("leg-far-back", "leg", Region($"{Sheet}/goldhorn-leg-far", 0f, -0.5f, 0.52f, 1f)),
            ("tail", "tail", Region($"{Sheet}/goldhorn-tail", 0.35f, -0.05f, 0.8f, 0.4f)),
            ("body", "body", Region($"{Sheet}/goldhorn-body", 0f, 0.05f, 2.8f, 1.6f)),
            ("leg-front", "leg", Region($"{Sheet}/goldhorn-leg", 0f, -0.5f, 0.52f, 1f)),
            ("leg-back", "leg", Region($"{Sheet}/goldhorn-leg", 0f, -0.5f, 0.52f, 1f)),
            ("head", "head", Region($"{Sheet}/goldhorn-head", -0.25f, -0.05f, 1.2f, 1.1f)),
            ("horn", "horn", Region($"{Sheet}/goldhorn-horn", -0.3f, 0.25f, 1f, 0.8f)));

        // An event has to be declared here before a clip can raise it by name. Each gets its own
        // empty object, since one JSON node cannot sit under two keys.
        rig["events"] = new JsonObject { ["attack"] = new JsonObject(), ["step"] = new JsonObject(), ["shake"] = new JsonObject(), ["land"] = new JsonObject() };
        // Event times match key times and must move with them: "land" is at 0.45, when the hip
        // reaches 0 after falling from 4, and each "attack" in "skill1" is where the body is
        // furthest forward, −0.35 at 0.35 and 0.65. The "skill3" clips join up: "up" ends with the
        // body at −12 and leg-fl at −50, where "down" starts, and "down" leaves the body at 14,
        // where "at_end" starts. "skill4" leaves the head at 28 and "skill4_2" holds it there.
        // Change both sides of a join, or the pose jumps.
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
        // For a stride of 0.5, h is 0.25, so the hip is 0.12 up at 0.125 and 0.375 and down again
        // at 0.25 and 0.5. The last key equals the first, so the clip repeats without a jump.
        var a = new Anim(stride).Move("hip", (0, 0, 0), (h / 2, 0, 0.12f), (h, 0, 0), (h + h / 2, 0, 0.12f), (stride, 0, 0));
        for (int i = 0; i < Legs.Length; i++)
        {
            // Indexes 0 and 3 get +1, the other two −1. With a swing of 30, leg-fl goes 30, −30,
            // 30 while leg-fr goes −30, 30, −30.
            float sign = i is 0 or 3 ? 1f : -1f;
            // The returned Anim is dropped here, so the leg keys rely on Turn adding them to a
            // itself.
            a.Turn(Legs[i], (0, swing * sign), (h, -swing * sign), (stride, swing * sign));
        }
        // Hands back the Anim and not its Json, so that callers can still add "step" events and,
        // for the charge, a fixed head angle.
        return a.Turn("tail", (0, 10), (h, 30), (stride, 10));
    }

    /// <summary>
    /// Facing +x, this boss reads the signs the opposite way to the goldhorn: a positive turn
    /// raises the head, a negative one tips the torso forward.
    /// </summary>
    private static JsonObject JungleGuardian()
    {
        // The legs hang from the root and not from "9", so they stay planted while the upper body
        // sinks or swells. Their joints are at 2.05 and the picture reaches 1.0 + 1.05 below,
        // which puts the soles exactly at height 0. Each fist is a child of its arm, 1.55 down,
        // and follows the swing without keys of its own.
        var rig = Skeleton("boss-jungle-guardian",
        [
            Bone("root"), Bone("leg-back", "root", x: -0.55f, y: 2.05f), Bone("leg-front", "root", x: 0.55f, y: 2.05f),
            Bone("9", "root", y: 1.9f), Bone("torso", "9", y: 1.3f), Bone("head", "torso", x: 0.15f, y: 1.7f),
            Bone("cannon", "torso", x: -1.0f, y: 1.0f, rotation: 35f),
            Bone("arm-back", "torso", x: -0.9f, y: 0.8f), Bone("fist-back", "arm-back", y: -1.55f),
            Bone("arm-front", "torso", x: 1.0f, y: 0.8f), Bone("fist-front", "arm-front", y: -1.55f),
        ],
        [
            Slot("arm-back", "arm-back", "arm"), Slot("fist-back", "fist-back", "fist"), Slot("cannon", "cannon", "cannon"),
            Slot("leg-back", "leg-back", "leg"), Slot("leg-front", "leg-front", "leg"), Slot("torso", "torso", "torso"),
            Slot("head", "head", "head"), Slot("arm-front", "arm-front", "arm"), Slot("fist-front", "fist-front", "fist"),
        ]);
        // Arms, fists and legs use one picture for both sides; only the bone's position and the
        // slot's place in the drawing order tell back from front.
        Skin(rig, "default",
            ("arm-back", "arm", Region($"{Sheet}/guardian-arm", 0f, -0.8f, 0.9f, 1.7f)),
            ("fist-back", "fist", Region($"{Sheet}/guardian-fist", 0f, -0.9f, 1.2f, 1.9f)),
            ("cannon", "cannon", Region($"{Sheet}/guardian-cannon", 0.3f, 0f, 1.2f, 0.9f)),
            ("leg-back", "leg", Region($"{Sheet}/guardian-leg", 0f, -1.0f, 1.1f, 2.1f)),
            ("leg-front", "leg", Region($"{Sheet}/guardian-leg", 0f, -1.0f, 1.1f, 2.1f)),
            ("torso", "torso", Region($"{Sheet}/guardian-torso", 0f, 0.1f, 2.6f, 2.7f)),
            ("head", "head", Region($"{Sheet}/guardian-head", 0.1f, 0.55f, 1.6f, 1.5f)),
            ("arm-front", "arm", Region($"{Sheet}/guardian-arm", 0f, -0.8f, 0.9f, 1.7f)),
            ("fist-front", "fist", Region($"{Sheet}/guardian-fist", 0f, -0.9f, 1.2f, 1.9f)));
        rig["events"] = new JsonObject { ["attack"] = new JsonObject() };
        // A repeated value holds a pose: in "xuat_hien" bone "9" stays at −1.3 until 1.0, and in
        // "skill_3" the cannon's second 0 keeps it still until 0.5, before the kick to −18. In
        // "skill_2" three things meet at 0.85 and must stay together: the arms are down, "9" is
        // 0.4 lower at scale 1.25, and "attack" fires. That scale reaches the torso, head, cannon,
        // arms and fists as descendants of "9", but not the legs. Colours end in their alpha, so
        // "dead" fades to hex 50, about 31%.
        rig["animations"] = new JsonObject
        {
            // Rises from a crouch, arms spread, head up.
            ["xuat_hien"] = new Anim(2.2f).Move("9", (0, 0, -1.3f), (1.0f, 0, -1.3f), (1.6f, 0, 0))
                .Turn("arm-front", (0, -20), (1.6f, 70), (2.2f, 0)).Turn("arm-back", (0, 20), (1.6f, -70), (2.2f, 0))
                .Turn("head", (0, -25), (1.6f, 15), (2.2f, 0)).Json,
            ["idle"] = new Anim(1.6f).Move("9", (0, 0, 0), (0.8f, 0, -0.08f), (1.6f, 0, 0))
                .Turn("arm-front", (0, 0), (0.8f, 6), (1.6f, 0)).Turn("arm-back", (0, 0), (0.8f, -6), (1.6f, 0)).Turn("head", (0, 0), (0.8f, 3), (1.6f, 0)).Json,
            // The head thrusts: seeds from the eye's glow.
            ["skill_1"] = new Anim(0.9f).Turn("head", (0, 0), (0.25f, -12), (0.35f, 10), (0.9f, 0)).Move("head", (0, 0, 0), (0.25f, -0.1f, 0), (0.35f, 0.25f, 0), (0.9f, 0, 0))
                .Event(0.35f, "attack").Json,
            // Both fists high, then down on the ground: the body swells with the blow.
            ["skill_2"] = new Anim(1.7f).Turn("arm-front", (0, 0), (0.6f, 160), (0.85f, -10), (1.7f, 0)).Turn("arm-back", (0, 0), (0.6f, -160), (0.85f, 10), (1.7f, 0))
                .Grow("9", (0, 1f), (0.6f, 1.05f), (0.85f, 1.25f), (1.3f, 1.1f), (1.7f, 1f)).Move("9", (0, 0, 0), (0.85f, 0, -0.4f), (1.7f, 0, 0))
                .Event(0.85f, "attack").Json,
            // Leans forward, the back cannon lobs its shells.
            ["skill_3"] = new Anim(1.3f).Turn("torso", (0, 0), (0.4f, -14), (0.55f, -8), (1.3f, 0)).Turn("cannon", (0, 0), (0.5f, 0), (0.6f, -18), (1.3f, 0))
                .Event(0.55f, "attack").Json,
            ["hit"] = new Anim(0.3f).Colour("torso", (0, "#FF9070FF"), (0.3f, "#FFFFFFFF")).Colour("head", (0, "#FF9070FF"), (0.3f, "#FFFFFFFF")).Json,
            ["dead"] = new Anim(1.8f).Move("9", (0, 0, 0), (0.4f, 0, 0.2f), (1.2f, 0, -1.4f), (1.8f, 0, -1.4f)).Turn("torso", (0, 0), (1.2f, -20))
                .Turn("head", (0, 0), (0.4f, 20), (1.2f, -35)).Turn("arm-front", (0, 0), (1.2f, -40)).Turn("arm-back", (0, 0), (1.2f, 40))
                .Colour("torso", (1.2f, "#FFFFFFFF"), (1.8f, "#FFFFFF50")).Colour("head", (1.2f, "#FFFFFFFF"), (1.8f, "#FFFFFF50")).Json,
        };
        return rig;
    }

    /// <summary>The bone lord, about 3.5 high, facing −x: a crowned skull over a robed ribcage and long arms.</summary>
    private static JsonObject BoneLord()
    {
        // The hip carries everything, so moving that one bone sinks or lifts the whole figure. The
        // robe is a sibling of the chest and stays put when the chest turns, while the head and
        // arms go with it. The robe's picture is 1.7 long from a hip 1.7 up, so its hem is at the
        // ground.
        var rig = Skeleton("boss-bone-lord",
        [
            Bone("root"), Bone("hip", "root", y: 1.7f), Bone("robe", "hip"), Bone("chest", "hip", y: 0.1f),
            Bone("head", "chest", x: -0.1f, y: 1.35f), Bone("arm-back", "chest", x: 0.6f, y: 1.1f), Bone("arm-front", "chest", x: -0.6f, y: 1.1f),
        ],
        [
            Slot("arm-back", "arm-back", "arm"), Slot("robe", "robe", "robe"), Slot("chest", "chest", "chest"),
            Slot("head", "head", "head"), Slot("arm-front", "arm-front", "arm"),
        ]);
        Skin(rig, "default",
            ("arm-back", "arm", Region($"{Sheet}/bonelord-arm", 0f, -0.7f, 0.56f, 1.4f)),
            ("robe", "robe", Region($"{Sheet}/bonelord-robe", 0f, -0.85f, 1.9f, 1.7f)),
            ("chest", "chest", Region($"{Sheet}/bonelord-torso", 0f, 0.7f, 1.7f, 1.6f)),
            ("head", "head", Region($"{Sheet}/bonelord-skull", 0f, 0.5f, 1.2f, 1.2f)),
            ("arm-front", "arm", Region($"{Sheet}/bonelord-arm", 0f, -0.7f, 0.56f, 1.4f)));
        // "growl" and "shake" belong to the entrance, at 1.0 and 1.7. "done" comes at 0.75 in
        // "skill_2_1", just before the hip gets to full depth at 0.8.
        rig["events"] = new JsonObject { ["attack"] = new JsonObject(), ["done"] = new JsonObject(), ["shake"] = new JsonObject(), ["growl"] = new JsonObject() };
        // A time, x, y triple of which only x and y are read, for the first key of "skill_2_2".
        // The other keys at this depth spell −3.4 out, in "xuathien" and all three "skill_2"
        // clips, so a new depth must be entered in each or the boss jumps between clips.
        var sink = (0f, 0f, -3.4f);
        // The "skill_2" clips make one dive: the first ends at −3.4, the second holds there for
        // 0.5, and the third starts there, shoots up to 0.4 at 0.3, where "attack" fires, and
        // settles to 0 by 0.6. In "skill_1" the arms peak at 0.45 and "attack" comes at 0.55, as
        // they swing back towards 60. In "skill_3" it falls inside the arms' hold from 0.5 to 1.2.
        // "run" keeps the chest at −12 by giving both ends the same angle.
        rig["animations"] = new JsonObject
        {
            // Out of the ground, a growl with the arms spread, a stamp.
            ["xuathien"] = new Anim(2.0f).Move("hip", (0, 0, -3.4f), (0.8f, 0, 0)).Turn("arm-front", (0.8f, 0), (1.2f, -110), (1.7f, 0)).Turn("arm-back", (0.8f, 0), (1.2f, 110), (1.7f, 0))
                .Turn("head", (0.8f, 0), (1.2f, -15), (1.7f, 0)).Event(1.0f, "growl").Event(1.7f, "shake").Json,
            ["idle"] = new Anim(1.4f).Move("hip", (0, 0, 0), (0.7f, 0, -0.06f), (1.4f, 0, 0)).Turn("arm-front", (0, 0), (0.7f, 6), (1.4f, 0)).Turn("arm-back", (0, 0), (0.7f, -6), (1.4f, 0)).Json,
            // Both arms swing over: the stones leave at the top of the swing.
            ["skill_1"] = new Anim(1.2f).Turn("arm-front", (0, 0), (0.45f, 200), (0.6f, 60), (1.2f, 0)).Turn("arm-back", (0, 0), (0.45f, -200), (0.6f, -60), (1.2f, 0))
                .Turn("chest", (0, 0), (0.45f, 10), (0.6f, -10), (1.2f, 0)).Event(0.55f, "attack").Json,
            // Down into the ground: at "done" only the snow moves.
            ["skill_2_1"] = new Anim(0.9f).Move("hip", (0, 0, 0), (0.2f, 0, 0.3f), (0.8f, 0, -3.4f), (0.9f, 0, -3.4f)).Event(0.75f, "done").Json,
            ["skill_2_2"] = new Anim(0.5f).Move("hip", (0, sink.Item2, sink.Item3), (0.5f, 0, -3.4f)).Json,
            ["skill_2_3"] = new Anim(1.0f).Move("hip", (0, 0, -3.4f), (0.3f, 0, 0.4f), (0.6f, 0, 0)).Turn("arm-front", (0, -160), (0.4f, 0)).Turn("arm-back", (0, 160), (0.4f, 0))
                .Event(0.3f, "attack").Json,
            // Arms raised to the sky, the stones called down, skeletons called up.
            ["skill_3"] = new Anim(1.6f).Turn("arm-front", (0, 0), (0.5f, -170), (1.2f, -170), (1.6f, 0)).Turn("arm-back", (0, 0), (0.5f, 170), (1.2f, 170), (1.6f, 0))
                .Turn("head", (0, 0), (0.5f, -25), (1.2f, -25), (1.6f, 0)).Event(0.7f, "attack").Json,
            ["run"] = new Anim(0.5f).Move("hip", (0, 0, 0), (0.125f, 0, 0.1f), (0.25f, 0, 0), (0.375f, 0, 0.1f), (0.5f, 0, 0))
                .Turn("chest", (0, -12), (0.5f, -12)).Turn("arm-front", (0, 40), (0.25f, -40), (0.5f, 40)).Turn("arm-back", (0, -40), (0.25f, 40), (0.5f, -40)).Json,
            ["dead"] = new Anim(1.6f).Move("hip", (0, 0, 0), (0.4f, 0, 0.2f), (1.2f, 0, -1.4f), (1.6f, 0, -1.4f)).Turn("head", (0, 0), (1.2f, 60)).Turn("chest", (0, 0), (1.2f, 20))
                .Colour("head", (1.0f, "#FFFFFFFF"), (1.6f, "#FFFFFF40")).Colour("chest", (1.0f, "#FFFFFFFF"), (1.6f, "#FFFFFF40")).Colour("robe", (1.0f, "#FFFFFFFF"), (1.6f, "#FFFFFF40")).Json,
        };
        return rig;
    }

    /// <summary>The skeletons the bone lord summons, about 1.6 high: walk, back off, throw a bone ("attack"), fall.</summary>
    private static JsonObject SummonedSkeleton()
    {
        // The hip is 0.6 up and the leg pictures reach 0.6 below it, so the feet touch the ground.
        // The head hangs from the body, so the body's turn of 80 in "dead" takes the skull along.
        var rig = Skeleton("boss-bone-lord-skeleton",
            [Bone("root"), Bone("hip", "root", y: 0.6f), Bone("leg-a", "hip", x: -0.12f), Bone("leg-b", "hip", x: 0.12f), Bone("body", "hip", y: 0.4f), Bone("head", "body", y: 0.55f)],
            [Slot("leg-a", "leg-a", "leg"), Slot("leg-b", "leg-b", "leg"), Slot("body", "body", "body"), Slot("head", "head", "head")]);
        Skin(rig, "default",
            ("leg-a", "leg", Region($"{Sheet}/skeleton-leg", 0f, -0.3f, 0.28f, 0.6f)),
            ("leg-b", "leg", Region($"{Sheet}/skeleton-leg", 0f, -0.3f, 0.28f, 0.6f)),
            ("body", "body", Region($"{Sheet}/skeleton-body", 0f, 0f, 0.64f, 0.84f)),
            ("head", "head", Region($"{Sheet}/skeleton-skull", 0f, 0.2f, 0.64f, 0.64f)));
        rig["events"] = new JsonObject { ["attack"] = new JsonObject() };
        // One full cycle lasting d: Walk(0.6, 25) puts leg-a at 25, −25 and 25 at times 0, 0.3 and
        // 0.6, with leg-b opposite, and lifts the hip by 0.04 at 0.15 and 0.45. Each clip needs
        // its own call, because one JsonObject cannot be stored under two names.
        JsonObject Walk(float d, float swing) => new Anim(d).Turn("leg-a", (0, swing), (d / 2, -swing), (d, swing)).Turn("leg-b", (0, -swing), (d / 2, swing), (d, -swing))
            .Move("hip", (0, 0, 0), (d / 4, 0, 0.04f), (d / 2, 0, 0), (3 * d / 4, 0, 0.04f), (d, 0, 0)).Json;
        // "walk_back" is the same cycle, slower and with a smaller swing; the backward travel is
        // not in the clip. "attack" fires at 0.35, once the body has whipped from 20 to −25.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1f).Move("body", (0, 0, 0), (0.5f, 0, -0.03f), (1f, 0, 0)).Json,
            ["walk"] = Walk(0.6f, 25f),
            ["walk_back"] = Walk(0.8f, 18f),
            ["attack"] = new Anim(0.7f).Turn("body", (0, 0), (0.25f, 20), (0.35f, -25), (0.7f, 0)).Event(0.35f, "attack").Json,
            ["hit"] = new Anim(0.3f).Colour("body", (0, "#FF8080FF"), (0.3f, "#FFFFFFFF")).Json,
            ["dead"] = new Anim(0.8f).Turn("body", (0, 0), (0.5f, 80)).Move("hip", (0, 0, 0), (0.5f, 0, -0.4f)).Colour("body", (0.4f, "#FFFFFFFF"), (0.8f, "#FFFFFF00"))
                .Colour("head", (0.4f, "#FFFFFFFF"), (0.8f, "#FFFFFF00")).Json,
        };
        return rig;
    }

    /// <summary>The golem's body, about 6 high: a torso and head that breathe, bow and recoil; its hands are rigs of their own.</summary>
    private static JsonObject GiantGolem()
    {
        // The head is a child of the body, so the body's moves and turns carry both. The body is
        // centred 1.8 up with a picture 3.6 high, so its base is at the ground.
        var rig = Skeleton("boss-giant-golem",
            [Bone("root"), Bone("body", "root", y: 1.8f), Bone("head", "body", y: 2.0f)],
            [Slot("body", "body", "body"), Slot("head", "head", "head")]);
        Skin(rig, "default",
            ("body", "body", Region($"{Sheet}/golem-body", 0f, 0f, 4.2f, 3.6f)),
            ("head", "head", Region($"{Sheet}/golem-head", 0f, 0.6f, 2.0f, 1.7f)));
        rig["events"] = new JsonObject { ["attack"] = new JsonObject() };
        // Goes to dy at half time and back: Bob(1.6, −0.08) dips to −0.08 at 0.8, while a positive
        // dy rises. It returns the Anim, so the caller has to take its Json.
        Anim Bob(float d, float dy) => new Anim(d).Move("body", (0, 0, 0), (d / 2, 0, dy), (d, 0, 0));
        // The L and R clips of a pair differ only in the sign of the body's main turn; both
        // "skill_3_at" clips start at 4, where "skill_3_ready" ends. In "skill_2" the head swells
        // to 1.15 at 0.35 and 0.85, and each "attack" follows 0.05 later. "stun" ends on the keys
        // it starts with, so it can loop. A clip that GolemHand has under the same name has the
        // same length, such as 0.8 for "skill_1_1"; keep them equal so that body and hands can
        // stay in step.
        rig["animations"] = new JsonObject
        {
            ["appear"] = new Anim(1.6f).Move("body", (0, 0, -2.5f), (1.0f, 0, 0.2f), (1.6f, 0, 0)).Turn("head", (0, 0), (1.0f, -12), (1.6f, 0)).Json,
            ["idle"] = Bob(1.6f, -0.08f).Json,
            ["skill_1_1"] = new Anim(0.8f).Move("body", (0, 0, 0), (0.8f, 0, 0.25f)).Turn("head", (0, 0), (0.8f, -8)).Json,
            ["skill_1_2"] = Bob(0.5f, 0.3f).Json,
            ["skill_1_3_L"] = new Anim(0.5f).Turn("body", (0, 0), (0.3f, 8), (0.5f, 0)).Move("body", (0, 0, 0.25f), (0.3f, 0, -0.2f), (0.5f, 0, 0)).Json,
            ["skill_1_3_R"] = new Anim(0.5f).Turn("body", (0, 0), (0.3f, -8), (0.5f, 0)).Move("body", (0, 0, 0.25f), (0.3f, 0, -0.2f), (0.5f, 0, 0)).Json,
            ["skill_1_4"] = Bob(0.8f, 0.1f).Json,
            ["skill_2"] = new Anim(1.4f).Grow("head", (0, 1f), (0.35f, 1.15f), (0.5f, 1f), (0.85f, 1.15f), (1.0f, 1f)).Event(0.4f, "attack").Event(0.9f, "attack").Json,
            ["skill_3_ready"] = new Anim(0.7f).Turn("body", (0, 0), (0.7f, 4)).Json,
            ["skill_3_at_L"] = new Anim(1.3f).Turn("body", (0, 4), (0.3f, 10), (1.3f, 0)).Event(0.3f, "attack").Json,
            ["skill_3_at_R"] = new Anim(1.3f).Turn("body", (0, 4), (0.3f, -10), (1.3f, 0)).Event(0.3f, "attack").Json,
            ["skill_4"] = new Anim(1.5f).Grow("head", (0, 1f), (0.5f, 1.25f), (0.7f, 1f), (1.5f, 1f)).Move("body", (0, 0, 0), (0.5f, 0, 0.3f), (0.7f, 0, -0.1f), (1.5f, 0, 0))
                .Event(0.6f, "attack").Json,
            ["stun"] = new Anim(1.2f).Turn("head", (0, -14), (0.6f, 14), (1.2f, -14)).Move("body", (0, 0, -0.4f), (0.6f, 0, -0.5f), (1.2f, 0, -0.4f))
                .Colour("head", (0, "#C8D8FFFF"), (0.6f, "#FFFFFFFF"), (1.2f, "#C8D8FFFF")).Json,
            ["dead"] = new Anim(1.8f).Move("body", (0, 0, 0), (1.4f, 0, -2.5f)).Turn("head", (0, 0), (1.4f, 30))
                .Colour("body", (0.8f, "#FFFFFFFF"), (1.8f, "#FFFFFF30")).Colour("head", (0.8f, "#FFFFFFFF"), (1.8f, "#FFFFFF30")).Json,
        };
        return rig;
    }

    /// <summary>One of the golem's fists, about 2 across, with the bounding box "fist" its hit box follows.</summary>
    private static JsonObject GolemHand()
    {
        // Two slots ride on one bone: "fist" holds the hit box and "fist-art" the picture. No
        // events are declared, and the clips below raise none.
        var rig = Skeleton("boss-giant-golem-hand", [Bone("root"), Bone("fist", "root", y: 1.0f)], [Slot("fist", "fist", "fist"), Slot("fist-art", "fist", "fist-art")]);
        Skin(rig, "default", ("fist-art", "fist-art", Region($"{Sheet}/golem-fist", 0f, 0f, 2.1f, 2.0f)));
        // This must come after Skin, which fills the "skins" array; the default skin is taken to
        // be entry 0. The vertices are x, y pairs around the corners, from (−0.9, −0.75) to (0.9,
        // 0.8), so the box is 1.8 by 1.55, a little inside the 2.1 by 2.0 picture. As its slot is
        // on the bone "fist", the box moves, turns and grows with it.
        rig["skins"]!.AsArray()[0]!["attachments"]!.AsObject()["fist"] = new JsonObject
        {
            ["fist"] = new JsonObject { ["type"] = "boundingbox", ["vertices"] = new JsonArray(-0.9f, -0.75f, 0.9f, -0.75f, 0.9f, 0.8f, -0.9f, 0.8f) },
        };
        // Shares its name with the Anim method it calls. It turns to angle a at half time and
        // back, so Turn(0.8, 6) reaches 6 at 0.4.
        Anim Turn(float d, float a) => new Anim(d).Turn("fist", (0, 0), (d / 2, a), (d, 0));
        // "skill_1_1" ends at −20, "skill_1_2" sways to −24 and back, and "skill_1_3" starts from
        // −20 and swings through 10 to 0. "skill_3_ready" ends at 90, where "skill_3" both starts
        // and ends, so that clip can repeat. Turn, Move and Grow name a bone but Colour names a
        // slot, so the tints must say "fist-art"; the "fist" slot has no picture to tint.
        rig["animations"] = new JsonObject
        {
            ["appear"] = new Anim(1.6f).Grow("fist", (0, 0.2f), (1.0f, 1.1f), (1.6f, 1f)).Json,
            ["idle"] = new Anim(1.6f).Move("fist", (0, 0, 0), (0.8f, 0, 0.08f), (1.6f, 0, 0)).Json,
            ["skill_1_1"] = new Anim(0.8f).Turn("fist", (0, 0), (0.8f, -20)).Json,
            ["skill_1_2"] = new Anim(0.5f).Turn("fist", (0, -20), (0.25f, -24), (0.5f, -20)).Json,
            ["skill_1_3"] = new Anim(0.5f).Turn("fist", (0, -20), (0.3f, 10), (0.5f, 0)).Json,
            ["skill_1_4"] = Turn(0.8f, 6).Json,
            ["skill_3_ready"] = new Anim(0.7f).Turn("fist", (0, 0), (0.7f, 90)).Json,
            ["skill_3"] = new Anim(0.5f).Turn("fist", (0, 90), (0.25f, 100), (0.5f, 90)).Json,
            ["skill_4"] = Turn(1.5f, -15).Json,
            ["stun"] = new Anim(1.2f).Move("fist", (0, 0, -0.2f), (0.6f, 0, -0.3f), (1.2f, 0, -0.2f)).Colour("fist-art", (0, "#C8D8FFFF"), (0.6f, "#FFFFFFFF"), (1.2f, "#C8D8FFFF")).Json,
            ["dead"] = new Anim(1.8f).Turn("fist", (0, 0), (1.4f, 40)).Colour("fist-art", (0.8f, "#FFFFFFFF"), (1.8f, "#FFFFFF30")).Json,
        };
        return rig;
    }
}
