using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>
/// A fresh engine over an in-memory preference store, with the game's static models back at their class
/// defaults. Objects made through <see cref="Make{T}"/> are destroyed at the end so their static
/// subscriptions do not reach the next test.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    private readonly List<GameObject> _made = new();

    protected GameTestBase() : this(new MemoryPreferenceStore()) { }

    protected GameTestBase(MemoryPreferenceStore store)
    {
        Store = store;
        Host = new HeadlessHost(prefs: store);
        MainModel.ResetToClassDefaults();
        UpgradeModel.ResetToClassDefaults();
        RemoteConfig.ResetToBuiltInDefaults();
        ConfigLoader.instance = null;
        SoundManager.s_api = null;
        SystemVariable.analyticsReady = false;
        SystemVariable.updateReady = false;
        MainScene.ResetRunState();
    }

    protected MemoryPreferenceStore Store { get; private set; }
    protected HeadlessHost Host { get; private set; }

    /// <summary>Starts a new run over what the last one saved (a relaunch).</summary>
    protected void Relaunch()
    {
        DestroyMade();
        Store = Store.Reopen();
        Host = new HeadlessHost(prefs: Store);
        MainModel.ResetToClassDefaults();
        UpgradeModel.ResetToClassDefaults();
        RemoteConfig.ResetToBuiltInDefaults();
        ConfigLoader.instance = null;
        SoundManager.s_api = null;
    }

    /// <summary>Steps frames until the condition holds or real time runs out (for work finishing on other threads).</summary>
    protected bool StepUntil(Func<bool> condition, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    protected T Make<T>(string name = "service") where T : Component, new()
    {
        var go = new GameObject(name);
        _made.Add(go);
        return go.AddComponent<T>();
    }

    /// <summary>A configuration service over worlds with the given level paths.</summary>
    protected ConfigLoader MakeLoader(params string[][] worldPaths)
    {
        var loader = Make<ConfigLoader>("config");
        loader.config = Worlds(worldPaths);
        return loader;
    }

    /// <summary>A configuration service over worlds of the given sizes, with plain level paths.</summary>
    protected ConfigLoader MakeLoaderOfSizes(params int[] sizes) =>
        MakeLoader(sizes.Select((n, w) => Enumerable.Range(0, n).Select(l => $"w{w}_{l:00}").ToArray()).ToArray());

    protected static GameConfigObject Worlds(params string[][] worldPaths) => new()
    {
        worlds = worldPaths.Select((paths, w) => new WorldLevelConfig
        {
            worldName = $"world {w}",
            levels = paths.Select(p => new LevelConfig { levelName = p, levelPath = p }).ToList(),
        }).ToList(),
    };

    private void DestroyMade()
    {
        foreach (var go in _made) if (go.IsAlive) EngineObject.DestroyImmediate(go);
        _made.Clear();
    }

    /// <summary>Undoes what a test class added to static buses.</summary>
    protected virtual void Cleanup() { }

    public void Dispose()
    {
        Cleanup();
        DestroyMade();
        GC.SuppressFinalize(this);
    }
}
