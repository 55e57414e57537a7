/*
 * Builds the hero's skeleton with its skins and animations, and two smaller rigs, the jump effect
 * and the training dummy. Hero starts from Body, adds the event declarations, then the moves of
 * HeroAnimations and those of HomeRigs. The poses are written with the nested Anim builder, which
 * gathers keys per bone and slot and turns them into JSON when its Json property is read. Angles
 * and moves are relative to the setup pose in Body, so shifting a bone there shifts every
 * animation. HeroController names many of these animations in its states.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The hero's skeleton and the rigs around it, drawn from <see cref="HeroParts"/>. The hero's root is at
/// its feet; it has upper and lower limbs, a cape, and a weapon bone in the front hand with a tip bone
/// at the blade's end. Slots go back to front: cape, back limbs, torso, head, front leg, weapon, front arm.
/// A skin per configured skin id dresses the body, a skin per weapon id the weapon slot. Its animations are
/// the ones the hero's animator states play and the sword's strikes
/// ("attack-w1-ground", "attack-w1-air" and combo steps "-1" to "-3" of each), every strike keying "attack"
/// then "repeat", the last combo step also "fx_attack", the heavy ones "shake".
/// </summary>
public static class HeroRig
{
    public const string Sheet = HeroParts.Address;

    /// <summary>Slot, bone, region offset (x, y) and size of every body piece.</summary>
    private static readonly (string Slot, string Bone, string Piece, float X, float Y)[] Pieces =
    [
        ("cape", "cape", "cape", -0.02f, -0.26f),
        ("arm-back", "arm-back", "upper-arm", 0f, -0.10f),
        ("forearm-back", "forearm-back", "forearm", 0f, -0.11f),
        ("leg-back", "leg-back", "thigh", 0f, -0.13f),
        ("shin-back", "shin-back", "shin", 0.03f, -0.14f),
        ("torso", "torso", "torso", 0f, 0.22f),
        ("head", "head", "head", 0.02f, 0.28f),
        ("leg-front", "leg-front", "thigh", 0f, -0.13f),
        ("shin-front", "shin-front", "shin", 0.03f, -0.14f),
        ("weapon", "weapon", "", 0f, 0.38f),
        ("arm-front", "arm-front", "upper-arm", 0f, -0.10f),
        ("forearm-front", "forearm-front", "forearm", 0f, -0.11f),
    ];

    /// <summary>
    /// Hero declares these names in the rig. Anim.Event takes any string without checking it
    /// against this list, so a new event has to be added here as well.
    /// </summary>
    public static readonly string[] Events = ["attack", "repeat", "foot_step", "idle_freeze", "fx_attack", "shake"];

    public static JsonObject Hero()
    {
        var rig = Body("hero");
        // Each event is declared with an empty object of its own, as it carries no values beyond
        // its name.
        rig["events"] = new JsonObject(Events.Select(e => KeyValuePair.Create(e, (JsonNode?)new JsonObject())));
        // The loop below assigns by name, so a home screen move with the same name as one of these
        // would replace it.
        var animations = HeroAnimations();
        // The home screen's moves: the keep-combo offer's entrance and showcases, the upgrade screen's laugh.
        foreach (var (name, move) in HomeRigs.HeroMoves()) animations[name] = move;
        rig["animations"] = animations;
        return rig;
    }

    /// <summary>The hero's bones, slots and skins without animations (the celebration dresses the same body).</summary>
    public static JsonObject Body(string name)
    {
        // Each offset is measured from the parent: hip 0.58, torso 0.62 and head 1.06 above the
        // feet. The weapon hangs from the front forearm, so every arm movement carries it along,
        // and its -50 degrees tilt the upright picture forward. The tip lies 0.85 along the
        // weapon, just short of the picture's end at 0.88. Slots take the order of Pieces, and
        // each slot's attachment has the slot's own name.
        var rig = Skeleton(name,
        [
            Bone("root"),
            Bone("hip", "root", y: 0.58f),
            Bone("torso", "hip", y: 0.04f),
            Bone("head", "torso", x: 0.02f, y: 0.44f),
            Bone("cape", "torso", x: -0.09f, y: 0.40f),
            Bone("arm-back", "torso", x: -0.05f, y: 0.36f),
            Bone("forearm-back", "arm-back", y: -0.22f),
            Bone("arm-front", "torso", x: 0.06f, y: 0.36f),
            Bone("forearm-front", "arm-front", y: -0.22f),
            Bone("weapon", "forearm-front", y: -0.2f, rotation: -50f),
            Bone("weapon-tip", "weapon", y: 0.85f),
            Bone("leg-back", "hip", x: -0.08f, y: 0.02f),
            Bone("shin-back", "leg-back", y: -0.28f),
            Bone("leg-front", "hip", x: 0.08f, y: 0.02f),
            Bone("shin-front", "leg-front", y: -0.28f),
        ],
        Pieces.Select(b => Slot(b.Slot, b.Bone, b.Slot)).ToArray());
        // The default skin stays empty, so the body only appears with a hero skin and the weapon
        // only with a weapon skin.
        Skin(rig, "default");
        foreach (var h in Avatars.Heroes)
        {
            // The weapon's row has an empty piece name and is skipped here; it is in the table for
            // its place in the drawing order and for the blink.
            var entries = Pieces.Where(b => b.Piece.Length > 0).Select(b =>
            {
                // First throws when a row names a piece missing from HeroParts.Pieces, so a typing
                // error stops the build here.
                var (_, w, hgt) = HeroParts.Pieces.First(p => p.Name == b.Piece);
                // Pixels become units at 100 to one, so the 66 by 64 head measures 0.66 by 0.64.
                return (b.Slot, b.Slot, Region($"{Sheet}/{b.Piece}-{h.Id}", b.X, b.Y, w / 100f, hgt / 100f));
            }).ToArray();
            Skin(rig, h.Id, entries);
        }
        // Weapon skins share one list with the hero skins, so their ids must differ. The 0.38
        // offset repeats the weapon's row in Pieces.
        foreach (var w in HeroParts.Weapons) Skin(rig, w.Id, ("weapon", "weapon", Region($"{Sheet}/weapon-{w.Id}", 0f, 0.38f, 0.4f, 1f)));
        return rig;
    }

    /// <summary>
    /// A bone with a single key holds that value for the whole animation, and a bone without keys
    /// is left as it is. Loops repeat their first value at the end so that no jump shows.
    /// </summary>
    private static JsonObject HeroAnimations()
    {
        var a = new JsonObject();
        a["idle"] = new Anim(1.2f)
            .Move("torso", (0, 0, 0), (0.6f, 0, -0.02f), (1.2f, 0, 0))
            .Turn("head", (0, 0), (0.6f, 3), (1.2f, 0))
            .Turn("arm-front", (0, 12), (0.6f, 16), (1.2f, 12)).Turn("forearm-front", (0, 22))
            .Turn("arm-back", (0, -8), (0.6f, -12), (1.2f, -8)).Turn("forearm-back", (0, 12))
            .Turn("cape", (0, -4), (0.6f, -9), (1.2f, -4))
            .Turn("leg-front", (0, 5)).Turn("leg-back", (0, -5)).Json;
        // The legs run half a cycle apart, the front one at 40 while the back one is at -35, and
        // each arm swings against the leg on its side. The hip rises twice, once per step, and the
        // two foot_step events fall at 0 and 0.25, when the legs are furthest apart.
        a["run"] = new Anim(0.5f)
            .Move("hip", (0, 0, 0), (0.125f, 0, 0.05f), (0.25f, 0, 0), (0.375f, 0, 0.05f), (0.5f, 0, 0))
            .Turn("torso", (0, -10)).Turn("head", (0, 6))
            .Turn("leg-front", (0, 40), (0.25f, -35), (0.5f, 40))
            .Turn("shin-front", (0, -10), (0.125f, -70), (0.25f, -20), (0.375f, -45), (0.5f, -10))
            .Turn("leg-back", (0, -35), (0.25f, 40), (0.5f, -35))
            .Turn("shin-back", (0, -20), (0.125f, -45), (0.25f, -10), (0.375f, -70), (0.5f, -20))
            .Turn("arm-front", (0, -35), (0.25f, 45), (0.5f, -35)).Turn("forearm-front", (0, 35))
            .Turn("arm-back", (0, 45), (0.25f, -35), (0.5f, 45)).Turn("forearm-back", (0, 35))
            .Turn("cape", (0, -28), (0.25f, -38), (0.5f, -28))
            .Event(0f, "foot_step").Event(0.25f, "foot_step").Json;
        // The torso swings past its goal to 16 and settles at 8, still leaning when the short turn
        // ends.
        a["run_flip"] = new Anim(0.2f)
            .Move("hip", (0, 0, 0), (0.1f, 0, -0.06f), (0.2f, 0, 0))
            .Turn("torso", (0, 0), (0.1f, 16), (0.2f, 8)).Turn("leg-front", (0, 35)).Turn("shin-front", (0, -10))
            .Turn("leg-back", (0, -20)).Turn("shin-back", (0, -25))
            .Turn("arm-front", (0, 70)).Turn("arm-back", (0, -65)).Turn("cape", (0, -15), (0.2f, 10)).Json;
        // The pose is reached at 0.15 and held for the second half.
        a["jump"] = new Anim(0.3f)
            .Turn("torso", (0, 0), (0.15f, -6))
            .Turn("leg-front", (0, 20), (0.15f, 55)).Turn("shin-front", (0, -30), (0.15f, -70))
            .Turn("leg-back", (0, -10), (0.15f, -25)).Turn("shin-back", (0, -30), (0.15f, -45))
            .Turn("arm-front", (0, -20), (0.15f, 130)).Turn("forearm-front", (0, 10))
            .Turn("arm-back", (0, 20), (0.15f, -70)).Turn("cape", (0, -20), (0.15f, -50)).Json;
        // The whole body hangs from the hip, so turning it makes a somersault. The turn is cut
        // into steps of 120 degrees because each stays under half a circle, which leaves no doubt
        // about the direction; -360 looks the same as the start.
        a["jump_double"] = new Anim(0.4f)
            .Turn("hip", (0, 0), (0.12f, -120), (0.24f, -240), (0.36f, -360))
            .Turn("leg-front", (0, 70)).Turn("shin-front", (0, -110)).Turn("leg-back", (0, 60)).Turn("shin-back", (0, -100))
            .Turn("arm-front", (0, 60)).Turn("arm-back", (0, 50)).Turn("cape", (0, -60)).Json;
        a["fall"] = new Anim(0.6f)
            .Turn("leg-front", (0, 15)).Turn("shin-front", (0, -25)).Turn("leg-back", (0, -20)).Turn("shin-back", (0, -15))
            .Turn("arm-front", (0, 100), (0.3f, 112), (0.6f, 100)).Turn("arm-back", (0, -100), (0.3f, -112), (0.6f, -100))
            .Turn("cape", (0, -100), (0.3f, -118), (0.6f, -100)).Turn("head", (0, 8)).Json;
        // The swordsman boss's falling loop after its air attack (the hero's own fall plays once).
        a["fall_loop"] = new Anim(0.4f)
            .Turn("leg-front", (0, 15), (0.2f, 22), (0.4f, 15)).Turn("shin-front", (0, -25))
            .Turn("leg-back", (0, -20), (0.2f, -27), (0.4f, -20)).Turn("shin-back", (0, -15))
            .Turn("arm-front", (0, 108), (0.2f, 118), (0.4f, 108)).Turn("arm-back", (0, -108), (0.2f, -118), (0.4f, -108))
            .Turn("cape", (0, -108), (0.2f, -124), (0.4f, -108)).Turn("head", (0, 8)).Json;
        // The lower limbs hold still while the back arm and cape sway a little, so clinging to a
        // wall still looks alive.
        a["slide"] = new Anim(0.4f)
            .Move("hip", (0, 0, 0), (0.2f, -0.01f, 0), (0.4f, 0, 0))
            .Turn("torso", (0, 8)).Turn("head", (0, -6))
            .Turn("arm-back", (0, -80), (0.2f, -86), (0.4f, -80)).Turn("forearm-back", (0, -15))
            .Turn("arm-front", (0, 40)).Turn("forearm-front", (0, 30))
            .Turn("leg-front", (0, 35)).Turn("shin-front", (0, -45)).Turn("leg-back", (0, -10)).Turn("shin-back", (0, -35))
            .Turn("cape", (0, -30), (0.2f, -40), (0.4f, -30)).Json;
        // Only the cape moves. The rest is a held pose, since the controller leaves Dash by its
        // flag and may cut the animation anywhere.
        a["dash"] = new Anim(0.5f)
            .Move("hip", (0, 0, -0.08f)).Turn("torso", (0, -35)).Turn("head", (0, 18))
            .Turn("arm-front", (0, -70)).Turn("forearm-front", (0, 20)).Turn("arm-back", (0, -85))
            .Turn("leg-front", (0, 25)).Turn("shin-front", (0, -35)).Turn("leg-back", (0, -60)).Turn("shin-back", (0, -40))
            .Turn("cape", (0, -80), (0.25f, -88), (0.5f, -80)).Json;
        // The recoil peaks after 0.06 and then eases out. The arms and legs end close to the idle
        // pose, at 10 against 12 for the front arm, so the step back to Idle hardly shows.
        a["hurt"] = new Anim(0.4f)
            .Move("hip", (0, 0, 0), (0.1f, -0.06f, -0.04f), (0.4f, 0, 0))
            .Turn("torso", (0, 0), (0.06f, 22), (0.4f, 0)).Turn("head", (0, 0), (0.06f, 18), (0.4f, 0))
            .Turn("arm-front", (0, 0), (0.06f, 75), (0.4f, 10)).Turn("arm-back", (0, 0), (0.06f, 85), (0.4f, -8))
            .Turn("leg-front", (0, 0), (0.06f, 28), (0.4f, 5)).Turn("leg-back", (0, 0), (0.06f, -12), (0.4f, -5))
            .Event(0.02f, "idle_freeze").Json;
        // The root turns about the feet, which lays the body out behind them, the head about 1.06
        // away. The slide of 0.75 brings it back to around 0.31, so the hero lies roughly where it
        // stood. The keys at 1 hold the pose.
        a["dead"] = new Anim(1f)
            .Turn("root", (0, 0), (0.45f, 90), (1f, 90)).Move("root", (0, 0, 0), (0.45f, 0.75f, 0.12f), (1f, 0.75f, 0.12f))
            .Turn("head", (0, 0), (0.45f, 12)).Turn("arm-front", (0, 0), (0.45f, 40)).Turn("arm-back", (0, 0), (0.45f, -30))
            .Turn("leg-front", (0, 0), (0.45f, 12)).Turn("cape", (0, 0), (0.45f, 20)).Json;
        // A hop of 0.4 comes first; the raised arm and weapon then stay up through their repeated
        // last keys.
        a["win"] = new Anim(1.2f)
            .Move("hip", (0, 0, 0), (0.2f, 0, 0.4f), (0.4f, 0, 0), (1.2f, 0, 0))
            .Turn("arm-front", (0, 0), (0.2f, 170), (1.2f, 170)).Turn("forearm-front", (0, 0), (0.2f, 10))
            .Turn("weapon", (0, 0), (0.2f, 40), (1.2f, 40))
            .Turn("arm-back", (0, 0), (0.2f, -40), (1.2f, -40))
            .Turn("leg-front", (0, 0), (0.2f, 30), (0.4f, 10), (1.2f, 10)).Turn("shin-front", (0, 0), (0.2f, -40), (0.4f, -5))
            .Turn("cape", (0, 0), (0.2f, -40), (0.6f, -10)).Json;
        // Touches colours and no bones, so it can run on the blink layer over any movement. Each
        // slot, the weapon included, dips to alpha 48 hex, about 28 percent, and returns to full.
        var blink = new Anim(0.16f);
        foreach (var b in Pieces) blink.Colour(b.Slot, (0, "#FFFFFFFF"), (0.08f, "#FFFFFF48"), (0.16f, "#FFFFFFFF"));
        a["blink"] = blink.Json;

        // The sword: a single strike (ground and air) and a three-step combo of each.
        a["attack-w1-ground"] = Slash(0.45f, attack: 0.12f, repeat: 0.3f, up: false).Json;
        // The air strikes use Sweep, which keeps the legs tucked. In each strike the arm reaches
        // its end 0.06 after "attack", so the event fires while the blade is still moving.
        a["attack-w1-air"] = Sweep(0.45f, attack: 0.1f, repeat: 0.28f).Json;
        a["attack-w1-ground-1"] = Slash(0.4f, attack: 0.08f, repeat: 0.24f, up: true).Json;
        a["attack-w1-ground-2"] = Slash(0.4f, attack: 0.1f, repeat: 0.26f, up: false).Json;
        a["attack-w1-ground-3"] = Slam(0.6f, air: false).Json;
        a["attack-w1-air-1"] = Sweep(0.4f, attack: 0.08f, repeat: 0.24f).Json;
        a["attack-w1-air-2"] = Slash(0.4f, attack: 0.1f, repeat: 0.26f, up: true).Json;
        a["attack-w1-air-3"] = Slam(0.6f, air: true).Json;
        // Adds its strikes to this same object, and its result is not used here. A name already
        // present would be overwritten, as it runs last.
        WeaponStrikes.Add(a);
        return a;
    }

    /// <summary>A cut over the head, downward (or from low to high when <paramref name="up"/>).</summary>
    internal static Anim Slash(float d, float attack, float repeat, bool up)
    {
        // The two directions differ only in where arm and blade start and end; the downward cut
        // goes from 160 to -10, the upward one from -20 to 150.
        var (armFrom, armTo, bladeFrom, bladeTo) = up ? (-20f, 150f, -80f, 30f) : (160f, -10f, 60f, -45f);
        // The arm first draws back 10 degrees, then cuts through. With attack 0.12 its keys lie at
        // 0, 0.09, 0.18 and d, so attack must exceed 0.03 and stay more than 0.06 below d, or the
        // keys fall out of order. The limbs finish on the idle animation's opening angles, which
        // makes the return smooth.
        return new Anim(d)
            .Turn("arm-front", (0, armFrom), (attack - 0.03f, armFrom + (up ? -10 : 10)), (attack + 0.06f, armTo), (d, 12))
            .Turn("forearm-front", (0, 0), (attack + 0.06f, 8), (d, 22))
            .Turn("weapon", (0, bladeFrom), (attack + 0.06f, bladeTo), (d, 0))
            .Turn("torso", (0, 8), (attack + 0.06f, -15), (d, 0))
            .Turn("arm-back", (0, 20), (attack + 0.06f, -40), (d, -8))
            .Turn("leg-front", (0, 10), (attack + 0.06f, 28), (d, 5)).Turn("leg-back", (0, -5), (attack + 0.06f, -22), (d, -5))
            .Event(attack, "attack").Event(repeat, "repeat");
    }

    /// <summary>A flat sweep in front of the body.</summary>
    internal static Anim Sweep(float d, float attack, float repeat) => new Anim(d)
        .Turn("arm-front", (0, 120), (attack + 0.06f, 20), (d, 40))
        .Turn("weapon", (0, 35), (attack + 0.06f, -60), (d, -20))
        .Turn("torso", (0, 12), (attack + 0.06f, -16), (d, 0))
        .Turn("arm-back", (0, -30), (attack + 0.06f, 40), (d, 0))
        .Turn("leg-front", (0, 40)).Turn("shin-front", (0, -50)).Turn("leg-back", (0, -20)).Turn("shin-back", (0, -40))
        .Turn("cape", (0, -50), (d, -30))
        .Event(attack, "attack").Event(repeat, "repeat");

    /// <summary>The combo's last step: a leap and a downward slam that shakes the camera and slows the moment.</summary>
    internal static Anim Slam(float d, bool air)
    {
        // These times are fixed and do not scale with d, so d has to be greater than 0.42, the
        // time of the last event. The hit at 0.22 and the shake at 0.24 come just before the arm
        // is fully down at 0.25.
        var anim = new Anim(d)
            .Turn("arm-front", (0, 170), (0.15f, 178), (0.25f, -20), (d, 12))
            .Turn("weapon", (0, 60), (0.25f, -55), (d, 0))
            .Turn("torso", (0, 10), (0.15f, 14), (0.25f, -25), (d, 0))
            .Turn("arm-back", (0, -40), (0.25f, -60), (d, -8))
            .Turn("cape", (0, -40), (0.25f, -10), (d, -4))
            .Event(0.22f, "attack").Event(0.24f, "shake").Event(0.4f, "repeat").Event(0.42f, "fx_attack");
        // On the ground the hip leaps 0.3 up and lands slightly low before returning to 0. In the
        // air the hip is left alone and the legs just stay tucked.
        if (!air) anim.Move("hip", (0, 0, 0), (0.15f, 0.08f, 0.3f), (0.25f, 0.15f, -0.05f), (d, 0, 0))
            .Turn("leg-front", (0, 0), (0.15f, 50), (0.25f, 30), (d, 5)).Turn("shin-front", (0, 0), (0.15f, -60), (0.25f, -40), (d, 0))
            .Turn("leg-back", (0, 0), (0.15f, -20), (0.25f, -35), (d, -5));
        else anim.Turn("leg-front", (0, 60)).Turn("shin-front", (0, -80)).Turn("leg-back", (0, 30)).Turn("shin-back", (0, -70));
        return anim;
    }

    // ---- jump dust -----------------------------------------------------------------------------------

    public static JsonObject FxJump()
    {
        // One rig serves both jumps: each animation hides the slots that belong to the other, as
        // all four are filled in the setup pose.
        var rig = Skeleton("fx-jump",
            [Bone("root"), Bone("ring", "root", y: 0.05f), Bone("puff-l", "root", x: -0.15f, y: 0.1f), Bone("puff-c", "root", y: 0.08f), Bone("puff-r", "root", x: 0.15f, y: 0.1f)],
            [Slot("ring", "ring", "ring"), Slot("puff-l", "puff-l", "puff"), Slot("puff-c", "puff-c", "puff"), Slot("puff-r", "puff-r", "puff")]);
        var dust = Region($"{Sheet}/fx-dust", 0, 0, 0.4f, 0.28f);
        // The three puffs share one region. The first takes the node itself and the others take
        // clones, because a node cannot have two parents.
        Skin(rig, "default",
            ("ring", "ring", Region($"{Sheet}/fx-ring", 0, 0, 0.9f, 0.3f)),
            ("puff-l", "puff", dust), ("puff-c", "puff", dust.DeepClone().AsObject()), ("puff-r", "puff", dust.DeepClone().AsObject()));
        // The side puffs travel from 0.15 to 0.65 off the centre while they grow, and the middle
        // one rises.
        var jump = new Anim(0.35f).Hide("ring")
            .Move("puff-l", (0, 0, 0), (0.35f, -0.5f, 0.08f)).Move("puff-r", (0, 0, 0), (0.35f, 0.5f, 0.08f)).Move("puff-c", (0, 0, 0), (0.35f, 0, 0.18f))
            .Grow("puff-l", (0, 0.6f), (0.35f, 1.3f)).Grow("puff-r", (0, 0.6f), (0.35f, 1.3f)).Grow("puff-c", (0, 0.5f), (0.35f, 1.1f));
        foreach (var p in new[] { "puff-l", "puff-c", "puff-r" }) jump.Colour(p, (0, "#FFFFFFFF"), (0.35f, "#FFFFFF00"));
        var dbl = new Anim(0.35f).Hide("puff-l").Hide("puff-c").Hide("puff-r")
            .Grow("ring", (0, 0.3f), (0.35f, 1.6f)).Colour("ring", (0, "#FFFFFFFF"), (0.35f, "#FFFFFF00"));
        rig["animations"] = new JsonObject { ["jump"] = jump.Json, ["jump_double"] = dbl.Json };
        return rig;
    }

    // ---- training dummy ------------------------------------------------------------------------------

    public static JsonObject Dummy()
    {
        // Post, body and head form a chain, so tipping the post takes the whole dummy down.
        var rig = Skeleton("dummy",
            [Bone("root"), Bone("post", "root"), Bone("body", "post", y: 0.9f), Bone("head", "body", y: 0.45f)],
            [Slot("post", "post", "post"), Slot("body", "body", "body"), Slot("head", "head", "head")]);
        Skin(rig, "default",
            ("post", "post", Region($"{Sheet}/dummy-post", 0, 0.45f, 0.2f, 0.9f)),
            ("body", "body", Region($"{Sheet}/dummy-body", 0, 0.1f, 0.56f, 0.6f)),
            ("head", "head", Region($"{Sheet}/dummy-head", 0, 0.16f, 0.44f, 0.44f)));
        // In idle the head turns against the body, which keeps it nearly level. In "dead" the fall
        // ends at 0.5, and only then do the three slots fade to alpha 80 hex, about half.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(2f).Turn("body", (0, -2), (1f, 2), (2f, -2)).Turn("head", (0, 2), (1f, -2), (2f, 2)).Json,
            ["hit"] = new Anim(0.35f).Turn("body", (0, 0), (0.06f, -18), (0.18f, 8), (0.35f, 0)).Turn("head", (0, 0), (0.06f, -12), (0.2f, 10), (0.35f, 0)).Json,
            ["dead"] = new Anim(1f).Turn("post", (0, 0), (0.5f, -84), (1f, -84)).Turn("head", (0, 0), (0.5f, 30))
                .Colour("post", (0.5f, "#FFFFFFFF"), (1f, "#FFFFFF80")).Colour("body", (0.5f, "#FFFFFFFF"), (1f, "#FFFFFF80")).Colour("head", (0.5f, "#FFFFFFFF"), (1f, "#FFFFFF80")).Json,
        };
        return rig;
    }

    /// <summary>Builds one animation's JSON: bone rotations, moves and scales, slot colours and hides, events.</summary>
    internal sealed class Anim(float duration)
    {
        /// <summary>
        /// One entry per bone, holding its rotate, translate and scale keys side by side.
        /// </summary>
        private readonly JsonObject _bones = new();
        private readonly JsonObject _slots = new();
        private readonly List<(float Time, string Name)> _events = new();

        /// <summary>
        /// Calling it again for the same bone replaces the earlier rotation keys and keeps its
        /// moves and scales. It returns the builder so that calls can be chained; the other methods
        /// work the same way.
        /// </summary>
        public Anim Turn(string bone, params (float t, float v)[] keys)
        {
            Bone(bone)["rotate"] = RotateKeys(keys);
            return this;
        }

        public Anim Move(string bone, params (float t, float x, float y)[] keys)
        {
            Bone(bone)["translate"] = Keys(keys);
            return this;
        }

        public Anim Grow(string bone, params (float t, float s)[] keys)
        {
            // One factor serves both axes, so a key (0.35, 1.3) becomes (0.35, 1.3, 1.3).
            Bone(bone)["scale"] = Keys(keys.Select(k => (k.t, k.s, k.s)).ToArray());
            return this;
        }

        public Anim Colour(string slot, params (float t, string hex)[] keys)
        {
            Slot(slot)["color"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.t, ["color"] = k.hex }).ToArray());
            return this;
        }

        public Anim Hide(string slot)
        {
            // With no later key to bring a picture back, the slot stays empty to the end.
            Slot(slot)["attachment"] = new JsonArray(new JsonObject { ["time"] = 0, ["name"] = null });
            return this;
        }

        public Anim Event(float t, string name)
        {
            _events.Add((t, name));
            return this;
        }

        /// <summary>
        /// Creates the entry on first use and returns the stored one afterwards, which lets several
        /// kinds of keys gather under one name.
        /// </summary>
        private JsonObject Bone(string name) => (JsonObject)(_bones[name] ??= new JsonObject());
        private JsonObject Slot(string name) => (JsonObject)(_slots[name] ??= new JsonObject());

        public JsonObject Json
        {
            get
            {
                // Every read builds a new tree from clones, so the result can be placed in a rig
                // while the builder keeps its own nodes and can go on adding keys.
                var a = Animation(duration, (JsonObject)_bones.DeepClone());
                // Slots and events are written only when there are some, so a plain movement
                // carries no empty sections.
                if (_slots.Count > 0) a["slots"] = _slots.DeepClone();
                // Events are sorted by time, so calls may come in any order; those with equal
                // times keep the order in which they were added.
                if (_events.Count > 0)
                    a["events"] = new JsonArray(_events.OrderBy(e => e.Time).Select(e => (JsonNode)new JsonObject { ["time"] = e.Time, ["name"] = e.Name }).ToArray());
                return a;
            }
        }
    }
}
