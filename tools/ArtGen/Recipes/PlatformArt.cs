/*
 * Draws the sprites of platforms, the pushable box and the save point into one sheet. Build names
 * each sprite and gives its size, its slice borders where it has them, and the method that draws
 * it; a flag such as lit or cracked lets one method draw two variants. The drawing methods share
 * only the colours below and work in the sprite's own pixels, painting from back to front.
 * PlatformRigs refers to many of these sprites by name and repeats their sizes in world units, so
 * a name or size changed here must be changed there too.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The platforms of a level (art/objects/platforms), 100 px a unit: the riveted plank of the moving
/// platforms and the stone slab of the keyed ones (both sliced, so any width keeps its ends), the cloud and
/// its puffs, the crumbling slab whole and in its two broken halves with their dust, the arrow elevator's
/// platform and indicator at rest ([0]) and running ([1]) with its arrow (pointing right), the path marker,
/// the pushable box and the save point's stone, crystal, glow and sparks.
/// </summary>
public static class PlatformArt
{
    public const string Address = "art/objects/platforms";

    /// <summary>
    /// Shared by several pieces so that they match: Stone colours the slab, its halves and the save
    /// point's stone, and Iron both the plank's bands and the resting elevator.
    /// </summary>
    private static readonly SKColor Iron = Hex("#59606e"), Brass = Hex("#e0b04a"), Stone = Hex("#9aa3ad"), Moss = Hex("#6fae4a");
    private static readonly SKColor Cloud = Hex("#f4f8ff"), Crystal = Hex("#58d0ff"), Crate = Hex("#b57a3e");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        // The 40 px borders cover the iron bands: the left one spans x = 6 to 38 and its outline
        // ends at 40. A band that is moved or widened needs a new border, or it stretches with the
        // middle.
        s.Add("plank", 256, 56, Plank, border: (40, 0, 40, 0));
        s.Add("slab", 256, 64, c => Slab(c, 256, 64, cracked: false), border: (36, 0, 36, 0));
        s.Add("cloud", 288, 112, CloudBody);
        s.Add("cloud-puff", 96, 80, c => Puff(c, 48, 44, 34));
        // No border here, unlike the slab: the rig draws this one at its full fixed size, and the
        // cracks are placed for that width.
        s.Add("crumble", 256, 64, c => Slab(c, 256, 64, cracked: true));
        s.Add("crumble-left", 132, 64, c => Half(c, left: true));
        s.Add("crumble-right", 132, 64, c => Half(c, left: false));
        s.Add("crumble-dust", 160, 96, Dust);
        // Both elevator sprites need the same size and borders, since they stand for two states of
        // one platform.
        s.Add("elevator-rest", 552, 64, c => Elevator(c, lit: false), border: (48, 0, 48, 0));
        s.Add("elevator-run", 552, 64, c => Elevator(c, lit: true), border: (48, 0, 48, 0));
        s.Add("circle-rest", 72, 72, c => Indicator(c, lit: false));
        s.Add("circle-run", 72, 72, c => Indicator(c, lit: true));
        s.Add("arrow", 56, 56, Arrow);
        s.Add("path-marker", 40, 40, Marker);
        s.Add("box", 96, 96, Box);
        s.Add("savepoint-stone", 160, 72, SaveStone, pivotY: 0f);
        s.Add("savepoint-crystal", 72, 120, SaveCrystal);
        s.Add("savepoint-glow", 192, 192, c =>
        {
            using var glow = Radial(new SKPoint(96, 96), 94, Alpha(Hex("#c8f4ff"), 0.9f), Alpha(Crystal, 0f));
            c.DrawCircle(96, 96, 94, glow);
        });
        s.Add("savepoint-spark", 48, 48, c => PickupArt.Sparkle(c, 24, 24, 22, Hex("#e8fbff")));
        return s;
    }

    private static void Plank(SKCanvas c)
    {
        using (var wood = RoundRect(4, 10, 248, 36, 8)) Shape(c, wood, IconArt.Wood, 4);
        // The grain runs from x = 44 to 212, between the bands, so it lies in the part that
        // stretches.
        using (var grain = Stroke(Alpha(Dark(IconArt.Wood, 0.35f), 0.6f), 2))
            for (int i = 0; i < 3; i++) c.DrawLine(44, 20 + i * 9, 212, 20 + i * 9, grain);
        // Iron bands at the ends, where the slices stay unstretched.
        foreach (float x in new[] { 6f, 218f })
        {
            using var band = RoundRect(x, 4, 32, 48, 6);
            Shape(c, band, Iron, 4, gloss: true);
            using var rivet = Fill(Brass);
            c.DrawCircle(x + 16, 16, 4, rivet);
            c.DrawCircle(x + 16, 40, 4, rivet);
        }
    }

    /// <summary>
    /// Draws the plain slab and the cracked one over the same rock and grass, so the two differ
    /// only in their lines. The grass starts 4 px above the rock and covers its top edge.
    /// </summary>
    private static void Slab(SKCanvas c, int w, int h, bool cracked)
    {
        using (var rock = RoundRect(4, 6, w - 8, h - 12, 10)) Shape(c, rock, Stone, 4, gloss: true);
        using (var grass = RoundRect(6, 2, w - 12, 14, 7)) Shape(c, grass, Moss, 3);
        using var line = Stroke(Alpha(Dark(Stone, 0.4f), 0.8f), 3);
        if (cracked)
        {
            using var crack = new SKPath();
            // The main crack zigzags about the middle and the two short ones sit near the
            // quarters. At w = 256 it starts at x = 122 and swings between 136 and 124.
            crack.MoveTo(w / 2f - 6, 14);
            crack.LineTo(w / 2f + 8, 28);
            crack.LineTo(w / 2f - 4, 40);
            crack.LineTo(w / 2f + 6, h - 8);
            c.DrawPath(crack, line);
            c.DrawLine(w * 0.25f, 26, w * 0.32f, 44, line);
            c.DrawLine(w * 0.75f, 30, w * 0.7f, 48, line);
        }
        else
            for (int i = 1; i < 4; i++) c.DrawLine(w * i / 4f, 18, w * i / 4f, h - 8, line);
    }

    /// <summary>
    /// Draws one half of the broken slab, with the jagged edge on the side where it parted. The
    /// path is closed before it is shaped, so the outline also follows the break.
    /// </summary>
    private static void Half(SKCanvas c, bool left)
    {
        using var rock = new SKPath();
        if (left)
        {
            rock.MoveTo(4, 12); rock.LineTo(126, 12); rock.LineTo(112, 30); rock.LineTo(124, 44); rock.LineTo(114, 58); rock.LineTo(4, 58);
        }
        else
        {
            rock.MoveTo(8, 12); rock.LineTo(128, 12); rock.LineTo(128, 58); rock.LineTo(18, 58); rock.LineTo(6, 44); rock.LineTo(20, 30);
        }
        rock.Close();
        Shape(c, rock, Stone, 4, gloss: true);
        using (var grass = RoundRect(left ? 6 : 12, 6, 112, 12, 6)) Shape(c, grass, Moss, 3);
    }

    private static void Dust(SKCanvas c)
    {
        // The fixed seed repeats the same cloud on each run, so the sheet does not change without
        // cause. Every puff takes three numbers in the order x, y, radius; an extra draw from the
        // generator would shift all later puffs.
        var r = new Random(26);
        for (int i = 0; i < 9; i++)
        {
            // The ranges are x from 24 to 136, y from 30 to 74 and radius from 10 to 26.
            float x = 24 + (float)r.NextDouble() * 112, y = 30 + (float)r.NextDouble() * 44, rad = 10 + (float)r.NextDouble() * 16;
            using var puff = Fill(Alpha(Hex("#d8d2c4"), 0.55f));
            c.DrawCircle(x, y, rad, puff);
        }
    }

    private static void Puff(SKCanvas c, float cx, float cy, float r)
    {
        using var p = new SKPath();
        p.AddCircle(cx, cy, r);
        p.AddCircle(cx - r * 0.55f, cy + r * 0.25f, r * 0.6f);
        p.AddCircle(cx + r * 0.55f, cy + r * 0.2f, r * 0.65f);
        // Simplify joins the overlapping circles into one contour, so the outline runs around the
        // puff and not through it. It gives null when it fails, and then the unmerged path is
        // used.
        using var merged = p.Simplify() ?? p;
        Shape(c, merged, Cloud, 4, outlineColor: Hex("#9fb4d8"));
    }

    private static void CloudBody(SKCanvas c)
    {
        using var p = new SKPath();
        // Five overlapping circles make the bumpy top, and the rounded bar added after them gives
        // the flat underside. All go into one path so that they can be merged below.
        foreach (var (x, y, r) in new[] { (60f, 64f, 40f), (112f, 46f, 44f), (170f, 44f, 46f), (226f, 62f, 42f), (144f, 70f, 38f) })
            p.AddCircle(x, y, r);
        p.AddRoundRect(new SKRect(24, 60, 264, 104), 22, 22);
        using var merged = p.Simplify() ?? p;
        // The shadow has to come before the shape, or it would darken the cloud itself.
        Shadow(c, merged, 5f, 0.2f);
        Shape(c, merged, Cloud, 5, outlineColor: Hex("#9fb4d8"));
        using var belly = Fill(Alpha(Hex("#c9d8f2"), 0.7f));
        c.DrawRoundRect(new SKRect(40, 82, 248, 100), 9, 9, belly);
    }

    /// <summary>
    /// Only colours depend on lit. The geometry is the same in both states, so swapping the sprites
    /// moves nothing.
    /// </summary>
    private static void Elevator(SKCanvas c, bool lit)
    {
        using (var body = RoundRect(4, 8, 544, 48, 12)) Shape(c, body, lit ? Hex("#4f7fd0") : Iron, 4, gloss: true);
        using var stripe = Fill(lit ? Hex("#ffe27a") : Hex("#8b93a3"));
        // Gives 11 stripes, from x = 56 to 456, the last ending at 476. They stay between the 48
        // px borders, while the rivets at 24 and 528 lie within them.
        for (int x = 56; x < 496; x += 40) c.DrawRect(x, 26, 20, 12, stripe);
        using var rivet = Fill(Brass);
        foreach (float x in new[] { 24f, 528f })
        {
            c.DrawCircle(x, 22, 5, rivet);
            c.DrawCircle(x, 42, 5, rivet);
        }
    }

    private static void Indicator(SKCanvas c, bool lit)
    {
        using (var ring = Circle(36, 36, 32)) Shape(c, ring, lit ? Hex("#ffcf3a") : Hex("#a3abb8"), 4, gloss: true);
        using var inner = Fill(lit ? Hex("#fff4b8") : Hex("#5d6573"));
        c.DrawCircle(36, 36, 20, inner);
    }

    private static void Arrow(SKCanvas c)
    {
        // The shape is mirrored about y = 28, the middle of the canvas, with its tip at x = 52.
        using var p = Polygon((6, 20), (28, 20), (28, 8), (52, 28), (28, 48), (28, 36), (6, 36));
        Shape(c, p, Hex("#ffffff"), 4, outlineColor: Hex("#2b3a5a"));
    }

    private static void Marker(SKCanvas c)
    {
        using (var ring = Circle(20, 20, 16)) Shape(c, ring, Brass, 4);
        using var dot = Fill(Hex("#fff1c0"));
        c.DrawCircle(20, 20, 6, dot);
    }

    private static void Box(SKCanvas c)
    {
        using (var b = RoundRect(4, 4, 88, 88, 8)) Shape(c, b, Crate, 5);
        using var plank = Stroke(Dark(Crate, 0.35f), 5);
        c.DrawLine(14, 14, 82, 82, plank);
        c.DrawLine(82, 14, 14, 82, plank);
        using var frame = Stroke(Dark(Crate, 0.25f), 4);
        c.DrawRect(12, 12, 72, 72, frame);
    }

    private static void SaveStone(SKCanvas c)
    {
        // The top is drawn before the foot, which covers the top's lowest 2 px so that the two
        // read as one stone.
        using (var top = RoundRect(20, 8, 120, 22, 8)) Shape(c, top, Light(Stone, 0.1f), 4, gloss: true);
        using (var foot = RoundRect(6, 28, 148, 40, 10)) Shape(c, foot, Stone, 4);
        using var rune = Stroke(Alpha(Crystal, 0.8f), 4);
        // The two strokes cross at (80, 48), the centre of the foot.
        c.DrawLine(60, 48, 100, 48, rune);
        c.DrawLine(80, 38, 80, 58, rune);
    }

    private static void SaveCrystal(SKCanvas c)
    {
        // Widest at y = 40, where it spans x = 8 to 64, and narrowing to a flat end 28 px wide.
        using var gem = Polygon((36, 4), (64, 40), (50, 116), (22, 116), (8, 40));
        Shape(c, gem, Crystal, 4, gloss: true, outlineColor: Hex("#1f5a80"));
        using var facet = Stroke(Alpha(SKColors.White, 0.6f), 3);
        c.DrawLine(36, 10, 36, 110, facet);
    }
}
