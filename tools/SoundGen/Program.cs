/*
 * Renders each recipe to samples, saves the clips the filter lets through as WAV files, and
 * describes them all in one manifest. Effects take the path voices, mastering, edge fade, optional
 * loop start; songs come finished from Music.Render. Entry reads its figures from the track
 * itself, so a track is needed even for a clip that is not saved.
 */
using System.Globalization;
using System.Text.Json;
using Bladebound.SoundGen.Recipes;
using Bladebound.SoundGen.Synth;
using Bladebound.Tools;

namespace Bladebound.SoundGen;

/// <summary>
/// Synthesises every effect and music loop into content/audio as 16-bit PCM mono WAV, and writes
/// content/audio/audio.json listing each clip with its kind, loop flag and length.
/// <c>--only text</c> limits the run to clips whose name contains the text.
/// </summary>
public static class Program
{
    public const int SampleRate = 22050;

    public static int Main(string[] args)
    {
        string root = ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory());
        string? only = ToolArgs.Option(args, "--only");
        string dir = Path.Combine(root, "content", "audio");
        var manifest = new List<object>();

        // Clip names must be unique across these lists and the songs, because two clips of one
        // name would share one path and be listed twice.
        foreach (var e in Effects.All.Concat(HeroSounds.All).Concat(LevelObjectSounds.All).Concat(HomeSounds.All).Concat(PlatformSounds.All).Concat(CombatSounds.All).Concat(MonsterSounds.All).Concat(BossSounds.All).Concat(GroundMonsterSounds.All).Concat(MonsterAirSounds.All).Concat(HazardSounds.All).Concat(ScarecrowStickSounds.All).Concat(NpcSounds.All).Concat(DecorSounds.All).Concat(SoulKeeperSounds.All))
        {
            var track = Track.ForSeconds(SampleRate, e.Seconds, e.Loop);
            foreach (var v in e.Voices) v.RenderInto(track);
            track.Master(0.8f, 1.0f);
            track.FadeEdges();
            // Comes last, so the join is sought in the samples as they will be saved, after
            // mastering and fading.
            if (e.SmoothJoin) track.StartAtSmoothestJoin();
            Save(dir, e.Name, track, only);
            manifest.Add(Entry(e.Name, e.Loop ? "loop" : "effect", track));
        }
        foreach (var song in Music.All)
        {
            // Must match the test in Save: a skipped song gets an unrendered track of its length,
            // good enough for the manifest but not for a file.
            bool wanted = only == null || song.Name.Contains(only, StringComparison.Ordinal);
            var track = wanted ? Music.Render(song, SampleRate) : Track.ForSeconds(SampleRate, Music.Seconds(song), true);
            Save(dir, song.Name, track, only);
            manifest.Add(Entry(song.Name, "music", track));
        }

        var json = JsonSerializer.Serialize(new { sampleRate = SampleRate, bitsPerSample = 16, channels = 1, clips = manifest },
            new JsonSerializerOptions { WriteIndented = true });
        File.WriteAllText(Path.Combine(dir, "audio.json"), json + "\n");
        // Sums every WAV in the folder, including those left from earlier runs, so the size covers
        // the whole set even after a filtered run.
        long total = Directory.EnumerateFiles(dir, "*.wav").Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"{manifest.Count} clips, {(total / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture)} MiB");
        return 0;
    }

    /// <summary>
    /// The lower-case property names become the JSON keys; 35280 samples at 22050 give 1.6 seconds.
    /// </summary>
    private static object Entry(string name, string kind, Track t) => new
    {
        name,
        kind,
        loop = t.Loop,
        seconds = Math.Round(t.Samples.Length / (double)t.SampleRate, 3),
    };

    private static void Save(string dir, string name, Track track, string? only)
    {
        if (only != null && !name.Contains(only, StringComparison.Ordinal)) return;
        string path = Path.Combine(dir, name + ".wav");
        WavFile.Write(path, track);
        Console.WriteLine($"{name}.wav  {(track.Samples.Length / (double)track.SampleRate).ToString("0.00", CultureInfo.InvariantCulture)} s");
    }
}
