using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>State of the running level; replaced, never reset, when a level starts.</summary>
public sealed class GameInfo
{
    /// <summary>Seconds after a heart-based hit during which no further hit lands.</summary>
    public const float ImmortalSeconds = 0.5f;

    /// <summary>Level index in its world (Normal) or index into the boss list (Boss).</summary>
    public int level;
    public PlayMode playMode;
    public int world;
    /// <summary>The three-point health of the heart-based damage path.</summary>
    public int health = 3;
    public int levelCoin;
    public List<string> keys = new();
    public Vector2? savePoint;
    public int treasureKeys;
    /// <summary>Game-clock time of the last heart-based hit.</summary>
    public float startImmortalTime;
    /// <summary>The level path actually loaded.</summary>
    public string levelPath = "";

    public bool immortal => Time.time - startImmortalTime < ImmortalSeconds;

    public bool HasKey(string key) => keys.Contains(key);
    public void AddKey(string key) => keys.Add(key);
    public void RemoveKey(string key) => keys.Remove(key);
}

/// <summary>Outcome of the level being played or last finished, read by the home view.</summary>
public sealed class LevelResult
{
    public PlayMode playMode;
    public bool isReplay;
    public bool isComplete;
    public int mapLevel;
    public int worldLevel;
    /// <summary>The running level number (Normal) or the boss index + 1 (Boss).</summary>
    public int fakeLevelIndex;
    public int oldCoin;
    public int coin;
    public int maxPoint;
    public int point;
    /// <summary>Skin and weapon kept from an in-level trial for the keep-combo offer.</summary>
    public string skin = "";
    public string weapon = "";

    public int remainPoint => maxPoint - point;
}
