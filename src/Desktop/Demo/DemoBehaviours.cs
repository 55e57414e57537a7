using Bladebound.Engine;

namespace Bladebound.Desktop;

/// <summary>Turns its object, to show the loop running.</summary>
public sealed class DemoSpinner : Behaviour
{
    protected override void Update() => transform.Rotate(90f * Time.deltaTime);
}

/// <summary>Scrolls its sprite's texture like a conveyor belt.</summary>
public sealed class DemoScroller : Behaviour
{
    private SpriteRenderer? _sprite;

    protected override void Start() => _sprite = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_sprite is null) return;
        var m = _sprite.material;
        m.mainTextureOffset = new Vector2((m.mainTextureOffset.X - Time.deltaTime) % 1f, 0);
    }
}

/// <summary>Runs back and forth along the ground with a little hop, for the camera to follow.</summary>
public sealed class DemoRunner : Behaviour
{
    /// <summary>How far either side of its start it runs.</summary>
    public float HalfRange = 10f;
    public float Speed = 4f;
    private Vector3 _start;

    protected override void Start() => _start = transform.position;

    protected override void Update()
    {
        float x = Mathf.PingPong(Time.time * Speed + HalfRange, 2 * HalfRange) - HalfRange;
        float hop = MathF.Abs(MathF.Sin(Time.time * 5f)) * 0.6f;
        transform.position = _start + new Vector3(x, hop, 0);
    }
}
