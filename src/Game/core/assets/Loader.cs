using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Starts the in-app update check one second after the first Home view of the run is ready.</summary>
public sealed class Loader : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        MainController.readySceneEvent += OnReadyScene;
    }

    protected override void OnDestroy() => MainController.readySceneEvent -= OnReadyScene;

    private void OnReadyScene(SceneType type)
    {
        if (type != SceneType.Home) return;
        MainController.readySceneEvent -= OnReadyScene;
        StartCoroutine(LateStart());
    }

    private static System.Collections.IEnumerator LateStart()
    {
        yield return new WaitForSeconds(1f);
        SystemController.InitInappUpdate();
    }
}
