using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Bladebound.Desktop.Audio;
using Bladebound.Engine.Services;

namespace Bladebound.Desktop.Tests;

/// <summary>
/// The shipped game under a virtual display with OpenAL Soft writing what reaches the audio device to a
/// WAV file: the music is heard, a click on the consent form's button plays "click" on the device, and a
/// placed sound gets quieter with distance. Skips (passes with a note) without Xvfb, or xdotool for the click.
/// </summary>
public partial class SoundWindowTests
{
    private const int Width = 1280, Height = 720;

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string DesktopDll()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Bladebound.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root!.FullName, "src", "Desktop", "bin", config, "net10.0", "Bladebound.dll");
    }

    private sealed record Run(string Log, float[] Heard, int Rate);

    /// <summary>Runs the script under xvfb-run with the game's sound written to a file; null when Xvfb is missing.</summary>
    private static async Task<Run?> RunListening(Func<string, string, string> script, Dictionary<string, string>? env = null)
    {
        if (FindOnPath("xvfb-run") is not { } xvfb || FindOnPath("Xvfb") is null)
        {
            Console.WriteLine("SKIPPED: Xvfb is not installed; the sound window tests need it.");
            return null;
        }
        var dll = DesktopDll();
        Assert.True(File.Exists(dll), $"{dll} was not built");
        var dir = Directory.CreateTempSubdirectory("bladebound-listen").FullName;
        try
        {
            var heard = Path.Combine(dir, "heard.wav");
            var log = Path.Combine(dir, "game.log");
            var conf = Path.Combine(dir, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={heard}\n");
            var sh = Path.Combine(dir, "run.sh");
            var game = $"dotnet '{dll}' --data-dir '{Path.Combine(dir, "data")}' --seed 1";
            File.WriteAllText(sh, "set -u\n" + script(game, log));
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", "bash", sh }) psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_CONF"] = conf;
            psi.Environment[MonoGameAudioBackend.ReportVariable] = "1";
            foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            await p.WaitForExitAsync(timeout.Token);
            var output = (File.Exists(log) ? File.ReadAllText(log) : "") + await stdout + await stderr;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
            Assert.True(File.Exists(heard), "the game never opened the audio device\n" + output);
            var (samples, rate) = ReadWav(File.ReadAllBytes(heard));
            return new Run(output, samples, rate);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>OpenAL Soft's wave file: 16-bit or 32-bit float PCM, plain or extensible, any channel count (folded together).</summary>
    private static (float[] samples, int rate) ReadWav(byte[] b)
    {
        Assert.True(b.Length > 44 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8), "the heard file is not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                // A file whose writer was stopped early may carry a stale size: read what is there.
                int end = size > 0 && body + size <= b.Length ? body + size : b.Length;
                int frame = channels * bits / 8, frames = (end - body) / frame;
                var s = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = body + i * frame + c * bits / 8;
                        sum += format == 3 && bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(at))
                            : bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at)) / 32768f
                            : throw new InvalidDataException($"unexpected sample format {format}/{bits}");
                    }
                    s[i] = sum / channels;
                }
                return (s, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("the heard file has no data");
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return s.Length == 0 ? 0 : (float)Math.Sqrt(sum / s.Length);
    }

    [GeneratedRegex(@"Audio device: play '([^']+)' volume ([0-9.]+)")]
    private static partial Regex PlayLine();

    private static List<(string clip, float volume)> Plays(string log)
        => PlayLine().Matches(log).Select(m => (m.Groups[1].Value, float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();

    [Fact]
    public async Task The_shipped_game_is_heard_and_a_click_on_the_consent_form_plays_the_click_on_the_device()
    {
        bool canClick = FindOnPath("xdotool") is not null;
        if (!canClick) Console.WriteLine("SKIPPED (the click): xdotool is not installed.");
        // The consent form's accept button, in window pixels (the canvas counts from the bottom-left).
        var accept = AdOverlayPresenterButton(Width, Height);
        var run = await RunListening((game, log) => canClick
            ? $$"""
              {{game}} --frames 900 > '{{log}}' 2>&1 &
              pid=$!
              for i in $(seq 1 600); do grep -q "Consent form (test mode) shown" '{{log}}' && break; sleep 0.1; done
              sleep 0.5
              wid=$(xdotool search --sync --name "^Bladebound$" | head -n 1)
              # Held for a few frames: the window polls the mouse once a frame.
              xdotool mousemove --window "$wid" {{accept.x}} {{accept.y}} sleep 0.2 mousedown 1 sleep 0.2 mouseup 1
              wait $pid
              """
            : $"{game} --frames 600 > '{log}' 2>&1\n");
        if (run is null) return;

        var plays = Plays(run.Log);
        // The loading screen's music, then (the consent answered) the click and the Game view's own music.
        Assert.Contains(plays, p => p.clip == "music-home" && p.volume > 0.9f);
        if (canClick)
        {
            int click = plays.FindIndex(p => p.clip == "click" && p.volume > 0.9f);
            Assert.True(click >= 0, "the click never reached the device: " + string.Join(", ", plays));
            Assert.Contains(plays.Skip(click), p => p.clip.StartsWith("music-", StringComparison.Ordinal) && p.clip != "music-home");
        }

        // By ear, as far as a machine can: the loudest half second while the music plays is far above silence.
        int window = run.Rate / 2;
        float loudest = 0;
        for (int i = 0; i + window <= run.Heard.Length; i += window) loudest = Math.Max(loudest, Rms(run.Heard.AsSpan(i, window)));
        Assert.True(run.Heard.Length > run.Rate * 3, $"only {run.Heard.Length / (float)run.Rate:0.0} s were played");
        Assert.True(loudest > 0.05f, $"the loudest half second has an RMS of {loudest:0.0000}");
    }

    [Fact]
    public async Task A_placed_sound_reaches_the_device_quieter_the_further_it_is_from_the_listener()
    {
        var run = await RunListening((game, log) => $"{game} --frames 420 > '{log}' 2>&1\n",
            new() { [Showcase.Variable] = "sound-distance" });
        if (run is null) return;

        var volumes = Plays(run.Log).Where(p => p.clip == "hit").Select(p => p.volume).ToList();
        Assert.Equal(Showcase.SoundDistances.Length, volumes.Count);
        // The audio template fades linearly from 1 unit to the hearing distance (10) and is silent beyond.
        var expected = Showcase.SoundDistances.Select(d => Math.Clamp((10f - Math.Max(d, 1f)) / 9f, 0f, 1f)).ToList();
        for (int i = 0; i < volumes.Count; i++) Assert.Equal(expected[i], volumes[i], 2);
    }

    private static (int x, int y) AdOverlayPresenterButton(int width, int height)
    {
        // The overlay lays out in the game area's pixels (here the whole window, at 16:9).
        using var host = new Bladebound.Engine.HeadlessHost();
        Bladebound.Engine.Screen.SetSize(width, height);
        var r = AdOverlayPresenter.AcceptButtonRect;
        return ((int)(r.x + r.width / 2), (int)(height - (r.y + r.height / 2)));
    }
}
