namespace Bladebound.Engine;

/// <summary>
/// The user-interface layer of one engine context: the enabled canvases, the text metrics, the safe area,
/// and the frame hooks that process pointers before Update and settle layouts before drawing.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _scratch = new();
    private readonly List<Component> _layoutControllers = new();

    private UISystem(EngineContext context)
    {
        context.Loop.AddHook(FramePhase.EarlyUpdate, ProcessInput, 100);
        context.Loop.AddHook(FramePhase.LateUpdate, UpdateCanvases, 1000);
    }

    public static UISystem Current => EngineContext.Current.GetOrCreateService(static c => new UISystem(c));

    /// <summary>Measures text for layout; the desktop host replaces the fallback with real font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FallbackTextMeasurer();

    /// <summary>The screen's safe area in pixels; the host may report insets here.</summary>
    public Func<Rect> SafeArea { get; set; } = static () => Screen.safeArea;

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The enabled layout controllers (groups and fitters): the canvases lay out only the subtrees that hold one.</summary>
    internal IReadOnlyList<Component> LayoutControllers => _layoutControllers;

    internal void RegisterLayout(Component controller) { if (!_layoutControllers.Contains(controller)) _layoutControllers.Add(controller); }
    internal void UnregisterLayout(Component controller) => _layoutControllers.Remove(controller);

    /// <summary>Drives every root canvas from the screen and rebuilds its layout.</summary>
    public void UpdateCanvases()
    {
        _scratch.Clear();
        _scratch.AddRange(_canvases);
        foreach (var c in _scratch)
            if (c.IsAlive && c.isActiveAndEnabled && c.isRootCanvas) c.UpdateCanvas();
    }

    private void ProcessInput()
    {
        var es = EventSystem.current;
        if (es is null || !es.isActiveAndEnabled) return;
        UpdateCanvases();
        es.Process();
    }
}
