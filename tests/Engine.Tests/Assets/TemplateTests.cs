/*
 * Builds objects from template JSON and checks the result field by field, together with the errors
 * that broken content gives. Templates are written to a temporary content folder, put behind the
 * loader by LoaderOverSource, then loaded or instantiated by address and awaited through the host.
 * Hero and Weapon are the shared fixture: the hero nests the sword, overrides parts of it and
 * refers to other assets by address. Broken and BrokenConfigurations feed two theories that check
 * the reported file, object path, field and wording. Configuration objects are read straight from
 * bytes, without the loader.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Assets;

public class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Serves both as a template nested in the hero and as an asset the hero refers to. Its damage
    /// of 3 and its child "blade" are what the overrides change, and rows of Broken depend on these
    /// names as well.
    /// </summary>
    private const string Weapon = """
        {
          "name": "Sword",
          "components": [ { "type": "FixtureWeapon", "fields": { "m_damage": 3 } } ],
          "children": [ { "name": "blade", "components": [ { "type": "BoxCollider2D" } ] } ]
        }
        """;

    // A hero whose own fields point into its tree (weapon, spawn, body) and out to assets.
    private const string Hero = """
        {
          "name": "Hero",
          "tag": "Player",
          "layer": "Water",
          "transform": { "position": [1, 2], "rotation": 90, "scale": [2, 2, 1] },
          "components": [
            { "type": "FixtureHero", "fields": {
                "m_hp": 10, "m_speed": 4.5, "m_mood": "Angry", "m_offset": [0.5, -1], "m_home": {"x": 1, "y": 2, "z": 3},
                "m_tint": "#FF000080", "m_area": [0, 0, 4, 2], "m_ground": ["Default", "Water"],
                "m_filter": { "useTriggers": true, "layerMask": ["UI"], "minDepth": -1 },
                "m_path": [[0, 0], [1, 1]],
                "m_drops": [ { "item": "coin", "count": 3, "spawnAt": { "ref": "spawn" } } ],
                "m_weapon": { "ref": "hand/Sword" },
                "m_spawn": { "ref": "spawn" },
                "m_body": { "ref": "body" },
                "m_feet": { "ref": "body", "component": "BoxCollider2D" },
                "m_bulletPrefab": { "asset": "fx/bullet" },
                "m_spareWeapon": { "asset": "items/sword" },
                "m_icon": { "asset": "pics/icon" },
                "m_picture": { "asset": "pics/icon" },
                "m_config": { "asset": "data/hero" },
                "m_popup": "fx/bullet",
                "m_onDie": { "target": "", "component": "FixtureHero", "method": "Say", "argument": "bye" },
                "m_onClick": [ { "target": { "ref": "" }, "component": "FixtureHero", "method": "Shout" } ],
                "m_note": null
            } }
          ],
          "children": [
            { "name": "body", "components": [ { "type": "BoxCollider2D", "fields": { "m_isTrigger": true } } ] },
            { "name": "spawn", "active": false, "transform": { "position": [0, 3] } },
            { "name": "hand", "children": [
                { "template": "items/sword", "transform": { "position": [0.5, 0] },
                  "overrides": [
                    { "component": "FixtureWeapon", "fields": { "m_damage": 7, "m_owner": { "ref": "" } } },
                    { "path": "blade", "active": false }
                  ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Writes what the hero's addresses point to. The icon is used by two hero fields and by the
    /// configuration, so the tests can check that one texture is shared. The configuration gives
    /// its mood as the number 2, where the hero uses a name.
    /// </summary>
    private void AddFixture()
    {
        _content
            .Add("items/sword.template.json", Weapon)
            .Add("heroes/hero.template.json", Hero)
            .Add("fx/bullet.template.json", """{ "name": "Bullet", "components": [ { "type": "FixtureCounter" } ] }""")
            .AddBytes("pics/icon.png", TestContent.Png(64, 32))
            .Add("data/hero.config.json", """
                { "title": "Hero", "mood": 2, "icon": { "asset": "pics/icon" }, "drops": [ { "item": "heart", "count": 1 } ] }
                """);
    }

    /// <summary>
    /// Writes the fixture, sets up the loader over it and returns a finished hero. A test that
    /// wants a second hero calls InstantiateAsync itself, so that both come from the same loader
    /// and can share assets.
    /// </summary>
    private GameObject InstantiateHero()
    {
        AddFixture();
        _content.LoaderOverSource();
        var h = Engine.Assets.InstantiateAsync("heroes/hero");
        _host.Await(h);
        // Passes the exception as the message, so a failed build shows the content error and not
        // just a wrong status.
        Assert.True(AsyncOperationStatus.Succeeded == h.Status, h.OperationException?.ToString());
        return h.Result!;
    }

    [Fact]
    public void A_template_with_nested_templates_overrides_and_references_builds_with_every_field_set()
    {
        var go = InstantiateHero();
        var hero = go.GetComponent<FixtureHero>()!;

        // The layer is written by name in the template and ends up as its number: "Water" is 4.
        Assert.Equal(("Hero", "Player", 4), (go.name, go.tag, go.layer));
        // The template gives two numbers for the position, and the missing z becomes 0.
        Assert.Equal(new Vector3(1, 2, 0), go.transform.localPosition);
        Assert.Equal(90f, go.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);

        Assert.Equal((10, 4.5f, FixtureMood.Angry), (hero.m_hp, hero.Speed, hero.m_mood));
        Assert.Equal((new Vector2(0.5f, -1), new Vector3(1, 2, 3)), (hero.m_offset, hero.m_home));
        // The last two hex digits are the alpha: 0x80 is 128, so the color holds 128/255 and not
        // exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128f / 255f), hero.m_tint);
        Assert.Equal(new Rect(0, 0, 4, 2), hero.m_area);
        // A list of layer names becomes a bit mask: "Default" is bit 0 and "Water" is bit 4, which
        // gives 1 + 16 = 17.
        Assert.Equal((1 << 0) | (1 << 4), hero.m_ground.value);
        Assert.True(hero.m_filter.useTriggers);
        Assert.Equal(1 << 5, hero.m_filter.layerMask.value);
        Assert.Equal(-1f, hero.m_filter.minDepth);
        Assert.Equal(new[] { Vector2.Zero, Vector2.One }, hero.m_path);
        var drop = Assert.Single(hero.m_drops);
        Assert.Equal(("coin", 3), (drop.item, drop.count));
        Assert.Null(hero.m_note);

        // In-tree references land on this instance's objects.
        var spawn = go.transform.Find("spawn")!;
        Assert.Same(spawn, hero.m_spawn);
        // A reference inside a list element is resolved against the same tree as one in a plain
        // field.
        Assert.Same(spawn, drop.spawnAt);
        Assert.Same(go.transform.Find("body")!.gameObject, hero.m_body);
        Assert.Same(hero.m_body!.GetComponent<BoxCollider2D>(), hero.m_feet);
        Assert.True(hero.m_feet!.isTrigger);
        Assert.False(spawn.gameObject.activeSelf);

        // The nested sword: its own values, the overrides, its place.
        var sword = go.transform.Find("hand/Sword")!;
        Assert.Same(sword.GetComponent<FixtureWeapon>(), hero.m_weapon);
        // The override's 7 replaces the 3 written in the sword's own template.
        Assert.Equal(7, hero.m_weapon!.m_damage);
        // An empty ref inside an override means the root of the template that writes the override,
        // here the hero, and not the nested sword. The override's "path", by contrast, starts at
        // the sword.
        Assert.Same(hero, hero.m_weapon.m_owner);
        Assert.Equal(new Vector3(0.5f, 0, 0), sword.localPosition);
        Assert.False(sword.Find("blade")!.gameObject.activeSelf);
        Assert.NotNull(sword.Find("blade")!.GetComponent<BoxCollider2D>());

        // Assets by address.
        Assert.NotNull(hero.m_bulletPrefab);
        Assert.Equal("Bullet", hero.m_bulletPrefab!.name);
        // The spare weapon comes from the asset and still has damage 3, so the override changed
        // the nested copy and left the shared template alone.
        Assert.Equal(3, hero.m_spareWeapon!.m_damage);
        Assert.NotSame(hero.m_weapon, hero.m_spareWeapon);
        Assert.Equal((64, 32), (hero.m_picture!.width, hero.m_picture.height));
        Assert.EndsWith("icon.png", hero.m_picture.SourcePath);
        // The field written as a sprite and the one written as a texture name the same address,
        // and both lead to the same texture object.
        Assert.Same(hero.m_picture, hero.m_icon!.texture);
        Assert.Equal(("Hero", FixtureMood.Sleepy, "heart"), (hero.m_config!.title, hero.m_config.mood, hero.m_config.drops[0].item));
        Assert.Same(hero.m_picture, hero.m_config.icon!.texture);
        // The template gives this field as a plain string, which is read as an address reference.
        // It holds the address and not a loaded object.
        Assert.True(hero.m_popup.RuntimeKeyIsValid());
        Assert.Equal("fx/bullet", hero.m_popup.Address);

        // Designer-bound calls reach their operations.
        hero.m_onDie!.Invoke();
        hero.m_onClick.Invoke();
        Assert.Equal((2, "bye"), (hero.Calls, hero.LastArgument));
    }

    [Fact]
    public void An_override_of_a_nested_class_or_struct_changes_only_the_members_it_names()
    {
        // The rack overrides the same component twice. The first override sets hp, reach.minDepth
        // and the filter's minDepth; the second sets speed alone and must keep what the first one
        // did.
        _content.Add("items/axe.template.json", """
            { "name": "Axe", "components": [ { "type": "FixtureWeapon", "fields": {
                "m_stats": { "hp": 50, "speed": 7, "reach": { "useTriggers": true, "minDepth": 4 } },
                "m_filter": { "useTriggers": true, "minDepth": -1 } } } ] }
            """)
            .Add("items/rack.template.json", """
            { "name": "Rack", "children": [ { "template": "items/axe", "overrides": [
                { "component": "FixtureWeapon", "fields": { "m_stats": { "hp": 500, "reach": { "minDepth": 9 } }, "m_filter": { "minDepth": 2 } } },
                { "component": "FixtureWeapon", "fields": { "m_stats": { "speed": 8 } } } ] } ] }
            """);
        _content.LoaderOverSource();
        var h = Engine.Assets.InstantiateAsync("items/rack");
        _host.Await(h);
        Assert.True(AsyncOperationStatus.Succeeded == h.Status, h.OperationException?.ToString());
        var axe = h.Result!.transform.Find("Axe")!.GetComponent<FixtureWeapon>()!;

        // Traced from the axe: hp goes from 50 to 500, speed from 7 to 8 and minDepth from 4 to 9,
        // while reach.useTriggers stays true because no override names it.
        Assert.Equal((500, 8f, true, 9f), (axe.m_stats.hp, axe.m_stats.speed, axe.m_stats.reach.useTriggers, axe.m_stats.reach.minDepth));
        // The filter follows the same rule: useTriggers keeps the axe's true and minDepth goes
        // from -1 to 2.
        Assert.Equal((true, 2f), (axe.m_filter.useTriggers, axe.m_filter.minDepth));
    }

    [Fact]
    public void An_override_renames_an_object_and_references_written_on_either_side_keep_their_meaning()
    {
        // The sword refers to its child by the old name "blade", while the knight renames that
        // child and refers to "Sword/edge". Each reference uses the names its own template sees:
        // the inner one those before the rename, the outer one those after it.
        _content.Add("items/blade.template.json", """
            { "name": "Sword", "components": [ { "type": "FixtureWeapon", "fields": { "m_edge": { "ref": "blade" } } } ],
              "children": [ { "name": "blade" } ] }
            """)
            .Add("heroes/knight.template.json", """
            { "name": "Knight", "components": [ { "type": "FixtureHero", "fields": { "m_spawn": { "ref": "Sword/edge" } } } ],
              "children": [ { "template": "items/blade", "overrides": [ { "path": "blade", "name": "edge" } ] } ] }
            """);
        _content.LoaderOverSource();
        var h = Engine.Assets.InstantiateAsync("heroes/knight");
        _host.Await(h);
        Assert.True(AsyncOperationStatus.Succeeded == h.Status, h.OperationException?.ToString());

        var edge = h.Result!.transform.Find("Sword/edge");
        Assert.NotNull(edge);
        Assert.Null(h.Result.transform.Find("Sword/blade"));
        // Both references must land on the same renamed object, even though they are written with
        // different names.
        Assert.Same(edge, h.Result.GetComponent<FixtureHero>()!.m_spawn);
        Assert.Same(edge, h.Result.transform.Find("Sword")!.GetComponent<FixtureWeapon>()!.m_edge);
    }

    [Fact]
    public void Creation_hooks_run_after_every_reference_of_the_tree_is_set()
    {
        // The list is static and collects lines from every hero, so entries left by other tests
        // have to go first.
        FixtureHero.Seen.Clear();
        InstantiateHero();
        // Hero and sword point at each other, so whichever wakes first would see a missing
        // reference if fields were filled in object by object. Both lines show a set reference,
        // and their order shows the root waking before the nested sword.
        Assert.Equal(new[]
        {
            "Awake Hero: weapon=Sword owner=True",
            "Awake weapon Sword: owner=Hero ownerWeapon=True",
        }, FixtureHero.Seen);
    }

    [Fact]
    public void A_prototype_never_comes_alive_and_clones_of_it_do()
    {
        // The bullet template carries a FixtureCounter, so the static count shows whether loading
        // it as an asset woke anything.
        FixtureCounter.Awakes = 0;
        var hero = InstantiateHero().GetComponent<FixtureHero>()!;
        Assert.Equal(0, FixtureCounter.Awakes);
        // The prototype cannot even be found by a search that includes inactive objects, so game
        // code that looks for components does not meet it.
        Assert.Null(EngineObject.FindObjectOfType<FixtureCounter>(includeInactive: true));
        // Cloning is what brings the component to life: one Awake for one clone, and the clone is
        // active.
        var bullet = EngineObject.Instantiate(hero.m_bulletPrefab!);
        Assert.Equal(1, FixtureCounter.Awakes);
        Assert.True(bullet.activeInHierarchy);
    }

    [Fact]
    public void Two_instances_share_assets_but_not_their_own_objects_or_mutable_values()
    {
        var a = InstantiateHero().GetComponent<FixtureHero>()!;
        // Calls the loader directly, because InstantiateHero would set up the loader again and the
        // two heroes might not share assets.
        var h = Engine.Assets.InstantiateAsync("heroes/hero");
        _host.Await(h);
        var b = h.Result!.GetComponent<FixtureHero>()!;
        Assert.NotSame(a.m_spawn, b.m_spawn);
        // The path and the drops are mutable, so each instance needs its own copies; otherwise a
        // change made through one hero would show in the other. The prefab and the configuration
        // below are shared on purpose of the same loader.
        Assert.NotSame(a.m_path, b.m_path);
        Assert.NotSame(a.m_drops[0], b.m_drops[0]);
        Assert.Same(a.m_bulletPrefab, b.m_bulletPrefab);
        Assert.Same(a.m_config, b.m_config);
    }

    /// <summary>
    /// Each row is a whole template with one fault. The field must match the reported one exactly,
    /// including list positions such as "m_drops[0].item", while the words need only occur in the
    /// message. The tree path uses object names from the root down, so a fault in a nested sword is
    /// found at "R/Sword", or at "R/Blade" if the nesting renames it. On numbers, 1e39 is too large
    /// for a float but fits a double, and 1e309 is too large for both.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // file content, expected tree path, expected field, expected words
        { """{ "name": "R", "components": [ { "type": "NoSuchThing" } ] }""", "R", "NoSuchThing", "unknown component type" },
        { """{ "name": "R", "children": [ { "name": "c", "components": [ { "type": "FixtureHero", "fields": { "m_hpp": 1 } } ] } ] }""", "R/c", "FixtureHero.m_hpp", "unknown field" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_hp": "ten" } } ] }""", "R", "FixtureHero.m_hp", "expected a number" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_mood": "Furious" } } ] }""", "R", "FixtureHero.m_mood", "not a FixtureMood" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_spawn": { "ref": "nowhere" } } } ] }""", "R", "FixtureHero.m_spawn", "no object at \"nowhere\"" },
        { """{ "name": "R", "children": [ { "name": "x" } ], "components": [ { "type": "FixtureHero", "fields": { "m_weapon": { "ref": "x" } } } ] }""", "R", "FixtureHero.m_weapon", "has no FixtureWeapon" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_icon": { "asset": "pics/missing" } } } ] }""", "R", "FixtureHero.m_icon", "no asset has the address" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_drops": [ { "item": 5 } ] } } ] }""", "R", "FixtureHero.m_drops[0].item", "expected a string" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_onDie": { "target": "", "component": "FixtureHero", "method": "Fly" } } } ] }""", "R", "FixtureHero.m_onDie.method", "no operation Fly" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero" }, { "type": "Button", "fields": { "onClick": [ { "target": "", "component": "FixtureHero", "method": "Shuot" } ] } } ] }""", "R", "Button.onClick[0].method", "no operation Shuot" },
        { """{ "name": "R", "components": [ { "type": "Button", "fields": { "onClick": [ { "target": "", "component": "FixtureHero", "method": "Shout" } ] } } ] }""", "R", "Button.onClick[0].component", "has no FixtureHero" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero" }, { "type": "Button", "fields": { "onClick": [ { "target": "", "component": "FixtureHero", "method": "Hit", "argument": "ten" } ] } } ] }""", "R", "Button.onClick[0].argument", "expected a number" },
        { """{ "name": "R", "layer": "Lava" }""", "R", "layer", "unknown layer" },
        { """{ "name": "R", "colour": "red" }""", "R", "colour", "unknown key" },
        { """{ "name": "R", "children": [ { "template": "items/sword", "overrides": [ { "path": "hilt", "active": false } ] } ] }""", "R/Sword", "overrides", "no object at \"hilt\"" },
        { """{ "name": "R", "children": [ { "template": "items/sword", "overrides": [ { "component": "FixtureHero", "fields": { "m_hp": 1 } } ] } ] }""", "R/Sword", "FixtureHero", "does not have" },
        { """{ "name": "R", "children": [ { "template": "items/sword", "overrides": [ { "component": "FixtureWeapon", "fields": { "m_dmg": 1 } } ] } ] }""", "R/Sword", "FixtureWeapon.m_dmg", "unknown field" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_spawn": { "ref": "Sword/blade" } } } ], "children": [ { "template": "items/sword", "overrides": [ { "path": "blade", "name": "edge" } ] } ] }""", "R", "FixtureHero.m_spawn", "no object at \"Sword/blade\"" },
        { """{ "name": "R", "children": [ { "template": "items/sword", "overrides": [ { "path": "blade", "name": "" } ] } ] }""", "R/Sword/blade", "overrides.name", "empty" },
        { """{ "name": "R", "components": [ { "type": "FixtureWeapon", "fields": { "m_stats": { "speed": 1 } } } ] }""", "R", "FixtureWeapon.m_stats.hp", "missing" },
        // Numbers that name no member, that do not fit, or that no level could mean.
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_mood": 99 } } ] }""", "R", "FixtureHero.m_mood", "99 names no FixtureMood" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_senses": 8 } } ] }""", "R", "FixtureHero.m_senses", "8 names no FixtureSenses" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_weight": 1e309 } } ] }""", "R", "FixtureHero.m_weight", "does not fit a Double" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_offset": [1e39, 0] } } ] }""", "R", "FixtureHero.m_offset", "1e39 does not fit a single-precision number" },
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_tint": [1, 1e39, 0] } } ] }""", "R", "FixtureHero.m_tint", "does not fit a single-precision number" },
        { """{ "name": "R", "children": [ { "name": "c", "transform": { "rotation": 1e39 } } ] }""", "R/c", "transform.rotation", "out of range" },
        { """{ "name": "R", "transform": { "scale": [1e39, 1, 1] } }""", "R", "transform.scale", "out of range" },
        { """{ "name": "R", "transform": { "position": [1e30, 0] } }""", "R", "transform.position", "out of range" },
        { """{ "name": "R", "children": [ { "template": "items/sword", "name": "Blade", "overrides": [ { "transform": { "rotation": -2e6 } } ] } ] }""", "R/Blade", "transform.rotation", "out of range" },
        // A text field that holds an address must name an asset.
        { """{ "name": "R", "components": [ { "type": "FixtureHero", "fields": { "m_nextScene": "scenes/nowhere" } } ] }""", "R", "FixtureHero.m_nextScene", "no asset has the address \"scenes/nowhere\"" },
    };

    [Fact]
    public void Numbers_naming_members_and_combined_flags_still_read()
    {
        // The counterpart to the number rows of Broken: values that look unusual but are valid. A
        // rotation of -720 and a position of 999999 are within range, 1e300 fits a double, and
        // "ok" is the address of this very template, so the scene field names an existing asset.
        _content.Add("ok.template.json", """{ "name": "R", "transform": { "rotation": -720, "position": [999999, -5] }, "components": [ { "type": "FixtureHero", "fields": { "m_mood": 2, "m_senses": 5, "m_nextScene": "ok", "m_weight": 1e300 } } ] }""");
        _content.LoaderOverSource();
        var h = Engine.Assets.InstantiateAsync("ok");
        _host.Await(h);
        var hero = h.Result!.GetComponent<FixtureHero>()!;
        // The number 2 names Sleepy, and 5 is accepted as a combination of Sight and Smell
        // although it is no single member.
        Assert.Equal((FixtureMood.Sleepy, FixtureSenses.Sight | FixtureSenses.Smell, "ok"), (hero.m_mood, hero.m_senses, hero.m_nextScene));
    }

    /// <summary>
    /// Same columns as Broken, but the path starts with the type's name because the JSON has no
    /// object name, and list elements are counted from zero: a fault in the second level is at
    /// "FixtureCampaign/levels[1]". A missing field and an empty one are separate faults with
    /// different words.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenConfigurations => new()
    {
        // file content, expected object path, expected field, expected words
        { """{ "levels": [ { "path": "w1", "waves": ["a"], "mood": "Calm", "colour": 1 } ] }""", "FixtureCampaign/levels[0]", "colour", "unknown field of FixtureLevel" },
        { """{ "levels": [ { "path": "w1", "waves": ["a"], "mood": "Calm" }, { "waves": ["a"], "mood": "Calm" } ] }""", "FixtureCampaign/levels[1]", "path", "missing: FixtureLevel needs its path" },
        { """{ "levels": [ { "path": "", "waves": ["a"], "mood": "Calm" } ] }""", "FixtureCampaign/levels[0]", "path", "empty" },
        { """{ "levels": [ { "path": "w1", "waves": [], "mood": "Calm" } ] }""", "FixtureCampaign/levels[0]", "waves", "empty" },
        { """{ "levels": [ { "path": "w1", "waves": ["a"] } ] }""", "FixtureCampaign/levels[0]", "mood", "missing" },
        { """{ }""", "FixtureCampaign", "levels", "missing: FixtureCampaign needs its levels" },
        { """{ "levels": [ { "path": "w1", "waves": ["a"], "mood": 7 } ] }""", "FixtureCampaign/levels[0]", "mood", "7 names no FixtureMood" },
        { """{ "levels": [ { "path": "w1", "waves": ["a"], "mood": "Calm", "weight": -1e400 } ] }""", "FixtureCampaign/levels[0]", "weight", "does not fit" },
        { """{ "levels": [ { "path": "w1", "waves": ["a"], "mood": "Calm", "music": "music-nowhere" } ] }""", "FixtureCampaign/levels[0]", "music", "no asset has the address \"music-nowhere\"" },
        { """{ "levels": [ { "path": "w1", "waves": ["a"], "mood": "Calm" } ], "start": [0, 1e39] }""", "FixtureCampaign", "start", "does not fit a single-precision number" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigurations))]
    public void Each_fault_of_a_configuration_object_names_the_file_the_object_path_and_the_field(string json, string path, string field, string words)
    {
        // The last argument answers whether an address exists. Here "music-ok" is the only one,
        // which is what makes the "music-nowhere" row fail.
        var e = Assert.Throws<ContentException>(() => ConfigurationObject.Read<FixtureCampaign>("content/config/campaign.json", System.Text.Encoding.UTF8.GetBytes(json), a => a == "music-ok"));
        // Looks for the expected field among the reported errors, as one read can report several.
        // If it is absent, the exception shows the whole message, so the row is easy to diagnose.
        var error = e.Errors.FirstOrDefault(x => x.Field == field) ?? throw new Xunit.Sdk.XunitException($"no error for {field}: {e.Message}");
        Assert.Equal(("content/config/campaign.json", path), (error.File, error.TreePath));
        Assert.Contains(words, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_whole_configuration_object_reads_with_its_defaults_kept()
    {
        var c = ConfigurationObject.Read<FixtureCampaign>("c.json", """{ "levels": [ { "path": "w1", "waves": ["a", "b"], "mood": "Angry", "music": "music-ok", "senses": 3 } ] }"""u8, a => a == "music-ok");
        var level = Assert.Single(c.levels);
        // The title is left out of the JSON and keeps its default, the empty string. The number 3
        // reads as Sight and Hearing together.
        Assert.Equal(("w1", "", FixtureMood.Angry, "music-ok", FixtureSenses.Sight | FixtureSenses.Hearing), (level.path, level.title, level.mood, level.music, level.senses));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_validation_error_names_the_file_the_tree_path_and_the_field(string json, string path, string field, string words)
    {
        // The sword is added for every row, because some of them nest it. For the others it is
        // simply unused.
        _content.Add("items/sword.template.json", Weapon).Add("bad/broken.template.json", json);
        _content.LoaderOverSource();
        // Taken before the load, so the last check can tell whether a failed build left a root
        // object in the scene.
        int rootsBefore = SceneManager.GetActiveScene().rootCount;
        var h = Engine.Assets.InstantiateAsync("bad/broken");
        _host.Await(h);

        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        var error = FindError(h.OperationException, field);
        Assert.Equal("content/bad/broken.template.json", error.File);
        Assert.Equal(path, error.TreePath);
        Assert.Contains(words, error.Message, StringComparison.Ordinal);
        // Nothing was half-built into the scene.
        Assert.Equal(rootsBefore, SceneManager.GetActiveScene().rootCount);
    }

    /// <summary>
    /// Walks down the inner exceptions, since the loader may wrap the content error. The first
    /// ContentException found decides: if it has no error for the field, this throws with its
    /// message and looks no deeper. A chain without one throws as well, so the caller always gets
    /// an error to check.
    /// </summary>
    private static ContentError FindError(Exception? e, string field)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is ContentException ce)
                return ce.Errors.FirstOrDefault(er => er.Field == field) ?? throw new Xunit.Sdk.XunitException($"no error for {field}: {ce.Message}");
        throw new Xunit.Sdk.XunitException($"not a content error: {e}");
    }

    [Fact]
    public void A_template_that_contains_itself_fails_instead_of_waiting_forever()
    {
        // Loading "a" needs "b", and "b" needs "a" again. If each waited for the other, the handle
        // would never finish, so the loop has to be recognized and reported.
        _content.Add("a.template.json", """{ "name": "A", "children": [ { "template": "b" } ] }""")
                .Add("b.template.json", """{ "name": "B", "children": [ { "template": "a" } ] }""");
        _content.LoaderOverSource();
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>("a");
        _host.Await(h);
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        // Searches the full text of the exception, so the words are found even when they belong to
        // an inner one.
        Assert.Contains("contains itself", h.OperationException!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_button_bound_in_a_template_calls_its_operations_with_their_constant_arguments()
    {
        // The button sits on the child "ok", yet its targets name the panel, because an empty
        // target means the template's root. The calls write this both ways, as an object with an
        // empty ref and as a plain empty string.
        _content.Add("ui/panel.template.json", """
            { "name": "Panel", "components": [ { "type": "FixtureHero", "fields": { "m_hp": 10 } } ],
              "children": [ { "name": "ok", "components": [ { "type": "Button", "fields": { "onClick": [
                  { "target": { "ref": "" }, "component": "FixtureHero", "method": "Say", "argument": "ready" },
                  { "target": "", "component": "FixtureHero", "method": "Hit", "argument": 3 },
                  { "target": "", "component": "FixtureHero", "method": "Shout" } ] } } ] } ] }
            """);
        _content.LoaderOverSource();
        var h = Engine.Assets.InstantiateAsync("ui/panel");
        _host.Await(h);
        var hero = h.Result!.GetComponent<FixtureHero>()!;

        h.Result.transform.Find("ok")!.GetComponent<Button>()!.Press();

        // Pressing runs the three calls in turn: Say stores "ready", Hit takes 3 from 10 and
        // leaves 7, and Shout takes no argument. Calls is 2 because Say and Shout count themselves
        // and Hit does not.
        Assert.Equal(("ready", 7, 2), (hero.LastArgument, hero.m_hp, hero.Calls));
    }

    [Fact]
    public void Broken_designer_calls_are_logged_not_thrown()
    {
        using var log = new LogCapture();
        // The first call has no target at all, and the second has a target without the named
        // component. Both must return normally and log one error each, so that a badly bound
        // button does not break the code that presses it.
        new DesignerCall(null, "FixtureHero", "Shout").Invoke();
        var go = new GameObject("x");
        new DesignerCall(go, "FixtureHero", "Shout").Invoke();
        Assert.Equal(2, log.Errors.Count());
    }
}
