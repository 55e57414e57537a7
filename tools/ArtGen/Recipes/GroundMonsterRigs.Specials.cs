/*
 * Describes the skeletons and animations of the later ground monsters as JSON trees. Each creature
 * method follows the same order: it creates the skeleton with its bones and slots, fills one or
 * more skins with pictures from the ground monsters' sheet, sets the animations and, where they
 * carry events, calls Events before returning the rig. The names tie it together, since a slot, a
 * skin entry and an animation key must spell a bone or slot alike. Times are in seconds, and the
 * methods share no state, so each call returns a new tree.
 */
using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.Rigs;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Rigs of the later ground kinds. The golem's attack keys "attack" at each boulder; the young one's
/// release keys "spawn" (it slides out) and "ready" (it drops and acts), its punch "attack"; the mole's dig
/// and burst key "ready" when it becomes untouchable and touchable again, and its earth spray plays the
/// same two names. The kagoru mother wears skin "1", "2" when enraged, and "3" adds the carried young.
/// </summary>
public static partial class GroundMonsterRigs
{
    /// <summary>
    /// Adds named events to an animation and returns the same object, changed in place, so that a
    /// call can be wrapped around Anim inside an initialiser. Events are appended in the order
    /// given and are not sorted, so pass them by rising time, as the callers do.
    /// </summary>
    private static JsonObject Named(JsonObject anim, params (float Time, string Name)[] events)
    {
        // Events already on the animation are kept and extended; the cast gives null when there
        // are none, and a new array is started.
        var list = anim["events"] as JsonArray ?? new JsonArray();
        foreach (var (t, n) in events) list.Add(new JsonObject { ["time"] = t, ["name"] = n });
        anim["events"] = list;
        return anim;
    }

    private static JsonObject FlameGolem()
    {
        // Slots are listed from back to front: the back limbs come before the body and the front
        // ones after it, so the body passes between them. The arms hang on the body bone and
        // follow its rocking, while the legs hang on the root and do not.
        var rig = Rigs.Skeleton("monster-flame-golem",
            [Bone("root"), Bone("body", "root", y: 1.05f), Bone("arm-front", "body", x: 0.55f, y: 0.45f), Bone("arm-back", "body", x: -0.55f, y: 0.45f),
             Bone("leg-front", "root", x: 0.35f, y: 0.4f), Bone("leg-back", "root", x: -0.35f, y: 0.4f)],
            [Slot("arm-back", "arm-back", "arm-back"), Slot("leg-back", "leg-back", "leg-back"), Slot("body", "body", "body"),
             Slot("leg-front", "leg-front", "leg-front"), Slot("arm-front", "arm-front", "arm-front")]);
        // The arm regions are shifted by -0.5 and the leg regions by -0.25 from their bones, so
        // that a bone sits near the limb's upper end and a rotation swings the limb from shoulder
        // or hip.
        DefaultSkin(rig, ("arm-back", R("golem-arm", 0, -0.5f, 0.55f, 1.2f)), ("leg-back", R("golem-leg", 0, -0.25f, 0.55f, 0.75f)),
            ("body", R("golem-body", 0, 0, 1.6f, 2.0f)), ("leg-front", R("golem-leg", 0, -0.25f, 0.55f, 0.75f)), ("arm-front", R("golem-arm", 0, -0.5f, 0.55f, 1.2f)));
        const float d = 1.0f;
        // In a walk of d = 1 the legs cross at 0.5 while the body dips by 0.06 at 0.25 and 0.75,
        // once for each step. First and last keys are equal, so it loops without a jump. The
        // attack's event times 0.5 and 0.9 are those of the keys where the arms are down, so a
        // blow that is moved has to take its event along.
        rig["animations"] = new JsonObject
        {
            // A heavy stomp: legs in turn, the body rocking.
            ["walk"] = Anim(d, B(("leg-front", Rot((0f, 18f), (d / 2, -18f), (d, 18f))), ("leg-back", Rot((0f, -18f), (d / 2, 18f), (d, -18f))),
                ("body", Move((0f, 0f, 0f), (d / 4, 0f, -0.06f), (d / 2, 0f, 0f), (3 * d / 4, 0f, -0.06f), (d, 0f, 0f))),
                ("arm-front", Rot((0f, -10f), (d / 2, 10f), (d, -10f))), ("arm-back", Rot((0f, 10f), (d / 2, -10f), (d, 10f))))),
            ["idle"] = Anim(1.2f, B(("body", Size((0f, 1f, 1f), (0.6f, 1.02f, 0.98f), (1.2f, 1f, 1f))))),
            // Both fists come down twice, a boulder breaking loose at each blow.
            ["attack"] = Anim(1.2f, B(("arm-front", Rot((0f, 0f), (0.3f, 150f), (0.5f, -20f), (0.7f, 150f), (0.9f, -20f), (1.2f, 0f))),
                ("arm-back", Rot((0f, 0f), (0.3f, 140f), (0.5f, -10f), (0.7f, 140f), (0.9f, -10f), (1.2f, 0f))),
                ("body", Rot((0f, 0f), (0.3f, 8f), (0.5f, -6f), (0.7f, 8f), (0.9f, -6f), (1.2f, 0f)))), events: [0.5f, 0.9f]),
            ["dead"] = Dead("body", "body", -70f),
        };
        // Goes with the attack's two event times, which are given without a name of their own; no
        // further names are passed because this rig uses none.
        Events(rig);
        return rig;
    }

    /// <summary>
    /// None of its animations carries an event, so Events is not called.
    /// </summary>
    private static JsonObject FlameGoby()
    {
        var rig = Rigs.Skeleton("monster-flame-goby",
            [Bone("root"), Bone("body", "root", y: 0.5f), Bone("foot-front", "root", x: 0.3f, y: 0.08f), Bone("foot-back", "root", x: -0.3f, y: 0.08f)],
            [Slot("foot-back", "foot-back", "foot-back"), Slot("body", "body", "body"), Slot("foot-front", "foot-front", "foot-front")]);
        DefaultSkin(rig, ("foot-back", R("goby-foot", 0, 0, 0.4f, 0.26f)), ("body", R("goby-body", 0, 0, 1.2f, 1.0f)), ("foot-front", R("goby-foot", 0, 0, 0.4f, 0.26f)));
        // The three attack phases are meant to follow one another: attack_2up ends with the body
        // at 20 degrees and the feet at -40, exactly where attack_3down starts. Change one of
        // these poses and the other must change too, or the goby snaps between them. The land
        // animation keys a rotation of 0 throughout, so the -25 degree tilt of the fall does not
        // carry over.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.0f, B(("body", Size((0f, 1f, 1f), (0.5f, 1.04f, 0.96f), (1f, 1f, 1f))))),
            // Crouch, then the spring.
            ["attack_1ready_attack"] = Anim(0.5f, B(("body", new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.4f, 1.2f, 0.7f), (0.5f, 0.9f, 1.15f)),
                ["translate"] = Keys((0f, 0f, 0f), (0.4f, 0f, -0.15f), (0.5f, 0f, 0f)) }))),
            ["attack_2up"] = Anim(0.4f, B(("body", RotMove([(0f, 0f), (0.4f, 20f)], [(0f, 0f, 0f), (0.4f, 0f, 0.05f)])),
                ("foot-front", Rot((0f, 0f), (0.2f, -40f))), ("foot-back", Rot((0f, 0f), (0.2f, -40f))))),
            ["attack_3down"] = Anim(0.4f, B(("body", Rot((0f, 20f), (0.4f, -25f))), ("foot-front", Rot((0f, -40f), (0.4f, 10f))), ("foot-back", Rot((0f, -40f), (0.4f, 10f))))),
            ["land"] = Anim(0.3f, B(("body", new JsonObject { ["scale"] = Keys((0f, 1.3f, 0.6f), (0.3f, 1f, 1f)), ["rotate"] = RotateKeys((0f, 0f), (0.3f, 0f)) }))),
            ["wall_hit"] = Anim(0.4f, B(("body", new JsonObject { ["scale"] = Keys((0f, 0.6f, 1.2f), (0.4f, 1f, 1f)), ["rotate"] = RotateKeys((0f, 30f), (0.4f, 0f)) }))),
            ["dead"] = Dead("body", "body", 90f),
        };
        return rig;
    }

    /// <summary>
    /// The young is a bone under the body, so it moves along with each hop and lean while carried.
    /// Its slot lies between the body and the front leg, which is drawn over it.
    /// </summary>
    private static JsonObject Kagoru()
    {
        var rig = Rigs.Skeleton("monster-kagoru",
            [Bone("root"), Bone("body", "root", y: 1.0f), Bone("young", "body", x: 0.2f, y: -0.05f), Bone("leg-front", "root", x: 0.25f, y: 0.25f), Bone("leg-back", "root", x: -0.3f, y: 0.25f)],
            [Slot("leg-back", "leg-back", "leg"), Slot("body", "body", "body"), Slot("young", "young", "young"), Slot("leg-front", "leg-front", "leg")]);
        // A JsonNode can have only one parent, and adding one that already has a parent throws.
        // This object is therefore handed over once, in skin "1", and each later use takes a deep
        // clone.
        var leg = R("kagoru-leg", 0.1f, 0, 0.7f, 0.5f);
        Skin(rig, "1", ("leg-back", "leg", leg), ("body", "body", R("kagoru-body", 0, 0, 1.5f, 1.9f)), ("leg-front", "leg", leg.DeepClone().AsObject()));
        Skin(rig, "2", ("leg-back", "leg", leg.DeepClone().AsObject()), ("body", "body", R("kagoru-body-angry", 0, 0, 1.5f, 1.9f)), ("leg-front", "leg", leg.DeepClone().AsObject()));
        // Holds nothing but the young, so it is an addition to skin "1" or "2" and shows no mother
        // by itself. The young is 0.5 units wide here, against 0.7 in its own rig.
        Skin(rig, "3", ("young", "young", R("kagoru-young", 0, 0, 0.5f, 0.5f)));
        // Holds the calm body, both legs and the young together, so it is complete without the
        // numbered skins.
        Skin(rig, "default", ("leg-back", "leg", leg.DeepClone().AsObject()), ("body", "body", R("kagoru-body", 0, 0, 1.5f, 1.9f)), ("young", "young", R("kagoru-young", 0, 0, 0.5f, 0.5f)),
            ("leg-front", "leg", leg.DeepClone().AsObject()));
        // Key times are fractions of d, so both hops have the same shape at different speeds: the
        // legs are tucked furthest at 0.24 s for d = 0.8 and at 0.12 s for d = 0.4. Each call
        // builds new nodes, which lets both animations sit in one tree.
        JsonObject Hop(float d) => Anim(d, B(("body", new JsonObject { ["scale"] = Keys((0f, 1.1f, 0.85f), (d * 0.2f, 0.95f, 1.1f), (d * 0.8f, 1f, 1f), (d, 1.1f, 0.9f)),
            ["rotate"] = RotateKeys((0f, 0f), (d * 0.3f, -10f), (d * 0.8f, 6f), (d, 0f)) }),
            ("leg-front", Rot((0f, 0f), (d * 0.3f, -50f), (d * 0.8f, 20f), (d, 0f))), ("leg-back", Rot((0f, 0f), (d * 0.3f, -50f), (d * 0.8f, 20f), (d, 0f)))));
        // The tha_con animation has the same name and the same 0.8 s as the young one's, so the
        // mother's lean and the tumble stay in step when started together. In angry the front leg
        // lifts at 0.2 and 0.5, and the pose then rests from 0.6 to 0.8.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(0.6f, B(("body", Size((0f, 1f, 1f), (0.3f, 1.03f, 0.97f), (0.6f, 1f, 1f))))),
            ["jump"] = Hop(0.8f),
            ["jump_fast"] = Hop(0.4f),
            // Leaning forward as the young tumbles out of the pouch.
            ["tha_con"] = Anim(0.8f, B(("body", Rot((0f, 0f), (0.3f, -20f), (0.8f, 0f))))),
            // Stamping and shaking with rage.
            ["angry"] = Anim(0.8f, B(("body", Rot((0f, 0f), (0.1f, 8f), (0.2f, -8f), (0.3f, 8f), (0.4f, -8f), (0.5f, 0f))),
                ("leg-front", Move((0f, 0f, 0f), (0.2f, 0f, 0.2f), (0.3f, 0f, 0f), (0.5f, 0f, 0.2f), (0.6f, 0f, 0f))))),
            ["dead"] = Dead("body", "body", -80f),
        };
        return rig;
    }

    /// <summary>
    /// Reuses the picture of the carried young at full size and adds the fist as a bone under the
    /// body, so the punch follows the body's lean.
    /// </summary>
    private static JsonObject KagoruYoung()
    {
        var rig = Rigs.Skeleton("monster-kagoru-young", [Bone("root"), Bone("body", "root", y: 0.35f), Bone("fist", "body", x: 0.35f)],
            [Slot("body", "body", "body"), Slot("fist", "fist", "fist")]);
        DefaultSkin(rig, ("body", R("kagoru-young", 0, 0, 0.7f, 0.7f)), ("fist", R("kagoru-fist", 0, 0, 0.36f, 0.32f)));
        // The tumble ends at -360 degrees, a full turn and so upright again, and "ready" falls at
        // 0.5, when both the turn and the drop from 0.4 are finished. In con_attack the fist draws
        // back to -0.15, and "attack" fires at 0.2, the key where it is fully out at 0.3; it stays
        // there until 0.35.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(0.4f, B(("body", Size((0f, 1f, 1f), (0.2f, 1.05f, 0.95f), (0.4f, 1f, 1f))))),
            ["idle_con"] = Anim(0.4f, B(("body", Size((0f, 1f, 1f), (0.2f, 1.05f, 0.95f), (0.4f, 1f, 1f))))),
            // Tumbling out ("spawn"), then landing on its feet ("ready").
            ["tha_con"] = Named(Anim(0.8f, B(("body", RotMove([(0f, 0f), (0.15f, -90f), (0.5f, -360f), (0.8f, -360f)], [(0f, 0f, 0.4f), (0.5f, 0f, 0f)])))), (0.15f, "spawn"), (0.5f, "ready")),
            ["jump_con"] = Anim(0.5f, B(("body", Size((0f, 1.1f, 0.85f), (0.15f, 0.9f, 1.15f), (0.45f, 1f, 1f), (0.5f, 1.1f, 0.9f))))),
            ["con_attack"] = Named(Anim(0.5f, B(("fist", Move((0f, 0f, 0f), (0.15f, -0.15f, 0f), (0.2f, 0.3f, 0f), (0.35f, 0.3f, 0f), (0.5f, 0f, 0f))),
                ("body", Rot((0f, 0f), (0.15f, 10f), (0.2f, -10f), (0.5f, 0f))))), (0.2f, "attack")),
            ["dead"] = Dead("body", "body", -90f),
        };
        // The extra names must match those keyed through Named above, so a new event name has to
        // be added in both places.
        Events(rig, "spawn", "ready");
        return rig;
    }

    /// <summary>
    /// The body bone stands at 0.6, the same distance by which the digging animations lower it; the
    /// claws hang on it and sink with it.
    /// </summary>
    private static JsonObject Mole()
    {
        var rig = Rigs.Skeleton("monster-stonewarden-mole", [Bone("root"), Bone("body", "root", y: 0.6f), Bone("claw-front", "body", x: 0.5f, y: -0.3f), Bone("claw-back", "body", x: -0.3f, y: -0.35f)],
            [Slot("claw-back", "claw-back", "claw-back"), Slot("body", "body", "body"), Slot("claw-front", "claw-front", "claw-front")]);
        DefaultSkin(rig, ("claw-back", R("mole-claw", 0.2f, 0, 0.6f, 0.5f)), ("body", R("mole-body", 0, 0, 1.4f, 1.3f)), ("claw-front", R("mole-claw", 0.2f, 0, 0.6f, 0.5f)));
        // Holds the buried pose for d seconds: both keys of each track are equal, so nothing
        // moves. The body is flattened to 0.05 of its height and lowered by 0.6 to the root's
        // level, and the claws are scaled to nothing.
        JsonObject Under(float d) => B(("body", new JsonObject { ["scale"] = Keys((0f, 1f, 0.05f), (d, 1f, 0.05f)), ["translate"] = Keys((0f, 0f, -0.6f), (d, 0f, -0.6f)) }),
            ("claw-front", Size((0f, 0f, 0f), (d, 0f, 0f))), ("claw-back", Size((0f, 0f, 0f), (d, 0f, 0f))));
        // The three digging animations join up: skill_chuidat ends with the body at scale (1,
        // 0.05) and lowered by 0.6, move holds that pose, and skill_2_2 starts from it. "ready"
        // comes at 0.35 on the way down, when the body is squashed to 0.4, and at 0.15 on the way
        // up, when it is back at full height.
        rig["animations"] = new JsonObject
        {
            ["idle"] = Anim(1.2f, B(("body", Size((0f, 1f, 1f), (0.6f, 1.03f, 0.97f), (1.2f, 1f, 1f))), ("claw-front", Rot((0f, 0f), (0.6f, 8f), (1.2f, 0f))))),
            ["move"] = Anim(0.4f, Under(0.4f)),
            // Claws whirl and it sinks: untouchable once under ("ready").
            ["skill_chuidat"] = Ready(Anim(0.6f, B(("body", new JsonObject { ["scale"] = Keys((0f, 1f, 1f), (0.35f, 1.1f, 0.4f), (0.6f, 1f, 0.05f)), ["translate"] = Keys((0f, 0f, 0f), (0.6f, 0f, -0.6f)) }),
                ("claw-front", Rot((0f, 0f), (0.15f, -60f), (0.3f, 30f), (0.45f, -60f), (0.6f, 0f))))), 0.35f),
            // Bursting up claws first: touchable once out ("ready").
            ["skill_2_2"] = Ready(Anim(0.6f, B(("body", new JsonObject { ["scale"] = Keys((0f, 1f, 0.05f), (0.15f, 0.9f, 1.2f), (0.6f, 1f, 1f)), ["translate"] = Keys((0f, 0f, -0.6f), (0.15f, 0f, 0f)) }),
                ("claw-front", Rot((0f, 90f), (0.3f, 0f))), ("claw-back", Rot((0f, 90f), (0.3f, 0f))))), 0.15f),
            ["dead"] = Dead("body", "body", 90f),
        };
        Events(rig, "ready");
        return rig;
    }

    /// <summary>
    /// A rig of its own with one bone and one slot, so the earth can be placed and faded apart from
    /// the mole.
    /// </summary>
    private static JsonObject MoleEarth()
    {
        var rig = Rigs.Skeleton("fx-mole-earth", [Bone("root"), Bone("spray", "root")], [Slot("spray", "spray", "spray")]);
        DefaultSkin(rig, ("spray", R("mole-earth", 0, 0.3f, 1.6f, 0.8f)));
        // Both names and the 0.6 s length equal those in Mole, so the same name can be played on
        // both rigs at once. In skill_2_2 the spray is highest at 0.15, the moment the mole is
        // out. Both fade from 0.3 to 0.6, so nothing is left standing at the end.
        rig["animations"] = new JsonObject
        {
            ["skill_chuidat"] = Anim(0.6f, B(("spray", Size((0f, 0.3f, 0.3f), (0.2f, 1.1f, 1.1f), (0.6f, 1.3f, 0.2f)))), slots: Fade("spray", 0.3f, 0.6f)),
            ["skill_2_2"] = Anim(0.6f, B(("spray", new JsonObject { ["scale"] = Keys((0f, 0.5f, 0.5f), (0.15f, 1.2f, 1.6f), (0.6f, 1.4f, 0.3f)), ["translate"] = Keys((0f, 0f, 0f), (0.15f, 0f, 0.3f), (0.6f, 0f, 0f)) })),
                slots: Fade("spray", 0.3f, 0.6f)),
        };
        return rig;
    }
}
