using System.Text.Json.Nodes;
using static Bladebound.LevelGen.LevelParts;

namespace Bladebound.LevelGen;

/// <summary>
/// The camera demo ("--level demo-camera"): a long run right through two overlapping offset zones (A,
/// then B), flat ground for a low jump, a ledge 2 high and one 5 high, a crusher jolting the camera as he drops, a zoom zone, two background
/// zones close enough that the second fades in over the first, rain (a zone's key has a spawner make the weather), a save point before a spike strip,
/// a cut-scene with a choice board, the same scene again to skip, a coin burst and the dragon egg of the level's quest, then a portal into a
/// second area with its own camera border, where the goal is.
/// </summary>
public static class DemoCamera
{
    public const string Name = "demo-camera";
    public const int Width = 168, Height = 14, GroundRows = 3;
    public const float HeroX = 3f;
    public static readonly (float From, float To, float OffsetX, float OffsetY) ZoneA = (8f, 22f, 0f, 3f), ZoneB = (16f, 30f, 4f, 1.2f);
    /// <summary>A ledge a jump reaches, then past a gap one only a double jump from it reaches.</summary>
    public const int LowLedgeFrom = 33, LowLedgeTo = 38, LowLedgeTop = 2;
    public const int HighLedgeFrom = 41, HighLedgeTo = 51, HighLedgeTop = 5;
    /// <summary>
    /// A crusher over the high ledge, behind the hero by the time it falls: a zone near the ledge's end raises
    /// its key, and its landing jolts the camera as he drops off.
    /// </summary>
    public const float JoltMaceX = 46f, JoltMaceY = 9.5f, JoltZoneX = 51f, JoltDropSeconds = 0.25f;
    public const string JoltKey = "jolt";
    public static readonly (float From, float To) ZoomZone = (54f, 64f);
    public const float ZoomRatio = 1.3f, ZoomSeconds = 1f;
    public const float BackgroundX1 = 68f, BackgroundX2 = 74f, FadeSeconds = 1.5f;
    public const string Season1 = "Autumn", Season2 = "Winter";
    public const string RainKey = "rain", BurstKey = "coin-burst";
    /// <summary>Rain comes after the second fade has ended: a fade colours the layers it brings in.</summary>
    public const float RainX = 90f, SavePointX = 94f, HazardX = 100f, BoardX = 108f;
    public static readonly (float From, float To) SkipZone = (112f, 118f);
    public const float CoinBurstX = 122f, EggX = 128f, PortalX = 134f;
    /// <summary>The first area ends at this wall; the second area begins past it.</summary>
    public const int WallFrom = 138, WallTo = 142;
    public const float ArrivalX = 146f, GoalX = 162f;
    /// <summary>The burst's worth in units (a unit shows as five coins) and what one of its coins shows.</summary>
    public const int BurstCoins = 50, BurstCoinValue = 25;

    public static JsonObject Build()
    {
        var children = new List<JsonNode>
        {
            LevelParts.Tiles("spring", Drawing(), GroundRows),
            LevelParts.Hero(HeroX, 0.05f),
            OffsetZone("offset-a", ZoneA),
            OffsetZone("offset-b", ZoneB),
            Overridden(LevelParts.Placed("objects/triggers/zone", "jolt-zone", JoltZoneX, HighLedgeTop), Fields("ObjectTrigger", new JsonObject { ["m_key"] = JoltKey })),
            Overridden(LevelParts.Placed("objects/hazards/mace-key", "jolt-mace", JoltMaceX, JoltMaceY),
                Fields("STObjectMace", new JsonObject { ["m_triggerKey"] = JoltKey, ["m_timeMove"] = JoltDropSeconds })),
            Zone("zoom", "objects/setpieces/zoom-zone", ZoomZone.From, ZoomZone.To,
                Fields("ObjectZoomCamera", new JsonObject { ["m_ratio"] = ZoomRatio, ["m_time"] = ZoomSeconds })),
            Zone("background-1", "objects/setpieces/background-zone", BackgroundX1 - 0.5f, BackgroundX1 + 0.5f, Seasons("Spring", Season1)),
            Zone("background-2", "objects/setpieces/background-zone", BackgroundX2 - 0.5f, BackgroundX2 + 0.5f, Seasons(Season1, Season2)),
            Zone("rain-zone", "objects/triggers/zone", RainX - 0.5f, RainX + 0.5f, Fields("ObjectTrigger", new JsonObject { ["m_key"] = RainKey })),
            RainSpawner(),
            Overridden(LevelParts.Placed("objects/setpieces/teleport", "portal", PortalX, 0f),
                Fields("ObjectTeleportMask", new JsonObject { ["m_destination"] = new JsonArray(ArrivalX, 0.05f, 0f) })),
            LevelParts.Placed("objects/triggers/save-point", "save-point", SavePointX, 0f),
            Spikes("hazard", HazardX),
            // The nest's cut-scene with its choice board; the second plays the same timeline, seen by then, so it may be skipped.
            LevelParts.Placed("objects/scenes/scene-nest", "scene-board", BoardX, 0f),
            LevelParts.Placed("objects/scenes/scene-nest-again", "scene-skip", (SkipZone.From + SkipZone.To) / 2, 0f),
            Zone("coin-burst-zone", "objects/triggers/zone", CoinBurstX - 0.5f, CoinBurstX + 0.5f, Fields("ObjectTrigger", new JsonObject { ["m_key"] = BurstKey })),
            CoinBurst(),
            Egg(),
            Quests(),
            LevelParts.Goal(GoalX),
            LevelParts.CameraBorder(WallFrom, -GroundRows, Height - GroundRows),
            new JsonObject
            {
                ["name"] = "camera-borders",
                ["children"] = new JsonArray(Border("area-2", WallTo, Width)),
            },
        };
        return LevelParts.Level(Name, children.ToArray());
    }

    /// <summary>
    /// A placed zone template stretched from x <paramref name="from"/> to <paramref name="to"/>, tall enough
    /// for any jump, with its own component's fields.
    /// </summary>
    private static JsonObject Zone(string name, string template, float from, float to, JsonObject fields)
        => Overridden(LevelParts.Placed(template, name, (from + to) / 2, 0f),
            new JsonObject
            {
                ["component"] = "BoxCollider2D",
                ["fields"] = new JsonObject { ["m_size"] = new JsonArray(to - from, Height), ["m_offset"] = new JsonArray(0f, Height / 2f - GroundRows) },
            },
            fields);

    /// <summary>
    /// The coin burst the hero runs into: its zone's key scatters coins of five units each over the path,
    /// which fly to the hero two seconds later wherever he has got to.
    /// </summary>
    private static JsonObject CoinBurst() => Overridden(LevelParts.Placed("objects/pickups/coin-spawner", "coin-burst", CoinBurstX + 1f, 3f),
        Fields("STObjectCoinPhysicsSpawner", new JsonObject
        {
            ["m_key"] = BurstKey,
            ["m_maxDrop"] = 1,
            ["m_valueCoins"] = BurstCoinValue,
            ["m_numberCoin"] = BurstCoins * 5 / BurstCoinValue,
            ["m_autoCollect"] = true,
        }));

    private static JsonObject Seasons(string start, string end)
        => Fields("STObjectChangeBackground", new JsonObject { ["m_startSeason"] = start, ["m_endSeason"] = end, ["m_fadeTime"] = FadeSeconds });

    /// <summary>
    /// The rain starts when the hero reaches its zone: the zone's key has a spawner make the level's weather
    /// then, over the whole level.
    /// </summary>
    private static JsonObject RainSpawner() => Overridden(LevelParts.Placed("objects/setpieces/spawner", "rain-spawner", Width / 2f, 0f),
        Fields("ObjectSpawner", new JsonObject { ["m_key"] = RainKey, ["m_maxAmount"] = 1, ["m_objectToSpawn"] = new JsonObject { ["asset"] = "objects/setpieces/weather" } }));

    private static JsonObject OffsetZone(string name, (float From, float To, float OffsetX, float OffsetY) zone) => new()
    {
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = new JsonArray((zone.From + zone.To) / 2, 0f) },
        ["components"] = new JsonArray(
            LevelParts.Box(zone.To - zone.From, Height, 0f, Height / 2f - GroundRows),
            new JsonObject { ["type"] = "ObjectChangeCameraOffset", ["fields"] = new JsonObject { ["offset"] = new JsonArray(zone.OffsetX, zone.OffsetY) } }),
    };

    /// <summary>The dragon egg of the level's quest.</summary>
    private static JsonObject Egg() => LevelParts.Placed("objects/dragon-egg", "dragon-egg", EggX, 0f);

    private static JsonObject Quests() => new()
    {
        ["name"] = "quests",
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "QuestList",
            ["fields"] = new JsonObject
            {
                ["statuses"] = new JsonArray(new JsonObject { ["quest"] = new JsonObject { ["asset"] = "quests/Find_the_egg" }, ["completedObjectives"] = new JsonArray() }),
            },
        }),
    };

    private static JsonObject Border(string name, float from, float to) => new()
    {
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = new JsonArray((from + to) / 2, (Height - 2 * GroundRows) / 2f) },
        ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxShape2D", ["fields"] = new JsonObject { ["m_size"] = new JsonArray(to - from, Height) } }),
    };

    private static string[] Drawing()
    {
        var rows = new char[Height][];
        int groundTop = Height - GroundRows;
        for (int r = 0; r < Height; r++)
        {
            rows[r] = new string('.', Width).ToCharArray();
            for (int c = 0; c < Width; c++)
                if (r >= groundTop || c == 0 || c == Width - 1 || (c >= WallFrom && c < WallTo)) rows[r][c] = LevelParts.Ground;
        }
        // Solid steps up from the ground: a ledge under the camera's rise threshold, then one above it.
        Block(rows, LowLedgeFrom, LowLedgeTo, LowLedgeTop, groundTop);
        Block(rows, HighLedgeFrom, HighLedgeTo, HighLedgeTop, groundTop);
        return rows.Select(r => new string(r)).ToArray();
    }

    /// <summary>Ground columns from x <paramref name="from"/> to <paramref name="to"/> rising <paramref name="top"/> units above the ground.</summary>
    private static void Block(char[][] rows, int from, int to, int top, int groundTop)
    {
        for (int r = groundTop - top; r < groundTop; r++)
            for (int c = from; c < to; c++) rows[r][c] = LevelParts.Ground;
    }
}
