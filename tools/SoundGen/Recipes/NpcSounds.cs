using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The merchant's voice, sung rather than spoken: a cheerful two-note "hello", a rising "welcome" with a
/// shop bell, and a falling "bye". Each is a soft vowel-like tone (a filtered saw with vibrato) over a sine.
/// </summary>
public static class NpcSounds
{
    private static readonly Envelope Syllable = new(0.02, 0.08, 0.7, 0.08);
    private static readonly Envelope Bell = new(0.002, 0.6, 0.0, 0.25);

    private static double N(double midi) => Osc.MidiToHz(midi);

    /// <summary>One sung syllable gliding from one note to another.</summary>
    private static Voice[] Sing(double from, double to, double start, double seconds, float gain)
    {
        return
        [
            new(Wave.Saw, N(from), N(to), seconds, Syllable, gain * 0.5f, start, Cutoff: 1400, Vibrato: 0.012, VibratoHz: 6),
            new(Wave.Sine, N(from), N(to), seconds, Syllable, gain, start),
        ];
    }

    public static readonly Effects.Effect[] All =
    [
        new("npc-hello", 0.6, [.. Sing(67, 69, 0, 0.16, 0.4f), .. Sing(74, 72, 0.2, 0.3, 0.4f)]),
        new("npc-welcome", 1.0, [.. Sing(64, 66, 0.05, 0.14, 0.35f), .. Sing(67, 69, 0.22, 0.14, 0.35f), .. Sing(72, 76, 0.4, 0.3, 0.35f),
            new(Wave.Triangle, N(96), N(96), 0.5, Bell, 0.2f, 0.45), new(Wave.Sine, N(103), N(103), 0.4, Bell, 0.1f, 0.5)]),
        new("npc-bye", 0.7, [.. Sing(74, 72, 0, 0.18, 0.4f), .. Sing(67, 60, 0.22, 0.36, 0.4f)]),
    ];
}
