using System.Buffers.Binary;

namespace Bladebound.Engine;

/// <summary>
/// A sound the host can play. The engine knows its name and length (so playback ends on time without a
/// device); the host decodes <see cref="SourcePath"/> and keeps its handle in <see cref="HostHandle"/>.
/// </summary>
public sealed class AudioClip(string name, float length, int frequency = 44100, int channels = 1)
{
    public string name { get; } = name;
    /// <summary>Seconds; 0 for a clip that could not be read (it plays silence and ends at once).</summary>
    public float length { get; } = float.IsFinite(length) && length > 0 ? length : 0f;
    public int frequency { get; } = frequency;
    public int channels { get; } = channels;
    public string? SourcePath { get; init; }
    public object? HostHandle { get; set; }

    public override string ToString() => name;

    /// <summary>
    /// Reads a PCM WAV file's header for its length. A missing or unreadable file gives a silent clip and
    /// a logged error rather than an exception, so a missing sound never stops the game.
    /// </summary>
    public static AudioClip FromWavFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        try
        {
            using var f = File.OpenRead(path);
            var info = WavInfo.Read(f);
            return new AudioClip(name, info.Seconds, info.SampleRate, info.Channels) { SourcePath = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Exception(e, $"reading sound '{path}'");
            return new AudioClip(name, 0f) { SourcePath = path };
        }
    }
}

/// <summary>The format and length of a RIFF/WAVE stream.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long DataBytes)
{
    public float Seconds => Channels > 0 && SampleRate > 0 && BitsPerSample > 0
        ? (float)(DataBytes / (double)(Channels * SampleRate * (BitsPerSample / 8.0)))
        : 0f;

    public static WavInfo Read(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(s, head);
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("Not a RIFF/WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            if (s.Read(chunk) < 8) throw new InvalidDataException("WAVE file has no data chunk.");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("WAVE format chunk too short.");
                Span<byte> fmt = stackalloc byte[16];
                ReadExactly(s, fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                Skip(s, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("WAVE data before its format.");
                return new WavInfo(channels, rate, bits, size);
            }
            else Skip(s, size + (size & 1));
        }
    }

    private static void ReadExactly(Stream s, Span<byte> buffer)
    {
        if (s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) < buffer.Length) throw new InvalidDataException("WAVE file is truncated.");
    }

    private static void Skip(Stream s, long bytes)
    {
        if (s.CanSeek) s.Seek(bytes, SeekOrigin.Current);
        else { Span<byte> junk = stackalloc byte[256]; while (bytes > 0) { int n = s.Read(junk[..(int)Math.Min(256, bytes)]); if (n <= 0) break; bytes -= n; } }
    }
}
