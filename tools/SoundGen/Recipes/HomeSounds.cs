using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The home screen's sounds: a reward granted, a claim, the ad-progress tick, a heart setting off, an
/// upgrade, and the keep-combo offer's entrance (the hero's name, the tier badge, the jump in, the fire).
/// </summary>
public static class HomeSounds
{
    private static readonly Envelope Bell = new(0.002, 0.5, 0.0, 0.2);
    private static readonly Envelope Whoosh = new(0.05, 0.1, 0.6, 0.08);

    private static double N(double midi) => Osc.MidiToHz(midi);

    private static Voice[] Arpeggio(Wave w, double[] midi, double step, double len, float vol, double delay = 0) =>
        midi.Select((m, i) => new Voice(w, N(m), N(m), len, Bell, vol, Delay: delay + i * step, Cutoff: 7000)).ToArray();

    public static readonly Effects.Effect[] All =
    [
        // A reward lands on the counter: a bright rising triad with a shimmer.
        new("grant", 0.8, [.. Arpeggio(Wave.Square, [79, 83, 86, 91], 0.06, 0.3, 0.16f),
            new(Wave.Sine, N(98), N(98), 0.4, Bell, 0.12f, 0.24)]),
        // Something kept for good: a short fanfare over a low chord.
        new("claim", 1.2, [.. Arpeggio(Wave.Square, [72, 76, 79, 84, 88], 0.08, 0.45, 0.15f),
            .. Arpeggio(Wave.Triangle, [48, 55, 60], 0, 0.8, 0.3f),
            new(Wave.Noise, 1, 1, 0.3, Whoosh, 0.15f, 0.3, Cutoff: 6000, Seed: 61)]),
        // One ad more toward the combo: a tick that climbs.
        new("progress-tick", 0.3, [new(Wave.Square, N(88), N(95), 0.08, Envelope.Pluck, 0.25f, Cutoff: 6000),
            new(Wave.Sine, N(100), N(100), 0.15, Bell, 0.15f, 0.06)]),
        // A heart sets off toward the avatar: a soft pop.
        new("heart-fly", 0.25, [new(Wave.Sine, 520, 980, 0.09, Envelope.Pluck, 0.35f), new(Wave.Triangle, 1040, 1600, 0.08, Envelope.Pluck, 0.1f, 0.02)]),
        // A stat level bought: a sparkle that rises.
        new("upgrade", 0.7, [.. Arpeggio(Wave.Sine, [84, 88, 91, 96, 100], 0.05, 0.25, 0.22f),
            new(Wave.Noise, 1, 1, 0.2, Whoosh, 0.12f, Cutoff: 8000, Seed: 62)]),
        // The offer's entrance: the name slams in, the tier badge rings, the hero lands, the fire roars up.
        new("hero-name", 0.6, [new(Wave.Noise, 1, 1, 0.25, Whoosh, 0.4f, Cutoff: 3000, Seed: 63), new(Wave.Sine, 160, 60, 0.25, Envelope.Hit, 0.55f, 0.2),
            new(Wave.Square, N(67), N(67), 0.2, Envelope.Pluck, 0.12f, 0.2, Cutoff: 3000)]),
        new("tier", 0.9, [new(Wave.Triangle, N(91), N(91), 0.7, Bell, 0.3f), new(Wave.Sine, N(103), N(103), 0.6, Bell, 0.18f, 0.01),
            new(Wave.Square, N(79), N(79), 0.3, Bell, 0.08f, Cutoff: 5000)]),
        new("hero-jump", 0.7, [new(Wave.Noise, 1, 1, 0.3, Whoosh, 0.35f, Cutoff: 2400, Seed: 64), new(Wave.Square, 300, 800, 0.18, Envelope.Pluck, 0.2f, Cutoff: 3000),
            new(Wave.Noise, 1, 1, 0.08, Envelope.Hit, 0.5f, 0.38, Cutoff: 700, Seed: 65), new(Wave.Sine, 120, 50, 0.15, Envelope.Hit, 0.5f, 0.38)]),
        new("fire-burst", 1.1, [new(Wave.Noise, 1, 1, 0.9, new Envelope(0.15, 0.2, 0.7, 0.3), 0.5f, Cutoff: 1500, Seed: 66),
            new(Wave.Noise, 1, 1, 0.6, new Envelope(0.05, 0.2, 0.5, 0.2), 0.25f, 0.1, Cutoff: 5000, Seed: 67),
            new(Wave.Saw, 90, 140, 0.8, new Envelope(0.1, 0.2, 0.6, 0.3), 0.15f, Cutoff: 600)]),
    ];
}
