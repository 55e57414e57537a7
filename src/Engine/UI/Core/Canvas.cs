namespace Bladebound.Engine;

/// <summary>
/// The root of a user-interface tree. A screen-space canvas drives its own rect from the screen (scaled by
/// its <see cref="CanvasScaler"/>): in overlay mode its world space is screen pixels (y up from the
/// bottom-left) and it draws over every camera; with a camera it sits in that camera's view and is drawn
/// by it like any renderer. A world-space canvas keeps the rect and pose its designer gave it.
/// Canvases nested under another canvas draw as part of their root.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Renderer, IScreenOverlay
{
    [SerializeField] private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    public float referencePixelsPerUnit = 100f;
    private bool _registeredOverlay, _registeredRenderer;
    private float _scaleFactor = 1f;

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set { if (m_RenderMode == value) return; m_RenderMode = value; if (isActiveAndEnabled) Register(); }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Canvas units to screen pixels (1 for a world-space canvas).</summary>
    public float scaleFactor => m_RenderMode == RenderMode.WorldSpace ? 1f : _scaleFactor;

    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The camera that turns screen points into this canvas's world; null for overlay.</summary>
    public Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.m_RenderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.worldCamera is { } cam && cam ? cam : null,
                _ => root.worldCamera is { } w && w ? w : Camera.main,
            };
        }
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = transform.RawParent; t is not null; t = t.RawParent)
            if (t.RawGameObject is { } go && go.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled) return c;
        return null;
    }

    // ---- registration ------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        UISystem.Current.Register(this);
        Register();
    }

    protected internal override void OnDisable()
    {
        UISystem.Current.Unregister(this);
        Unregister();
    }

    private void Register()
    {
        Unregister();
        if (!isRootCanvas) return;
        if (IsOverlay) { RenderRegistry.Current.AddOverlay(this); _registeredOverlay = true; }
        else { RenderRegistry.Current.Add(this); _registeredRenderer = true; }
    }

    private void Unregister()
    {
        if (_registeredOverlay) RenderRegistry.Current.RemoveOverlay(this);
        if (_registeredRenderer) RenderRegistry.Current.Remove(this);
        _registeredOverlay = _registeredRenderer = false;
    }

    /// <summary>Overlay mode, or camera mode without a camera (which falls back to overlay).</summary>
    internal bool IsOverlay => m_RenderMode == RenderMode.ScreenSpaceOverlay
                               || m_RenderMode == RenderMode.ScreenSpaceCamera && !(worldCamera is { } c && c);

    // ---- per-frame update -------------------------------------------------------------------------

    /// <summary>Drives the root rect from the screen and rebuilds the layout of the subtrees that hold layout controllers.</summary>
    public void UpdateCanvas()
    {
        if (!isRootCanvas) { rootCanvas.UpdateCanvas(); return; }
        bool shouldBeOverlay = IsOverlay;
        if (shouldBeOverlay != _registeredOverlay || !shouldBeOverlay != _registeredRenderer) Register();
        if (m_RenderMode != RenderMode.WorldSpace) DriveFromScreen();
        else rectTransform.SyncTree();
        LayoutRebuilder.RebuildRoots(UISystem.Current.LayoutControllers, this);
    }

    private void DriveFromScreen()
    {
        var rt = rectTransform;
        var cam = eventCamera;
        var screen = cam is null ? new Vector2(Screen.width, Screen.height) : new Vector2(cam.pixelWidth, cam.pixelHeight);
        var scaler = GetComponent<CanvasScaler>();
        _scaleFactor = scaler is not null && scaler.enabled ? scaler.ScaleFor(screen) : 1f;
        if (!(_scaleFactor > 0) || !float.IsFinite(_scaleFactor)) _scaleFactor = 1f;

        float worldPerPixel = 1f;
        Vector3 center = new(screen.X / 2, screen.Y / 2, 0);
        float rotation = 0;
        if (cam is not null)
        {
            worldPerPixel = 2f * cam.orthographicSize / cam.pixelHeight;
            var cp = cam.transform.position;
            center = new Vector3(cp.X, cp.Y, 0);
            rotation = cam.transform.rotation;
        }

        rt.SetDriven(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), screen / _scaleFactor);
        float s = _scaleFactor * worldPerPixel;
        var parentScale = rt.RawParent?.lossyScale ?? Vector3.One;
        var wanted = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), 1f);
        if (rt.localScale != wanted) rt.localScale = wanted;
        if (rt.rotation != rotation) rt.rotation = rotation;
        if (rt.position != center) rt.position = center;
        rt.SyncTree();
    }

    /// <summary>Screen pixels per unit of this canvas's world: 1 for an overlay (its world is the screen), the camera's otherwise.</summary>
    internal float PixelsPerWorldUnit
    {
        get
        {
            if (IsOverlay) return 1f;
            var cam = eventCamera;
            return cam is null || !(cam.orthographicSize > 0) ? 1f : cam.pixelHeight / (2f * cam.orthographicSize);
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A screen point (pixels, y up) in this canvas's world space.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = eventCamera;
        return cam is null ? new Vector3(screen, 0) : cam.ScreenToWorldPoint(new Vector3(screen, 0));
    }

    /// <summary>A world point of this canvas's space as a screen point (pixels, y up).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = eventCamera;
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // ---- drawing -----------------------------------------------------------------------------------

    private UIDrawContext? _drawContext;

    /// <summary>The one draw context of this canvas, pointed at the host's context of this draw.</summary>
    internal UIDrawContext DrawContextFor(IRenderContext context)
    {
        if (_drawContext is null) _drawContext = new UIDrawContext(context);
        else _drawContext.Context = context;
        _drawContext.Alpha = 1f;
        return _drawContext;
    }

    int IScreenOverlay.SortingOrder => sortingOrder;
    bool IScreenOverlay.Visible => IsAlive && isActiveAndEnabled;
    /// <summary>Overlay canvases draw in screen pixels.</summary>
    Vector2 IScreenOverlay.CanvasSize => Vector2.One;

    void IScreenOverlay.RenderOverlay(IRenderContext context) => CanvasDrawer.Draw(this, context);

    public override void Render(IRenderContext context) => CanvasDrawer.Draw(this, context);

    public override Bounds bounds
    {
        get
        {
            var r = rectTransform.WorldRect();
            return new Bounds(new Vector3(r.center, transform.position.Z), new Vector3(r.size, 0));
        }
    }

    /// <summary>Asks every root canvas to rebuild its layout now.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current.UpdateCanvases();
}
