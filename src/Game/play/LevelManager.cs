using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The Game view's level root. When the bus asks for the level it works out which one to load (the play
/// mode's running number, the world loop, a remote or command-line replacement), instantiates its
/// template under itself and reports the level ready. A level that cannot be made is tried once more on
/// its own path; a second failure opens Home. Every view switch afterwards releases the level and closes
/// its bundle, so the next load reads it afresh; a load still running when the view goes is released too,
/// so it leaves nothing behind.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>
    /// A level played in place of every level the progress asks for (the desktop's --level option); it
    /// goes through the same replacement step as the remote test levels, so a missing one falls back.
    /// </summary>
    public static string? s_replacementLevel;

    [NonSerialized] public string m_levelName = "";
    [NonSerialized] private GameObject? m_level;
    [NonSerialized] private AssetHandle<GameObject>? m_handle;
    [NonSerialized] private AssetHandle<GameObject>? _pending;

    public GameObject? Level => m_level is { } l && l ? l : null;

    /// <summary>A level's template is being made.</summary>
    public bool IsLoading => _pending is not null;

    protected override void Awake()
    {
        GameController.loadMapEvent += OnLoad;
        MainController.openSceneEvent += OnOpenScene;
    }

    protected override void OnDestroy()
    {
        GameController.loadMapEvent -= OnLoad;
        MainController.openSceneEvent -= OnOpenScene;
        ReleasePending();
        if (m_handle is { IsReleased: false } h) Engine.Assets.Release(h);
        m_handle = null;
        if (ReferenceEquals(LevelRoot.Current, m_level?.transform)) LevelRoot.Set(null);
        m_level = null;
    }

    private void OnLoad() => StartCoroutine(ILoadLevel());

    private System.Collections.IEnumerator ILoadLevel()
    {
        yield return null;
        yield return null;
        MainModel.inCutscene = false;

        var info = MainModel.gameInfo;
        var result = MainModel.levelResult;
        var loader = ConfigLoader.instance;
        if (loader is null)
        {
            Log.Error("The level cannot be chosen: there is no configuration service. Opening Home.");
            MainController.OpenScene(SceneType.Home);
            yield break;
        }
        int world = info.world;
        if (info.playMode == PlayMode.Boss) result.fakeLevelIndex = info.level + 1;
        else
        {
            result.fakeLevelIndex = loader.GetFakeLevelIndex(info.level, info.world);
            // Past the configured worlds the paths repeat from an earlier world; the level keeps its real world.
            if (RemoteConfig.worldLoopBegin > 0 && world >= RemoteConfig.worldLoopBegin) world %= RemoteConfig.worldLoopBegin;
        }

        var basePath = loader.GetLevel(world, info.level, info.playMode)?.levelPath ?? "";
        m_levelName = basePath;
        if (RemoteConfig.testLevels.TryGetValue(basePath, out var remote)) m_levelName = remote;
        if (s_replacementLevel is { Length: > 0 } local) m_levelName = local;

        info.levelPath = m_levelName;
        yield return Instantiate(m_levelName);
        if (_pending is { } first && TakeResult(first) is null)
        {
            // Tried again on the level's own path, also when no replacement was involved.
            m_levelName = basePath;
            info.levelPath = basePath;
            yield return Instantiate(basePath);
            if (_pending is { } second && TakeResult(second) is null)
            {
                Log.Error($"Level '{GameAssetManager.LevelPrefix}{basePath}' (world {info.world.ToString(CultureInfo.InvariantCulture)}, level {info.level.ToString(CultureInfo.InvariantCulture)}) could not be made twice; opening Home.");
                _pending = null;
                MainController.OpenScene(SceneType.Home);
                yield break;
            }
        }
        var handle = _pending!;
        _pending = null;
        m_handle = handle;
        m_level = handle.Result;
        LevelRoot.Set(m_level!.transform);
        GameController.LevelReady();
    }

    private System.Collections.IEnumerator Instantiate(string levelName)
    {
        var address = GameAssetManager.LevelPrefix + levelName;
        var h = Engine.Assets.InstantiateAsync(address, transform, false);
        _pending = h;
        yield return h;
    }

    /// <summary>The made level, or null after logging why it failed (the handle is then given back).</summary>
    private GameObject? TakeResult(AssetHandle<GameObject> h)
    {
        if (h.Status == AsyncOperationStatus.Succeeded && h.Result is { } go && go) return go;
        Log.Error($"Level '{h.DebugName}' could not be made: {h.OperationException?.Message ?? "no template at that address"}");
        _pending = null;
        if (!h.IsReleased) Engine.Assets.Release(h);
        return null;
    }

    private void ReleasePending()
    {
        if (_pending is { IsReleased: false } p) Engine.Assets.Release(p);
        _pending = null;
    }

    /// <summary>Any view switch: the level goes, with its bundle, exactly once.</summary>
    private void OnOpenScene(SceneType type)
    {
        StopAllCoroutines();
        ReleasePending();
        if (m_level is null) return;
        if (m_handle is { IsReleased: false } h) Engine.Assets.Release(h);
        EncryptedBundleResource.ClearLevelBundle(GameAssetManager.LevelPrefix + m_levelName);
        if (ReferenceEquals(LevelRoot.Current, m_level.transform) || LevelRoot.Current is null) LevelRoot.Set(null);
        m_level = null;
        m_handle = null;
    }
}
