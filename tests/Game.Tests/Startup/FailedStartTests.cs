/*
 * Checks that a launch whose game configuration cannot be found ends in a visible error. The
 * loading screen is built first, then an asset manager with an empty configuration source is
 * stepped until it reports failure. The test then looks at the screen's error text, the log and
 * the completion event.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

public class FailedStartTests : GameTestBase
{
    [Fact]
    public void A_configuration_that_does_not_load_shows_an_error_on_the_loading_screen_instead_of_waiting()
    {
        Engine.Assets.Loader.AddCatalogue(new Catalogue(), Path.GetTempPath());
        GameAssetManager.api = null;
        Make<ConfigLoader>("config");
        var screenGo = new GameObject("loading");
        // Inactive until m_error is set, so the screen already has its text object when it wakes.
        screenGo.SetActive(false);
        var screen = screenGo.AddComponent<LoadingScene>();
        var errorGo = new GameObject("error");
        errorGo.transform.SetParent(screenGo.transform, false);
        screen.m_error = errorGo.AddComponent<Text>();
        screenGo.SetActive(true);

        using var log = new LogCapture();
        var assets = Make<GameAssetManager>("assets");
        assets.ConfigSource = new InMemoryConfigSource();
        bool completed = false;
        void OnComplete() => completed = true;
        GameAssetManager.completeEvent += OnComplete;
        try { Assert.True(StepUntil(() => assets.Failed)); }
        finally { GameAssetManager.completeEvent -= OnComplete; }
        // Extra time after the failure, so that a completion event raised late would still be
        // caught below. The handler is already removed here, so completed covers only the frames
        // up to the failure.
        Host.RunSeconds(0.5f);

        Assert.False(completed);
        Assert.True(errorGo.activeSelf);
        Assert.Contains("configuration", screen.m_error.text, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("could not be warmed", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Message.Contains("game-config", StringComparison.Ordinal));
        EngineObject.DestroyImmediate(screenGo);
    }
}
