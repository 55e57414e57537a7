/*
 * Builds ten one-shot effects as plain data, each a clip name, a length in seconds and two voices
 * to be mixed. Nothing is computed here: All is filled once when the class is initialised, using
 * the Effect record that Effects declares and the two envelopes above it. Most effects pair
 * filtered noise for the impact or air with a pitched voice that gives the body. Every noise voice
 * has its own seed, 301 to 309, so a new one should take an unused number.
 */
using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The sounds of the weapons after the sword, the thunder storm and the pet: the wind's gust, the axe's chop,
/// slam and full charge, the trail's bursts, the bow's twang and the arrow's thunk, the storm's rumble and
/// its strikes, and the pet's shot.
/// </summary>
public static class CombatSounds
{
    /// <summary>
    /// Has no sustain, so a voice using it is a brief tap that fades by itself, whatever length the
    /// voice is given.
    /// </summary>
    private static readonly Envelope Short = new(0.003, 0.06, 0.0, 0.04);
    /// <summary>
    /// Both wind-gust voices share this envelope, so the noise and the whistling sine rise and fade
    /// together.
    /// </summary>
    private static readonly Envelope Gust = new(0.04, 0.1, 0.5, 0.15);

    /// <summary>
    /// Must stay below Short and Gust, because static initialisers run in textual order and the
    /// list would otherwise read them before they are set. Each length leaves room for the latest
    /// voice: axe-charged's second one starts at 0.08 and lasts 0.35, ending at 0.43 of 0.45 s.
    /// </summary>
    public static readonly Effects.Effect[] All =
    [
        new("wind-gust", 0.5, [new(Wave.Noise, 1, 1, 0.45, Gust, 0.5f, Cutoff: 1800, Seed: 301),
            new(Wave.Sine, 520, 260, 0.4, Gust, 0.15f, Vibrato: 0.04, VibratoHz: 9)]),
        new("axe-chop", 0.4, [new(Wave.Noise, 1, 1, 0.25, new Envelope(0.01, 0.12, 0.3, 0.1), 0.45f, Cutoff: 1400, Seed: 302),
            new(Wave.Saw, 240, 90, 0.2, Short, 0.3f, Cutoff: 900)]),
        new("axe-slam", 0.7, [new(Wave.Noise, 1, 1, 0.5, new Envelope(0.005, 0.2, 0.3, 0.25), 0.55f, Cutoff: 700, Seed: 303),
            new(Wave.Sine, 120, 40, 0.55, new Envelope(0.005, 0.3, 0.2, 0.2), 0.5f)]),
        new("axe-charged", 0.45, [new(Wave.Square, 660, 1320, 0.3, new Envelope(0.01, 0.1, 0.5, 0.1), 0.2f, Cutoff: 3000),
            new(Wave.Sine, 1320, 1320, 0.35, new Envelope(0.05, 0.1, 0.5, 0.15), 0.2f, Delay: 0.08, Vibrato: 0.02, VibratoHz: 12)]),
        new("trail-burst", 0.3, [new(Wave.Noise, 1, 1, 0.25, new Envelope(0.003, 0.1, 0.2, 0.1), 0.45f, Cutoff: 900, Seed: 304),
            new(Wave.Sine, 160, 60, 0.2, Short, 0.35f)]),
        new("bow-shot", 0.35, [new(Wave.Triangle, 330, 300, 0.25, new Envelope(0.002, 0.15, 0.1, 0.08), 0.4f, Vibrato: 0.03, VibratoHz: 30),
            new(Wave.Noise, 1, 1, 0.15, Short, 0.2f, Delay: 0.02, Cutoff: 3000, Seed: 305)]),
        new("arrow-hit", 0.2, [new(Wave.Noise, 1, 1, 0.08, Short, 0.45f, Cutoff: 1600, Seed: 306),
            new(Wave.Sine, 300, 150, 0.1, Short, 0.3f)]),
        new("storm-rumble", 1.6, [new(Wave.Noise, 1, 1, 1.5, new Envelope(0.05, 0.4, 0.5, 0.7), 0.6f, Cutoff: 260, Seed: 307),
            new(Wave.Sine, 55, 38, 1.4, new Envelope(0.1, 0.4, 0.4, 0.6), 0.35f)]),
        new("storm-strike", 0.6, [new(Wave.Noise, 1, 1, 0.5, new Envelope(0.001, 0.15, 0.25, 0.3), 0.65f, Cutoff: 4200, Seed: 308),
            new(Wave.Saw, 180, 50, 0.4, new Envelope(0.001, 0.2, 0.2, 0.15), 0.3f, Cutoff: 1200)]),
        new("pet-shot", 0.18, [new(Wave.Square, 1200, 500, 0.12, Short, 0.25f, Cutoff: 3500),
            new(Wave.Noise, 1, 1, 0.06, Short, 0.15f, Cutoff: 5000, Seed: 309)]),
    ];
}
