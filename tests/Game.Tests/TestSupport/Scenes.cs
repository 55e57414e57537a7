using Bladebound.Engine;

namespace Bladebound.Game.Tests;

internal static class Scenes
{
    /// <summary>Destroys every object of every loaded scene at once, so their bus subscriptions end with the test.</summary>
    public static void DestroyAll()
    {
        foreach (var scene in SceneManager.GetLoadedScenes())
            foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
    }
}
