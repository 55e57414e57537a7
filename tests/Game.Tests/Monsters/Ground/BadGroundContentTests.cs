/*
 * Feeds the content validator one faulty ground monster template per case and checks that the
 * fault is reported where a designer would look for it. Cases supplies the component's JSON with
 * the expected field and message, and Template wraps it in a small object tree holding the things
 * its references point to. The theory writes the result to a temporary folder, validates that
 * folder and searches the errors. Adding a case means adding a row, plus a new object in Template
 * if no existing one has the wrong shape needed.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>Ground monster templates a designer left wrong: the content check names the file, the object path and the field.</summary>
public sealed class BadGroundContentTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so every case gets its own folder and
    /// sees only its own template.
    /// </summary>
    private readonly TempFolder _content = new();

    /// <summary>
    /// Templates name components as plain text, so the assembly that holds the monster types has to
    /// be registered before validation can resolve them.
    /// </summary>
    public BadGroundContentTests() => TypeResolver.AddAssembly(typeof(STObjectMonster).Assembly);

    public void Dispose() => _content.Dispose();

    /// <summary>A template "case" whose child "thing" (on the monster layer, with its own box) carries the component.</summary>
    private static string Template(string component) => $$"""
        { "name": "case", "children": [
            { "name": "loose" },
            { "name": "body", "components": [ { "type": "STObjectDealDamage" } ] },
            { "name": "range", "layer": "MonsterSensor", "components": [ { "type": "BoxCollider2D" }, { "type": "CircleCollider2D" },
                { "type": "Trigger2DHelper", "fields": { "m_layerMask": [ "Player" ], "m_onTriggerEnter2D": [ { "target": { "ref": "loose" }, "method": "PlayerInRange" } ] } } ] },
            { "name": "bar", "children": [
                { "name": "hp-progress", "components": [ { "type": "SpriteRenderer" } ] },
                { "name": "hp-progress-white", "components": [ { "type": "SpriteRenderer" } ] } ] },
            { "name": "thing", "layer": "Monster", "components": [ { "type": "BoxCollider2D" }, {{component}} ] } ] }
        """;

    /// <summary>
    /// Fields the cases share, filled in correctly so that the complaint looked for comes from the
    /// one field a case spoils. It is a bare JSON fragment without braces or a trailing comma, so
    /// each case adds its own comma before further fields. The case about missing contact damage
    /// leaves it out and writes only the health bar reference.
    /// </summary>
    private const string Common = "\"healthProgress\": { \"ref\": \"bar/hp-progress\", \"component\": \"SpriteRenderer\" }, \"m_bodyDamageDealer\": { \"ref\": \"body\", \"component\": \"STObjectDealDamage\" }";

    /// <summary>A mole's tuning, all set (each case clears one).</summary>
    private const string Mole = "\"m_trackTime\": 2, \"m_trackAccel\": 3, \"m_maxTrackSpeed\": 6";

    /// <summary>
    /// Each row holds a description, the component's JSON, the expected field and a piece of the
    /// message. Mole rows repeat a key: the shared tuning sets m_trackTime to 2, the row then adds
    /// 0, and the case works only if the later value wins. Other rows point at an object of the
    /// wrong shape: "loose" has no components, "body" has a damage dealer but no Rigidbody2D or
    /// boulder, and "range" reports to "loose" instead of the monster. Rows about a hit animation
    /// also fill other required fields, such as deadAnimation, where the type needs them.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "a wanderer with a hit animation", $$"""{ "type": "STMonsterUndeadWanderer", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterUndeadWanderer.hitAnimation", "may not replace its animation" },
        { "a thornspike with a hit animation", $$"""{ "type": "STMonsterThornspike", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterThornspike.hitAnimation", "may not replace its animation" },
        { "a thornspike whose stab hurts nobody", $$"""{ "type": "STMonsterThornspike", "fields": { {{Common}}, "m_attack": { "ref": "loose" } } }""", "STMonsterThornspike.m_attack", "has no STObjectDealDamage" },
        { "a wanderer without its contact damage", """{ "type": "STMonsterUndeadWanderer", "fields": { "healthProgress": { "ref": "bar/hp-progress", "component": "SpriteRenderer" } } }""", "STMonsterUndeadWanderer.m_bodyDamageDealer", "is not set" },
        { "a baldur that cannot flash", $$"""{ "type": "STMonsterRockBaldur", "fields": { {{Common}} } }""", "STMonsterRockBaldur.m_flashEffect", "is not set" },
        { "a baldur with a hit animation", $$"""{ "type": "STMonsterRockBaldur", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterRockBaldur.hitAnimation", "may not replace its animation" },
        { "a slime with a hit animation", $$"""{ "type": "STMonsterDirtSlime", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterDirtSlime.hitAnimation", "may not replace its animation" },
        { "a forest worm with a hit animation", $$"""{ "type": "STMonsterForestWorm", "fields": { {{Common}}, "hitAnimation": "hit", "m_bulletSpeed": 5 } }""", "STMonsterForestWorm.hitAnimation", "may not replace its animation" },
        { "a boom with a hit animation", $$"""{ "type": "STMonsterGroundBoom", "fields": { {{Common}}, "hitAnimation": "hit", "deadAnimation": "dead" } }""", "STMonsterGroundBoom.hitAnimation", "may not replace its animation" },
        { "a sporespike with a hit animation", $$"""{ "type": "STMonsterSporespike", "fields": { {{Common}}, "hitAnimation": "hit", "deadAnimation": "dead" } }""", "STMonsterSporespike.hitAnimation", "may not replace its animation" },
        { "a forest worm whose bullets have no speed", $$"""{ "type": "STMonsterForestWorm", "fields": { {{Common}} } }""", "STMonsterForestWorm.m_bulletSpeed", "would not fly but fall to physics" },
        { "a slime whose detached range reports to another object", $$"""{ "type": "STMonsterDirtSlime", "fields": { {{Common}}, "m_rangeCollider": { "ref": "range", "component": "BoxCollider2D" } } }""", "STMonsterDirtSlime.m_rangeCollider", "calls 'PlayerInRange' on the monster itself" },
        { "a boom without its bomb", $$"""{ "type": "STMonsterGroundBoom", "fields": { {{Common}}, "deadAnimation": "dead" } }""", "STMonsterGroundBoom.bomb", "is not set" },
        { "a boom that never finishes dying", $$"""{ "type": "STMonsterGroundBoom", "fields": { {{Common}} } }""", "STMonsterGroundBoom.deadAnimation", "released only when the death animation ends" },
        { "a sporespike whose blast is not on its dealer", $$"""{ "type": "STMonsterSporespike", "fields": { {{Common}}, "deadAnimation": "dead", "m_explodeCollider": { "ref": "range", "component": "CircleCollider2D" } } }""", "STMonsterSporespike.m_explodeCollider", "is not on the object of m_bodyDamageDealer" },
        { "a kagoru mother with a hit animation", $$"""{ "type": "STMonsterKagoruParent", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterKagoruParent.hitAnimation", "may not replace its animation" },
        { "a kagoru young with a hit animation", $$"""{ "type": "STMonsterKagoruChild", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterKagoruChild.hitAnimation", "may not replace its animation" },
        { "a mole with a hit animation", $$"""{ "type": "STMonsterStonewardenMole", "fields": { {{Common}}, {{Mole}}, "hitAnimation": "hit" } }""", "STMonsterStonewardenMole.hitAnimation", "may not replace its animation" },
        { "a mole that never tracks for long", $$"""{ "type": "STMonsterStonewardenMole", "fields": { {{Common}}, {{Mole}}, "m_trackTime": 0 } }""", "STMonsterStonewardenMole.m_trackTime", "must be set above 0" },
        { "a mole that never speeds up", $$"""{ "type": "STMonsterStonewardenMole", "fields": { {{Common}}, {{Mole}}, "m_trackAccel": 0 } }""", "STMonsterStonewardenMole.m_trackAccel", "must be set above 0" },
        { "a mole with no top speed", $$"""{ "type": "STMonsterStonewardenMole", "fields": { {{Common}}, {{Mole}}, "m_maxTrackSpeed": 0 } }""", "STMonsterStonewardenMole.m_maxTrackSpeed", "must be set above 0" },
        { "a mole whose detached box reports to another object", $$"""{ "type": "STMonsterStonewardenMole", "fields": { {{Common}}, {{Mole}}, "m_activeRangeCollider": { "ref": "range", "component": "BoxCollider2D" } } }""", "STMonsterStonewardenMole.m_activeRangeCollider", "calls 'PlayerInRange' on the monster itself" },
        { "a goby whose bullets cannot fall", $$"""{ "type": "STMonsterFlameGoby", "fields": { {{Common}}, "m_bullet": { "ref": "body" } } }""", "STMonsterFlameGoby.m_bullet", "has no dynamic Rigidbody2D" },
        { "a golem dropping something that cannot roll", $$"""{ "type": "STMonsterFlameGolem", "fields": { {{Common}}, "m_bullet": { "ref": "body" } } }""", "STMonsterFlameGolem.m_bullet", "has no STEnemyPhysicBoulder" },
    };

    /// <summary>
    /// The first argument plays no part in the check; it only opens the failure text, so a failed
    /// row can be recognised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string field, string message)
    {
        // Written below the folder's monsters directory. The validator reports the path with
        // "content/" in front, which is why the expected file name below is longer than this one.
        _content.Write("monsters/case.template.json", Template(component));
        // The layer settings come from the repository's own content, because the template names
        // layers such as Monster, MonsterSensor and Player that have to be known.
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        // One error must match in file, object path, field and message together; further errors
        // are tolerated. The message is compared by a fragment with exact case, so its wording may
        // change around that fragment. On failure the errors found are listed, which shows whether
        // the fault was missed or reported under another field.
        Assert.True(errors.Any(e => e.File == "content/monsters/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }
}
