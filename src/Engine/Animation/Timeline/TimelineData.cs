/*
 * Turns the JSON of a designer's timeline into the tree of tracks, clips, markers and keys that
 * the timeline player walks. Reading starts in TimelineData.Read, which has ReadTrack build each
 * root track and, for groups, its children by recursion. A second pass then links each track to
 * its parent and lists the non-group tracks. The length is worked out last, from that list, unless
 * the JSON gives one. Malformed input met on the way ends the read with an AnimationDataException.
 */
using System.Text.Json;
using static Bladebound.Engine.JsonFields;

namespace Bladebound.Engine;

public enum TimelineTrackKind { Group, Activation, Animation, Transform, Audio, Signal }

/// <summary>A stretch of a track: an active span, an animation or a sound.</summary>
public sealed class TimelineClipData
{
    public double Start { get; init; }
    public double End { get; init; }
    /// <summary>Animation tracks: the skeletal animation, its loop flag, skeleton track and mix.</summary>
    public string? Animation { get; init; }
    public bool Loop { get; init; }
    public int Track { get; init; }
    /// <summary>
    /// Null leaves the skeleton entry's own mix duration in place; 0 is a real value and switches
    /// without a blend.
    /// </summary>
    public float? Mix { get; init; }
    /// <summary>Audio tracks: the sound's name for the audio layer.</summary>
    public string? Clip { get; init; }

    /// <summary>
    /// The end is exclusive, so with clips 0–2 and 2–5 only the second holds t = 2, and a clip with
    /// equal start and end holds no time at all.
    /// </summary>
    public bool Contains(double t) => t >= Start && t < End;
}

public sealed record SignalMarker(double Time, string Name);

/// <summary>
/// A null property is not keyed here: the player skips this key for it and blends between the
/// neighbours that carry it.
/// </summary>
public sealed class TransformKey
{
    public double Time { get; init; }
    public Vector3? Position { get; init; }
    public float? Rotation { get; init; }
    public Vector3? Scale { get; init; }
}

/// <summary>
/// Being a class without its own equality, a track is told apart by reference, which the player's
/// sets and dictionaries rely on; two tracks may share a name.
/// </summary>
public sealed class TimelineTrackData
{
    public string Name { get; init; } = "";
    public TimelineTrackKind Kind { get; init; }
    /// <summary>Key of the bound object; defaults to the track's name.</summary>
    public string Binding { get; init; } = "";
    public bool Muted { get; init; }
    /// <summary>
    /// Set after construction because children are built before the group that holds them.
    /// </summary>
    public TimelineTrackData? Parent { get; internal set; }
    public IReadOnlyList<TimelineTrackData> Children { get; init; } = Array.Empty<TimelineTrackData>();
    public IReadOnlyList<TimelineClipData> Clips { get; init; } = Array.Empty<TimelineClipData>();
    public IReadOnlyList<SignalMarker> Markers { get; init; } = Array.Empty<SignalMarker>();
    public IReadOnlyList<TransformKey> Keys { get; init; } = Array.Empty<TransformKey>();

    public override string ToString() => Name;
}

/// <summary>
/// A timeline as designers write it: root tracks, some of them groups holding tracks. Output tracks are
/// the non-group tracks in the order they appear.
/// </summary>
public sealed class TimelineData
{
    public string Name { get; init; } = "";
    public double Duration { get; init; }
    public IReadOnlyList<TimelineTrackData> RootTracks { get; init; } = Array.Empty<TimelineTrackData>();
    public IReadOnlyList<TimelineTrackData> OutputTracks { get; private init; } = Array.Empty<TimelineTrackData>();

    public static TimelineData Read(string json, string name = "timeline")
    {
        using var doc = Parse(json, name);
        var root = doc.RootElement;
        RequireObject(root, name);
        var tracks = Items(root, "tracks", name).Select(t => ReadTrack(t, name)).ToList();
        var outputs = new List<TimelineTrackData>();
        // Depth first, so a group's tracks take its place in the output order.
        void Flatten(TimelineTrackData t, TimelineTrackData? parent)
        {
            t.Parent = parent;
            if (t.Kind == TimelineTrackKind.Group) foreach (var c in t.Children) Flatten(c, t);
            else outputs.Add(t);
        }
        foreach (var t in tracks) Flatten(t, null);
        // Muted tracks count towards the length too: a clip ending at 4 and a marker at 6 give 6.
        double end = 0;
        foreach (var t in outputs)
        {
            foreach (var c in t.Clips) end = Math.Max(end, c.End);
            foreach (var m in t.Markers) end = Math.Max(end, m.Time);
            foreach (var k in t.Keys) end = Math.Max(end, k.Time);
        }
        // A written duration wins even when it is shorter than the content.
        double duration = root.TryGetProperty("duration", out _) ? Float(root, "duration", 0, name) : end;
        if (duration < 0) throw new AnimationDataException($"{name}: duration must not be negative.");
        return new TimelineData { Name = String(root, "name", name) ?? name, Duration = duration, RootTracks = tracks, OutputTracks = outputs };
    }

    private static TimelineTrackData ReadTrack(JsonElement t, string where)
    {
        RequireObject(t, where);
        // Nested tracks extend the path of their group, so an error names the whole chain.
        var trackName = String(t, "name", where) ?? "";
        where = $"{where} track '{trackName}'";
        // Names match case-sensitively, and a missing type ends in the throwing arm as well.
        var kind = String(t, "type", where) switch
        {
            "group" => TimelineTrackKind.Group,
            "activation" => TimelineTrackKind.Activation,
            "animation" => TimelineTrackKind.Animation,
            "transform" => TimelineTrackKind.Transform,
            "audio" => TimelineTrackKind.Audio,
            "signal" => TimelineTrackKind.Signal,
            var other => throw new AnimationDataException($"{where}: type '{other}' is not group, activation, animation, transform, audio or signal."),
        };
        // The player searches animation clips from the end, so this order lets the later start win
        // an overlap. ToList also runs the reads now, while the JSON document is still open.
        var clips = Items(t, "clips", where).Select(c =>
        {
            // A clip without an end gets its start as end; an audio cue still fires, since the
            // player looks only at Start.
            double start = Float(c, "start", 0, where), end = Float(c, "end", (float)start, where);
            if (start < 0 || end < start) throw new AnimationDataException($"{where}: a clip needs 0 <= start <= end.");
            return new TimelineClipData
            {
                Start = start, End = end,
                Animation = String(c, "animation", where),
                Loop = Bool(c, "loop", false, where),
                Track = Math.Max(Int(c, "track", 0, where), 0),
                Mix = c.TryGetProperty("mix", out _) ? MathF.Max(Float(c, "mix", 0, where), 0) : null,
                Clip = String(c, "clip", where),
            };
        }).OrderBy(c => c.Start).ToList();
        // The player hands this name to the skeleton without a null check.
        if (kind == TimelineTrackKind.Animation && clips.Any(c => string.IsNullOrEmpty(c.Animation)))
            throw new AnimationDataException($"{where}: every animation clip needs an 'animation'.");
        var markers = Items(t, "markers", where).Select(m => new SignalMarker(Time(m, where), RequiredString(m, "name", where))).OrderBy(m => m.Time).ToList();
        // Time order matters: the player's key search stops at the first key after the play
        // position.
        var keys = Items(t, "keys", where).Select(k => new TransformKey
        {
            Time = Time(k, where),
            Position = Vec3(k, "position", where),
            Rotation = k.TryGetProperty("rotation", out _) ? Float(k, "rotation", 0, where) : null,
            Scale = Vec3(k, "scale", where),
        }).OrderBy(k => k.Time).ToList();
        var children = kind == TimelineTrackKind.Group ? Items(t, "children", where).Select(c => ReadTrack(c, where)).ToList() : new List<TimelineTrackData>();
        return new TimelineTrackData
        {
            Name = trackName, Kind = kind, Binding = String(t, "binding", where) ?? trackName, Muted = Bool(t, "muted", false, where),
            Children = children, Clips = clips, Markers = markers, Keys = keys,
        };
    }

    private static Vector3? Vec3(JsonElement o, string name, string where)
    {
        var v = Items(o, name, where).ToList();
        // An empty list means the property is not keyed, which differs from a key at zero.
        if (v.Count == 0) return null;
        if (v.Count is not (2 or 3) || v.Any(x => x.ValueKind != JsonValueKind.Number)) throw new AnimationDataException($"{where}: '{name}' is [x, y] or [x, y, z].");
        // Two numbers leave z at 0: [3, 4] becomes (3, 4, 0).
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v.Count == 3 ? v[2].GetSingle() : 0f);
    }
}
