using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The rigs of the level objects (animation JSON in content/rigs), drawn from art/objects/pickups and
/// art/objects/triggers: the coin's collect sparkle ("collect", once).
/// </summary>
public static class LevelObjectRigs
{
    private const string Pickups = PickupArt.Address;

    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("coin-effect.json", CoinEffect());
    }

    /// <summary>Slot colour keys (time, "#RRGGBBAA").</summary>
    internal static JsonObject Colors(params (float time, string color)[] keys)
        => new() { ["color"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.time, ["color"] = k.color }).ToArray()) };

    /// <summary>A ring of sparkles that swells and fades round a twinkle that spins away: played once as a coin is taken.</summary>
    private static JsonObject CoinEffect()
    {
        var rig = Skeleton("coin-effect", [Bone("root"), Bone("ring", "root"), Bone("twinkle", "root")],
            [Slot("ring", "ring", "ring"), Slot("twinkle", "twinkle", "twinkle")]);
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
        anim["slots"] = new JsonObject
        {
            ["ring"] = Colors((0f, "#FFFFFFFF"), (0.25f, "#FFFFFFCC"), (0.4f, "#FFFFFF00")),
            ["twinkle"] = Colors((0f, "#FFFFFFFF"), (0.4f, "#FFFFFF00")),
        };
        rig["animations"] = new JsonObject { ["collect"] = anim };
        return rig;
    }
}
