using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

public enum Drums { Soft, Basic, Driving }

/// <summary>One music loop: tempo, key, a chord per bar (scale degrees) and the instruments' colours.</summary>
public sealed record Song(string Name, double Bpm, int Root, bool Minor, int[] Chords, Wave Lead, Wave Bass, Drums Drums, bool Arp, int Seed);

/// <summary>
/// Writes the music loops: pad chords, a bass line, an optional arpeggio, drums and a lead melody made
/// from a seeded walk over the chord tones, with the opening phrase coming back in the second half so
/// the tune is recognisable. The loop length is a whole number of bars and notes wrap around its end.
/// </summary>
public static class Music
{
    public static readonly Song[] All =
    [
        new("music-home", 96, 60, false, [0, 5, 3, 4, 0, 5, 3, 4], Wave.Triangle, Wave.Triangle, Drums.Soft, true, 1),
        new("music-world-1", 120, 67, false, [0, 4, 5, 3, 0, 4, 3, 4], Wave.Square, Wave.Triangle, Drums.Basic, false, 2),
        new("music-world-2", 112, 62, true, [0, 5, 2, 6, 0, 5, 3, 4], Wave.Pulse25, Wave.Saw, Drums.Basic, true, 3),
        new("music-world-3", 128, 57, true, [0, 6, 5, 6, 0, 6, 5, 4], Wave.Saw, Wave.Square, Drums.Driving, false, 4),
        new("music-world-4", 100, 65, false, [0, 3, 4, 0, 5, 3, 1, 4], Wave.Sine, Wave.Triangle, Drums.Soft, true, 5),
        new("music-world-5", 136, 64, true, [0, 2, 3, 4, 0, 2, 5, 4], Wave.Square, Wave.Saw, Drums.Driving, true, 6),
        new("music-world-6", 118, 58, false, [0, 3, 5, 4, 0, 3, 1, 4], Wave.Pulse25, Wave.Triangle, Drums.Basic, false, 7),
        // Cloudreach: airy and high, a bright arpeggio over a soft beat.
        new("music-world-7", 108, 69, false, [0, 5, 3, 4, 1, 5, 3, 4], Wave.Sine, Wave.Triangle, Drums.Soft, true, 11),
        // Shadow Depths: the last world, low, minor and driving.
        new("music-world-8", 132, 50, true, [0, 6, 5, 4, 0, 6, 3, 4], Wave.Saw, Wave.Square, Drums.Driving, false, 12),
        new("music-boss-fight", 150, 57, true, [0, 0, 5, 5, 3, 3, 4, 4], Wave.Saw, Wave.Saw, Drums.Driving, true, 8),
        new("music-boss-mode", 140, 54, true, [0, 5, 6, 4, 0, 5, 6, 4], Wave.Square, Wave.Saw, Drums.Driving, true, 9),
        // A boss level before the boss appears: tense and lower, so the fight music's entrance lifts it.
        new("music-boss-arena", 126, 52, true, [0, 0, 6, 6, 5, 5, 4, 4], Wave.Pulse25, Wave.Saw, Drums.Basic, false, 10),
    ];

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11], MinorScale = [0, 2, 3, 5, 7, 8, 10];

    public static double Seconds(Song s) => s.Chords.Length * 4 * 60.0 / s.Bpm;

    public static Track Render(Song s, int rate)
    {
        var track = Track.ForSeconds(rate, Seconds(s), loop: true);
        double beat = 60.0 / s.Bpm;
        var scale = s.Minor ? MinorScale : Major;
        int Degree(int d) => s.Root + scale[((d % 7) + 7) % 7] + 12 * (int)Math.Floor(d / 7.0);

        for (int bar = 0; bar < s.Chords.Length; bar++)
        {
            double t0 = bar * 4 * beat;
            int d = s.Chords[bar];
            int[] chord = [Degree(d), Degree(d + 2), Degree(d + 4)];
            foreach (var n in chord)
                new Voice(Wave.Triangle, Osc.MidiToHz(n - 12), Osc.MidiToHz(n - 12), 4 * beat - 0.3, Envelope.Pad, 0.07f, Cutoff: 1500).RenderInto(track, t0);
            for (int q = 0; q < 4; q++)
            {
                int bn = (q % 2 == 0 ? chord[0] : chord[2]) - 24;
                new Voice(s.Bass, Osc.MidiToHz(bn), Osc.MidiToHz(bn), beat * 0.7, Envelope.Pluck with { Sustain = 0.5 }, 0.3f, Cutoff: 900).RenderInto(track, t0 + q * beat);
            }
            if (s.Arp)
                for (int k = 0; k < 16; k++)
                {
                    int an = chord[k % 3] + 12 + (k % 6 >= 3 ? 12 : 0);
                    new Voice(Wave.Square, Osc.MidiToHz(an), Osc.MidiToHz(an), beat / 5, Envelope.Pluck, 0.05f, Cutoff: 3500).RenderInto(track, t0 + k * beat / 4);
                }
            DrumBar(track, t0, beat, s.Drums, bar);
        }
        Melody(track, s, beat, Degree);
        track.Master(0.85f);
        return track;
    }

    private static void DrumBar(Track track, double t0, double beat, Drums style, int bar)
    {
        var kick = new Voice(Wave.Sine, 130, 45, 0.16, new Envelope(0.002, 0.15, 0, 0.05), style == Drums.Soft ? 0.35f : 0.6f);
        var snare = new Voice(Wave.Noise, 1, 1, 0.1, Envelope.Hit, style == Drums.Soft ? 0.12f : 0.3f, Cutoff: 5000, Seed: 2);
        var hat = new Voice(Wave.Noise, 1, 1, 0.02, Envelope.Hit with { Decay = 0.03 }, 0.07f, Cutoff: 9000, Seed: 3);
        for (int q = 0; q < 4; q++)
        {
            double t = t0 + q * beat;
            if (style == Drums.Driving || q % 2 == 0) kick.RenderInto(track, t);
            if (q % 2 == 1) snare.RenderInto(track, t);
            hat.RenderInto(track, t + beat / 2);
            if (style != Drums.Soft) hat.RenderInto(track, t);
        }
        if (style == Drums.Driving && bar % 4 == 3)
            for (int k = 0; k < 4; k++) snare.RenderInto(track, t0 + 3 * beat + k * beat / 4);
    }

    private static void Melody(Track track, Song s, double beat, Func<int, int> degree)
    {
        var r = new Random(s.Seed * 7919);
        int bars = s.Chords.Length, half = bars / 2;
        var notes = new List<(int Bar, int Slot, int Len, int Deg)>();
        int pos = 7; // scale degree, an octave above the root
        for (int bar = 0; bar < half; bar++)
        {
            int slot = 0;
            while (slot < 8)
            {
                int len = r.Next(4) switch { 0 => 1, 1 => 2, 2 => 2, _ => 3 };
                if (bar == half - 1 && slot >= 4) len = 8 - slot;
                len = Math.Min(len, 8 - slot);
                if (r.Next(6) == 0 && slot > 0) { slot += len; continue; } // a breath
                int chordRoot = s.Chords[bar] + 7;
                pos += r.Next(-2, 3);
                if (slot == 0) pos = chordRoot + 2 * r.Next(0, 3); // land on a chord tone on the downbeat
                pos = Math.Clamp(pos, 5, 13);
                notes.Add((bar, slot, len, pos));
                slot += len;
            }
        }
        // second half: the opening phrase again, with its last bar resolving home
        var second = notes.Where(n => n.Bar < half - 1).Select(n => (n.Bar + half, n.Slot, n.Len, n.Deg)).ToList();
        second.Add((bars - 1, 0, 2, s.Chords[^1] + 9));
        second.Add((bars - 1, 2, 2, s.Chords[^1] + 8));
        second.Add((bars - 1, 4, 4, 7 + 4));
        notes.AddRange(second);

        double eighth = beat / 2;
        foreach (var (bar, slot, len, deg) in notes)
        {
            int midi = degree(deg);
            double f = Osc.MidiToHz(midi);
            new Voice(s.Lead, f, f, len * eighth * 0.9, new Envelope(0.01, 0.12, 0.6, 0.08), 0.2f,
                Cutoff: s.Lead is Wave.Saw or Wave.Square ? 3500 : 0, Vibrato: len >= 3 ? 0.006 : 0, VibratoHz: 5.5)
                .RenderInto(track, bar * 4 * beat + slot * eighth);
        }
    }
}
