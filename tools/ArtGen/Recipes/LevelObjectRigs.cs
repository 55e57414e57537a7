/*
 * Builds the skeletal rigs of level objects as JSON trees, which All pairs with their file names.
 * A builder makes a skeleton of bones and slots, adds a "default" skin that gives the slots their
 * pictures, then sets the "animations" object. These sections refer to each other only by name, so
 * a bone or slot name must be spelled alike in all of them. Here y grows upward, and a picture's
 * offset from its bone decides the point it turns and scales about. Fades go through Colors into
 * an animation's "slots", next to its bone keys.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The rigs of the level objects (animation JSON in content/rigs), drawn from art/objects/pickups and
/// art/objects/triggers: the coin's collect sparkle ("collect", once), the pressure plate and the sequence
/// button ("up", "down"), the struck switch's post ("idle", its gem glowing), the breakable door ("idle",
/// "hit", "death") and its splinters ("break", once), and the goal house ("idle", "open", "open2" looping
/// with its wheel turning, "close").
/// </summary>
public static class LevelObjectRigs
{
    private const string Pickups = PickupArt.Address;
    private const string Triggers = TriggerArt.Address;

    /// <summary>
    /// Rigs are built as the sequence is enumerated, so enumerating it again builds new trees.
    /// </summary>
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("coin-effect.json", CoinEffect());
        // The plate's top rests at y = 0.1 and sinks by 0.12 to -0.02, rising in 0.2 seconds and
        // dropping in 0.15. The button's cap goes from 0.12 down by 0.3 to -0.18.
        yield return ("plate.json", Pressable("plate", "plate-frame", 1.8f, 0.4f, "plate-top", 1.4f, 0.3f, 0.1f, -0.12f, 0.2f, 0.15f));
        yield return ("button.json", Pressable("button", "button-ring", 1.2f, 0.48f, "button-cap", 0.88f, 0.56f, 0.12f, -0.3f, 0.3f, 0.25f));
        yield return ("switch.json", SwitchPost());
        yield return ("breakable-door.json", BreakableDoor());
        yield return ("door-splinters.json", Splinters());
        yield return ("home.json", Home());
    }

    /// <summary>
    /// The slot's name is also used as the attachment's name, so it must equal the third argument
    /// given to Slot. A slot listed twice keeps only its last region. Each region must be a new
    /// object, because a JSON node can have only one parent.
    /// </summary>
    private static JsonObject Attachments(params (string Slot, JsonObject Region)[] entries)
    {
        var a = new JsonObject();
        foreach (var (slot, region) in entries) a[slot] = new JsonObject { [slot] = region };
        return a;
    }

    /// <summary>
    /// Needs the "skins" array that Skeleton puts in the rig, and appends to it, so call it once
    /// per rig.
    /// </summary>
    private static void DefaultSkin(JsonObject rig, params (string Slot, JsonObject Region)[] entries)
        => rig["skins"]!.AsArray().Add(new JsonObject { ["name"] = "default", ["attachments"] = Attachments(entries) });

    /// <summary>
    /// A frame with a part that sinks into it when pressed and rises back ("down", "up"); the setup pose is
    /// the part sunk, so a part that has never risen looks pressed until its first "up".
    /// </summary>
    private static JsonObject Pressable(string name, string frame, float fw, float fh, string part, float pw, float ph, float partY, float sunk, float upSeconds, float downSeconds)
    {
        // partY is the raised height. The translate keys are offsets from it: 0 is raised, and the
        // negative sunk is pressed. "up" ends where "down" starts and the other way round, so the
        // two can alternate without a jump.
        var rig = Skeleton(name, [Bone("root"), Bone("part", "root", y: partY)], [Slot("frame", "root", "frame"), Slot("part", "part", "part")]);
        // Offsets of half the height put the lower edge of each picture on its bone.
        DefaultSkin(rig, ("frame", Region($"{Triggers}/{frame}", 0, fh / 2, fw, fh)), ("part", Region($"{Triggers}/{part}", 0, ph / 2, pw, ph)));
        rig["animations"] = new JsonObject
        {
            ["up"] = Animation(upSeconds, new JsonObject { ["part"] = new JsonObject { ["translate"] = Keys((0f, 0f, sunk), (upSeconds, 0f, 0f)) } }),
            ["down"] = Animation(downSeconds, new JsonObject { ["part"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (downSeconds, 0f, sunk)) } }),
        };
        return rig;
    }

    private static JsonObject SwitchPost()
    {
        var rig = Skeleton("switch", [Bone("root"), Bone("gem", "root", y: 0.4f)], [Slot("post", "root", "post"), Slot("glow", "gem", "glow")]);
        DefaultSkin(rig, ("post", Region($"{Triggers}/switch-post", 0, 0.36f, 0.96f, 0.72f)), ("glow", Region($"{Triggers}/switch-gem-glow", 0, 0, 0.64f, 0.64f)));
        // The first and last keys are equal, so the pulse repeats without a jump. The same holds
        // for the glow's colour keys, whose times must match these for the gem to be brightest
        // when largest.
        var idle = Animation(1.6f, new JsonObject { ["gem"] = new JsonObject { ["scale"] = Keys((0f, 0.8f, 0.8f), (0.8f, 1.15f, 1.15f), (1.6f, 0.8f, 0.8f)) } });
        idle["slots"] = new JsonObject { ["glow"] = Colors((0f, "#FFFFFF80"), (0.8f, "#FFFFFFFF"), (1.6f, "#FFFFFF80")) };
        rig["animations"] = new JsonObject { ["idle"] = idle };
        return rig;
    }

    private static JsonObject BreakableDoor()
    {
        var rig = Skeleton("breakable-door", [Bone("root"), Bone("door", "root")], [Slot("door", "door", "door")]);
        // Half the height of 3 as the offset puts the door's foot on its bone. That makes "hit"
        // rock it about the foot and "death" flatten it towards the ground, from 3 high to 0.3.
        DefaultSkin(rig, ("door", Region($"{Triggers}/crate-door", 0, 1.5f, 1.1f, 3f)));
        var death = Animation(0.4f, new JsonObject
        {
            ["door"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.4f, 1.2f, 0.1f)) },
        });
        // Alpha reaches zero at 0.4 seconds, just as the squash ends.
        death["slots"] = new JsonObject { ["door"] = Colors((0f, "#FFFFFFFF"), (0.4f, "#FFFFFF00")) };
        rig["animations"] = new JsonObject
        {
            ["idle"] = Animation(1f, new JsonObject { ["door"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (1f, 0f)) } }),
            // A blow shakes it on its foot.
            ["hit"] = Animation(0.3f, new JsonObject { ["door"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.06f, -4f), (0.14f, 3f), (0.22f, -1.5f), (0.3f, 0f)) } }),
            ["death"] = death,
        };
        return rig;
    }

    /// <summary>Splinters flung up and away from the side the blow came from (the effect is mirrored for the other side), fading.</summary>
    private static JsonObject Splinters()
    {
        // Sideways distance, peak height and total turn in degrees for each splinter. The array's
        // length sets how many bones, slots and key sets the loop makes, so a splinter is added
        // here alone.
        var flights = new (float X, float Y, float Spin)[] { (1.8f, 1.6f, 400f), (2.4f, 0.6f, -300f), (1.2f, 2.4f, 250f), (2.8f, 1.9f, -520f), (1.5f, 0.2f, 360f) };
        var bones = new List<JsonObject> { Bone("root") };
        var slots = new List<JsonObject>();
        var skin = new List<(string, JsonObject)>();
        var animBones = new JsonObject();
        var animSlots = new JsonObject();
        for (int i = 0; i < flights.Length; i++)
        {
            // One name serves as bone, slot, attachment and animation key, which ties the four
            // together.
            string b = $"s{i}";
            // Starting heights of 0.4, 0.9, 1.4, 1.9 and 2.4 spread the splinters up the door,
            // which is 3 high.
            bones.Add(Bone(b, "root", y: 0.4f + i * 0.5f));
            slots.Add(Slot(b, b, b));
            skin.Add((b, Region($"{Triggers}/splinter", 0, 0, 0.6f, 0.24f)));
            // The first splinter (1.8, 1.6, 400) is at (1.08, 1.6) from its start after 0.35
            // seconds and at (1.8, -0.16) after 0.7: up quickly, then down past where it began.
            var (x, y, spin) = flights[i];
            animBones[b] = new JsonObject
            {
                ["translate"] = Keys((0f, 0f, 0f), (0.35f, x * 0.6f, y), (0.7f, x, y * 0.4f - 0.8f)),
                ["rotate"] = RotateKeys((0f, 0f), (0.7f, spin)),
            };
            // Stays opaque until 0.45 seconds, so the fade falls within the descent.
            animSlots[b] = Colors((0f, "#FFFFFFFF"), (0.45f, "#FFFFFFFF"), (0.7f, "#FFFFFF00"));
        }
        var rig = Skeleton("door-splinters", bones.ToArray(), slots.ToArray());
        DefaultSkin(rig, skin.ToArray());
        var anim = Animation(0.7f, animBones);
        anim["slots"] = animSlots;
        rig["animations"] = new JsonObject { ["break"] = anim };
        return rig;
    }

    /// <summary>The goal house: its door swings open and its wheel turns while the flag flies.</summary>
    private static JsonObject Home()
    {
        // The door's bone stands at its left edge, x = -0.36, as a hinge. Slots are listed from
        // back to front: the flag goes behind the house, the door and wheel before it.
        var rig = Skeleton("home",
            [Bone("root"), Bone("door", "root", x: -0.36f, y: 0.02f), Bone("wheel", "root", x: 1.1f, y: 2.1f), Bone("flag", "root", x: 0.1f, y: 2.4f)],
            [Slot("flag", "flag", "flag"), Slot("body", "root", "body"), Slot("door", "door", "door"), Slot("wheel", "wheel", "wheel")]);
        // The door's picture is shifted right by half its width, so scaling x narrows it towards
        // the hinge and looks like a swing. The flag's lower edge is on its bone, so a y scale of
        // 0.3 lowers it to 0.36 high without moving its foot.
        DefaultSkin(rig,
            ("body", Region($"{Triggers}/home-body", 0, 1.3f, 3f, 2.6f)),
            ("door", Region($"{Triggers}/home-door", 0.36f, 0.54f, 0.72f, 1.08f)),
            ("wheel", Region($"{Triggers}/home-wheel", 0, 0, 1.2f, 1.2f)),
            ("flag", Region($"{Triggers}/home-flag", 0.3f, 0.6f, 0.8f, 1.2f)));
        // The clips join end to end, so change their edge values together. "open" ends with the
        // door at 0.15, the wheel at -45 and the flag at 1, where "open2" begins. "open2" turns
        // the wheel to -405, a full circle on from -45, so it loops without a jump. "close" starts
        // from the open door and flag and ends in the pose of "idle".
        rig["animations"] = new JsonObject
        {
            ["idle"] = Animation(2f, new JsonObject { ["flag"] = new JsonObject { ["scale"] = Keys((0f, 1f, 0.3f), (2f, 1f, 0.3f)) } }),
            ["open"] = Animation(0.6f, new JsonObject
            {
                ["door"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.6f, 0.15f, 1f)) },
                ["flag"] = new JsonObject { ["scale"] = Keys((0f, 1f, 0.3f), (0.6f, 1f, 1f)) },
                ["wheel"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.6f, -45f)) },
            }),
            ["open2"] = Animation(2f, new JsonObject
            {
                ["door"] = new JsonObject { ["scale"] = Keys((0f, 0.15f, 1f), (2f, 0.15f, 1f)) },
                ["wheel"] = new JsonObject { ["rotate"] = RotateKeys((0f, -45f), (1f, -225f), (2f, -405f)) },
                ["flag"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.5f, 0.85f, 1f), (1f, 1f, 1f), (1.5f, 0.85f, 1f), (2f, 1f, 1f)) },
            }),
            ["close"] = Animation(0.5f, new JsonObject
            {
                ["door"] = new JsonObject { ["scale"] = Keys((0f, 0.15f, 1f), (0.5f, 1f, 1f)) },
                ["flag"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.5f, 1f, 0.3f)) },
            }),
        };
        return rig;
    }

    /// <summary>Slot colour keys (time, "#RRGGBBAA").</summary>
    internal static JsonObject Colors(params (float time, string color)[] keys)
        => new() { ["color"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.time, ["color"] = k.color }).ToArray()) };

    /// <summary>A ring of sparkles that swells and fades round a twinkle that spins away: played once as a coin is taken.</summary>
    private static JsonObject CoinEffect()
    {
        var rig = Skeleton("coin-effect", [Bone("root"), Bone("ring", "root"), Bone("twinkle", "root")],
            [Slot("ring", "ring", "ring"), Slot("twinkle", "twinkle", "twinkle")]);
        // The same nesting that Attachments makes: slot name, then attachment name, then region.
        var skin = new JsonObject
        {
            ["ring"] = new JsonObject { ["ring"] = Region($"{Pickups}/sparkle-ring", 0, 0, 1.28f, 1.28f) },
            ["twinkle"] = new JsonObject { ["twinkle"] = Region($"{Pickups}/sparkle", 0, 0, 0.64f, 0.64f) },
        };
        rig["skins"]!.AsArray().Add(new JsonObject { ["name"] = "default", ["attachments"] = skin });
        var anim = Animation(0.4f, new JsonObject
        {
            ["ring"] = new JsonObject { ["scale"] = Keys((0f, 0.2f, 0.2f), (0.4f, 1.1f, 1.1f)) },
            ["twinkle"] = new JsonObject
            {
                ["scale"] = Keys((0f, 0.4f, 0.4f), (0.15f, 1.3f, 1.3f), (0.4f, 0.2f, 0.2f)),
                ["rotate"] = RotateKeys((0f, 0f), (0.4f, 90f)),
            },
        });
        // Both slots reach zero alpha at 0.4 seconds, the clip's length, so nothing is visible
        // when it ends. The ring keeps 80 percent (CC) until 0.25 and drops faster after that. If
        // the length changes, move these last keys with it.
        anim["slots"] = new JsonObject
        {
            ["ring"] = Colors((0f, "#FFFFFFFF"), (0.25f, "#FFFFFFCC"), (0.4f, "#FFFFFF00")),
            ["twinkle"] = Colors((0f, "#FFFFFFFF"), (0.4f, "#FFFFFF00")),
        };
        rig["animations"] = new JsonObject { ["collect"] = anim };
        return rig;
    }
}
