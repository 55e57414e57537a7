/*
 * Breaks a copy of the game's content by one JSON edit at a time and expects GameContentCheck to
 * report the exact file, object path and field. Damages lists the edits, and Component and State
 * find the JSON node that an edit changes. The copy is a class fixture shared by all cases, so
 * each edit lives in a using block and the content must check clean again afterwards. The
 * remaining tests compile the shipped levels to count their heroes, and play a hero with emptied
 * fields or a wrong weapon address, reading the messages from the world's Errors.
 */
using System.Text.Json.Nodes;
using Bladebound.Engine;
using Bladebound.Game.Tests.Content;

namespace Bladebound.Game.Tests.Hero;

/// <summary>
/// The hero's designer data damaged one piece at a time: the content check names the file, the object path
/// and the field; and a hero built from broken data says so in play instead of failing.
/// </summary>
public class HeroContentTests(ContentCopy content) : IClassFixture<ContentCopy>
{
    /// <summary>
    /// Walks down the children by name, so "view" is a child of the root and an empty path is the
    /// root itself. It returns the live fields object, adding one if the component has none, so
    /// that edits land in the document. First throws when a name is not found, so a case whose
    /// target was renamed in the content fails instead of damaging nothing.
    /// </summary>
    private static JsonObject Component(JsonNode template, string path, string type)
    {
        JsonNode node = template;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = node["children"]!.AsArray().First(c => (string?)c!["name"] == part)!;
        var c = node["components"]!.AsArray().First(x => (string?)x!["type"] == type)!.AsObject();
        return (c["fields"] ??= new JsonObject()).AsObject();
    }

    /// <summary>
    /// Returns the node held by the document, not a copy; the "controller state" case needs that,
    /// because Remove finds the node by reference.
    /// </summary>
    private static JsonObject State(JsonNode controller, int layer, string name)
        => controller["layers"]![layer]!["states"]!.AsArray().First(s => (string?)s!["name"] == name)!.AsObject();

    /// <summary>
    /// The edit runs on the parsed file named in the second column. The file reported has a column
    /// of its own, and the last column needs to be only a part of the message. The first column
    /// serves just to name the case in a failure.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string, string, string> Damages => new()
    {
        // case, file damaged, damage, file reported, object path, field, words
        { "rig sprite", "rigs/hero.json", n => n["skins"]![1]!["attachments"]!["torso"]!["torso"]!["sprite"] = "art/hero/nothing",
            "rigs/hero.json", "hero/skins[1]/torso/torso", "sprite", "no sprite has the address \"art/hero/nothing\"" },
        { "mapped animation", "objects/hero.template.json", n => Component(n, "view", "AnimationHandler")["m_statesAndAnimations"]![1]!["animations"] = new JsonArray("sprint"),
            "objects/hero.template.json", "hero/view", "AnimationHandler.m_statesAndAnimations[1].animations", "has no animation \"sprint\"" },
        { "controller state", "controllers/hero.json", n =>
            {
                n["layers"]![0]!["states"]!.AsArray().Remove(State(n, 0, "Finish"));
                // The any-state transition to Finish goes as well; otherwise it would point at a
                // state that no longer exists and the controller would be broken in two ways.
                var any = n["layers"]![0]!["anyState"]!.AsArray();
                any.Remove(any.First(t => (string?)t!["to"] == "Finish"));
            }, "controllers/hero.json", "hero/layers[0]", "states", "no state \"Finish\"" },
        { "parameter kind", "controllers/hero.json", n => n["parameters"]!.AsArray().First(p => (string?)p!["name"] == "HurtIndex")!["type"] = "float",
            "controllers/hero.json", "hero", "parameters", "\"HurtIndex\" is a Float" },
        { "no handler on a state", "controllers/hero.json", n => State(n, 0, "Dash")["behaviours"] = new JsonArray(),
            "controllers/hero.json", "hero/layers[0]/Dash", "behaviours", "no StateMachineHandler" },
        { "feet", "objects/hero.template.json", n => Component(n, "", "STPlayerController").Remove("m_botBox"),
            "objects/hero.template.json", "hero", "STPlayerController.m_botBox", "never counts as grounded" },
        { "body", "objects/hero.template.json", n => Component(n, "", "STPlayerController")["m_physicBody"] = null,
            "objects/hero.template.json", "hero", "STPlayerController.m_physicBody", "cannot move" },
        { "footsteps", "objects/hero.template.json", n => Component(n, "", "STPlayerView")["m_clipFootSteps"] = new JsonArray(),
            "objects/hero.template.json", "hero", "STPlayerView.m_clipFootSteps", "empty" },
        { "weapon template", "config/game-config.json", n => n["m_weapons"]![0]!["weapon"]!["address"] = "weapon-nothing",
            "config/game-config.json", "GameConfigObject/m_weapons[0]/weapon", "address", "no template has the address \"weapon-nothing\"" },
        { "weapon skin", "config/game-config.json", n => n["m_weapons"]![0]!["weapon"]!["skin"] = "w9",
            "config/game-config.json", "GameConfigObject/m_weapons[0]/weapon", "skin", "no skin \"w9\"" },
        { "fight voices", "config/game-config.json", n => n["m_skins"]![2]!["fightVoices"] = new JsonArray(),
            "config/game-config.json", "GameConfigObject/m_skins[2]", "fightVoices", "empty" },
        { "strike sounds", "objects/weapon-sword.template.json", n => Component(n, "", "NormalSword")["m_clipFight"] = new JsonArray(),
            "objects/weapon-sword.template.json", "weapon-sword", "NormalSword.m_clipFight", "empty" },
        { "strike animation", "objects/weapon-sword.template.json", n => Component(n, "", "NormalSword")["animationFightAirDefault"] = "attack-w9-air",
            "objects/weapon-sword.template.json", "weapon-sword", "NormalSword.animationFightAirDefault", "no animation \"attack-w9-air\"" },
        { "layer pair", "config/physics-layers.json", n => n["ignore"]![0]!["b"] = "Nobody",
            "config/physics-layers.json", "PhysicsLayerTable/ignore[0]", "b", "no layer is named \"Nobody\"" },
        { "layer twice", "config/physics-layers.json", n => n["layers"]![1]!["index"] = 8,
            "config/physics-layers.json", "PhysicsLayerTable/layers[1]", "index", "named twice" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_content_check_names_the_file_object_and_field_of_each_damage(string name, string file, Action<JsonNode> damage, string reported, string path, string field, string words)
    {
        // Leaving the block puts the file back, also when an assert inside it throws, so one
        // failing case does not spoil the next.
        using (content.Damage(file, damage))
        {
            var errors = GameContentCheck.Run(content.Dir);
            // One edit may cause several errors, so the test looks for the one with the right
            // field and path. If there is none, the failure lists everything that was reported.
            var error = errors.FirstOrDefault(e => e.Field == field && e.TreePath == path)
                        ?? throw new Xunit.Sdk.XunitException($"{name}: no error for {path} {field}; got: {string.Join(" | ", errors)}");
            // Errors name files from above the content folder, while the table's paths start
            // inside it, hence the prefix.
            Assert.Equal("content/" + reported, error.File);
            Assert.Contains(words, error.Message, StringComparison.Ordinal);
        }
        // Clean content after the edit is undone shows that the error came from the edit and that
        // the shared copy is whole again.
        Assert.Empty(GameContentCheck.Run(content.Dir));
    }

    [Fact]
    public void Every_configured_level_and_every_demo_level_nests_the_hero_once()
    {
        var errors = new Bladebound.LevelBuild.LevelErrors();
        // Works on the shipped content, not on the fixture's copy, since nothing is changed here.
        var set = Bladebound.LevelBuild.LevelStage.Compile(ShippedContentTests.ContentDir(), errors);
        Assert.False(errors.Any, string.Join("\n", errors.All));
        // Counts only direct children of the level's root. A level without a template or children
        // gives 0 and so fails the check for exactly one.
        static int Heroes(JsonNode? template) => template?["children"] is JsonArray children
            ? children.Count(c => (string?)c?["template"] == HeroContent.TemplateAddress) : 0;
        // Compiled levels already hold their template in memory, while the others are listed by
        // address and file and have to be read and parsed first.
        var counts = set.Compiled.Select(l => (l.Path, Heroes(l.Template)))
            .Concat(set.Templates.Select(t => (t.Key, Heroes(JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContentTests.ContentDir(), t.Value)))))))
            .ToList();
        // Assert.All passes on an empty list, so without this floor a search that found no levels
        // would look like success.
        Assert.True(counts.Count > 70, "the levels were not found");
        Assert.All(counts, c => Assert.True(c.Item2 == 1, $"level {c.Item1} nests the hero {c.Item2} times"));
    }

    [Fact]
    public void A_hero_without_its_feet_or_body_says_which_field_and_plays_on_without_failing()
    {
        using var w = new HeroWorld();
        // Lets an exception in a component's callback be logged to Errors instead of ending the
        // test, so that the checks for e.Exception have something to look at.
        w.Host.Context.Settings.RethrowCallbackExceptions = false;
        w.Floor();
        var h = Engine.Assets.LoadAssetAsync<GameObject>(HeroContent.TemplateAddress);
        Assert.True(h.WaitForCompletion());
        // Made under a switched-off parent, so the fields are emptied before the hero wakes.
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(h.Result!, holder.transform);
        var hero = copy.GetComponent<STPlayerController>()!;
        hero.m_botBox = null;
        hero.m_physicBody = null;
        // The hero wakes here, with both fields already empty, and reports them within the next 30
        // frames.
        holder.SetActive(true);
        w.Step(30);
        Assert.Contains(w.Errors, e => e.Message.Contains("STPlayerController.m_botBox is not set", StringComparison.Ordinal) && e.Message.Contains(HeroContent.TemplateFile, StringComparison.Ordinal));
        Assert.Contains(w.Errors, e => e.Message.Contains("STPlayerController.m_physicBody is not set", StringComparison.Ordinal));
        // Move, dash, fight and jump are all pressed in turn, because each could reach for the
        // missing body or feet.
        w.Hold(MoveDirection.Right);
        w.Dash();
        w.Fight();
        w.Jump();
        w.Step(60);
        // With no feet box the hero can never count as grounded, even with a floor in the world.
        Assert.False(hero.IsGrounded);
        // Messages about the missing fields are expected; an entry that carries an exception would
        // mean that some code used a null field.
        Assert.DoesNotContain(w.Errors, e => e.Exception is not null);
        Engine.Assets.Release(h);
    }

    [Fact]
    public void Equipping_a_weapon_whose_template_is_missing_says_which_configuration_field_and_keeps_the_hero_playing()
    {
        using var w = new HeroWorld();
        w.Host.Context.Settings.RethrowCallbackExceptions = false;
        // Changed before SpawnHero because the hero equips its weapon while spawning; the message
        // is expected right after that, with no further step.
        ConfigLoader.instance!.config!.m_weapons[0].weapon!.address = "weapon-nothing";
        w.Floor();
        w.SpawnHero();
        // Names the file, object path and field in the same order as the content check, so a fault
        // met in play leads to the same place in the data.
        Assert.Contains(w.Errors, e => e.Message.StartsWith($"{HeroContent.ConfigFile}: GameConfigObject/m_weapons[0]/weapon: address: no template at 'weapon-nothing'", StringComparison.Ordinal));
        w.Fight();
        w.Step(20);
        // The fight press has no weapon to act with, so 20 frames later the hero must be in Other
        // and no exception may have been logged.
        Assert.Equal(STPlayerState.Other, w.Hero.State);
        Assert.DoesNotContain(w.Errors, e => e.Exception is not null);
    }
}
