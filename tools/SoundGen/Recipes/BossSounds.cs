using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The bosses' sounds: one voice per boss (the goldhorn's low bellowing saw), and impacts the bosses share
/// (a heavy slam, a foot fall, a hit, a fall at death).
/// </summary>
public static class BossSounds
{
    private static readonly Envelope Roar = new(0.06, 0.3, 0.6, 0.4);
    private static readonly Envelope Grunt = new(0.01, 0.12, 0.3, 0.12);
    private static readonly Envelope Thud = new(0.002, 0.25, 0.15, 0.25);

    /// <summary>The goldhorn's voice: a growling saw falling in pitch, with breath.</summary>
    private static Voice[] Goldhorn(double from, double to, double seconds, Envelope env, float volume, int seed) =>
    [
        new(Wave.Saw, from, to, seconds, env, volume, Cutoff: 700, Vibrato: 0.05, VibratoHz: 7),
        new(Wave.Square, from / 2, to / 2, seconds, env, volume * 0.5f, Cutoff: 400),
        new(Wave.Noise, 1, 1, seconds, env, volume * 0.4f, Cutoff: 900, Seed: seed),
    ];

    public static readonly Effects.Effect[] All =
    [
        new("boss-goldhorn-roar", 1.6, Goldhorn(150, 80, 1.4, Roar, 0.55f, 401)),
        new("boss-goldhorn-grunt-1", 0.4, Goldhorn(190, 130, 0.3, Grunt, 0.5f, 402)),
        new("boss-goldhorn-grunt-2", 0.4, Goldhorn(220, 120, 0.3, Grunt, 0.5f, 403)),
        new("boss-goldhorn-bellow", 0.9, Goldhorn(130, 95, 0.8, new Envelope(0.03, 0.2, 0.6, 0.25), 0.5f, 404)),
        new("boss-goldhorn-die", 1.8, Goldhorn(140, 50, 1.6, new Envelope(0.05, 0.5, 0.4, 0.8), 0.55f, 405)),
        new("boss-slam-impact", 0.9, [new(Wave.Noise, 1, 1, 0.7, Thud, 0.6f, Cutoff: 500, Seed: 406),
            new(Wave.Sine, 90, 32, 0.8, Thud, 0.6f)]),
        new("boss-charge-impact", 0.7, [new(Wave.Noise, 1, 1, 0.5, Thud, 0.55f, Cutoff: 1100, Seed: 407),
            new(Wave.Sine, 140, 45, 0.6, Thud, 0.5f)]),
        new("boss-footstep", 0.25, [new(Wave.Noise, 1, 1, 0.15, new Envelope(0.002, 0.08, 0.1, 0.06), 0.4f, Cutoff: 420, Seed: 408),
            new(Wave.Sine, 70, 45, 0.18, new Envelope(0.002, 0.1, 0.1, 0.06), 0.4f)]),
        new("boss-hit", 0.3, [new(Wave.Noise, 1, 1, 0.2, new Envelope(0.001, 0.08, 0.1, 0.08), 0.45f, Cutoff: 2400, Seed: 409),
            new(Wave.Triangle, 260, 140, 0.2, new Envelope(0.001, 0.1, 0.1, 0.06), 0.35f)]),
    ];
}
