/*
 * Checks the designer data in one sweep and returns every fault as a ContentError, so that one run
 * lists them together instead of stopping at the first. Check starts a new Pass, whose Run reads
 * the rigs, controllers and clips, then walks the object trees of templates and scenes, then looks
 * at the game configuration. Rigs and controllers are kept by address, so later steps reuse what
 * was read. The hero's template leaves its rig in HeroRig, and the configuration step tests skins
 * and weapon strikes against it, so that step has to come last.
 */
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What the hero and the animated objects around it need of their designer data, which loading a template
/// alone does not check: rigs, controllers and clips named by address must exist and read, and every
/// picture a rig names must be on a sheet; the hero's template must set the fields its code leans on; its
/// animator must carry the parameters and states the code writes and reacts to, its handler must map
/// states to animations the rig has; the configured skins and weapons must be skins of the rig, and each
/// configured weapon's template must carry a weapon of that id whose strikes the rig can play.
/// </summary>
public sealed class HeroContentRule : IContentRule
{
    public string Name => "hero and animation data";

    /// <summary>Animator states the hero's view and controller react to by name.</summary>
    public static readonly string[] StatesTheCodeUses = ["Hurt-1", "Fight", "Dash", "Run", "Run-Flip", "Slide", "Dead", "Finish"];

    /// <summary>Skeletal animations the view ends the level on.</summary>
    public static readonly (string State, string Animation)[] EndingAnimations = [("Dead", "dead"), ("Finish", "win")];

    /// <summary>
    /// The Meaning is appended to the "not set: " message, so it must read as the consequence of
    /// leaving the field empty. The names come from nameof and are looked up as JSON keys, so
    /// renaming one of these C# fields also changes the key expected in the hero's template; rename
    /// both together.
    /// </summary>
    private static readonly (string Field, string Meaning)[] ControllerFields =
    [
        (nameof(STPlayerController.m_physicBody), "the hero cannot move"),
        (nameof(STPlayerController.m_botBox), "the hero never counts as grounded"),
    ];

    /// <summary>
    /// Fields of the view that must hold some value. The footstep clips are left out because they
    /// are a list: Hero tests them separately for at least one entry, which a plain "is it set"
    /// test would not catch.
    /// </summary>
    private static readonly string[] ViewFields =
    [
        nameof(STPlayerView.m_skeletonAnimation), nameof(STPlayerView.m_animator), nameof(STPlayerView.m_hitPosition),
        nameof(STPlayerView.m_fxJump), nameof(STPlayerView.m_fxHit), nameof(STPlayerView.m_fxHitWall), nameof(STPlayerView.m_fxCritical),
        nameof(STPlayerView.m_fxHeal), nameof(STPlayerView.m_fxDash), nameof(STPlayerView.m_fxExplosion), nameof(STPlayerView.m_ghost),
        nameof(STPlayerView.m_magnet), nameof(STPlayerView.m_clipJumpGround), nameof(STPlayerView.m_clipJumpAir),
        nameof(STPlayerView.m_clipFightWall), nameof(STPlayerView.m_clipSlide), nameof(STPlayerView.m_clipDash), nameof(STPlayerView.m_clipDead),
        nameof(STPlayerView.m_clipFinish), nameof(STPlayerView.m_clipHitEffect), nameof(STPlayerView.m_clipHitVoice),
    ];

    /// <summary>Which kind of weapon each weapon name is; a kind the game does not have yet has no template yet.</summary>
    public static readonly Dictionary<WeaponName, string> WeaponKinds = new()
    {
        [WeaponName.Sword] = nameof(NormalSword),
        [WeaponName.WindySword] = "WindySword",
        [WeaponName.BattleAxe] = "BattleAxe",
        [WeaponName.Bow] = "Bow",
        [WeaponName.DanteSword] = "DanteSword",
        [WeaponName.KratosAxe] = "WeaponChaos",
    };

    /// <summary>
    /// A new Pass for each call keeps errors and cached rigs from leaking into the next check,
    /// where the files may have changed. Run does its work at once and hands back a finished list,
    /// so nothing is read while the caller enumerates.
    /// </summary>
    public IEnumerable<ContentError> Check(ContentCheckContext content) => new Pass(content).Run();

    /// <summary>
    /// The state of a single check: the errors gathered so far, the data already read, and the
    /// hero's rig. The helpers add to the error list rather than throw for a content fault, which
    /// lets the checks after it go on.
    /// </summary>
    private sealed class Pass(ContentCheckContext content)
    {
        private readonly List<ContentError> _errors = new();
        /// <summary>
        /// Keyed by exact address. A null value means the address was tried and gave no data; it is
        /// kept so that a broken rig, reported on its first read, is not read and reported again by
        /// each object that names it.
        /// </summary>
        private readonly Dictionary<string, SkeletonData?> _rigs = new(StringComparer.Ordinal);
        private readonly Dictionary<string, AnimatorControllerData?> _controllers = new(StringComparer.Ordinal);

        /// <summary>
        /// The path is the place inside the file, such as an object path or "layers[0]/Run"; the
        /// field is null when the fault concerns the file or object as a whole.
        /// </summary>
        private void Error(string file, string path, string? field, string message) => _errors.Add(new ContentError(file, path, field, message));

        public List<ContentError> Run()
        {
            // Going through the folders first means a rig or controller that no object names is
            // still read and reported. It also fills the caches that AnimatedNode, Hero and Weapon
            // draw on.
            foreach (var asset in content.FilesUnder("rigs").Where(IsJson)) Rig(asset.Address);
            foreach (var asset in content.FilesUnder("controllers").Where(IsJson)) Controller(asset.Address);
            foreach (var asset in content.FilesUnder("clips").Where(IsJson)) Clip(asset);
            // Assets without a file are skipped, since there is nothing to parse. Both kinds have
            // their nodes checked for animation addresses; the hero's own template goes through
            // Hero as well.
            foreach (var asset in content.Catalogue.Assets.Where(a => a.Kind is "template" or "scene" && a.File is not null))
            {
                var root = Parse(asset);
                // Parse gives null for a file it could not read or whose JSON is broken; such a
                // file adds no error here.
                if (root is null) continue;
                var file = "content/" + asset.File;
                foreach (var (node, path) in Nodes(root, asset.Kind == "scene")) AnimatedNode(file, node, path);
                // Comes after the node walk of the same file, so a rig or controller address of
                // the hero that does not exist has already been reported when Hero meets it and
                // moves on quietly.
                if (asset.Address == HeroContent.TemplateAddress) Hero(file, root);
            }
            // Needs HeroRig, which Hero sets inside the loop above. Run any earlier, it would find
            // no rig and silently skip its checks of skins and strike animations.
            Configuration();
            return _errors;
        }

        private static bool IsJson(CatalogueAsset a) => a.File!.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

        /// <summary>
        /// Comments and trailing commas are accepted, so a hand-edited file that uses them is still
        /// checked. Null also comes back for a file that holds only the JSON literal null, so
        /// callers must test the result.
        /// </summary>
        private JsonNode? Parse(CatalogueAsset asset)
        {
            try { return JsonNode.Parse(File.ReadAllText(content.PathOf(asset)), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
            {
                // Loading the file reports what is wrong with it; here it is simply not looked into.
                return null;
            }
        }

        /// <summary>
        /// Null means that no catalogued asset with a file has this address. Rig and Controller
        /// then keep null without an error; their callers in AnimatedNode and Hero test the address
        /// with AddressExists first.
        /// </summary>
        private string? Text(string address)
        {
            var asset = content.Catalogue.Assets.FirstOrDefault(a => a.Address == address && a.File is not null);
            return asset is null ? null : File.ReadAllText(content.PathOf(asset));
        }

        /// <summary>
        /// Falls back to a path built from the address, so an error can name a file even when the
        /// catalogue has none: "rigs/hero" would give "content/rigs/hero.json".
        /// </summary>
        private string FileOf(string address) => "content/" + (content.Catalogue.Assets.FirstOrDefault(a => a.Address == address)?.File ?? address + ".json");

        // ---- animation data --------------------------------------------------------------------------

        private SkeletonData? Rig(string address)
        {
            // A hit can be null, which means the first read failed or found no file. It is
            // returned as it is, without a second attempt or a second error.
            if (_rigs.TryGetValue(address, out var known)) return known;
            SkeletonData? data = null;
            if (Text(address) is { } json)
            {
                try { data = SkeletonJson.Read(json, address); }
                catch (Exception e) when (e is SkeletonDataException or System.Text.Json.JsonException) { Error(FileOf(address), address, null, e.Message); }
            }
            // Stored whether or not the read worked, and before the sprite check below, so that
            // check also runs once per rig.
            _rigs[address] = data;
            if (data is null) return null;
            // Only region attachments are looked at here, through the sprite name they carry. A
            // missing sprite is an error but does not reject the rig: the data is still returned,
            // so its animations and skins can be checked too.
            foreach (var skin in data.Skins)
                foreach (var (slotIndex, name, attachment) in skin.Attachments)
                    if (attachment is RegionAttachment region && content.FindSprite(region.SpriteName) is null)
                        Error(FileOf(address), $"{data.Name}/skins[{skin.Name}]/{data.Slots[slotIndex].Name}/{name}", "sprite", $"no sprite has the address \"{region.SpriteName}\"");
            return data;
        }

        /// <summary>
        /// Works as Rig does: one read per address, with null kept for a failure so that its error
        /// appears once.
        /// </summary>
        private AnimatorControllerData? Controller(string address)
        {
            if (_controllers.TryGetValue(address, out var known)) return known;
            AnimatorControllerData? data = null;
            if (Text(address) is { } json)
            {
                try { data = AnimatorControllerData.Read(json, address); }
                catch (Exception e) when (e is AnimationDataException or System.Text.Json.JsonException) { Error(FileOf(address), address, null, e.Message); }
            }
            _controllers[address] = data;
            return data;
        }

        /// <summary>
        /// The result is dropped because only the reading matters: a clip that does not parse
        /// throws, and that becomes the error. Nothing later asks for clip data, so there is no
        /// cache.
        /// </summary>
        private void Clip(CatalogueAsset asset)
        {
            try { AnimationClipData.Read(File.ReadAllText(content.PathOf(asset)), asset.Address); }
            catch (Exception e) when (e is AnimationDataException or System.Text.Json.JsonException) { Error("content/" + asset.File, asset.Address, null, e.Message); }
        }

        /// <summary>Every object naming a rig, controller or clip by address: the address must hold one that reads.</summary>
        private void AnimatedNode(string file, JsonObject node, string path)
        {
            foreach (var (type, fields) in Components(node))
            {
                switch (type)
                {
                    // The guard covers both type names, and an absent or empty address matches no
                    // case, so a renderer without a rig address is accepted here. The starting
                    // animation is tested only when the rig exists and reads; otherwise one bad
                    // rig would bring a second, misleading error.
                    case "SkeletonRenderer" or "SkeletonGraphic" when Str(fields, "m_skeletonDataAddress") is { Length: > 0 } rig:
                        if (!content.AddressExists(rig)) Error(file, path, $"{type}.m_skeletonDataAddress", $"no rig has the address \"{rig}\"");
                        else if (Rig(rig) is { } data && Str(fields, "startingAnimation") is { Length: > 0 } start && data.FindAnimation(start) is null)
                            Error(file, path, $"{type}.startingAnimation", $"the rig {rig} has no animation \"{start}\"");
                        break;
                    case "Animator" when Str(fields, "m_controllerAddress") is { Length: > 0 } controller:
                        // The call to Controller is made for its side effect: it reports a
                        // controller that does not read, unless the sweep in Run has already
                        // cached it.
                        if (!content.AddressExists(controller)) Error(file, path, "Animator.m_controllerAddress", $"no animator controller has the address \"{controller}\"");
                        else Controller(controller);
                        break;
                    case "ClipAnimator" when Str(fields, "m_clipAddress") is { Length: > 0 } clip:
                        if (!content.AddressExists(clip)) Error(file, path, "ClipAnimator.m_clipAddress", $"no clip has the address \"{clip}\"");
                        break;
                }
            }
        }

        // ---- the hero ------------------------------------------------------------------------------------

        private void Hero(string file, JsonNode rootNode)
        {
            // The checks build on one another, so some failures end the method early. HeroRig is
            // set on the last line; after an early return it stays empty, and Configuration then
            // skips what needs a rig.
            if (rootNode is not JsonObject root) return;
            var rootPath = (string?)root["name"] ?? "(root)";
            var controllerFields = Fields(root, nameof(STPlayerController));
            var statsFields = Fields(root, nameof(STPlayerStats));
            var viewFields = Fields(root, nameof(STPlayerView));
            // Null means the component is absent from the root object. A component that is there
            // but has no "fields" gives an empty object instead, so it passes this test and gets
            // an error for each unset field below.
            if (controllerFields is null || statsFields is null || viewFields is null)
            {
                Error(file, rootPath, null, "the hero's object needs STPlayerController, STPlayerStats and STPlayerView");
                return;
            }
            foreach (var (field, meaning) in ControllerFields)
                if (IsUnset(controllerFields[field])) Error(file, rootPath, $"{nameof(STPlayerController)}.{field}", $"not set: {meaning}");
            if (IsUnset(statsFields[nameof(STPlayerStats.m_animator)])) Error(file, rootPath, $"{nameof(STPlayerStats)}.{nameof(STPlayerStats.m_animator)}", "not set: the hero's state drives no animation");
            foreach (var field in ViewFields)
                if (IsUnset(viewFields[field])) Error(file, rootPath, $"{nameof(STPlayerView)}.{field}", "not set");
            // The pattern fails for a missing field, a value that is not a list and an empty list
            // alike, so one message covers the three.
            if (viewFields[nameof(STPlayerView.m_clipFootSteps)] is not JsonArray { Count: > 0 })
                Error(file, rootPath, $"{nameof(STPlayerView)}.{nameof(STPlayerView.m_clipFootSteps)}", "empty: a run would pick its footsteps from nothing");

            // The animator, its controller and the rig it is drawn with.
            var animatorPath = RefPath(statsFields[nameof(STPlayerStats.m_animator)]);
            // An empty path is valid and means the root itself, so it must not be treated like
            // null. An unset animator was reported above; without an animator object there is no
            // controller, handler or rig to compare.
            if (animatorPath is null || Find(root, animatorPath) is not { } animatorNode) return;
            // Only for messages: with a root called "hero", the reference "view" gives "hero/view"
            // and the reference "" gives "hero".
            var nodePath = animatorPath.Length == 0 ? rootPath : rootPath + "/" + animatorPath;
            var controllerAddress = Str(FieldsOf(animatorNode, "Animator"), "m_controllerAddress");
            var rigAddress = Str(FieldsOf(animatorNode, "SkeletonRenderer"), "m_skeletonDataAddress");
            // Null here stands for no address, an unknown address or data that did not read. The
            // tests below that need the controller or the rig are skipped for null, while those on
            // the handler's own entries still run.
            var controller = controllerAddress is { Length: > 0 } c && content.AddressExists(c) ? Controller(c) : null;
            var rig = rigAddress is { Length: > 0 } r && content.AddressExists(r) ? Rig(r) : null;
            if (controller is not null) HeroController(controllerAddress!, controller);
            if (FieldsOf(animatorNode, nameof(AnimationHandler)) is not { } handler)
            {
                Error(file, nodePath, nameof(AnimationHandler), "the animator's object has no AnimationHandler: no state plays an animation");
                return;
            }
            // Collects the state names as the handler spells them, including names the controller
            // lacks. The loop over StatesTheCodeUses therefore tests only whether an entry exists,
            // and a wrong controller state gets its own error. An entry without a name counts as
            // "", which matches none of the states required there.
            var mapped = new HashSet<string>(StringComparer.Ordinal);
            if (handler[nameof(AnimationHandler.m_statesAndAnimations)] is JsonArray entries)
                for (int i = 0; i < entries.Count; i++)
                {
                    var state = Str(entries[i], nameof(StateNameToAnimationReference.stateName)) ?? "";
                    mapped.Add(state);
                    var field = $"{nameof(AnimationHandler)}.{nameof(AnimationHandler.m_statesAndAnimations)}[{i}]";
                    // A state on any layer is enough. With no controller the test is skipped,
                    // since every entry would otherwise be reported as unknown.
                    if (controller is not null && !controller.Layers.Any(l => l.FindState(state) is not null))
                        Error(file, nodePath, field + ".stateName", $"the controller {controllerAddress} has no state \"{state}\"");
                    if (rig is not null && entries[i]?[nameof(StateNameToAnimationReference.animations)] is JsonArray animations)
                        foreach (var a in animations)
                            if ((string?)a is { } name && rig.FindAnimation(name) is null)
                                Error(file, nodePath, field + ".animations", $"the rig {rigAddress} has no animation \"{name}\"");
                }
            foreach (var state in StatesTheCodeUses)
                if (!mapped.Contains(state)) Error(file, nodePath, $"{nameof(AnimationHandler)}.{nameof(AnimationHandler.m_statesAndAnimations)}", $"no entry for the state \"{state}\": the hero's view never hears of it");
            if (rig is not null)
                foreach (var (_, animation) in EndingAnimations)
                    if (rig.FindAnimation(animation) is null) Error(FileOf(rigAddress!), rig.Name, "animations", $"no animation \"{animation}\": the level never ends on it");
            // Hands the rig over to Configuration and Weapon. The data may be null, in which case
            // they skip the comparisons that need it.
            HeroRig = (rigAddress, rig);
        }

        private (string? Address, SkeletonData? Data) HeroRig;

        /// <summary>
        /// Compares the controller with what the hero's code does to it: the parameters listed in
        /// STPlayerStats.Parameters must exist with the same type, each state on each layer must
        /// carry StateMachineHandler, and the states used by name must be found on some layer. A
        /// parameter of the right name but the wrong type gets its own message, so it is not
        /// mistaken for a missing one.
        /// </summary>
        private void HeroController(string address, AnimatorControllerData controller)
        {
            var file = FileOf(address);
            foreach (var (name, kind) in STPlayerStats.Parameters)
            {
                var p = controller.Parameters.FirstOrDefault(x => x.name == name);
                if (p is null) Error(file, controller.Name, "parameters", $"no parameter \"{name}\" ({kind}) that the hero writes");
                else if (p.type != kind) Error(file, controller.Name, "parameters", $"\"{name}\" is a {p.type}; the hero writes it as a {kind}");
            }
            for (int l = 0; l < controller.Layers.Count; l++)
                foreach (var state in controller.Layers[l].States)
                    if (!state.Behaviours.Contains(nameof(StateMachineHandler)))
                        Error(file, $"{controller.Name}/layers[{l}]/{state.Name}", "behaviours", $"no {nameof(StateMachineHandler)}: entering it plays nothing and clears no trigger");
            foreach (var state in StatesTheCodeUses)
                if (!controller.Layers.Any(layer => layer.FindState(state) is not null))
                    Error(file, $"{controller.Name}/layers[0]", "states", $"no state \"{state}\", which the hero reacts to by name");
        }

        // ---- the configuration ----------------------------------------------------------------------------

        private void Configuration()
        {
            const string file = HeroContent.ConfigFile;
            // Catalogue paths have no "content/" in front, unlike HeroContent.ConfigFile, which is
            // used for the messages. The two spell the same location and must be changed together.
            var asset = content.Catalogue.Assets.FirstOrDefault(a => a.File == "config/game-config.json");
            if (asset is null || Parse(asset) is not JsonObject config) return;
            var rig = HeroRig.Data;
            if (config["m_skins"] is JsonArray skins)
                for (int i = 0; i < skins.Count; i++)
                {
                    // A skin entry without a name becomes "" and is still looked up in the rig,
                    // unlike a weapon's skin below, where an empty value skips the lookup.
                    var skin = Str(skins[i], "skin") ?? "";
                    if (skins[i]?["fightVoices"] is not JsonArray { Count: > 0 })
                        Error(file, $"GameConfigObject/m_skins[{i}]", "fightVoices", "empty: a voiced strike would pick its shout from nothing");
                    if (rig is not null && rig.FindSkin(skin) is null)
                        Error(file, $"GameConfigObject/m_skins[{i}]", "skin", $"the hero's rig {HeroRig.Address} has no skin \"{skin}\"");
                }
            // Entries are template addresses. A null entry is passed over, while an empty string
            // is looked up like any other address.
            if (config["m_damageText"] is JsonArray texts)
                for (int i = 0; i < texts.Count; i++)
                    if ((string?)texts[i] is { } address && !content.AddressExists(address))
                        Error(file, "GameConfigObject", $"m_damageText[{i}]", $"no template has the address \"{address}\"");
            if (config["m_weapons"] is not JsonArray weapons) return;
            for (int i = 0; i < weapons.Count; i++)
            {
                var path = $"GameConfigObject/m_weapons[{i}]/weapon";
                var address = Str(weapons[i]?["weapon"], "address") ?? "";
                var skin = Str(weapons[i]?["weapon"], "skin") ?? "";
                if (rig is not null && skin.Length > 0 && rig.FindSkin(skin) is null)
                    Error(file, path, "skin", $"the hero's rig {HeroRig.Address} has no skin \"{skin}\"");
                // Goes from the configured name to the class name: "Sword" parses to
                // WeaponName.Sword, which maps to "NormalSword". A missing or unknown name leaves
                // kind null, and Weapon then skips its comparison of types.
                var kind = Enum.TryParse<WeaponName>(Str(weapons[i], "weaponName"), out var weaponName) && WeaponKinds.TryGetValue(weaponName, out var k) ? k : null;
                // True only if the class name resolves to a type that fits Weapon. It decides
                // whether an absent template counts as an error, so adding the class for a planned
                // weapon makes its template required without a change here.
                bool built = kind is not null && TypeResolver.TryResolve(kind, typeof(Weapon), out _, out _);
                if (!content.AddressExists(address))
                {
                    // A weapon whose kind the game does not have yet has no template to look for.
                    if (built) Error(file, path, "address", $"no template has the address \"{address}\"");
                    continue;
                }
                // First throws when nothing matches, so this has to stay behind the AddressExists
                // test above.
                var templateAsset = content.Catalogue.Assets.First(a => a.Address == address);
                if (Parse(templateAsset) is not JsonObject template) continue;
                Weapon("content/" + templateAsset.File, template, skin, kind, rig);
            }
        }

        /// <summary>
        /// Checks one weapon template against its configuration entry and the hero's rig. Inside
        /// this class the bare name Weapon in an expression means this method, which is why the
        /// fields are written as Game.Weapon in nameof; typeof(Weapon) still finds the type.
        /// </summary>
        private void Weapon(string file, JsonObject template, string skin, string? kind, SkeletonData? rig)
        {
            var root = (string?)template["name"] ?? "(root)";
            // Takes the first component whose type resolves to a Weapon, whatever its class name,
            // so a template of the wrong kind is still found and gets the clearer message about
            // the mismatch. If there is none, the default tuple leaves fields null.
            var (type, fields) = Components(template).FirstOrDefault(c => TypeResolver.TryResolve(c.Type, typeof(Weapon), out _, out _));
            if (fields is null)
            {
                Error(file, root, null, "the weapon's template has no Weapon component");
                return;
            }
            if (kind is not null && type != kind) Error(file, root, null, $"a {type}, but its weapon name is a {kind}");
            if (Str(fields, nameof(Game.Weapon.skin)) != skin)
                Error(file, root, $"{type}.{nameof(Game.Weapon.skin)}", $"\"{Str(fields, nameof(Game.Weapon.skin))}\", but the configuration equips it as \"{skin}\"");
            if (fields[nameof(Game.Weapon.m_clipFight)] is not JsonArray { Count: > 0 })
                Error(file, root, $"{type}.{nameof(Game.Weapon.m_clipFight)}", "empty: its strikes would pick their sound from nothing");
            // What follows only compares animation names with the rig. The checks above need no
            // rig and have already run.
            if (rig is null) return;
            // A null or empty name is accepted as "no animation given"; only a name that the rig
            // does not know is an error. The field text goes into the message, so combo entries
            // pass their index with it.
            void Animation(string? name, string field)
            {
                if (name is { Length: > 0 } && rig.FindAnimation(name) is null) Error(file, root, $"{type}.{field}", $"the hero's rig {HeroRig.Address} has no animation \"{name}\"");
            }
            Animation(Str(fields, nameof(Game.Weapon.animationFightGroundDefault)), nameof(Game.Weapon.animationFightGroundDefault));
            Animation(Str(fields, nameof(Game.Weapon.animationFightAirDefault)), nameof(Game.Weapon.animationFightAirDefault));
            if (fields[nameof(Game.Weapon.weaponCombos)] is JsonArray combos)
                for (int i = 0; i < combos.Count; i++)
                {
                    Animation(Str(combos[i], nameof(WeaponCombo.animtaionFightGround)), $"{nameof(Game.Weapon.weaponCombos)}[{i}].{nameof(WeaponCombo.animtaionFightGround)}");
                    Animation(Str(combos[i], nameof(WeaponCombo.animtaionFightAir)), $"{nameof(Game.Weapon.weaponCombos)}[{i}].{nameof(WeaponCombo.animtaionFightAir)}");
                }
        }

        // ---- JSON of templates ---------------------------------------------------------------------------

        private static IEnumerable<(JsonObject Node, string Path)> Nodes(JsonNode root, bool scene)
        {
            // An explicit stack instead of recursion. The last child pushed is the first popped,
            // so siblings come out in reverse order, which affects only the order of the errors.
            // Paths grow on the way down: child "view" of root "hero" is "hero/view", and a scene
            // root "door" is "(scene)/door".
            var stack = new Stack<(JsonNode, string)>();
            if (scene && root["roots"] is JsonArray roots)
                foreach (var r in roots) { if (r is JsonObject o) stack.Push((o, "(scene)/" + (string?)o["name"])); }
            else if (root is JsonObject o) stack.Push((o, (string?)o["name"] ?? "(root)"));
            while (stack.Count > 0)
            {
                var (n, path) = stack.Pop();
                if (n is not JsonObject obj) continue;
                yield return (obj, path);
                if (obj["children"] is JsonArray children)
                    foreach (var c in children) if (c is JsonObject child) stack.Push((child, path + "/" + (string?)child["name"]));
            }
        }

        private static IEnumerable<(string Type, JsonObject Fields)> Components(JsonObject node)
        {
            if (node["components"] is not JsonArray components) yield break;
            // Entries without a type are skipped. Missing fields become an empty object, so
            // callers can tell "component present, nothing set" from "no component", which
            // FieldsOf returns as null.
            foreach (var c in components)
                if ((string?)c?["type"] is { } type) yield return (type, c!["fields"] as JsonObject ?? new JsonObject());
        }

        private static JsonObject? FieldsOf(JsonObject node, string type) => Components(node).FirstOrDefault(c => c.Type == type).Fields;

        private static JsonObject? Fields(JsonObject root, string type) => FieldsOf(root, type);

        /// <summary>
        /// Gives null for a missing key, for a node that is not an object and for a value that is
        /// not a string, such as the number 3, where a direct cast to string would throw.
        /// </summary>
        private static string? Str(JsonNode? node, string name) => node is JsonObject o && o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

        /// <summary>
        /// Only an absent key or a JSON null counts as unset. An empty string, 0 or an empty list
        /// counts as set, so lists that need entries are tested by their Count instead.
        /// </summary>
        private static bool IsUnset(JsonNode? value) => value is null || value.GetValueKind() == System.Text.Json.JsonValueKind.Null;

        /// <summary>
        /// References between objects are written as an object with a "ref" path. Null means there
        /// is no such reference, while "" is a real one to the root, so callers must not merge the
        /// two.
        /// </summary>
        private static string? RefPath(JsonNode? value) => value is JsonObject o && o["ref"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

        /// <summary>The object at a template path ("" is the root; "view/hit" a grandchild).</summary>
        private static JsonObject? Find(JsonObject root, string path)
        {
            var node = root;
            // Removing empty parts makes "" yield no steps, so the root is returned. For
            // "view/hit" the first step picks the root's child "view" and the second its child
            // "hit"; among children with the same name the first wins, and a step without a match
            // gives null.
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                node = (node["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => (string?)c["name"] == part);
                if (node is null) return null;
            }
            return node;
        }
    }
}
