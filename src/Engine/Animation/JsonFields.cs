/*
 * Turns properties of parsed JSON into typed values, raising AnimationDataException with the
 * caller's location label when a value is of the wrong kind. Parse makes the document, and the
 * other methods read from its elements by property name. The optional readers treat a missing
 * property and an explicit null alike, giving the fallback, null or an empty sequence. Nothing is
 * stored between calls, but elements stay tied to their JsonDocument, so they must be used before
 * it is disposed.
 */
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>Small typed readers over JSON objects that say where a bad value sits.</summary>
internal static class JsonFields
{
    /// <summary>
    /// Comments and trailing commas are accepted. The caller owns the returned document and must
    /// dispose it.
    /// </summary>
    public static JsonDocument Parse(string json, string what)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new AnimationDataException($"{what}: not valid JSON ({e.Message})", e); }
    }

    /// <summary>
    /// The element must already be an object, because TryGetProperty throws
    /// InvalidOperationException on other kinds; RequireObject is the guard for that.
    /// </summary>
    public static float Float(JsonElement o, string name, float fallback, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // A literal such as 1e400 can parse as infinity, so the finite test is needed as well as
        // TryGetSingle.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new AnimationDataException($"{where}: '{name}' must be a number.");
        return f;
    }

    public static int Int(JsonElement o, string name, int fallback, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // Fractions and values outside the 32-bit range fail here: 2.5 and 3000000000 are both
        // refused, not rounded or clamped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw new AnimationDataException($"{where}: '{name}' must be a whole number.");
        return i;
    }

    public static bool Bool(JsonElement o, string name, bool fallback, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new AnimationDataException($"{where}: '{name}' must be true or false."),
        };
    }

    public static string? String(JsonElement o, string name, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new AnimationDataException($"{where}: '{name}' must be text.");
        return v.GetString();
    }

    /// <summary>
    /// An empty string is refused just like a missing one, but text made only of spaces passes.
    /// </summary>
    public static string RequiredString(JsonElement o, string name, string where)
        => String(o, name, where) is { Length: > 0 } s ? s : throw new AnimationDataException($"{where}: '{name}' is required.");

    public static Color Color(JsonElement o, string name, Color fallback, string where)
    {
        var s = String(o, name, where);
        if (s is null) return fallback;
        // The type is written Engine.Color because plain Color would mean this method here.
        return Engine.Color.TryParseHex(s, out var c) ? c : throw new AnimationDataException($"{where}: '{name}' must be a colour like \"#RRGGBBAA\".");
    }

    /// <summary>Key time: a finite number, 0 or more.</summary>
    public static float Time(JsonElement o, string where)
    {
        float t = Float(o, "time", 0f, where);
        return t >= 0 ? t : throw new AnimationDataException($"{where}: 'time' must not be negative.");
    }

    public static IEnumerable<JsonElement> Items(JsonElement o, string name, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return System.Array.Empty<JsonElement>();
        if (v.ValueKind != JsonValueKind.Array) throw new AnimationDataException($"{where}: '{name}' must be a list.");
        // Copying to a list makes the result independent of the enumerator, though not of the
        // document.
        return v.EnumerateArray().ToList();
    }

    public static IEnumerable<JsonProperty> Members(JsonElement o, string name, string where)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return System.Array.Empty<JsonProperty>();
        if (v.ValueKind != JsonValueKind.Object) throw new AnimationDataException($"{where}: '{name}' must be an object.");
        // Members keep their order in the JSON, and a repeated name appears once per occurrence.
        return v.EnumerateObject().ToList();
    }

    public static void RequireObject(JsonElement o, string where)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new AnimationDataException($"{where}: expected an object.");
    }
}

/// <summary>Animation, animator or timeline data that cannot be read or does not hang together.</summary>
public class AnimationDataException(string message, Exception? inner = null) : Exception(message, inner);
