/*
 * Damages a backdrop, a quest or a dialogue in the ContentCopy shared by this class and runs the
 * whole content check over it. The first error for the damaged file and field must carry the
 * expected object path and wording. Leaving the using block restores the file, and a second run
 * must then find nothing, so the cases do not affect one another.
 */
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Content;

/// <summary>
/// Damaged backdrops, quests and conversations: the content check names the file, the object and the field
/// the follow camera, the quest list or a conversation would trip over.
/// </summary>
public class PlayContentTests(ContentCopy content) : IClassFixture<ContentCopy>
{
    /// <summary>
    /// These relative paths serve twice: to find the file to damage and, with "content/" in front,
    /// as the file name expected in the error.
    /// </summary>
    private const string Autumn = "backdrops/backdrop-autumn.template.json";
    private const string Egg = "quests/Find_the_egg.config.json";
    private const string Elder = "dialogues/village-elder.config.json";

    /// <summary>
    /// Looks at direct children alone, so deeper objects are reached by nesting calls, as in sky
    /// and then picture. Single throws if the name is missing or used twice.
    /// </summary>
    private static JsonObject Child(JsonNode node, string name) => node["children"]!.AsArray().Single(c => (string?)c!["name"] == name)!.AsObject();

    private static JsonObject SpriteFields(JsonNode node) => node["components"]!.AsArray().Single(c => (string?)c!["type"] == "SpriteRenderer")!["fields"]!.AsObject();

    /// <summary>
    /// The edits depend on what the shipped files hold. The quest's first objective already has the
    /// reference "egg", so adding another is reported on objectives[1], the later of the two. The
    /// misspelt "refrence" is added beside the correct member, so the unknown name is the fault and
    /// not a missing reference. The first backdrop case empties the components of each direct
    /// child, which leaves no BackgroundParallax layer among them.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string, string> Damages => new()
    {
        // case, file, damage, object path, field, words
        {
            "a backdrop without layers", Autumn,
            n => { foreach (var layer in n["children"]!.AsArray()) layer!["components"] = new JsonArray(); },
            "backdrop-autumn", "components", "at least one BackgroundParallax layer"
        },
        {
            "a zero-width first sprite", Autumn,
            n => SpriteFields(Child(Child(n, "sky"), "picture"))["m_size"] = new JsonArray(0, 5.12),
            "backdrop-autumn/sky/picture", "m_size", "0 wide"
        },
        {
            "a layer without a sprite", Autumn,
            n => Child(n, "near")["children"] = new JsonArray(),
            "backdrop-autumn/near", "children", "needs a SpriteRenderer"
        },
        {
            "an empty objective reference", Egg,
            n => n["objectives"]![0]!["reference"] = "",
            "Quest/objectives[0]", "reference", "empty"
        },
        {
            "a repeated objective reference", Egg,
            n => n["objectives"]!.AsArray().Add(new JsonObject { ["reference"] = "egg", ["description"] = "again" }),
            "Quest/objectives[1]", "reference", "also objectives[0]'s reference"
        },
        {
            "a dialogue child naming no node", Elder,
            n => n["nodes"]![0]!["children"]![1] = "refuze",
            "Dialogue/nodes[0]", "children[1]", "\"refuze\" names no node"
        },
        {
            "an unknown quest member", Egg,
            n => n["objectives"]![0]!["refrence"] = "egg",
            "Quest/objectives[0]", "refrence", "unknown field"
        },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_content_check_names_the_file_object_and_field(string name, string file, Action<JsonNode> damage, string path, string field, string words)
    {
        using (content.Damage(file, damage))
        {
            var errors = GameContentCheck.Run(content.Dir);
            // Filters by file as well as field, since names such as "children" or "components" are
            // common to many kinds of content.
            var error = errors.FirstOrDefault(e => e.File == "content/" + file && e.Field == field)
                        ?? throw new Xunit.Sdk.XunitException($"{name}: no error for {field}; got: {string.Join(" | ", errors)}");
            Assert.Equal(path, error.TreePath);
            Assert.Contains(words, error.Message, StringComparison.Ordinal);
        }
        // Shows that the restored copy passes again, and so that the error above came from the
        // damage.
        Assert.Empty(GameContentCheck.Run(content.Dir));
    }
}
