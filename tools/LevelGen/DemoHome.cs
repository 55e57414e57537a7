using System.Text.Json.Nodes;

namespace Bladebound.LevelGen;

/// <summary>
/// The home screen's demo level ("--level demo_home"): a short spring strip with the hero's start, a few
/// coins, a combo stick that dresses the hero in skin 3 with the windy sword after its ad and offers the
/// pair for keeps, and the goal a short walk further on.
/// </summary>
public static class DemoHome
{
    public const string Name = "demo_home";
    public const int Width = 30, Height = 10, GroundRows = 3;
    public static readonly float[] CoinXs = [6f, 7f, 8f, 9f, 10f, 11f];
    public const float TryOnX = 14f, TryOnY = 1.2f, GoalX = 21f;

    public static JsonObject Build()
    {
        var children = new List<JsonNode>
        {
            LevelParts.Tiles("spring", Drawing(), GroundRows),
            LevelParts.Hero(3f, 0.05f),
        };
        for (int i = 0; i < CoinXs.Length; i++)
            children.Add(LevelParts.Placed("objects/pickups/coin", $"coin-{i}", CoinXs[i], 0.6f));
        children.Add(LevelParts.Overridden(LevelParts.Placed("objects/bubbles/combo-stick", "try-on-combo", TryOnX, TryOnY),
            LevelParts.Fields("ObjectAdsComboStick", new JsonObject { ["m_skinID"] = 3, ["m_weapon"] = "WindySword", ["m_canKeepSkin"] = true })));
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
        return rows;
    }
}
