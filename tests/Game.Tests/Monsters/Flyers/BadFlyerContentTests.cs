/*
 * Writes one deliberately wrong monster template into a temporary content folder, runs
 * ContentValidator over it and looks for the error that names the right file, object and field.
 * Template provides a fixed object tree and places the component under test on the child "thing";
 * Bar, Body and Circles are JSON fragments for the fields that many cases share. Each row of Cases
 * feeds the theory once, and a last test confirms that a correctly wired bat draws no complaint
 * about its own fields.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters.Flyers;

/// <summary>
/// Flyer and turret templates a designer left wrong: the content check names the file, the object path
/// and the field, and at run time the fault is logged once and the monster only idles.
/// </summary>
public sealed class BadFlyerContentTests : IDisposable
{
    /// <summary>
    /// Each test has its own folder, so the one template it writes is the only content the
    /// validator finds there.
    /// </summary>
    private readonly TempFolder _content = new();

    /// <summary>
    /// The templates name components as plain strings such as "STMonsterDarkBat", so the game
    /// assembly has to be registered before the validator can turn them into types.
    /// </summary>
    public BadFlyerContentTests() => TypeResolver.AddAssembly(typeof(STObjectMonster).Assembly);

    public void Dispose() => _content.Dispose();

    /// <summary>A template "case" whose child "thing" carries the kind, with two relayed circles, a dealer and a bullet.</summary>
    private static string Template(string component) => $$"""
        { "name": "case", "children": [
            { "name": "bar", "children": [
                { "name": "hp-progress", "components": [ { "type": "SpriteRenderer" } ] },
                { "name": "hp-progress-white", "components": [ { "type": "SpriteRenderer" } ] } ] },
            { "name": "thing", "layer": "Monster", "components": [ { "type": "BoxCollider2D" }, {{component}} ], "children": [
                { "name": "inner", "layer": "MonsterSensor", "components": [ { "type": "CircleCollider2D", "fields": { "m_isTrigger": true } }, { "type": "STMonsterActiveRange" } ] },
                { "name": "outer", "layer": "MonsterSensor", "components": [ { "type": "CircleCollider2D", "fields": { "m_isTrigger": true } }, { "type": "STMonsterActiveRange" } ] },
                { "name": "plain", "layer": "MonsterSensor", "components": [ { "type": "CircleCollider2D", "fields": { "m_isTrigger": true } } ] },
                { "name": "body", "layer": "Monster", "components": [ { "type": "BoxCollider2D" }, { "type": "STObjectDealDamage" } ] } ] } ] }
        """;

    /// <summary>
    /// A ref path starts below the template's root: it reads "bar/hp-progress", without the leading
    /// "case" that appears in the TreePath of a reported error.
    /// </summary>
    private const string Bar = "\"healthProgress\": { \"ref\": \"bar/hp-progress\", \"component\": \"SpriteRenderer\" }";
    /// <summary>
    /// Points at the one child that carries an STObjectDealDamage. The rows for the soul scarecrow
    /// leave this fragment out.
    /// </summary>
    private const string Body = "\"m_bodyDamageDealer\": { \"ref\": \"thing/body\", \"component\": \"STObjectDealDamage\" }";
    /// <summary>
    /// Builds the two circle fields under the names a monster uses for them. The defaults give the
    /// valid wiring, with the inner circle on a child that has STMonsterActiveRange and the outer
    /// on "plain", which has none. Passing outerTo "outer" selects a second relaying child and so
    /// produces the "both carry" error. The doubled braces come out as single ones in the JSON.
    /// </summary>
    private static string Circles(string inner, string outer, string innerTo = "inner", string outerTo = "plain") =>
        $"\"{inner}\": {{ \"ref\": \"thing/{innerTo}\", \"component\": \"CircleCollider2D\" }}, \"{outer}\": {{ \"ref\": \"thing/{outerTo}\", \"component\": \"CircleCollider2D\" }}";

    /// <summary>
    /// A row holds a label for the failure text, the component's JSON, the expected "Type.field"
    /// and a piece of the expected message. Where a row sets one side of a comparison, the other is
    /// the monster's default: m_readyAttackRangeLower 7 is reported as above 6, a value the row
    /// never mentions. Rows set just what their case needs, so a template may draw further errors
    /// besides the expected one.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "a bat with a hit animation",
            $$"""{ "type": "STMonsterDarkBat", "fields": { {{Bar}}, {{Body}}, "hitAnimation": "hit" } }""",
            "STMonsterDarkBat.hitAnimation", "would cut them off"
        },
        {
            "a skull with a hit animation",
            $$"""{ "type": "STMonsterFlameSkull", "fields": { {{Bar}}, {{Body}}, "hitAnimation": "hit" } }""",
            "STMonsterFlameSkull.hitAnimation", "would cut them off"
        },
        {
            "a dragon with a hit animation",
            $$"""{ "type": "STMonsterFlameDragon", "fields": { {{Bar}}, {{Body}}, "hitAnimation": "hit" } }""",
            "STMonsterFlameDragon.hitAnimation", "would cut them off"
        },
        {
            "a bat whose hover range lies above its circle",
            $$"""{ "type": "STMonsterDarkBat", "fields": { {{Bar}}, {{Body}}, "m_followRangeLower": 12, "m_followRangeHigher": 10 } }""",
            "STMonsterDarkBat.m_followRangeLower", "above m_followRangeHigher 10"
        },
        {
            "a bat whose closer range lies above its circle",
            $$"""{ "type": "STMonsterDarkBat", "fields": { {{Bar}}, {{Body}}, "m_readyAttackRangeLower": 7 } }""",
            "STMonsterDarkBat.m_readyAttackRangeLower", "above m_readyAttackRangeHigher 6"
        },
        {
            "a dragon flying higher than its follow circle",
            $$"""{ "type": "STMonsterFlameDragon", "fields": { {{Bar}}, {{Body}}, "m_heightFromPlayer": 6 } }""",
            "STMonsterFlameDragon.m_heightFromPlayer", "above m_outerFollowRange 5"
        },
        {
            "a bat whose two circles both relay",
            $$"""{ "type": "STMonsterDarkBat", "fields": { {{Bar}}, {{Body}}, {{Circles("activeRangeCollider", "deactiveRangeCollider", outerTo: "outer")}} } }""",
            "STMonsterDarkBat.deactiveRangeCollider", "both carry STMonsterActiveRange"
        },
        {
            "a skull whose two circles both relay",
            $$"""{ "type": "STMonsterFlameSkull", "fields": { {{Bar}}, {{Body}}, {{Circles("m_followArea", "m_unFollowArea", outerTo: "outer")}} } }""",
            "STMonsterFlameSkull.m_unFollowArea", "both carry STMonsterActiveRange"
        },
        {
            "a turret whose circle does not relay",
            $$"""{ "type": "STMonsterPlinky", "fields": { {{Bar}}, {{Body}}, "m_attackRangeCollider": { "ref": "thing/plain", "component": "CircleCollider2D" } } }""",
            "STMonsterPlinky.m_attackRangeCollider", "carries no STMonsterActiveRange"
        },
        {
            "a scout shooting something that is no bullet",
            $$"""{ "type": "STMonsterScout", "fields": { {{Bar}}, {{Body}}, "m_bullet": { "ref": "thing/plain" } } }""",
            "STMonsterScout.m_bullet", "has no STEnemyBullet"
        },
        {
            "a soul scarecrow without its dash speed",
            $$"""{ "type": "STMonsterSoulScarecrow", "fields": { {{Bar}} } }""",
            "STMonsterSoulScarecrow.m_moveSpeed", "has no default"
        },
        {
            "a soul scarecrow with a hit animation",
            $$"""{ "type": "STMonsterSoulScarecrow", "fields": { {{Bar}}, "m_moveSpeed": 5, "hitAnimation": "hit" } }""",
            "STMonsterSoulScarecrow.hitAnimation", "would replace its strike"
        },
        {
            "a soul creep with a hit animation",
            $$"""{ "type": "STMonsterSoulCreep", "fields": { {{Bar}}, {{Body}}, "hitAnimation": "hit" } }""",
            "STMonsterSoulCreep.hitAnimation", "would cut them off"
        },
        {
            "a soul creep whose two circles both relay",
            $$"""{ "type": "STMonsterSoulCreep", "fields": { {{Bar}}, {{Body}}, {{Circles("m_followArea", "m_unFollowArea", outerTo: "outer")}} } }""",
            "STMonsterSoulCreep.m_unFollowArea", "both carry STMonsterActiveRange"
        },
        {
            "a soul creep without its seed",
            $$"""{ "type": "STMonsterSoulCreep", "fields": { {{Bar}}, {{Body}} } }""",
            "STMonsterSoulCreep.m_soulChild", "is not set"
        },
    };

    /// <summary>
    /// Passes if at least one error matches, so additional errors from the same template do no
    /// harm.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string field, string message)
    {
        // The file is written relative to the temporary folder, while the validator reports it
        // with "content/" in front, as the comparison below expects.
        _content.Write("monsters/case.template.json", Template(component));
        // The settings are taken from the repository's real content because the temporary folder
        // holds nothing but the template.
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // File, tree path, field and message must all match on the same error; four partial
        // matches spread over different errors would not do. On failure the label and the full
        // list of errors are printed, which shows what the validator said instead.
        Assert.True(errors.Any(e => e.File == "content/monsters/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }

    /// <summary>
    /// Guards against a check that is too strict: the relay rule must reject two relaying circles
    /// without also rejecting the intended pair.
    /// </summary>
    [Fact]
    public void A_flyer_with_the_inner_circle_relaying_entries_and_a_plain_outer_one_passes()
    {
        // The needle and the body both refer to the same child, since the template has a single
        // damage dealer and the bat has a field for each.
        _content.Write("monsters/case.template.json", Template(
            $$"""{ "type": "STMonsterDarkBat", "fields": { {{Bar}}, {{Body}}, "m_needleDamageDealer": { "ref": "thing/body", "component": "STObjectDealDamage" }, {{Circles("activeRangeCollider", "deactiveRangeCollider")}} } }"""));
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // Errors without a field count as an empty string, so they neither throw nor match. Only
        // complaints about the bat's own fields fail the test; others, on the rest of the tree,
        // are let through.
        Assert.DoesNotContain(errors, e => (e.Field ?? "").StartsWith("STMonsterDarkBat", StringComparison.Ordinal));
    }
}
