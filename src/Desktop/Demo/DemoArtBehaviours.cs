using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Desktop;

/// <summary>
/// A background layer that trails the main camera by <see cref="Follow"/> (0 stays put in the world, 1
/// moves with the camera), so layers further back seem further away. It is placed in the render phase,
/// after the camera rig has moved the camera for this frame, so it never lags a frame behind.
/// </summary>
public sealed class DemoParallaxLayer : Behaviour
{
    public float Follow;
    /// <summary>Where the layer sits when the camera is at the origin.</summary>
    public Vector2 Home;
    private IDisposable? _hook;

    protected override void OnEnable() => _hook = EngineContext.Current.Loop.AddHook(FramePhase.Render, Place, order: 0);

    protected override void OnDisable()
    {
        _hook?.Dispose();
        _hook = null;
    }

    private void Place()
    {
        if (Camera.main is not { } cam) return;
        var c = cam.transform.position;
        var p = transform.position;
        transform.position = new Vector3(Home.X + c.X * Follow, Home.Y + c.Y * Follow, p.Z);
    }
}

/// <summary>Bobs its object up and down, as pickups float.</summary>
public sealed class DemoBob : Behaviour
{
    public float Height = 0.12f;
    public float Phase;
    private Vector3 _start;

    protected override void Start() => _start = transform.position;

    protected override void Update()
        => transform.position = _start + new Vector3(0, MathF.Sin(Time.time * 3f + Phase) * Height, 0);
}

/// <summary>
/// The demo's sounds: a click when it starts (and whenever the interface button is pressed) and a coin
/// collected every <see cref="Interval"/> seconds, counted on the coin bar.
/// </summary>
public sealed class DemoArtSounds : Behaviour
{
    public AudioClip? Click;
    public AudioClip? CollectCoin;
    public Text? CoinLabel;
    public int Coins;
    public float Interval = 2f;
    private AudioSource? _source;

    protected override void Awake()
    {
        _source = gameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
    }

    protected override void Start()
    {
        PlayClick();
        ShowCoins();
        StartCoroutine(CollectForever());
    }

    public void PlayClick() => _source?.PlayOneShot(Click);

    private System.Collections.IEnumerator CollectForever()
    {
        while (true)
        {
            yield return new WaitForSeconds(Interval);
            _source?.PlayOneShot(CollectCoin);
            Coins++;
            ShowCoins();
        }
    }

    private void ShowCoins()
    {
        if (CoinLabel is not null) CoinLabel.text = Coins.ToString("N0", CultureInfo.InvariantCulture);
    }
}
