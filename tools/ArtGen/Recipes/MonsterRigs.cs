/*
 * Builds the skeletal rigs of the first monsters as JSON objects, paired with their file names by
 * All. Each kind's method makes a skeleton of bones and slots, fills the default skin with regions
 * of the MonsterArt sheet, then assigns its animations, for which small helpers build the
 * timelines. Rotations, moves and scales are keyed by seconds and read as offsets from the bones'
 * setup pose, with y upwards. Cyclic animations end on the values they start with, so that they
 * can repeat without a jump. JSON nodes can have one parent only, so the helpers create new nodes
 * or detach them before reuse.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The rigs of the first monsters (content/rigs/monster-*.json), drawn from art/monsters. Every kind has
/// the animations its code plays, its hit reaction "hit" and its death "dead"; attacks key the event
/// "attack" at the moment a bone, a volley or a stab leaves. The portal turns ("idle"); the older fire
/// bullet flies ("idle") and bursts ("fx_enemi"); the older enemies' body walks ("walk", "idle") and flinches ("hit").
/// </summary>
public static class MonsterRigs
{
    private const string Art = MonsterArt.Address;

    /// <summary>
    /// Runs lazily: a rig is built when the caller reaches it, and enumerating again builds new
    /// objects.
    /// </summary>
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("monster-bone-pig.json", BonePig());
        yield return ("monster-bone-fly.json", BoneFly());
        yield return ("monster-pipo.json", Pipo());
        yield return ("monster-skeleton.json", SkeletonKind());
        yield return ("monster-scorpion.json", Scorpion());
        yield return ("monster-portal.json", Portal());
        yield return ("monster-fire-bullet.json", FireBullet());
        yield return ("monster-legacy.json", Legacy());
    }

    /// <summary>
    /// The Rigs prefix is needed, as a bare Region would call this method itself without end. Sizes
    /// are in rig units, and most are the sprite's pixels divided by 100: pig-body is 170 by 110
    /// and appears as 1.7 by 1.1.
    /// </summary>
    private static JsonObject Region(string sprite, float x, float y, float w, float h) => Rigs.Region($"{Art}/{sprite}", x, y, w, h);

    /// <summary>
    /// Uses each slot's name as its attachment name too. The third argument of Slot and the fly's
    /// attachment timeline rely on that match, while the region's sprite may have another name, as
    /// pig-leg does for both leg slots.
    /// </summary>
    private static void DefaultSkin(JsonObject rig, params (string Slot, JsonObject Region)[] entries)
        => Skin(rig, "default", entries.Select(e => (e.Slot, e.Slot, e.Region)).ToArray());

    /// <summary>
    /// Collects the timelines by bone. A bone listed twice keeps the last entry, so rotation and
    /// movement of one bone have to be joined with Merge first.
    /// </summary>
    private static JsonObject B(params (string Bone, JsonObject Timelines)[] bones)
    {
        var o = new JsonObject();
        foreach (var (bone, t) in bones) o[bone] = t;
        return o;
    }

    /// <summary>
    /// Each of these three returns an object with a single kind of timeline; Merge puts several of
    /// them on one bone.
    /// </summary>
    private static JsonObject Rot(params (float t, float v)[] keys) => new() { ["rotate"] = RotateKeys(keys) };
    private static JsonObject Move(params (float t, float x, float y)[] keys) => new() { ["translate"] = Keys(keys) };
    private static JsonObject Size(params (float t, float x, float y)[] keys) => new() { ["scale"] = Keys(keys) };

    /// <summary>
    /// Moves the entries of the parts into one object and leaves the parts empty. The merge goes
    /// one level deep: if two parts name the same key, the later value replaces the earlier one
    /// whole, so parts that key the same bone would lose timelines.
    /// </summary>
    private static JsonObject Merge(params JsonObject[] parts)
    {
        var o = new JsonObject();
        foreach (var p in parts)
            foreach (var (k, v) in p.ToList()) { p.Remove(k); o[k] = v; }
        return o;
    }

    /// <summary>
    /// Writes the optional sections only when given: without attackAt no event is keyed. A rig that
    /// passes attackAt also calls Events, which declares the name used here.
    /// </summary>
    private static JsonObject Anim(float duration, JsonObject bones, float? attackAt = null, JsonObject? slots = null)
    {
        var a = Animation(duration, bones);
        if (attackAt is { } t) a["events"] = new JsonArray(new JsonObject { ["time"] = t, ["name"] = "attack" });
        if (slots is not null) a["slots"] = slots;
        return a;
    }

    /// <summary>
    /// Takes one slot from opaque white to the same white with zero alpha between the two times, so
    /// the sprite keeps its own colours while it vanishes.
    /// </summary>
    private static JsonObject Fade(string slot, float from, float to) => new()
    {
        [slot] = new JsonObject { ["color"] = new JsonArray(new JsonObject { ["time"] = from, ["color"] = "#FFFFFFFF" }, new JsonObject { ["time"] = to, ["color"] = "#FFFFFF00" }) },
    };

    /// <summary>
    /// Declares the event for the whole rig; its name must equal the one that Anim keys.
    /// </summary>
    private static void Events(JsonObject rig) => rig["events"] = new JsonObject { ["attack"] = new JsonObject() };

    /// <summary>The shared death: the body topples back and sinks while it fades.</summary>
    private static JsonObject Dead(string body, string slot, float topple = -80f) => Anim(0.8f,
        B((body, Merge(Rot((0f, 0f), (0.4f, topple)), Move((0f, 0f, 0f), (0.8f, 0f, -0.3f))))), slots: Fade(slot, 0.3f, 0.8f));

    /// <summary>The shared hit: a jolt back and a shudder.</summary>
    private static JsonObject Hit(string body) => Anim(0.4f, B((body, Merge(Rot((0f, 0f), (0.08f, 14f), (0.2f, -6f), (0.4f, 0f)), Move((0f, 0f, 0f), (0.08f, -0.12f, 0f), (0.4f, 0f, 0f))))));

    private static JsonObject BonePig()
    {
        // The legs hang from the root, not the body, so the body can bob while the feet stay put;
        // the head follows the body. Slots are listed from back to front, which puts one leg
        // behind the body and one before it.
        var rig = Rigs.Skeleton("monster-bone-pig",
            [Bone("root"), Bone("body", "root", y: 0.75f), Bone("head", "body", x: 0.72f, y: 0.18f), Bone("leg-front", "root", x: 0.45f, y: 0.52f), Bone("leg-back", "root", x: -0.45f, y: 0.52f)],
            [Slot("leg-back", "leg-back", "leg-back"), Slot("body", "body", "body"), Slot("head", "head", "head"), Slot("leg-front", "leg-front", "leg-front")]);
        // The leg's region is centred 0.27 below its bone, half its height of 0.54, so it swings
        // from the hip. With the hip at 0.52 the hoof ends at -0.02, about ground level.
        DefaultSkin(rig, ("leg-back", Region("pig-leg", 0, -0.27f, 0.34f, 0.54f)), ("body", Region("pig-body", 0, 0, 1.7f, 1.1f)),
            ("head", Region("pig-head", 0.2f, 0, 1.1f, 1.0f)), ("leg-front", Region("pig-leg", 0, -0.27f, 0.34f, 0.54f)));
        // The legs swing in opposite phase and the body rises twice per cycle, as they pass each
        // other. For the walk (d = 0.6, swing = 22) the front leg goes 22, -22, 22 at 0, 0.3 and
        // 0.6, and the body peaks at 0.15 and 0.45.
        JsonObject Legs(float d, float swing) => B(("leg-front", Rot((0f, swing), (d / 2, -swing), (d, swing))), ("leg-back", Rot((0f, -swing), (d / 2, swing), (d, -swing))),
            ("body", Move((0f, 0f, 0f), (d / 4, 0f, 0.05f), (d / 2, 0f, 0f), (3 * d / 4, 0f, 0.05f), (d, 0f, 0f))));
        // The run can merge a held head angle of -12 into Legs because Legs does not key the head;
        // the attack ends on that same angle. This attack keys no event, so the rig does not
        // declare one. The pig has its own hit, longer and stronger than the shared one.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.2f, B(("body", Size((0f, 1f, 1f), (0.6f, 1.03f, 0.97f), (1.2f, 1f, 1f))), ("head", Rot((0f, 0f), (0.6f, -4f), (1.2f, 0f))))),
            ["walk"] = Anim(0.6f, Legs(0.6f, 22f)),
            ["run"] = Anim(0.36f, Merge(Legs(0.36f, 40f), B(("head", Rot((0f, -12f), (0.36f, -12f)))))),
            ["attack"] = Anim(0.7f, B(("body", Rot((0f, 0f), (0.35f, 12f), (0.6f, -8f), (0.7f, 0f))), ("head", Rot((0f, 0f), (0.35f, 18f), (0.6f, -20f), (0.7f, -12f))),
                ("leg-back", Rot((0f, 0f), (0.2f, -25f), (0.35f, 20f), (0.5f, -25f), (0.7f, 0f))))),
            ["hit"] = Anim(0.6f, B(("body", Merge(Rot((0f, 0f), (0.1f, 16f), (0.3f, -8f), (0.6f, 0f)), Move((0f, 0f, 0f), (0.1f, -0.25f, 0.1f), (0.6f, 0f, 0f)))),
                ("head", Rot((0f, 0f), (0.1f, 25f), (0.3f, -15f), (0.6f, 0f))))),
            ["dead"] = Dead("body", "body"),
        };
        return rig;
    }

    private static JsonObject BoneFly()
    {
        // The shield's slot is written by hand because it names no attachment: the shield stays
        // unseen until an animation sets one. The body sits on the root, so the fly's origin is
        // its centre, not the ground.
        var rig = Rigs.Skeleton("monster-bone-fly",
            [Bone("root"), Bone("body", "root"), Bone("wing-back", "body", x: -0.1f, y: 0.3f, rotation: 150f), Bone("wing-front", "body", x: 0.05f, y: 0.32f, rotation: 30f)],
            [Slot("wing-back", "wing-back", "wing-back"), Slot("body", "body", "body"), Slot("wing-front", "wing-front", "wing-front"), new JsonObject { ["name"] = "shield", ["bone"] = "body" }]);
        DefaultSkin(rig, ("wing-back", Region("fly-wing", 0.42f, 0, 1.0f, 0.64f)), ("body", Region("fly-body", 0, 0, 1.0f, 1.0f)),
            ("wing-front", Region("fly-wing", 0.42f, 0, 1.0f, 0.64f)), ("shield", Region("fly-shield", 0, 0, 1.5f, 1.5f)));
        // The wings rest at 30 and 150 degrees, mirrored about the vertical, so opposite signs
        // move them together. With amp = 30 they meet the half cycle at 60 and 120.
        JsonObject Flap(float d, float amp) => B(("wing-front", Rot((0f, 0f), (d / 2, amp), (d, 0f))), ("wing-back", Rot((0f, 0f), (d / 2, -amp), (d, 0f))),
            ("body", Move((0f, 0f, 0f), (d / 2, 0f, 0.06f), (d, 0f, 0f))));
        // In "hide" the offsets of 60 and -60 hold both wings at 90 degrees, straight up, and the
        // attachment key at time 0 makes the shield appear.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(0.5f, Flap(0.5f, 30f)),
            ["fly"] = Anim(0.2f, Flap(0.2f, 45f)),
            ["hide"] = Anim(0.6f, B(("wing-front", Rot((0f, 60f), (0.6f, 60f))), ("wing-back", Rot((0f, -60f), (0.6f, -60f))), ("body", Size((0f, 0.9f, 0.9f), (0.3f, 0.95f, 0.95f), (0.6f, 0.9f, 0.9f)))),
                slots: new JsonObject { ["shield"] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0f, ["name"] = "shield" }) } }),
            ["hit"] = Hit("body"),
            ["dead"] = Dead("body", "body", 160f),
        };
        return rig;
    }

    private static JsonObject Pipo()
    {
        // The feet hang from the root, so squashing or lifting the body leaves them on the ground.
        var rig = Rigs.Skeleton("monster-pipo",
            [Bone("root"), Bone("body", "root", y: 0.65f), Bone("foot-front", "root", x: 0.3f, y: 0.1f), Bone("foot-back", "root", x: -0.3f, y: 0.1f)],
            [Slot("foot-back", "foot-back", "foot-back"), Slot("body", "body", "body"), Slot("foot-front", "foot-front", "foot-front")]);
        DefaultSkin(rig, ("foot-back", Region("pipo-foot", 0, 0, 0.44f, 0.28f)), ("body", Region("pipo-body", 0, 0, 1.3f, 1.2f)), ("foot-front", Region("pipo-foot", 0, 0, 0.44f, 0.28f)));
        // The attack's moves go with its scales to keep the body's underside near the ground:
        // squashed to 0.75 its half height is 0.45 and its centre 0.65 - 0.15 = 0.5, leaving the
        // underside at 0.05 as at rest. The event at 0.5 falls on the peak of the stretch, so the
        // two times must change together. The death flattens the body instead of toppling it.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1f, B(("body", Size((0f, 1f, 1f), (0.5f, 1.05f, 0.95f), (1f, 1f, 1f))))),
            ["run"] = Anim(0.5f, B(("foot-front", Move((0f, 0f, 0f), (0.25f, 0f, 0.15f), (0.5f, 0f, 0f))), ("foot-back", Move((0f, 0f, 0.15f), (0.25f, 0f, 0f), (0.5f, 0f, 0.15f))),
                ("body", Move((0f, 0f, 0f), (0.125f, 0f, 0.06f), (0.25f, 0f, 0f), (0.375f, 0f, 0.06f), (0.5f, 0f, 0f))))),
            // Squash, then a stretch that throws the volley up.
            ["attack"] = Anim(0.9f, B(("body", Merge(Size((0f, 1f, 1f), (0.4f, 1.2f, 0.75f), (0.5f, 0.85f, 1.25f), (0.9f, 1f, 1f)), Move((0f, 0f, 0f), (0.4f, 0f, -0.15f), (0.5f, 0f, 0.2f), (0.9f, 0f, 0f))))), attackAt: 0.5f),
            ["hit"] = Hit("body"),
            ["dead"] = Anim(0.7f, B(("body", Size((0f, 1f, 1f), (0.7f, 1.5f, 0.1f)))), slots: Fade("body", 0.2f, 0.7f)),
        };
        Events(rig);
        return rig;
    }

    private static JsonObject SkeletonKind()
    {
        // The ribs carry skull and arms, the pelvis carries ribs and legs, so a turn of the ribs
        // leaves the legs standing while a turn of the pelvis takes the whole figure.
        var rig = Rigs.Skeleton("monster-skeleton",
            [Bone("root"), Bone("pelvis", "root", y: 0.62f), Bone("ribs", "pelvis", y: 0.4f), Bone("skull", "ribs", y: 0.55f),
             Bone("arm-front", "ribs", x: 0.12f, y: 0.3f), Bone("arm-back", "ribs", x: -0.12f, y: 0.3f), Bone("leg-front", "pelvis", x: 0.12f), Bone("leg-back", "pelvis", x: -0.12f)],
            [Slot("arm-back", "arm-back", "arm-back"), Slot("leg-back", "leg-back", "leg-back"), Slot("ribs", "ribs", "ribs"), Slot("skull", "skull", "skull"),
             Slot("leg-front", "leg-front", "leg-front"), Slot("arm-front", "arm-front", "arm-front")]);
        // The leg regions are centred 0.3 below the hip and are 0.64 high, so they end 0.62 down,
        // exactly the pelvis's height above the root.
        DefaultSkin(rig, ("arm-back", Region("skeleton-limb", 0, -0.26f, 0.22f, 0.58f)), ("leg-back", Region("skeleton-limb", 0, -0.3f, 0.24f, 0.64f)),
            ("ribs", Region("skeleton-ribs", 0, 0.05f, 0.7f, 0.9f)), ("skull", Region("skeleton-skull", 0, 0.2f, 0.8f, 0.72f)),
            ("leg-front", Region("skeleton-limb", 0, -0.3f, 0.24f, 0.64f)), ("arm-front", Region("skeleton-limb", 0, -0.26f, 0.22f, 0.58f)));
        // Each arm swings against the leg of its own side. The sign of s picks which leg starts
        // forward: walk passes 24, walk_back -18, a narrower stride beginning with the other leg.
        JsonObject Stride(float d, float s) => B(("leg-front", Rot((0f, s), (d / 2, -s), (d, s))), ("leg-back", Rot((0f, -s), (d / 2, s), (d, -s))),
            ("arm-front", Rot((0f, -s), (d / 2, s), (d, -s))), ("arm-back", Rot((0f, s), (d / 2, -s), (d, s))),
            ("pelvis", Move((0f, 0f, 0f), (d / 4, 0f, 0.04f), (d / 2, 0f, 0f), (3 * d / 4, 0f, 0.04f), (d, 0f, 0f))));
        // Walking back may merge its lean because Stride leaves the ribs alone. The attack's event
        // at 0.55 matches the end of the arm's swing from 160 to -40. Dead turns the pelvis bone
        // but fades the ribs slot, since the pelvis has no slot; Hit jolts the ribs so that the
        // legs stay planted.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1f, B(("skull", Rot((0f, 0f), (0.5f, 5f), (1f, 0f))), ("ribs", Size((0f, 1f, 1f), (0.5f, 1.02f, 1.02f), (1f, 1f, 1f))))),
            ["walk"] = Anim(0.8f, Stride(0.8f, 24f)),
            // Backing away: the same stride played backwards, leaning back.
            ["walk_back"] = Anim(0.8f, Merge(Stride(0.8f, -18f), B(("ribs", Rot((0f, 8f), (0.8f, 8f)))))),
            ["attack"] = Anim(0.9f, B(("arm-front", Rot((0f, 0f), (0.4f, 160f), (0.55f, -40f), (0.9f, 0f))), ("ribs", Rot((0f, 0f), (0.4f, 12f), (0.55f, -10f), (0.9f, 0f)))), attackAt: 0.55f),
            ["hit"] = Hit("ribs"),
            ["dead"] = Dead("pelvis", "ribs"),
        };
        Events(rig);
        return rig;
    }

    private static JsonObject Scorpion()
    {
        // Tail, claw and legs are all children of the body, so lifting the body in a dodge carries
        // the whole scorpion.
        var rig = Rigs.Skeleton("monster-scorpion",
            [Bone("root"), Bone("body", "root", y: 0.45f), Bone("tail", "body", x: -0.62f, y: 0.12f, rotation: -20f), Bone("claw", "body", x: 0.7f, y: -0.05f),
             Bone("leg-front", "body", x: 0.3f, y: -0.1f), Bone("leg-back", "body", x: -0.3f, y: -0.1f)],
            [Slot("leg-back", "leg-back", "leg-back"), Slot("tail", "tail", "tail"), Slot("body", "body", "body"), Slot("leg-front", "leg-front", "leg-front"), Slot("claw", "claw", "claw")]);
        // The tail's offset of 0.55 and the claw's of 0.3 are close to 0.45 of their lengths (1.2
        // and 0.64), which places the root drawn in each sprite on its bone.
        DefaultSkin(rig, ("leg-back", Region("scorpion-leg", 0, -0.2f, 0.16f, 0.44f)), ("tail", Region("scorpion-tail", 0.05f, 0.55f, 0.6f, 1.2f)),
            ("body", Region("scorpion-body", 0, 0, 1.6f, 0.76f)), ("leg-front", Region("scorpion-leg", 0, -0.2f, 0.16f, 0.44f)), ("claw", Region("scorpion-claw", 0.3f, 0, 0.64f, 0.44f)));
        JsonObject Scuttle(float d) => B(("leg-front", Rot((0f, 20f), (d / 2, -20f), (d, 20f))), ("leg-back", Rot((0f, -20f), (d / 2, 20f), (d, -20f))),
            ("tail", Rot((0f, 0f), (d / 2, 5f), (d, 0f))));
        // The dodge comes in two halves: "dodge" ends turned by 15 and raised by 0.35, and
        // "dodge_2" starts from exactly that pose and returns to rest, so those values must stay
        // equal. The attack's event at 0.4 coincides with the tail at -70 and the body furthest
        // forward.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1f, B(("tail", Rot((0f, 0f), (0.5f, 8f), (1f, 0f))), ("claw", Rot((0f, 0f), (0.5f, -10f), (1f, 0f))))),
            ["walk"] = Anim(0.4f, Scuttle(0.4f)),
            // The tail swings over the back and stabs forward.
            ["attack"] = Anim(0.7f, B(("tail", Rot((0f, 0f), (0.3f, 40f), (0.4f, -70f), (0.7f, 0f))), ("claw", Rot((0f, 0f), (0.4f, 25f), (0.7f, 0f))),
                ("body", Move((0f, 0f, 0f), (0.4f, 0.2f, 0f), (0.7f, 0f, 0f)))), attackAt: 0.4f),
            ["dodge"] = Anim(0.35f, B(("body", Merge(Rot((0f, 0f), (0.35f, 15f)), Move((0f, 0f, 0f), (0.35f, 0f, 0.35f)))))),
            ["dodge_2"] = Anim(0.3f, B(("body", Merge(Rot((0f, 15f), (0.3f, 0f)), Move((0f, 0f, 0.35f), (0.3f, 0f, 0f)))))),
            ["hit"] = Hit("body"),
            ["dead"] = Dead("body", "body", 170f),
        };
        Events(rig);
        return rig;
    }

    private static JsonObject Portal()
    {
        var rig = Rigs.Skeleton("monster-portal", [Bone("root"), Bone("swirl", "root")], [Slot("swirl", "swirl", "swirl")]);
        DefaultSkin(rig, ("swirl", Region("portal", 0, 0, 2.2f, 2.2f)));
        // The last key, -360, is a full turn and shows the same pose as the first, so the spin
        // repeats without a jump.
        rig["animations"] = new JsonObject { ["idle"] = Anim(1.2f, B(("swirl", Rot((0f, 0f), (0.6f, -180f), (1.2f, -360f))))) };
        return rig;
    }

    private static JsonObject FireBullet()
    {
        var rig = Rigs.Skeleton("monster-fire-bullet", [Bone("root"), Bone("flame", "root")], [Slot("flame", "flame", "flame")]);
        DefaultSkin(rig, ("flame", Region("fire-bullet", 0, 0, 0.64f, 0.4f)));
        // The burst grows to 2.2 times its size while it fades over the same 0.3 seconds, so the
        // flame is fully transparent at its largest.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(0.3f, B(("flame", Size((0f, 1f, 1f), (0.15f, 1.1f, 0.9f), (0.3f, 1f, 1f))))),
            ["fx_enemi"] = Anim(0.3f, B(("flame", Size((0f, 1f, 1f), (0.3f, 2.2f, 2.2f)))), slots: Fade("flame", 0f, 0.3f)),
        };
        return rig;
    }

    /// <summary>The older enemies' body (the skull and ribs of the skeleton's parts): a walk, a rest and the flinch its hits play.</summary>
    private static JsonObject Legacy()
    {
        var rig = Rigs.Skeleton("monster-legacy", [Bone("root"), Bone("body", "root", y: 0.5f), Bone("head", "body", y: 0.5f)],
            [Slot("body", "body", "body"), Slot("head", "head", "head")]);
        DefaultSkin(rig, ("body", Region("skeleton-ribs", 0, 0, 0.7f, 0.9f)), ("head", Region("skeleton-skull", 0, 0.2f, 0.8f, 0.72f)));
        // The head is a child of the body, so the walk's bob and the shared hit move both with
        // keys on the body alone.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1f, B(("head", Rot((0f, 0f), (0.5f, 6f), (1f, 0f))))),
            ["walk"] = Anim(0.6f, B(("body", Move((0f, 0f, 0f), (0.3f, 0f, 0.06f), (0.6f, 0f, 0f))))),
            ["hit"] = Hit("body"),
        };
        return rig;
    }
}
