/*
 * Checks that positions written in template JSON survive instantiation and the first step. One
 * child is placed by anchored position and the other by its plain transform position, and each
 * must come out right in both forms.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

/// <summary>Rects loaded from templates take the anchored positions the data gives them.</summary>
public class TemplateLayoutTests
{
    /// <summary>
    /// The panel has no anchored position, and neither has the placed child, whose position stands
    /// in its transform block.
    /// </summary>
    private const string Panel = """
        { "name": "panel",
          "components": [ { "type": "RectTransform", "fields": { "m_SizeDelta": [400, 200] } } ],
          "children": [
            { "name": "close",
              "components": [ { "type": "RectTransform", "fields": {
                  "m_AnchorMin": [1, 1], "m_AnchorMax": [1, 1], "m_Pivot": [1, 1],
                  "m_SizeDelta": [50, 50], "m_AnchoredPosition": [-10, -20] } } ] },
            { "name": "placed",
              "transform": { "position": [30, 40, 0] },
              "components": [ { "type": "RectTransform", "fields": { "m_SizeDelta": [10, 10] } } ] }
          ] }
        """;

    [Fact]
    public void Anchored_positions_from_data_survive_instantiation_and_a_placed_transform_keeps_its_place()
    {
        var host = new HeadlessHost();
        var root = TemplateAsset.FromJson(Panel).Instantiate();
        host.Step();
        var close = (RectTransform)root.transform.Find("close")!;
        Assert.Equal(new Vector2(-10, -20), close.anchoredPosition);
        // Top-right anchor of a 400x200 panel centred on its pivot: (200, 100), pivot at the close button's corner.
        Assert.Equal(new Vector3(190, 80, 0), close.localPosition);
        // This rect gives a size but no anchored position. The missing field must not reset the
        // place to zero; the anchored position is derived from the transform's (30, 40) instead.
        var placed = (RectTransform)root.transform.Find("placed")!;
        Assert.Equal(new Vector3(30, 40, 0), placed.localPosition);
        Assert.Equal(new Vector2(30, 40), placed.anchoredPosition);
    }
}
