/*
 * Turns the JSON text of a sheet into a SheetDescription, or throws SheetFormatException at the
 * first rule it breaks. Parse checks the top-level fields, then passes each entry of "frames" to
 * ParseFrame, which reads its arrays through Ints and Floats. Ints builds on Floats, so both share
 * the checks on length and number. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Bladebound.Engine.Rendering.Sheets;

/// <summary>
/// Reads a sheet description:
/// <code>{ "image": "ui.png", "pixelsPerUnit": 100,
///   "frames": { "panel": { "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t] } } }</code>
/// <c>pivot</c> defaults to the centre and <c>border</c> to none. Rectangles are checked against the
/// image later, by <see cref="SpriteSheetLoader"/>, because only the image knows its size.
/// </summary>
public static class SheetParser
{
    public const float DefaultPixelsPerUnit = 100f;

    public static SheetDescription Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new SheetFormatException("sheet description is not valid JSON: " + e.Message, e);
        }

        // Elements read from the document become invalid once it is disposed, so the result must
        // hold only strings, numbers and records built inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so a root
            // such as [] has to be turned away first.
            if (root.ValueKind != JsonValueKind.Object) throw new SheetFormatException("sheet description must be a JSON object");

            // A missing or non-string image becomes "", so the next check refuses it together with
            // a blank one.
            string image = root.TryGetProperty("image", out var img) && img.ValueKind == JsonValueKind.String ? img.GetString()! : "";
            if (string.IsNullOrWhiteSpace(image)) throw new SheetFormatException("sheet description has no \"image\"");

            float ppu = DefaultPixelsPerUnit;
            if (root.TryGetProperty("pixelsPerUnit", out var p))
            {
                // The kind is tested first because GetSingle throws on a non-number. A number too
                // large for a float, such as 1e999, reads as infinity and fails IsFinite.
                if (p.ValueKind != JsonValueKind.Number || !float.IsFinite(p.GetSingle()) || p.GetSingle() <= 0)
                    throw new SheetFormatException("\"pixelsPerUnit\" must be a positive number");
                ppu = p.GetSingle();
            }

            if (!root.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Object)
                throw new SheetFormatException("sheet description has no \"frames\" object");

            var list = new List<SheetFrame>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in frames.EnumerateObject())
            {
                if (f.Name.Length == 0) throw new SheetFormatException("a frame has an empty name");
                // JsonDocument keeps repeated property names, so duplicates do reach this loop.
                // The comparison is ordinal: "Panel" and "panel" are two frames.
                if (!seen.Add(f.Name)) throw new SheetFormatException($"frame \"{f.Name}\" is listed twice");
                list.Add(ParseFrame(f.Name, f.Value));
            }
            return new SheetDescription(image, ppu, list);
        }
    }

    private static SheetFrame ParseFrame(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new SheetFormatException($"frame \"{name}\" must be an object");
        if (!e.TryGetProperty("rect", out var r)) throw new SheetFormatException($"frame \"{name}\" has no \"rect\"");
        var rv = Ints(name, "rect", r, 4);
        var rect = new PixelRect(rv[0], rv[1], rv[2], rv[3]);
        if (rect.Width <= 0 || rect.Height <= 0) throw new SheetFormatException($"frame \"{name}\" has an empty rect");

        var pivot = new Vector2(0.5f, 0.5f);
        if (e.TryGetProperty("pivot", out var pv))
        {
            var v = Floats(name, "pivot", pv, 2);
            pivot = new Vector2(v[0], v[1]);
        }

        var border = default(SliceBorder);
        if (e.TryGetProperty("border", out var b))
        {
            // The array order left, bottom, right, top matches SliceBorder's parameters; changing
            // either one alone would swap edges silently.
            var bv = Ints(name, "border", b, 4);
            border = new SliceBorder(bv[0], bv[1], bv[2], bv[3]);
        }
        return new SheetFrame(name, rect, pivot, border);
    }

    private static int[] Ints(string frame, string field, JsonElement e, int count)
    {
        var values = Floats(frame, field, e, count);
        var ints = new int[count];
        for (int i = 0; i < count; i++)
        {
            // The value must equal its own floor: 12.0 passes as 12, 12.5 is refused, and -3
            // passes, so sign is left to the caller.
            if (values[i] != MathF.Floor(values[i])) throw new SheetFormatException($"frame \"{frame}\": \"{field}\" must hold whole pixels");
            ints[i] = (int)values[i];
        }
        return ints;
    }

    private static float[] Floats(string frame, string field, JsonElement e, int count)
    {
        // The exact length is settled here, so the loop below cannot overrun the array and callers
        // can index the result without checking.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new SheetFormatException($"frame \"{frame}\": \"{field}\" must be an array of {count.ToString(CultureInfo.InvariantCulture)} numbers");
        var values = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
                throw new SheetFormatException($"frame \"{frame}\": \"{field}\" must hold finite numbers");
            values[i++] = item.GetSingle();
        }
        return values;
    }
}
