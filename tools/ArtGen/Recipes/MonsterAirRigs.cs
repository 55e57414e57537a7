/*
 * Builds eight skeleton rigs as JSON for the sprites that MonsterAirArt paints. Each builder takes
 * the same path: Skeleton receives the bones and slots, Skin puts the sheet's regions on the
 * slots, Events declares names where a clip fires one, and the clips go under "animations". All
 * yields the rigs with their file names. Plain strings tie these steps together, so a region has
 * to match a sprite's name, and a clip has to use the rig's own bones and slots.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;
using Anim = Bladebound.ArtGen.Recipes.HeroRig.Anim;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The flying monsters' and the turrets' rigs, each centred on the monster's position: the dark bat
/// ("idle" hanging upside down, "get up", "fly", "attack" with the needle's event, "dead"), the flame dragon
/// ("idle" its flying loop, "attack" with two shot events, "dead"), the flame skull ("idle_visible" unseen,
/// "fly", "appear", "disappear", "dead"), the plinky ("idle", "attack_1" with a ring's event, "hit", "dead")
/// and the scout ("idle", "attack" with its shot event, "hit", "dead"; drawn pointing left), the soul scarecrow
/// ("dash", "attack" with two hit events, "idle", "dead"), the soul creep ("idle", "fly", "hide" behind its
/// shield, "dead") and the scarecrow boss's minion ("idle", "hit", "dead").
/// </summary>
public static class MonsterAirRigs
{
    /// <summary>
    /// Region sizes below are the sprite's pixels over 100, so the 80 by 48 wing is 0.8 by 0.48
    /// units; resizing a sprite means changing its region too. Only the bat's needle departs from
    /// this.
    /// </summary>
    private const string Sheet = MonsterAirArt.Address;

    /// <summary>
    /// Rigs are built one at a time as the caller enumerates, and anew on a second pass. Each file
    /// name is the rig's skeleton name plus .json.
    /// </summary>
    public static IEnumerable<(string File, JsonObject Rig)> All()
    {
        yield return ("monster-dark-bat.json", DarkBat());
        yield return ("monster-flame-dragon.json", FlameDragon());
        yield return ("monster-flame-skull.json", FlameSkull());
        yield return ("monster-plinky.json", Plinky());
        yield return ("monster-scout.json", Scout());
        yield return ("monster-soul-scarecrow.json", SoulScarecrow());
        yield return ("monster-soul-creep.json", SoulCreep());
        yield return ("monster-scarecrow-minion.json", Minion());
    }

    /// <summary>
    /// Changes the region it is given and returns that same object, so pass a newly built one. The
    /// flip is about the region's own centre; its offset stays as it was.
    /// </summary>
    private static JsonObject Mirrored(JsonObject region)
    {
        region["scaleX"] = -1;
        return region;
    }

    /// <summary>
    /// Names become keys and so must differ. Each gets its own empty object because a JSON node can
    /// have only one parent, and the cast gives the pair type the JsonObject constructor takes.
    /// </summary>
    private static void Events(JsonObject rig, params string[] names)
        => rig["events"] = new JsonObject(names.Select(e => KeyValuePair.Create(e, (JsonNode?)new JsonObject())));

    /// <summary>A death every rig shares in look: a spin and a fade of the named slots.</summary>
    private static JsonObject Dead(string bone, float turn, params string[] slots)
    {
        // The turn and the shrinking carry child bones along, but colour belongs to a slot, so
        // each part that should vanish has to be listed. The last two hex digits are the opacity,
        // going from FF to 00.
        var a = new Anim(0.6f).Turn(bone, (0, 0), (0.6f, turn)).Grow(bone, (0, 1f), (0.6f, 0.7f));
        foreach (var s in slots) a.Colour(s, (0, "#FFFFFFFF"), (0.6f, "#FFFFFF00"));
        return a.Json;
    }

    private static JsonObject DarkBat()
    {
        // Wings and needle are children of the body, so turning it by 180 hangs the whole bat
        // upside down. The body's slot is last and covers their roots.
        var rig = Skeleton("monster-dark-bat",
            [Bone("root"), Bone("body", "root"), Bone("wing-l", "body", x: -0.15f, y: 0.05f), Bone("wing-r", "body", x: 0.15f, y: 0.05f), Bone("needle", "body", y: -0.2f)],
            [Slot("wing-l", "wing-l", "wing"), Slot("wing-r", "wing-r", "wing"), Slot("needle", "needle", "needle"), Slot("body", "body", "body")]);
        // The wing's root is 0.95 across the sprite, so -0.36 + 0.45 × 0.8 = 0 puts it on the
        // bone, and +0.36 does the same for the mirrored one. The needle is 3 units long and
        // centred 1.5 below its bone, so scaling moves only its lower end.
        Skin(rig, "default",
            ("wing-l", "wing", Region($"{Sheet}/bat-wing", -0.36f, 0.05f, 0.8f, 0.48f)),
            ("wing-r", "wing", Mirrored(Region($"{Sheet}/bat-wing", 0.36f, 0.05f, 0.8f, 0.48f))),
            ("needle", "needle", Region($"{Sheet}/bat-needle", 0f, -1.5f, 0.24f, 3f)),
            ("body", "body", Region($"{Sheet}/bat-body", 0f, 0f, 0.6f, 0.56f)));
        Events(rig, "attack");
        // One beat lasting d. The wings take opposite angles because one mirrors the other, and
        // the last key equals the first so that the beat can loop without a jump.
        static Anim Flap(float d) => new Anim(d).Turn("wing-l", (0, -25), (d / 2, 30), (d, -25)).Turn("wing-r", (0, 25), (d / 2, -30), (d, 25));
        // "get up" ends at 360, the same pose as the upright 0 of "fly", so the body does not jump
        // between them. At scale 0.1 the needle is only 0.3 units long.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1.6f).Turn("body", (0, 180), (0.8f, 184), (1.6f, 180)).Grow("wing-l", (0, 0.6f)).Grow("wing-r", (0, 0.6f))
                .Grow("needle", (0, 0.1f)).Json,
            ["get up"] = new Anim(0.5f).Turn("body", (0, 180), (0.5f, 360)).Grow("wing-l", (0, 0.6f), (0.5f, 1f)).Grow("wing-r", (0, 0.6f), (0.5f, 1f))
                .Grow("needle", (0, 0.1f)).Json,
            ["fly"] = Flap(0.3f).Move("body", (0, 0, 0), (0.15f, 0, 0.06f), (0.3f, 0, 0)).Grow("needle", (0, 0.1f)).Json,
            // The needle shoots down to its full length at the event, as far as its dealer reaches.
            ["attack"] = Flap(0.6f).Grow("needle", (0, 0.1f), (0.25f, 1f), (0.5f, 1f), (0.6f, 0.1f)).Event(0.25f, "attack").Json,
            ["dead"] = Dead("body", 200, "body", "wing-l", "wing-r", "needle"),
        };
        return rig;
    }

    private static JsonObject FlameDragon()
    {
        // Drawn facing left; the root mirrors it so that, like every flyer, it faces right at a positive scale.
        var root = Bone("root");
        root["scaleX"] = -1;
        var rig = Skeleton("monster-flame-dragon",
            [root, Bone("body", "root"), Bone("head", "body", x: -0.5f, y: 0.15f), Bone("tail", "body", x: 0.45f, y: 0f), Bone("wing", "body", x: 0.05f, y: 0.2f)],
            [Slot("tail", "tail", "tail"), Slot("body", "body", "body"), Slot("head", "head", "head"), Slot("wing", "wing", "wing")]);
        Skin(rig, "default",
            ("tail", "tail", Region($"{Sheet}/dragon-tail", 0.28f, 0f, 0.6f, 0.3f)),
            ("body", "body", Region($"{Sheet}/dragon-body", 0f, 0f, 1f, 0.64f)),
            ("head", "head", Region($"{Sheet}/dragon-head", -0.2f, 0.05f, 0.6f, 0.48f)),
            ("wing", "wing", Region($"{Sheet}/dragon-wing", 0.3f, 0.25f, 0.9f, 0.6f)));
        Events(rig, "shot");
        // Each shot falls halfway through the head's snap from -15 to 5: at 0.2 between 0.15 and
        // 0.25, and at 0.45 between 0.4 and 0.5. Retiming the head means moving the events too.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(0.8f).Turn("wing", (0, -20), (0.4f, 25), (0.8f, -20)).Turn("tail", (0, -6), (0.4f, 6), (0.8f, -6))
                .Move("body", (0, 0, 0), (0.4f, 0, 0.08f), (0.8f, 0, 0)).Json,
            ["attack"] = new Anim(0.7f).Turn("head", (0, 0), (0.15f, -15), (0.25f, 5), (0.4f, -15), (0.5f, 5), (0.7f, 0))
                .Turn("wing", (0, -10), (0.35f, 15), (0.7f, -10)).Event(0.2f, "shot").Event(0.45f, "shot").Json,
            ["dead"] = Dead("body", -120, "body", "head", "tail", "wing"),
        };
        return rig;
    }

    private static JsonObject FlameSkull()
    {
        // Flame and skull are siblings, so the skull's wobble in "fly" leaves the flame upright,
        // while scaling the root resizes both.
        var rig = Skeleton("monster-flame-skull",
            [Bone("root"), Bone("flame", "root", y: 0.1f), Bone("skull", "root")],
            [Slot("flame", "flame", "flame"), Slot("skull", "skull", "skull")]);
        Skin(rig, "default",
            ("flame", "flame", Region($"{Sheet}/skull-flame", 0f, 0.1f, 0.72f, 0.8f)),
            ("skull", "skull", Region($"{Sheet}/skull", 0f, 0f, 0.64f, 0.64f)));
        const string clear = "#FFFFFF00", full = "#FFFFFFFF";
        // "appear" starts from the clear state that "idle_visible" holds, and "disappear" ends in
        // it, so the clips join without a flash.
        rig["animations"] = new JsonObject
        {
            ["idle_visible"] = new Anim(1f).Colour("flame", (0, clear)).Colour("skull", (0, clear)).Json,
            ["fly"] = new Anim(0.4f).Grow("flame", (0, 1f), (0.2f, 1.15f), (0.4f, 1f)).Turn("skull", (0, -4), (0.2f, 4), (0.4f, -4)).Json,
            ["appear"] = new Anim(0.5f).Colour("flame", (0, clear), (0.5f, full)).Colour("skull", (0, clear), (0.5f, full))
                .Grow("root", (0, 0.5f), (0.5f, 1f)).Json,
            ["disappear"] = new Anim(0.5f).Colour("flame", (0, full), (0.5f, clear)).Colour("skull", (0, full), (0.5f, clear))
                .Grow("root", (0, 1f), (0.5f, 0.5f)).Json,
            ["dead"] = Dead("root", 90, "flame", "skull"),
        };
        return rig;
    }

    private static JsonObject Plinky()
    {
        var rig = Skeleton("monster-plinky",
            [Bone("root"), Bone("base", "root", y: -0.4f), Bone("dome", "root", y: 0.05f)],
            [Slot("base", "base", "base"), Slot("dome", "dome", "dome")]);
        Skin(rig, "default",
            ("base", "base", Region($"{Sheet}/plinky-base", 0f, 0.2f, 0.9f, 0.4f)),
            ("dome", "dome", Region($"{Sheet}/plinky-dome", 0f, 0f, 0.7f, 0.6f)));
        Events(rig, "attack");
        // The ring's event comes at 0.3 s, when the dome has swollen to 1.2 after its squash to
        // 0.85. In "dead" only the dome turns and shrinks; the base is its sibling and just fades.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1.2f).Move("dome", (0, 0, 0), (0.6f, 0, 0.04f), (1.2f, 0, 0)).Json,
            ["attack_1"] = new Anim(0.6f).Grow("dome", (0, 1f), (0.2f, 0.85f), (0.3f, 1.2f), (0.6f, 1f)).Event(0.3f, "attack").Json,
            ["hit"] = new Anim(0.3f).Turn("dome", (0, 0), (0.08f, -12), (0.2f, 8), (0.3f, 0)).Json,
            ["dead"] = Dead("dome", 60, "base", "dome"),
        };
        return rig;
    }

    private static JsonObject Scout()
    {
        // The barrel's slot comes first so that the hull covers its inner end, and its bone is a
        // child of the hull, so it follows the bob and the hit.
        var rig = Skeleton("monster-scout",
            [Bone("root"), Bone("hull", "root"), Bone("barrel", "hull", x: -0.25f, y: 0f)],
            [Slot("barrel", "barrel", "barrel"), Slot("hull", "hull", "hull")]);
        Skin(rig, "default",
            ("barrel", "barrel", Region($"{Sheet}/scout-barrel", -0.2f, 0f, 0.48f, 0.2f)),
            ("hull", "hull", Region($"{Sheet}/scout-hull", 0.04f, 0f, 0.76f, 0.6f)));
        Events(rig, "attack");
        // The barrel points left, so +0.12 on x is a recoil into the hull, at its furthest when
        // the event fires at 0.1 s.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1f).Move("hull", (0, 0, 0), (0.5f, 0, 0.05f), (1f, 0, 0)).Json,
            ["attack"] = new Anim(0.4f).Move("barrel", (0, 0, 0), (0.1f, 0.12f, 0), (0.4f, 0, 0)).Event(0.1f, "attack").Json,
            ["hit"] = new Anim(0.3f).Turn("hull", (0, 0), (0.08f, 10), (0.2f, -6), (0.3f, 0)).Json,
            ["dead"] = Dead("hull", 90, "hull", "barrel"),
        };
        return rig;
    }

    private static JsonObject SoulScarecrow()
    {
        var rig = Skeleton("monster-soul-scarecrow",
            [Bone("root"), Bone("body", "root", y: 0.2f), Bone("head", "body", y: 0.55f), Bone("scythe", "body", x: 0.2f, y: 0.2f)],
            [Slot("scythe", "scythe", "scythe"), Slot("body", "body", "body"), Slot("head", "head", "head")]);
        // The offset of 0.33 by 0.5 puts the haft's lower end at the bone, so the scythe turns
        // about its grip.
        Skin(rig, "default",
            ("scythe", "scythe", Region($"{Sheet}/scythe", 0.33f, 0.5f, 1.1f, 1.2f)),
            ("body", "body", Region($"{Sheet}/scarecrow-robe", 0f, -0.1f, 0.8f, 1f)),
            ("head", "head", Region($"{Sheet}/scarecrow-head", 0f, 0.1f, 0.64f, 0.64f)));
        Events(rig, "hit");
        // The scythe is a child of the body, so their angles add up: the attack starts at 40 + 10
        // = 50 and both hits come at -80 - 10 = -90, the end of each swing. The key at 0.3 s
        // raises it for the second one.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1.2f).Move("body", (0, 0, 0), (0.6f, 0, 0.1f), (1.2f, 0, 0)).Turn("scythe", (0, 10), (0.6f, 14), (1.2f, 10)).Json,
            ["dash"] = new Anim(0.4f).Turn("body", (0, 18), (0.2f, 22), (0.4f, 18)).Turn("scythe", (0, 40)).Json,
            ["attack"] = new Anim(0.7f).Turn("scythe", (0, 40), (0.2f, -80), (0.3f, 60), (0.45f, -80), (0.7f, 10))
                .Turn("body", (0, 10), (0.2f, -10), (0.3f, 10), (0.45f, -10), (0.7f, 0)).Event(0.2f, "hit").Event(0.45f, "hit").Json,
            ["dead"] = Dead("body", 80, "body", "head", "scythe"),
        };
        return rig;
    }

    private static JsonObject SoulCreep()
    {
        // The shield hangs from the root, so it does not tilt or shrink with the body, and its
        // slot is last, in front of the creep.
        var rig = Skeleton("monster-soul-creep",
            [Bone("root"), Bone("body", "root"), Bone("shield", "root")],
            [Slot("body", "body", "body"), Slot("shield", "shield", "shield")]);
        Skin(rig, "default",
            ("body", "body", Region($"{Sheet}/creep-body", 0f, 0f, 0.6f, 0.6f)),
            ("shield", "shield", Region($"{Sheet}/creep-shield", 0f, 0f, 0.9f, 0.9f)));
        const string clear = "#FFFFFF00", full = "#FFFFFFFF";
        // "idle" and "fly" both key the shield clear, and a new clip without the shield should do
        // the same. In "hide" the body shrinks to about 0.51 units, well inside the shield's 0.8
        // to 0.88.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1f).Move("body", (0, 0, 0), (0.5f, 0, 0.08f), (1f, 0, 0)).Colour("shield", (0, clear)).Json,
            ["fly"] = new Anim(0.4f).Turn("body", (0, -8), (0.2f, 8), (0.4f, -8)).Colour("shield", (0, clear)).Json,
            ["hide"] = new Anim(0.6f).Colour("shield", (0, full)).Grow("shield", (0, 0.95f), (0.3f, 1.05f), (0.6f, 0.95f)).Grow("body", (0, 0.85f)).Json,
            ["dead"] = Dead("body", 120, "body", "shield"),
        };
        return rig;
    }

    private static JsonObject Minion()
    {
        // The robe's region spans about -0.03 to 0.77, so the hem is at the root, while turns
        // pivot on the body bone at 0.45.
        var rig = Skeleton("monster-scarecrow-minion",
            [Bone("root"), Bone("body", "root", y: 0.45f), Bone("head", "body", y: 0.45f)],
            [Slot("body", "body", "body"), Slot("head", "head", "head")]);
        Skin(rig, "default",
            ("body", "body", Region($"{Sheet}/minion-robe", 0f, -0.08f, 0.7f, 0.8f)),
            ("head", "head", Region($"{Sheet}/minion-head", 0f, 0.08f, 0.56f, 0.56f)));
        // The head turns against the body it hangs from: -3 + 4 and 3 - 4 keep it within a degree
        // of upright as the robe sways. These clips fire no event, so none is declared.
        rig["animations"] = new JsonObject
        {
            ["idle"] = new Anim(1.4f).Turn("body", (0, -3), (0.7f, 3), (1.4f, -3)).Turn("head", (0, 4), (0.7f, -4), (1.4f, 4)).Json,
            ["hit"] = new Anim(0.3f).Turn("body", (0, 0), (0.08f, -15), (0.2f, 8), (0.3f, 0)).Json,
            ["dead"] = Dead("body", -90, "body", "head"),
        };
        return rig;
    }
}
