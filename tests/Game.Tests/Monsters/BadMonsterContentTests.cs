/*
 * Feeds faulty monster templates to the content validator, and runs one misconfigured monster in a
 * live world. Each validator case supplies one component as JSON, which Template wraps in a fixed
 * object tree; the result is written to a temporary content folder and validated. An error must
 * then match in file, object path, field and part of its message. The run-time test leaves out a
 * pig's range collider and checks that the pig stays idle and reports the fault once.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>
/// Monster templates a designer left wrong, each small: the content check names the file, the object path
/// and the field. At run time the same faults are logged once with the object's path and the monster idles.
/// </summary>
public sealed class BadMonsterContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each one gets its own folder and the
    /// identically named template files never meet.
    /// </summary>
    private readonly TempFolder _content = new();

    /// <summary>
    /// Templates name components by type name, so the assembly holding the monsters has to be known
    /// to the resolver before validation runs.
    /// </summary>
    public BadMonsterContentTests() => TypeResolver.AddAssembly(typeof(STObjectMonster).Assembly);

    public void Dispose() => _content.Dispose();

    /// <summary>A template "case" whose child "thing" carries the component, beside a loose child "loose" and a bone "bone".</summary>
    private static string Template(string component, string thingLayer = "Monster") => $$"""
        { "name": "case", "children": [
            { "name": "loose" },
            { "name": "bone", "components": [ { "type": "CircleCollider2D" } ] },
            { "name": "bar", "children": [
                { "name": "hp-progress", "components": [ { "type": "SpriteRenderer" } ] },
                { "name": "hp-progress-white", "components": [ { "type": "SpriteRenderer" } ] } ] },
            { "name": "thing", "layer": "{{thingLayer}}", "components": [ { "type": "BoxCollider2D" }, {{component}} ] } ] }
        """;

    /// <summary>
    /// A correct health reference, pointing at the bar that Template always adds. Cases about
    /// another fault include it so that a missing health sprite is not reported as well. It is a
    /// bare fragment that belongs inside the braces of "fields".
    /// </summary>
    private const string Bar = "\"healthProgress\": { \"ref\": \"bar/hp-progress\", \"component\": \"SpriteRenderer\" }";

    /// <summary>
    /// The columns are the reason, the component's JSON, the layer of "thing", the expected field
    /// and a piece of the message. The two Pipo cases share the same JSON on purpose: "bone" lacks
    /// both the bullet component and the dealer, and each lack must be reported. A name in
    /// parentheses, such as (layer), stands where the fault is not in a field of the JSON. In the
    /// interpolated strings only doubled braces insert a value; single ones are JSON.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        {
            "a killable monster without its health sprite",
            """{ "type": "STObjectMonster" }""", "Monster",
            "STObjectMonster.healthProgress", "dies only when its health bar is redrawn"
        },
        {
            "a drop without a body",
            $$"""{ "type": "STObjectMonster", "fields": { {{Bar}}, "deadDropItems": [ { "ref": "loose" } ] } }""", "Monster",
            "STObjectMonster.deadDropItems[0]", "has no Rigidbody2D"
        },
        {
            "a lobbed bone without a body",
            $$"""{ "type": "STMonsterSkeleton", "fields": { {{Bar}}, "m_bullet": { "ref": "bone" } } }""", "Monster",
            "STMonsterSkeleton.m_bullet", "has no dynamic Rigidbody2D"
        },
        {
            "a bullet without its bullet component",
            $$"""{ "type": "STMonsterPipo", "fields": { {{Bar}}, "m_bullet": { "ref": "bone" } } }""", "Monster",
            "STMonsterPipo.m_bullet", "has no STEnemyBullet"
        },
        {
            "a bullet without a dealer",
            $$"""{ "type": "STMonsterPipo", "fields": { {{Bar}}, "m_bullet": { "ref": "bone" } } }""", "Monster",
            "STMonsterPipo.m_bullet", "has no STObjectDealDamage"
        },
        {
            "a bullet that hurts nobody",
            """{ "type": "STEnemyBullet", "fields": { "m_fxExplosion": { "ref": "loose" } } }""", "EnemyBullet",
            "STEnemyBullet.(dealer)", "carries no STObjectDealDamage"
        },
        {
            "a pig without its range",
            $$"""{ "type": "STMonsterBonePig", "fields": { {{Bar}} } }""", "Monster",
            "STMonsterBonePig.m_activeRangeCollider", "is not set"
        },
        {
            "a sensor that meets bullets",
            """{ "type": "STMonsterActiveRange" }""", "Monster",
            "STMonsterActiveRange.(layer)", "meets bullets"
        },
        {
            "a relay whose target lacks the method",
            """{ "type": "Trigger2DHelper", "fields": { "m_onTriggerEnter2D": [ { "target": { "ref": "loose" }, "method": "FollowPlayer" } ] } }""", "MonsterSensor",
            "Trigger2DHelper.m_onTriggerEnter2D[0].method", "'FollowPlayer' is answered by no component of 'loose'"
        },
        {
            "a wave without its portal",
            """{ "type": "STObjectTriggerMonster", "fields": { "m_key": "w", "m_monsters": [ { "ref": "loose" } ] } }""", "Default",
            "STObjectTriggerMonster.m_portalPrefab", "is not set"
        },
        {
            "a scorpion whose stab hurts nobody",
            $$"""{ "type": "STMonsterScorpion", "fields": { {{Bar}}, "m_attack": { "ref": "loose" } } }""", "Monster",
            "STMonsterScorpion.m_attack", "has no STObjectDealDamage"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string layer, string field, string message)
    {
        _content.Write("monsters/case.template.json", Template(component, layer));
        // The temporary folder holds nothing but the template, so the layer settings come from the
        // repository's content. The case of the sensor that meets bullets depends on them.
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // One matching error is enough, since a template may rightly raise others too. All four
        // parts must match on the same error, and a failure prints everything the validator
        // returned.
        Assert.True(errors.Any(e => e.File == "content/monsters/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }

    [Fact]
    public void At_run_time_a_missing_reference_is_logged_once_with_the_path_and_the_monster_only_idles()
    {
        using var w = new MonsterWorld();
        w.Floor();
        // The setup fills in only the ground layer, so the range collider stays unset and is the
        // fault under test.
        var pig = w.Monster<STMonsterBonePig>(Vector2.Zero, MonsterWorld.Rig("idle:1", "walk:0.5", "attack:0.3"), setup: (p, _) => p.m_groundLayer = MonsterWorld.GroundMask);
        // Thirty steps give the pig time to walk off or to repeat its message, either of which the
        // checks below would catch.
        w.Step(30);
        Assert.True(pig.IsMisconfigured);
        Assert.Equal("idle", w.Anim(pig));
        Assert.Equal(0f, pig.transform.position.X, 2);
        // Reports a hero one unit away directly, since the pig has no range collider to notice
        // him. A misconfigured pig must ignore even this and keep idling.
        pig.PlayerInRange(w.Hero(new Vector2(1, 0)).Torso);
        Assert.Equal("idle", w.Anim(pig));
        var lines = w.Errors.Where(e => e.Contains("STMonsterBonePig.m_activeRangeCollider", StringComparison.Ordinal)).ToList();
        // One line in total, although the pig has been stepped thirty times and told of a player
        // since.
        Assert.Single(lines);
        // The message opens with the object's path, so the faulty object can be found in the
        // level.
        Assert.StartsWith("level/STMonsterBonePig", lines[0]);
    }
}
