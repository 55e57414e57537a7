namespace Bladebound.SoundGen.Synth;

/// <summary>
/// A float sample buffer that sounds are mixed into. A looping track wraps whatever rings past its end
/// back onto its start, so the last sample flows into the first and the loop has no seam.
/// </summary>
public sealed class Track(int sampleRate, int length, bool loop)
{
    public int SampleRate { get; } = sampleRate;
    public bool Loop { get; } = loop;
    public float[] Samples { get; } = new float[length];

    public static Track ForSeconds(int rate, double seconds, bool loop) => new(rate, (int)Math.Round(seconds * rate), loop);

    /// <summary>Adds the value at sample index i (wrapped for loops, dropped past the end otherwise).</summary>
    public void Add(long i, float v)
    {
        if (Loop) Samples[(int)(((i % Samples.Length) + Samples.Length) % Samples.Length)] += v;
        else if (i >= 0 && i < Samples.Length) Samples[i] += v;
    }

    /// <summary>Soft-limits and scales so the loudest point sits at <paramref name="peak"/>.</summary>
    public void Master(float peak = 0.85f, float drive = 1.2f)
    {
        float max = 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * drive);
            max = MathF.Max(max, MathF.Abs(Samples[i]));
        }
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Short fades at both ends of a one-shot, so an effect never starts or stops with a click.</summary>
    public void FadeEdges(double seconds = 0.004)
    {
        if (Loop) return;
        int n = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            Samples[i] *= k;
            Samples[^(i + 1)] *= k;
        }
    }
}
