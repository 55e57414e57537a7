using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The hero's own sounds: the air jump, the wall slide (a loop), the dash, a swing striking a wall, the
/// hit-stop's thud, the hurt voice and two more footsteps, so a run does not always step alike.
/// </summary>
public static class HeroSounds
{
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    private static readonly Envelope Whoosh = new(0.03, 0.08, 0.55, 0.08);

    private static Effects.Effect Step(string name, double pitch, int seed) => new(name, 0.1,
    [
        new(Wave.Noise, 1, 1, 0.03, Short, 0.45f, Cutoff: 1200 + pitch * 4, Seed: seed),
        new(Wave.Sine, pitch, pitch * 0.7, 0.04, Short, 0.3f),
    ]);

    public static readonly Effects.Effect[] All =
    [
        // A higher, airier hop than the ground jump, with a flutter of the cape.
        new("jump-air", 0.32, [new(Wave.Square, 420, 1100, 0.16, new Envelope(0.004, 0.14, 0.2, 0.05), 0.25f, Cutoff: 3600),
            new(Wave.Noise, 1, 1, 0.2, Whoosh, 0.25f, Delay: 0.04, Cutoff: 2400, Seed: 51)]),
        // Cloth and boots rubbing down a wall: a soft hiss that loops without a seam.
        // The hiss starts before the loop and rings past its end, so the wrapped ends meet without a seam.
        new("slide", 1.0, [new(Wave.Noise, 1, 1, 1.6, new Envelope(0.3, 0.1, 1, 0.3), 0.45f, Delay: -0.3, Cutoff: 380, Seed: 52),
            new(Wave.Noise, 1, 1, 1.6, new Envelope(0.3, 0.1, 1, 0.3), 0.3f, Delay: -0.3, Cutoff: 160, Seed: 53)], Loop: true, SmoothJoin: true),
        new("dash", 0.45, [new(Wave.Noise, 1, 1, 0.35, new Envelope(0.01, 0.1, 0.6, 0.2), 0.5f, Cutoff: 3200, Seed: 54),
            new(Wave.Saw, 900, 260, 0.3, new Envelope(0.005, 0.2, 0.3, 0.1), 0.18f, Cutoff: 2600)]),
        // Steel on stone: a bright clink over a dull knock.
        new("sword-wall", 0.4, [new(Wave.Square, 1900, 1700, 0.12, new Envelope(0.001, 0.12, 0, 0.05), 0.22f, Cutoff: 7000),
            new(Wave.Triangle, 2600, 2500, 0.3, new Envelope(0.001, 0.28, 0, 0.05), 0.18f),
            new(Wave.Noise, 1, 1, 0.05, Short, 0.45f, Cutoff: 900, Seed: 55)]),
        // The moment the world stops on a hit: a low thump with a glassy ring.
        new("hit-stop", 0.5, [new(Wave.Sine, 120, 50, 0.25, new Envelope(0.002, 0.2, 0.1, 0.1), 0.55f),
            new(Wave.Noise, 1, 1, 0.06, Short, 0.5f, Cutoff: 3000, Seed: 56),
            new(Wave.Sine, 1760, 1740, 0.4, new Envelope(0.002, 0.38, 0, 0.05), 0.12f, Delay: 0.02)]),
        new("hurt-voice", 0.36, [new(Wave.Saw, 330, 190, 0.24, new Envelope(0.01, 0.1, 0.5, 0.08), 0.4f, Cutoff: 1400, Vibrato: 0.05, VibratoHz: 14),
            new(Wave.Noise, 1, 1, 0.12, Short, 0.18f, Cutoff: 2500, Seed: 57)]),
        Step("footstep-2", 115, 58),
        Step("footstep-3", 90, 59),
    ];
}
