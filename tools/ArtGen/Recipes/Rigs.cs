/*
 * Builds skeleton rigs as JSON trees and writes them to disk, one indented file per rig. All hands
 * out pairs of file name and tree, first from the builders below and HeroRig, then from the other
 * rig classes; WriteAll walks that sequence, saves each tree and reports its path. A builder
 * starts from Skeleton or HeroRig.Body, fills the skins and then sets "animations". Plain names
 * tie the parts together: a slot names its bone and attachment, a skin is keyed by slot and then
 * attachment, and a clip by bone or slot. Nothing here checks that those names match, so a rename
 * has to be made in each place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The skeleton rigs (animation JSON, content/rigs/*.json) drawn from the sheets' pictures: the tutorial
/// hand ("click1" a tap, "click3" a press held), the hero and the rigs around it (see <see cref="HeroRig"/>),
/// the HUD's key effect ("active") and the collect celebration (the hero's body over a blue burst; "blue").
/// Units are world units (100 px each); attachments name their sprites by address.
/// </summary>
public static class Rigs
{
    /// <summary>
    /// An iterator, so a rig is built when the caller reaches it, and a second enumeration builds
    /// fresh trees. The order here is the order in which WriteAll writes and reports.
    /// </summary>
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("tutorial-hand.json", TutorialHand());
        yield return ("hero.json", HeroRig.Hero());
        yield return ("fx-jump.json", HeroRig.FxJump());
        yield return ("dummy.json", HeroRig.Dummy());
        yield return ("key-effect.json", KeyEffect());
        yield return ("celebration.json", Celebration());
        foreach (var rig in LevelObjectRigs.All()) yield return rig;
        foreach (var rig in PlatformRigs.All()) yield return rig;
        foreach (var rig in HomeRigs.All()) yield return rig;
        foreach (var rig in MonsterRigs.All()) yield return rig;
        foreach (var rig in CombatRigs.All()) yield return rig;
        foreach (var rig in BossRigs.All()) yield return rig;
        foreach (var rig in GroundMonsterRigs.All()) yield return rig;
        foreach (var rig in MonsterAirRigs.All()) yield return rig;
        foreach (var rig in HazardRigs.All()) yield return rig;
        foreach (var rig in SetPieceRigs.All()) yield return rig;
        foreach (var rig in ScarecrowStickRigs.All()) yield return rig;
        foreach (var rig in NpcRigs.All()) yield return rig;
        foreach (var rig in SoulKeeperRigs.All()) yield return rig;
    }

    /// <summary>
    /// Rigs are built and saved one by one, so an exception halfway leaves the files before it
    /// already written. Existing files are overwritten, and if two rigs shared a file name the
    /// later one would win.
    /// </summary>
    public static void WriteAll(string contentRoot, Action<string> report)
    {
        var dir = Path.Combine(contentRoot, "rigs");
        Directory.CreateDirectory(dir);
        var options = new JsonSerializerOptions { WriteIndented = true };
        foreach (var (file, rig) in All())
        {
            var path = Path.Combine(dir, file);
            // ToJsonString ends without a line break, so one is added to close the file's last
            // line.
            File.WriteAllText(path, rig.ToJsonString(options) + "\n");
            // Reported after the write, so a path that reaches the callback has been saved.
            report(path);
        }
    }

    // ---- tutorial hand ----------------------------------------------------------------------------

    private static JsonObject TutorialHand()
    {
        // The picture's fingertip (its pivot in the sheet) sits on the bone, so the hand points at what it is placed on.
        const float w = 1.28f, h = 1.6f, tipX = 0.4297f, tipY = 0.9125f;
        // The clips move the "hand" bone and leave "root" still, so the rig's own position stays
        // the point being pressed.
        var rig = Skeleton("tutorial-hand",
            [Bone("root"), Bone("hand", "root")],
            [Slot("hand", "hand", "hand")]);
        // A region is placed by its centre, so the offset is the distance from fingertip to
        // centre: (0.5 − 0.4297) × 1.28 ≈ 0.09 across and (0.5 − 0.9125) × 1.6 = −0.66 up. The
        // centre thus hangs 0.66 below the bone and the tip lands on it.
        Skin(rig, "default", ("hand", "hand", Region("art/ui/tutorial-hand", (0.5f - tipX) * w, (0.5f - tipY) * h, w, h)));
        // While pressing, the hand shrinks to 0.82 and its offset goes to zero, which puts the
        // fingertip exactly on the target; at rest it waits 0.12 right and 0.12 below. Both clips
        // end in the pose they start in, so a repeat has no jump. "click3" holds the press from
        // 0.2 to 1.2.
        var anims = new JsonObject
        {
            // A tap: down, up, rest.
            ["click1"] = Animation(0.9f, bones: new JsonObject
            {
                ["hand"] = new JsonObject
                {
                    ["scale"] = Keys((0f, 1f, 1f), (0.15f, 0.82f, 0.82f), (0.3f, 1f, 1f), (0.9f, 1f, 1f)),
                    ["translate"] = Keys((0f, 0.12f, -0.12f), (0.15f, 0f, 0f), (0.3f, 0.12f, -0.12f), (0.9f, 0.12f, -0.12f)),
                },
            }),
            // A press held: down, stay, up.
            ["click3"] = Animation(1.6f, bones: new JsonObject
            {
                ["hand"] = new JsonObject
                {
                    ["scale"] = Keys((0f, 1f, 1f), (0.2f, 0.82f, 0.82f), (1.2f, 0.82f, 0.82f), (1.4f, 1f, 1f), (1.6f, 1f, 1f)),
                    ["translate"] = Keys((0f, 0.12f, -0.12f), (0.2f, 0f, 0f), (1.2f, 0f, 0f), (1.4f, 0.12f, -0.12f), (1.6f, 0.12f, -0.12f)),
                },
            }),
        };
        rig["animations"] = anims;
        return rig;
    }

    // ---- key effect -------------------------------------------------------------------------------

    private static JsonObject KeyEffect()
    {
        var rig = Skeleton("key-effect", [Bone("root"), Bone("key", "root")], [Slot("key", "key", "key")]);
        Skin(rig, "default", ("key", "key", Region("art/icons/key", 0, 0, 1.28f, 1.28f)));
        // The key grows from nothing, overshoots to 1.4 at half time and settles at scale 1 and
        // angle 0, which is its unanimated pose, so nothing jumps when the clip ends.
        rig["animations"] = new JsonObject
        {
            ["active"] = Animation(0.5f, bones: new JsonObject
            {
                ["key"] = new JsonObject
                {
                    ["scale"] = Keys((0f, 0f, 0f), (0.25f, 1.4f, 1.4f), (0.5f, 1f, 1f)),
                    ["rotate"] = RotateKeys((0f, -30f), (0.25f, 10f), (0.5f, 0f)),
                },
            }),
        };
        return rig;
    }

    // ---- hero: see HeroRig ------------------------------------------------------------------------

    // ---- collect celebration ----------------------------------------------------------------------

    /// <summary>The hero's body over a blue burst: it leaps, spins its weapon up and lands while the burst swells and fades.</summary>
    private static JsonObject Celebration()
    {
        // The code below needs the returned tree to hold "bones", "slots" and a first skin with
        // "attachments"; a missing one throws at its lookup.
        var rig = HeroRig.Body("celebration");
        // The burst sits behind the hero in every skin: it is the default skin's only attachment.
        rig["bones"]!.AsArray().Add(Bone("burst", "root", y: 0.8f));
        // Inserted at index 0 because the slots' order decides what covers what; appended at the
        // end, the burst would lie over the hero.
        rig["slots"]!.AsArray().Insert(0, Slot("burst", "burst", "burst"));
        // The default skin is taken by position, not by name, so it has to stay first in the
        // body's "skins" array.
        var defaults = rig["skins"]!.AsArray()[0]!.AsObject();
        // The inner key has to equal the attachment named by the slot above, or the slot finds no
        // picture.
        defaults["attachments"]!.AsObject()["burst"] = new JsonObject { ["burst"] = Region($"{PlayKit.Address}/celebration-burst", 0, 0, 3.2f, 3.2f) };
        // Written out by hand because Animation takes bones alone and this clip also colours a
        // slot. The hip peaks at 0.35 and is down again at 0.8, while the burst fades in until 0.3
        // and out from 1.2 to 1.6. The arms end at 20 and −10, so the clip doesn't close on its
        // first pose.
        rig["animations"] = new JsonObject
        {
            ["blue"] = new JsonObject
            {
                ["duration"] = 1.6f,
                ["bones"] = new JsonObject
                {
                    ["burst"] = new JsonObject
                    {
                        ["scale"] = Keys((0f, 0.2f, 0.2f), (0.4f, 1.1f, 1.1f), (1.6f, 1.3f, 1.3f)),
                        ["rotate"] = RotateKeys((0f, 0f), (1.6f, 90f)),
                    },
                    ["hip"] = new JsonObject { ["translate"] = Keys((0f, 0f, 0f), (0.35f, 0f, 0.5f), (0.8f, 0f, 0f), (1.6f, 0f, 0f)) },
                    ["arm-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.35f, 170f), (1.2f, 170f), (1.6f, 20f)) },
                    ["arm-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.35f, -120f), (1.2f, -120f), (1.6f, -10f)) },
                    ["weapon"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.35f, 360f), (1.6f, 360f)) },
                    ["leg-front"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.35f, 30f), (0.8f, 0f)) },
                    ["leg-back"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.35f, -20f), (0.8f, 0f)) },
                },
                ["slots"] = new JsonObject
                {
                    ["burst"] = new JsonObject { ["color"] = new JsonArray(
                        new JsonObject { ["time"] = 0f, ["color"] = "#FFFFFF00" },
                        new JsonObject { ["time"] = 0.3f, ["color"] = "#FFFFFFFF" },
                        new JsonObject { ["time"] = 1.2f, ["color"] = "#FFFFFFFF" },
                        new JsonObject { ["time"] = 1.6f, ["color"] = "#FFFFFF00" }) },
                },
            },
        };
        return rig;
    }

    // ---- JSON helpers -----------------------------------------------------------------------------

    internal static JsonObject Skeleton(string name, JsonObject[] bones, JsonObject[] slots) => new()
    {
        ["name"] = name,
        ["bones"] = new JsonArray(bones.Select(b => (JsonNode)b).ToArray()),
        ["slots"] = new JsonArray(slots.Select(s => (JsonNode)s).ToArray()),
        ["skins"] = new JsonArray(),
    };

    /// <summary>
    /// Zero offsets and a missing parent are left out of the JSON: Bone("root") gives an object
    /// with just a name. A reader therefore has to take an absent x, y or rotation as 0.
    /// </summary>
    internal static JsonObject Bone(string name, string? parent = null, float x = 0, float y = 0, float rotation = 0)
    {
        var b = new JsonObject { ["name"] = name };
        if (parent is not null) b["parent"] = parent;
        if (x != 0) b["x"] = x;
        if (y != 0) b["y"] = y;
        if (rotation != 0) b["rotation"] = rotation;
        return b;
    }

    /// <summary>
    /// The attachment is a key inside the skin's entry for this slot, not a sprite address, so two
    /// slots can both use "arm" and still get separate regions.
    /// </summary>
    internal static JsonObject Slot(string name, string bone, string attachment) => new() { ["name"] = name, ["bone"] = bone, ["attachment"] = attachment };

    /// <summary>
    /// Here x and y carry the picture's centre relative to its bone; width and height are in world
    /// units, so 1.28 is 128 px.
    /// </summary>
    internal static JsonObject Region(string sprite, float x, float y, float w, float h) => new()
    {
        ["type"] = "region",
        ["sprite"] = sprite,
        ["x"] = x,
        ["y"] = y,
        ["width"] = w,
        ["height"] = h,
    };

    /// <summary>
    /// Appends one skin to the array that Skeleton leaves empty. Listing a slot twice keeps the
    /// last entry, since the slot is the key. Give each entry its own Region: a JsonNode can have
    /// one parent, and adding the same one again throws.
    /// </summary>
    internal static void Skin(JsonObject rig, string name, params (string slot, string attachment, JsonObject region)[] entries)
    {
        var attachments = new JsonObject();
        foreach (var (slot, attachment, region) in entries)
            attachments[slot] = new JsonObject { [attachment] = region };
        rig["skins"]!.AsArray().Add(new JsonObject { ["name"] = name, ["attachments"] = attachments });
    }

    internal static JsonObject Animation(float duration, JsonObject bones) => new() { ["duration"] = duration, ["bones"] = bones };

    /// <summary>
    /// Serves both scale and translate, which share the x and y fields. Keys are written in the
    /// order given, without sorting, so list them by rising time.
    /// </summary>
    internal static JsonArray Keys(params (float time, float x, float y)[] keys)
        => new(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.time, ["x"] = k.x, ["y"] = k.y }).ToArray());

    /// <summary>
    /// Rotation keys carry a single "value" in place of x and y, so the two helpers can't stand in
    /// for each other.
    /// </summary>
    internal static JsonArray RotateKeys(params (float time, float value)[] keys)
        => new(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.time, ["value"] = k.value }).ToArray());
}
