using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The level objects' own sounds: a pressure plate going down, a star and a heart taken, a sliding door's
/// grinding (a loop), and the goal house opening and its wheel turning (a loop).
/// </summary>
public static class LevelObjectSounds
{
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    private static readonly Envelope Bell = new(0.002, 0.5, 0.0, 0.2);
    private static readonly Envelope Pluck = Envelope.Pluck;
    private static readonly Envelope Held = new(0.3, 0.1, 1, 0.3);

    private static double N(double midi) => Osc.MidiToHz(midi);

    /// <summary>Wooden creaks of a turning wheel: a knock and a squeak each quarter of the loop, on a low rumble.</summary>
    private static Voice[] Wheel(double seconds)
    {
        var voices = new List<Voice>
        {
            new(Wave.Noise, 1, 1, seconds + 0.6, Held, 0.25f, -0.3, Cutoff: 220, Seed: 71),
        };
        for (int i = 0; i < 4; i++)
        {
            double t = i * seconds / 4;
            voices.Add(new Voice(Wave.Sine, 160, 110, 0.08, Short, 0.45f, t));
            voices.Add(new Voice(Wave.Noise, 1, 1, 0.04, Short, 0.35f, t, Cutoff: 1200, Seed: 72 + i));
            voices.Add(new Voice(Wave.Saw, 640 + i * 40, 720 + i * 40, 0.12, new Envelope(0.02, 0.06, 0.4, 0.04), 0.08f, t + 0.16, Cutoff: 2400, Vibrato: 0.03, VibratoHz: 22));
        }
        return voices.ToArray();
    }

    public static readonly Effects.Effect[] All =
    [
        // Stone sinking into its socket: a dull thud and a short click at the bottom.
        new("plate-down", 0.3, [new(Wave.Sine, 150, 70, 0.12, new Envelope(0.003, 0.1, 0.1, 0.05), 0.55f),
            new(Wave.Noise, 1, 1, 0.05, Short, 0.35f, Cutoff: 900, Seed: 61),
            new(Wave.Square, 1200, 1200, 0.015, Short, 0.18f, 0.1, Cutoff: 5000)]),
        // A star: a bright rising sparkle ending on a held bell.
        new("star", 0.9, [.. Enumerable.Range(0, 5).Select(i => new Voice(Wave.Square, N(84 + i * 3), N(84 + i * 3), 0.08, Pluck, 0.2f, i * 0.05, Cutoff: 6000)),
            new(Wave.Sine, N(100), N(100), 0.5, Bell, 0.3f, 0.25), new(Wave.Triangle, N(107), N(107), 0.4, Bell, 0.12f, 0.3)]),
        // A heart: two warm rising notes, a beat apart.
        new("heart", 0.7, [new(Wave.Triangle, N(72), N(72), 0.16, Pluck, 0.45f), new(Wave.Triangle, N(79), N(79), 0.3, Bell, 0.45f, 0.14),
            new(Wave.Sine, N(91), N(91), 0.3, Bell, 0.18f, 0.16)]),
        // A stone door grinding along its groove, looping while it moves.
        new("door-slide", 1.0, [new(Wave.Noise, 1, 1, 1.6, Held, 0.5f, -0.3, Cutoff: 450, Seed: 62),
            new(Wave.Saw, 70, 70, 1.6, Held, 0.12f, -0.3, Cutoff: 300, Vibrato: 0.05, VibratoHz: 9)], Loop: true, SmoothJoin: true),
        // The goal house opens: a latch, then a cheerful rising chime.
        new("home-open", 1.0, [new(Wave.Noise, 1, 1, 0.05, Short, 0.45f, Cutoff: 1500, Seed: 63), new(Wave.Sine, 200, 120, 0.08, Short, 0.4f),
            .. Enumerable.Range(0, 4).Select(i => new Voice(Wave.Square, N(76 + new[] { 0, 4, 7, 12 }[i]), N(76 + new[] { 0, 4, 7, 12 }[i]), 0.18, Pluck, 0.18f, 0.12 + i * 0.09, Cutoff: 5000))]),
        new("home-wheel", 2.0, Wheel(2.0), Loop: true),
    ];
}
