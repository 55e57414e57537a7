using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Loads the start-up assets one after another (the sound clips, preloaded templates, the configuration
/// objects, the skill and pet configurations), warms the next level's enciphered bundle, and loads the game scene held back
/// until the loading screen's bar is full. A load that fails is logged; without the configuration the
/// warm step is skipped and the loading screen shows the error instead of waiting for ever.
/// </summary>
public sealed class GameAssetManager : Behaviour
{
    public const string LevelPrefix = "level-";

    public static GameAssetManager? api;
    public static event Action? completeEvent;
    /// <summary>Raised instead of <see cref="completeEvent"/> when the start-up cannot go on; the text is for the player.</summary>
    public static event Action<string>? failedEvent;

    public AssetReference[] m_preloadAssets = [];
    public AssetReference m_skillAsset = new();
    public AssetReference m_petAsset = new();
    /// <summary>The game scene's address (a project setting).</summary>
    [AssetAddress] public string m_gameScene = "scenes/game";

    [NonSerialized] private bool m_activeScene;
    [NonSerialized] private readonly List<AssetHandle> _preloaded = new();

    public IConfigSource ConfigSource { get; set; } = new AssetConfigSource();
    public bool Failed { get; private set; }

    protected override void Awake()
    {
        if (api == null) api = this;
        DontDestroyOnLoad(gameObject);
        // Quests and conversations need their names and indexes once read.
        PlayContentLoader.Install(Engine.Assets.Loader);
        var init = Engine.Assets.Loader.IsInitialized ? null : Engine.Assets.InitializeAsync();
        StartCoroutine(Load(init));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(api, this)) api = null;
    }

    public void ActiveScene() => m_activeScene = true;

    private System.Collections.IEnumerator Load(AssetHandle<Catalogue>? init)
    {
        if (init is not null)
        {
            yield return init;
            if (init.Status != AsyncOperationStatus.Succeeded)
            {
                Fail("The game's content could not be read.", init.OperationException);
                yield break;
            }
        }
        yield return new WaitForEndOfFrame();

        // The configuration names its music and voices by clip name: the clips come first.
        yield return GameAudio.LoadAll();

        foreach (var reference in m_preloadAssets)
        {
            var h = Engine.Assets.LoadAssetAsync<TemplateAsset>(reference);
            yield return h;
            if (h.Status == AsyncOperationStatus.Succeeded) _preloaded.Add(h);
            else Log.Error($"Preloaded template '{reference.Address}' did not load: {h.OperationException?.Message}");
        }

        var loader = ConfigLoader.instance;
        if (loader is null)
        {
            Fail("The game's configuration service is missing.", null);
            yield break;
        }
        var config = ConfigSource.LoadAsync<GameConfigObject>(loader.configAsset);
        yield return config;
        loader.config = config.Result;
        var style = ConfigSource.LoadAsync<CutsceneButtonStyleConfig>(loader.buttonStyleConfigAsset);
        yield return style;
        loader.buttonStyleConfig = style.Result;
        var upgrades = ConfigSource.LoadAsync<UpgradeConfig>(loader.statsUpgradeConfigAsset);
        yield return upgrades;
        loader.upgradeConfig = upgrades.Result;
        if (loader.config is not { worlds.Count: > 0 })
        {
            Fail("The game's configuration could not be loaded.", null);
            yield break;
        }
        if (loader.upgradeConfig is null) Log.Error("The stat upgrade table did not load; upgrades keep their base values.");
        // Remote values that index the configuration (the world loop, the button style) can be checked now.
        RemoteConfig.CheckAgainstContent();

        // Each module starts in any case: without its configuration it still reads its saved counters, so
        // the next change adds to them instead of overwriting them.
        SkillConfigObject? skillConfig = null;
        if (!m_skillAsset.RuntimeKeyIsValid()) Log.Error($"GameAssetManager on '{gameObject.name}': m_skillAsset is not set; the skill module starts from its saved values without a configuration.");
        else
        {
            var skill = ConfigSource.LoadAsync<SkillConfigObject>(m_skillAsset.Address);
            yield return skill;
            skillConfig = skill.Result;
            if (skillConfig is null) Log.Error($"GameAssetManager on '{gameObject.name}': m_skillAsset '{m_skillAsset.Address}' did not load; the skill module starts from its saved values without a configuration.");
        }
        ModuleBridge.InitSkill(skillConfig);

        PetConfigObject? petConfig = null;
        if (!m_petAsset.RuntimeKeyIsValid()) Log.Error($"GameAssetManager on '{gameObject.name}': m_petAsset is not set; the pet module starts from its saved values without a configuration.");
        else
        {
            var pet = ConfigSource.LoadAsync<PetConfigObject>(m_petAsset.Address);
            yield return pet;
            petConfig = pet.Result;
            if (petConfig is null) Log.Error($"GameAssetManager on '{gameObject.name}': m_petAsset '{m_petAsset.Address}' did not load; the pet module starts from its saved values without a configuration.");
        }
        ModuleBridge.InitPet(petConfig);

        yield return WarmLevel(LevelPrefix + loader.GetCurrentLevel());

        var scene = Engine.Assets.LoadSceneAsync(m_gameScene, LoadSceneMode.Single, activateOnLoad: false, priority: 100);
        yield return scene;
        if (scene.Status != AsyncOperationStatus.Succeeded || scene.Result is null)
        {
            Fail("The game scene could not be loaded.", scene.OperationException);
            yield break;
        }
        completeEvent?.Invoke();
        while (!m_activeScene) yield return null;
        scene.Result.ActivateAsync();
    }

    /// <summary>Loads and at once releases the level's template: its bundle stays open in the bundle cache.</summary>
    private static System.Collections.IEnumerator WarmLevel(string address)
    {
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>(address);
        yield return h;
        if (h.Status != AsyncOperationStatus.Succeeded)
            Log.Error($"The next level '{address}' could not be warmed: {h.OperationException?.Message}");
        Engine.Assets.Release(h);
    }

    private void Fail(string message, Exception? e)
    {
        Failed = true;
        if (e is not null) Log.Exception(e, message);
        else Log.Error(message);
        failedEvent?.Invoke(message);
    }
}
