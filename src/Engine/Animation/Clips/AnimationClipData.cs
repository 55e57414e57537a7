/*
 * Holds keyframed clips as data and works out a curve's value at a given time.
 * AnimationClipData.Read parses the JSON, and ReadCurve turns each curve into two parallel arrays,
 * Times and Values. ClipCurve.Sample relies on what ReadCurve ensures: at least one key, times in
 * order, one value per time. ClipAnimator calls Sample and walks the event array as it plays.
 */
using System.Text.Json;
using static Bladebound.Engine.JsonFields;

namespace Bladebound.Engine;

public enum ClipProperty { Position, Rotation, Scale, Color, Active }

/// <summary>Keys of one property of one object (found by path under the animated object; "" is the object itself).</summary>
public sealed class ClipCurve
{
    public string Path { get; init; } = "";
    public ClipProperty Property { get; init; }
    public float[] Times { get; init; } = Array.Empty<float>();
    /// <summary>Per key: x, y, z (position, scale), angle (rotation), r, g, b, a (colour) or 0/1 (active).</summary>
    public Vector4[] Values { get; init; } = Array.Empty<Vector4>();

    /// <summary>
    /// Outside the keys the curve is flat: the first value holds before the first key, the last
    /// value after the last.
    /// </summary>
    public Vector4 Sample(float t)
    {
        if (t <= Times[0]) return Values[0];
        for (int i = 1; i < Times.Length; i++)
        {
            // Past this line, t lies from key i-1 up to, but not including, key i. Of two later
            // keys at the same time the second counts at that time, which allows a jump.
            if (t >= Times[i]) continue;
            // A flag has nothing between 0 and 1, so it keeps the earlier key's value until the
            // next key.
            if (Property == ClipProperty.Active) return Values[i - 1];
            // With keys at 1 and 3, t = 1.5 gives p = 0.25. The floor keeps the divisor from
            // getting near zero when keys almost coincide.
            float p = (t - Times[i - 1]) / MathF.Max(Times[i] - Times[i - 1], 1e-6f);
            // Angles blend as plain numbers: halfway from 350 to 10 is 180, not 0.
            return Vector4.Lerp(Values[i - 1], Values[i], p);
        }
        return Values[^1];
    }
}

/// <summary>A keyframed clip for objects that are not skeletons (UI elements, props), with named events.</summary>
public sealed class AnimationClipData
{
    public string Name { get; init; } = "";
    public float Duration { get; init; }
    public bool Loop { get; init; }
    public IReadOnlyList<ClipCurve> Curves { get => CurveArray; init => CurveArray = value.ToArray(); }
    public IReadOnlyList<(float time, string name)> Events { get => EventArray; init => EventArray = value.ToArray(); }
    // Arrays for the per-frame loops: walking an interface list would allocate an enumerator each time.
    internal ClipCurve[] CurveArray { get; private init; } = Array.Empty<ClipCurve>();
    internal (float time, string name)[] EventArray { get; private init; } = Array.Empty<(float, string)>();

    public static AnimationClipData Read(string json, string name = "clip")
    {
        using var doc = Parse(json, name);
        var root = doc.RootElement;
        RequireObject(root, name);
        var curves = Items(root, "curves", name).Select(c => ReadCurve(c, name)).ToList();
        // The sort is stable: events at the same time keep their JSON order, and ClipAnimator
        // fires them in array order.
        var events = Items(root, "events", name).Select(e => (Time(e, name), RequiredString(e, "name", $"{name} event"))).OrderBy(e => e.Item1).ToList();
        // Times[^1] is a curve's latest key because ReadCurve enforces order. Keys up to 2 and an
        // event at 2.5 give 2.5.
        float end = Math.Max(curves.Count == 0 ? 0 : curves.Max(c => c.Times[^1]), events.Count == 0 ? 0 : events.Max(e => e.Item1));
        // A given duration wins, even a shorter one; ClipAnimator then does not reach events after
        // it.
        float duration = root.TryGetProperty("duration", out _) ? Float(root, "duration", end, name) : end;
        if (duration < 0) throw new AnimationDataException($"{name}: duration must not be negative.");
        return new AnimationClipData { Name = String(root, "name", name) ?? name, Duration = duration, Loop = Bool(root, "loop", false, name), Curves = curves, Events = events };
    }

    private static ClipCurve ReadCurve(JsonElement c, string where)
    {
        RequireObject(c, where);
        var property = String(c, "property", where) switch
        {
            "position" => ClipProperty.Position,
            "rotation" => ClipProperty.Rotation,
            "scale" => ClipProperty.Scale,
            "color" => ClipProperty.Color,
            "active" => ClipProperty.Active,
            var other => throw new AnimationDataException($"{where}: property '{other}' is not position, rotation, scale, color or active."),
        };
        var keys = Items(c, "keys", where).ToList();
        if (keys.Count == 0) throw new AnimationDataException($"{where}: a curve needs at least one key.");
        var times = keys.Select(k => Time(k, where)).ToArray();
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new AnimationDataException($"{where}: keys must be in time order.");
        var values = keys.Select(k => property switch
        {
            ClipProperty.Rotation => new Vector4(Float(k, "value", 0, where), 0, 0, 0),
            ClipProperty.Active => new Vector4(Bool(k, "value", true, where) ? 1 : 0, 0, 0, 0),
            ClipProperty.Color => Color(k, "value", Engine.Color.white, where) is var col ? new Vector4(col.r, col.g, col.b, col.a) : default,
            _ => Vec(k, property == ClipProperty.Scale ? 1f : 0f, where),
        }).ToArray();
        return new ClipCurve { Path = String(c, "path", where) ?? "", Property = property, Times = times, Values = values };
    }

    /// <summary>
    /// defaultZ fills in for a two-number value: a scale of [2, 2] becomes (2, 2, 1) and keeps its
    /// depth, while a position gets z 0.
    /// </summary>
    private static Vector4 Vec(JsonElement k, float defaultZ, string where)
    {
        var v = Items(k, "value", where).ToList();
        if (v.Count is not (2 or 3) || v.Any(x => x.ValueKind != JsonValueKind.Number)) throw new AnimationDataException($"{where}: 'value' is [x, y] or [x, y, z].");
        return new Vector4(v[0].GetSingle(), v[1].GetSingle(), v.Count == 3 ? v[2].GetSingle() : defaultZ, 0);
    }
}
