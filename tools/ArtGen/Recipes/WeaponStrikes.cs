using System.Text.Json.Nodes;
using static Bladebound.ArtGen.Recipes.HeroRig;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The strikes of the weapons after the sword, on the hero's rig under the sword's naming
/// ("attack-w{n}-ground", "attack-w{n}-air", numbered steps "-1" on), each keying "attack" then "repeat":
/// the windy sword's single strike, the axe's plain strike and its two charge steps with the charge loop
/// ("strain-w3") and the full-charge flash ("strain-full-w3"), the bow's draw and release, and the
/// three-step combos of the Dante sword and the chaos axe.
/// </summary>
public static class WeaponStrikes
{
    public static void Add(JsonObject a)
    {
        // w2: a quick cut that throws the wind.
        a["attack-w2-ground"] = Slash(0.42f, attack: 0.1f, repeat: 0.28f, up: false).Json;
        a["attack-w2-air"] = Sweep(0.42f, attack: 0.1f, repeat: 0.28f).Json;

        // w3: a heavy plain strike, then the charge steps: a short chop and the ground-splitting slam.
        a["attack-w3-ground"] = Slash(0.55f, attack: 0.18f, repeat: 0.4f, up: false).Json;
        a["attack-w3-air"] = Sweep(0.55f, attack: 0.16f, repeat: 0.38f).Json;
        a["attack-w3-ground-1"] = Slash(0.5f, attack: 0.14f, repeat: 0.36f, up: false).Json;
        a["attack-w3-air-1"] = Sweep(0.5f, attack: 0.14f, repeat: 0.36f).Json;
        a["attack-w3-ground-2"] = Slam(0.6f, air: false).Json;
        a["attack-w3-air-2"] = Slam(0.6f, air: true).Json;
        a["strain-w3"] = new Anim(0.6f)
            .Move("hip", (0, 0, -0.06f), (0.3f, 0, -0.08f), (0.6f, 0, -0.06f))
            .Turn("torso", (0, 14), (0.3f, 18), (0.6f, 14))
            .Turn("arm-front", (0, 165), (0.3f, 172), (0.6f, 165)).Turn("forearm-front", (0, 10))
            .Turn("weapon", (0, 70), (0.3f, 76), (0.6f, 70))
            .Turn("arm-back", (0, -50)).Turn("leg-front", (0, 30)).Turn("shin-front", (0, -40))
            .Turn("leg-back", (0, -25)).Turn("shin-back", (0, -20)).Turn("cape", (0, -30), (0.3f, -40), (0.6f, -30)).Json;
        var flash = new Anim(0.3f);
        foreach (var slot in new[] { "weapon", "arm-front", "forearm-front", "torso" })
            flash.Colour(slot, (0, "#FFFFFFFF"), (0.1f, "#FFE060FF"), (0.3f, "#FFFFFFFF"));
        a["strain-full-w3"] = flash.Json;

        // w4: draw the bow at shoulder height and loose.
        a["attack-w4-ground"] = Shoot(0.4f, air: false).Json;
        a["attack-w4-air"] = Shoot(0.4f, air: true).Json;

        // w5 and w6: three-step combos ending in a slam.
        foreach (var (w, speed) in new[] { ("w5", 1f), ("w6", 1.15f) })
        {
            a[$"attack-{w}-ground"] = Slash(0.4f * speed, attack: 0.08f * speed, repeat: 0.24f * speed, up: true).Json;
            a[$"attack-{w}-air"] = Sweep(0.4f * speed, attack: 0.08f * speed, repeat: 0.24f * speed).Json;
            a[$"attack-{w}-ground-1"] = Slash(0.4f * speed, attack: 0.08f * speed, repeat: 0.24f * speed, up: true).Json;
            a[$"attack-{w}-ground-2"] = Slash(0.4f * speed, attack: 0.1f * speed, repeat: 0.26f * speed, up: false).Json;
            a[$"attack-{w}-ground-3"] = Slam(0.6f, air: false).Json;
            a[$"attack-{w}-air-1"] = Sweep(0.4f * speed, attack: 0.08f * speed, repeat: 0.24f * speed).Json;
            a[$"attack-{w}-air-2"] = Slash(0.4f * speed, attack: 0.1f * speed, repeat: 0.26f * speed, up: true).Json;
            a[$"attack-{w}-air-3"] = Slam(0.6f, air: true).Json;
        }
    }

    /// <summary>The bow held out in front, the back hand drawing and letting go at "attack".</summary>
    private static Anim Shoot(float d, bool air)
    {
        var anim = new Anim(d)
            .Turn("arm-front", (0, 85), (d, 88)).Turn("forearm-front", (0, 5))
            .Turn("weapon", (0, -40), (d, -40))
            .Turn("arm-back", (0, 80), (0.12f, 95), (0.16f, 60), (d, 20)).Turn("forearm-back", (0, 80), (0.12f, 110), (0.16f, 20), (d, 10))
            .Turn("torso", (0, -4), (0.16f, 4), (d, 0))
            .Event(0.14f, "attack").Event(0.28f, "repeat");
        if (air) anim.Turn("leg-front", (0, 40)).Turn("shin-front", (0, -50)).Turn("leg-back", (0, -20)).Turn("shin-back", (0, -40));
        else anim.Turn("leg-front", (0, 20)).Turn("leg-back", (0, -18));
        return anim;
    }
}
