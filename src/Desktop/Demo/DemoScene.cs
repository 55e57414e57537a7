using Bladebound.Engine;

namespace Bladebound.Desktop;

/// <summary>
/// A small scene made in code that exercises the host's drawing: sprites on several sorting layers, a
/// 9-sliced panel, a scrolling tiled strip, a particle fountain, a line, world text and a spinning square;
/// a level wider than the view in which a virtual camera follows a running square, held inside the level
/// by a confiner; and an interface panel over it all. Shown with --demo, and until the game registers its
/// own first scene.
/// </summary>
public static class DemoScene
{
    /// <summary>Known colours the window test looks for.</summary>
    public static readonly Color Sky = new(0.22f, 0.32f, 0.5f);
    public static readonly Color Void = new(0.02f, 0.02f, 0.03f);
    public static readonly Color Sun = new(1f, 0.8f, 0f);
    public static readonly Color Marker = new(1f, 0f, 0f);
    public static readonly Color RunnerColor = new(1f, 0.35f, 0.7f);

    /// <summary>The level the camera is kept inside: wider than one view, exactly one view high.</summary>
    public static readonly Vector2 LevelSize = new(24f, 10f);

    public static void Build()
    {
        var white = Solid();
        var runner = Square("Runner", white, new Vector3(0, -4, 0), 0.8f, RunnerColor, "Foreground", 5);
        runner.gameObject.AddComponent<DemoRunner>().HalfRange = LevelSize.X / 2 - 2f;
        BuildCameraRig(runner.transform);

        // Everything outside the level shows the camera's void colour, so a camera that leaves it shows.
        var level = Square("Level", white, Vector3.Zero, 1f, Sky, "Background", -10);
        level.transform.localScale = new Vector3(LevelSize.X, LevelSize.Y, 1);

        // The red marker is made first yet must draw over the sun: the sorting layer decides, not the order made.
        Square("Marker", white, new Vector3(-3, 2, 0), 1.5f, Marker, "Default", 0);
        Square("Sun", white, new Vector3(-3, 2, 0), 3f, Sun, "Background", 0);
        Square("Hill", white, new Vector3(8.5f, -3.5f, 0), 5f, new Color(0.2f, 0.45f, 0.25f), "Background", -1);
        Square("Far hill", white, new Vector3(-9, -3.5f, 0), 5f, new Color(0.16f, 0.36f, 0.2f), "Background", -1);

        var panel = new GameObject("Panel").AddComponent<SpriteRenderer>();
        panel.sprite = new Sprite("panel", Framed(), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f, new Vector4(4, 4, 4, 4));
        panel.drawMode = SpriteDrawMode.Sliced;
        panel.size = new Vector2(6, 3);
        panel.transform.position = new Vector3(3, -1, 0);
        panel.sortingLayerName = "Foreground";

        var belt = new GameObject("Belt").AddComponent<SpriteRenderer>();
        belt.sprite = new Sprite("stripes", Stripes(), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 32f);
        belt.drawMode = SpriteDrawMode.Tiled;
        belt.size = new Vector2(LevelSize.X, 0.5f);
        belt.transform.position = new Vector3(0, -4.75f, 0);
        belt.gameObject.AddComponent<DemoScroller>();

        var fx = new GameObject("Fountain").AddComponent<ParticleSystem>();
        fx.transform.position = new Vector3(-1, -4.5f, 0);
        fx.main.startLifetime = new MinMaxFloat(1f, 1.6f);
        fx.main.startSpeed = new MinMaxFloat(3f, 5f);
        fx.main.startSize = new MinMaxFloat(0.2f, 0.4f);
        fx.main.startColor = new MinMaxColor(new Color(0.4f, 0.8f, 1f), new Color(1f, 1f, 1f));
        fx.main.gravityModifier = 0.5f;
        fx.main.simulationSpace = ParticleSystemSimulationSpace.World;
        fx.emission.rateOverTime = 80f;
        fx.emission.SetBursts(new ParticleBurst(0f, 40));
        fx.shape.angle = 20f;
        fx.shape.radius = 0.1f;
        fx.colorOverLifetime.enabled = true;
        fx.colorOverLifetime.color = new Gradient(Color.white, new Color(1, 1, 1, 0));
        fx.sortingLayerName = "Effects";

        var line = new GameObject("Laser").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-11, -1, 0), new Vector3(-7, 0, 0), new Vector3(-3, -1, 0)]);
        line.startWidth = 0.15f; line.endWidth = 0.05f;
        line.startColor = new Color(0, 1, 1); line.endColor = new Color(1, 0, 1);
        line.sortingLayerName = "Effects";

        var text = new GameObject("Title").AddComponent<TextMesh>();
        text.text = "Bladebound";
        text.fontSize = 8;
        text.transform.position = new Vector3(-3, 4, 0);
        text.sortingLayerName = "Foreground";

        var spinner = Square("Spinner", white, new Vector3(8, -0.5f, 0), 1f, new Color(0.9f, 0.9f, 1f), "Foreground", 1);
        spinner.gameObject.AddComponent<DemoSpinner>();

        DemoInterface.Build();
    }

    /// <summary>The main camera takes its view from a virtual camera that follows the runner inside the level.</summary>
    private static void BuildCameraRig(Transform target)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Void;
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<CameraBrain>();

        var bounds = new GameObject("Level Bounds").AddComponent<BoxShape2D>();
        bounds.size = LevelSize;

        var follow = new GameObject("Follow Camera");
        var vcam = follow.AddComponent<VirtualCamera>();
        vcam.Follow = target;
        vcam.Damping = new Vector2(0.3f, 0.3f);
        vcam.OrthographicSize = 5f;
        follow.AddComponent<CameraConfiner>().BoundingShape = bounds;
    }

    private static SpriteRenderer Square(string name, Texture2D tex, Vector3 pos, float size, Color color, string layer, int order)
    {
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(name, tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f / size);
        sr.color = color;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        sr.transform.position = pos;
        return sr;
    }

    private static Texture2D Solid() => Make("demo/white", 4, (_, _) => (255, 255, 255, 255));

    private static Texture2D Framed() => Make("demo/panel", 16, (x, y) =>
        x < 4 || y < 4 || x >= 12 || y >= 12 ? ((byte)230, (byte)230, (byte)240, (byte)255) : ((byte)30, (byte)50, (byte)120, (byte)220));

    private static Texture2D Stripes() => Make("demo/stripes", 16, (x, y) =>
        ((x + y) / 4) % 2 == 0 ? ((byte)240, (byte)200, (byte)40, (byte)255) : ((byte)40, (byte)40, (byte)40, (byte)255));

    private static Texture2D Make(string address, int n, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var (r, g, b, a) = pixel(x, y);
            int i = (y * n + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        return new Texture2D(address, n, n) { Pixels = px, PointFilter = true };
    }
}
