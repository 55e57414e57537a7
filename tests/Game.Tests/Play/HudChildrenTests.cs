/*
 * Builds a HUD by hand with two children left out and checks that GamePlayScene logs each gap and
 * still updates hearts, stars and coins. The layout has to stand before the scene object is
 * activated, because the HUD takes its children from it on start-up; after that the test drives it
 * through GameController and steps the host.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>A HUD whose layout lacks some of the children the flow takes from it.</summary>
public class HudChildrenTests : ServiceTestBase
{
    private static GameObject Child(Transform parent, string name, params Type[] components)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        // Passing false keeps the child's local placement instead of its world placement.
        go.transform.SetParent(parent, false);
        foreach (var t in components) go.AddComponent(t);
        return go;
    }

    [Fact]
    public void A_missing_child_is_logged_by_view_and_name_and_the_rest_of_the_HUD_works()
    {
        MainModel.totalHeart = 4;
        // Marks the first-run hearts as already handed out, so the total stays at the 4 set above.
        Store.SetInt(GamePlayScene.KeyRemoteDefaultHeart, 1);
        var canvas = Make<Canvas>("hud");
        var stick = Child(canvas.transform, "live-stick-panel");
        // No "avatar" and no "level-coin": the hearts and the stars are there.
        var heart = Child(stick.transform, "heart-display");
        var heartText = Child(heart.transform, "lb-heart-value", typeof(Text)).GetComponent<Text>()!;
        var stars = Child(stick.transform, "points");
        // The stars sit two levels deep, "points" inside "points"; the HUD's m_pointObject is the
        // outer one.
        var slots = Child(stars.transform, "points");
        for (int i = 0; i < 3; i++) Child(slots.transform, $"slot-{i}", typeof(Image));
        var hudGo = new GameObject("scene");
        // Inactive until the panel is assigned and the log capture is open, so that the start-up
        // errors land in log.
        hudGo.SetActive(false);
        hudGo.transform.SetParent(canvas.transform, false);
        var hud = hudGo.AddComponent<GamePlayScene>();
        hud.m_liveStickPanel = stick;
        using var log = new LogCapture();
        hudGo.SetActive(true);
        Host.Step();

        Assert.Contains(log.Errors, e => e.Message.Contains("Game view HUD", StringComparison.Ordinal) && e.Message.Contains("'avatar'", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Message.Contains("Game view HUD", StringComparison.Ordinal) && e.Message.Contains("'level-coin'", StringComparison.Ordinal));
        Assert.Equal("4", heartText.text);
        Assert.Same(stars.transform, hud.m_pointObject);
        // The flow goes on: stars fill, hearts count, coins count into no text.
        GameController.UpdateHeart(1);
        Assert.Equal("5", heartText.text);
        GameController.UpdateCoin(2);
        Host.Run(40);
        // Each coin counts as 5 on the display, so 2 coins show 10 even with no text to write to.
        Assert.Equal(10, hud.CoinDisplay);
        EngineObject.DestroyImmediate(hudGo);
    }
}
