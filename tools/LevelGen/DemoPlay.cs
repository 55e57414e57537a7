using System.Text.Json.Nodes;

namespace Bladebound.LevelGen;

/// <summary>
/// The level-play demo ("--level demo_play"): spring ground, the hero, three stars to jump for, a row of
/// coins, a spike strip that takes hit points and an older strip that takes one of the three health points,
/// a heart past them (so a hero that dies on the spikes has not taken it), then the goal.
/// </summary>
public static class DemoPlay
{
    public const string Name = "demo_play";
    public const int Width = 56, Height = 12, GroundRows = 3;
    public static readonly float[] StarXs = [10f, 14f, 18f];
    public const float StarY = 2.6f;
    public static readonly float[] CoinXs = [23f, 24f, 25f, 26f, 27f];
    public const float HitX = 30f, HealthX = 34f, HeartX = 38f, GoalX = 46f;

    public static JsonObject Build()
    {
        var children = new List<JsonNode>
        {
            LevelParts.Tiles("spring", Drawing(), GroundRows),
            LevelParts.Hero(3f, 0.05f),
        };
        for (int i = 0; i < StarXs.Length; i++)
            children.Add(LevelParts.Placed("objects/pickups/star", $"star-{i}", StarXs[i], StarY));
        for (int i = 0; i < CoinXs.Length; i++)
            children.Add(LevelParts.Placed("objects/pickups/coin", $"coin-{i}", CoinXs[i], 0.6f));
        children.Add(LevelParts.Spikes("hazard-hit", HitX));
        // The older strip: one of the three health points per touch.
        children.Add(LevelParts.Placed("objects/hazards/spikes-old", "hazard-health", HealthX, 0f));
        children.Add(LevelParts.Placed("objects/pickups/heart", "heart", HeartX, 0.7f));
        children.Add(LevelParts.Goal(GoalX));
        children.Add(LevelParts.CameraBorder(Width, -GroundRows, Height - GroundRows));
        return LevelParts.Level(Name, children.ToArray());
    }

    private static string[] Drawing()
    {
        var rows = new string[Height];
        for (int r = 0; r < Height; r++)
        {
            var line = new char[Width];
            for (int c = 0; c < Width; c++) line[c] = r >= Height - GroundRows || c == 0 || c == Width - 1 ? LevelParts.Ground : '.';
            rows[r] = new string(line);
        }
        // A plank over the coins and a ledge before the goal, out of the hero's way.
        Put(rows, 5, 21, "=====");
        Put(rows, 4, 40, "####");
        return rows;
    }

    private static void Put(string[] rows, int row, int column, string what)
    {
        var line = rows[row].ToCharArray();
        for (int i = 0; i < what.Length; i++) line[column + i] = what[i];
        rows[row] = new string(line);
    }
}
