/*
 * Reads a 16-bit PCM WAV file for the audio tests and throws InvalidDataException when its
 * structure does not add up. Read checks the RIFF header, then steps from chunk to chunk, taking
 * the format from "fmt " and the samples from "data" and skipping the others.
 */
using System.Text;

namespace Bladebound.Engine.Tests.Art;

/// <summary>A strict reader of PCM WAV files: walks the RIFF chunks and returns the format and samples.</summary>
internal static class WavReader
{
    public sealed record Wav(int Format, int Channels, int SampleRate, int BitsPerSample, short[] Samples)
    {
        /// <summary>
        /// Samples of all channels lie in one array, so 88200 samples in two channels at 44100 Hz
        /// last one second.
        /// </summary>
        public double Seconds => Samples.Length / (double)Channels / SampleRate;
    }

    public static Wav Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (Tag(r) != "RIFF") throw new InvalidDataException("no RIFF header");
        int riffSize = r.ReadInt32();
        // The stored size leaves out the first 8 bytes, the tag and the size itself.
        if (riffSize + 8 != r.BaseStream.Length) throw new InvalidDataException("RIFF size does not match the file");
        if (Tag(r) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int format = -1, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = Tag(r);
            int size = r.ReadInt32();
            if (size < 0 || r.BaseStream.Position + size > r.BaseStream.Length) throw new InvalidDataException($"chunk {id} runs past the end");
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                int byteRate = r.ReadInt32();
                int align = r.ReadInt16();
                bits = r.ReadInt16();
                // For mono 16-bit sound the align must be 2 and the byte rate twice the sample
                // rate.
                if (byteRate != rate * channels * bits / 8 || align != channels * bits / 8) throw new InvalidDataException("inconsistent fmt chunk");
                // Sixteen bytes are read by now; a longer chunk has its extra bytes skipped.
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                // The bit count is 0 until "fmt " has been read, so data that comes first is
                // refused here too.
                if (bits != 16) throw new InvalidDataException("data before a 16-bit fmt chunk");
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
            }
            else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        if (format < 0 || samples == null) throw new InvalidDataException("missing fmt or data chunk");
        return new Wav(format, channels, rate, bits, samples);
    }

    private static string Tag(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));
}
