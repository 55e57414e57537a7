/*
 * Defines sounds as data: an entry pairs a name and a length in seconds with the voices layered to
 * make it, usually filtered noise for breath or impact and a gliding tone for character. The table
 * is filled once, when the class is initialised, and Flaps runs then to work out the wing-beat
 * voices. Loops come in two kinds: separate beats spaced across the length, and continuous tones
 * that overlap both ends of it. The one-shots mostly share a few envelopes, so changing one of
 * those reshapes many sounds at once.
 */
using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The flying monsters' and the turrets' sounds: each flyer's flight loop, the bat's stab, the dragon's
/// fire shot, the skull's fading in and out, the turrets' shots, the soul scarecrow's scythe, the soul
/// creep's shield and growing, and a death per kind.
/// </summary>
public static class MonsterAirSounds
{
    /// <summary>
    /// Sustain is zero, so a voice has faded after about 0.003 + 0.06 = 0.063 s however long it is.
    /// The 0.25 s saw in dragon-shot is therefore heard only at the start of its glide.
    /// </summary>
    private static readonly Envelope Short = new(0.003, 0.06, 0.0, 0.04);
    /// <summary>
    /// The 0.3 s attack matches the -0.3 delay of the voices using it, so they reach full level
    /// just as the loop begins. Those voices last the loop plus 0.6 s, as in 1.5 + 0.6 = 2.1 for
    /// skull-flame; change attack, delay and length together.
    /// </summary>
    private static readonly Envelope Held = new(0.3, 0.1, 1, 0.3);
    /// <summary>
    /// A slow attack puts the peak 0.15 s in, so the sound grows instead of striking.
    /// </summary>
    private static readonly Envelope Swell = new(0.15, 0.1, 0.6, 0.2);
    /// <summary>
    /// Starts almost at once, then drops to a low sustain with a long release, which suits the
    /// downward glides of the deaths.
    /// </summary>
    private static readonly Envelope Fall = new(0.005, 0.2, 0.3, 0.25);

    /// <summary>Wing beats in a loop: short low thumps of noise, evenly spaced.</summary>
    private static Voice[] Flaps(int seed, double seconds, int beats, double cutoff) =>
        [.. Enumerable.Range(0, beats).Select(i => new Voice(Wave.Noise, 1, 1, 0.08, new Envelope(0.01, 0.06, 0.2, 0.05), 0.4f,
            i * seconds / beats, Cutoff: cutoff, Seed: seed + i))];

    /// <summary>
    /// Must stay below the envelopes: static fields initialise in textual order, and these entries
    /// read them. The length given to Flaps has to equal the entry's own, or the gap across the
    /// loop point differs from the others; bat-flap's six beats in 1.0 s start about 0.167 s apart,
    /// the last at 0.833.
    /// </summary>
    public static readonly Effects.Effect[] All =
    [
        new("bat-flap", 1.0, Flaps(401, 1.0, 6, 900), Loop: true),
        new("bat-stab", 0.25, [new(Wave.Noise, 1, 1, 0.12, Short, 0.45f, Cutoff: 3500, Seed: 402),
            new(Wave.Saw, 900, 300, 0.12, Short, 0.25f, Cutoff: 2500)]),
        new("bat-death", 0.6, [new(Wave.Square, 2200, 700, 0.45, Fall, 0.2f, Cutoff: 4000, Vibrato: 0.08, VibratoHz: 24)]),
        new("dragon-flap", 1.2, Flaps(411, 1.2, 3, 500), Loop: true),
        new("dragon-shot", 0.4, [new(Wave.Noise, 1, 1, 0.3, new Envelope(0.01, 0.12, 0.3, 0.12), 0.5f, Cutoff: 1600, Seed: 412),
            new(Wave.Saw, 220, 110, 0.25, Short, 0.2f, Cutoff: 900)]),
        new("dragon-death", 0.9, [new(Wave.Saw, 180, 60, 0.7, Fall, 0.35f, Cutoff: 800),
            new(Wave.Noise, 1, 1, 0.5, Fall, 0.3f, Cutoff: 700, Seed: 413)]),
        new("skull-flame", 1.5, [new(Wave.Noise, 1, 1, 2.1, Held, 0.45f, -0.3, Cutoff: 700, Seed: 421),
            new(Wave.Sine, 90, 90, 2.1, Held, 0.12f, -0.3, Vibrato: 0.1, VibratoHz: 5)], Loop: true, SmoothJoin: true),
        new("skull-appear", 0.5, [new(Wave.Sine, 300, 900, 0.4, Swell, 0.3f, Vibrato: 0.03, VibratoHz: 8),
            new(Wave.Noise, 1, 1, 0.4, Swell, 0.2f, Cutoff: 2000, Seed: 422)]),
        new("skull-vanish", 0.5, [new(Wave.Sine, 900, 250, 0.4, Swell, 0.3f, Vibrato: 0.03, VibratoHz: 8),
            new(Wave.Noise, 1, 1, 0.35, Swell, 0.15f, Cutoff: 1500, Seed: 423)]),
        new("skull-death", 0.7, [new(Wave.Noise, 1, 1, 0.5, Fall, 0.5f, Cutoff: 1200, Seed: 424),
            new(Wave.Triangle, 400, 120, 0.5, Fall, 0.3f)]),
        new("plinky-shot", 0.15, [new(Wave.Square, 1600, 900, 0.08, Short, 0.2f, Cutoff: 4500)]),
        new("plinky-death", 0.6, [new(Wave.Noise, 1, 1, 0.4, Fall, 0.5f, Cutoff: 1000, Seed: 431),
            new(Wave.Square, 500, 150, 0.3, Fall, 0.2f, Cutoff: 1500)]),
        new("scout-shot", 0.2, [new(Wave.Square, 900, 400, 0.12, Short, 0.25f, Cutoff: 3000),
            new(Wave.Noise, 1, 1, 0.06, Short, 0.2f, Cutoff: 4000, Seed: 432)]),
        new("scout-death", 0.6, [new(Wave.Noise, 1, 1, 0.45, Fall, 0.5f, Cutoff: 900, Seed: 433),
            new(Wave.Saw, 300, 90, 0.35, Fall, 0.2f, Cutoff: 1200)]),
        new("scarecrow-cut", 0.35, [new(Wave.Noise, 1, 1, 0.2, new Envelope(0.01, 0.08, 0.3, 0.1), 0.5f, Cutoff: 4200, Seed: 441),
            new(Wave.Saw, 1400, 500, 0.15, Short, 0.15f, Cutoff: 3000)]),
        new("creep-fly", 1.0, [new(Wave.Sine, 220, 220, 1.6, Held, 0.2f, -0.3, Vibrato: 0.15, VibratoHz: 7),
            new(Wave.Noise, 1, 1, 1.6, Held, 0.2f, -0.3, Cutoff: 900, Seed: 451)], Loop: true, SmoothJoin: true),
        new("creep-shield", 0.3, [new(Wave.Triangle, 1500, 1400, 0.25, new Envelope(0.002, 0.1, 0.3, 0.1), 0.35f),
            new(Wave.Noise, 1, 1, 0.05, Short, 0.25f, Cutoff: 5000, Seed: 452)]),
        new("creep-grow", 0.7, [new(Wave.Sine, 200, 800, 0.6, Swell, 0.35f, Vibrato: 0.05, VibratoHz: 10)]),
        new("creep-death", 0.6, [new(Wave.Sine, 700, 150, 0.45, Fall, 0.35f), new(Wave.Noise, 1, 1, 0.3, Fall, 0.25f, Cutoff: 1500, Seed: 453)]),
        new("minion-death", 0.7, [new(Wave.Noise, 1, 1, 0.5, Fall, 0.45f, Cutoff: 900, Seed: 461), new(Wave.Triangle, 260, 90, 0.5, Fall, 0.3f)]),
    ];
}
