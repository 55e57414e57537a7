using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The platforms' and the save point's sounds: a save point waking (a rising crystal chime), a cloud blowing
/// apart and gathering again (soft air), and a crumbling slab breaking and rising whole again (stone).
/// </summary>
public static class PlatformSounds
{
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    private static readonly Envelope Bell = new(0.002, 0.5, 0.0, 0.2);
    private static readonly Envelope Pluck = Envelope.Pluck;
    private static readonly Envelope Breath = new(0.08, 0.2, 0.5, 0.2);
    private static readonly Envelope Swell = new(0.25, 0.1, 0.6, 0.15);

    private static double N(double midi) => Osc.MidiToHz(midi);

    /// <summary>Stones knocking as they tumble: a few short low knocks, each a little later and softer.</summary>
    private static IEnumerable<Voice> Rubble(int seed, double start, int count)
    {
        var r = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            double t = start + i * 0.07 + r.NextDouble() * 0.04, f = 180 + r.NextDouble() * 160;
            float v = 0.4f - i * 0.05f;
            yield return new Voice(Wave.Sine, f, f * 0.6, 0.06, Short, v, t);
            yield return new Voice(Wave.Noise, 1, 1, 0.04, Short, v * 0.7f, t, Cutoff: 1400, Seed: seed + i);
        }
    }

    public static readonly Effects.Effect[] All =
    [
        // A save point wakes: a soft whoosh under a crystal arpeggio, ending on a held bell.
        new("checkpoint", 1.2, [new(Wave.Noise, 1, 1, 0.5, Swell, 0.18f, Cutoff: 2600, Seed: 81),
            .. new[] { 72, 76, 79, 84 }.Select((m, i) => new Voice(Wave.Triangle, N(m), N(m), 0.22, Pluck, 0.32f, i * 0.08)),
            new(Wave.Sine, N(96), N(96), 0.7, Bell, 0.3f, 0.32), new(Wave.Sine, N(103), N(103), 0.6, Bell, 0.12f, 0.36)]),
        // A cloud blows apart: a falling breath of air with a soft low pop.
        new("cloud-out", 0.6, [new(Wave.Noise, 1, 1, 0.5, Breath, 0.45f, Cutoff: 1800, Seed: 82),
            new(Wave.Sine, 320, 140, 0.3, Breath, 0.3f), new(Wave.Sine, 110, 70, 0.12, Short, 0.3f, 0.05)]),
        // It gathers again: a rising breath.
        new("cloud-in", 0.6, [new(Wave.Noise, 1, 1, 0.5, Swell, 0.35f, Cutoff: 1500, Seed: 83),
            new(Wave.Sine, 160, 360, 0.45, Swell, 0.28f)]),
        // A slab cracks and falls apart: a sharp crack, a thud, then rubble.
        new("platform-break", 0.8, [new(Wave.Noise, 1, 1, 0.06, Short, 0.6f, Cutoff: 4200, Seed: 84),
            new(Wave.Sine, 120, 55, 0.18, new Envelope(0.003, 0.15, 0.1, 0.06), 0.55f, 0.02), .. Rubble(85, 0.12, 6)]),
        // It rises whole again: a low grinding swell and a settling knock.
        new("platform-return", 0.7, [new(Wave.Noise, 1, 1, 0.45, Swell, 0.35f, Cutoff: 500, Seed: 86),
            new(Wave.Saw, 80, 110, 0.45, Swell, 0.12f, Cutoff: 400), new(Wave.Sine, 170, 90, 0.1, Short, 0.45f, 0.48)]),
    ];
}
