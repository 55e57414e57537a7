/*
 * Builds a fixed tree of UI objects in a single call. Build makes each node with Rect, which
 * parents and places it, then adds the visible component to that node and sets its look. The bar
 * is a child of its backing and the caption a child of the button, so both follow their parent's
 * size. The returned Parts hands the live components to the caller; no reference is kept here, so
 * a second call builds a second panel.
 */
namespace Bladebound.Engine;

/// <summary>
/// A small panel that shows the user-interface layer at work on a host's smoke scene: a button, a filled
/// bar, a segmented radial bar and coloured text. Built in code so hosts need no assets for it.
/// </summary>
public static class UiSmokePanel
{
    public sealed record Parts(RectTransform Panel, Button Button, Image Bar, SegmentedRadialBar Ring, Text Label);

    /// <summary>Builds the panel under <paramref name="canvasRoot"/> (centred, 900x500 canvas units).</summary>
    public static Parts Build(RectTransform canvasRoot)
    {
        var panel = Rect("smoke-panel", canvasRoot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 500));
        panel.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.12f, 0.2f, 0.85f);

        // The anchors span the panel's top edge, so the width is added to the parent's: 900 - 80 =
        // 820 units wide, 80 high.
        var label = Rect("label", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-80, 80)).gameObject.AddComponent<Text>();
        label.fontSize = 48;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "Coins <color=#FFD700FF>1,250</color>  Hearts <color=#FF4060FF>5</color>";

        var barBack = Rect("bar-back", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-120, 20), new Vector2(520, 48));
        barBack.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
        // Anchors from zero to one with no extra size make the bar cover its backing, 520 by 48; a
        // fill of 0.65 then shows 338 units of the width.
        var bar = Rect("bar", barBack, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        bar.color = new Color(0.3f, 0.85f, 0.35f, 1f);
        bar.type = Image.Type.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.65f;

        var ring = Rect("ring", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(280, 20), new Vector2(180, 180)).gameObject.AddComponent<SegmentedRadialBar>();
        ring.color = new Color(0.35f, 0.7f, 1f, 1f);
        ring.SetFill(0.6f);

        var buttonRt = Rect("button", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(320, 100));
        buttonRt.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.6f, 0.15f, 1f);
        var button = buttonRt.gameObject.AddComponent<Button>();
        var caption = Rect("text", buttonRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        caption.text = "PLAY";
        caption.fontSize = 44;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = Color.black;
        return new Parts(panel, button, bar, ring, label);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // False drops the old world placement, so the values set below count in the parent's
        // space.
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchored;
        return rt;
    }
}
