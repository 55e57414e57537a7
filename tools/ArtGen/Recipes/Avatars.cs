/*
 * Paints the portrait sheet from vector shapes in code. Build registers one drawing callback per
 * row of Heroes and per name in Bosses, and these lead to Hero or Boss. Both follow the same
 * order: save the canvas, let Frame paint the round badge and clip to its inner disc, paint the
 * bust from back to front, restore, then stroke a ring over the disc's edge. Later shapes cover
 * earlier ones, so the order of statements is the depth order.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Portraits, 128 px: hero skins as "avatar-" + skin id (every configured skin, 1 to 8), bosses by the boss name that boss level paths
/// carry ("BossGoldhorn" …). Bosses are simple busts until their rigs are drawn.
/// </summary>
public static class Avatars
{
    /// <summary>
    /// The side of a portrait in pixels. The drawing code uses literal coordinates around the
    /// centre (64, 64), so changing this alone does not scale the art.
    /// </summary>
    private const int S = 128;

    /// <summary>Skin id, frame colour, hair colour, headband colour, skin tone.</summary>
    public static readonly (string Id, string Frame, string Hair, string Band, string Skin)[] Heroes =
    [
        ("1", "#3f9cf0", "#4a2f22", "#ef5350", "#ffd6b0"),
        ("2", "#5cc94a", "#f2c94a", "#3f9cf0", "#ffe0c2"),
        ("3", "#ef5350", "#2b2b3a", "#ffc531", "#e8b48a"),
        ("4", "#a06cf0", "#e8e8f0", "#a06cf0", "#ffd6b0"),
        ("5", "#ff8a2a", "#c0452a", "#2b2b3a", "#f0c8a0"),
        ("6", "#2bb8a8", "#5a3a8a", "#5cc94a", "#c98a5a"),
        ("7", "#e84a8a", "#1f1f2a", "#f2c94a", "#ffe0c2"),
        ("8", "#7a8a9a", "#d8d8e0", "#ef5350", "#b87a50"),
    ];

    /// <summary>
    /// Each name is both the sprite's name in the sheet and the key of the switch in Boss; a name
    /// added here without a case there gets the stick figure.
    /// </summary>
    public static readonly string[] Bosses =
        ["BossBoneLord", "BossGiantGolem", "BossGoldhorn", "BossJungleGuardian", "BossKratos", "BossScarecrow", "BossSoulKeeper", "BossStick"];

    /// <summary>
    /// Hero sprites take the prefix, giving "avatar-1" to "avatar-8", while boss sprites use their
    /// names as they stand. Each callback captures its own row, since a foreach variable is new on
    /// every pass.
    /// </summary>
    public static SheetBuilder Build()
    {
        var s = new SheetBuilder("art/avatars", 100f);
        foreach (var h in Heroes) s.Add("avatar-" + h.Id, S, S, c => Hero(c, h.Frame, h.Hair, h.Band, h.Skin));
        foreach (var b in Bosses) s.Add(b, S, S, c => Boss(c, b));
        return s;
    }

    /// <summary>
    /// Leaves the canvas clipped to the inner disc when it returns, so the caller must save before
    /// the call and restore after the bust.
    /// </summary>
    private static void Frame(SKCanvas c, SKColor ring, SKColor back)
    {
        using var outer = Circle(64, 64, 60);
        Shape(c, outer, ring, 5, gloss: true);
        using var inner = Circle(64, 64, 49);
        // The gradient's centre sits 12 pixels above the disc's, so the light seems to fall from
        // above.
        using var bg = Radial(new SKPoint(64, 52), 60, Light(back, 0.35f), back);
        c.DrawPath(inner, bg);
        // Comes after the rim is painted: the bust can then run past the disc without covering the
        // band between radius 49 and 60.
        c.ClipPath(inner, antialias: true);
    }

    /// <summary>
    /// Paints a skin from its four colours; the band colour serves for both clothes and headband,
    /// and the background is a darker frame colour.
    /// </summary>
    private static void Hero(SKCanvas c, string frame, string hair, string band, string skin)
    {
        c.Save();
        Frame(c, Hex(frame), Dark(Hex(frame), 0.35f));
        // The body reaches down to y = 142, beyond the picture; the clip ends it at the disc's
        // lowest point, 64 + 49 = 113.
        using (var body = RoundRect(30, 92, 68, 50, 20)) Shape(c, body, Hex(band), 5);
        using (var face = Ellipse(64, 66, 30, 32)) Shape(c, face, Hex(skin), 5);
        using (var hairP = new SKPath())
        {
            // Runs from the left temple over the top, with a tuft peaking at (74, 18), down to the
            // right temple, and back along the fringe that leaves the face open.
            hairP.MoveTo(32, 66);
            hairP.CubicTo(26, 30, 50, 24, 66, 28);
            hairP.LineTo(74, 18);
            hairP.LineTo(78, 30);
            hairP.CubicTo(100, 34, 100, 56, 96, 66);
            hairP.CubicTo(88, 52, 70, 46, 50, 50);
            hairP.CubicTo(42, 52, 36, 58, 32, 66);
            hairP.Close();
            Shape(c, hairP, Hex(hair), 5, gloss: true);
        }
        // Must follow the hair, which would otherwise hide the headband across the forehead.
        using (var bandP = RoundRect(33, 50, 62, 9, 4)) Shape(c, bandP, Hex(band), 4);
        using var eye = Fill(Outline);
        c.DrawOval(54, 70, 4, 6, eye);
        c.DrawOval(76, 70, 4, 6, eye);
        using var shine = Fill(SKColors.White);
        // The highlights sit 1 pixel right and 2 above each eye's centre, on the same side in both
        // eyes, so they read as one light source.
        c.DrawCircle(55, 68, 1.6f, shine);
        c.DrawCircle(77, 68, 1.6f, shine);
        using var mouth = Stroke(Outline, 3);
        // Skia's angles run clockwise from three o'clock, so 20 to 160 degrees is the lower part
        // of the oval: a smile.
        c.DrawArc(new SKRect(58, 78, 72, 88), 20, 140, false, mouth);
        c.Restore();
        using var ring = Stroke(OutlineOf(Hex(frame)), 5);
        // Drawn after the restore because the stroke straddles the clip's edge at radius 49; under
        // the clip its outer half would be lost.
        c.DrawCircle(64, 64, 49, ring);
    }

    /// <summary>
    /// Uses the same frame colours for every boss; only the bust depends on the name.
    /// </summary>
    private static void Boss(SKCanvas c, string name)
    {
        c.Save();
        var back = Hex("#5a1f2a");
        Frame(c, Hex("#8a2a3a"), back);
        // Shared by the bone lord and Goldhorn; the other busts colour their own eyes or have
        // none.
        using var eyeGlow = Fill(Hex("#ff4a3a"));
        switch (name)
        {
            case "BossBoneLord":
                using (var skull = Ellipse(64, 70, 30, 32)) Shape(c, skull, Hex("#f2ede2"), 5, gloss: true);
                using (var crown = Polygon((36, 46), (40, 22), (52, 38), (64, 16), (76, 38), (88, 22), (92, 46))) Shape(c, crown, IconArt.GoldC, 5);
                using (var sock = Fill(Outline)) { c.DrawCircle(52, 70, 8, sock); c.DrawCircle(76, 70, 8, sock); }
                // Painted over the sockets: radius 3 inside radius 8 leaves a dark rim 5 pixels
                // wide around each glow.
                c.DrawCircle(52, 70, 3, eyeGlow); c.DrawCircle(76, 70, 3, eyeGlow);
                break;
            case "BossGiantGolem":
                using (var head = RoundRect(30, 34, 68, 70, 12)) Shape(c, head, Hex("#8a8f96"), 5, gloss: true);
                // Follows the head so that the moss overlaps its top edge.
                using (var moss = RoundRect(30, 30, 68, 16, 8)) Shape(c, moss, Hex("#6fae4a"), 4);
                using (var glow = Fill(Hex("#6ef0ff"))) { c.DrawRect(42, 60, 14, 8, glow); c.DrawRect(72, 60, 14, 8, glow); }
                using (var crack = Stroke(Outline, 3)) { c.DrawLine(64, 36, 58, 52, crack); c.DrawLine(58, 52, 66, 58, crack); }
                break;
            case "BossGoldhorn":
                using (var horns = new SKPath())
                {
                    // The tips lie about 65 pixels from the centre, so the clip cuts both horns
                    // off at the disc's edge.
                    horns.AddPoly([new(40, 50), new(14, 22), new(22, 52)]);
                    horns.AddPoly([new(88, 50), new(114, 22), new(106, 52)]);
                    Shape(c, horns, IconArt.GoldC, 5, gloss: true);
                }
                using (var head = Ellipse(64, 72, 30, 34)) Shape(c, head, Hex("#9a5a3a"), 5, gloss: true);
                using (var snout = Ellipse(64, 92, 18, 12)) Shape(c, snout, Hex("#c98a6a"), 4);
                c.DrawCircle(52, 66, 5, eyeGlow); c.DrawCircle(76, 66, 5, eyeGlow);
                break;
            case "BossJungleGuardian":
                // Painted before the mask, so only the leaves' outer parts show, as a fringe
                // around it.
                using (var leaves = Star(64, 64, 50, 34, 9)) Shape(c, leaves, Hex("#3f9a4a"), 5);
                using (var mask = Ellipse(64, 68, 26, 32)) Shape(c, mask, Hex("#c98a4a"), 5, gloss: true);
                using (var paint = Stroke(Hex("#ef5350"), 4)) { c.DrawLine(46, 82, 82, 82, paint); }
                using (var eyes = Fill(Hex("#ffe14a"))) { c.DrawOval(54, 64, 6, 4, eyes); c.DrawOval(74, 64, 6, 4, eyes); }
                break;
            case "BossKratos":
                using (var head = Ellipse(64, 64, 28, 32)) Shape(c, head, Hex("#e8e2d8"), 5, gloss: true);
                using (var stripe = Fill(Hex("#b8323a"))) c.DrawRect(58, 32, 12, 60, stripe);
                using (var beard = new SKPath())
                {
                    // The last curve returns to the starting point, so the path needs no Close.
                    // The beard covers the lower end of the stripe, from about y = 81 at the
                    // middle.
                    beard.MoveTo(40, 74);
                    beard.CubicTo(44, 110, 84, 110, 88, 74);
                    beard.CubicTo(76, 84, 52, 84, 40, 74);
                    Shape(c, beard, Hex("#3a2a22"), 4);
                }
                using (var brow = Stroke(Outline, 4)) { c.DrawLine(46, 58, 58, 62, brow); c.DrawLine(82, 58, 70, 62, brow); }
                using (var eyes = Fill(Hex("#ffe14a"))) { c.DrawCircle(52, 66, 3.5f, eyes); c.DrawCircle(76, 66, 3.5f, eyes); }
                break;
            case "BossScarecrow":
                using (var head = Ellipse(64, 76, 28, 28)) Shape(c, head, Hex("#d9b878"), 5);
                using (var hat = new SKPath())
                {
                    hat.AddRoundRect(new SKRect(22, 52, 106, 62), 5, 5);
                    hat.AddPoly([new(44, 56), new(56, 20), new(80, 28), new(86, 56)]);
                    Shape(c, hat, Hex("#6a4a2a"), 5);
                }
                // One seam with five cross stitches at x = 52, 58, 64, 70 and 76, centred on the
                // face.
                using (var stitch = Stroke(Outline, 3)) { c.DrawLine(50, 92, 78, 92, stitch); for (int i = 0; i < 5; i++) c.DrawLine(52 + i * 6, 88, 52 + i * 6, 96, stitch); }
                using (var eyes = Fill(Hex("#ff8a2a"))) { using var t1 = Polygon((48, 74), (58, 74), (53, 66)); using var t2 = Polygon((70, 74), (80, 74), (75, 66)); c.DrawPath(t1, eyes); c.DrawPath(t2, eyes); }
                break;
            case "BossSoulKeeper":
                using (var hood = new SKPath())
                {
                    // The hem at y = 120 lies below the disc, so the clip hides the straight
                    // closing edge.
                    hood.MoveTo(26, 120);
                    hood.CubicTo(20, 40, 50, 20, 64, 20);
                    hood.CubicTo(78, 20, 108, 40, 102, 120);
                    hood.Close();
                    Shape(c, hood, Hex("#3a2f5a"), 5, gloss: true);
                }
                using (var voidP = Ellipse(64, 70, 22, 28)) { using var f = Fill(Hex("#120b22")); c.DrawPath(voidP, f); }
                using (var eyes = Fill(Hex("#6ef0ff"))) { c.DrawOval(55, 68, 5, 3, eyes); c.DrawOval(73, 68, 5, 3, eyes); }
                break;
            // Also catches any name without a case of its own, so an unknown boss still gets a
            // portrait.
            default: // BossStick
                using (var pen = Stroke(Hex("#f2ede2"), 7))
                {
                    c.DrawCircle(64, 54, 20, pen);
                    c.DrawLine(64, 74, 64, 112, pen);
                    c.DrawLine(64, 84, 38, 100, pen);
                    c.DrawLine(64, 84, 92, 96, pen);
                }
                // Spans x = 44 to 84, exactly the width of the head circle of radius 20 around x =
                // 64.
                using (var band = Fill(Hex("#ef5350"))) c.DrawRect(44, 46, 40, 6, band);
                break;
        }
        // Lifts the disc clip before the ring is stroked, as in Hero.
        c.Restore();
        using var ring = Stroke(OutlineOf(Hex("#8a2a3a")), 5);
        c.DrawCircle(64, 64, 49, ring);
    }
}
