using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>Builds platform objects for the tests: fields are set before the object wakes, as a level's loader sets them.</summary>
internal static class PlatformRig
{
    /// <summary>An inactive object on the ground layer with a kinematic body and a solid box.</summary>
    public static GameObject Body(ObjectWorld w, string name, Vector2 at, float width = 2f, float height = 0.5f, RigidbodyType2D type = RigidbodyType2D.Kinematic)
    {
        var go = w.Make(name, at, "Ground", "ground");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = type;
        go.AddComponent<BoxCollider2D>().size = new Vector2(width, height);
        return go;
    }

    /// <summary>Adds a component to an inactive object and sets its fields before it wakes.</summary>
    public static T With<T>(this GameObject go, Action<T>? set = null) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    public static T Wake<T>(this T c) where T : Component
    {
        c.gameObject.SetActive(true);
        return c;
    }

    /// <summary>A moving platform at <paramref name="at"/> whose nodes are given relative to it, started (one frame run).</summary>
    public static MovingPlatform Moving(ObjectWorld w, MovingPlatformType type, float speed, Vector2[] nodes, float[]? waits = null, Vector2 at = default)
    {
        var p = Body(w, "platform", at).With<MovingPlatform>(p =>
        {
            p.platformType = type;
            p.speed = speed;
            p.localNodes = nodes.Select(n => new Vector3(n, 0f)).ToArray();
            p.waitTimes = waits ?? new float[nodes.Length];
        }).Wake();
        w.Step();
        return p;
    }

    public static Vector2 Flat(Transform t) => new(t.position.X, t.position.Y);
}

/// <summary>Watches which node a platform reached last, frame by frame, with the game time of each arrival.</summary>
internal sealed class ArrivalLog
{
    private readonly NodePlatform _platform;
    private int _last;

    public ArrivalLog(NodePlatform platform)
    {
        _platform = platform;
        _last = platform.CurrentNode;
    }

    public List<(int Node, float Time)> Arrivals { get; } = new();

    public IEnumerable<int> Nodes => Arrivals.Select(a => a.Node);

    public void Run(ObjectWorld w, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / ObjectWorld.Frame);
        for (int i = 0; i < frames; i++)
        {
            w.Step();
            if (_platform.CurrentNode != _last)
            {
                _last = _platform.CurrentNode;
                Arrivals.Add((_last, Time.time));
            }
        }
    }
}
