using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The gold potion's sounds: the glass breaking open, the golden wave spreading (a swell that rises for the
/// wave's three seconds) and a monster changed by the wave.
/// </summary>
public static class DecorSounds
{
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    private static readonly Envelope Swell = new(1.2, 0.6, 0.5, 0.9);

    private static double N(double midi) => Osc.MidiToHz(midi);

    public static readonly Effects.Effect[] All =
    [
        // A glass flask cracks: a sharp snap and a bright tinkle.
        new("potion-break", 0.6, [new(Wave.Noise, 1, 1, 0.05, Short, 0.55f, Cutoff: 7000, Seed: 301),
            .. new[] { 96, 91, 100, 94 }.Select((m, i) => new Voice(Wave.Sine, N(m), N(m) * 0.98, 0.12, Short, 0.22f, 0.03 + i * 0.05))]),
        // The wave spreads: a warm chord swelling and a shimmer rising with it.
        new("wave-spread", 3.0, [.. new[] { 60, 64, 67, 72 }.Select(m => new Voice(Wave.Triangle, N(m), N(m + 2), 2.9, Swell, 0.14f)),
            new(Wave.Noise, 1, 1, 2.9, Swell, 0.08f, Cutoff: 5000, Seed: 302)]),
        // A monster turns: a falling wobble and a puff.
        new("monster-transform", 0.7, [new(Wave.Square, N(72), N(55), 0.5, new Envelope(0.01, 0.3, 0.2, 0.15), 0.22f, Cutoff: 2200),
            new(Wave.Noise, 1, 1, 0.3, Short, 0.3f, 0.25, Cutoff: 1800, Seed: 303)]),
    ];
}
