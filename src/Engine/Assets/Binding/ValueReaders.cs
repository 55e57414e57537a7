/*
 * Turns JSON values into field values, either through a reader registered for the exact type or
 * through the built-in conversions. TryReadBuiltIn picks the conversion by the target type and
 * hands enums, numbers and layer masks to their own methods, while vectors, colours and rectangles
 * share TryReadFloats. Its result has three outcomes: true with a value, false with an error for
 * bad input, and false with a null error when the type is not a built-in kind. Callers must keep
 * the last two apart. Registered readers live in one concurrent dictionary shared by the whole
 * process.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Readers for value types that content writes in a short form of their own. Systems that bring such
/// types (curves, filters) register a reader; it is called for every instance built, so a reader may
/// return a fresh mutable object. A reader reports bad input by throwing <see cref="FormatException"/>.
/// </summary>
public static class ValueReaders
{
    /// <summary>
    /// Looked up by exact type: a reader registered for a base class is not found for a class
    /// derived from it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, object?>> Readers = new();

    /// <summary>
    /// The lambda boxes the result so that readers of different types fit one dictionary.
    /// Registering a type again replaces its earlier reader.
    /// </summary>
    public static void Register<T>(Func<JsonElement, T> read) => Readers[typeof(T)] = e => read(e);

    internal static bool TryGet(Type t, out Func<JsonElement, object?> read) => Readers.TryGetValue(t, out read!);

    /// <summary>An array of 2+ numbers, or an object with the named keys (missing trailing keys are left out).</summary>
    internal static bool TryReadFloats(JsonElement v, string[] keys, int minCount, out float[] values)
    {
        values = Array.Empty<float>();
        if (v.ValueKind == JsonValueKind.Array)
        {
            int n = v.GetArrayLength();
            // The length may run from minCount to the number of keys: with x, y, z and a minimum
            // of 2, arrays of two or three numbers pass. The caller supplies the default for what
            // is left out.
            if (n < minCount || n > keys.Length) return false;
            values = new float[n];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // After a failure here the array may be partly filled, so its content counts only
                // when the method returns true.
                if (x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle())) return false;
                values[i++] = x.GetSingle();
            }
            return true;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // The first pass refuses unknown keys and anything but finite numbers, so the second
            // can read each value without checking it again. Values come out in the order of the
            // keys, whatever order the object was written in.
            var list = new List<float>();
            foreach (var p in v.EnumerateObject())
                if (Array.IndexOf(keys, p.Name) < 0 || p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle())) return false;
            foreach (var k in keys)
            {
                if (!v.TryGetProperty(k, out var x)) break;
                list.Add(x.GetSingle());
            }
            // The count comparison refuses repeated keys: {"x":1,"y":2,"x":3} gives two values for
            // a Vector2 but has three properties.
            if (list.Count < minCount || list.Count != v.EnumerateObject().Count()) return false;
            values = list.ToArray();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The first number inside a vector-like value that single precision cannot hold (it would become
    /// infinity), as written; null when there is none.
    /// </summary>
    internal static string? NonFiniteSingle(JsonElement v)
    {
        IEnumerable<JsonElement> items = v.ValueKind switch
        {
            JsonValueKind.Array => v.EnumerateArray(),
            JsonValueKind.Object => v.EnumerateObject().Select(p => p.Value),
            JsonValueKind.Number => [v],
            _ => [],
        };
        // GetSingle gives infinity for a number such as 1e39, beyond the single-precision limit of
        // about 3.4e38. Only direct members are looked at, not nested arrays or objects.
        foreach (var x in items)
            if (x.ValueKind == JsonValueKind.Number && !float.IsFinite(x.GetSingle())) return x.GetRawText();
        return null;
    }

    /// <summary>Built-in immutable kinds: primitives, strings, enums, vectors, colours, rectangles, layer masks.</summary>
    internal static bool TryReadBuiltIn(Type t, JsonElement v, out object? value, out string? error)
    {
        value = null;
        error = null;
        // Tested before the shape is read, because TryReadFloats also refuses such numbers but
        // would leave only a message about the expected form.
        if ((t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color) || t == typeof(Rect))
            && NonFiniteSingle(v) is { } huge)
        {
            error = $"{huge} does not fit a single-precision number";
            return false;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
            return Fail("a string", v, out error);
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
            return Fail("true or false", v, out error);
        }
        if (t.IsEnum) return ReadEnum(t, v, out value, out error);
        // Decimal is named separately because the runtime does not count it as a primitive; bool
        // is one, but was handled above.
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(t, v, out value, out error);
        if (t == typeof(Vector2))
        {
            if (TryReadFloats(v, ["x", "y"], 2, out var f)) { value = new Vector2(f[0], f[1]); return true; }
            return Fail("[x, y]", v, out error);
        }
        if (t == typeof(Vector3))
        {
            // A missing z becomes 0, so [1, 2] reads as (1, 2, 0).
            if (TryReadFloats(v, ["x", "y", "z"], 2, out var f)) { value = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); return true; }
            return Fail("[x, y] or [x, y, z]", v, out error);
        }
        if (t == typeof(Vector4))
        {
            if (TryReadFloats(v, ["x", "y", "z", "w"], 4, out var f)) { value = new Vector4(f[0], f[1], f[2], f[3]); return true; }
            return Fail("[x, y, z, w]", v, out error);
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)) { value = c; return true; }
            // A string that is not a valid hex colour also comes here, is refused by TryReadFloats
            // and ends in the message below. With three numbers the alpha is 1.
            if (TryReadFloats(v, ["r", "g", "b", "a"], 3, out var f)) { value = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1); return true; }
            return Fail("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", v, out error);
        }
        if (t == typeof(Rect))
        {
            if (TryReadFloats(v, ["x", "y", "width", "height"], 4, out var f)) { value = new Rect(f[0], f[1], f[2], f[3]); return true; }
            return Fail("[x, y, width, height]", v, out error);
        }
        if (t == typeof(LayerMask)) return ReadLayerMask(v, out value, out error);
        // The error is still null here, which tells the caller that the type is not handled rather
        // than that the value is bad.
        return false;
    }

    private static bool ReadLayerMask(JsonElement v, out object? value, out string? error)
    {
        value = null;
        error = null;
        // A whole number is taken as the raw bits, without checking that the layers exist. One
        // outside the Int32 range falls through to the error below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var bits)) { value = new LayerMask(bits); return true; }
        var names = new List<string>();
        if (v.ValueKind == JsonValueKind.String) names.Add(v.GetString()!);
        else if (v.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.String) return Fail("a list of layer names", v, out error);
                names.Add(x.GetString()!);
            }
        }
        else return Fail("a list of layer names", v, out error);
        int mask = 0;
        foreach (var n in names)
        {
            // The loop goes on after setting all bits, so an unknown name later in the list is
            // still reported.
            if (n == "Everything") { mask = ~0; continue; }
            int l = LayerMask.NameToLayer(n);
            if (l < 0) { error = $"unknown layer \"{n}\""; return false; }
            // Each layer sets one bit: layers 3 and 5 give 8 | 32 = 40. An empty list leaves the
            // mask at 0.
            mask |= 1 << l;
        }
        value = new LayerMask(mask);
        return true;
    }

    private static bool ReadEnum(Type t, JsonElement v, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (v.ValueKind == JsonValueKind.Number)
        {
            // A number must name a member (or, for flags, a combination of members): 99 must not pass as a mode.
            if (v.TryGetInt64(out var n) && IsMember(t, n)) { value = Enum.ToObject(t, n); return true; }
            error = $"{v.GetRawText()} names no {t.Name} (one of {string.Join(", ", Enum.GetValues(t).Cast<object>().Select(m => $"{m} = {Convert.ToInt64(m, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)}"))})";
            return false;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            // Exact names only: "Sword" and "sword" must not both pass, and numbers go as numbers.
            var s = v.GetString()!;
            // Comparing with the names first keeps out strings such as "1", which Enum.Parse alone
            // would accept as a number.
            if (Enum.GetNames(t).Contains(s, StringComparer.Ordinal)) { value = Enum.Parse(t, s, ignoreCase: false); return true; }
            if (t.IsDefined(typeof(FlagsAttribute), false) && s.Contains(','))
            {
                var parts = s.Split(',', StringSplitOptions.TrimEntries);
                // Each part must be an exact member name, so "A, B" passes when both exist, while
                // "A," fails on its empty last part.
                if (parts.All(p => Enum.GetNames(t).Contains(p, StringComparer.Ordinal))) { value = Enum.Parse(t, s, false); return true; }
            }
            error = $"\"{s}\" is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})";
            return false;
        }
        return Fail($"a {t.Name} name", v, out error);
    }

    private static bool IsMember(Type t, long n)
    {
        var values = Enum.GetValues(t).Cast<object>().Select(m => Convert.ToInt64(m, CultureInfo.InvariantCulture)).ToArray();
        if (values.Contains(n)) return true;
        if (!t.IsDefined(typeof(FlagsAttribute), false)) return false;
        long all = 0;
        foreach (var x in values) all |= x;
        // No bit may lie outside the union of the members. With members 1, 2 and 4 the union is 7,
        // so 6 passes and 8 fails; 0 passes even when no member has that value.
        return (n & ~all) == 0;
    }

    private static bool ReadNumber(Type t, JsonElement v, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (t == typeof(char))
        {
            // Length counts UTF-16 units, so a character that needs a surrogate pair is refused.
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: 1 } cs) { value = cs[0]; return true; }
            return Fail("a one-character string", v, out error);
        }
        if (v.ValueKind != JsonValueKind.Number) return Fail("a number", v, out error);
        bool ok;
        // The TryGet calls return false for fractions and for values out of range, so 300 for a
        // Byte or 1.5 for an Int32 gives the "does not fit" error. The value may then hold a
        // default or an infinity, and must be ignored when the result is false.
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single: value = v.GetSingle(); ok = float.IsFinite((float)value); break;
            case TypeCode.Double: value = v.GetDouble(); ok = double.IsFinite((double)value); break;
            case TypeCode.Decimal: ok = v.TryGetDecimal(out var m); value = m; break;
            case TypeCode.Int32: ok = v.TryGetInt32(out var i); value = i; break;
            case TypeCode.Int64: ok = v.TryGetInt64(out var l); value = l; break;
            case TypeCode.Int16: ok = v.TryGetInt16(out var s); value = s; break;
            case TypeCode.Byte: ok = v.TryGetByte(out var b); value = b; break;
            case TypeCode.SByte: ok = v.TryGetSByte(out var sb); value = sb; break;
            case TypeCode.UInt16: ok = v.TryGetUInt16(out var us); value = us; break;
            case TypeCode.UInt32: ok = v.TryGetUInt32(out var ui); value = ui; break;
            case TypeCode.UInt64: ok = v.TryGetUInt64(out var ul); value = ul; break;
            // Reached by primitives without a numeric type code of their own, such as IntPtr.
            default: error = $"fields of type {t.Name} are not supported"; return false;
        }
        if (!ok) error = string.Create(CultureInfo.InvariantCulture, $"{v.GetRawText()} does not fit a {t.Name}");
        return ok;
    }

    /// <summary>
    /// Returns false so that a caller can set the error and leave in one statement; callers have
    /// already set their value to null.
    /// </summary>
    private static bool Fail(string expected, JsonElement v, out string? error)
    {
        error = $"expected {expected}, got {TemplateParser.Describe(v)}";
        return false;
    }
}
