using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The hazards' and the loot's sounds: a mace's chain rattling as its head travels (a loop) and its slam, a
/// falling spike's drop and its shattering, the lava swallowing a body, a rock rolling (a loop) and landing,
/// a crate breaking and an ad bubble's reward.
/// </summary>
public static class HazardSounds
{
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    private static readonly Envelope Thud = new(0.002, 0.2, 0.0, 0.08);
    private static readonly Envelope Hold = new(0.05, 0.1, 0.8, 0.05);
    private static readonly Envelope Pluck = Envelope.Pluck;

    private static double N(double midi) => Osc.MidiToHz(midi);

    /// <summary>Metal links clinking at a steady pace over the whole loop.</summary>
    private static IEnumerable<Voice> Links(int seed, double seconds)
    {
        var r = new Random(seed);
        for (double t = 0.02; t < seconds - 0.05; t += 0.09)
        {
            double f = 1800 + r.NextDouble() * 900;
            yield return new Voice(Wave.Triangle, f, f * 0.97, 0.04, Short, 0.22f, t);
            yield return new Voice(Wave.Noise, 1, 1, 0.03, Short, 0.12f, t, Cutoff: 5000, Seed: seed + (int)(t * 100));
        }
    }

    /// <summary>Glassy shards falling after a break.</summary>
    private static IEnumerable<Voice> Shards(int seed, double start, int count)
    {
        var r = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            double t = start + i * 0.05 + r.NextDouble() * 0.03, f = 2200 + r.NextDouble() * 1600;
            yield return new Voice(Wave.Sine, f, f * 0.9, 0.08, Short, 0.3f - i * 0.03f, t);
        }
    }

    public static readonly Effects.Effect[] All =
    [
        new("mace-chain", 1.08, [.. Links(91, 1.08), new(Wave.Noise, 1, 1, 1.08, Hold, 0.06f, Cutoff: 700, Seed: 92)], Loop: true),
        // The head lands: a heavy low thud with a metal ring over it.
        new("mace-slam", 0.7, [new(Wave.Sine, 90, 40, 0.35, Thud, 0.8f), new(Wave.Noise, 1, 1, 0.12, Short, 0.55f, Cutoff: 1200, Seed: 93),
            new(Wave.Triangle, 620, 600, 0.5, new Envelope(0.002, 0.45, 0.0, 0.1), 0.18f, 0.01)]),
        // A spike lets go: a short scrape and a falling whistle.
        new("spike-fall", 0.5, [new(Wave.Noise, 1, 1, 0.08, Short, 0.4f, Cutoff: 3000, Seed: 94), new(Wave.Sine, 1400, 500, 0.45, Hold, 0.18f, 0.04)]),
        // It shatters: a crack and its shards.
        new("spike-break", 0.6, [new(Wave.Noise, 1, 1, 0.05, Short, 0.6f, Cutoff: 6000, Seed: 95), .. Shards(96, 0.04, 7)]),
        // The lava takes a body: a deep gulp and a hiss.
        new("lava-sink", 0.9, [new(Wave.Sine, 140, 50, 0.4, Thud, 0.55f), new(Wave.Noise, 1, 1, 0.7, new Envelope(0.05, 0.3, 0.3, 0.3), 0.3f, 0.1, Cutoff: 2400, Seed: 97)]),
        // A rock rolls: a low rumble that never stops between the loop's ends.
        new("rock-roll", 1.5, [new(Wave.Noise, 1, 1, 1.5, Hold, 0.45f, Cutoff: 260, Seed: 98), new(Wave.Sine, 55, 60, 1.5, Hold, 0.2f)], Loop: true, SmoothJoin: true),
        // It lands: a dull knock and a scatter of grit.
        new("rock-impact", 0.5, [new(Wave.Sine, 110, 45, 0.25, Thud, 0.75f), new(Wave.Noise, 1, 1, 0.2, Short, 0.35f, 0.02, Cutoff: 1600, Seed: 99)]),
        // A crate bursts: a wooden crack and planks clattering.
        new("crate-break", 0.6, [new(Wave.Noise, 1, 1, 0.06, Short, 0.65f, Cutoff: 3500, Seed: 100), new(Wave.Square, 240, 160, 0.05, Short, 0.25f, 0.02, Cutoff: 1200),
            new(Wave.Square, 320, 220, 0.05, Short, 0.2f, 0.14, Cutoff: 1200), new(Wave.Square, 200, 150, 0.05, Short, 0.18f, 0.26, Cutoff: 1200)]),
        // An ad bubble pays: a bright rising arpeggio with a sparkle.
        new("reward", 0.8, [.. new[] { 76, 79, 84, 88 }.Select((m, i) => new Voice(Wave.Triangle, N(m), N(m), 0.2, Pluck, 0.3f, i * 0.07)),
            new(Wave.Sine, N(100), N(100), 0.4, new Envelope(0.002, 0.35, 0.0, 0.1), 0.12f, 0.28)]),
    ];
}
