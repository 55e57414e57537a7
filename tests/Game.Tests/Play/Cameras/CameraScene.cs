using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play.Cameras;

/// <summary>
/// The Game view's camera rig built in code: the real camera with its brain, shaker, looping shaker and the
/// follow camera; the hero camera (lens 5) with a confiner and an impulse listener, following its own
/// follow target; a three-layer background; and a stand-in hero without gravity, put where a case wants it.
/// </summary>
internal sealed class CameraScene
{
    public const float Lens = 5f;
    public static readonly Vector3 HeroOffset = new(0f, 1f, -10f);

    public GameObject MainCamera { get; }
    public Camera Real { get; }
    public CameraBrain Brain { get; }
    public STCameraMovement Movement { get; }
    public ImpulseSource Shaker { get; }
    public ContinuousImpulse Loop { get; }
    public VirtualCamera HeroCamera { get; }
    public CameraConfiner Confiner { get; }
    public Transform FollowTarget { get; }
    public GameObject Background { get; }
    public STPlayerController? Hero { get; private set; }

    public CameraScene(bool withHero = true, Action<STCameraMovement>? designer = null, GameObject? background = null)
    {
        Screen.SetSize(1920, 1080);
        var heroCam = new GameObject("hero-camera");
        heroCam.SetActive(false);
        HeroCamera = heroCam.AddComponent<VirtualCamera>();
        HeroCamera.OrthographicSize = Lens;
        HeroCamera.FollowOffset = HeroOffset;
        Confiner = heroCam.AddComponent<CameraConfiner>();
        heroCam.AddComponent<ImpulseListener>();
        FollowTarget = new GameObject("camera-follow") { tag = "camera-follow" }.transform;
        HeroCamera.Follow = FollowTarget;
        heroCam.SetActive(true);

        Background = background ?? Backdrop("background", (1f, BackgroundParallax.SpritePivot.Bot, true, 30f), (0.8f, BackgroundParallax.SpritePivot.Bot, false, 10f), (0.5f, BackgroundParallax.SpritePivot.Bot, false, 10f));

        MainCamera = new GameObject("Main Camera");
        MainCamera.SetActive(false);
        MainCamera.transform.position = new Vector3(0, 0, -10);
        Real = MainCamera.AddComponent<Camera>();
        Real.orthographicSize = Lens;
        Brain = MainCamera.AddComponent<CameraBrain>();
        Shaker = MainCamera.AddComponent<ImpulseSource>();
        Shaker.DefaultVelocity = new Vector3(0.2f, -1f, 0f);
        Loop = MainCamera.AddComponent<ContinuousImpulse>();
        Movement = MainCamera.AddComponent<STCameraMovement>();
        Movement.m_camera = HeroCamera;
        Movement.m_cameraFollowTarget = FollowTarget;
        Movement.m_background = Background;
        Movement.m_shaker = Shaker;
        Movement.m_shakerLoop = Loop;
        Movement.m_audioRain = new AudioClip("rain", 3f);
        designer?.Invoke(Movement);
        MainCamera.SetActive(true);

        if (withHero) AddHero();
    }

    public STPlayerController AddHero()
    {
        var go = new GameObject("hero") { tag = "Player" };
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        Hero = go.AddComponent<STPlayerController>();
        go.SetActive(true);
        return Hero;
    }

    public void PutHero(float x, float y)
    {
        var p = new Vector2(x, y);
        Hero!.transform.position = new Vector3(p, 0f);
        Hero.GetComponent<Rigidbody2D>()!.position = p;
    }

    /// <summary>A picture of the given size in world units (100 pixels a unit), pivot at its bottom centre.</summary>
    public static Sprite Picture(float width, float height = 2f)
    {
        int w = Math.Max(0, (int)MathF.Round(width * 100)), h = (int)MathF.Round(height * 100);
        return new Sprite("picture", new Texture2D("picture", Math.Max(1, w), h), new Rect(0, 0, w, h), new Vector2(0.5f, 0f));
    }

    /// <summary>A background root with a sorting group and one layer per entry, each with one picture of that width.</summary>
    public static GameObject Backdrop(string name, params (float effect, BackgroundParallax.SpritePivot pivot, bool fit, float width)[] layers)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<SortingGroup>();
        foreach (var (effect, pivot, fit, width) in layers)
        {
            var layer = new GameObject("layer");
            layer.transform.SetParent(root.transform, false);
            var parallax = layer.AddComponent<BackgroundParallax>();
            parallax.m_parallaxEffect = effect;
            parallax.m_pivot = pivot;
            parallax.fitHeight = fit;
            if (width >= 0)
            {
                var picture = new GameObject("picture");
                picture.transform.SetParent(layer.transform, false);
                picture.AddComponent<SpriteRenderer>().sprite = Picture(width);
            }
        }
        root.SetActive(true);
        return root;
    }
}
