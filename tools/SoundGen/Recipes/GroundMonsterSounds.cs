using Bladebound.SoundGen.Synth;

namespace Bladebound.SoundGen.Recipes;

/// <summary>
/// The ground monsters' sounds: the wanderer's dragging shuffle and its rotten collapse, the thornspike's
/// rustling scuttle, its thorn's thrust and its withering, the rock baldur's grinding roll, its crash into
/// a wall and its crumbling, the staffens' robe, its cast and its fading wail, the dirt slime's sliding
/// squelch, its bursting rise, its sinking and its splatter, the forest worm's spit, its pop up, its dive
/// and its death, the rock worm's fling and its crumbling, the ground boom's tick, fast tick and blast, the flame golem's stomp, drop and crumble, the flame goby's
/// patter, wall slap, landing and fizzle, the kagoru's hop, yelp and its young's jab and squeak, and the mole's dig, burst and grunt. Loops are long enough
/// that their repeat is not heard.
/// </summary>
public static class GroundMonsterSounds
{
    private static readonly Envelope Short = new(0.003, 0.05, 0.0, 0.03);
    private static readonly Envelope Thud = new(0.002, 0.12, 0.0, 0.08);
    private static readonly Envelope Held = new(0.2, 0.1, 1, 0.2);
    private static readonly Envelope Swell = new(0.08, 0.2, 0.4, 0.2);

    /// <summary>Knocks and scuffs at even steps through a loop, over a quiet bed of noise.</summary>
    private static Voice[] Steps(double seconds, int steps, double low, double cutoff, int seed, float volume, double scuffLength = 0.04)
    {
        var v = new List<Voice> { new(Wave.Noise, 1, 1, seconds + 0.4, Held, 0.04f, -0.2, Cutoff: 300, Seed: seed) };
        for (int i = 0; i < steps; i++)
        {
            double t = i * seconds / steps;
            double wobble = 1 + 0.05 * ((i * 7 % 5) - 2) / 2.0;
            v.Add(new Voice(Wave.Sine, low * wobble, low * 0.6 * wobble, 0.07, Thud, volume, t));
            v.Add(new Voice(Wave.Noise, 1, 1, scuffLength, Short, volume * 0.6f, t + 0.01, Cutoff: cutoff, Seed: seed + i));
        }
        return v.ToArray();
    }

    public static readonly Effects.Effect[] All =
    [
        // The wanderer: slow dragging feet, a long scrape after each.
        new("undead-shamble", 2.8, Steps(2.8, 4, 85, 700, 501, 0.45f, scuffLength: 0.3), Loop: true),
        new("undead-death", 1.0, [new(Wave.Saw, 160, 55, 0.7, new Envelope(0.02, 0.3, 0.3, 0.2), 0.35f, Cutoff: 900, Vibrato: 0.05, VibratoHz: 9),
            new(Wave.Noise, 1, 1, 0.5, Thud, 0.35f, 0.3, Cutoff: 1100, Seed: 511)]),
        // The thornspike: a quick dry rustle of roots.
        new("thornspike-scuttle", 2.0, Steps(2.0, 10, 150, 3800, 521, 0.3f), Loop: true),
        new("thornspike-stab", 0.35, [new(Wave.Noise, 1, 1, 0.1, Short, 0.5f, Cutoff: 6000, Seed: 531), new(Wave.Triangle, 900, 1500, 0.06, Short, 0.3f, 0.02)]),
        new("thornspike-death", 0.8, [.. Enumerable.Range(0, 6).Select(i => new Voice(Wave.Noise, 1, 1, 0.05, Short, 0.3f, i * 0.09, Cutoff: 4000 - i * 400, Seed: 541 + i)),
            new(Wave.Sine, 300, 90, 0.6, Swell, 0.3f)]),
        // The rock baldur: a grinding rumble that loops, a heavy crash, a crumble.
        new("baldur-roll", 2.0, [new(Wave.Noise, 1, 1, 2.4, Held, 0.35f, -0.2, Cutoff: 450, Seed: 551), new(Wave.Sine, 55, 55, 2.4, Held, 0.3f, -0.2, Vibrato: 0.08, VibratoHz: 5),
            .. Enumerable.Range(0, 8).Select(i => new Voice(Wave.Noise, 1, 1, 0.03, Short, 0.2f, i * 0.25 + 0.05, Cutoff: 2500, Seed: 560 + i))], Loop: true, SmoothJoin: true),
        new("baldur-crash", 0.9, [new(Wave.Sine, 80, 30, 0.4, Thud, 0.9f), new(Wave.Noise, 1, 1, 0.35, Thud, 0.7f, Cutoff: 1400, Seed: 571),
            .. Enumerable.Range(0, 6).Select(i => new Voice(Wave.Noise, 1, 1, 0.03, Short, 0.22f, 0.2 + i * 0.1, Cutoff: 3200, Seed: 572 + i))]),
        new("baldur-death", 1.0, [new(Wave.Sine, 70, 35, 0.5, Thud, 0.7f), .. Enumerable.Range(0, 10).Select(i => new Voice(Wave.Noise, 1, 1, 0.05, Short, 0.3f, i * 0.07, Cutoff: 2000, Seed: 581 + i))]),
        // The staffens: a soft robe swish, a rising shimmer as it casts, a thin fading wail.
        new("staffens-rustle", 2.4, [.. Enumerable.Range(0, 6).Select(i => new Voice(Wave.Noise, 1, 1, 0.25, Swell, 0.2f, i * 0.4, Cutoff: 1800, Seed: 591 + i))], Loop: true),
        new("staffens-cast", 0.6, [new(Wave.Sine, 500, 1400, 0.4, Swell, 0.3f, Vibrato: 0.04, VibratoHz: 12), new(Wave.Triangle, 750, 2100, 0.35, Swell, 0.15f, 0.05)]),
        new("staffens-death", 1.1, [new(Wave.Sine, 900, 250, 0.9, new Envelope(0.05, 0.3, 0.4, 0.3), 0.3f, Vibrato: 0.06, VibratoHz: 7),
            new(Wave.Noise, 1, 1, 0.6, Swell, 0.15f, 0.2, Cutoff: 2500, Seed: 601)]),
        // The dirt slime.
        new("slime-slide", 2.0, [new(Wave.Noise, 1, 1, 2.4, Held, 0.25f, -0.2, Cutoff: 600, Seed: 611),
            .. Enumerable.Range(0, 8).Select(i => new Voice(Wave.Sine, 180 + (i % 3) * 25, 90, 0.1, Thud, 0.3f, i * 0.25 + 0.03))], Loop: true, SmoothJoin: true),
        new("slime-rise", 0.6, [new(Wave.Sine, 120, 420, 0.35, Swell, 0.45f), new(Wave.Noise, 1, 1, 0.3, Thud, 0.35f, 0.05, Cutoff: 900, Seed: 621)]),
        new("slime-sink", 0.6, [new(Wave.Sine, 380, 90, 0.4, Swell, 0.4f), new(Wave.Noise, 1, 1, 0.3, Thud, 0.3f, 0.1, Cutoff: 700, Seed: 631)]),
        new("slime-death", 0.8, [new(Wave.Noise, 1, 1, 0.4, Thud, 0.55f, Cutoff: 1200, Seed: 641), new(Wave.Sine, 260, 60, 0.5, Thud, 0.45f)]),
        // The forest worm.
        new("forestworm-spit", 0.35, [new(Wave.Sine, 700, 300, 0.12, Short, 0.45f), new(Wave.Noise, 1, 1, 0.08, Short, 0.3f, Cutoff: 3000, Seed: 651)]),
        new("forestworm-up", 0.5, [new(Wave.Noise, 1, 1, 0.3, Swell, 0.35f, Cutoff: 1500, Seed: 661), new(Wave.Sine, 200, 500, 0.25, Short, 0.3f, 0.1)]),
        new("forestworm-down", 0.5, [new(Wave.Noise, 1, 1, 0.3, Swell, 0.35f, Cutoff: 1200, Seed: 671), new(Wave.Sine, 480, 160, 0.25, Short, 0.3f)]),
        new("forestworm-death", 0.8, [new(Wave.Saw, 300, 90, 0.5, new Envelope(0.01, 0.3, 0.3, 0.2), 0.3f, Cutoff: 1500), new(Wave.Noise, 1, 1, 0.4, Thud, 0.3f, 0.2, Cutoff: 1800, Seed: 681)]),
        // The rock worm.
        new("rockworm-fling", 0.5, [new(Wave.Noise, 1, 1, 0.3, new Envelope(0.06, 0.1, 0.3, 0.1), 0.45f, Cutoff: 1600, Seed: 691), new(Wave.Sine, 160, 380, 0.2, Short, 0.3f)]),
        new("rockworm-crawl", 2.4, Steps(2.4, 6, 70, 1400, 701, 0.4f, scuffLength: 0.15), Loop: true),
        new("rockworm-death", 0.9, [new(Wave.Sine, 90, 40, 0.4, Thud, 0.7f), .. Enumerable.Range(0, 7).Select(i => new Voice(Wave.Noise, 1, 1, 0.05, Short, 0.3f, i * 0.08, Cutoff: 2400, Seed: 711 + i))]),
        // The ground boom: a dry tick each half second, twice as fast near the end, and the blast.
        new("boom-tick", 2.0, [.. Enumerable.Range(0, 4).Select(i => new Voice(Wave.Square, 1800, 1800, 0.02, Short, 0.3f, i * 0.5, Cutoff: 5000))], Loop: true),
        new("boom-tick-fast", 1.0, [.. Enumerable.Range(0, 8).Select(i => new Voice(Wave.Square, 2200, 2200, 0.02, Short, 0.3f, i * 0.125, Cutoff: 5000))], Loop: true),
        new("boom-blast", 1.2, [new(Wave.Sine, 70, 25, 0.8, new Envelope(0.002, 0.4, 0.2, 0.3), 0.9f), new(Wave.Noise, 1, 1, 0.9, new Envelope(0.002, 0.3, 0.3, 0.3), 0.8f, Cutoff: 2500, Seed: 721)]),
        // The flame golem: a slow heavy stomp, the crack of a boulder breaking loose, a crumbling hiss.
        new("golem-stomp", 2.0, Steps(2.0, 2, 55, 900, 731, 0.55f, scuffLength: 0.12), Loop: true),
        new("golem-drop", 0.7, [new(Wave.Sine, 90, 40, 0.35, Thud, 0.8f), new(Wave.Noise, 1, 1, 0.4, Thud, 0.5f, 0.02, Cutoff: 2200, Seed: 741)]),
        new("golem-death", 1.2, [new(Wave.Sine, 60, 28, 0.8, Thud, 0.8f), new(Wave.Noise, 1, 1, 1.0, Swell, 0.35f, 0.1, Cutoff: 3500, Seed: 751),
            .. Enumerable.Range(0, 8).Select(i => new Voice(Wave.Noise, 1, 1, 0.05, Short, 0.3f, 0.15 + i * 0.1, Cutoff: 2000, Seed: 752 + i))]),
        // The flame goby: a crackling patter, a slap on a wall, a sizzling landing, a fizzling end.
        new("goby-run", 2.0, Steps(2.0, 8, 200, 5000, 761, 0.25f), Loop: true),
        new("goby-wall", 0.5, [new(Wave.Sine, 220, 90, 0.2, Thud, 0.6f), new(Wave.Noise, 1, 1, 0.15, Short, 0.4f, Cutoff: 2500, Seed: 771)]),
        new("goby-land", 0.7, [new(Wave.Sine, 110, 50, 0.25, Thud, 0.6f), new(Wave.Noise, 1, 1, 0.5, Swell, 0.3f, 0.05, Cutoff: 6000, Seed: 781)]),
        new("goby-death", 0.9, [new(Wave.Saw, 500, 120, 0.6, new Envelope(0.01, 0.3, 0.3, 0.2), 0.3f, Cutoff: 1800), new(Wave.Noise, 1, 1, 0.7, Swell, 0.3f, 0.1, Cutoff: 7000, Seed: 791)]),
        // The kagoru: a soft thump each hop, a yelp at death; the young's quick jab and squeak.
        new("kagoru-hop", 0.4, [new(Wave.Sine, 130, 70, 0.15, Thud, 0.55f), new(Wave.Noise, 1, 1, 0.08, Short, 0.25f, 0.01, Cutoff: 1200, Seed: 801)]),
        new("kagoru-death", 1.0, [new(Wave.Triangle, 700, 240, 0.7, new Envelope(0.01, 0.3, 0.3, 0.2), 0.35f, Vibrato: 0.05, VibratoHz: 8), new(Wave.Sine, 90, 40, 0.3, Thud, 0.5f, 0.5)]),
        new("kagoru-punch", 0.3, [new(Wave.Noise, 1, 1, 0.06, Short, 0.5f, Cutoff: 3500, Seed: 811), new(Wave.Sine, 260, 120, 0.08, Short, 0.4f)]),
        new("kagoru-young-death", 0.6, [new(Wave.Triangle, 1200, 500, 0.4, new Envelope(0.01, 0.2, 0.3, 0.1), 0.3f, Vibrato: 0.05, VibratoHz: 10)]),
        // The stonewarden mole: a gritty dig, a bursting crack of earth, a last grunt under falling stones.
        new("mole-dig", 0.8, [new(Wave.Noise, 1, 1, 0.6, Swell, 0.45f, Cutoff: 1300, Seed: 821), .. Enumerable.Range(0, 5).Select(i => new Voice(Wave.Noise, 1, 1, 0.04, Short, 0.25f, i * 0.1, Cutoff: 3000, Seed: 822 + i))]),
        new("mole-burst", 0.8, [new(Wave.Sine, 75, 35, 0.4, Thud, 0.8f), new(Wave.Noise, 1, 1, 0.5, Thud, 0.6f, Cutoff: 1800, Seed: 831)]),
        new("mole-death", 1.0, [new(Wave.Saw, 180, 60, 0.5, new Envelope(0.01, 0.3, 0.3, 0.2), 0.3f, Cutoff: 900), .. Enumerable.Range(0, 6).Select(i => new Voice(Wave.Noise, 1, 1, 0.05, Short, 0.3f, 0.2 + i * 0.09, Cutoff: 2200, Seed: 841 + i))]),
    ];
}
