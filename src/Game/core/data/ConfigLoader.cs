using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>An entry of the boss list.</summary>
public sealed class BossInfo
{
    public string bossName = "";
    /// <summary>The running level number of the boss's first level.</summary>
    public int unlockLevel;
    /// <summary>Sprite name of the boss's avatar; null when the configuration has none.</summary>
    public string? avatar;
}

/// <summary>A position: <see cref="world"/> indexes the configured worlds (not a world number).</summary>
public readonly record struct MapInfo(int world, int level);

/// <summary>
/// Holds the loaded configuration objects and owns the player's position in the level sequence. World
/// numbers grow without bound and reuse the configured worlds in order; the running level number counts
/// every level before a position, boss levels included, with 0 being the tutorial. The position lives only
/// in the preference store: every read goes to the store and every write is saved at once.
/// </summary>
public sealed class ConfigLoader : Behaviour
{
    public const string KeyMapLevel = "map-level";
    public const string KeyWorldLevel = "world-level";
    public const string KeyWorldPointPrefix = "world-point-";
    public const string KeyModePlayed = "mode-played";
    public const string KeyModeIntroduced = "mode-introduced";

    /// <summary>Walks over the world list give up after this many passes.</summary>
    private const int MaxPasses = 1000;

    public static ConfigLoader? instance;

    // Addresses of the configuration objects that start-up loads.
    [AssetAddress] public string configAsset = "game-config";
    [AssetAddress] public string buttonStyleConfigAsset = "cutscene-button-style";
    [AssetAddress] public string statsUpgradeConfigAsset = "stats-upgrade-config";

    public GameConfigObject? config;
    public CutsceneButtonStyleConfig? buttonStyleConfig;
    public UpgradeConfig? upgradeConfig;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Loads the three configuration objects from <paramref name="source"/> and installs them on the main
    /// thread. False (logged) when the main configuration could not be loaded.
    /// </summary>
    public Task<bool> LoadConfigsAsync(IConfigSource source)
    {
        var dispatcher = EngineContext.Current.MainThread;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var main = source.LoadAsync<GameConfigObject>(configAsset);
        var style = source.LoadAsync<CutsceneButtonStyleConfig>(buttonStyleConfigAsset);
        var upgrades = source.LoadAsync<UpgradeConfig>(statsUpgradeConfigAsset);
        var all = Task.WhenAll(main, style, upgrades);

        void Install()
        {
            if (all.IsFaulted)
            {
                Log.Exception(all.Exception!, "loading the configuration objects");
                done.TrySetResult(false);
                return;
            }
            config = main.Result;
            buttonStyleConfig = style.Result;
            upgradeConfig = upgrades.Result;
            if (config is null) Log.Error($"The game configuration '{configAsset}' did not load.");
            else if (config.worlds.Count == 0) Log.Error($"The game configuration '{configAsset}' has no worlds.");
            RemoteConfig.CheckAgainstContent();
            done.TrySetResult(config is not null);
        }

        if (all.IsCompleted && dispatcher.IsMainThread) Install();
        else all.ContinueWith(_ => dispatcher.Post(Install), TaskScheduler.Default);
        return done.Task;
    }

    // ---- Progress --------------------------------------------------------------------------------

    public List<WorldLevelConfig> worlds => config?.worlds ?? [];

    /// <summary>Level index of the current progress inside its world.</summary>
    public int mapLevel
    {
        get => SavedValues.GetCount(KeyMapLevel, 0);
        set { SavedValues.SetInt(KeyMapLevel, value); SavedValues.Save(); }
    }

    /// <summary>World number of the current progress.</summary>
    public int worldLevel
    {
        get => SavedValues.GetCount(KeyWorldLevel, 0);
        set { SavedValues.SetInt(KeyWorldLevel, value); SavedValues.Save(); }
    }

    public int fakeMapLevel => GetFakeLevelIndex(mapLevel, worldLevel);

    public WorldLevelConfig? currentWorld => GetWorldByIndex(worldLevel);

    /// <summary>The configuration of a world number (reduced modulo the world count); null when none is configured.</summary>
    public WorldLevelConfig? GetWorldByIndex(int index)
    {
        var list = worlds;
        if (list.Count == 0)
        {
            Log.Error("No worlds are configured.");
            return null;
        }
        return list[Mod(index, list.Count)];
    }

    private static int Mod(int value, int count) => ((value % count) + count) % count;

    private static int LevelCount(WorldLevelConfig? world) => world?.levels.Count ?? 0;

    /// <summary>The running level number of (world number, level index); 0 for a position that does not exist.</summary>
    public int GetFakeLevelIndex(int level, int world)
    {
        var list = worlds;
        if (world < 0 || list.Count == 0) return 0;
        int w = list.Count;
        long passes = world / w;
        if (passes >= MaxPasses) return 0;
        var target = list[world % w];
        if (level < 0 || level >= LevelCount(target)) return 0;
        long perPass = 0;
        foreach (var cfg in list) perPass += LevelCount(cfg);
        long sum = passes * perPass;
        for (int i = 0; i < world % w; i++) sum += LevelCount(list[i]);
        sum += level;
        return sum > int.MaxValue ? 0 : (int)sum;
    }

    /// <summary>
    /// Boss: a new level made from entry <paramref name="levelIndex"/> of the boss list. Normal: the level
    /// of that world, an index past its end giving its last level. Null (logged) when there is no such level.
    /// </summary>
    public LevelConfig? GetLevel(int worldIndex, int levelIndex, PlayMode mode)
    {
        if (mode == PlayMode.Boss)
        {
            var bosses = config?.bossLevels ?? [];
            if (levelIndex < 0 || levelIndex >= bosses.Count)
            {
                Log.Error($"No boss level at index {levelIndex.ToString(CultureInfo.InvariantCulture)} (there are {bosses.Count.ToString(CultureInfo.InvariantCulture)}).");
                return null;
            }
            return new LevelConfig { levelName = bosses[levelIndex].bossName, levelPath = bosses[levelIndex].levelPath };
        }
        var world = GetWorldByIndex(worldIndex);
        if (world is null) return null;
        if (world.levels.Count == 0)
        {
            Log.Error($"World {worldIndex.ToString(CultureInfo.InvariantCulture)} ('{world.worldName}') has no levels.");
            return null;
        }
        return world.levels[Math.Clamp(levelIndex, 0, world.levels.Count - 1)];
    }

    /// <summary>The path of the current level, or its remote test replacement.</summary>
    public string GetCurrentLevel()
    {
        var path = GetLevel(worldLevel, mapLevel, PlayMode.Normal)?.levelPath ?? "";
        return TestPathFor(path);
    }

    private static string TestPathFor(string path) => RemoteConfig.testLevels.TryGetValue(path, out var test) ? test : path;

    /// <summary>"Tutorial" for running number 0, else the prefix followed by the number.</summary>
    public static string GetLevelString(int world, int level, string prefix)
    {
        int n = instance?.GetFakeLevelIndex(level, world) ?? 0;
        return n == 0 ? "Tutorial" : prefix + n.ToString(CultureInfo.InvariantCulture);
    }

    public bool IsReplay(int world, int level) => !(world == worldLevel && level == mapLevel);

    // ---- Level kinds -----------------------------------------------------------------------------

    public static bool IsBossLevel(string path) => path.ToLowerInvariant().Contains("boss", StringComparison.Ordinal);
    public static bool IsBonusLevel(string path) => path.ToLowerInvariant().Contains("bonus", StringComparison.Ordinal);
    public static bool IsSkinLevel(string path) => path.ToLowerInvariant().Contains("skin", StringComparison.Ordinal);

    /// <summary>From the first "boss" (any case) up to the next "_": w3_BossGolem_b gives BossGolem.</summary>
    public static string GetBossName(string path)
    {
        int start = path.ToLowerInvariant().IndexOf("boss", StringComparison.Ordinal);
        if (start < 0) return "";
        int end = path.IndexOf('_', start);
        return end < 0 ? path[start..] : path[start..end];
    }

    // ---- Bosses and the progress strip -----------------------------------------------------------

    /// <summary>One entry per distinct boss, in the order the bosses first occur.</summary>
    public List<BossInfo> GetAllBoss()
    {
        var result = new List<BossInfo>();
        int count = 0;
        foreach (var world in worlds)
        {
            foreach (var level in world.levels)
            {
                var path = TestPathFor(level.levelPath);
                if (IsBossLevel(path))
                {
                    var name = GetBossName(path);
                    if (!result.Exists(b => string.Equals(b.bossName, name, StringComparison.Ordinal)))
                        result.Add(new BossInfo { bossName = name, unlockLevel = count, avatar = FindBossAvatar(name) });
                }
                count++;
            }
        }
        return result;
    }

    public string? FindBossAvatar(string bossName)
    {
        foreach (var a in config?.bossAvatars ?? []) if (string.Equals(a, bossName, StringComparison.Ordinal)) return a;
        return null;
    }

    /// <summary>The first boss level at or after the position, or null when no configured level is one.</summary>
    public MapInfo? GetNextBossLevel(int worldIndex, int levelIndex)
    {
        var list = worlds;
        if (list.Count == 0) return null;
        int i = Mod(worldIndex, list.Count), j = Math.Max(levelIndex, 0);
        for (int visitedWorlds = 0; visitedWorlds < MaxPasses * list.Count; visitedWorlds++)
        {
            var levels = list[i].levels;
            for (; j < levels.Count; j++)
                if (IsBossLevel(levels[j].levelPath)) return new MapInfo(i, j);
            i = (i + 1) % list.Count;
            j = 0;
        }
        return null;
    }

    /// <summary>The level just after the nearest boss level before the position, or (0, 0).</summary>
    public MapInfo GetBeginLevelProgress(int worldIndex, int levelIndex)
    {
        var list = worlds;
        int n = GetFakeLevelIndex(levelIndex, worldIndex) - 1;
        if (n < 1 || list.Count == 0) return new MapInfo(0, 0);
        int i = Mod(worldIndex, list.Count), j = levelIndex - 1;
        while (true)
        {
            while (j < 0)
            {
                i = (i - 1 + list.Count) % list.Count;
                j = list[i].levels.Count - 1;
            }
            if (IsBossLevel(list[i].levels[j].levelPath)) return new MapInfo(i, j + 1);
            if (n < 1) return new MapInfo(0, 0);
            n--;
            j--;
        }
    }

    // ---- Advancing and records -------------------------------------------------------------------

    /// <summary>A won (or ad-skipped) level: records its points, and advances when it was the current progress.</summary>
    public void SaveMapLevel(int level, int world, int point, PlayMode mode)
    {
        if (mode != PlayMode.Normal) return;
        SavePoint(world, level, point);
        if (world == worldLevel && level == mapLevel) SkipLevel(level, world);
    }

    /// <summary>Advances the stored progress by one level; a replay of an earlier level changes nothing.</summary>
    public void SkipLevel(int level, int world)
    {
        int storedWorld = worldLevel, storedLevel = mapLevel;
        if (world < storedWorld || (world == storedWorld && level < storedLevel)) return;
        if (level < LevelCount(currentWorld) - 1)
        {
            mapLevel = storedLevel + 1;
        }
        else
        {
            mapLevel = 0;
            worldLevel = storedWorld + 1;
        }
    }

    /// <summary>Keeps the best points of a level of one world number.</summary>
    public void SavePoint(int world, int level, int point)
    {
        if (world < 0 || level < 0)
        {
            Log.Error($"Points for world {world.ToString(CultureInfo.InvariantCulture)}, level {level.ToString(CultureInfo.InvariantCulture)} ignored: no such position.");
            return;
        }
        var points = LoadPoints(world);
        if (level < points.Count) points[level] = Math.Max(points[level], point);
        else points.Add(point);
        SavedValues.SetString(PointKey(world), SavedValues.JoinInts(points));
        SavedValues.Save();
    }

    public List<int> LoadPoints(int world)
    {
        var key = PointKey(world);
        return SavedValues.ParseInts(key, SavedValues.GetString(key, ""), badAs: 0);
    }

    private static string PointKey(int world) => KeyWorldPointPrefix + world.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hidden cheat window's jump; every level of the passed worlds gets a record.</summary>
    public void CheatLevel(int level, int world)
    {
        if (world < 0 || worlds.Count == 0)
        {
            Log.Error($"Cheat jump to world {world.ToString(CultureInfo.InvariantCulture)} ignored.");
            return;
        }
        worldLevel = world;
        mapLevel = Math.Max(0, Math.Min(level, LevelCount(GetWorldByIndex(world)) - 1));
        for (int w = 0; w <= world; w++)
        {
            int count = LevelCount(GetWorldByIndex(w));
            for (int l = LoadPoints(w).Count; l < count; l++) SavePoint(w, l, 0);
        }
    }

    public List<PlayMode> LoadPlayedModes() => LoadModes(KeyModePlayed);

    public void SavePlayedModes(PlayMode mode, bool toAdd)
    {
        var modes = LoadPlayedModes();
        if (toAdd)
        {
            if (modes.Contains(mode)) return;
            modes.Add(mode);
        }
        else if (modes.RemoveAll(m => m == mode) == 0) return;
        SaveModes(KeyModePlayed, modes);
    }

    public List<PlayMode> LoadIntroducedModes() => LoadModes(KeyModeIntroduced);

    public void SaveIntroducedModes(PlayMode mode)
    {
        var modes = LoadIntroducedModes();
        if (modes.Contains(mode)) return;
        modes.Add(mode);
        SaveModes(KeyModeIntroduced, modes);
    }

    private static List<PlayMode> LoadModes(string key)
    {
        var result = new List<PlayMode>();
        foreach (var piece in SavedValues.SplitOrEmpty(SavedValues.GetString(key, "")))
        {
            if (Array.IndexOf(Enum.GetNames<PlayMode>(), piece) >= 0) result.Add(Enum.Parse<PlayMode>(piece));
            else Log.Warning($"Saved value '{key}' holds '{piece}', not a play mode; skipped.");
        }
        return result;
    }

    private static void SaveModes(string key, List<PlayMode> modes)
    {
        SavedValues.SetString(key, SavedValues.Join(modes.Select(m => m.ToString())));
        SavedValues.Save();
    }

    // ---- Music -----------------------------------------------------------------------------------

    private static bool HasOwnMusic(WorldLevelConfig? world) => world?.musics.ingameMusic is not null;

    public AudioClip? GetBackgroundMusic(int worldIndex, AudioClip? defaultClip)
    {
        var world = worlds.Count == 0 ? null : GetWorldByIndex(worldIndex);
        return world?.musics.ingameMusic ?? defaultClip;
    }

    /// <summary>A world with its own music answers for itself, even with no home music (an empty clip).</summary>
    public AudioClip? GetHomeMusicByWorld(int worldIndex, AudioClip? defaultClip)
    {
        var world = worlds.Count == 0 ? null : GetWorldByIndex(worldIndex);
        return HasOwnMusic(world) ? world!.musics.homeMusic : defaultClip;
    }

    public AudioClip? GetBossMusicByMode(int worldIndex, int levelIndex, AudioClip? defaultClip, PlayMode mode)
    {
        if (mode == PlayMode.Boss)
        {
            var bosses = config?.bossLevels ?? [];
            if (levelIndex >= 0 && levelIndex < bosses.Count) return bosses[levelIndex].bossMusic;
            Log.Error($"No boss level at index {levelIndex.ToString(CultureInfo.InvariantCulture)}; playing the default boss music.");
            return defaultClip;
        }
        var world = worlds.Count == 0 ? null : GetWorldByIndex(worldIndex);
        return HasOwnMusic(world) ? world!.musics.bossFightMusic : defaultClip;
    }
}
