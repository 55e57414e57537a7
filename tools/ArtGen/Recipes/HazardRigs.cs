/*
 * Builds the skeleton JSON for the world's hazards and loot, pairing each tree with the file name
 * it belongs under. Callers enumerate All, which runs one private builder per rig. A typical
 * builder lays out bones and slots, fills the default skin with picture regions, then attaches
 * animations made of timed keys. Skins, slots and keys refer to each other by plain strings, so a
 * renamed slot, bone or attachment has to change in all of those places. Bone positions are
 * offsets from the parent, and animation keys add to that resting pose.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.LevelObjectRigs;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The rigs of the hazards and the loot (content/rigs), drawn from art/objects/hazards and art/objects/loot:
/// the spring ("idle", "touch" squashing and springing up), the older spring ("idle", "activated"), the fan's
/// cloud ("sleep" drooping, "wake_up" bobbing), the chest ("idle", "open" the lid thrown back), the cracking
/// box ("idle", "hit" a shake, "dead" bursting), the older box ("idle", "broken2"), the thorn ("idle", "hit",
/// "dead" falling over, "idle2" the cut stump), the ad bubble ("Free-form", "Try-form" with the wings beating,
/// "close-wings") and the cannon (bones "ech_than" the base and "aim" the point its barrel follows).
/// </summary>
public static class HazardRigs
{
    private const string Haz = HazardArt.Address, Loot = LootArt.Address;

    /// <summary>
    /// Runs lazily: a rig is built when the enumeration reaches it, and enumerating twice gives two
    /// separate sets of trees.
    /// </summary>
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("spring.json", Spring());
        yield return ("spring-old.json", SpringOld());
        yield return ("fan-cloud.json", FanCloud());
        yield return ("chest.json", Chest());
        yield return ("crate.json", Crate("crate", "hit", "dead"));
        // Passing null for the hit name leaves out the shake, so this rig has "idle" and "broken2"
        // alone.
        yield return ("crate-old.json", Crate("crate-old", null, "broken2"));
        yield return ("thorn.json", Thorn());
        yield return ("ad-bubble.json", AdBubble());
        yield return ("cannon.json", Cannon());
    }

    /// <summary>
    /// A single key at time 0 with a null name empties the slot for the whole animation. It returns
    /// a new tree on each call because a JsonNode can have only one parent; reusing one instance
    /// for two slots would throw.
    /// </summary>
    private static JsonObject Hidden() => new() { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0f, ["name"] = null }) };

    /// <summary>
    /// An animation without bone keys still has a length, so the rig rests in its setup pose for
    /// that time.
    /// </summary>
    private static JsonObject Still(float duration = 1f) => Animation(duration, new JsonObject());

    private static JsonObject Spring()
    {
        // The pad is a child of the coil, so it rides on the coil's scale and needs no keys of its
        // own. At rest it sits at 0.3 + 0.55 = 0.85; with the coil at half height its offset
        // halves to 0.275 and it drops to 0.575.
        var rig = Skeleton("spring",
            [Bone("root"), Bone("coil", "root", 0f, 0.3f), Bone("pad", "coil", 0f, 0.55f)],
            [Slot("base", "root", "base"), Slot("coil", "coil", "coil"), Slot("pad", "pad", "pad")]);
        // The coil picture is 0.6 tall and shifted up by 0.3, which puts its lower edge on the
        // bone. Scaling therefore stretches it upward from a fixed foot instead of about its
        // middle.
        Skin(rig, "default",
            ("base", "base", Region($"{Haz}/spring-base", 0, 0.2f, 1.2f, 0.4f)),
            ("coil", "coil", Region($"{Haz}/spring-coil", 0, 0.3f, 0.8f, 0.6f)),
            ("pad", "pad", Region($"{Haz}/spring-pad", 0, 0, 1.2f, 0.28f)));
        // Each key is time, x scale, y scale. The first and last keys are both 1, 1, so the touch
        // starts and ends in the idle pose without a jump.
        var touch = Animation(0.3f, new JsonObject
        {
            ["coil"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.08f, 1.1f, 0.5f), (0.18f, 0.95f, 1.4f), (0.3f, 1f, 1f)) },
        });
        rig["animations"] = new JsonObject { ["idle"] = Still(), ["touch"] = touch };
        return rig;
    }

    private static JsonObject SpringOld()
    {
        var rig = Skeleton("spring-old", [Bone("root"), Bone("plate", "root", 0f, 0.3f)], [Slot("plate", "plate", "plate")]);
        // This region is centred on its bone, so the plate squashes toward its middle: at y scale
        // 0.6 its 0.6 height becomes 0.36, spanning 0.12 to 0.48.
        Skin(rig, "default", ("plate", "plate", Region($"{Haz}/spring-old", 0, 0, 3f, 0.6f)));
        var activated = Animation(0.3f, new JsonObject
        {
            ["plate"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.1f, 1.05f, 0.6f), (0.2f, 0.98f, 1.25f), (0.3f, 1f, 1f)) },
        });
        rig["animations"] = new JsonObject { ["idle"] = Still(), ["activated"] = activated };
        return rig;
    }

    private static JsonObject FanCloud()
    {
        var rig = Skeleton("fan-cloud", [Bone("root"), Bone("cloud", "root")], [Slot("cloud", "cloud", "cloud")]);
        Skin(rig, "default", ("cloud", "cloud", Region($"{Haz}/fan-cloud", 0, 0, 2.2f, 1.1f)));
        // The height breathes between 0.92 and 0.88 and does not reach full size while asleep.
        // Equal first and last keys let the two seconds repeat without a seam.
        var sleep = Animation(2f, new JsonObject
        {
            ["cloud"] = new JsonObject { ["scale"] = Keys((0f, 1f, 0.92f), (1f, 1.02f, 0.88f), (2f, 1f, 0.92f)) },
        });
        // Two equal colour keys hold the greyish tint from start to end, as nothing changes
        // between them.
        sleep["slots"] = new JsonObject { ["cloud"] = Colors((0f, "#C8CCD8FF"), (2f, "#C8CCD8FF")) };
        // Only the position is keyed here, a rise of 0.12 and back, so the sleeping squash and
        // tint have no counterpart in this animation.
        var wake = Animation(0.8f, new JsonObject
        {
            ["cloud"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.4f, 0f, 0.12f), (0.8f, 0f, 0f)) },
        });
        rig["animations"] = new JsonObject { ["sleep"] = sleep, ["wake_up"] = wake };
        return rig;
    }

    private static JsonObject Chest()
    {
        // The lid bone is the hinge, placed at the left end of the body's upper edge. The lid's
        // region is shifted right by the same 0.66, which centres the closed lid over the chest.
        // Moving the hinge means changing both numbers, or the lid slides off the body.
        var rig = Skeleton("chest", [Bone("root"), Bone("lid", "root", -0.66f, 0.76f)], [Slot("body", "root", "body"), Slot("lid", "lid", "lid")]);
        Skin(rig, "default",
            ("body", "body", Region($"{Loot}/chest-body", 0, 0.4f, 1.4f, 0.8f)),
            ("lid", "lid", Region($"{Loot}/chest-lid", 0.66f, 0.25f, 1.4f, 0.5f)));
        // The lid swings past its rest angle to 120 degrees and settles back at 105, so the last
        // key is the open pose.
        var open = Animation(0.5f, new JsonObject
        {
            ["lid"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.25f, 120f), (0.5f, 105f)) },
        });
        rig["animations"] = new JsonObject { ["idle"] = Still(), ["open"] = open };
        return rig;
    }

    /// <summary>
    /// Builds both boxes from the same art. The hit name may be null, the death name may not, and
    /// both become animation keys exactly as given.
    /// </summary>
    private static JsonObject Crate(string name, string? hit, string death)
    {
        // The two plank slots have their own bones but share the attachment name "plank". Both
        // planks are listed after the box and are filled in the setup pose, so an animation that
        // shows the whole box has to hide them.
        var rig = Skeleton(name,
            [Bone("root"), Bone("box", "root", 0f, 0.5f), Bone("plank-a", "root", -0.3f, 0.6f), Bone("plank-b", "root", 0.3f, 0.4f)],
            [Slot("box", "box", "box"), Slot("plank-a", "plank-a", "plank"), Slot("plank-b", "plank-b", "plank")]);
        Skin(rig, "default",
            ("box", "box", Region($"{Loot}/crate", 0, 0, 1f, 1f)),
            ("plank-a", "plank", Region($"{Loot}/crate-plank", 0, 0, 0.7f, 0.24f)),
            ("plank-b", "plank", Region($"{Loot}/crate-plank", 0, 0, 0.7f, 0.24f)));
        var idle = Still();
        idle["slots"] = new JsonObject { ["plank-a"] = Hidden(), ["plank-b"] = Hidden() };
        var anims = new JsonObject { ["idle"] = idle };
        if (hit is not null)
        {
            var shake = Animation(0.2f, new JsonObject
            {
                ["box"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.05f, 6f), (0.15f, -6f), (0.2f, 0f)) },
            });
            // The hiding keys are repeated because they belong to one animation and do not carry
            // over from idle.
            shake["slots"] = new JsonObject { ["plank-a"] = Hidden(), ["plank-b"] = Hidden() };
            anims[hit] = shake;
        }
        // The planks fly apart from their own resting places: plank-a goes from (-0.3, 0.6) by
        // (-0.8, 0.9) to (-1.1, 1.5), turning the opposite way to plank-b.
        var burst = Animation(0.4f, new JsonObject
        {
            ["plank-a"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.4f, -0.8f, 0.9f)), ["rotate"] = RotateKeys((0f, 0f), (0.4f, 120f)) },
            ["plank-b"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.4f, 0.9f, 0.7f)), ["rotate"] = RotateKeys((0f, 0f), (0.4f, -140f)) },
        });
        // The box vanishes at time 0 while the planks, not hidden here, take its place and fade to
        // zero alpha exactly as their flight ends at 0.4.
        burst["slots"] = new JsonObject
        {
            ["box"] = Hidden(),
            ["plank-a"] = Colors((0f, "#FFFFFFFF"), (0.4f, "#FFFFFF00")),
            ["plank-b"] = Colors((0f, "#FFFFFFFF"), (0.4f, "#FFFFFF00")),
        };
        anims[death] = burst;
        rig["animations"] = anims;
        return rig;
    }

    private static JsonObject Thorn()
    {
        var rig = Skeleton("thorn", [Bone("root"), Bone("stem", "root")], [Slot("stem", "stem", "whole")]);
        // One slot holds two pictures under the names "whole" and "cut". Each is raised by half
        // its height, 0.55 of 1.1 and 0.25 of 0.5, so both stand on the stem bone and the plant
        // tilts about its foot.
        rig["skins"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "default",
            ["attachments"] = new JsonObject
            {
                ["stem"] = new JsonObject
                {
                    ["whole"] = Region($"{Haz}/thorn", 0, 0.55f, 0.9f, 1.1f),
                    ["cut"] = Region($"{Haz}/thorn-cut", 0, 0.25f, 0.9f, 0.5f),
                },
            },
        });
        var hit = Animation(0.2f, new JsonObject { ["stem"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.07f, 10f), (0.14f, -8f), (0.2f, 0f)) } });
        var dead = Animation(0.4f, new JsonObject { ["stem"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.4f, -80f)) } });
        dead["slots"] = new JsonObject { ["stem"] = Colors((0f, "#FFFFFFFF"), (0.4f, "#FFFFFF00")) };
        var cut = Still();
        // Swaps the picture at time 0. The name has to match the skin's "cut" entry; the slot
        // itself starts out with "whole".
        cut["slots"] = new JsonObject { ["stem"] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0f, ["name"] = "cut" }) } };
        rig["animations"] = new JsonObject { ["idle"] = Still(), ["hit"] = hit, ["dead"] = dead, ["idle2"] = cut };
        return rig;
    }

    private static JsonObject AdBubble()
    {
        // The ball's slot comes last so that it is drawn over the roots of the wings.
        var rig = Skeleton("ad-bubble",
            [Bone("root"), Bone("wing-left", "root", -0.55f, 0.1f), Bone("wing-right", "root", 0.55f, 0.1f), Bone("ball", "root")],
            [Slot("wing-left", "wing-left", "wing"), Slot("wing-right", "wing-right", "wing"), Slot("ball", "ball", "ball")]);
        // Both wings use one picture. The right one has a width of -0.9, which mirrors it, and its
        // x offset changes sign to match.
        Skin(rig, "default",
            ("wing-left", "wing", Region($"{Loot}/wing", -0.35f, 0.1f, 0.9f, 0.7f)),
            ("wing-right", "wing", Region($"{Loot}/wing", 0.35f, 0.1f, -0.9f, 0.7f)),
            ("ball", "ball", Region($"{Loot}/bubble", 0, 0, 1.4f, 1.4f)));
        var free = Animation(1.2f, new JsonObject
        {
            ["ball"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.6f, 0f, 0.1f), (1.2f, 0f, 0f)) },
        });
        free["slots"] = new JsonObject { ["wing-left"] = Hidden(), ["wing-right"] = Hidden() };
        // The wings turn by equal and opposite angles, which keeps the beat symmetrical, and
        // return to 0 so it can loop.
        var tryForm = Animation(0.6f, new JsonObject
        {
            ["wing-left"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.3f, 25f), (0.6f, 0f)) },
            ["wing-right"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.3f, -25f), (0.6f, 0f)) },
        });
        // Each wing slides 0.5 inward, from 0.55 to 0.05 off the centre, while the ball shrinks
        // from 1.4 to 0.98 across.
        var close = Animation(0.4f, new JsonObject
        {
            ["wing-left"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.4f, 0.5f, 0f)) },
            ["wing-right"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.4f, -0.5f, 0f)) },
            ["ball"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.4f, 0.7f, 0.7f)) },
        });
        rig["animations"] = new JsonObject { ["Free-form"] = free, ["Try-form"] = tryForm, ["close-wings"] = close };
        return rig;
    }

    private static JsonObject Cannon()
    {
        // The "aim" bone hangs from the root, two units out at the same height as "ech_than", so
        // turning the barrel does not drag the target point along. No slot is attached to it; it
        // marks a position only.
        var rig = Skeleton("cannon",
            [Bone("root"), Bone("ech_than", "root", 0f, 0.4f), Bone("aim", "root", 2f, 0.4f), Bone("barrel", "ech_than")],
            [Slot("base", "root", "base"), Slot("barrel", "barrel", "barrel")]);
        // The barrel picture reaches from -0.2 to 1.2 along its bone, so it turns about a point
        // near its rear end.
        Skin(rig, "default",
            ("base", "base", Region($"{Haz}/cannon-base", 0, 0.4f, 1.2f, 0.8f)),
            ("barrel", "barrel", Region($"{Haz}/cannon-barrel", 0.5f, 0f, 1.4f, 0.6f)));
        rig["animations"] = new JsonObject { ["idle"] = Still() };
        return rig;
    }
}
