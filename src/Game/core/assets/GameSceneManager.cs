/*
 * Turns open requests from MainController into view switches run by two coroutines side by side.
 * Open removes the old view and makes the new one, while HomeWait or GameWait polls until the view
 * can be used, then runs the transition and announces the scene. HomeWait is released by
 * m_currentScene, GameWait by Camera.main. A new request stops both coroutines, and _instantiating
 * tells it whether an instance is still on its way.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Shows exactly one of the two views, Home or Game. Every switch: the old view is destroyed, the new one
/// is instantiated after the end of that frame, and once it is usable the curtain opens and only then
/// <see cref="MainController.readySceneEvent"/> announces it. A new request abandons a running switch.
/// </summary>
public sealed class GameSceneManager : Behaviour
{
    public AssetReference m_home = new();
    public AssetReference m_game = new();
    public AudioListener? m_mainAudio;
    public Camera? m_uiCamera;

    [NonSerialized] private GameObject? m_currentScene;
    /// <summary>
    /// Set while Open waits for the new instance; a request that finds it set has something to
    /// abandon.
    /// </summary>
    [NonSerialized] private AssetHandle<GameObject>? _instantiating;

    public GameObject? CurrentScene => m_currentScene;

    protected override void Awake() => MainController.openSceneEvent += OnOpenScene;
    protected override void OnDestroy() => MainController.openSceneEvent -= OnOpenScene;

    /// <summary>
    /// Awake has subscribed by now, so this first request reaches OnOpenScene.
    /// </summary>
    protected override void Start() => MainController.OpenScene(RemoteConfig.forcePlayBegin ? SceneType.Game : SceneType.Home);

    private void OnOpenScene(SceneType type)
    {
        StopAllCoroutines();
        AbandonInstantiation();
        StartCoroutine(Open(type));
    }

    /// <summary>An instance the abandoned switch was still making is destroyed as soon as it exists.</summary>
    private void AbandonInstantiation()
    {
        if (_instantiating is not { } h) return;
        _instantiating = null;
        // Stopping Open can leave a finished instance that was never stored in m_currentScene, and
        // nothing else here would destroy it.
        if (h.IsDone) { if (h.Result is { IsAlive: true } orphan && orphan != m_currentScene) Destroy(orphan); }
        else h.Completed += done => { if (done.Result is { IsAlive: true } orphan) Destroy(orphan); };
    }

    private System.Collections.IEnumerator Open(SceneType type)
    {
        if (m_mainAudio is { } listener) listener.enabled = type == SceneType.Home;
        SoundManager.StopMusic();
        if (m_currentScene is { } old)
        {
            if (old.IsAlive) Destroy(old);
            // Cleared at once, because HomeWait takes any non-null value as the new view.
            m_currentScene = null;
        }
        yield return new WaitForEndOfFrame();

        AssetReference reference;
        System.Collections.IEnumerator wait;
        switch (type)
        {
            case SceneType.Game: reference = m_game; wait = GameWait(); break;
            case SceneType.Home: reference = m_home; wait = HomeWait(); break;
            default: yield break;
        }
        StartCoroutine(wait);
        if (!reference.RuntimeKeyIsValid())
        {
            Log.Error($"The {type} view has no template; the switch cannot finish.");
            yield break;
        }
        // Set before the instance is made, so code that wakes with the view already reads the new
        // type.
        MainModel.currentSceneType = type;
        var h = Engine.Assets.InstantiateAsync(reference, transform, false);
        _instantiating = h;
        yield return h;
        _instantiating = null;
        if (h.Status != AsyncOperationStatus.Succeeded || h.Result is null)
        {
            Log.Error($"The {type} view '{reference.Address}' could not be made: {h.OperationException?.Message}");
            yield break;
        }
        m_currentScene = h.Result;
    }

    private System.Collections.IEnumerator HomeWait()
    {
        while (m_currentScene is null) yield return null;
        if (m_uiCamera is { } cam) cam.clearFlags = CameraClearFlags.SolidColor;
        yield return new WaitForEndOfFrame();
        MainController.DoSceneTrasition(true, () => MainController.SceneReady(SceneType.Home));
    }

    private System.Collections.IEnumerator GameWait()
    {
        while (Camera.main is null) yield return null;
        // The game camera has drawn by then; clearing here would wipe its picture from under the
        // interface, whereas Home has the UI camera fill the background.
        if (m_uiCamera is { } cam) cam.clearFlags = CameraClearFlags.Nothing;
        yield return new WaitForEndOfFrame();
        MainController.DoSceneTrasition(true, () =>
        {
            MainController.SceneReady(SceneType.Game);
            var info = MainModel.gameInfo;
            // Level tracking needs a game in normal mode and a loaded configuration; otherwise the
            // scene is announced without it.
            if (MainModel.hasGameInfo && info.playMode == PlayMode.Normal && ConfigLoader.instance is { } loader)
                TrackingManager.IngameAction(loader.GetFakeLevelIndex(info.level, info.world).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_0");
        });
    }
}
