/*
 * Describes the general effects as data and declares the Effect record that the other recipe
 * classes also fill. Small builders (Notes, Swing, Rain, RainLoop, Bubbles, FightVoices) turn a
 * few numbers into voices, and All combines their results with hand-written voices, often shifting
 * a group in time by copying its voices with a new Delay. The random builders each create their
 * own seeded generator, so a recipe does not depend on the order in which the others are built.
 * Everything runs once, during static initialisation.
 */
using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>The game's sound effects, each a few voices mixed. Names are the clip names the game plays.</summary>
public static class Effects
{
    /// <summary>
    /// Shared by clicks, impacts, raindrops and the breath in the shouts. With no sustain the voice
    /// dies after the decay, so lengthening such a voice adds little sound.
    /// </summary>
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    /// <summary>
    /// Keeps a sustain of 0.35, so unlike Short the note still sounds after its decay; used for
    /// coins, bubbles and popup sweeps.
    /// </summary>
    private static readonly Envelope Blip = new(0.003, 0.09, 0.35, 0.08);
    /// <summary>
    /// Fast attack and a long 0.5 s decay to nothing, which gives the ringing tail of the key, heal
    /// and chest notes.
    /// </summary>
    private static readonly Envelope Bell = new(0.002, 0.5, 0.0, 0.2);
    /// <summary>
    /// The slower 0.05 s attack removes the hard edge, so swings and curtains seem to pass by
    /// rather than strike.
    /// </summary>
    private static readonly Envelope Whoosh = new(0.05, 0.1, 0.6, 0.08);
    private static readonly Envelope Boom = new(0.004, 0.6, 0.2, 0.5);

    /// <param name="SmoothJoin">A loop of bright noise: start it where two samples meet most closely.</param>
    public sealed record Effect(string Name, double Seconds, Voice[] Voices, bool Loop = false, bool SmoothJoin = false);

    /// <summary>
    /// Lets recipes be written in semitones: adding 12 doubles the frequency, so N(84) is one
    /// octave above N(72).
    /// </summary>
    private static double N(double midi) => Osc.MidiToHz(midi);

    /// <summary>
    /// Note i starts at i * step, so [72, 76, 79, 84] with step 0.12 starts at 0, 0.12, 0.24 and
    /// 0.36, while step 0 sounds all notes together as a chord. The first note is always at 0, so
    /// callers move the group with a copied Delay. A spread-out group must add to v.Delay;
    /// assigning a fixed Delay, as the chords do, would collapse it into one moment.
    /// </summary>
    private static Voice[] Notes(Wave w, double[] midi, double step, double len, Envelope env, float vol, double cutoff = 0) =>
        midi.Select((m, i) => new Voice(w, N(m), N(m), len, env, vol, Delay: i * step, Cutoff: cutoff)).ToArray();

    /// <summary>
    /// Layers filtered noise, a tone gliding between the two pitches and a bright hiss in the
    /// second half. The hiss starts at half of len and lasts 0.6 of it, so the swing ends at 1.1 *
    /// len: 0.176 s for a len of 0.16. The effect's Seconds must cover that. Two seeds are used,
    /// seed and seed + 1.
    /// </summary>
    private static Voice[] Swing(double from, double to, double len, int seed) =>
    [
        new(Wave.Noise, 1, 1, len, Whoosh, 0.45f, Cutoff: from * 4, Seed: seed),
        new(Wave.Sine, from, to, len, Whoosh, 0.25f),
        new(Wave.Noise, 1, 1, len * 0.6, Short, 0.25f, Delay: len * 0.5, Cutoff: 5000, Seed: seed + 1),
    ];

    /// <summary>
    /// Makes 18 two-note coin chimes. The last pair starts before 1.4 s and ends before 1.56 s,
    /// inside coin-rain's 1.8 s; more pairs or wider spacing need a longer effect.
    /// </summary>
    private static Voice[] Rain(int seed)
    {
        // A fixed seed repeats the same scatter on each run. Adding, removing or reordering draws
        // below changes all the later coins.
        var r = new Random(seed);
        return Enumerable.Range(0, 18).SelectMany(i =>
        {
            // The jitter is at most half the 0.08 s spacing, so coins stay in order. The upper
            // bound of Next is exclusive, so m runs from 86 to 93.
            double t = i * 0.08 + r.NextDouble() * 0.04, m = 86 + r.Next(0, 8);
            // The second note is five semitones higher and starts as the first one's 0.04 s end,
            // the same interval as collect-coin's 83 to 88.
            return new[] { new Voice(Wave.Square, N(m), N(m), 0.04, Blip, 0.12f, t, 6000), new Voice(Wave.Square, N(m + 5), N(m + 5), 0.12, Blip, 0.12f, t + 0.04, 6000) };
        }).ToArray();
    }

    /// <summary>Steady rain for a loop: a bed of soft high noise with scattered drops on leaves and puddles.</summary>
    private static Voice[] RainLoop(int seed, double seconds)
    {
        var r = new Random(seed);
        // The bed starts 0.3 s before the loop and ends 0.3 s after it, so the 0.3 s fades at both
        // ends fall outside the audible part. For 3 s it runs from -0.3 to 3.3 and stays level
        // across the seam; without the overhang the rain would dip at each repeat.
        var bed = new[]
        {
            new Voice(Wave.Noise, 1, 1, seconds + 0.6, new Envelope(0.3, 0.1, 1, 0.3), 0.45f, -0.3, Cutoff: 3200, Seed: seed),
            new Voice(Wave.Noise, 1, 1, seconds + 0.6, new Envelope(0.3, 0.1, 1, 0.3), 0.3f, -0.3, Cutoff: 700, Seed: seed + 1),
        };
        // Density is 14 drops per second, rounded down: 42 for 3 s. The query is lazy and draws
        // from r as it is read, so it must be enumerated only once; a second pass would give
        // different drops.
        var drops = Enumerable.Range(0, (int)(seconds * 14)).Select(i =>
        {
            // Drops fall anywhere in the loop, in no order, at 1800 to 4400 Hz.
            double t = r.NextDouble() * seconds, f = 1800 + r.NextDouble() * 2600;
            // The pitch falls to 55% for a drip, and the volume takes a third draw, between 0.08
            // and 0.16.
            return new Voice(Wave.Sine, f, f * 0.55, 0.025, Short, 0.08f + (float)r.NextDouble() * 0.08f, t);
        });
        return bed.Concat(drops).ToArray();
    }

    /// <summary>
    /// Nine bubbles over a low rumble, timed for lava's 2 s loop. The last starts before 1.86 s and
    /// lasts 0.07, so no bubble is cut at the seam; change the count or spacing together with the
    /// effect's length.
    /// </summary>
    private static Voice[] Bubbles(int seed)
    {
        var r = new Random(seed);
        var bubbles = Enumerable.Range(0, 9).Select(i =>
        {
            double t = i * 0.22 + r.NextDouble() * 0.1, f = 180 + r.NextDouble() * 200;
            // Rising to 2.2 times its start makes the tone sound like a bubble popping: 200 Hz
            // ends at 440.
            return new Voice(Wave.Sine, f, f * 2.2, 0.07, Blip, 0.35f, t);
        });
        return bubbles.Append(new Voice(Wave.Noise, 1, 1, 2.0, new Envelope(0.3, 0.1, 1, 0.3), 0.5f, -0.3, Cutoff: 180, Seed: seed)).ToArray();
    }

    /// <summary>
    /// A hero's shout as it strikes: a buzzy glottal tone through a vowel-like low-pass with a breath of
    /// noise. Each skin has its own pitch; the three shouts of a skin differ in length and contour.
    /// </summary>
    private static Effect[] FightVoices()
    {
        var shout = new Envelope(0.012, 0.08, 0.55, 0.07);
        var list = new List<Effect>();
        for (int skin = 1; skin <= 8; skin++)
        {
            // Gives 131 Hz for skin 1 and 278 Hz for skin 8.
            double f0 = 110 + 21 * skin; // low voices for the first skins, higher ones after
            (string tag, double len, double rise, double fall, double vowel)[] kinds =
            [
                ("a", 0.2, 1.08, 0.72, 1300), // "hah": a short fall
                ("b", 0.26, 1.3, 0.8, 1700),  // "hyah": up, then down
                ("c", 0.16, 0.95, 0.85, 1000), // "hup": clipped
            ];
            // rise and fall are factors on f0 for the start and end of one glide, so skin 1's "a"
            // slides from about 141 to 94 Hz. vowel is the low-pass cutoff, which colours the
            // shout.
            foreach (var (tag, len, rise, fall, vowel) in kinds)
            {
                // The letter's character code keeps the seeds apart: skin 1 gets 200, 201 and 202,
                // skin 2 starts at 203. The factor 3 matches the three tags; a fourth tag would
                // reuse the next skin's first seed.
                int seed = 100 + skin * 3 + tag[0];
                // Names run from voice-1-a to voice-8-c. The extra 0.16 s leaves a tail after the
                // voices. The pulse wave doubles the tone an octave higher, quieter and shorter.
                list.Add(new($"voice-{skin}-{tag}", len + 0.16,
                [
                    new(Wave.Saw, f0 * rise, f0 * fall, len, shout, 0.5f, Cutoff: vowel, Vibrato: 0.02, VibratoHz: 9),
                    new(Wave.Pulse25, f0 * rise * 2, f0 * fall * 2, len * 0.8, shout, 0.12f, Cutoff: vowel * 1.6),
                    new(Wave.Noise, 1, 1, len * 0.5, Short, 0.18f, Cutoff: 3000, Seed: seed),
                ]));
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Must remain after the envelope fields: static initialisers run in textual order, and both
    /// these entries and the builders they call read those fields. For a loop, Seconds is also the
    /// repeat period, so rain must pass the same 3.0 to RainLoop.
    /// </summary>
    public static readonly Effect[] All =
    [
        new("click", 0.08, [new(Wave.Sine, 1400, 700, 0.03, Short, 0.6f), new(Wave.Noise, 1, 1, 0.01, Short, 0.2f, Cutoff: 5000)]),
        new("collect-coin", 0.4, [new(Wave.Square, N(83), N(83), 0.06, Blip, 0.3f, Cutoff: 7000), new(Wave.Square, N(88), N(88), 0.22, Envelope.Pluck, 0.3f, 0.06, Cutoff: 7000)]),
        new("jump", 0.25, [new(Wave.Square, 280, 720, 0.14, new Envelope(0.004, 0.12, 0.2, 0.05), 0.3f, Cutoff: 3000)]),
        new("land", 0.2, [new(Wave.Noise, 1, 1, 0.06, Short, 0.6f, Cutoff: 600), new(Wave.Sine, 130, 55, 0.1, Short, 0.5f)]),
        new("footstep", 0.1, [new(Wave.Noise, 1, 1, 0.03, Short, 0.45f, Cutoff: 1400, Seed: 3), new(Wave.Sine, 100, 70, 0.04, Short, 0.3f)]),
        new("sword-swing-1", 0.3, Swing(700, 250, 0.16, 11)),
        new("sword-swing-2", 0.34, Swing(560, 200, 0.2, 12)),
        new("sword-swing-3", 0.5, [.. Swing(800, 180, 0.22, 13), .. Swing(500, 120, 0.26, 14).Select(v => v with { Delay = v.Delay + 0.12 })]),
        new("hit", 0.22, [new(Wave.Noise, 1, 1, 0.07, Short, 0.6f, Cutoff: 2500, Seed: 5), new(Wave.Square, 200, 80, 0.1, Short, 0.35f, Cutoff: 2000)]),
        new("critical-hit", 0.45, [new(Wave.Noise, 1, 1, 0.12, Short, 0.7f, Cutoff: 4000, Seed: 6), new(Wave.Square, 240, 60, 0.16, Short, 0.4f, Cutoff: 2500),
            new(Wave.Saw, 900, 1900, 0.14, Blip, 0.2f, 0.03, Cutoff: 6000), new(Wave.Sine, N(96), N(96), 0.2, Bell, 0.2f, 0.05)]),
        new("hurt", 0.3, [new(Wave.Square, 520, 200, 0.2, new Envelope(0.003, 0.15, 0.3, 0.06), 0.3f, Cutoff: 2500, Vibrato: 0.06, VibratoHz: 30)]),
        new("death", 1.1, [new(Wave.Saw, 420, 70, 0.8, new Envelope(0.01, 0.3, 0.6, 0.25), 0.3f, Cutoff: 1800, Vibrato: 0.03, VibratoHz: 7),
            new(Wave.Triangle, 210, 50, 0.8, new Envelope(0.01, 0.3, 0.6, 0.25), 0.3f)]),
        new("heal", 0.65, Notes(Wave.Sine, [84, 88, 91, 96], 0.08, 0.18, Bell, 0.3f).Concat(Notes(Wave.Triangle, [96], 0, 0.3, Bell, 0.15f).Select(v => v with { Delay = 0.3 })).ToArray()),
        new("key", 0.7, [new(Wave.Sine, N(91), N(91), 0.4, Bell, 0.35f), new(Wave.Sine, N(96), N(96), 0.45, Bell, 0.3f, 0.09), new(Wave.Triangle, N(103), N(103), 0.3, Bell, 0.1f, 0.09)]),
        new("door", 0.8, [new(Wave.Saw, 95, 80, 0.5, new Envelope(0.05, 0.2, 0.7, 0.1), 0.25f, Cutoff: 700, Vibrato: 0.04, VibratoHz: 11),
            new(Wave.Noise, 1, 1, 0.1, Short, 0.6f, 0.55, Cutoff: 500), new(Wave.Sine, 90, 50, 0.12, Short, 0.5f, 0.55)]),
        new("switch", 0.15, [new(Wave.Square, 700, 700, 0.015, Short, 0.3f, Cutoff: 5000), new(Wave.Square, 1000, 1000, 0.02, Short, 0.3f, 0.05, Cutoff: 5000)]),
        new("chest", 0.8, [new(Wave.Noise, 1, 1, 0.05, Short, 0.5f, Cutoff: 800), .. Notes(Wave.Sine, [79, 84, 88, 91], 0.07, 0.25, Bell, 0.3f).Select(v => v with { Delay = v.Delay + 0.08 })]),
        new("spring", 0.4, [new(Wave.Triangle, 180, 900, 0.28, new Envelope(0.003, 0.2, 0.4, 0.08), 0.45f, Vibrato: 0.12, VibratoHz: 18)]),
        new("explosion", 1.2, [new(Wave.Noise, 1, 1, 0.6, Boom, 0.9f, Cutoff: 900, Seed: 9), new(Wave.Sine, 100, 30, 0.6, Boom, 0.6f), new(Wave.Noise, 1, 1, 0.08, Short, 0.4f, Cutoff: 6000, Seed: 10)]),
        new("bullet", 0.18, [new(Wave.Square, 1300, 320, 0.1, Short, 0.25f, Cutoff: 4000), new(Wave.Noise, 1, 1, 0.04, Short, 0.3f, Cutoff: 3000)]),
        new("lava", 2.0, Bubbles(21), Loop: true),
        new("splash", 0.5, [new(Wave.Noise, 1, 1, 0.3, new Envelope(0.005, 0.28, 0.05, 0.1), 0.7f, Cutoff: 3000, Seed: 4),
            new(Wave.Sine, 420, 160, 0.08, Blip, 0.3f, 0.05), new(Wave.Sine, 380, 700, 0.06, Blip, 0.2f, 0.15)]),
        new("win", 1.4, [.. Notes(Wave.Square, [72, 76, 79, 84], 0.12, 0.11, Envelope.Pluck, 0.25f, 5000),
            .. Notes(Wave.Square, [84, 88, 91], 0, 0.55, new Envelope(0.01, 0.3, 0.6, 0.3), 0.16f, 4500).Select(v => v with { Delay = 0.5 }),
            .. Notes(Wave.Triangle, [48, 55, 60], 0.16, 0.3, Envelope.Pluck, 0.35f)]),
        new("lose", 1.6, [.. Notes(Wave.Square, [67, 66, 65], 0.25, 0.22, new Envelope(0.01, 0.1, 0.7, 0.08), 0.22f, 3000),
            new(Wave.Square, N(64), N(64), 0.6, new Envelope(0.01, 0.2, 0.7, 0.25), 0.22f, 0.75, Cutoff: 3000, Vibrato: 0.015, VibratoHz: 6),
            new(Wave.Triangle, N(40), N(40), 0.9, new Envelope(0.01, 0.3, 0.6, 0.25), 0.35f, 0.5)]),
        // The boss falls: a brass-like fanfare that climbs, holds a bright chord and settles, before the level's music returns.
        new("boss-defeated", 3.6, [.. Notes(Wave.Square, [60, 64, 67, 72, 76, 79], 0.11, 0.14, Envelope.Pluck, 0.22f, 4500),
            .. Notes(Wave.Saw, [72, 76, 79, 84], 0, 1.4, new Envelope(0.02, 0.4, 0.7, 0.8), 0.1f, 3200).Select(v => v with { Delay = 0.75 }),
            .. Notes(Wave.Square, [79, 77, 79, 84], 0.22, 0.2, Envelope.Pluck, 0.2f, 5000).Select(v => v with { Delay = v.Delay + 2.0 }),
            .. Notes(Wave.Triangle, [36, 43, 48], 0.25, 0.9, new Envelope(0.01, 0.3, 0.6, 0.4), 0.38f).Select(v => v with { Delay = v.Delay + 0.7 }),
            new(Wave.Noise, 1, 1, 0.5, Boom, 0.3f, 0.75, Cutoff: 2500, Seed: 41)]),
        new("boss-roar", 1.6, [new(Wave.Saw, 150, 70, 1.1, new Envelope(0.08, 0.4, 0.7, 0.3), 0.45f, Cutoff: 900, Vibrato: 0.08, VibratoHz: 9),
            new(Wave.Noise, 1, 1, 1.1, new Envelope(0.1, 0.4, 0.6, 0.3), 0.5f, Cutoff: 600, Seed: 8), new(Wave.Square, 75, 50, 1.1, new Envelope(0.08, 0.4, 0.6, 0.3), 0.2f, Cutoff: 400)]),
        new("coin-rain", 1.8, Rain(31)),
        new("popup-open", 0.2, [new(Wave.Sine, 420, 950, 0.1, Blip, 0.35f), new(Wave.Triangle, 840, 1500, 0.1, Blip, 0.12f)]),
        // The V-shaped curtain: a rising sweep as it closes over the view, a falling one as it opens.
        new("curtain-close", 0.6, [new(Wave.Noise, 1, 1, 0.45, Whoosh, 0.4f, Cutoff: 2500, Seed: 41), new(Wave.Sine, 180, 620, 0.45, Whoosh, 0.25f)]),
        new("curtain-open", 0.6, [new(Wave.Noise, 1, 1, 0.45, Whoosh, 0.4f, Cutoff: 2500, Seed: 42), new(Wave.Sine, 620, 180, 0.45, Whoosh, 0.25f)]),
        new("popup-close", 0.2, [new(Wave.Sine, 950, 400, 0.1, Blip, 0.35f), new(Wave.Triangle, 1500, 800, 0.1, Blip, 0.12f)]),
        new("rain", 3.0, RainLoop(57, 3.0), Loop: true, SmoothJoin: true),
        // The collect celebration: a rising sweep into a bright major arpeggio with a shimmer.
        new("celebration", 1.6, [new(Wave.Sine, 300, 1200, 0.35, Whoosh, 0.25f),
            .. Notes(Wave.Square, [72, 76, 79, 84, 88], 0.09, 0.2, Envelope.Pluck, 0.2f, 5000).Select(v => v with { Delay = v.Delay + 0.3 }),
            .. Notes(Wave.Triangle, [96, 100, 103], 0.06, 0.5, Bell, 0.12f).Select(v => v with { Delay = v.Delay + 0.75 })]),
        .. FightVoices(),
    ];
}
