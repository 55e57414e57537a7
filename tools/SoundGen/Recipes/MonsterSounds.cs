using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The first monsters' sounds: their loops (a pig's trot and charge, a fly's buzz, a skeleton's rattling
/// walk, a pipo's squelching hop), the shield's clang, the pig's wall crash, a bone's throw, a pipo's
/// volley, a scorpion's stab and dodge, a monster's death, a bullet's burst, a boulder's landing, the
/// wave's flaring zone and a portal opening. Loops are long enough that their repeat is not heard.
/// </summary>
public static class MonsterSounds
{
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    private static readonly Envelope Thud = new(0.002, 0.12, 0.0, 0.08);
    private static readonly Envelope Held = new(0.2, 0.1, 1, 0.2);
    private static readonly Envelope Bell = new(0.002, 0.4, 0.0, 0.2);

    private static double N(double midi) => Osc.MidiToHz(midi);

    /// <summary>Footfalls: a low knock and a scuff at each step of a loop.</summary>
    private static Voice[] Steps(double seconds, int steps, double low, double cutoff, int seed, float volume)
    {
        var v = new List<Voice> { new(Wave.Noise, 1, 1, seconds + 0.4, Held, 0.05f, -0.2, Cutoff: 300, Seed: seed) };
        for (int i = 0; i < steps; i++)
        {
            double t = i * seconds / steps;
            double wobble = 1 + 0.06 * ((i * 7 % 5) - 2) / 2.0;
            v.Add(new Voice(Wave.Sine, low * wobble, low * 0.6 * wobble, 0.07, Thud, volume, t));
            v.Add(new Voice(Wave.Noise, 1, 1, 0.04, Short, volume * 0.6f, t + 0.01, Cutoff: cutoff, Seed: seed + i));
        }
        return v.ToArray();
    }

    public static readonly Effects.Effect[] All =
    [
        new("monster-walk", 2.4, Steps(2.4, 8, 110, 900, 301, 0.45f), Loop: true),
        new("monster-run", 2.0, Steps(2.0, 12, 95, 1200, 321, 0.5f), Loop: true),
        // A skeleton's walk: the steps and a dry rattle of bones between them.
        new("monster-rattle", 2.4, [.. Steps(2.4, 6, 180, 2500, 341, 0.3f),
            .. Enumerable.Range(0, 12).Select(i => new Voice(Wave.Noise, 1, 1, 0.03, Short, 0.25f, i * 0.2 + 0.07, Cutoff: 4500, Seed: 350 + i))], Loop: true),
        // A pipo's hop: soft wet squelches.
        new("monster-squelch", 2.0, [.. Enumerable.Range(0, 6).Select(i => new Voice(Wave.Sine, 260 + (i % 3) * 30, 120, 0.12, Thud, 0.4f, i * 2.0 / 6)),
            .. Enumerable.Range(0, 6).Select(i => new Voice(Wave.Noise, 1, 1, 0.06, Short, 0.2f, i * 2.0 / 6 + 0.02, Cutoff: 700, Seed: 360 + i))], Loop: true),
        // A fly's buzz: a wavering saw under a flutter.
        new("monster-fly", 2.0, [new(Wave.Saw, 180, 180, 2.4, Held, 0.25f, -0.2, Cutoff: 1400, Vibrato: 0.06, VibratoHz: 31),
            new(Wave.Square, 90, 90, 2.4, Held, 0.1f, -0.2, Cutoff: 700, Vibrato: 0.04, VibratoHz: 7)], Loop: true, SmoothJoin: true),
        // A blow on the shield: a bright metallic clang.
        new("monster-shield-hit", 0.5, [new(Wave.Square, N(88), N(86), 0.3, Bell, 0.3f, Cutoff: 7000), new(Wave.Sine, N(76), N(76), 0.4, Bell, 0.35f),
            new(Wave.Noise, 1, 1, 0.05, Short, 0.3f, Cutoff: 6000, Seed: 371)]),
        // A charge into a wall: a heavy crunch and falling grit.
        new("monster-wall-crash", 0.8, [new(Wave.Sine, 90, 35, 0.35, Thud, 0.8f), new(Wave.Noise, 1, 1, 0.3, Thud, 0.6f, Cutoff: 1600, Seed: 381),
            .. Enumerable.Range(0, 5).Select(i => new Voice(Wave.Noise, 1, 1, 0.03, Short, 0.2f, 0.2 + i * 0.09, Cutoff: 3000, Seed: 382 + i))]),
        // A bone thrown: a whoosh rising.
        new("monster-throw", 0.4, [new(Wave.Noise, 1, 1, 0.3, new Envelope(0.08, 0.1, 0.3, 0.1), 0.45f, Cutoff: 2200, Seed: 391),
            new(Wave.Sine, 300, 600, 0.2, Short, 0.2f)]),
        // A volley: three quick pops.
        new("monster-volley", 0.5, [.. Enumerable.Range(0, 3).Select(i => new Voice(Wave.Sine, 520 + i * 80, 900 + i * 80, 0.07, Short, 0.4f, i * 0.08)),
            .. Enumerable.Range(0, 3).Select(i => new Voice(Wave.Noise, 1, 1, 0.04, Short, 0.25f, i * 0.08, Cutoff: 3500, Seed: 401 + i))]),
        // A stab: a sharp hiss and a click.
        new("monster-stab", 0.35, [new(Wave.Noise, 1, 1, 0.12, Short, 0.5f, Cutoff: 5000, Seed: 411), new(Wave.Square, 1400, 900, 0.04, Short, 0.25f, 0.06, Cutoff: 6000)]),
        // A dodge: a quick scuttle back.
        new("monster-dodge", 0.4, [.. Enumerable.Range(0, 4).Select(i => new Voice(Wave.Noise, 1, 1, 0.03, Short, 0.35f, i * 0.06, Cutoff: 2500, Seed: 421 + i)),
            new(Wave.Sine, 400, 200, 0.2, Short, 0.2f)]),
        // A monster's death: a falling groan and a crumble.
        new("monster-death", 0.9, [new(Wave.Saw, 220, 70, 0.6, new Envelope(0.01, 0.3, 0.3, 0.2), 0.35f, Cutoff: 1200),
            new(Wave.Noise, 1, 1, 0.4, Thud, 0.35f, 0.25, Cutoff: 1500, Seed: 431)]),
        // A bullet bursting: a small pop.
        new("monster-burst", 0.3, [new(Wave.Noise, 1, 1, 0.12, Thud, 0.5f, Cutoff: 2500, Seed: 441), new(Wave.Sine, 300, 120, 0.1, Short, 0.35f)]),
        // A boulder landing: a deep thump.
        new("boulder-land", 0.5, [new(Wave.Sine, 70, 40, 0.3, Thud, 0.8f), new(Wave.Noise, 1, 1, 0.15, Thud, 0.4f, Cutoff: 900, Seed: 451)]),
        // A flaring zone of the ground wave: a short roaring burst.
        new("wave-zone", 0.35, [new(Wave.Noise, 1, 1, 0.25, new Envelope(0.01, 0.1, 0.3, 0.1), 0.5f, Cutoff: 1800, Seed: 461), new(Wave.Sine, 140, 80, 0.2, Thud, 0.4f)]),
        // A portal opening: a rising shimmer.
        new("portal-open", 1.2, [new(Wave.Sine, N(55), N(79), 1.0, new Envelope(0.2, 0.3, 0.6, 0.3), 0.3f, Vibrato: 0.03, VibratoHz: 6),
            new(Wave.Triangle, N(67), N(91), 1.0, new Envelope(0.3, 0.3, 0.5, 0.3), 0.15f, 0.05),
            new(Wave.Noise, 1, 1, 1.0, Held, 0.08f, Cutoff: 3000, Seed: 471)]),
    ];
}
