/*
 * Paints one piece of scenery on a Skia canvas. Draw seeds a Random, picks a painter by kind and
 * hands it the position, scale and colours; some kinds share a painter and differ by a flag or by
 * their colours. The canvas's y grows downward, so heights are subtracted from the ground line,
 * and later shapes cover earlier ones, which makes the order of calls the layering. Nothing is
 * kept between calls: a piece follows from its arguments alone. Adding, removing or reordering
 * random draws therefore changes how existing seeds look.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Draws one piece of scenery standing on the ground at (x, ground), sized by <c>s</c> (1 = about 200 px tall).
/// Each piece takes its own seeded random source, so a piece drawn twice (to wrap a layer) is the same twice.
/// </summary>
public static class SceneryPainter
{
    /// <summary>
    /// The scale s sizes the shapes but not the outline, which arrives in pixels and is passed on
    /// as it is. A kind without a case draws nothing. Battlements, volcanoes, pyramids and hills
    /// take no random source, so the seed has no effect on them.
    /// </summary>
    public static void Draw(SKCanvas c, Scenery kind, float x, float ground, float s, SKColor col, SKColor accent, float outline, int seed)
    {
        var r = new Random(seed);
        switch (kind)
        {
            case Scenery.Pines: Pine(c, x, ground, s, col, outline, snow: false, r); break;
            case Scenery.SnowPines: Pine(c, x, ground, s, col, outline, snow: true, r); break;
            case Scenery.RoundTrees: RoundTree(c, x, ground, s, col, Dark(col, 0.1f), outline, dots: null, r); break;
            case Scenery.Blossoms: RoundTree(c, x, ground, s, Light(accent, 0.1f), accent, outline, dots: Light(accent, 0.6f), r); break;
            // The colour is chosen while the arguments are evaluated, so it uses up the first
            // random number and RoundTree's height gets the second. Half the draws give the pure
            // accent, the others a mix with col.
            case Scenery.AutumnTrees: RoundTree(c, x, ground, s, r.Next(2) == 0 ? accent : Mix(col, accent, 0.4f), col, outline, dots: Light(accent, 0.4f), r); break;
            case Scenery.DenseTrees: DenseTree(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Palms: Palm(c, x, ground, s, col, outline, r); break;
            case Scenery.Domes: Dome(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Lanterns: Lantern(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Castle: CastleTower(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Battlements: Battlement(c, x, ground, s, col, accent, outline); break;
            case Scenery.Asteroids: Asteroid(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Crystals: Crystal(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Shelves: Shelf(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Columns: Column(c, x, ground, s, col, outline, broken: false, r); break;
            case Scenery.Ruins: Column(c, x, ground, s, col, outline, broken: true, r); break;
            case Scenery.Mushrooms: Mushroom(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Volcanoes: Volcano(c, x, ground, s, col, accent, outline); break;
            case Scenery.LavaRocks: LavaRock(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.CaveTeeth: CaveTooth(c, x, ground, s, col, outline, r); break;
            case Scenery.Islands: Island(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.CloudBank: Cloud(c, x, ground, s, col, outline, r); break;
            case Scenery.Pyramids: Pyramid(c, x, ground, s, col, outline); break;
            case Scenery.StickTrees: StickTree(c, x, ground, s, accent, r); break;
            case Scenery.Blocks: Block(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Rocks: Rock(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Treasure: Treasure(c, x, ground, s, col, accent, outline, r); break;
            case Scenery.Mountains: Mountain(c, x, ground, s, col, outline, snow: false, r); break;
            case Scenery.SnowMountains: Mountain(c, x, ground, s, col, outline, snow: true, r); break;
            // The ellipse is centred on the ground line, so half of it lies below: at s = 1 a hill
            // is 320 px wide and shows 90 px above the ground.
            case Scenery.Hills: Shape(c, Ellipse(x, ground, 160 * s, 90 * s), col, outline); break;
        }
    }

    /// <summary>
    /// Maps one random number linearly from a to b: a draw of 0.5 between 0.8 and 1.2 gives 1.0.
    /// Each call advances the source by one step.
    /// </summary>
    private static float F(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>
    /// Tapers from the full width w at the ground to 0.7 w at the top.
    /// </summary>
    private static void Trunk(SKCanvas c, float x, float ground, float w, float h, SKColor col, float outline)
    {
        using var p = Polygon((x - w / 2, ground), (x - w * 0.35f, ground - h), (x + w * 0.35f, ground - h), (x + w / 2, ground));
        Shape(c, p, col, outline);
    }

    /// <summary>
    /// The snow flag uses no random numbers, so with the same seed and scale a snowy pine has the
    /// same silhouette as a bare one.
    /// </summary>
    private static void Pine(SKCanvas c, float x, float g, float s, SKColor col, float o, bool snow, Random r)
    {
        float h = 190 * s * F(r, 0.8f, 1.2f), w = 95 * s * F(r, 0.85f, 1.1f);
        Trunk(c, x, g, 16 * s, h * 0.25f, Hex("#6b4a33"), o);
        for (int i = 0; i < 3; i++)
        {
            // Above the ground the three tiers span 1.0 h to 0.58 h, 0.76 h to 0.38 h and 0.52 h
            // to 0.18 h. They overlap, and each lower tier is drawn over the one above; the lowest
            // also hides the top of the trunk, which reaches 0.25 h.
            float top = g - h + i * h * 0.24f, bot = g - h * 0.18f - (2 - i) * h * 0.2f;
            // This is half the tier's width, growing downward from 0.55 w to 0.99 w.
            float hw = w * (0.55f + i * 0.22f);
            using var tier = Polygon((x, top), (x + hw, bot), (x - hw, bot));
            Shape(c, tier, col, o);
            if (snow)
            {
                // At 45% of the way down, the tier is 45% of its full half-width, so the cap's
                // outer corners lie right on its sloping sides. The points between them make the
                // ragged lower edge.
                using var cap = Polygon((x, top), (x + hw * 0.45f, top + (bot - top) * 0.45f), (x + hw * 0.15f, top + (bot - top) * 0.38f),
                    (x, top + (bot - top) * 0.5f), (x - hw * 0.2f, top + (bot - top) * 0.4f), (x - hw * 0.45f, top + (bot - top) * 0.45f));
                Shape(c, cap, Hex("#f7fbff"), o * 0.6f, outlineColor: OutlineOf(col));
            }
        }
    }

    /// <summary>
    /// With dots null, the dot loop and its 14 random draws are skipped. The crown's radius depends
    /// on s alone; the random factor changes just the height.
    /// </summary>
    private static void RoundTree(SKCanvas c, float x, float g, float s, SKColor leaf, SKColor leafDark, float o, SKColor? dots, Random r)
    {
        float h = 170 * s * F(r, 0.85f, 1.15f);
        Trunk(c, x, g, 22 * s, h * 0.55f, Hex("#7a5234"), o);
        using var crown = new SKPath();
        // The lowest leaves hang 1.05 rr below cy. At h = 170 and s = 1 that is about 63 px above
        // the ground, while the trunk reaches 93 px, so its top ends inside the crown.
        float cy = g - h * 0.68f, rr = 50 * s;
        crown.AddCircle(x - rr * 0.7f, cy + rr * 0.25f, rr * 0.8f);
        crown.AddCircle(x + rr * 0.75f, cy + rr * 0.2f, rr * 0.85f);
        crown.AddCircle(x, cy - rr * 0.35f, rr);
        // Merges the three circles into one contour; without this, the outline would also run
        // along their edges inside the crown. If Simplify returns null, a copy of the unmerged
        // path is used.
        using var merged = crown.Simplify() ?? new SKPath(crown);
        Shape(c, merged, leaf, o, gloss: true, outlineColor: OutlineOf(leafDark));
        if (dots is { } d)
            using (var dp = Fill(d))
                for (int i = 0; i < 7; i++) c.DrawCircle(x + F(r, -1.2f, 1.2f) * rr, cy + F(r, -0.8f, 0.7f) * rr, 5 * s, dp);
    }

    private static void DenseTree(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float h = 230 * s * F(r, 0.8f, 1.2f);
        Trunk(c, x, g, 26 * s, h * 0.6f, Hex("#4e3626"), o);
        using var crown = new SKPath();
        // Five random circles, 0.55 h to 0.85 h above the ground, make a different crown for each
        // seed. Every circle takes three draws, in the order x, height, radius.
        for (int i = 0; i < 5; i++) crown.AddCircle(x + F(r, -50, 50) * s, g - h * F(0.55f, 0.85f, r), F(r, 38, 55) * s);
        using var merged = crown.Simplify() ?? new SKPath(crown);
        Shape(c, merged, col, o, gloss: true);
        using var lp = Fill(Alpha(accent, 0.55f));
        for (int i = 0; i < 5; i++) c.DrawOval(x + F(r, -45, 45) * s, g - h * F(0.6f, 0.9f, r), 9 * s, 5 * s, lp);
    }

    /// <summary>
    /// Same as the other F with the source last; the position of the Random argument picks the
    /// overload.
    /// </summary>
    private static float F(float a, float b, Random r) => F(r, a, b);

    private static void Palm(SKCanvas c, float x, float g, float s, SKColor leaf, float o, Random r)
    {
        // The lean moves the top sideways by up to 40 px at s = 1, to either side.
        float h = 210 * s * F(r, 0.85f, 1.1f), lean = F(r, -40, 40) * s;
        using (var trunk = new SKPath())
        {
            trunk.MoveTo(x - 10 * s, g);
            // The control point has a fifth of the lean at half the height, so the trunk starts
            // out nearly upright and bends more toward the top. It narrows from 20 s at the ground
            // to 10 s.
            trunk.QuadTo(x + lean * 0.2f - 6 * s, g - h * 0.5f, x + lean - 5 * s, g - h);
            trunk.LineTo(x + lean + 5 * s, g - h);
            trunk.QuadTo(x + lean * 0.2f + 6 * s, g - h * 0.5f, x + 10 * s, g);
            trunk.Close();
            Shape(c, trunk, Hex("#a7774a"), o);
        }
        var top = new SKPoint(x + lean, g - h);
        for (int i = 0; i < 6; i++)
        {
            // The angles run from −170 to −10 in steps of 32, with up to 6 degrees of jitter. A
            // frond is modelled pointing straight up, hence the added 90: the turns become −80,
            // −48, −16, 16, 48 and 80, a fan from left to right.
            float a = -170 + i * 32 + F(r, -6, 6);
            // Save and Restore keep the move and turn to one frond; otherwise each would start
            // from the previous frond's transform.
            c.Save();
            c.Translate(top.X, top.Y);
            c.RotateDegrees(a + 90);
            using var frond = new SKPath();
            frond.MoveTo(0, 0);
            frond.QuadTo(22 * s, -40 * s, 0, -95 * s);
            frond.QuadTo(-22 * s, -40 * s, 0, 0);
            Shape(c, frond, leaf, o);
            c.Restore();
        }
        // Drawn after the fronds so that the nuts cover the point where they meet.
        using var nut = Fill(Hex("#6b4a2a"));
        c.DrawCircle(top.X - 6 * s, top.Y + 8 * s, 7 * s, nut);
        c.DrawCircle(top.X + 7 * s, top.Y + 9 * s, 7 * s, nut);
    }

    private static void Dome(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float w = 120 * s * F(r, 0.8f, 1.2f), h = 90 * s * F(r, 0.9f, 1.3f);
        // The wall goes 10 px below the ground line, which keeps its bottom outline off that line.
        using (var body = RoundRect(x - w / 2, g - h, w, h + 10, 4)) Shape(c, body, col, o);
        using (var dome = new SKPath())
        {
            dome.MoveTo(x - w * 0.42f, g - h);
            // The control points swing out to 0.5 w, wider than the base at 0.42 w, and then pull
            // in to 0.05 w below the tip. That gives the dome its bulge and its pointed top, 0.8 w
            // above the wall.
            dome.CubicTo(x - w * 0.5f, g - h - w * 0.55f, x - w * 0.05f, g - h - w * 0.55f, x, g - h - w * 0.8f);
            dome.CubicTo(x + w * 0.05f, g - h - w * 0.55f, x + w * 0.5f, g - h - w * 0.55f, x + w * 0.42f, g - h);
            dome.Close();
            Shape(c, dome, Light(col, 0.15f), o, gloss: true);
        }
        // The minaret stands clear of the wall, which ends at 0.5 w, and is twice as high.
        float mx = x + w * 0.72f, mh = h * 2.0f;
        using (var minaret = RoundRect(mx - 9 * s, g - mh, 18 * s, mh + 10, 3)) Shape(c, minaret, col, o);
        using (var cap = Polygon((mx - 13 * s, g - mh), (mx, g - mh - 34 * s), (mx + 13 * s, g - mh))) Shape(c, cap, Light(col, 0.15f), o);
        using var lit = Fill(accent);
        for (int i = 0; i < 3; i++) c.DrawRoundRect(x - w * 0.3f + i * w * 0.3f - 6 * s, g - h * 0.7f, 12 * s, 22 * s, 6 * s, 6 * s, lit);
        // Centred 0.88 w above the wall, so it floats just over the dome's tip.
        Crescent(c, x, g - h - w * 0.88f, 8 * s, accent);
    }

    /// <summary>
    /// Cuts a slightly smaller circle, shifted right and up, out of a full one, which leaves a
    /// sickle open to the right. If the path operation yields null, nothing is drawn.
    /// </summary>
    private static void Crescent(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var moon = Circle(x, y, r);
        using var bite = Circle(x + r * 0.45f, y - r * 0.15f, r * 0.85f);
        using var cres = moon.Op(bite, SKPathOp.Difference);
        using var p = Fill(col);
        if (cres != null) c.DrawPath(cres, p);
    }

    private static void Lantern(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float h = 150 * s * F(r, 0.9f, 1.2f);
        using (var post = RoundRect(x - 5 * s, g - h, 10 * s, h, 3)) Shape(c, post, Dark(col, 0.2f), o);
        using (var arm = RoundRect(x - 2 * s, g - h, 38 * s, 7 * s, 3)) Shape(c, arm, Dark(col, 0.2f), o);
        // The centre of the lamp. Its roof tip lies 26 s above this, which is 4 s below the arm's
        // upper edge and so within the arm's 7 s thickness: the lamp looks hung from it.
        float lx = x + 34 * s, ly = g - h + 30 * s;
        // Drawn after the post and before the lamp, so the light falls on the post but stays
        // behind the lamp's body.
        using (var glow = Radial(new SKPoint(lx, ly), 50 * s, Alpha(accent, 0.5f), Alpha(accent, 0))) c.DrawCircle(lx, ly, 50 * s, glow);
        using (var body = Polygon((lx - 12 * s, ly - 16 * s), (lx + 12 * s, ly - 16 * s), (lx + 16 * s, ly + 4 * s), (lx + 9 * s, ly + 18 * s), (lx - 9 * s, ly + 18 * s), (lx - 16 * s, ly + 4 * s)))
            Shape(c, body, accent, o, gloss: true);
        using (var top = Polygon((lx - 10 * s, ly - 16 * s), (lx, ly - 26 * s), (lx + 10 * s, ly - 16 * s))) Shape(c, top, Dark(accent, 0.4f), o);
    }

    private static void CastleTower(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float w = 70 * s * F(r, 0.85f, 1.2f), h = 220 * s * F(r, 0.8f, 1.25f);
        using (var tower = RoundRect(x - w / 2, g - h, w, h + 10, 3)) Shape(c, tower, col, o);
        // The roof overhangs the tower by 0.15 w on each side; its height, and those of the pole
        // and flag, follow w and not h.
        using (var roof = Polygon((x - w * 0.65f, g - h), (x, g - h - w * 1.1f), (x + w * 0.65f, g - h))) Shape(c, roof, Hex("#8a3a4a"), o);
        using (var pole = Stroke(OutlineOf(col), 3 * s)) c.DrawLine(x, g - h - w * 1.1f, x, g - h - w * 1.5f, pole);
        using (var flag = Polygon((x, g - h - w * 1.5f), (x + 28 * s, g - h - w * 1.4f), (x, g - h - w * 1.3f))) Shape(c, flag, accent, o * 0.6f);
        using var lit = Fill(accent);
        // The windows' upper edges sit at 0.75 h and 0.40 h above the ground.
        for (int i = 0; i < 2; i++) c.DrawRoundRect(x - 6 * s, g - h * (0.75f - i * 0.35f), 12 * s, 22 * s, 6 * s, 6 * s, lit);
    }

    private static void Battlement(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o)
    {
        // The width is cut into seven equal strips of m, about 23 px at s = 1.
        float w = 160 * s, h = 110 * s, m = w / 7;
        using var wall = new SKPath();
        wall.MoveTo(x - w / 2, g + 10);
        wall.LineTo(x - w / 2, g - h);
        for (int i = 0; i < 7; i++)
        {
            float x0 = x - w / 2 + i * m;
            // Even strips stay at full height and odd ones drop by 0.8 m, which gives four teeth
            // and three gaps. The odd branch climbs back to the top before it ends, because the
            // next tooth continues from there.
            if (i % 2 == 0) { wall.LineTo(x0 + m, g - h); }
            else { wall.LineTo(x0, g - h + m * 0.8f); wall.LineTo(x0 + m, g - h + m * 0.8f); wall.LineTo(x0 + m, g - h); }
        }
        wall.LineTo(x + w / 2, g + 10);
        wall.Close();
        Shape(c, wall, col, o);
        using var brick = Stroke(Alpha(OutlineOf(col), 0.45f), 2);
        // The first brick line lies 1.6 m below the top, under the bottom of the gaps at 0.8 m, so
        // no line crosses open sky.
        for (float y = g - h + m * 1.6f; y < g; y += 22 * s) c.DrawLine(x - w / 2 + 4, y, x + w / 2 - 4, y, brick);
        // Painted before the door, which covers the lower part of the glow.
        using var torch = Radial(new SKPoint(x, g - h * 0.5f), 30 * s, Alpha(accent, 0.8f), Alpha(accent, 0));
        c.DrawCircle(x, g - h * 0.5f, 30 * s, torch);
        using var door = RoundRect(x - 16 * s, g - 50 * s, 32 * s, 60 * s, 14 * s);
        Shape(c, door, Hex("#3a2a2a"), o);
    }

    private static void Asteroid(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float rr = 55 * s * F(r, 0.7f, 1.2f);
        var pts = new List<SKPoint>();
        for (int i = 0; i < 9; i++)
        {
            // Nine corners 40 degrees apart, each pushed in or out on its own, so the outline is
            // uneven but never crosses itself.
            float a = i * MathF.Tau / 9, k = F(r, 0.78f, 1.05f);
            // The centre is rr above the ground and a corner reaches at most 1.05 × 0.85 ≈ 0.89 rr
            // below it, so the rock hovers just over the ground line.
            pts.Add(new SKPoint(x + MathF.Cos(a) * rr * k * 1.2f, g - rr + MathF.Sin(a) * rr * k * 0.85f));
        }
        using var rock = Polygon(pts.ToArray());
        using var eff = SKPathEffect.CreateCorner(rr * 0.35f);
        using var pe = new SKPaint { PathEffect = eff };
        using var round = new SKPath();
        // Writes the rounded corners into a path of its own, because Shape takes a path and would
        // otherwise fill and outline the angular one.
        pe.GetFillPath(rock, round);
        Shape(c, round, col, o, gloss: true);
        using var crater = Fill(Alpha(Dark(col, 0.35f), 0.8f));
        c.DrawOval(x - rr * 0.3f, g - rr * 1.05f, rr * 0.22f, rr * 0.14f, crater);
        c.DrawOval(x + rr * 0.35f, g - rr * 0.7f, rr * 0.15f, rr * 0.1f, crater);
        using var glint = Fill(Alpha(accent, 0.9f));
        c.DrawCircle(x + rr * 0.5f, g - rr * 1.4f, 4 * s, glint);
    }

    private static void Crystal(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        using (var glow = Radial(new SKPoint(x, g - 50 * s), 90 * s, Alpha(accent, 0.35f), Alpha(accent, 0))) c.DrawCircle(x, g - 50 * s, 90 * s, glow);
        for (int i = -1; i <= 1; i++)
        {
            // The middle shard is taller and wider than its neighbours: 104 to 150 px high at s =
            // 1 against 68 to 98.
            float h = (i == 0 ? 130 : 85) * s * F(r, 0.8f, 1.15f), w = (i == 0 ? 26 : 18) * s, cx = x + i * 26 * s;
            // Moves the tip of a side shard outward by 18 s and leaves the middle one upright, so
            // the group spreads like a fan.
            float tilt = i * 18 * s;
            using var shard = Polygon((cx - w, g + 6), (cx - w, g - h * 0.7f), (cx + tilt, g - h), (cx + w, g - h * 0.7f), (cx + w, g + 6));
            Shape(c, shard, Mix(accent, col, 0.15f), o, gloss: true);
            using var facet = Stroke(Alpha(SKColors.White, 0.5f), 2 * s);
            c.DrawLine(cx + tilt * 0.5f, g - h * 0.9f, cx, g, facet);
        }
    }

    private static void Shelf(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float w = 150 * s, h = 250 * s;
        using (var frame = RoundRect(x - w / 2, g - h, w, h + 10, 4)) Shape(c, frame, col, o);
        using (var crown = RoundRect(x - w / 2 - 8 * s, g - h - 10 * s, w + 16 * s, 16 * s, 4)) Shape(c, crown, Light(col, 0.1f), o);
        SKColor[] books = [Hex("#b8423a"), Hex("#3a6ab8"), Hex("#4a9a5a"), Hex("#d9a43a"), Hex("#7a4aa8"), Hex("#c9774a")];
        int rows = 4;
        // At s = 1 a row is (250 − 20) / 4 = 57.5 px high, including its 6 px board.
        float rowH = (h - 20 * s) / rows;
        for (int row = 0; row < rows; row++)
        {
            float by = g - h + 12 * s + row * rowH, bx = x - w / 2 + 10 * s;
            using (var board = Fill(Dark(col, 0.35f))) c.DrawRect(x - w / 2 + 6 * s, by + rowH - 6 * s, w - 12 * s, 6 * s, board);
            // A book is at most 18 s wide, so one that starts just before this limit still ends 4
            // s inside the frame. The number of books, and so of random draws, varies by row.
            while (bx < x + w / 2 - 22 * s)
            {
                float bw = F(r, 10, 18) * s, bh = rowH * F(r, 0.6f, 0.86f);
                // The book's lower edge sits on the upper edge of the board, whatever its height.
                using var book = RoundRect(bx, by + rowH - 6 * s - bh, bw, bh, 2);
                Shape(c, book, books[r.Next(books.Length)], o * 0.5f);
                bx += bw + 1.5f * s;
            }
        }
        // The accent has no part in the picture; the books use the fixed colours above.
        _ = accent;
    }

    private static void Column(SKCanvas c, float x, float g, float s, SKColor col, float o, bool broken, Random r)
    {
        // Just the broken form draws a random number, so whole columns of one scale and colour
        // look alike.
        float w = 44 * s, h = (broken ? F(r, 90, 200) : 260) * s;
        using (var bas = RoundRect(x - w * 0.8f, g - 18 * s, w * 1.6f, 24 * s, 3)) Shape(c, bas, col, o);
        using var shaft = new SKPath();
        shaft.MoveTo(x - w / 2, g - 16 * s);
        if (broken)
        {
            // The break is a zigzag around h, from 14 s above it to 6 s below.
            shaft.LineTo(x - w / 2, g - h);
            shaft.LineTo(x - w * 0.1f, g - h - 14 * s);
            shaft.LineTo(x + w * 0.15f, g - h + 6 * s);
            shaft.LineTo(x + w / 2, g - h - 8 * s);
        }
        else { shaft.LineTo(x - w / 2, g - h); shaft.LineTo(x + w / 2, g - h); }
        shaft.LineTo(x + w / 2, g - 16 * s);
        shaft.Close();
        Shape(c, shaft, col, o);
        using var groove = Stroke(Alpha(OutlineOf(col), 0.4f), 2 * s);
        // The grooves stop 16 s below h, which keeps them under the deepest notch of a broken top.
        for (int i = -1; i <= 1; i++) c.DrawLine(x + i * w * 0.25f, g - 20 * s, x + i * w * 0.25f, g - h + 16 * s, groove);
        if (!broken)
            using (var cap = RoundRect(x - w * 0.85f, g - h - 20 * s, w * 1.7f, 22 * s, 4)) Shape(c, cap, col, o);
        else
            using (var chunk = RoundRect(x + w * 0.7f, g - 22 * s, w * 0.9f, 22 * s, 6 * s)) Shape(c, chunk, col, o);
    }

    private static void Mushroom(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float h = 150 * s * F(r, 0.7f, 1.3f), cw = 80 * s * F(r, 0.8f, 1.2f);
        using (var stem = new SKPath())
        {
            stem.MoveTo(x - 16 * s, g + 4);
            stem.QuadTo(x - 8 * s, g - h * 0.5f, x - 12 * s, g - h);
            stem.LineTo(x + 12 * s, g - h);
            stem.QuadTo(x + 8 * s, g - h * 0.5f, x + 16 * s, g + 4);
            stem.Close();
            Shape(c, stem, Hex("#f3e6d0"), o);
        }
        // One draw in three gives a cap muted toward col; the others take the pure accent.
        var capColor = r.Next(3) == 0 ? Mix(accent, col, 0.5f) : accent;
        using (var cap = new SKPath())
        {
            cap.MoveTo(x - cw, g - h + 8 * s);
            // The curve stays below its control points: its top is about 0.675 cw − 2 s above the
            // stem, or 52 px for cw = 80 at s = 1. The rim hangs 8 s below the stem's top and
            // hides it.
            cap.CubicTo(x - cw, g - h - cw * 0.9f, x + cw, g - h - cw * 0.9f, x + cw, g - h + 8 * s);
            cap.QuadTo(x, g - h - 10 * s, x - cw, g - h + 8 * s);
            cap.Close();
            Shape(c, cap, capColor, o, gloss: true);
        }
        using var dot = Fill(Alpha(SKColors.White, 0.85f));
        c.DrawCircle(x - cw * 0.45f, g - h - cw * 0.25f, 8 * s, dot);
        c.DrawCircle(x + cw * 0.3f, g - h - cw * 0.4f, 10 * s, dot);
        c.DrawCircle(x + cw * 0.05f, g - h - cw * 0.05f, 6 * s, dot);
    }

    /// <summary>
    /// Here w is half the base, so at s = 1 the cone is 520 px wide with a crater of about 83 px.
    /// </summary>
    private static void Volcano(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o)
    {
        float w = 260 * s, h = 220 * s;
        using (var glow = Radial(new SKPoint(x, g - h), 120 * s, Alpha(accent, 0.55f), Alpha(accent, 0))) c.DrawCircle(x, g - h, 120 * s, glow);
        using (var cone = Polygon((x - w, g + 10), (x - w * 0.16f, g - h), (x + w * 0.16f, g - h), (x + w, g + 10))) Shape(c, cone, col, o);
        using var lava = new SKPath();
        lava.MoveTo(x - w * 0.14f, g - h + 2);
        lava.LineTo(x + w * 0.14f, g - h + 2);
        // The stream runs from the right rim down to a point a quarter of the height above the
        // ground, and the next curve returns to the left rim, so it narrows as it falls.
        lava.QuadTo(x + w * 0.05f, g - h * 0.6f, x + w * 0.12f, g - h * 0.25f);
        lava.QuadTo(x - w * 0.02f, g - h * 0.55f, x - w * 0.14f, g - h + 2);
        lava.Close();
        Shape(c, lava, accent, o * 0.6f);
    }

    private static void LavaRock(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float h = 120 * s * F(r, 0.6f, 1.3f), w = 50 * s * F(r, 0.8f, 1.2f);
        using var spire = Polygon((x - w, g + 6), (x - w * 0.55f, g - h * 0.6f), (x - w * 0.15f, g - h), (x + w * 0.3f, g - h * 0.75f), (x + w, g + 6));
        Shape(c, spire, col, o);
        using var crack = Stroke(accent, 3 * s);
        using var glowCrack = Stroke(Alpha(accent, 0.35f), 9 * s);
        using var path = new SKPath();
        path.MoveTo(x - w * 0.2f, g - h * 0.8f);
        path.LineTo(x + w * 0.05f, g - h * 0.5f);
        path.LineTo(x - w * 0.1f, g - h * 0.25f);
        path.LineTo(x + w * 0.2f, g);
        // The same line is stroked twice, first wide and translucent and then narrow and solid, so
        // the crack seems to glow. Swapped, the haze would dull the bright core.
        c.DrawPath(path, glowCrack);
        c.DrawPath(path, crack);
    }

    /// <summary>
    /// The tooth rises from the ground line; nothing here hangs from above. Its shoulders differ in
    /// height, 0.7 h left and 0.6 h right, so it isn't symmetrical.
    /// </summary>
    private static void CaveTooth(SKCanvas c, float x, float g, float s, SKColor col, float o, Random r)
    {
        float h = 140 * s * F(r, 0.6f, 1.3f), w = 36 * s * F(r, 0.8f, 1.3f);
        using (var up = Polygon((x - w, g + 6), (x - w * 0.2f, g - h * 0.7f), (x, g - h), (x + w * 0.3f, g - h * 0.6f), (x + w, g + 6))) Shape(c, up, col, o);
    }

    private static void Island(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        // The ground is just a reference: the island's surface floats 78 to 169 px above it at s =
        // 1.
        float w = 120 * s * F(r, 0.8f, 1.2f), y = g - 130 * s * F(r, 0.6f, 1.3f);
        using (var rock = new SKPath())
        {
            rock.MoveTo(x - w, y);
            rock.QuadTo(x - w * 0.6f, y + w * 0.5f, x, y + w * 0.9f);
            rock.QuadTo(x + w * 0.6f, y + w * 0.5f, x + w, y);
            rock.Close();
            Shape(c, rock, Hex("#b88a5e"), o);
        }
        // The turf sticks out 5% past the rock on each side and covers its flat upper edge.
        using (var grass = RoundRect(x - w * 1.05f, y - 14 * s, w * 2.1f, 24 * s, 12 * s)) Shape(c, grass, accent, o, gloss: true);
        // The small tree continues with the island's random source, so it too repeats with the
        // seed. It is scaled to 0.45, but its outline keeps the full width.
        RoundTree(c, x + w * 0.4f, y - 8 * s, s * 0.45f, accent, Dark(accent, 0.2f), o, null, r);
        _ = col;
    }

    private static void Cloud(SKCanvas c, float x, float g, float s, SKColor col, float o, Random r)
    {
        using var p = new SKPath();
        float w = 150 * s * F(r, 0.8f, 1.3f);
        p.AddRoundRect(new SKRect(x - w, g - 40 * s, x + w, g + 30 * s), 40 * s, 40 * s);
        // The puffs keep fixed radii while their places follow w, so a wider cloud is more
        // stretched, not puffier.
        p.AddCircle(x - w * 0.45f, g - 40 * s, 46 * s);
        p.AddCircle(x + w * 0.05f, g - 60 * s, 62 * s);
        p.AddCircle(x + w * 0.5f, g - 35 * s, 40 * s);
        // As with the crowns, the overlapping parts are merged so that a single outline runs
        // around the cloud.
        using var merged = p.Simplify() ?? new SKPath(p);
        Shape(c, merged, col, o, outlineColor: Hex("#a9c3de"));
    }

    private static void Pyramid(SKCanvas c, float x, float g, float s, SKColor col, float o)
    {
        float w = 230 * s, h = 190 * s;
        // The two faces share the apex and a base point 0.15 w right of the middle; the lighter
        // left face is thus the larger, and the common edge reads as the pyramid's corner.
        using (var lit = Polygon((x - w, g + 6), (x, g - h), (x + w * 0.15f, g + 6))) Shape(c, lit, Light(col, 0.1f), o);
        using (var shade = Polygon((x + w * 0.15f, g + 6), (x, g - h), (x + w, g + 6))) Shape(c, shade, Dark(col, 0.18f), o);
        using var lines = Stroke(Alpha(OutlineOf(col), 0.35f), 2);
        for (int i = 1; i < 6; i++)
        {
            // Half the width grows in step with the distance from the apex: at i = 3 the line is
            // halfway down and reaches w / 2 to each side.
            float y = g - h + i * h / 6, k = i / 6f;
            c.DrawLine(x - w * k, y, x + w * k, y, lines);
        }
    }

    /// <summary>
    /// Drawn entirely in strokes of one colour, for which Draw passes the accent. The height takes
    /// the sole random number.
    /// </summary>
    private static void StickTree(SKCanvas c, float x, float g, float s, SKColor ink, Random r)
    {
        float h = 180 * s * F(r, 0.8f, 1.2f);
        using var pen = Stroke(ink, 5 * s);
        c.DrawLine(x, g, x, g - h, pen);
        for (int i = 0; i < 4; i++)
        {
            // Branches start at 0.45, 0.60, 0.75 and 0.90 h and shorten from 40 s to about 18 s,
            // so the tree narrows upward.
            float y = g - h * (0.45f + i * 0.15f), len = 40 * s * (1 - i * 0.18f);
            c.DrawLine(x, y, x - len, y - len * 0.7f, pen);
            c.DrawLine(x, y + 10 * s, x + len, y - len * 0.6f, pen);
        }
        using var thin = Stroke(ink, 3 * s);
        // The ring's radius equals its distance from the trunk's tip, so it rests on the tip.
        c.DrawCircle(x, g - h - 14 * s, 14 * s, thin);
    }

    private static void Block(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        // The upper bound is exclusive, so a stack has 2, 3 or 4 blocks.
        int n = r.Next(2, 5);
        float w = 60 * s;
        for (int i = 0; i < n; i++)
        {
            var color = i % 2 == 0 ? col : accent;
            float bw = w * F(r, 0.8f, 1.3f);
            // Blocks are exactly w high and stacked without gaps; width and a shift of up to 8 s
            // vary per block, which makes the pile look uneven.
            using var b = RoundRect(x - bw / 2 + F(r, -8, 8) * s, g - (i + 1) * w, bw, w, 8 * s);
            Shape(c, b, color, o, gloss: true);
        }
    }

    private static void Rock(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float w = 80 * s * F(r, 0.7f, 1.3f), h = 70 * s * F(r, 0.7f, 1.3f);
        using (var rock = new SKPath())
        {
            rock.MoveTo(x - w, g + 6);
            rock.QuadTo(x - w, g - h, x - w * 0.2f, g - h);
            rock.QuadTo(x + w * 0.9f, g - h * 1.1f, x + w, g + 6);
            rock.Close();
            // The stone keeps a fixed grey. Just the grass tuft is tinted, with the accent, and
            // col goes unused.
            Shape(c, rock, Hex("#8a8f96"), o, gloss: true);
        }
        using var tuft = Polygon((x - w * 0.8f, g + 2), (x - w * 0.65f, g - 22 * s), (x - w * 0.5f, g - 4 * s), (x - w * 0.35f, g - 26 * s), (x - w * 0.2f, g + 2));
        Shape(c, tuft, accent, o * 0.6f);
        _ = col;
    }

    private static void Treasure(SKCanvas c, float x, float g, float s, SKColor col, SKColor accent, float o, Random r)
    {
        float w = 90 * s * F(r, 0.8f, 1.3f);
        using (var pile = new SKPath())
        {
            pile.MoveTo(x - w, g + 6);
            // A quadratic curve rises half as far as its control point, so the heap is about 0.55
            // w high, not 1.1 w.
            pile.QuadTo(x, g - w * 1.1f, x + w, g + 6);
            pile.Close();
            Shape(c, pile, accent, o, gloss: true);
        }
        using var coin = Fill(Light(accent, 0.5f));
        using var rim = Stroke(OutlineOf(accent), 2);
        for (int i = 0; i < 6; i++)
        {
            float cx = x + F(r, -0.6f, 0.6f) * w, cy = g - F(r, 0.05f, 0.4f) * w;
            c.DrawOval(cx, cy, 9 * s, 5 * s, coin);
            c.DrawOval(cx, cy, 9 * s, 5 * s, rim);
        }
        // Half the seeds add a gem whose tip, at 0.62 w, pokes out of the heap's top. This is the
        // last draw, so changing it leaves the coins as they are.
        if (r.Next(2) == 0)
            using (var gem = Polygon((x, g - w * 0.62f), (x + 12 * s, g - w * 0.5f), (x, g - w * 0.3f), (x - 12 * s, g - w * 0.5f))) Shape(c, gem, Hex("#e0405a"), o * 0.6f, gloss: true);
        _ = col;
    }

    private static void Mountain(SKCanvas c, float x, float g, float s, SKColor col, float o, bool snow, Random r)
    {
        // Here w is half the base. The peak wanders up to 0.15 w to either side, so the slopes
        // differ in steepness.
        float w = 260 * s * F(r, 0.8f, 1.2f), h = 250 * s * F(r, 0.8f, 1.2f), peak = x + F(r, -0.15f, 0.15f) * w;
        using (var m = Polygon((x - w, g + 10), (peak, g - h), (x + w, g + 10))) Shape(c, m, col, o);
        // A darker right flank laid over the finished mountain, with outline width 0 because its
        // inner edge isn't part of the silhouette.
        using (var shade = Polygon((peak, g - h), (x + w, g + 10), (peak + w * 0.1f, g + 10))) Shape(c, shade, Dark(col, 0.12f), 0);
        // Tall mountains get snow even without the flag: h passes 230 s when its random factor
        // exceeds 0.92, which is about seven in ten draws.
        if (snow || h > 230 * s)
        {
            // The share of the height that is snowed in. For a centred peak the slope is about
            // 0.31 w from the middle at that depth, and k × 0.95 ≈ 0.30 keeps the cap's corners
            // just inside it.
            float k = 0.32f;
            using var cap = Polygon((peak, g - h), (peak + w * k * 0.95f, g - h + h * k), (peak + w * 0.12f, g - h + h * k * 0.8f),
                (peak, g - h + h * k * 1.05f), (peak - w * 0.14f, g - h + h * k * 0.75f), (peak - w * k * 0.95f, g - h + h * k));
            Shape(c, cap, Hex("#f5f9ff"), o, outlineColor: OutlineOf(col));
        }
    }
}
