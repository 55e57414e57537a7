using Bladebound.Engine;

namespace Bladebound.Desktop;

/// <summary>The demos' overlay canvas, laid out for 1920x1080, with the event system that makes it clickable.</summary>
public static class DemoCanvas
{
    public static Canvas Create(string name)
    {
        var canvasGo = new GameObject(name);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        new GameObject("Event System").AddComponent<EventSystem>();
        return canvas;
    }
}
