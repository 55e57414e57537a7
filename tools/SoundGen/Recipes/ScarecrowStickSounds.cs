using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The scarecrow boss's scythe cut (a whistling sweep of air over a thin steel ring) and its summon (a rising,
/// wavering call over a hiss), and the stick boss's shot (a bright falling chirp with a soft pop).
/// </summary>
public static class ScarecrowStickSounds
{
    private static readonly Envelope Swish = new(0.02, 0.12, 0.2, 0.1);

    public static readonly Effects.Effect[] All =
    [
        new("boss-scarecrow-cut", 0.45, [new(Wave.Noise, 1, 1, 0.3, Swish, 0.5f, Cutoff: 3200, Seed: 451),
            new(Wave.Sine, 1400, 900, 0.3, new Envelope(0.01, 0.15, 0.1, 0.12), 0.15f, Delay: 0.08)]),
        new("boss-scarecrow-summon", 1.2, [new(Wave.Triangle, 220, 440, 1.0, new Envelope(0.1, 0.3, 0.6, 0.3), 0.4f, Vibrato: 0.08, VibratoHz: 6),
            new(Wave.Noise, 1, 1, 1.0, new Envelope(0.2, 0.3, 0.4, 0.3), 0.25f, Cutoff: 1200, Seed: 452)]),
        new("boss-stick-shot", 0.35, [new(Wave.Square, 1300, 500, 0.2, new Envelope(0.002, 0.08, 0.2, 0.08), 0.25f, Cutoff: 3000),
            new(Wave.Noise, 1, 1, 0.1, new Envelope(0.001, 0.04, 0.1, 0.04), 0.25f, Cutoff: 1800, Seed: 453)]),
    ];
}
