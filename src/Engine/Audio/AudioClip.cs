using System.Buffers.Binary;

namespace Bladebound.Engine;

/// <summary>
/// A sound the host can play: its name (the file's name without extension), its length (so playback ends
/// on time without a device) and its samples as 16-bit little-endian PCM, interleaved by channel. The host
/// keeps its decoded handle in <see cref="HostHandle"/>.
/// </summary>
public sealed class AudioClip(string name, float length, int frequency = 44100, int channels = 1)
{
    public string name { get; } = name;
    /// <summary>Seconds; 0 for a clip without samples (it plays silence and ends at once).</summary>
    public float length { get; } = float.IsFinite(length) && length > 0 ? length : 0f;
    public int frequency { get; } = frequency;
    public int channels { get; } = channels;
    /// <summary>16-bit PCM samples; empty for a clip made without data (tests, a file that could not be read).</summary>
    public ReadOnlyMemory<byte> Samples { get; init; }
    /// <summary>The file the clip came from, for messages; null for clips made in code or read from a bundle.</summary>
    public string? SourcePath { get; init; }
    public object? HostHandle { get; set; }

    public override string ToString() => name;

    /// <summary>
    /// Reads a PCM WAV file. A missing or unreadable file gives a silent clip and a logged error rather than
    /// an exception: a tool that plays loose files goes on without the one sound.
    /// </summary>
    public static AudioClip FromWavFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        try { return FromWav(name, File.ReadAllBytes(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Exception(e, $"reading sound '{path}'");
            return new AudioClip(name, 0f) { SourcePath = path };
        }
    }

    /// <summary>A clip from the bytes of a 16-bit PCM WAV file; <see cref="InvalidDataException"/> when they are not one.</summary>
    public static AudioClip FromWav(string name, byte[] wav, string? sourcePath = null)
    {
        var info = WavInfo.Read(wav, out int dataOffset);
        if (info.Format != WavInfo.PcmFormat) throw new InvalidDataException($"the WAVE data is not PCM (format {info.Format})");
        if (info.BitsPerSample != 16) throw new InvalidDataException($"the WAVE data has {info.BitsPerSample}-bit samples; sounds are 16-bit PCM");
        if (info.Channels is < 1 or > 2) throw new InvalidDataException($"the WAVE data has {info.Channels} channels; sounds are mono or stereo");
        if (info.SampleRate is < 8000 or > 48000) throw new InvalidDataException($"the WAVE sample rate {info.SampleRate} Hz is outside 8000..48000");
        // A data chunk that claims more than the file holds is cut to what is there, to whole sample frames.
        int frame = info.Channels * 2;
        long available = Math.Min(info.DataBytes, wav.Length - dataOffset);
        int bytes = (int)(available - available % frame);
        var clipped = info with { DataBytes = bytes };
        return new AudioClip(name, clipped.Seconds, info.SampleRate, info.Channels)
        {
            Samples = new ReadOnlyMemory<byte>(wav, dataOffset, bytes),
            SourcePath = sourcePath,
        };
    }
}

/// <summary>The format and length of a RIFF/WAVE stream.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long DataBytes, int Format = WavInfo.PcmFormat)
{
    public const int PcmFormat = 1;

    public float Seconds => Channels > 0 && SampleRate > 0 && BitsPerSample > 0
        ? (float)(DataBytes / (double)(Channels * SampleRate * (BitsPerSample / 8.0)))
        : 0f;

    public static WavInfo Read(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(s, head);
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("Not a RIFF/WAVE file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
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
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                Skip(s, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("WAVE data before its format.");
                return new WavInfo(channels, rate, bits, size, format);
            }
            else Skip(s, size + (size & 1));
        }
    }

    /// <summary>Reads the header of a whole file in memory; <paramref name="dataOffset"/> is where the samples start.</summary>
    public static WavInfo Read(byte[] wav, out int dataOffset)
    {
        using var s = new MemoryStream(wav, writable: false);
        var info = Read(s);
        dataOffset = (int)s.Position;
        return info;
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
