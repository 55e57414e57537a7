/*
 * Turns a track's float samples into a playable file: a 44-byte header sized from the sample
 * count, then the samples in order.
 */
namespace Bladebound.SoundGen.Synth;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
public static class WavFile
{
    public static void Write(string path, Track track)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new BinaryWriter(File.Create(path));
        int n = track.Samples.Length, bytes = n * 2;
        w.Write("RIFF"u8);
        // Counts what follows this field: the other 36 header bytes plus the samples.
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);        // PCM
        w.Write((short)1);        // mono
        w.Write(track.SampleRate);
        w.Write(track.SampleRate * 2);
        w.Write((short)2);        // block align
        w.Write((short)16);       // bits per sample
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping before the cast makes 1.5 come out as 32767 instead of wrapping to a negative
        // value.
        foreach (var s in track.Samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32767, 32767));
    }
}
