using System.Text.Json.Nodes;

namespace Bladebound.LevelGen;

/// <summary>
/// A placeholder level: flat ground from wall to wall with the hero at the left and the goal near the right
/// end, so holding right finishes it; a few floating platforms and planks, placed by the level's seed, only
/// to tell the levels apart.
/// </summary>
public static class Placeholder
{
    public const int Width = 48, Height = 12, GroundRows = 3;
    public const float HeroX = 3f, GoalX = Width - 5f;

    public static JsonObject Build(string path, string season, int seed)
    {
        var map = Drawing(seed);
        return LevelParts.Level(path,
            LevelParts.Tiles(season, map, GroundRows),
            LevelParts.Hero(HeroX, 0.05f),
            LevelParts.Goal(GoalX),
            LevelParts.CameraBorder(Width, -GroundRows, Height - GroundRows));
    }

    private static string[] Drawing(int seed)
    {
        var rng = new Random(seed * 7919 + 17);
        var rows = new char[Height][];
        for (int r = 0; r < Height; r++)
        {
            rows[r] = new string('.', Width).ToCharArray();
            bool ground = r >= Height - GroundRows;
            for (int c = 0; c < Width; c++)
                if (ground || c == 0 || c == Width - 1) rows[r][c] = LevelParts.Ground;
        }
        int groundTop = Height - GroundRows;
        // Platforms hang at least three rows above the ground, so the hero runs under them.
        int x = 7;
        while (x < Width - 10)
        {
            int length = rng.Next(3, 7);
            int row = groundTop - rng.Next(3, 6);
            char kind = rng.Next(3) == 0 ? LevelParts.OneWay : LevelParts.Ground;
            for (int c = x; c < Math.Min(x + length, Width - 8); c++) rows[row][c] = kind;
            x += length + rng.Next(3, 7);
        }
        return rows.Select(r => new string(r)).ToArray();
    }
}
