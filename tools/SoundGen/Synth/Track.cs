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

    /// <summary>
    /// Starts a loop where two neighbouring samples are closest. A loop has no seam, so it may begin anywhere;
    /// beginning between two near-equal samples keeps even bright noise from stepping where players notice a
    /// restart (the first sound of a loop played from the top).
    /// </summary>
    public void StartAtSmoothestJoin()
    {
        if (!Loop || Samples.Length < 2) return;
        int best = 0;
        float bestStep = MathF.Abs(Samples[^1] - Samples[0]);
        for (int i = 1; i < Samples.Length; i++)
        {
            float step = MathF.Abs(Samples[i] - Samples[i - 1]);
            if (step < bestStep) { bestStep = step; best = i; }
        }
        if (best == 0) return;
        var rotated = new float[Samples.Length];
        Array.Copy(Samples, best, rotated, 0, Samples.Length - best);
        Array.Copy(Samples, 0, rotated, Samples.Length - best, best);
        rotated.CopyTo(Samples, 0);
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
