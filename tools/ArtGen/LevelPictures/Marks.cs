using System.Globalization;
using System.Text.Json.Nodes;
using Bladebound.Engine;
using SkiaSharp;

namespace Bladebound.ArtGen.LevelPictures;

/// <summary>
/// What a reviewer reads off a level's picture besides the art: each placed object's name over it, a dashed
/// line for each link from one object to another (a reference in its overrides or fields), and the tile
/// count every five tiles along the top and left edges, so positions in the source can be found.
/// </summary>
public static class Marks
{
    private static readonly SKColor Label = SKColors.White, Outline = new(0, 0, 0, 200), Link = new(0xff, 0xd5, 0x4f), Ruler = new(255, 255, 255, 170);

    public static void Draw(SKCanvas canvas, JsonObject template, GameObject root, Matrix3x2 worldToPixels, Rect frame, int pixelsPerTile, SKTypeface font)
    {
        using var text = new SKFont(font, Math.Max(9f, pixelsPerTile * 0.42f));
        var objects = Placed(template, root).ToList();
        var byName = objects.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.First());
        SKPoint Px(Vector3 p) { var v = Vector2.Transform(new Vector2(p.X, p.Y), worldToPixels); return new SKPoint(v.X, v.Y); }

        using (var dash = SKPathEffect.CreateDash([6f, 4f], 0))
        using (var line = new SKPaint { Color = Link, StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke, PathEffect = dash })
            foreach (var o in objects)
                foreach (var target in Links(o.Node))
                    if (byName.TryGetValue(target, out var t) && t.Name != o.Name)
                        canvas.DrawLine(Px(o.Instance.position), Px(t.Instance.position), line);

        var labels = new List<SKRect>();
        foreach (var o in objects)
        {
            var top = o.Instance.gameObject.GetComponentsInChildren<Renderer>().Select(r => r.bounds.max.Y).DefaultIfEmpty(o.Instance.position.Y + 0.5f).Max();
            var at = Px(new Vector3(o.Instance.position.X, top, 0));
            // Kept inside the picture: an object at the level's edge still shows its whole name.
            float half = text.MeasureText(o.Name) / 2 + 2;
            float x = Math.Clamp(at.X, half, Math.Max(half, canvas.DeviceClipBounds.Width - half));
            float y = Math.Max(text.Size + 2, at.Y - 4);
            // A row of coins would write their names over each other: the first name of a crowd speaks for it.
            var box = new SKRect(x - half, y - text.Size, x + half, y + 2);
            if (labels.Any(l => l.IntersectsWith(box))) continue;
            labels.Add(box);
            Outlined(canvas, o.Name, x, y, text, SKTextAlign.Center, Label);
        }

        for (int x = (int)MathF.Ceiling(frame.xMin / 5f) * 5; x <= frame.xMax; x += 5)
        {
            var p = Px(new Vector3(x, frame.yMax, 0));
            using var tick = new SKPaint { Color = Ruler, StrokeWidth = 1 };
            canvas.DrawLine(p.X, 0, p.X, 6, tick);
            Outlined(canvas, x.ToString(CultureInfo.InvariantCulture), p.X + 2, text.Size + 2, text, SKTextAlign.Left, Ruler);
        }
        for (int y = (int)MathF.Ceiling(frame.yMin / 5f) * 5; y <= frame.yMax; y += 5)
        {
            var p = Px(new Vector3(frame.xMin, y, 0));
            using var tick = new SKPaint { Color = Ruler, StrokeWidth = 1 };
            canvas.DrawLine(0, p.Y, 6, p.Y, tick);
            if (y > frame.yMin) Outlined(canvas, y.ToString(CultureInfo.InvariantCulture), 8, p.Y + text.Size / 2 - 1, text, SKTextAlign.Left, Ruler);
        }
    }

    private sealed record PlacedObject(string Name, JsonObject Node, Transform Instance);

    /// <summary>The level's own objects: every child but its tile maps and camera borders.</summary>
    private static IEnumerable<PlacedObject> Placed(JsonObject template, GameObject root)
    {
        if (template["children"] is not JsonArray children) yield break;
        foreach (var c in children.OfType<JsonObject>())
        {
            var name = (string?)c["name"];
            if (name is null || name.StartsWith("camera-border", StringComparison.Ordinal)) continue;
            if (c["components"] is JsonArray comps && comps.Any(x => (string?)x?["type"] == "Tilemap")) continue;
            if (root.transform.Find(name) is { } instance) yield return new PlacedObject(name, c, instance);
        }
    }

    /// <summary>The first path segment of every reference written on the object (its overrides and its own fields).</summary>
    private static IEnumerable<string> Links(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["ref"] is JsonValue v && v.TryGetValue<string>(out var path) && path.Length > 0) yield return path.Split('/')[0];
                foreach (var (key, child) in o)
                    if (key is not "children")
                        foreach (var t in Links(child)) yield return t;
                break;
            case JsonArray a:
                foreach (var item in a) foreach (var t in Links(item)) yield return t;
                break;
        }
    }

    private static void Outlined(SKCanvas canvas, string s, float x, float y, SKFont font, SKTextAlign align, SKColor colour)
    {
        using var stroke = new SKPaint { Color = Outline, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawText(s, x, y, align, font, stroke);
        canvas.DrawText(s, x, y, align, font, fill);
    }
}
