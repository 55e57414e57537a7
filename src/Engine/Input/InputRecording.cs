using System.Globalization;
using System.Text;

namespace Bladebound.Engine;

/// <summary>
/// A recording of the host's input, frame by frame, as text a person can read and edit:
/// a first line "bladebound-input 2", header lines "key value" (the host's own settings: seed, screen
/// size, frame time and the like, kept as text), a line "frames N", then one line per event:
/// "frame kind [arguments]" with the frame counted from 0, and a last line "end". Kinds: key-down KEY,
/// key-up KEY, mouse X Y, pointer-down ID X Y, pointer-move ID X Y, pointer-up ID X Y, release-all,
/// char CODE; and "at X Y", not an event but where the recorded subject stood once that frame had run (a
/// sparse track a replay is compared against, to tell where it went another way). Frames with no event
/// have no line. Numbers use the invariant culture and round-trip exactly, so a replay sees the very
/// positions that were recorded. The closing "end" tells a whole file from one cut short.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "bladebound-input";
    public const int Version = 2;
    public const string EndLine = "end";

    public InputRecording(IReadOnlyList<InputEvent[]> frames, IReadOnlyDictionary<string, string>? header = null,
        IReadOnlyList<TrackPoint>? track = null)
    {
        Frames = frames;
        Header = header is null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(header, StringComparer.Ordinal);
        Track = track ?? [];
        for (int i = 0; i < Track.Count; i++)
            if (Track[i].Frame < 0 || Track[i].Frame >= frames.Count || (i > 0 && Track[i].Frame <= Track[i - 1].Frame))
                throw new ArgumentException($"Track point {i} (frame {Track[i].Frame}) is not inside the {frames.Count} frames in rising order.", nameof(track));
    }

    public IReadOnlyList<InputEvent[]> Frames { get; }
    public Dictionary<string, string> Header { get; }
    /// <summary>Where the recorded subject stood after some frames, in rising frame order.</summary>
    public IReadOnlyList<TrackPoint> Track { get; }

    public string? Get(string key) => Header.TryGetValue(key, out var v) ? v : null;

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (key, value) in Header.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (!IsKey(key) || value.Contains('\n') || value.Contains('\r'))
                throw new InvalidOperationException($"Header entry '{key}' cannot be written: keys are plain words and values one line.");
            sb.Append(key).Append(' ').Append(value).Append('\n');
        }
        sb.Append("frames ").Append(Frames.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        int t = 0;
        for (int f = 0; f < Frames.Count; f++)
        {
            foreach (var e in Frames[f]) sb.Append(I(f)).Append(' ').Append(Describe(e)).Append('\n');
            if (t < Track.Count && Track[t].Frame == f)
            {
                sb.Append(I(f)).Append(" at ").Append(N(Track[t].At.X)).Append(' ').Append(N(Track[t].At.Y)).Append('\n');
                t++;
            }
        }
        sb.Append(EndLine).Append('\n');
        return sb.ToString();
    }

    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Describe(InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown => "key-down " + e.Key,
        InputEventKind.KeyUp => "key-up " + e.Key,
        InputEventKind.MouseMove => $"mouse {N(e.Position.X)} {N(e.Position.Y)}",
        InputEventKind.PointerDown => $"pointer-down {I(e.PointerId)} {N(e.Position.X)} {N(e.Position.Y)}",
        InputEventKind.PointerMove => $"pointer-move {I(e.PointerId)} {N(e.Position.X)} {N(e.Position.Y)}",
        InputEventKind.PointerUp => $"pointer-up {I(e.PointerId)} {N(e.Position.X)} {N(e.Position.Y)}",
        InputEventKind.ReleaseAll => "release-all",
        InputEventKind.Text => "char " + I(e.PointerId),
        _ => throw new InvalidOperationException($"Input event kind {e.Kind} has no text form."),
    };

    private static bool IsKey(string key) => key.Length > 0 && key.All(c => char.IsLetterOrDigit(c) || c is '-' or '_') && key != "frames" && key != EndLine;

    /// <summary>Reads a recording; any fault throws a <see cref="FormatException"/> naming the source and line.</summary>
    public static InputRecording Parse(string text, string source)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int n = 0;
        FormatException Fail(string why) => new($"{source}:{n}: {why}");

        string NextLine()
        {
            while (n < lines.Length)
            {
                var line = lines[n++].Trim();
                if (line.Length > 0 && !line.StartsWith('#')) return line;
            }
            throw Fail("the recording ends before its \"frames\" line");
        }

        var first = NextLine().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (first.Length != 2 || first[0] != Magic) throw Fail($"not an input recording (it must begin with \"{Magic} {Version}\")");
        if (first[1] != I(Version)) throw Fail($"version {first[1]} is not known; this build reads version {Version} (record the run again)");

        // A file cut short loses its closing line: say so before reading a half line as a fault of its own.
        int end = lines.Length - 1;
        while (end >= 0 && (lines[end].Trim().Length == 0 || lines[end].TrimStart().StartsWith('#'))) end--;
        if (end < 0 || lines[end].Trim() != EndLine)
        {
            n = lines.Length;
            throw Fail($"the recording is cut short: its last line is not \"{EndLine}\" (was the file truncated?)");
        }

        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        int frameCount;
        while (true)
        {
            var line = NextLine();
            int space = line.IndexOf(' ');
            var key = space < 0 ? line : line[..space];
            var value = space < 0 ? "" : line[(space + 1)..].Trim();
            if (key == EndLine) throw Fail("the recording ends before its \"frames\" line");
            if (key == "frames")
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frameCount) || frameCount < 0 || frameCount > 10_000_000)
                    throw Fail($"\"frames\" takes a whole number of frames, not '{value}'");
                break;
            }
            if (!IsKey(key)) throw Fail($"'{key}' is not a header key");
            if (!header.TryAdd(key, value)) throw Fail($"the header names '{key}' twice");
        }

        var frames = new List<InputEvent>[frameCount];
        var track = new List<TrackPoint>();
        int lastFrame = 0;
        while (n <= end)
        {
            var line = lines[n++].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (n - 1 == end) break;
            if (line == EndLine) throw Fail($"\"{EndLine}\" stands before the last line");
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame >= frameCount)
                throw Fail($"'{p[0]}' is not a frame of this recording (0 to {frameCount - 1})");
            if (frame < lastFrame) throw Fail($"frame {frame} comes after frame {lastFrame}; events are listed in frame order");
            lastFrame = frame;
            if (p.Length >= 2 && p[1] == "at")
            {
                if (p.Length != 4) throw Fail("'at' takes 2 value(s)");
                if (track.Count > 0 && track[^1].Frame == frame) throw Fail($"frame {frame} has two 'at' lines");
                track.Add(new TrackPoint(frame, new Vector2(Number(p[2], Fail), Number(p[3], Fail))));
                continue;
            }
            (frames[frame] ??= new List<InputEvent>()).Add(ReadEvent(p, Fail));
        }
        var result = new InputEvent[frameCount][];
        for (int i = 0; i < frameCount; i++) result[i] = frames[i]?.ToArray() ?? [];
        return new InputRecording(result, header, track);
    }

    private static float Number(string text, Func<string, FormatException> fail)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw fail($"'{text}' is not a number");

    private static InputEvent ReadEvent(string[] p, Func<string, FormatException> fail)
    {
        void Count(int wanted)
        {
            if (p.Length != wanted) throw fail($"'{p[1]}' takes {wanted - 2} value(s)");
        }
        KeyCode Key()
        {
            Count(3);
            return Enum.TryParse<KeyCode>(p[2], false, out var k) && Enum.IsDefined(k) && !int.TryParse(p[2], out _) ? k : throw fail($"'{p[2]}' is not a key");
        }
        float F(int i) => Number(p[i], fail);
        int Id(int i) => int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw fail($"'{p[i]}' is not a whole number");

        if (p.Length < 2) throw fail("an event line is \"frame kind [values]\"");
        switch (p[1])
        {
            case "key-down": return InputEvent.Down(Key());
            case "key-up": return InputEvent.Up(Key());
            case "mouse": Count(4); return InputEvent.Mouse(new Vector2(F(2), F(3)));
            case "pointer-down": Count(5); return InputEvent.TouchDown(Id(2), new Vector2(F(3), F(4)));
            case "pointer-move": Count(5); return InputEvent.TouchMove(Id(2), new Vector2(F(3), F(4)));
            case "pointer-up": Count(5); return InputEvent.TouchUp(Id(2), new Vector2(F(3), F(4)));
            case "release-all": Count(2); return InputEvent.ReleaseAll;
            case "char":
                Count(3);
                int code = Id(2);
                return code is >= 0 and <= char.MaxValue ? InputEvent.Char((char)code) : throw fail($"'{p[2]}' is not a character code");
            default: throw fail($"'{p[1]}' is not an input event kind");
        }
    }
}

/// <summary>Where a recording's subject stood once frame <see cref="Frame"/> had run.</summary>
public readonly record struct TrackPoint(int Frame, Vector2 At);
