using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The follow camera's background: it lays the parallax layers out for the view every frame, once the rig
/// has moved the real camera (so the background never lags a frame behind), fits them to the lens size,
/// cross-fades to the backdrop of another theme, and greys it for rain.
/// </summary>
public sealed partial class STCameraMovement
{
    public static readonly Color RainTint = new(0.62f, 0.62f, 0.62f, 1f);
    public const int OutgoingSortingOrder = -2;
    /// <summary>Enough repeat steps to line a new background up with any camera inside a level.</summary>
    public const int MaxLayoutPasses = 256;

    [NonSerialized] private BackgroundParallax[] m_parallaxes = [];
    [NonSerialized] private BackgroundParallax[] m_fakeParallaxes = [];
    [NonSerialized] private GameObject? m_fakeBackground;
    [NonSerialized] private Tween? m_fadeTween;
    [NonSerialized] private float m_currentParallaxSize;
    [NonSerialized] private GameObject? m_soundRain;
    [NonSerialized] private readonly Dictionary<string, AssetHandle<GameObject>> _backdrops = new(StringComparer.Ordinal);

    public GameObject? CurrentBackground => m_background;
    public GameObject? OutgoingBackground => m_fakeBackground is { } f && f ? f : null;
    public IReadOnlyList<BackgroundParallax> Layers => m_parallaxes;
    public IReadOnlyList<BackgroundParallax> OutgoingLayers => m_fakeParallaxes;
    public float CurrentParallaxSize => m_currentParallaxSize;
    public GameObject? RainSound => m_soundRain is { } s && s ? s : null;

    private static BackgroundParallax[] LayersOf(GameObject? background)
        => background is { } b && b ? b.GetComponentsInChildren<BackgroundParallax>() : [];

    /// <summary>The camera's whole late step at once (the follow rule, then the layers), for the benchmark.</summary>
    internal void RunLateStep()
    {
        LateUpdate();
        OnCamerasMoved();
    }

    /// <summary>After the rig has moved the real camera: the layers follow this frame's view.</summary>
    private void OnCamerasMoved()
    {
        if (m_realCamera is not { } cam || !cam) return;
        float s = cam.orthographicSize;
        float w = s * Screen.width / (float)Math.Max(1, Screen.height);
        var p = m_cameraTransform!.position;
        for (int i = 0; i < m_parallaxes.Length; i++) m_parallaxes[i].Execute(s, w, p.X, p.Y, p.Z);
        if (m_fakeBackground is { } fake && fake)
            for (int i = 0; i < m_fakeParallaxes.Length; i++) m_fakeParallaxes[i].Execute(s, w, p.X, p.Y, p.Z);
        if (!ReferenceEquals(m_virtualLiveCamera, m_camera)) UpdateParallax(s);
    }

    /// <summary>The lens changed: the confiner's limits are stale and stretching layers follow the size.</summary>
    private void UpdateParallax(float size)
    {
        m_playerCameraConfiner?.InvalidateCache();
        m_currentParallaxSize = size;
        float ratio = size / m_baseSize;
        for (int i = 0; i < m_parallaxes.Length; i++)
            if (m_parallaxes[i].fitHeight) m_parallaxes[i].UpdateFit(ratio);
        if (m_fakeBackground is { } fake && fake)
            for (int i = 0; i < m_fakeParallaxes.Length; i++)
                if (m_fakeParallaxes[i].fitHeight) m_fakeParallaxes[i].UpdateFit(ratio);
    }

    // ---- changing the background --------------------------------------------------------------------

    /// <summary>
    /// Cross-fades to the season's backdrop: the current one goes behind and fades out under the new one,
    /// which starts lined up with the view. A backdrop that cannot be laid out is refused with an error and
    /// the current background stays.
    /// </summary>
    private void OnChangeBackground(Season targetSeason, float fadeTime)
    {
        var config = ConfigLoader.instance?.config;
        if (config is null)
        {
            Log.Error($"Background change to {targetSeason}: no game configuration is loaded; the background stays.");
            return;
        }
        var address = config.GetBackground(targetSeason);
        if (address is null)
        {
            Log.Error($"Background change to {targetSeason}: the game configuration lists no backdrop for it (m_backgrounds); the background stays.");
            return;
        }
        if (Backdrop(address) is not { } template) return;
        if (m_background is not { } outgoing || !outgoing)
        {
            Log.Error($"STCameraMovement on '{name}': field m_background is not set; the backdrop '{address}' has nowhere to go.");
            return;
        }

        var created = Instantiate(template, outgoing.transform.parent, false);
        created.name = address;
        created.transform.position = outgoing.transform.position;
        var layers = LayersOf(created);
        var camPos = m_cameraTransform?.position ?? transform.position;
        foreach (var layer in layers) layer.Init(camPos.X, camPos.Y);
        if (RefusalOf(layers) is { } why)
        {
            Log.Error($"Backdrop '{address}' (for {targetSeason}) {why}; it is refused and the background stays.");
            created.SetActive(false);
            Destroy(created);
            return;
        }

        if (m_fakeBackground is { } older && older)
        {
            // An earlier fade had not finished: its outgoing background goes now.
            older.SetActive(false);
            Destroy(older);
        }
        m_fakeBackground = outgoing;
        if (outgoing.GetComponent<SortingGroup>() is { } group) group.sortingOrder = OutgoingSortingOrder;
        else Log.Error($"Background '{outgoing.name}' has no SortingGroup on its root; it may draw over the backdrop fading in.");
        m_fakeParallaxes = m_parallaxes;

        m_background = created;
        m_parallaxes = layers;
        float ratio = m_currentParallaxSize / m_baseSize;
        foreach (var layer in layers)
        {
            layer.SetAlpha(0f);
            if (layer.fitHeight) layer.UpdateFit(ratio);
        }
        LineUp(address, layers);

        var colour = layers[0].renderers[0].color;
        m_fadeTween?.Kill();
        m_fadeTween = Tween.To(() => colour.a, a =>
        {
            var c = new Color(colour.r, colour.g, colour.b, a);
            for (int i = 0; i < m_parallaxes.Length; i++) m_parallaxes[i].SetColor(c);
        }, 1f, fadeTime).SetTarget(this).OnComplete(DropOutgoing);
    }

    /// <summary>Repeat steps until no layer steps, so the new layers start where the view is.</summary>
    private void LineUp(string address, BackgroundParallax[] layers)
    {
        float s = m_realCamera is { } cam && cam ? cam.orthographicSize : m_currentParallaxSize;
        float w = s * Screen.width / (float)Math.Max(1, Screen.height);
        var p = m_cameraTransform?.position ?? transform.position;
        for (int pass = 0; pass < MaxLayoutPasses; pass++)
        {
            bool wrapped = false;
            foreach (var layer in layers) wrapped |= layer.Execute(s, w, p.X, p.Y, p.Z);
            if (!wrapped) return;
        }
        Log.Error($"Backdrop '{address}' still stepped after {MaxLayoutPasses} layout passes; it shows where the last pass left it.");
    }

    /// <summary>Why a backdrop cannot be laid out, or null: it needs layers, each with a sprite of some width.</summary>
    private static string? RefusalOf(BackgroundParallax[] layers)
    {
        if (layers.Length == 0) return "has no BackgroundParallax layer";
        foreach (var layer in layers)
        {
            if (layer.renderers.Length == 0) return $"has a layer '{layer.name}' without a sprite";
            if (!(layer.m_length > 0f)) return $"has a layer '{layer.name}' whose first sprite has no width";
        }
        return null;
    }

    private void DropOutgoing()
    {
        if (m_fakeBackground is { } old && old) Destroy(old);
        m_fakeBackground = null;
        m_fakeParallaxes = [];
    }

    /// <summary>Where tests take backdrop templates from instead of the asset loader.</summary>
    internal Func<string, GameObject?>? BackdropLoader;

    /// <summary>The backdrop template at an address, loaded once for the view's life; null after logging why.</summary>
    private GameObject? Backdrop(string address)
    {
        if (BackdropLoader is { } load)
        {
            var made = load(address);
            if (made is null) Log.Error($"Backdrop '{address}' could not be loaded: no template at that address; the background stays.");
            return made;
        }
        if (_backdrops.TryGetValue(address, out var known)) return known.Result;
        var h = Engine.Assets.LoadAssetAsync<GameObject>(address);
        if (!h.WaitForCompletion() || h.Status != AsyncOperationStatus.Succeeded || h.Result is null)
        {
            Log.Error($"Backdrop '{address}' could not be loaded: {h.OperationException?.Message ?? "no template at that address"}; the background stays.");
            Engine.Assets.Release(h);
            return null;
        }
        _backdrops[address] = h;
        return h.Result;
    }

    private void ReleaseBackdrops()
    {
        foreach (var h in _backdrops.Values)
            if (!h.IsReleased) Engine.Assets.Release(h);
        _backdrops.Clear();
    }

    // ---- weather ------------------------------------------------------------------------------------

    /// <summary>Rain: one rain loop however often it is raised, and the current background greyed.</summary>
    private void OnUpdateWeather(Weather weather)
    {
        if (weather != Weather.Rain) return;
        if (RainSound is null && m_audioRain is not null) m_soundRain = SoundManager.PlaySound(m_audioRain, true, false, false, 1f);
        if (m_background is not { } background || !background) return;
        foreach (var sprite in background.GetComponentsInChildren<SpriteRenderer>()) sprite.color = RainTint;
    }
}
