using Bladebound.Engine;

namespace Bladebound.Game.Tests.Monsters.Ground;

/// <summary>Ground monster templates a designer left wrong: the content check names the file, the object path and the field.</summary>
public sealed class BadGroundContentTests : IDisposable
{
    private readonly TempFolder _content = new();

    public BadGroundContentTests() => TypeResolver.AddAssembly(typeof(STObjectMonster).Assembly);

    public void Dispose() => _content.Dispose();

    /// <summary>A template "case" whose child "thing" (on the monster layer, with its own box) carries the component.</summary>
    private static string Template(string component) => $$"""
        { "name": "case", "children": [
            { "name": "loose" },
            { "name": "body", "components": [ { "type": "STObjectDealDamage" } ] },
            { "name": "bar", "children": [
                { "name": "hp-progress", "components": [ { "type": "SpriteRenderer" } ] },
                { "name": "hp-progress-white", "components": [ { "type": "SpriteRenderer" } ] } ] },
            { "name": "thing", "layer": "Monster", "components": [ { "type": "BoxCollider2D" }, {{component}} ] } ] }
        """;

    private const string Common = "\"healthProgress\": { \"ref\": \"bar/hp-progress\", \"component\": \"SpriteRenderer\" }, \"m_bodyDamageDealer\": { \"ref\": \"body\", \"component\": \"STObjectDealDamage\" }";

    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "a wanderer with a hit animation", $$"""{ "type": "STMonsterUndeadWanderer", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterUndeadWanderer.hitAnimation", "may not replace its animation" },
        { "a thornspike with a hit animation", $$"""{ "type": "STMonsterThornspike", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterThornspike.hitAnimation", "may not replace its animation" },
        { "a thornspike whose stab hurts nobody", $$"""{ "type": "STMonsterThornspike", "fields": { {{Common}}, "m_attack": { "ref": "loose" } } }""", "STMonsterThornspike.m_attack", "has no STObjectDealDamage" },
        { "a wanderer without its contact damage", """{ "type": "STMonsterUndeadWanderer", "fields": { "healthProgress": { "ref": "bar/hp-progress", "component": "SpriteRenderer" } } }""", "STMonsterUndeadWanderer.m_bodyDamageDealer", "is not set" },
        { "a baldur that cannot flash", $$"""{ "type": "STMonsterRockBaldur", "fields": { {{Common}} } }""", "STMonsterRockBaldur.m_flashEffect", "is not set" },
        { "a baldur with a hit animation", $$"""{ "type": "STMonsterRockBaldur", "fields": { {{Common}}, "hitAnimation": "hit" } }""", "STMonsterRockBaldur.hitAnimation", "may not replace its animation" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_names_the_file_the_object_and_the_field(string because, string component, string field, string message)
    {
        _content.Write("monsters/case.template.json", Template(component));
        var errors = ContentValidator.Validate(_content.Path, settings: GameLayers.SettingsFor(ShippedGame.RepositoryContent()));
        Assert.True(errors.Any(e => e.File == "content/monsters/case.template.json" && e.TreePath == "case/thing" && e.Field == field
            && e.Message.Contains(message, StringComparison.Ordinal)), $"{because}: got {string.Join(" | ", errors)}");
    }
}
