using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The set pieces' rigs (content/rigs), drawn from art/objects/setpieces: the endless island's gear
/// ("turn", one full turn a second, looping while the island travels).
/// </summary>
public static class SetPieceRigs
{
    private const string Art = SetPieceArt.Address;

    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("island-gear.json", IslandGear());
    }

    private static JsonObject IslandGear()
    {
        var rig = Skeleton("island-gear", [Bone("root"), Bone("gear", "root")], [Slot("gear", "gear", "gear")]);
        rig["skins"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "default",
            ["attachments"] = new JsonObject { ["gear"] = new JsonObject { ["gear"] = Region($"{Art}/gear", 0, 0, 0.8f, 0.8f) } },
        });
        // Clockwise, as a gear driving the island forwards along the rope would turn.
        var turn = Animation(1f, new JsonObject { ["gear"] = new JsonObject { ["rotate"] = RotateKeys((0f, 0f), (0.5f, -180f), (1f, -360f)) } });
        rig["animations"] = new JsonObject { ["turn"] = turn };
        return rig;
    }
}
