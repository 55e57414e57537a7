/*
 * Shared support for the UI tests: a ready canvas with scripted input, and two recorders. A test
 * creates a UiFixture, adds rects or buttons under Root, queues pointer gestures and calls Step to
 * run a frame of the host. PointerLog goes on an object to note the events it receives, and
 * RecordingContext stands in for a renderer so that drawing can be checked as data.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.UI;

/// <summary>A fresh engine with one overlay canvas scaled from 1920x1080, an event system and scripted pointers.</summary>
internal sealed class UiFixture
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the screen
    /// size is set or an object is created.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly CanvasScaler Scaler;
    public readonly EventSystem Events;
    public readonly ManualPointerSource Pointers = new();

    public UiFixture(int width = 1920, int height = 1080)
    {
        // Set before the canvas exists, so its first update already uses this size.
        Bladebound.Engine.Screen.SetSize(width, height);
        var go = new GameObject("canvas");
        Canvas = go.AddComponent<Canvas>();
        Scaler = go.AddComponent<CanvasScaler>();
        Events = new GameObject("events").AddComponent<EventSystem>();
        // One scripted object serves as both sources, so only what a test queues reaches the event
        // system. Tests of real input replace both after construction.
        Events.pointerSource = Pointers;
        Events.keyboardSource = Pointers;
        // Makes the scale factor valid at once, so ToScreen can be used before the first step:
        // 1280x720 gives 2/3.
        Canvas.UpdateCanvas();
    }

    public RectTransform Root => Canvas.rectTransform;

    /// <summary>
    /// Parents without keeping the world pose, then sets anchors, pivot and size before the
    /// anchored position, which is measured from the anchors to the pivot. With both anchors at
    /// zero, a centred pivot and anchored (500, 500), the rect is centred 500 units right of and
    /// above the parent's bottom-left corner.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchored;
        return rt;
    }

    /// <summary>A button with an image, centred at a canvas point (canvas units from the bottom-left).</summary>
    public Button Button(string name, Vector2 canvasCenter, Vector2 size, Transform? parent = null)
    {
        // Both anchors sit at the parent's bottom-left corner. Under a parent other than Root, the
        // centre is therefore measured from that parent's corner, and matches a canvas point only
        // if the two corners coincide.
        var rt = Rect(name, parent ?? Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), canvasCenter, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>Canvas units to screen pixels for this canvas.</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Canvas.scaleFactor;

    public void Step() => Host.Step();
}

/// <summary>Counts the pointer events a button-like object receives, by pointer id.</summary>
internal sealed class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Entries stand in order of arrival, each an event name followed by the pointer id, such as
    /// down1. Tests can so compare whole sequences, and may clear the list between steps.
    /// </summary>
    public readonly List<string> Events = new();
    public void OnPointerEnter(PointerEventData e) => Events.Add($"enter{e.pointerId}");
    public void OnPointerExit(PointerEventData e) => Events.Add($"exit{e.pointerId}");
    public void OnPointerDown(PointerEventData e) => Events.Add($"down{e.pointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up{e.pointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click{e.pointerId}");
}

/// <summary>Records what a canvas draws.</summary>
internal sealed class RecordingContext : IRenderContext
{
    /// <summary>
    /// One entry for each draw or clip call, in order, naming the kind and at most one detail.
    /// Position, size and style are left out.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keeps the colour and placement of each text, which its entry in Calls lacks.
    /// </summary>
    public readonly List<(string text, Color color, Matrix3x2 world)> Texts = new();
    public readonly List<RenderVertex[]> Triangles = new();

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default) => Calls.Add("sprite " + sprite.name);
    public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default) => Calls.Add("sized " + sprite.name);
    /// <summary>
    /// A span may not be kept beyond the call, so the vertices are copied to an array. The indices
    /// are dropped.
    /// </summary>
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default) { Calls.Add("triangles"); Triangles.Add(vertices.ToArray()); }
    public void FillRect(Rect rect, in Matrix3x2 world, Color color) => Calls.Add("fill " + color.ToHex());
    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false) => Calls.Add("line");
    public void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left) { Calls.Add("text " + text); Texts.Add((text, color, world)); }
    /// <summary>
    /// Fixed arithmetic in place of real font metrics: each character is half the size wide, so
    /// four characters at size 20 measure 40 by 20. Measuring adds nothing to Calls.
    /// </summary>
    public Vector2 MeasureText(string text, string? font, float size) => new(text.Length * size / 2, size);
    /// <summary>
    /// Clips go into the same list as the draws, so a test can tell which draws fall between a push
    /// and its pop.
    /// </summary>
    public void PushClip(Rect rect, in Matrix3x2 world) => Calls.Add("push");
    public void PopClip() => Calls.Add("pop");
}
