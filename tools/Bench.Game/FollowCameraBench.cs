/*
 * Times the camera's late step on its own against a hand-written loop, with the hero moving right
 * by 0.15 units a call. Setup assembles a scene with a camera rig, a hero and two backgrounds,
 * starts a background change and checks that it is under way, then prepares the plain loop's
 * arrays. Both benchmarks move the same hero and camera transforms first, so that cost falls on
 * both sides. Positions, velocity and layer offsets carry over from call to call, so each call
 * continues the last one's movement.
 */
using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;

namespace Bladebound.Game.Bench;

/// <summary>
/// The follow camera's late step (the follow rule's smoothing, then placing and repeating every layer of the
/// current and the outgoing background, mid cross-fade: two backgrounds of three layers) beside a plain
/// loop doing the same smoothing into the same follow target and the same placement into the same layers.
/// Goal: at most twice the plain loop.
/// </summary>
[MemoryDiagnoser]
[TableRow("follow camera: the late step, two three-layer backgrounds mid cross-fade", nameof(FollowCamera), nameof(PlainLoop),
    BesideLabel = "plain loop of the same smoothing and placement", Goal = 2, ShowAllocations = true, Order = 80)]
public class FollowCameraBench
{
    private const float Frame = 1f / 60f;
    private HeadlessHost _host = null!;
    private STCameraMovement _camera = null!;
    private Transform _hero = null!, _realCamera = null!, _target = null!, _plainTarget = null!;
    private Transform[] _plainLayers = null!;
    private float[] _effects = null!, _starts = null!, _lengths = null!, _lastX = null!;
    private Vector3 _velocity;
    private float _x;

    /// <summary>
    /// Sizes are in world units at 100 pixels each: 30.72 by 3.2 makes a 3072 by 320 texture. The
    /// pivot (0.5, 0) sits at the middle of one horizontal edge.
    /// </summary>
    private static Sprite Picture(float width, float height)
        => new("picture", new Texture2D("picture", (int)(width * 100), (int)(height * 100)), new Rect(0, 0, width * 100, height * 100), new Vector2(0.5f, 0f));

    /// <summary>
    /// The root stays inactive until the layers are complete, so the parallax components have their
    /// fields and pieces before they become active.
    /// </summary>
    private static GameObject Backdrop(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<SortingGroup>();
        foreach (var (effect, width, pieces) in new[] { (1f, 30.72f, 1), (0.8f, 10.24f, 13), (0.5f, 10.24f, 13) })
        {
            var layer = new GameObject("layer");
            layer.transform.SetParent(root.transform, false);
            var parallax = layer.AddComponent<BackgroundParallax>();
            parallax.m_parallaxEffect = effect;
            parallax.m_pivot = BackgroundParallax.SpritePivot.Bot;
            parallax.fitHeight = effect == 1f;
            for (int k = 0; k < pieces; k++)
            {
                var piece = new GameObject("piece");
                piece.transform.SetParent(layer.transform, false);
                // Integer division centres the row on the layer: with 13 pieces of 10.24, k = 0
                // lands at -61.44, k = 6 at 0 and k = 12 at 61.44. A single piece lands at 0.
                piece.transform.localPosition = new Vector3((k - pieces / 2) * width, 0f, 0f);
                piece.AddComponent<SpriteRenderer>().sprite = Picture(width, 3.2f);
            }
        }
        root.SetActive(true);
        return root;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Frame);
        Screen.SetSize(1920, 1080);
        var loader = new GameObject("config").AddComponent<ConfigLoader>();
        loader.config = new GameConfigObject();
        // The season must match the one passed to ChangeBackground below.
        loader.config.m_backgrounds.Add(new BackgroundSource { season = Season.Autumn, background = "backdrop-autumn" });
        var autumn = Backdrop("autumn");
        autumn.transform.position = new Vector3(0f, -500f, 0f);

        var heroCam = new GameObject("hero-camera");
        heroCam.SetActive(false);
        var vcam = heroCam.AddComponent<VirtualCamera>();
        vcam.OrthographicSize = 5.4f;
        heroCam.AddComponent<CameraConfiner>();
        _target = new GameObject("camera-follow").transform;
        vcam.Follow = _target;
        heroCam.SetActive(true);

        // Built inactive, like the hero camera and the hero, so that the references are set before
        // the components wake up.
        var main = new GameObject("Main Camera");
        main.SetActive(false);
        main.AddComponent<Camera>().orthographicSize = 5.4f;
        main.AddComponent<CameraBrain>();
        var shaker = main.AddComponent<ImpulseSource>();
        var loop = main.AddComponent<ContinuousImpulse>();
        _camera = main.AddComponent<STCameraMovement>();
        _camera.m_camera = vcam;
        _camera.m_cameraFollowTarget = _target;
        _camera.m_background = Backdrop("background");
        _camera.m_shaker = shaker;
        _camera.m_shakerLoop = loop;
        _camera.m_audioRain = new AudioClip("rain", 3f);
        // Ignores the requested name and returns the backdrop built above, so no asset has to be
        // loaded.
        _camera.BackdropLoader = _ => autumn;
        main.SetActive(true);
        _realCamera = main.transform;

        var hero = new GameObject("hero") { tag = "Player" };
        hero.SetActive(false);
        // Taken out of the simulation, so that physics does not move the hero between the
        // positions the benchmark writes.
        hero.AddComponent<Rigidbody2D>().simulated = false;
        hero.AddComponent<STPlayerController>();
        hero.SetActive(true);
        _hero = hero.transform;
        _host.Run(5);
        // Both backgrounds have to be present throughout the measurement, hence the very large
        // second argument. The check below stops the setup if no outgoing background exists, since
        // the late step would then have fewer layers to place than the plain loop.
        GameController.ChangeBackground(Season.Autumn, 1e6f);
        _host.Run(5);
        if (_camera.OutgoingBackground is null) throw new InvalidOperationException("the cross-fade did not start");

        // The plain loop's own follow target and six layers, with the same effects.
        _plainTarget = new GameObject("plain-follow").transform;
        _plainLayers = new Transform[6];
        // Entry i of these arrays belongs to plain layer i, three for each background. The lengths
        // are three picture widths: 3 * 30.72 = 92.16 and 3 * 10.24 = 30.72.
        _effects = [1f, 0.8f, 0.5f, 1f, 0.8f, 0.5f];
        _starts = new float[6];
        _lengths = [92.16f, 30.72f, 30.72f, 92.16f, 30.72f, 30.72f];
        _lastX = new float[6];
        for (int i = 0; i < 6; i++) _plainLayers[i] = new GameObject("plain-layer").transform;
    }

    /// <summary>The hero a little further each call, the real camera where the rig would put it, then the step.</summary>
    [Benchmark]
    public void FollowCamera()
    {
        _x += 0.15f;
        _hero.position = new Vector3(_x, 0f, 0f);
        _realCamera.position = new Vector3(_x, 1.2f, -10f);
        // Calls the late step directly instead of running a host frame, so the rest of the
        // engine's frame is not timed.
        _camera.RunLateStep();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        _x += 0.15f;
        _hero.position = new Vector3(_x, 0f, 0f);
        _realCamera.position = new Vector3(_x, 1.2f, -10f);
        var p = _hero.position;
        var goal = new Vector3(p.X, 0f, 0f);
        // _velocity is passed by reference and kept between calls; resetting it would restart the
        // smoothing each time.
        _plainTarget.position = VectorMath.SmoothDamp(_plainTarget.position, goal, ref _velocity, 0.2f, float.PositiveInfinity, Frame);
        var cam = _realCamera.position;
        // Half the view's width at 16:9: 5.4 * 16 / 9 = 9.6 units.
        const float half = 5.4f, halfWidth = 5.4f * 16f / 9f;
        for (int i = 0; i < _plainLayers.Length; i++)
        {
            _plainLayers[i].position = new Vector3(_starts[i] + _effects[i] * cam.X, cam.Y - half, cam.Z + 1f);
            // How far the camera has moved relative to the layer. An effect of 1 gives 0, so that
            // layer follows the camera and never shifts. An effect of 0.5 gives half the camera's
            // x, so from a start of 0 the first shift comes once the camera passes 19.2, and the
            // start becomes 30.72.
            float d = (1f - _effects[i]) * cam.X;
            if (d > _starts[i] + halfWidth && MathF.Abs(cam.X - _lastX[i]) > 1f)
            {
                _starts[i] += _lengths[i];
                // The camera's x is recorded only when one shift was enough. If the layer is still
                // too far behind, the old value stays, so the next call can shift it again without
                // waiting for another unit of travel.
                if (d <= _starts[i] + halfWidth) _lastX[i] = cam.X;
            }
            else if (d < _starts[i] - halfWidth && MathF.Abs(cam.X - _lastX[i]) > 1f)
            {
                // The same rule to the left, with the signs turned round.
                _starts[i] -= _lengths[i];
                if (d >= _starts[i] - halfWidth) _lastX[i] = cam.X;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
