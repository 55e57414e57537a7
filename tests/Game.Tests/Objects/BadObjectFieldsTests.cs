/*
 * Feeds the content validator one broken level object at a time and checks that the resulting
 * error points at the right place. Cases supplies a component's JSON, Template wraps it in a small
 * object tree, and the test writes that tree to a temporary content folder, validates the folder
 * and searches the errors. The type assembly has to be registered before validation, which the
 * constructor sees to. The temporary folder belongs to the test instance and goes with it.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>
/// Level objects with a field a designer left wrong, each in a small template of its own: the content check
/// names the file, the object path and the field (the shipped objects, sound, are checked with all content).
/// </summary>
public sealed class BadObjectFieldsTests : IDisposable
{
    private readonly TempFolder _content = new();

    /// <summary>
    /// The templates name components by plain strings such as "Trigger2DHelper". Registering the
    /// assembly that holds that type lets those strings resolve to the game's classes.
    /// </summary>
    public BadObjectFieldsTests() => TypeResolver.AddAssembly(typeof(Trigger2DHelper).Assembly);

    public void Dispose() => _content.Dispose();

    /// <summary>A template "case" whose child "thing" carries the component, beside a receiver child "target".</summary>
    private static string Template(string component) => $$"""
        { "name": "case", "children": [
            { "name": "target", "components": [ { "type": "CoinSingleEffect" } ] },
            { "name": "thing", "components": [ {{component}} ] } ] }
        """;

    /// <summary>
    /// A row holds the reason shown on failure, the component's JSON, the exact field path and a
    /// fragment of the message. List entries carry their index, so the first handler's missing
    /// target is "m_onTriggerEnter2D[0].target". A ref to "target" reaches the sibling that has
    /// only a CoinSingleEffect, while a ref to "thing" points the component back at its own object.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "a relay handler without a target",
            """{ "type": "Trigger2DHelper", "fields": { "m_onTriggerEnter2D": [ { "method": "OnTrigger" } ] } }""",
            "Trigger2DHelper.m_onTriggerEnter2D[0].target", "is not set"
        },
        {
            "a relay handler naming a method the target lacks",
            """{ "type": "Trigger2DHelper", "fields": { "m_onCollisionExit2D": [ { "target": { "ref": "target" }, "method": "OnCoinTriggerEnter" } ] } }""",
            "Trigger2DHelper.m_onCollisionExit2D[0].method", "'OnCoinTriggerEnter' is answered by no component of 'target'"
        },
        {
            "a burst coin worth nothing",
            """{ "type": "STObjectCoinPhysics", "fields": { "m_valueCoins": 0 } }""",
            "STObjectCoinPhysics.m_valueCoins", "is 0"
        },
        {
            "a spawner coin worth less than nothing",
            """{ "type": "STObjectCoinPhysicsSpawner", "fields": { "m_valueCoins": -5 } }""",
            "STObjectCoinPhysicsSpawner.m_valueCoins", "is -5"
        },
        {
            "a struck switch without its lever",
            """{ "type": "STObjectSwitch", "fields": { "m_keys": ["k"] } }""",
            "STObjectSwitch.m_switch", "is not set"
        },
        {
            "a hinge lever without its hinged arm",
            """{ "type": "ObjectSwitch", "fields": { "m_keys": ["k"] } }""",
            "ObjectSwitch.m_switchJoin", "is not set"
        },
        {
            "a hinge lever whose arm has no hinge",
            """{ "type": "ObjectSwitch", "fields": { "m_keys": ["k"], "m_switchJoin": { "ref": "target" } } }""",
            "ObjectSwitch.m_switchJoin", "has no HingeJoint2D"
        },
        {
            "a key without its pickup effect",
            """{ "type": "STObjectKey", "fields": { "m_key": "k" } }""",
            "STObjectKey.m_effect", "the key can never be held"
        },
        {
            "a door without its leaf",
            """{ "type": "ObjectDoor", "fields": { "m_key": "k" } }""",
            "ObjectDoor.m_door", "is not set"
        },
        {
            "a breakable door without a hit-point bar",
            """{ "type": "ObjectBreakableDoor" }""",
            "ObjectBreakableDoor.healthProgress", "only the bar's update lets it die"
        },
        {
            "a coin whose effect has no holder of its own",
            """{ "type": "ObjectCoin", "fields": { "m_effect": { "ref": "thing" } } }""",
            "ObjectCoin.m_effect", "must sit in a holder object"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string field, string message)
    {
        _content.Write("objects/case.template.json", Template(component));
        // The layer settings come from the repository's shipped content, because the temporary
        // folder holds nothing but the one template.
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // One matching error is enough, so further errors about the same small template do not
        // fail the case. File, path and field must match exactly, the message only in part.
        Assert.True(errors.Any(e => e.File == "content/objects/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }
}
