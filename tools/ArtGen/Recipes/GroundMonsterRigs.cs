/*
 * Builds monster skeletons as JSON trees and hands them out paired with file names. A rig method
 * makes the bones and slots with Rigs.Skeleton, fills the slots through DefaultSkin, then sets
 * "animations"; where an animation keys an event, it also calls Events to declare the name. Rot,
 * Move and Size make timelines for one bone, B and Join gather them by bone, and Anim, Dead and
 * Ready turn the result into an animation. A JsonNode can have only one parent, so timelines are
 * built fresh for each use or cloned when objects are merged.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The ground monsters' rigs (content/rigs/monster-*.json), drawn from art/monsters-ground. Each has the
/// animations its code plays and its death "dead"; the ones whose hits may play a reaction also have "hit".
/// Shots and stabs key the event "attack" at the moment they leave; a rise or a burrow keys "ready" at the
/// moment the monster becomes hittable or untouchable.
/// </summary>
public static partial class GroundMonsterRigs
{
    private const string Art = GroundMonsterArt.Address;

    /// <summary>
    /// An iterator: a rig is built only when the caller's loop reaches it, so an error in one rig
    /// method surfaces part way through the enumeration, and enumerating again builds new trees.
    /// </summary>
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("monster-undead-wanderer.json", Wanderer());
        yield return ("monster-thornspike.json", Thornspike());
        yield return ("monster-rock-baldur.json", Baldur());
        yield return ("monster-staffens.json", Staffens());
        yield return ("monster-dirt-slime.json", DirtSlime());
        yield return ("monster-forest-worm.json", ForestWorm());
        yield return ("monster-rock-worm.json", RockWorm());
        yield return ("monster-ground-boom.json", GroundBoom());
        yield return ("monster-sporespike.json", Sporespike());
        yield return ("monster-flame-golem.json", FlameGolem());
        yield return ("monster-flame-goby.json", FlameGoby());
        yield return ("monster-kagoru.json", Kagoru());
        yield return ("monster-kagoru-young.json", KagoruYoung());
        yield return ("monster-stonewarden-mole.json", Mole());
        yield return ("fx-mole-earth.json", MoleEarth());
    }

    /// <summary>
    /// The sprite is named relative to the ground monsters' sheet. The offset is measured from the
    /// bone to the middle of the region: the thornspike's body is 2.4 high at y 1.2, so its foot
    /// rests on its bone.
    /// </summary>
    private static JsonObject R(string sprite, float x, float y, float w, float h) => Region($"{Art}/{sprite}", x, y, w, h);

    /// <summary>
    /// Uses one name for both the slot and the attachment in it, so a rig's Slot calls must repeat
    /// that same name as their attachment, or the slot finds no region in the skin.
    /// </summary>
    private static void DefaultSkin(JsonObject rig, params (string Slot, JsonObject Region)[] entries)
        => Skin(rig, "default", entries.Select(e => (e.Slot, e.Slot, e.Region)).ToArray());

    /// <summary>
    /// Keys timelines by bone name. A bone listed twice keeps only its last timelines, and a
    /// timelines object that already sits in another tree makes the assignment throw.
    /// </summary>
    private static JsonObject B(params (string Bone, JsonObject Timelines)[] bones)
    {
        var o = new JsonObject();
        foreach (var (bone, t) in bones) o[bone] = t;
        return o;
    }

    /// <summary>
    /// Angles are in degrees and negative turns clockwise, as in the baldur's roll. Keys are
    /// relative to the setup pose, so 0 means the bone's own rest angle and not an upright one.
    /// </summary>
    private static JsonObject Rot(params (float t, float v)[] keys) => new() { ["rotate"] = RotateKeys(keys) };
    /// <summary>
    /// Offsets from the bone's setup position: 0, 0 leaves a pelvis set up at y 0.62 where it is.
    /// </summary>
    private static JsonObject Move(params (float t, float x, float y)[] keys) => new() { ["translate"] = Keys(keys) };
    /// <summary>
    /// Factors per axis, where 1, 1 is the drawn size. Child bones scale along, which is why parts
    /// that must keep their size hang from the root instead.
    /// </summary>
    private static JsonObject Size(params (float t, float x, float y)[] keys) => new() { ["scale"] = Keys(keys) };
    private static JsonObject RotMove((float t, float v)[] r, (float t, float x, float y)[] m) => new() { ["rotate"] = RotateKeys(r), ["translate"] = Keys(m) };

    /// <summary>One bones object from several (the nodes are copied, as a node has one parent).</summary>
    private static JsonObject Join(params JsonObject[] parts)
    {
        var o = new JsonObject();
        // Merges by bone name only. If two parts hold the same bone, the later part's timelines
        // replace the earlier ones whole, so a part must bring along everything its bones need.
        foreach (var p in parts)
            foreach (var (k, v) in p) o[k] = v?.DeepClone();
        return o;
    }

    /// <summary>
    /// Slots go in uncloned, so the caller must pass a node that has no parent yet, such as a fresh
    /// result of Fade.
    /// </summary>
    private static JsonObject Anim(float duration, JsonObject bones, float[]? events = null, JsonObject? slots = null)
    {
        var a = Animation(duration, bones);
        // Each time becomes an event named "attack"; other names need Ready or a hand-built
        // animation. With null or no times the "events" key is left out altogether.
        if (events is { Length: > 0 }) a["events"] = new JsonArray(events.Select(t => (JsonNode)new JsonObject { ["time"] = t, ["name"] = "attack" }).ToArray());
        if (slots is not null) a["slots"] = slots;
        return a;
    }

    /// <summary>
    /// Colours are RRGGBBAA, so only the last two digits change: opaque at the first time, fully
    /// clear at the second. One slot is covered per call, and the result is keyed by that slot's
    /// name.
    /// </summary>
    private static JsonObject Fade(string slot, float from, float to) => new()
    {
        [slot] = new JsonObject { ["color"] = new JsonArray(new JsonObject { ["time"] = from, ["color"] = "#FFFFFFFF" }, new JsonObject { ["time"] = to, ["color"] = "#FFFFFF00" }) },
    };

    /// <summary>The body topples and sinks while it fades.</summary>
    private static JsonObject Dead(string body, string slot, float topple = -80f) => Anim(0.8f,
        B((body, RotMove([(0f, 0f), (0.4f, topple)], [(0f, 0f, 0f), (0.8f, 0f, -0.3f)]))), slots: Fade(slot, 0.3f, 0.8f));

    /// <summary>
    /// Declares the event names at rig level, "attack" among them without being asked. A new event
    /// name keyed in an animation has to be added to this call as well.
    /// </summary>
    private static void Events(JsonObject rig, params string[] more)
    {
        var e = new JsonObject { ["attack"] = new JsonObject() };
        foreach (var m in more) e[m] = new JsonObject();
        rig["events"] = e;
    }

    /// <summary>
    /// Adds to the animation it is given and returns the same object, so it can wrap Anim in place.
    /// The event goes at the end of the list unsorted, so "at" should not be earlier than events
    /// already there.
    /// </summary>
    private static JsonObject Ready(JsonObject anim, float at)
    {
        var list = anim["events"] as JsonArray ?? new JsonArray();
        list.Add(new JsonObject { ["time"] = at, ["name"] = "ready" });
        anim["events"] = list;
        return anim;
    }

    /// <summary>
    /// Torso and legs hang from the pelvis, and head and arms from the torso, so moving the pelvis
    /// carries the whole figure. The slot list runs from back to front: the far arm and leg come
    /// before the torso, the near ones after the head.
    /// </summary>
    private static JsonObject Wanderer()
    {
        var rig = Rigs.Skeleton("monster-undead-wanderer",
            [Bone("root"), Bone("pelvis", "root", y: 0.62f), Bone("torso", "pelvis", y: 0.45f), Bone("head", "torso", x: 0.1f, y: 0.55f),
             Bone("arm-front", "torso", x: 0.1f, y: 0.3f, rotation: -70f), Bone("arm-back", "torso", x: -0.1f, y: 0.3f, rotation: -80f),
             Bone("leg-front", "pelvis", x: 0.1f), Bone("leg-back", "pelvis", x: -0.1f)],
            [Slot("arm-back", "arm-back", "arm-back"), Slot("leg-back", "leg-back", "leg-back"), Slot("torso", "torso", "torso"), Slot("head", "head", "head"),
             Slot("leg-front", "leg-front", "leg-front"), Slot("arm-front", "arm-front", "arm-front")]);
        DefaultSkin(rig, ("arm-back", R("undead-limb", 0, -0.28f, 0.24f, 0.6f)), ("leg-back", R("undead-limb", 0, -0.3f, 0.26f, 0.64f)),
            ("torso", R("undead-torso", 0, 0.05f, 0.76f, 0.95f)), ("head", R("undead-head", 0, 0.3f, 0.76f, 0.76f)),
            ("leg-front", R("undead-limb", 0, -0.3f, 0.26f, 0.64f)), ("arm-front", R("undead-limb", 0, -0.28f, 0.24f, 0.6f)));
        const float d = 0.7f;
        // The legs swing in opposite phase and pass each other at d/4 and 3d/4, which is when the
        // pelvis is 0.05 up, so the body bobs twice per stride. First and last keys are equal so
        // that the loop closes without a jump.
        rig["animations"] = new JsonObject
        {
            // A shamble: stiff legs, arms held out, the head lolling.
            ["walk"] = Anim(d, B(("leg-front", Rot((0f, 20f), (d / 2, -20f), (d, 20f))), ("leg-back", Rot((0f, -20f), (d / 2, 20f), (d, -20f))),
                ("head", Rot((0f, -6f), (d / 2, 8f), (d, -6f))), ("torso", Rot((0f, -4f), (d / 2, 4f), (d, -4f))),
                ("pelvis", Move((0f, 0f, 0f), (d / 4, 0f, 0.05f), (d / 2, 0f, 0f), (3 * d / 4, 0f, 0.05f), (d, 0f, 0f))))),
            ["dead"] = Dead("pelvis", "torso"),
        };
        return rig;
    }

    /// <summary>
    /// The roots hang from the root bone rather than the body, so they stay level while the body
    /// sways. The thorn's slot comes before the body's, which hides its inner end.
    /// </summary>
    private static JsonObject Thornspike()
    {
        var rig = Rigs.Skeleton("monster-thornspike",
            [Bone("root"), Bone("body", "root"), Bone("thorn", "body", x: 0.35f, y: 1.1f), Bone("root-front", "root", x: 0.35f, y: 0.08f), Bone("root-back", "root", x: -0.35f, y: 0.08f)],
            [Slot("root-back", "root-back", "root-back"), Slot("thorn", "thorn", "thorn"), Slot("body", "body", "body"), Slot("root-front", "root-front", "root-front")]);
        DefaultSkin(rig, ("root-back", R("thornspike-root", 0, 0, 0.6f, 0.3f)), ("thorn", R("thornspike-thorn", 0.55f, 0, 1.2f, 0.3f)),
            ("body", R("thornspike-body", 0, 1.2f, 1.5f, 2.4f)), ("root-front", R("thornspike-root", 0, 0, 0.6f, 0.3f)));
        const float d = 0.6f;
        // The "attack" event sits on the key at 0.25 where the thorn reaches full stretch, after
        // being pulled back 0.3 by 0.15. The thorn holds until 0.45 and is home at 0.6. If the
        // timing of the lunge changes, the event time must move with it.
        rig["animations"] = new JsonObject
        {
            // Its walk loop: a sway on scuttling roots.
            ["idle"] = Anim(d, B(("body", Rot((0f, -3f), (d / 2, 3f), (d, -3f))), ("root-front", Move((0f, 0f, 0f), (d / 2, 0f, 0.12f), (d, 0f, 0f))),
                ("root-back", Move((0f, 0f, 0.12f), (d / 2, 0f, 0f), (d, 0f, 0.12f))))),
            // Drawn back, then the thorn shoots out.
            ["attack"] = Anim(0.6f, B(("body", Rot((0f, 0f), (0.15f, 8f), (0.25f, -10f), (0.6f, 0f))),
                ("thorn", new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.15f, -0.3f, 0f), (0.25f, 0.7f, 0f), (0.45f, 0.7f, 0f), (0.6f, 0f, 0f)),
                    ["scale"] = Keys((0f, 1f, 1f), (0.25f, 1.6f, 1f), (0.45f, 1.6f, 1f), (0.6f, 1f, 1f)) })), events: [0.25f]),
            ["dead"] = Dead("body", "body", 90f),
        };
        Events(rig);
        return rig;
    }

    /// <summary>
    /// The face is a child of the body and so turns with the roll, while the legs hang from the
    /// root and have to be hidden during it. No animation here keys an event, so Events is not
    /// called.
    /// </summary>
    private static JsonObject Baldur()
    {
        var rig = Rigs.Skeleton("monster-rock-baldur",
            [Bone("root"), Bone("body", "root", y: 0.75f), Bone("face", "body", x: 0.3f, y: 0.1f), Bone("leg-front", "root", x: 0.35f, y: 0.35f), Bone("leg-back", "root", x: -0.35f, y: 0.35f)],
            [Slot("leg-back", "leg-back", "leg-back"), Slot("body", "body", "body"), Slot("face", "face", "face"), Slot("leg-front", "leg-front", "leg-front")]);
        DefaultSkin(rig, ("leg-back", R("baldur-leg", 0, -0.2f, 0.36f, 0.45f)), ("body", R("baldur-rock", 0, 0, 1.5f, 1.5f)),
            ("face", R("baldur-face", 0, 0, 0.7f, 0.44f)), ("leg-front", R("baldur-leg", 0, -0.2f, 0.36f, 0.45f)));
        // Scales both legs along y only, from one height to another, so they shrink towards their
        // bones without getting thinner. 1 is standing and 0 is drawn in.
        JsonObject Legs(float t0, float t1, float from, float to) => B(("leg-front", Size((t0, 1f, from), (t1, 1f, to))), ("leg-back", Size((t0, 1f, from), (t1, 1f, to))));
        // The attack parts run on from one another: attack1 ends with legs 0, face 0.2 and body
        // 0.1 lower, attack2 holds those values while turning, and attack3 starts from them.
        // Change one of these values in all three, or the monster jumps at the switch. The roll
        // ends at -360, the same pose as 0, so it loops smoothly.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.4f, B(("body", Size((0f, 1f, 1f), (0.7f, 1.03f, 0.97f), (1.4f, 1f, 1f))), ("face", Move((0f, 0f, 0f), (0.7f, 0f, -0.03f), (1.4f, 0f, 0f))))),
            // Curl up: legs drawn in, the face turned under.
            ["attack1"] = Anim(0.4f, Join(Legs(0f, 0.3f, 1f, 0f), B(("face", Size((0f, 1f, 1f), (0.3f, 0.2f, 0.2f))),
                ("body", Move((0f, 0f, 0f), (0.4f, 0f, -0.1f)))))),
            // Rolling: a full clockwise turn a loop, legs and face hidden.
            ["attack2"] = Anim(0.4f, Join(Legs(0f, 0.4f, 0f, 0f), B(("face", Size((0f, 0.2f, 0.2f), (0.4f, 0.2f, 0.2f))),
                ("body", RotMove([(0f, 0f), (0.2f, -180f), (0.4f, -360f)], [(0f, 0f, -0.1f), (0.4f, 0f, -0.1f)]))))),
            // Uncurl.
            ["attack3"] = Anim(0.5f, Join(Legs(0.1f, 0.5f, 0f, 1f), B(("face", Size((0f, 0.2f, 0.2f), (0.4f, 1f, 1f))),
                ("body", Move((0f, 0f, -0.1f), (0.5f, 0f, 0f)))))),
            ["dead"] = Anim(0.8f, B(("body", Size((0f, 1f, 1f), (0.3f, 1.15f, 0.85f), (0.8f, 1.4f, 0.2f)))), slots: Fade("body", 0.3f, 0.8f)),
        };
        return rig;
    }

    /// <summary>
    /// Hood and staff are children of the robe, so leaning, gliding or toppling the robe moves the
    /// whole figure.
    /// </summary>
    private static JsonObject Staffens()
    {
        var rig = Rigs.Skeleton("monster-staffens",
            [Bone("root"), Bone("robe", "root"), Bone("hood", "robe", y: 1.55f), Bone("staff", "robe", x: 0.45f, y: 0.9f)],
            [Slot("robe", "robe", "robe"), Slot("hood", "hood", "hood"), Slot("staff", "staff", "staff")]);
        DefaultSkin(rig, ("robe", R("staffens-robe", 0, 0.75f, 1.1f, 1.5f)), ("hood", R("staffens-hood", 0, 0.1f, 0.9f, 0.9f)), ("staff", R("staffens-staff", 0, 0.4f, 0.3f, 1.7f)));
        // The lean is the same at both ends, so the robe stays tilted for the whole loop while it
        // rises 0.06 at the middle. Walk passes -5 and walk_back 6, tilting it opposite ways.
        JsonObject Glide(float d, float lean) => B(("robe", RotMove([(0f, lean), (d, lean)], [(0f, 0f, 0f), (d / 2, 0f, 0.06f), (d, 0f, 0f)])),
            ("staff", Rot((0f, -6f), (d / 2, 6f), (d, -6f))));
        // The staff follows the first shot only: it swings back to 50 degrees 0.1 before it and is
        // thrown to -30 as it leaves. For shots at 0.35 and 0.6 the keys fall at 0.25 and 0.35,
        // and the second shot is just an event during the return. The list must not be empty, and
        // its first time must lie above 0.1 and below d.
        JsonObject Cast(float d, float[] shots) => Anim(d, B(("staff", Rot((0f, 0f), (shots[0] - 0.1f, 50f), (shots[0], -30f), (d, 0f))),
            ("hood", Rot((0f, 0f), (shots[0], -8f), (d, 0f)))), events: shots);
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.2f, B(("hood", Move((0f, 0f, 0f), (0.6f, 0f, 0.05f), (1.2f, 0f, 0f))), ("staff", Rot((0f, 0f), (0.6f, 4f), (1.2f, 0f))))),
            ["walk"] = Anim(0.8f, Glide(0.8f, -5f)),
            ["walk_back"] = Anim(0.8f, Glide(0.8f, 6f)),
            ["attack2"] = Cast(0.9f, [0.35f, 0.6f]),
            ["attack"] = Cast(0.7f, [0.35f]),
            ["hit"] = Anim(0.4f, B(("robe", RotMove([(0f, 0f), (0.08f, 12f), (0.4f, 0f)], [(0f, 0f, 0f), (0.08f, -0.12f, 0f), (0.4f, 0f, 0f)])))),
            ["dead"] = Dead("robe", "robe", 80f),
        };
        Events(rig);
        return rig;
    }

    /// <summary>
    /// Mound and body are separate children of the root, so one can shrink while the other grows.
    /// The mound's slot comes last and covers the foot of the body.
    /// </summary>
    private static JsonObject DirtSlime()
    {
        var rig = Rigs.Skeleton("monster-dirt-slime", [Bone("root"), Bone("mound", "root", y: 0.1f), Bone("body", "root")],
            [Slot("body", "body", "body"), Slot("mound", "mound", "mound")]);
        DefaultSkin(rig, ("body", R("slime-body", 0, 0.5f, 1.4f, 1.0f)), ("mound", R("slime-mound", 0, 0, 1.6f, 0.5f)));
        // The buried pose: the body is squashed to 2% of its height and sunk by 0.2. The rise
        // starts from these values and the sinking ends on them, so the three must stay in step.
        JsonObject Hidden(float d) => B(("body", new JsonObject { ["scale"] = Keys((0f, 1f, 0.02f), (d, 1f, 0.02f)), ["translate"] = Keys((0f, 0f, -0.2f), (d, 0f, -0.2f)) }),
            ("mound", Size((0f, 1f, 1f), (d / 2, 1.05f, 0.9f), (d, 1f, 1f))));
        // The mound's setup scale is 1, so the animations above ground key it to 0 to keep it
        // hidden. In the rise, "ready" at 0.25 comes when the body, on its way from 0.02 to 1.2 at
        // 0.3, is about full height; in the sinking it marks the body flattened to 0.4.
        rig["animations"] = new JsonObject
        {
            // Buried: only the mound breathes.
            ["idle_vung_sinh"] = Anim(1.2f, Hidden(1.2f)),
            // Bursting up: hittable once its body is out.
            ["troi_day"] = Ready(Anim(0.5f, B(("body", new JsonObject { ["scale"] = Keys((0f, 1f, 0.02f), (0.3f, 0.9f, 1.2f), (0.5f, 1f, 1f)), ["translate"] = Keys((0f, 0f, -0.2f), (0.3f, 0f, 0f)) }),
                ("mound", Size((0f, 1f, 1f), (0.3f, 0.4f, 0.4f), (0.5f, 0f, 0f))))), 0.25f),
            ["move"] = Anim(0.4f, B(("body", Merge2(Size((0f, 1f, 1f), (0.2f, 1.1f, 0.9f), (0.4f, 1f, 1f)), Rot((0f, -4f), (0.2f, 4f), (0.4f, -4f)))),
                ("mound", Size((0f, 0f, 0f), (0.4f, 0f, 0f))))),
            // Sinking: untouchable once it is under.
            ["chui_xuong"] = Ready(Anim(0.5f, B(("body", new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.25f, 1.2f, 0.4f), (0.5f, 1f, 0.02f)), ["translate"] = Keys((0f, 0f, 0f), (0.5f, 0f, -0.2f)) }),
                ("mound", Size((0f, 0f, 0f), (0.25f, 0.5f, 0.5f), (0.5f, 1f, 1f))))), 0.25f),
            ["dead"] = Anim(0.7f, B(("body", Size((0f, 1f, 1f), (0.7f, 1.6f, 0.1f))), ("mound", Size((0f, 0f, 0f), (0.7f, 0f, 0f)))), slots: Fade("body", 0.2f, 0.7f)),
        };
        Events(rig, "ready");
        return rig;
    }

    /// <summary>
    /// Puts two timelines of the same bone side by side, such as a scale and a rotate, where Join
    /// would be given whole bones. If both hold the same timeline, b's wins.
    /// </summary>
    private static JsonObject Merge2(JsonObject a, JsonObject b)
    {
        var o = new JsonObject();
        foreach (var (k, v) in a) o[k] = v?.DeepClone();
        foreach (var (k, v) in b) o[k] = v?.DeepClone();
        return o;
    }

    /// <summary>
    /// The collar is a child of the body, so it goes underground and comes up with it and needs
    /// keys only for its own flare.
    /// </summary>
    private static JsonObject ForestWorm()
    {
        var rig = Rigs.Skeleton("monster-forest-worm", [Bone("root"), Bone("body", "root"), Bone("collar", "body", y: 0.3f)],
            [Slot("body", "body", "body"), Slot("collar", "collar", "collar")]);
        DefaultSkin(rig, ("body", R("forestworm-body", 0, 1.0f, 0.8f, 2.0f)), ("collar", R("forestworm-collar", 0, 0, 1.1f, 0.4f)));
        JsonObject Sway(float d) => B(("body", Rot((0f, -4f), (d / 2, 4f), (d, -4f))));
        // The body is 2 units tall, so a shift of -2 puts it wholly below its place. "up"
        // overshoots by 0.1 at 0.4 before settling, and "down" opens with the same small lift.
        // Both key "ready" halfway through, at 0.25. The seed leaves at 0.4, where the forward
        // snap and the widest collar meet.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.2f, Sway(1.2f)),
            ["up"] = Ready(Anim(0.5f, B(("body", new JsonObject { ["translate"] = Keys((0f, 0f, -2f), (0.4f, 0f, 0.1f), (0.5f, 0f, 0f)), ["scale"] = Keys((0f, 1f, 0.1f), (0.4f, 1f, 1f)) }))), 0.25f),
            ["down"] = Ready(Anim(0.5f, B(("body", new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.1f, 0f, 0.1f), (0.5f, 0f, -2f)), ["scale"] = Keys((0.1f, 1f, 1f), (0.5f, 1f, 0.1f)) }))), 0.25f),
            // Rearing back and spitting a seed.
            ["attack"] = Anim(0.7f, B(("body", Rot((0f, 0f), (0.3f, 14f), (0.4f, -12f), (0.7f, 0f))), ("collar", Size((0f, 1f, 1f), (0.4f, 1.3f, 1.3f), (0.7f, 1f, 1f)))), events: [0.4f]),
            ["dead"] = Dead("body", "body", 70f),
        };
        Events(rig, "ready");
        return rig;
    }

    /// <summary>
    /// The shell rides on the body and adds its own turn to the body's.
    /// </summary>
    private static JsonObject RockWorm()
    {
        var rig = Rigs.Skeleton("monster-rock-worm", [Bone("root"), Bone("body", "root"), Bone("shell", "body", x: -0.2f, y: 0.55f)],
            [Slot("body", "body", "body"), Slot("shell", "shell", "shell")]);
        DefaultSkin(rig, ("body", R("rockworm-body", 0, 0.45f, 2.0f, 0.9f)), ("shell", R("rockworm-shell", 0, 0.2f, 1.2f, 0.7f)));
        // In the attack body and shell turn against each other: at 0.35 they add up to -10 + 20 =
        // 10 degrees, at 0.45 to 12 - 25 = -13. The rock leaves at 0.45, at the end of that flick,
        // so the event and those keys belong together.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.2f, B(("body", Size((0f, 1f, 1f), (0.6f, 1.02f, 0.97f), (1.2f, 1f, 1f))))),
            ["run"] = Anim(0.5f, B(("body", Size((0f, 1f, 1f), (0.25f, 1.1f, 0.9f), (0.5f, 1f, 1f))), ("shell", Rot((0f, -3f), (0.25f, 3f), (0.5f, -3f))))),
            // Arching up and flinging a rock from its shell.
            ["attack"] = Anim(0.8f, B(("body", Rot((0f, 0f), (0.35f, -10f), (0.45f, 12f), (0.8f, 0f))), ("shell", RotMove([(0f, 0f), (0.35f, 20f), (0.45f, -25f), (0.8f, 0f)], [(0f, 0f, 0f), (0.45f, 0f, 0.15f), (0.8f, 0f, 0f)]))), events: [0.45f]),
            ["dead"] = Dead("body", "body", 30f),
        };
        Events(rig);
        return rig;
    }

    /// <summary>
    /// The glow hangs from the root and not from the body, so each can swell at its own rate. Its
    /// slot comes first, which puts it behind the bomb.
    /// </summary>
    private static JsonObject GroundBoom()
    {
        var rig = Rigs.Skeleton("monster-ground-boom", [Bone("root"), Bone("glow", "root", y: 0.6f), Bone("body", "root", y: 0.6f), Bone("fuse", "body", y: 0.5f)],
            [Slot("glow", "glow", "glow"), Slot("fuse", "fuse", "fuse"), Slot("body", "body", "body")]);
        DefaultSkin(rig, ("glow", R("boom-glow", 0, 0, 1.8f, 1.8f)), ("fuse", R("boom-fuse", 0, 0.2f, 0.4f, 0.5f)), ("body", R("boom-body", 0, 0, 1.2f, 1.2f)));
        // Takes colours as RRGGBBAA text and animates the glow slot alone. A single key is enough
        // for a constant value, as idle does with alpha 00 to keep the glow unseen.
        JsonObject GlowAlpha(params (float t, string c)[] keys) => new()
        {
            ["glow"] = new JsonObject { ["color"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.t, ["color"] = k.c }).ToArray()) },
        };
        // The death needs two slots in one object, while Fade returns an object for one slot. So
        // the inner "body" timeline is taken out of Fade's result and cloned, as it still belongs
        // to that object.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.2f, B(("body", Size((0f, 1f, 1f), (0.6f, 1.03f, 0.97f), (1.2f, 1f, 1f)))), slots: GlowAlpha((0f, "#FFFFFF00"))),
            // The fuse burns: a red pulse and a swelling body.
            ["danger"] = Anim(0.3f, B(("body", Size((0f, 1f, 1f), (0.15f, 1.1f, 1.1f), (0.3f, 1f, 1f))), ("fuse", Rot((0f, -10f), (0.15f, 10f), (0.3f, -10f)))),
                slots: GlowAlpha((0f, "#FFFFFF40"), (0.15f, "#FFFFFFFF"), (0.3f, "#FFFFFF40"))),
            ["dead"] = Anim(0.4f, B(("body", Size((0f, 1f, 1f), (0.4f, 1.6f, 1.6f))), ("glow", Size((0f, 1f, 1f), (0.4f, 2f, 2f)))),
                slots: new JsonObject { ["body"] = Fade("body", 0.1f, 0.4f)["body"]!.DeepClone(), ["glow"] = new JsonObject { ["color"] = new JsonArray(new JsonObject { ["time"] = 0f, ["color"] = "#FFFFFFFF" }, new JsonObject { ["time"] = 0.4f, ["color"] = "#FFFFFF00" }) } }),
        };
        return rig;
    }

    /// <summary>
    /// The feet hang from the root, so they step in opposite phase without following the body's
    /// rocking.
    /// </summary>
    private static JsonObject Sporespike()
    {
        var rig = Rigs.Skeleton("monster-sporespike", [Bone("root"), Bone("body", "root", y: 0.65f), Bone("foot-front", "root", x: 0.3f, y: 0.1f), Bone("foot-back", "root", x: -0.3f, y: 0.1f)],
            [Slot("foot-back", "foot-back", "foot-back"), Slot("body", "body", "body"), Slot("foot-front", "foot-front", "foot-front")]);
        DefaultSkin(rig, ("foot-back", R("spore-foot", 0, 0, 0.4f, 0.3f)), ("body", R("spore-body", 0, 0, 1.3f, 1.3f)), ("foot-front", R("spore-foot", 0, 0, 0.4f, 0.3f)));
        // The death is put together by hand because Anim can only name its events "attack". The
        // order matters: the shudder ends and "explode" fires at 0.3, the fade starts at 0.4, and
        // "end" comes at 0.9, just before the body is fully clear at 1.0.
        rig["animations"] = new JsonObject
        {
            ["walk"] = Anim(0.5f, B(("foot-front", Move((0f, 0f, 0f), (0.25f, 0f, 0.12f), (0.5f, 0f, 0f))), ("foot-back", Move((0f, 0f, 0.12f), (0.25f, 0f, 0f), (0.5f, 0f, 0.12f))),
                ("body", Rot((0f, -6f), (0.25f, 6f), (0.5f, -6f))))),
            // A shudder, the burst ("explode") while the monster swells, and its spores thinning out ("end").
            ["dead"] = new JsonObject
            {
                ["duration"] = 1.0f,
                ["bones"] = B(("body", Rot((0f, 0f), (0.1f, 10f), (0.2f, -10f), (0.3f, 0f)))),
                ["slots"] = Fade("body", 0.4f, 1.0f),
                ["events"] = new JsonArray(new JsonObject { ["time"] = 0.3f, ["name"] = "explode" }, new JsonObject { ["time"] = 0.9f, ["name"] = "end" }),
            },
        };
        // Both names are keyed in "dead" above and have to match it letter for letter.
        Events(rig, "explode", "end");
        return rig;
    }
}
