/*
 * Builds one PNG by posing a fresh skeleton for each cell and painting its region attachments
 * straight onto a bitmap. Write loads the rig and the cut-up sprite sheet once, lists the cells
 * (poses first, then skins) and calls Draw for each inside a clip. LoadSheet's keys must equal the
 * rig's sprite names, since Draw finds pictures by that name alone. The bitmaps it returns belong
 * to Write, which disposes them after encoding.
 */
using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.ArtGen.Core;

/// <summary>
/// docs/art/hero-poses.png: the hero's rig posed by the game's own animation runtime, one cell per
/// animation at a telling moment (and each strike at its hit), then every skin standing in a row, so the
/// rig can be judged without starting the game.
/// </summary>
public static class PoseSheet
{
    /// <summary>
    /// Sizes in pixels; Label is the caption strip under each cell, so one row takes 150 + 16 + 6 =
    /// 172.
    /// </summary>
    private const int Cell = 150, Columns = 6, Label = 16, Gap = 6;
    /// <summary>
    /// Scale from rig units to pixels. A cell has 150 - 22 = 128 pixels above the ground line, room
    /// for about 1.8 units of height.
    /// </summary>
    private const float PixelsPerUnit = 70f;

    /// <summary>
    /// Time is how far the animation is advanced before it is drawn, and the animation name also
    /// picks the weapon through WeaponOf. An animation may appear more than once at different
    /// times, as "run" does. Names must exist in the rig.
    /// </summary>
    private static readonly (string Label, string Animation, float Time)[] Poses =
    [
        ("idle", "idle", 0.3f), ("run", "run", 0.06f), ("run", "run", 0.31f), ("run_flip", "run_flip", 0.1f),
        ("jump", "jump", 0.2f), ("jump_double", "jump_double", 0.1f), ("fall", "fall", 0.2f), ("slide", "slide", 0.1f),
        ("dash", "dash", 0.2f), ("hurt", "hurt", 0.08f), ("dead", "dead", 1f), ("win", "win", 0.3f),
        ("attack ground", "attack-w1-ground", 0.05f), ("attack ground", "attack-w1-ground", 0.2f), ("attack air", "attack-w1-air", 0.17f),
        ("combo 1", "attack-w1-ground-1", 0.16f), ("combo 2", "attack-w1-ground-2", 0.18f), ("combo 3", "attack-w1-ground-3", 0.15f),
        ("combo 3", "attack-w1-ground-3", 0.26f), ("air combo 1", "attack-w1-air-1", 0.16f), ("air combo 3", "attack-w1-air-3", 0.26f),
        ("w2 strike", "attack-w2-ground", 0.16f), ("w3 charge", "strain-w3", 0.3f), ("w3 charge 1", "attack-w3-ground-1", 0.2f),
        ("w3 charge 2", "attack-w3-ground-2", 0.26f), ("w4 draw", "attack-w4-ground", 0.1f), ("w4 air", "attack-w4-air", 0.2f),
        ("w5 combo 1", "attack-w5-ground-1", 0.16f), ("w5 combo 3", "attack-w5-ground-3", 0.26f), ("w6 combo 2", "attack-w6-ground-2", 0.2f),
    ];

    /// <summary>A weapon's own strike is drawn with that weapon ("attack-w3-ground-1" with w3); the rest with the sword.</summary>
    private static string WeaponOf(string animation)
    {
        // Reads one digit after "-w": in "strain-w3" the match is at 6, 6 + 3 fits the length of
        // 9, character 8 is a digit, and the result is "w3". "idle" has no match and gives "w1".
        // The length test keeps the digit lookup inside the string.
        int at = animation.IndexOf("-w", StringComparison.Ordinal);
        return at >= 0 && at + 3 <= animation.Length && char.IsDigit(animation[at + 2]) ? animation.Substring(at + 1, 2) : "w1";
    }

    public static string Write(string contentRoot, string docsDir, SKTypeface font)
    {
        var data = SkeletonJson.Read(File.ReadAllText(Path.Combine(contentRoot, "rigs", "hero.json")), "hero");
        var sprites = LoadSheet(Path.Combine(contentRoot, "art", "hero.json"));
        // Rounds up to whole rows: 30 poses in 6 columns give (30 + 5) / 6 = 5, and a 31st would
        // open a sixth.
        int skinRows = (Recipes.Avatars.Heroes.Length + Columns - 1) / Columns, poseRows = (Poses.Length + Columns - 1) / Columns;
        int width = Columns * (Cell + Gap) + Gap;
        // The 28 pixels at the top hold the title; the cell positions below start from the same
        // number, so change both together.
        int height = 28 + (poseRows + skinRows) * (Cell + Label + Gap) + Gap;
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(Ink.Hex("#3a3147"));
        using var titleFont = new SKFont(font, 16);
        using var labelFont = new SKFont(font, 11);
        using var white = Ink.Fill(SKColors.White);
        c.DrawText("rigs/hero: poses (skin 1, each weapon's own strikes with it) and every skin", Gap, 20, SKTextAlign.Left, titleFont, white);

        var cells = Poses.Select(p => (p.Label + $" {p.Time:0.00}s", "1", WeaponOf(p.Animation), p.Animation, p.Time)).ToList();
        // Every skin, each with one of the weapons, on rows of their own.
        var skins = Avatars_Skins();
        // Weapons cycle with the skin's index: the first six skins get w1 to w6 and the seventh
        // starts again at w1.
        for (int i = 0; i < skins.Length; i++) cells.Add(($"skin {skins[i]} w{i % 6 + 1}", skins[i], "w" + (i % 6 + 1), "idle", 0.3f));
        for (int i = 0; i < cells.Count; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Skins count from their own first row, so a part-filled last row of poses is not
            // continued. With 31 poses, the first skin would go to column 0 of row 6 instead of
            // column 1 of row 5.
            if (i >= Poses.Length) { col = (i - Poses.Length) % Columns; row = poseRows + (i - Poses.Length) / Columns; }
            float x = Gap + col * (Cell + Gap), y = 28 + row * (Cell + Label + Gap);
            var box = new SKRect(x, y, x + Cell, y + Cell);
            using (var bg = Ink.Fill(Ink.Hex("#8fb8d8"))) c.DrawRect(box, bg);
            using (var ground = Ink.Fill(Ink.Hex("#6a9a4a"))) c.DrawRect(x, y + Cell - 22, Cell, 22, ground);
            c.Save();
            // Keeps a long weapon or a wide pose out of the neighbouring cells; the caption lies
            // outside the box, so it is drawn after Restore.
            c.ClipRect(box);
            var (label, skin, weapon, animation, time) = cells[i];
            // The rig's origin goes on the top edge of the 22 pixel ground strip, slightly right
            // of the cell's middle.
            Draw(c, data, sprites, skin, weapon, animation, time, new SKPoint(x + Cell * 0.55f, y + Cell - 22));
            c.Restore();
            c.DrawText(label, x + Cell / 2f, y + Cell + 12, SKTextAlign.Center, labelFont, white);
        }
        Directory.CreateDirectory(docsDir);
        var path = Path.Combine(docsDir, "hero-poses.png");
        using var file = File.Create(path);
        bmp.Encode(file, SKEncodedImageFormat.Png, 100);
        foreach (var s in sprites.Values) s.Dispose();
        return path;
    }

    private static string[] Avatars_Skins() => Recipes.Avatars.Heroes.Select(h => h.Id).ToArray();

    private static Dictionary<string, SKBitmap> LoadSheet(string descriptionPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(descriptionPath));
        var root = doc.RootElement;
        // The image name is relative to the description's own folder, which is how SheetBuilder
        // writes it.
        var atlasPath = Path.Combine(Path.GetDirectoryName(descriptionPath)!, root.GetProperty("image").GetString()!);
        using var atlas = SKBitmap.Decode(atlasPath);
        var result = new Dictionary<string, SKBitmap>(StringComparer.Ordinal);
        foreach (var f in root.GetProperty("frames").EnumerateObject())
        {
            // The order is x, y, width, height from the atlas's top-left, so the right and bottom
            // edges have to be summed for SKRectI.
            var r = f.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var piece = new SKBitmap(r[2], r[3]);
            // The subset shares the atlas's pixels, and the atlas is disposed on return; Copy
            // gives each picture pixels of its own.
            atlas.ExtractSubset(piece, new SKRectI(r[0], r[1], r[0] + r[2], r[1] + r[3]));
            result["art/hero/" + f.Name] = piece.Copy();
            piece.Dispose();
        }
        return result;
    }

    private static void Draw(SKCanvas c, SkeletonData data, Dictionary<string, SKBitmap> sprites, string skin, string weapon,
        string animation, float time, SKPoint feet)
    {
        // A new skeleton and state for each cell keep one pose from leaking into the next.
        var skeleton = new Skeleton(data);
        skeleton.SetSkin(skeleton.CombineSkins("pose", skin, weapon));
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(new AnimationStateData(data));
        state.SetAnimation(0, animation, false);
        // The order matters: the time is advanced, the animation is applied at that time, and only
        // then are the bones' world transforms worked out, which the corners below are read
        // through.
        state.Update(time);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        var corners = new Vector2[4];
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var slot in skeleton.DrawOrder)
        {
            // Slots with no region attachment, or whose picture is not in the sheet, are passed
            // over without a message.
            if (slot.Attachment is not RegionAttachment region || !sprites.TryGetValue(region.SpriteName, out var picture)) continue;
            region.ComputeCorners(new Vector2(region.Width, region.Height), corners);
            SKPoint P(int i)
            {
                var w = slot.Bone.LocalToWorld(corners[i]);
                // World y points up and canvas y down, hence the minus: a point 1 unit above the
                // origin lands 70 pixels above the feet.
                return new SKPoint(feet.X + w.X * PixelsPerUnit, feet.Y - w.Y * PixelsPerUnit);
            }
            SKPoint p0 = P(0), p1 = P(1), p3 = P(3);
            float bw = picture.Width, bh = picture.Height;
            // Maps picture pixels onto the posed quad: (0, 0) goes to corner 3, (bw, 0) to corner
            // 3 plus the edge from 0 to 1, and (0, bh) to corner 0. Corner 2 follows from the
            // other three because the shape is a parallelogram.
            var m = new SKMatrix((p1.X - p0.X) / bw, (p0.X - p3.X) / bh, p3.X, (p1.Y - p0.Y) / bw, (p0.Y - p3.Y) / bh, p3.Y, 0, 0, 1);
            paint.Color = SKColors.White.WithAlpha((byte)(255 * slot.Color.a));
            c.Save();
            c.Concat(m);
            c.DrawBitmap(picture, 0, 0, paint);
            c.Restore();
        }
    }
}
