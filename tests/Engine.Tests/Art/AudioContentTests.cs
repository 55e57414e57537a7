/*
 * Compares the WAV files with audio.json, which declares each clip's name, kind, looping and
 * length. The manifest is read once, on first use, and also supplies the theory cases, so a clip
 * added to it is tested without a change here. One test matches the list with the folder, and the
 * theories decode each file through WavReader to check its format, length, loudness and end
 * points.
 */
using System.Text.Json;

namespace Bladebound.Engine.Tests.Art;

/// <summary>The committed sounds: they decode, have the declared format and length, and loops have no seam.</summary>
public class AudioContentTests
{
    private static string AudioDir => Path.Combine(RepoPaths.Content, "audio");

    private sealed record Clip(string Name, string Kind, bool Loop, double Seconds);

    /// <summary>
    /// Everything is copied out with ToArray and GetInt32 before the document is disposed, because
    /// its elements cannot be read afterwards.
    /// </summary>
    private static readonly Lazy<(int Rate, Clip[] Clips)> Manifest = new(() =>
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AudioDir, "audio.json")));
        var root = doc.RootElement;
        var clips = root.GetProperty("clips").EnumerateArray().Select(c => new Clip(
            c.GetProperty("name").GetString()!, c.GetProperty("kind").GetString()!,
            c.GetProperty("loop").GetBoolean(), c.GetProperty("seconds").GetDouble())).ToArray();
        return (root.GetProperty("sampleRate").GetInt32(), clips);
    });

    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var c in Manifest.Value.Clips) data.Add(c.Name);
        return data;
    }

    [Fact]
    public void The_clip_list_and_the_wav_files_match_and_hold_every_sound_the_game_names()
    {
        var listed = Manifest.Value.Clips.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(AudioDir, "*.wav").Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.Ordinal);
        // Comparing both sorted sets finds a listed clip without a file as well as a file that is
        // not listed.
        Assert.Equal(listed.Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
        string[] needed =
        [
            "click", "collect-coin", "jump", "land", "footstep", "sword-swing-1", "sword-swing-2", "sword-swing-3", "hit", "critical-hit",
            "hurt", "death", "heal", "key", "door", "switch", "chest", "spring", "explosion", "bullet", "lava", "splash", "win", "lose",
            "boss-roar", "coin-rain", "popup-open", "popup-close", "music-home", "music-world-1", "music-boss-fight", "music-boss-mode",
        ];
        var missing = needed.Where(n => !listed.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "missing clips: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_decodes_with_the_declared_format_and_length(string name)
    {
        // Single also fails on a name listed twice, which the set in the test above would hide.
        var clip = Manifest.Value.Clips.Single(c => c.Name == name);
        var wav = WavReader.Read(Path.Combine(AudioDir, name + ".wav"));
        // Format 1 is plain PCM; the rest asks for one channel, the manifest's rate and 16 bits.
        Assert.Equal((1, 1, Manifest.Value.Rate, 16), (wav.Format, wav.Channels, wav.SampleRate, wav.BitsPerSample));
        Assert.Equal(clip.Seconds, wav.Seconds, 0.002);
        if (clip.Kind == "music") Assert.True(clip.Loop, "music must loop");
        var (min, max) = clip.Loop ? (1.0, 21.0) : (0.03, 4.0);
        Assert.InRange(wav.Seconds, min, max);
        // The cast to int matters: Math.Abs on the short -32768 would throw an overflow. The
        // threshold is about 9 % of full scale.
        Assert.True(wav.Samples.Max(s => Math.Abs((int)s)) > 3000, "clip is (nearly) silent");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_start_and_end_without_a_click(string name)
    {
        var clip = Manifest.Value.Clips.Single(c => c.Name == name);
        var s = WavReader.Read(Path.Combine(AudioDir, name + ".wav")).Samples;
        // A loop may step by at most 1638 of 32768, about 5 %, from end to start; a one-shot must
        // begin and end within 400 of zero, about 1.2 %.
        if (clip.Loop)
        {
            // the loop's last sample runs straight into its first
            Assert.InRange(Math.Abs(s[^1] - s[0]), 0, 1638);
        }
        else
        {
            Assert.InRange(Math.Abs((int)s[0]), 0, 400);
            Assert.InRange(Math.Abs((int)s[^1]), 0, 400);
        }
    }

    [Fact]
    public void All_sounds_stay_within_the_size_budget()
    {
        // Room for every world's own music loop (about 0.7 MiB each) beside the effects.
        Assert.InRange(RepoPaths.FolderBytes(AudioDir, "*.wav"), 1, 17L * 1024 * 1024);
    }
}
