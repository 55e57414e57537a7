/*
 * Checks that designer mistakes on hazards and loot are reported against the right template and
 * field. The theory puts one component at a time on a shared template and runs the general
 * ContentValidator. The last test writes one deliberately incomplete rig and six templates, then
 * runs HazardAnimationsRule once over all of them. Both kinds of test write into a temporary
 * folder owned by the instance, and the files must be there before the check starts.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>
/// Hazards and loot with a field a designer left wrong, each in a small template: the content check names
/// the file, the object path and the field.
/// </summary>
public sealed class BadHazardFieldsTests : IDisposable
{
    private readonly TempFolder _content = new();

    /// <summary>
    /// The game's assembly is registered before any check runs, because the templates name its
    /// components only by type name.
    /// </summary>
    public BadHazardFieldsTests() => TypeResolver.AddAssembly(typeof(STObjectMace).Assembly);

    public void Dispose() => _content.Dispose();

    /// <summary>A template "case" whose child "thing" carries the components, with children "thing/a" (a box) and "thing/b" (bare).</summary>
    private static string Template(string components) => $$"""
        { "name": "case", "children": [ { "name": "thing",
            "components": [ { "type": "BoxCollider2D", "fields": { "m_isTrigger": true } }, {{components}} ],
            "children": [ { "name": "a", "components": [ { "type": "BoxCollider2D" }, { "type": "SpriteRenderer" } ] }, { "name": "b" } ] } ] }
        """;

    /// <summary>
    /// The two children decide what a reference can get wrong: "thing/b" has no components, so
    /// pointing at it gives the "carries no ..." errors, while "thing/a" has a box and a sprite and
    /// satisfies such a reference. List entries are named by zero-based index, as in m_rewards[0].
    /// The laser row has two lines and one end point, hence "1 muzzles for 2 beams".
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "a mace head without a box collider",
            """{ "type": "STObjectMace", "fields": { "m_body": { "ref": "thing/b" }, "m_layer": ["Ground"] } }""",
            "STObjectMace.m_body", "carries no BoxCollider2D"
        },
        {
            "a cracking box without a hit-point bar",
            """{ "type": "STCrackingBox" }""",
            "STCrackingBox.healthProgress", "can never die"
        },
        {
            "a thorn without a hit-point bar",
            """{ "type": "ObjectThornChild", "fields": { "m_collider": { "ref": "thing/a", "component": "BoxCollider2D" } } }""",
            "ObjectThornChild.healthProgress", "can never die"
        },
        {
            "a reward row whose template is not set",
            """{ "type": "STCrackingBox", "fields": { "m_rewards": [ { "rewardType": "Heart", "value": 1, "spawnRate": 50 } ] } }""",
            "STCrackingBox.m_rewards[0].rewardType", "Heart needs m_heartObj"
        },
        {
            "a reward template without a rigid body",
            """{ "type": "STCrackingBox", "fields": { "m_coinObj": { "ref": "thing/b" }, "m_rewards": [ { "rewardType": "Coin", "value": 1, "spawnRate": 50 } ] } }""",
            "STCrackingBox.m_coinObj", "carries no Rigidbody2D"
        },
        {
            "a drop entry without a Dropable",
            """{ "type": "ItemDropper", "fields": { "itemList": [ { "item": { "ref": "thing/b" }, "xForce": 1, "yForce": 1 } ] } }""",
            "ItemDropper.itemList[0].item", "carries no Dropable"
        },
        {
            "laser lines and muzzles of different counts",
            """{ "type": "STObjectLaser", "fields": { "m_startPoint": { "ref": "thing" }, "m_layerMask": ["Ground"], "m_lines": [ { "ref": "thing/a", "component": "SpriteRenderer" }, { "ref": "thing/a", "component": "SpriteRenderer" } ], "m_endPoints": [ { "ref": "thing/b" } ] } }""",
            "STObjectLaser.m_endPoints", "holds 1 muzzles for 2 beams"
        },
        {
            "a falling spike with no ground layer",
            """{ "type": "STObjectFlaxFall", "fields": { "m_bodyBox": { "ref": "thing/a", "component": "BoxCollider2D" } } }""",
            "STObjectFlaxFall.m_layerGround", "is empty"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string field, string message)
    {
        _content.Write("objects/case.template.json", Template(component));
        // Layer names such as "Ground" in the cases are checked against settings drawn from the
        // shipped content, as the temporary folder has none.
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // A case can raise more than one error: the reward rows also leave out the crate's
        // hit-point bar, which another row shows to be an error by itself. The test therefore
        // looks for its own error and ignores the rest.
        Assert.True(errors.Any(e => e.File == "content/objects/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }

    /// <summary>A template "rigged" whose root carries the component and whose child "view" shows <paramref name="rig"/>.</summary>
    private void Rigged(string name, string component, string rig = "rigs/half") => _content.Write($"objects/{name}.template.json", $$"""
        { "name": "{{name}}", "components": [ {{component}} ],
          "children": [ { "name": "view", "components": [ { "type": "SkeletonRenderer", "fields": { "m_skeletonDataAddress": "{{rig}}" } } ] } ] }
        """);

    [Fact]
    public void Rigs_that_lack_an_animation_or_a_bone_the_hazards_play_are_named_with_the_field_that_names_them()
    {
        // The rig has just enough to tell present from missing: the bones "root" and "aim" and the
        // animations "idle" and "hurt". Everything else the hazards ask for has to be reported.
        _content.Write("rigs/half.json", """
            { "name": "half", "bones": [ { "name": "root" }, { "name": "aim", "parent": "root" } ], "slots": [], "skins": [],
              "animations": { "idle": { "duration": 1, "bones": {} }, "hurt": { "duration": 1, "bones": {} } } }
            """);
        // Points at the child "view" that Rigged adds to every template, so these components reach
        // the incomplete rig through it.
        const string view = """{ "ref": "view", "component": "SkeletonRenderer" }""";
        Rigged("spring", $$"""{ "type": "STObjectSprings", "fields": { "m_animator": {{view}} } }""");
        Rigged("spring-old", $$"""{ "type": "ObjectSpringsEffect", "fields": { "m_animator": {{view}} } }""");
        Rigged("bubble", $$"""{ "type": "ObjectAds", "fields": { "m_background": {{view}} } }""");
        // The crate names its animations in its own fields: "hurt" exists in the rig and "break"
        // does not, so only the second may be reported.
        Rigged("crate", $$"""{ "type": "STCrackingBox", "fields": { "skeletonAnimation": {{view}}, "hitAnimation": "hurt", "deadAnimation": "break" } }""");
        Rigged("cannon", $$"""{ "type": "ObjectCanonBallRotate", "fields": { "m_skeleton": {{view}} } }""");
        // The chest leaves its m_animation field unset. Its child "view" does carry a
        // SkeletonRenderer, yet the error still has to say that the field names none.
        Rigged("chest", """{ "type": "ObjectChest" }""");

        // One run covers all six templates, so the closing assertion also sees errors raised for
        // any of them.
        var errors = new HazardAnimationsRule().Check(new ContentCheckContext(_content.Path)).ToList();
        // Captures the list above and matches on template, field and part of the message. A
        // failure prints every error found, which shows whether the error is missing or only
        // worded differently.
        void Named(string template, string field, string message) => Assert.True(
            errors.Any(e => e.File == $"content/objects/{template}.template.json" && e.Field == field && e.Message.Contains(message, StringComparison.Ordinal)),
            $"{template}: {field}: {message}: got {string.Join(" | ", errors)}");
        Named("spring", "STObjectSprings.m_animator", "no animation \"touch\"");
        Named("spring-old", "ObjectSpringsEffect.m_animator", "no animation \"activated\"");
        Named("bubble", "ObjectAds.m_background", "no animation \"close-wings\"");
        Named("crate", "STCrackingBox.skeletonAnimation", "no animation \"break\"");
        Named("cannon", "ObjectCanonBallRotate.m_skeleton", "no bone \"ech_than\"");
        Named("chest", "ObjectChest.m_animation", "names no SkeletonRenderer");
        // What the rig has is not reported: "idle" and the crate's "hurt", the cannon's "aim".
        Assert.DoesNotContain(errors, e => e.Message.Contains("\"idle\"", StringComparison.Ordinal) || e.Message.Contains("\"hurt\"", StringComparison.Ordinal)
            || e.Message.Contains("\"aim\"", StringComparison.Ordinal));
    }
}
