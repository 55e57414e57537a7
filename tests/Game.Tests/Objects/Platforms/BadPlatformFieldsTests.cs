/*
 * Writes small faulty templates into a temporary content folder and checks that each fault is
 * reported with its file, object path and field. The theory wraps each component from Cases in the
 * same template and runs the whole ContentValidator over the folder. The last test adds a rig with
 * too few animations and runs PlatformAnimationsRule alone. Both look for the expected error among
 * those returned, so further errors do not fail them.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>
/// Platforms and save points with a field a designer left wrong, each in a small template: the content check
/// names the file, the object path and the field; a rig that lacks an animation a platform plays is named too.
/// </summary>
public sealed class BadPlatformFieldsTests : IDisposable
{
    private readonly TempFolder _content = new();

    /// <summary>
    /// The templates name components by plain type name, so the game's assembly has to be
    /// registered before they are checked.
    /// </summary>
    public BadPlatformFieldsTests() => TypeResolver.AddAssembly(typeof(MovingPlatform).Assembly);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Spliced ahead of the tested component in every case, so it must stay a comma-separated run
    /// of JSON objects with no comma at the end.
    /// </summary>
    private const string Body = """{ "type": "Rigidbody2D", "fields": { "m_bodyType": "Kinematic" } }, { "type": "BoxCollider2D" }""";

    /// <summary>A template "case" whose child "thing" carries a body, a box and the component.</summary>
    private static string Template(string component) => $$"""
        { "name": "case", "children": [ { "name": "thing", "components": [ {{Body}}, {{component}} ] } ] }
        """;

    /// <summary>
    /// Each row holds a description for the failure message, the component JSON, the expected field
    /// and a piece of the expected message. The JSON may list more than one component: the driver
    /// with an empty key also gets a platform, so that its key is what is wrong, while the driver
    /// with no platform has a key and lacks the platform.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "waits for fewer nodes than there are",
            """{ "type": "MovingPlatform", "fields": { "localNodes": [[0, 0, 0], [3, 0, 0]], "waitTimes": [1] } }""",
            "MovingPlatform.waitTimes", "has 1 entries for 2 nodes"
        },
        {
            "keys for more nodes than there are",
            """{ "type": "MovingPlatformByKey", "fields": { "localNodes": [[0, 0, 0], [3, 0, 0]], "waitTimes": [0, 0], "keys": ["", "A", "B"] } }""",
            "MovingPlatformByKey.keys", "has 3 entries for 2 nodes"
        },
        {
            "a tween platform that cannot move",
            """{ "type": "STMovingPlatform", "fields": { "localNodes": [[0, 0], [3, 0]], "waitTimes": [0, 0], "speed": 0 } }""",
            "STMovingPlatform.speed", "is 0"
        },
        {
            "a tween platform running backwards",
            """{ "type": "STMovingPlatform", "fields": { "localNodes": [[0, 0], [3, 0]], "waitTimes": [0, 0], "speed": -2 } }""",
            "STMovingPlatform.speed", "is -2"
        },
        {
            "a save point that heals with no heal to give",
            """{ "type": "ObjectSavePoint", "fields": { "m_healValue": 1, "m_effect": { "ref": "thing" }, "m_text": { "ref": "thing" } } }""",
            "ObjectSavePoint.m_objectHeal", "is not set while m_healValue is 1"
        },
        {
            "an elevator driver with no platform",
            """{ "type": "ObjectElevatorPath", "fields": { "m_key": "lift" } }""",
            "ObjectElevatorPath.m_movingPlatform", "carries no MovingPlatform"
        },
        {
            "an elevator driver obeying no key",
            """{ "type": "STMovingPlatform", "fields": { "localNodes": [[0, 0], [3, 0]], "waitTimes": [0, 0] } }, { "type": "STObjectElevatorPath" }""",
            "STObjectElevatorPath.m_key", "is empty"
        },
        {
            "a crumbling slab that names no break animation",
            """{ "type": "ObjectPlatformJumpDeactive", "fields": { "m_animIdle": "idle", "m_animDisappear": "x", "m_animRevive": "y" } }""",
            "ObjectPlatformJumpDeactive.m_animBroken", "is empty"
        },
        {
            "an arrow elevator with no sprites for its two looks",
            """{ "type": "STMovingPlatform", "fields": { "localNodes": [[0, 0], [3, 0]], "waitTimes": [0, 0] } }, { "type": "ObjectElevatorArrow", "fields": { "m_key": "lift", "m_circleSprites": [] } }""",
            "ObjectElevatorArrow.m_circleSprites", "has 0 entries"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string field, string message)
    {
        _content.Write("objects/case.template.json", Template(component));
        // The folder holds nothing but the template, so the layer settings come from the shipped
        // content.
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // File, path, field and message must match on one and the same error. The path
        // "case/thing" comes from the names in Template, and the file is reported under "content/"
        // whatever the temporary folder is called.
        Assert.True(errors.Any(e => e.File == "content/objects/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }

    [Fact]
    public void A_cloud_whose_rig_cannot_turn_off_and_a_save_point_whose_rig_cannot_light_up_are_named()
    {
        // The rig has "idle" and "hit" but no "on", "off" or "on_loop", so it can show both
        // missing animations and one that is present.
        _content.Write("rigs/half.json", """
            { "name": "half", "bones": [ { "name": "root" } ], "slots": [], "skins": [],
              "animations": { "idle": { "duration": 1, "bones": {} }, "hit": { "duration": 1, "bones": {} } } }
            """);
        // The cloud names no skeleton field and its renderer sits on a child, so the rule has to
        // find the rig below it; the save point further down points to its renderer through
        // m_skeleton.
        _content.Write("objects/cloudy.template.json", """
            { "name": "cloudy", "components": [ { "type": "STObjectCloud" } ],
              "children": [ { "name": "view", "components": [ { "type": "SkeletonRenderer", "fields": { "m_skeletonDataAddress": "rigs/half" } } ] } ] }
            """);
        _content.Write("objects/saving.template.json", """
            { "name": "saving", "components": [ { "type": "ObjectSavePoint", "fields": { "m_skeleton": { "ref": "view", "component": "SkeletonRenderer" } } } ],
              "children": [ { "name": "view", "components": [ { "type": "SkeletonRenderer", "fields": { "m_skeletonDataAddress": "rigs/half" } } ] } ] }
            """);
        var errors = new PlatformAnimationsRule().Check(new ContentCheckContext(_content.Path)).ToList();
        // With no field to blame, the cloud's error carries "(figure)" in place of a field name;
        // the save point's error names m_skeleton.
        Assert.Contains(errors, e => e.File == "content/objects/cloudy.template.json" && e.Field == "STObjectCloud.(figure)" && e.Message.Contains("no animation \"off\""));
        Assert.Contains(errors, e => e.File == "content/objects/cloudy.template.json" && e.Message.Contains("no animation \"on\""));
        // "hit" exists in the rig, so reporting it would mean the rule complains without looking
        // at what the rig has.
        Assert.DoesNotContain(errors, e => e.Message.Contains("\"hit\""));
        Assert.Contains(errors, e => e.File == "content/objects/saving.template.json" && e.Field == "ObjectSavePoint.m_skeleton" && e.Message.Contains("no animation \"on_loop\""));
    }
}
