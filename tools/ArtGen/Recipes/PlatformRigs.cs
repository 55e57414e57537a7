/*
 * Builds the rigs of the cloud, the crumbling slab and the save point as JSON trees, each paired
 * with its file name. Each builder makes the skeleton, adds a default skin that ties slots to
 * sprites of the platform sheet, and then sets the named animations. Bone keys move, turn and
 * scale the parts; slot keys, added to an animation after it is made, tint, fade or hide them.
 * Clips meant to follow each other agree on what is visible where they join, so change their end
 * and start keys together.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.LevelObjectRigs;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The rigs of the platforms and the save point (content/rigs), drawn from art/objects/platforms:
/// the cloud ("idle" floating, "hit" trembling, "off" blowing apart, "on" gathering again), the crumbling
/// slab ("idle", "broken" splitting and falling, "disappear" nothing but a little dust, "revive" rising
/// whole) and the save point ("idle" a dim crystal, "on" a flash, "on_loop" a bright pulse).
/// </summary>
public static class PlatformRigs
{
    private const string Art = PlatformArt.Address;

    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("cloud.json", Cloud());
        yield return ("crumble.json", Crumble());
        yield return ("save-point.json", SavePoint());
    }

    /// <summary>
    /// Makes a slot timeline with a null attachment at time 0, so the slot shows nothing in that
    /// clip. It returns a new object on each call because a JsonNode can have only one parent; one
    /// shared instance would throw when added a second time.
    /// </summary>
    private static JsonObject Hidden() => new() { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0f, ["name"] = null }) };

    private static JsonObject Cloud()
    {
        // The puffs are children of the body and move and scale with it. They stand before it in
        // the slot list, which puts them behind it.
        var rig = Skeleton("cloud",
            [Bone("root"), Bone("body", "root"), Bone("puff-left", "body", -0.95f, 0.1f), Bone("puff-right", "body", 0.95f, 0.12f)],
            [Slot("puff-left", "puff-left", "puff"), Slot("puff-right", "puff-right", "puff"), Slot("body", "body", "cloud")]);
        // The keys are slot name, then attachment name, and must match the Slot entries above.
        // Region sizes are the sprite's pixels over 100: the 288 by 112 cloud becomes 2.88 by
        // 1.12.
        rig["skins"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "default",
            ["attachments"] = new JsonObject
            {
                ["body"] = new JsonObject { ["cloud"] = Region($"{Art}/cloud", 0, 0.05f, 2.88f, 1.12f) },
                ["puff-left"] = new JsonObject { ["puff"] = Region($"{Art}/cloud-puff", 0, 0, 0.96f, 0.8f) },
                ["puff-right"] = new JsonObject { ["puff"] = Region($"{Art}/cloud-puff", 0, 0, 0.96f, 0.8f) },
            },
        });
        var idle = Animation(1.6f, new JsonObject
        {
            ["body"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.8f, 0f, 0.05f), (1.6f, 0f, 0f)) },
        });
        // Four equal steps of 0.075 seconds dip the cloud to the right, back, to the left and
        // back, so it ends exactly where it started.
        var hit = Animation(0.3f, new JsonObject
        {
            ["body"] = new JsonObject
            {
                ["translate"] = Keys((0f, 0f, 0f), (0.075f, 0.04f, -0.03f), (0.15f, 0f, 0f), (0.225f, -0.04f, -0.03f), (0.3f, 0f, 0f)),
            },
        });
        hit["slots"] = new JsonObject { ["body"] = Colors((0f, "#FFFFFFFF"), (0.15f, "#DDE4F2FF"), (0.3f, "#FFFFFFFF")) };
        // Ends spread out and fully transparent, without a return to rest. The puffs' shifts add
        // to their bone positions: the left one goes from -0.95 to -1.75 within the body's space.
        var off = Animation(0.45f, new JsonObject
        {
            ["body"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.45f, 1.3f, 0.6f)) },
            ["puff-left"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.45f, -0.8f, 0.3f)) },
            ["puff-right"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.45f, 0.8f, 0.3f)) },
        });
        // Each slot needs its own fade, since colour is keyed per slot and the body's does not
        // reach the puffs.
        off["slots"] = new JsonObject
        {
            ["body"] = Colors((0f, "#FFFFFFFF"), (0.45f, "#FFFFFF00")),
            ["puff-left"] = Colors((0f, "#FFFFFFFF"), (0.45f, "#FFFFFF00")),
            ["puff-right"] = Colors((0f, "#FFFFFFFF"), (0.45f, "#FFFFFF00")),
        };
        // Starts at half size, unlike the end of "off", but both are fully transparent there, so
        // the jump is not seen. The cloud overshoots to 1.08 just as it becomes opaque at 0.3 and
        // then settles.
        var on = Animation(0.45f, new JsonObject
        {
            ["body"] = new JsonObject { ["scale"] = Keys((0f, 0.5f, 0.5f), (0.3f, 1.08f, 1.08f), (0.45f, 1f, 1f)) },
            ["puff-left"] = new JsonObject { ["translate"] = Keys((0f, -0.5f, 0f), (0.45f, 0f, 0f)) },
            ["puff-right"] = new JsonObject { ["translate"] = Keys((0f, 0.5f, 0f), (0.45f, 0f, 0f)) },
        });
        on["slots"] = new JsonObject
        {
            ["body"] = Colors((0f, "#FFFFFF00"), (0.3f, "#FFFFFFFF")),
            ["puff-left"] = Colors((0f, "#FFFFFF00"), (0.3f, "#FFFFFFFF")),
            ["puff-right"] = Colors((0f, "#FFFFFF00"), (0.3f, "#FFFFFFFF")),
        };
        rig["animations"] = new JsonObject { ["idle"] = idle, ["hit"] = hit, ["off"] = off, ["on"] = on };
        return rig;
    }

    private static JsonObject Crumble()
    {
        // Each half is 1.32 wide and centred 0.62 from the middle, so the left one spans -1.28 to
        // 0.04. Its outer edge matches that of the whole slab, 2.56 wide, and the swap does not
        // shift it.
        var rig = Skeleton("crumble",
            [Bone("root"), Bone("whole", "root"), Bone("left", "root", -0.62f, 0f), Bone("right", "root", 0.62f, 0f), Bone("dust", "root", 0f, -0.1f)],
            [Slot("dust", "dust", "dust"), Slot("left", "left", "left"), Slot("right", "right", "right"), Slot("whole", "whole", "whole")]);
        rig["skins"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "default",
            ["attachments"] = new JsonObject
            {
                ["whole"] = new JsonObject { ["whole"] = Region($"{Art}/crumble", 0, 0, 2.56f, 0.64f) },
                ["left"] = new JsonObject { ["left"] = Region($"{Art}/crumble-left", 0, 0, 1.32f, 0.64f) },
                ["right"] = new JsonObject { ["right"] = Region($"{Art}/crumble-right", 0, 0, 1.32f, 0.64f) },
                ["dust"] = new JsonObject { ["dust"] = Region($"{Art}/crumble-dust", 0, 0, 1.6f, 0.96f) },
            },
        });
        // At rest only the whole slab shows; the halves and the dust are keyed in by the break.
        var idle = Animation(1f, new JsonObject());
        // All four slots name an attachment in the skeleton, so whatever should not be seen has to
        // be hidden by the clip itself. The empty bone set above only gives the clip its length.
        idle["slots"] = new JsonObject { ["left"] = Hidden(), ["right"] = Hidden(), ["dust"] = Hidden() };
        // The halves drift apart, fall by different amounts and turn in opposite directions, so
        // they do not move as mirror images.
        var broken = Animation(0.5f, new JsonObject
        {
            ["left"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.5f, -0.35f, -1.6f)), ["rotate"] = RotateKeys((0f, 0f), (0.5f, 28f)) },
            ["right"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.5f, 0.35f, -1.8f)), ["rotate"] = RotateKeys((0f, 0f), (0.5f, -32f)) },
            ["dust"] = new JsonObject { ["scale"] = Keys((0f, 0.6f, 0.6f), (0.5f, 1.5f, 1.3f)) },
        });
        // The whole slab goes at time 0, in the same instant as the halves start opaque at its
        // place. The halves and the dust are fully transparent by the end.
        broken["slots"] = new JsonObject
        {
            ["whole"] = Hidden(),
            ["left"] = Colors((0f, "#FFFFFFFF"), (0.5f, "#FFFFFF00")),
            ["right"] = Colors((0f, "#FFFFFFFF"), (0.5f, "#FFFFFF00")),
            ["dust"] = Colors((0f, "#FFFFFFDD"), (0.5f, "#FFFFFF00")),
        };
        var disappear = Animation(1f, new JsonObject());
        // Hides all four slots, the dust included, so nothing is drawn during this second.
        disappear["slots"] = new JsonObject { ["whole"] = Hidden(), ["left"] = Hidden(), ["right"] = Hidden(), ["dust"] = Hidden() };
        // The slab rises from 0.3 below its place and reaches it at 0.3 seconds, when it is also
        // opaque and slightly too large. The last 0.1 seconds bring the scale back to 1.
        var revive = Animation(0.4f, new JsonObject
        {
            ["whole"] = new JsonObject
            {
                ["scale"] = Keys((0f, 0.7f, 0.7f), (0.3f, 1.06f, 1.06f), (0.4f, 1f, 1f)),
                ["translate"] = Keys((0f, 0f, -0.3f), (0.3f, 0f, 0f)),
            },
        });
        revive["slots"] = new JsonObject
        {
            ["left"] = Hidden(),
            ["right"] = Hidden(),
            ["dust"] = Hidden(),
            ["whole"] = Colors((0f, "#FFFFFF00"), (0.3f, "#FFFFFFFF")),
        };
        rig["animations"] = new JsonObject { ["idle"] = idle, ["broken"] = broken, ["disappear"] = disappear, ["revive"] = revive };
        return rig;
    }

    private static JsonObject SavePoint()
    {
        // Glow and spark are children of the crystal and follow its bobbing without keys of their
        // own. The crystal's sprite is 1.2 high and centred at 1.25, so it starts at 0.65, just
        // under the stone's top at 0.72.
        var rig = Skeleton("save-point",
            [Bone("root"), Bone("stone", "root"), Bone("crystal", "root", 0f, 1.25f), Bone("glow", "crystal"), Bone("spark", "crystal", 0.3f, 0.45f)],
            [Slot("glow", "glow", "glow"), Slot("stone", "stone", "stone"), Slot("crystal", "crystal", "crystal"), Slot("spark", "spark", "spark")]);
        rig["skins"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "default",
            ["attachments"] = new JsonObject
            {
                ["stone"] = new JsonObject { ["stone"] = Region($"{Art}/savepoint-stone", 0, 0.36f, 1.6f, 0.72f) },
                ["crystal"] = new JsonObject { ["crystal"] = Region($"{Art}/savepoint-crystal", 0, 0, 0.72f, 1.2f) },
                ["glow"] = new JsonObject { ["glow"] = Region($"{Art}/savepoint-glow", 0, 0, 1.92f, 1.92f) },
                ["spark"] = new JsonObject { ["spark"] = Region($"{Art}/savepoint-spark", 0, 0, 0.48f, 0.48f) },
            },
        });
        var idle = Animation(2f, new JsonObject
        {
            ["crystal"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (1f, 0f, 0.08f), (2f, 0f, 0f)) },
        });
        // The grey-blue tint dims the crystal and brightens slightly at the top of its float.
        // First and last keys are equal, so the clip can repeat without a jump.
        idle["slots"] = new JsonObject
        {
            ["crystal"] = Colors((0f, "#8FA4B8FF"), (1f, "#A0B6CAFF"), (2f, "#8FA4B8FF")),
            ["glow"] = Hidden(),
            ["spark"] = Hidden(),
        };
        var on = Animation(0.6f, new JsonObject
        {
            ["crystal"] = new JsonObject
            {
                ["scale"] = Keys((0f, 1f, 1f), (0.2f, 1.35f, 1.35f), (0.6f, 1f, 1f)),
                ["rotate"] = RotateKeys((0f, 0f), (0.6f, 360f)),
            },
            ["glow"] = new JsonObject { ["scale"] = Keys((0f, 0.2f, 0.2f), (0.3f, 1.6f, 1.6f), (0.6f, 1f, 1f)) },
        });
        // The crystal starts in the tint with which "idle" starts, and the glow ends at alpha AA
        // and scale 1, which is where "on_loop" begins. Changing one of these values alone makes a
        // visible jump between the clips.
        on["slots"] = new JsonObject
        {
            ["crystal"] = Colors((0f, "#8FA4B8FF"), (0.2f, "#FFFFFFFF"), (0.6f, "#FFFFFFFF")),
            ["glow"] = Colors((0f, "#FFFFFF00"), (0.3f, "#FFFFFFFF"), (0.6f, "#FFFFFFAA")),
            ["spark"] = Hidden(),
        };
        var onLoop = Animation(1.2f, new JsonObject
        {
            ["crystal"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.6f, 0f, 0.12f), (1.2f, 0f, 0f)) },
            ["glow"] = new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.6f, 1.15f, 1.15f), (1.2f, 1f, 1f)) },
            ["spark"] = new JsonObject
            {
                ["scale"] = Keys((0f, 0.4f, 0.4f), (0.3f, 1.1f, 1.1f), (0.6f, 0.4f, 0.4f), (1.2f, 0.4f, 0.4f)),
                ["rotate"] = RotateKeys((0f, 0f), (1.2f, 180f)),
            },
        });
        // The crystal has no colour key here, so it is drawn without the dim tint of "idle".
        onLoop["slots"] = new JsonObject
        {
            ["glow"] = Colors((0f, "#FFFFFFAA"), (0.6f, "#FFFFFFFF"), (1.2f, "#FFFFFFAA")),
        };
        rig["animations"] = new JsonObject { ["idle"] = idle, ["on"] = on, ["on_loop"] = onLoop };
        return rig;
    }
}
