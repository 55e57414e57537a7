using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The soul keeper's seven: its entrance (a hollow choir falling over a deep iron boom), its death (the choir
/// fading upward into a sigh), the aimed bolt (a bright, breathy whistle), the shield (a glassy rising shimmer),
/// the monster summon (a low iron gong), the soul summon (wavering whispers rising) and a blow that lands (a dull
/// clank of iron).
/// </summary>
public static class SoulKeeperSounds
{
    private static readonly Envelope Choir = new(0.08, 0.3, 0.5, 0.35);
    private static readonly Envelope Strike = new(0.002, 0.12, 0.15, 0.12);

    public static readonly Effects.Effect[] All =
    [
        new("boss-soul-keeper-appear", 1.3, [new(Wave.Triangle, 330, 220, 1.1, Choir, 0.35f, Vibrato: 0.04, VibratoHz: 5),
            new(Wave.Triangle, 495, 330, 1.1, Choir, 0.2f, Vibrato: 0.04, VibratoHz: 5.5),
            new(Wave.Sine, 70, 40, 0.6, new Envelope(0.005, 0.2, 0.3, 0.3), 0.5f, Delay: 0.5),
            new(Wave.Noise, 1, 1, 0.4, Strike, 0.25f, Cutoff: 600, Seed: 611, Delay: 0.5)]),
        new("boss-soul-keeper-die", 1.4, [new(Wave.Triangle, 220, 440, 1.2, new Envelope(0.05, 0.4, 0.4, 0.6), 0.35f, Vibrato: 0.06, VibratoHz: 4),
            new(Wave.Noise, 1, 1, 1.2, new Envelope(0.2, 0.4, 0.3, 0.5), 0.2f, Cutoff: 1400, Seed: 612)]),
        new("boss-soul-keeper-shoot", 0.35, [new(Wave.Sine, 1600, 800, 0.25, new Envelope(0.005, 0.1, 0.2, 0.1), 0.3f),
            new(Wave.Noise, 1, 1, 0.2, new Envelope(0.005, 0.08, 0.1, 0.08), 0.2f, Cutoff: 2600, Seed: 613)]),
        new("boss-soul-keeper-shield", 0.7, [new(Wave.Sine, 600, 1200, 0.6, new Envelope(0.05, 0.2, 0.4, 0.25), 0.25f, Vibrato: 0.1, VibratoHz: 11),
            new(Wave.Triangle, 900, 1800, 0.6, new Envelope(0.08, 0.2, 0.3, 0.25), 0.15f)]),
        new("boss-soul-keeper-summon", 0.9, [new(Wave.Sine, 110, 98, 0.8, new Envelope(0.002, 0.3, 0.3, 0.4), 0.45f),
            new(Wave.Square, 220, 196, 0.5, new Envelope(0.002, 0.15, 0.15, 0.3), 0.12f, Cutoff: 800)]),
        new("boss-soul-keeper-souls", 0.9, [new(Wave.Triangle, 300, 600, 0.8, new Envelope(0.1, 0.25, 0.5, 0.3), 0.3f, Vibrato: 0.12, VibratoHz: 7),
            new(Wave.Noise, 1, 1, 0.8, new Envelope(0.15, 0.25, 0.4, 0.3), 0.22f, Cutoff: 1800, Seed: 614)]),
        new("boss-soul-keeper-hit", 0.3, [new(Wave.Square, 240, 160, 0.18, Strike, 0.22f, Cutoff: 1200),
            new(Wave.Noise, 1, 1, 0.15, Strike, 0.3f, Cutoff: 2200, Seed: 615)]),
    ];
}
