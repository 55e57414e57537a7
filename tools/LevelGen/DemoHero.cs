using System.Text.Json.Nodes;

namespace Bladebound.LevelGen;

/// <summary>
/// The hero's course ("--level demo_hero"): two training dummies (one that can be killed, one that
/// cannot), spikes that hurt, a fire area that keeps hurting, a lightning strike over the ground, a save
/// point, a ledge before a gap whose pit kills with spikes (with a lightning strike over it that finds no
/// ground), a gap only a double jump clears, a wall shaft to climb, a gap only a dash clears, and the goal.
/// </summary>
public static class DemoHero
{
    public const string Name = "demo_hero";
    public const int Width = 82, Top = 14, Bottom = -8;
    public const float HeroX = 3f, KillableDummyX = 8f, ToughDummyX = 11f, SpikesX = 14f, FireX = 18f, GroundThunderX = 21f;
    public const float SavePointX = 24f, PitThunderX = 31.5f, GoalX = 76f;
    public const int LedgeFrom = 26, PitFrom = 30, PitTo = 33, DoubleFrom = 36, DoubleTo = 41, ShaftWall = 43, ShaftTo = 47, PeakTo = 54, DashFrom = 59, DashTo = 71, EndWall = 80;

    /// <summary>The top of the solid ground in a column (cells below it are solid).</summary>
    private static int Height(int x) => x switch
    {
        < 1 => Top,
        < LedgeFrom => 0,
        < PitFrom => 1,
        < PitTo => -7,
        < DoubleFrom => 0,
        < DoubleTo => -2,
        < ShaftTo => 3,
        < PeakTo => 9,
        < DashFrom => 0,
        < DashTo => -2,
        < EndWall => 0,
        _ => Top,
    };

    /// <summary>Solid cells: the ground, and the shaft's left wall hanging over the way in.</summary>
    private static bool Solid(int x, int y) => y < Height(x) || (x == ShaftWall && y >= 6);

    public static JsonObject Build()
    {
        var children = new List<JsonNode> { LevelParts.Tiles("spring", Drawing(), -Bottom), LevelParts.Hero(HeroX, 0.05f) };
        children.Add(Placed("dummy", "objects/dummy", KillableDummyX, 0f));
        children.Add(Placed("dummy-tough", "objects/dummy", ToughDummyX, 0f, new JsonObject { ["canBeKilled"] = false }, "STObjectMonster"));
        children.Add(Placed("spikes", "objects/spikes", SpikesX, 0f));
        children.Add(Placed("fire", "objects/fire-area", FireX, 0f));
        children.Add(Repeater("thunder-ground", GroundThunderX, 5f, 0.5f, 3f));
        children.Add(LevelParts.Placed("objects/triggers/save-point", "save-point", SavePointX, 0f));
        // The pit's floor is lined with spikes that take every hit point.
        float[] pitSpikes = [PitFrom + 0.95f, PitTo - 0.95f];
        for (int i = 0; i < pitSpikes.Length; i++)
            children.Add(Placed($"pit-spikes-{i}", "objects/spikes", pitSpikes[i], -7f, new JsonObject { ["m_damage"] = 999 }, "STObjectDealDamage"));
        children.Add(Repeater("thunder-pit", PitThunderX, 3f, 1.5f, 3.5f));
        children.Add(LevelParts.Goal(GoalX));
        children.Add(LevelParts.CameraBorder(Width, Bottom, Top));
        return LevelParts.Level(Name, children.ToArray());
    }

    private static string[] Drawing()
    {
        int rows = Top - Bottom;
        var lines = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            int y = Top - 1 - r;
            var line = new char[Width];
            for (int x = 0; x < Width; x++) line[x] = Solid(x, y) ? LevelParts.Ground : '.';
            lines[r] = new string(line);
        }
        return lines;
    }

    private static JsonObject Placed(string name, string template, float x, float y, JsonObject? fields = null, string component = "")
    {
        var node = new JsonObject
        {
            ["template"] = template,
            ["name"] = name,
            ["transform"] = new JsonObject { ["position"] = new JsonArray(x, y) },
        };
        if (fields is not null)
            node["overrides"] = new JsonArray(new JsonObject { ["component"] = component, ["fields"] = fields });
        return node;
    }

    private static JsonObject Repeater(string name, float x, float y, float firstDelay, float interval) => new()
    {
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = new JsonArray(x, y) },
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "DemoRepeater",
            ["fields"] = new JsonObject { ["m_template"] = new JsonObject { ["asset"] = "objects/thunder" }, ["m_firstDelay"] = firstDelay, ["m_interval"] = interval },
        }),
    };
}
