using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

public class CanvasOrderRaycastTests
{
    // Canvases of one sorting order draw in the order they were enabled, so the later one is on top
    // however deep the earlier one's own hierarchy goes.
    [Theory]
    [InlineData(0)]   // the same depth in both canvases
    [InlineData(4)]   // the canvas underneath nests its button under four panels
    public void Of_two_canvases_with_one_sorting_order_the_later_one_takes_the_click(int nesting)
    {
        var ui = new UiFixture();
        Transform parent = ui.Root;
        for (int i = 0; i < nesting; i++)
        {
            var panel = UiFixture.Rect($"panel{i}", parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            panel.gameObject.AddComponent<Image>().raycastTarget = false;
            parent = panel;
        }
        var under = new List<int>();
        ui.Button("under", new Vector2(500, 500), new Vector2(100, 100), parent).onClick.AddListener(() => under.Add(1));

        var popups = new GameObject("popups").AddComponent<Canvas>();
        popups.gameObject.AddComponent<CanvasScaler>();
        popups.UpdateCanvas();
        var rt = UiFixture.Rect("over", popups.rectTransform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        var over = new List<int>();
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => over.Add(1));

        ui.Pointers.Tap(0, ui.ToScreen(new Vector2(500, 500)));
        ui.Step();
        Assert.Single(over);
        Assert.Empty(under);
    }
}
