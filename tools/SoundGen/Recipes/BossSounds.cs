/*
 * Builds the boss clips as stacks of synth voices, which the generator's main loop mixes into one
 * track per clip. Each boss has a builder that turns a start pitch, an end pitch, a length, an
 * envelope, a volume and a noise seed into two or three layers at fixed ratios, so one call sets a
 * whole utterance. Goldhorn(150, 80) at volume 0.55, for example, puts a square at 75 falling to
 * 40 and volume 0.275 under its saw. Impacts and shots list their voices directly. The shared
 * envelopes must stay declared above the table, since static fields are initialised in textual
 * order and the table reads them.
 */
using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The bosses' sounds: one voice per boss (the goldhorn's low bellowing saw, the jungle guardian's hollow
/// wooden drone, the bone lord's rasping whisper, the giant golem's grinding rumble), the bone lord's looping dig, and impacts the bosses share
/// (a heavy slam, a foot fall, a hit, a fall at death); Kratos's shouts and the crack of its ground blasts.
/// </summary>
public static class BossSounds
{
    /// <summary>
    /// Shapes the long opening cry of four bosses: the goldhorn's and guardian's roars, the bone
    /// lord's growl and the golem's appearance, with voices of 1.4 or 1.6 seconds. A change here
    /// alters all four; the bellow and the death cries carry envelopes of their own and stay as
    /// they are.
    /// </summary>
    private static readonly Envelope Roar = new(0.06, 0.3, 0.6, 0.4);
    /// <summary>
    /// Shapes short utterances, on voices of 0.26 to 0.6 seconds: the goldhorn's grunts, the bone
    /// lord's toss, the golem's punch and shot voices and four of Kratos's five shouts. It also
    /// shapes the sine in the golem's punch and the late triangle in the guardian's cannon, so
    /// retuning it reaches beyond the voices.
    /// </summary>
    private static readonly Envelope Grunt = new(0.01, 0.12, 0.3, 0.12);
    /// <summary>
    /// Shapes the heavy blows: the slam, the charge impact and the guardian's cannon. In each of
    /// them the noise and the falling sine share it, so that the two layers are heard as one blow.
    /// The footstep and the hit use their own envelopes.
    /// </summary>
    private static readonly Envelope Thud = new(0.002, 0.25, 0.15, 0.25);

    /// <summary>The goldhorn's voice: a growling saw falling in pitch, with breath.</summary>
    private static Voice[] Goldhorn(double from, double to, double seconds, Envelope env, float volume, int seed) =>
    [
        new(Wave.Saw, from, to, seconds, env, volume, Cutoff: 700, Vibrato: 0.05, VibratoHz: 7),
        new(Wave.Square, from / 2, to / 2, seconds, env, volume * 0.5f, Cutoff: 400),
        new(Wave.Noise, 1, 1, seconds, env, volume * 0.4f, Cutoff: 900, Seed: seed),
    ];

    /// <summary>The jungle guardian's voice: a hollow triangle drone, a fifth below, rustling.</summary>
    private static Voice[] Guardian(double from, double to, double seconds, Envelope env, float volume, int seed) =>
    [
        new(Wave.Triangle, from, to, seconds, env, volume, Vibrato: 0.03, VibratoHz: 4),
        new(Wave.Triangle, from * 2 / 3, to * 2 / 3, seconds, env, volume * 0.6f),
        new(Wave.Noise, 1, 1, seconds, env, volume * 0.3f, Cutoff: 500, Seed: seed),
    ];

    /// <summary>The bone lord's voice: a rasping, breathy square with a slow tremble.</summary>
    private static Voice[] BoneLord(double from, double to, double seconds, Envelope env, float volume, int seed) =>
    [
        new(Wave.Square, from, to, seconds, env, volume * 0.6f, Cutoff: 900, Vibrato: 0.06, VibratoHz: 5),
        new(Wave.Noise, 1, 1, seconds, env, volume * 0.7f, Cutoff: 1500, Seed: seed),
    ];

    /// <summary>The giant golem's voice: a low rumble of stone, two saws a hair apart over gravel.</summary>
    private static Voice[] Golem(double from, double to, double seconds, Envelope env, float volume, int seed) =>
    [
        new(Wave.Saw, from, to, seconds, env, volume * 0.5f, Cutoff: 400),
        new(Wave.Saw, from * 1.01, to * 1.01, seconds, env, volume * 0.5f, Cutoff: 400),
        new(Wave.Noise, 1, 1, seconds, env, volume * 0.5f, Cutoff: 300, Seed: seed),
    ];

    /// <summary>Kratos's voice: a man's short shout, a bright saw an octave over a soft triangle, with breath.</summary>
    private static Voice[] Kratos(double from, double to, double seconds, Envelope env, float volume, int seed) =>
    [
        new(Wave.Saw, from, to, seconds, env, volume * 0.55f, Cutoff: 1500, Vibrato: 0.02, VibratoHz: 6),
        new(Wave.Triangle, from / 2, to / 2, seconds, env, volume * 0.4f),
        new(Wave.Noise, 1, 1, seconds, env, volume * 0.3f, Cutoff: 2000, Seed: seed),
    ];

    /// <summary>
    /// The second value is the clip's length, and in every one-shot it exceeds the end of the last
    /// voice, delay included, so no voice is cut off: the guardian's third shot starts at 0.3,
    /// lasts 0.12 and ends at 0.42 of 0.5 seconds. The dig is the only loop, so its voices fill all
    /// 2.0 seconds and leave no gap at the repeat; its sine drifts from 48 to 52, which is why it
    /// also asks for a smooth join. Each clip with noise has a seed of its own, so give a new clip
    /// an unused one.
    /// </summary>
    public static readonly Effects.Effect[] All =
    [
        new("boss-goldhorn-roar", 1.6, Goldhorn(150, 80, 1.4, Roar, 0.55f, 401)),
        new("boss-goldhorn-grunt-1", 0.4, Goldhorn(190, 130, 0.3, Grunt, 0.5f, 402)),
        new("boss-goldhorn-grunt-2", 0.4, Goldhorn(220, 120, 0.3, Grunt, 0.5f, 403)),
        new("boss-goldhorn-bellow", 0.9, Goldhorn(130, 95, 0.8, new Envelope(0.03, 0.2, 0.6, 0.25), 0.5f, 404)),
        new("boss-goldhorn-die", 1.8, Goldhorn(140, 50, 1.6, new Envelope(0.05, 0.5, 0.4, 0.8), 0.55f, 405)),
        new("boss-jungle-guardian-roar", 1.8, Guardian(110, 70, 1.6, Roar, 0.55f, 411)),
        new("boss-jungle-guardian-voice", 0.9, Guardian(95, 80, 0.8, new Envelope(0.05, 0.2, 0.6, 0.25), 0.5f, 412)),
        new("boss-jungle-guardian-shot", 0.5, [new(Wave.Square, 700, 300, 0.12, new Envelope(0.002, 0.06, 0.1, 0.04), 0.25f, Cutoff: 2500),
            new(Wave.Square, 700, 300, 0.12, new Envelope(0.002, 0.06, 0.1, 0.04), 0.25f, Delay: 0.15, Cutoff: 2500),
            new(Wave.Square, 700, 300, 0.12, new Envelope(0.002, 0.06, 0.1, 0.04), 0.25f, Delay: 0.3, Cutoff: 2500)]),
        new("boss-jungle-guardian-cannon", 0.8, [new(Wave.Noise, 1, 1, 0.5, Thud, 0.5f, Cutoff: 800, Seed: 413),
            new(Wave.Sine, 110, 60, 0.5, Thud, 0.5f), new(Wave.Triangle, 95, 80, 0.6, Grunt, 0.3f, Delay: 0.1)]),
        new("boss-jungle-guardian-die", 2.0, Guardian(100, 40, 1.8, new Envelope(0.05, 0.5, 0.4, 0.9), 0.55f, 414)),
        new("boss-bone-lord-growl", 1.6, BoneLord(120, 70, 1.4, Roar, 0.55f, 421)),
        new("boss-bone-lord-groan", 0.8, BoneLord(100, 80, 0.7, new Envelope(0.05, 0.2, 0.5, 0.2), 0.5f, 422)),
        new("boss-bone-lord-call", 1.0, BoneLord(140, 180, 0.9, new Envelope(0.05, 0.3, 0.6, 0.2), 0.5f, 423)),
        new("boss-bone-lord-toss", 0.4, BoneLord(200, 120, 0.3, Grunt, 0.45f, 424)),
        new("boss-bone-lord-dig", 2.0, [new(Wave.Noise, 1, 1, 2.0, new Envelope(0.01, 0.1, 0.8, 0.01), 0.4f, Cutoff: 350, Seed: 425),
            new(Wave.Sine, 48, 52, 2.0, new Envelope(0.01, 0.1, 0.8, 0.01), 0.25f, Vibrato: 0.1, VibratoHz: 3)], Loop: true, SmoothJoin: true),
        new("boss-giant-golem-appear", 1.8, Golem(70, 45, 1.6, Roar, 0.6f, 431)),
        new("boss-giant-golem-slam-voice", 0.8, Golem(90, 70, 0.7, new Envelope(0.04, 0.2, 0.6, 0.2), 0.55f, 432)),
        new("boss-giant-golem-punch-voice", 0.7, Golem(110, 80, 0.6, Grunt, 0.55f, 433)),
        new("boss-giant-golem-shot-voice", 0.6, Golem(130, 160, 0.5, Grunt, 0.5f, 434)),
        new("boss-giant-golem-punch", 0.6, [new(Wave.Noise, 1, 1, 0.5, new Envelope(0.02, 0.2, 0.3, 0.2), 0.5f, Cutoff: 1600, Seed: 435),
            new(Wave.Sine, 200, 90, 0.4, Grunt, 0.3f)]),
        new("boss-slam-impact", 0.9, [new(Wave.Noise, 1, 1, 0.7, Thud, 0.6f, Cutoff: 500, Seed: 406),
            new(Wave.Sine, 90, 32, 0.8, Thud, 0.6f)]),
        new("boss-charge-impact", 0.7, [new(Wave.Noise, 1, 1, 0.5, Thud, 0.55f, Cutoff: 1100, Seed: 407),
            new(Wave.Sine, 140, 45, 0.6, Thud, 0.5f)]),
        new("boss-footstep", 0.25, [new(Wave.Noise, 1, 1, 0.15, new Envelope(0.002, 0.08, 0.1, 0.06), 0.4f, Cutoff: 420, Seed: 408),
            new(Wave.Sine, 70, 45, 0.18, new Envelope(0.002, 0.1, 0.1, 0.06), 0.4f)]),
        new("boss-hit", 0.3, [new(Wave.Noise, 1, 1, 0.2, new Envelope(0.001, 0.08, 0.1, 0.08), 0.45f, Cutoff: 2400, Seed: 409),
            new(Wave.Triangle, 260, 140, 0.2, new Envelope(0.001, 0.1, 0.1, 0.06), 0.35f)]),
        new("boss-kratos-voice-1", 0.35, Kratos(260, 190, 0.26, Grunt, 0.5f, 441)),
        new("boss-kratos-voice-2", 0.35, Kratos(300, 210, 0.26, Grunt, 0.5f, 442)),
        new("boss-kratos-voice-3", 0.5, Kratos(220, 150, 0.42, new Envelope(0.01, 0.15, 0.4, 0.15), 0.55f, 443)),
        new("boss-kratos-voice-4", 0.35, Kratos(240, 230, 0.26, Grunt, 0.5f, 444)),
        new("boss-kratos-voice-5", 0.35, Kratos(280, 180, 0.28, Grunt, 0.5f, 445)),
        new("boss-kratos-trail", 0.4, [new(Wave.Noise, 1, 1, 0.3, new Envelope(0.002, 0.12, 0.2, 0.12), 0.45f, Cutoff: 1400, Seed: 446),
            new(Wave.Sine, 180, 70, 0.3, new Envelope(0.002, 0.12, 0.2, 0.12), 0.35f)]),
    ];
}
