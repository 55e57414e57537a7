namespace Bladebound.SoundGen.Synth;

public enum Wave { Sine, Square, Saw, Triangle, Noise, Pulse25 }

/// <summary>Band-unlimited but soft oscillators: fine at the low pitches and short notes of game sounds.</summary>
public static class Osc
{
    public static float Sample(Wave w, double phase, Random noise)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Square => p < 0.5 ? 0.7f : -0.7f,
            Wave.Pulse25 => p < 0.25 ? 0.7f : -0.7f,
            Wave.Saw => (float)(2 * p - 1) * 0.7f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Noise => (float)(noise.NextDouble() * 2 - 1),
            _ => 0,
        };
    }

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}

/// <summary>Attack-decay-sustain-release over a note of a given length, in seconds.</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Envelope Pluck = new(0.004, 0.18, 0.25, 0.12);
    public static readonly Envelope Pad = new(0.25, 0.4, 0.7, 0.6);
    public static readonly Envelope Hit = new(0.002, 0.08, 0.0, 0.05);

    public double At(double t, double length)
    {
        if (t < 0) return 0;
        double level = t < Attack ? t / Attack
            : t < Attack + Decay ? 1 - (1 - Sustain) * (t - Attack) / Decay
            : Sustain;
        if (t > length) level *= Math.Max(0, 1 - (t - length) / Release);
        return level;
    }

    public double Total(double length) => length + Release;
}

/// <summary>A one-pole low-pass filter, enough to round off saws and noise.</summary>
public sealed class LowPass(double cutoffHz, int rate)
{
    private readonly double _a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / rate);
    private double _y;
    public float Next(float x) => (float)(_y += _a * (x - _y));
}
