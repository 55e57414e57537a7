namespace Bladebound.SoundGen.Synth;

/// <summary>
/// One synthesised tone: a wave whose pitch glides from <see cref="From"/> to <see cref="To"/> Hz over the
/// note, shaped by an envelope, optionally low-passed and with vibrato. Effects and instruments are made of these.
/// </summary>
public sealed record Voice(Wave Wave, double From, double To, double Length, Envelope Env, float Volume = 0.5f,
    double Delay = 0, double Cutoff = 0, double Vibrato = 0, double VibratoHz = 6, int Seed = 1)
{
    public void RenderInto(Track track, double start = 0)
    {
        int rate = track.SampleRate;
        var noise = new Random(Seed);
        var lp = Cutoff > 0 ? new LowPass(Cutoff, rate) : null;
        long first = (long)Math.Round((start + Delay) * rate);
        int count = (int)(Env.Total(Length) * rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)rate;
            double k = Math.Min(1, t / Length);
            double f = From * Math.Pow(To / From, k); // exponential glide sounds even
            if (Vibrato > 0) f *= 1 + Vibrato * Math.Sin(2 * Math.PI * VibratoHz * t);
            phase += f / rate;
            float s = Osc.Sample(Wave, phase, noise);
            if (lp != null) s = lp.Next(s);
            track.Add(first + i, s * Volume * (float)Env.At(t, Length));
        }
    }
}
