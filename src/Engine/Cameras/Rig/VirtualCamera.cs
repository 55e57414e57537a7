namespace Bladebound.Engine;

/// <summary>
/// A camera the brain can take its view from. The live one is the enabled virtual camera of highest
/// <see cref="Priority"/>; among equals the one enabled most recently. It follows <see cref="Follow"/>
/// at <see cref="FollowOffset"/> (with optional damping and dead zone), is kept inside its
/// <see cref="CameraConfiner"/> if it has one, and shakes with its <see cref="ImpulseListener"/>.
/// </summary>
public class VirtualCamera : Behaviour
{
    // Damping reaches 99% of the way in the damping time.
    private static readonly float DampingRate = MathF.Log(100f);

    [SerializeField] private int m_priority = 10;
    [SerializeField] private float m_orthographicSize = 5f;
    /// <summary>What the camera follows; without one it stays where its transform is.</summary>
    public Transform? Follow;
    /// <summary>Where the camera stands relative to <see cref="Follow"/> (z is the camera's depth).</summary>
    public Vector3 FollowOffset = new(0, 0, -10);
    /// <summary>Seconds to catch up on x and y; 0 follows at once.</summary>
    public Vector2 Damping;
    /// <summary>Width and height (world units) of a box around the camera centre in which the target may move without the camera moving.</summary>
    public Vector2 DeadZone;

    private Vector3 _followPoint;
    private bool _hasFollowPoint;

    internal long ActivationStamp;

    public int Priority
    {
        get => m_priority;
        set => m_priority = value;
    }

    /// <summary>The lens: half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => m_orthographicSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The lens size must be positive.");
            m_orthographicSize = value;
        }
    }

    /// <summary>This frame's output: followed, confined and shaken.</summary>
    public CameraState State { get; private set; }

    public bool IsLive => CameraRig.Current.LiveCamera == this;

    /// <summary>Forget the damped place: the next update snaps to the target.</summary>
    public void PreviousStateIsInvalid() => _hasFollowPoint = false;

    protected internal override void OnEnable()
    {
        _hasFollowPoint = false;
        CameraRig.Current.Register(this);
        State = new CameraState(transform.position, m_orthographicSize);
    }

    protected internal override void OnDisable() => CameraRig.Current.Unregister(this);

    internal void UpdateState(float dt, float aspect)
    {
        var pos = FollowPoint(dt);
        var confiner = GetComponent<CameraConfiner>();
        bool confined = confiner is { enabled: true };
        if (confined) pos = confiner!.Confine(pos, m_orthographicSize, aspect);
        var listener = GetComponent<ImpulseListener>();
        if (listener is { enabled: true })
        {
            pos += listener.Displacement(pos);
            // The shaken view is confined too: a blast at the wall must not show what lies beyond it.
            if (confined) pos = confiner!.Confine(pos, m_orthographicSize, aspect);
        }
        State = new CameraState(pos, m_orthographicSize);
    }

    private Vector3 FollowPoint(float dt)
    {
        if (Follow is null || !Follow.IsAlive)
        {
            _hasFollowPoint = false;
            return transform.position;
        }
        var desired = Follow.position + FollowOffset;
        if (!_hasFollowPoint)
        {
            _followPoint = desired;
            _hasFollowPoint = true;
        }
        else
        {
            var delta = desired - _followPoint;
            delta.X = OutsideDeadZone(delta.X, DeadZone.X * 0.5f);
            delta.Y = OutsideDeadZone(delta.Y, DeadZone.Y * 0.5f);
            _followPoint.X += Damp(delta.X, Damping.X, dt);
            _followPoint.Y += Damp(delta.Y, Damping.Y, dt);
            _followPoint.Z = desired.Z;
        }
        transform.position = _followPoint;
        return _followPoint;
    }

    private static float OutsideDeadZone(float d, float half)
    {
        if (!(half > 0)) return d;
        if (d > half) return d - half;
        if (d < -half) return d + half;
        return 0;
    }

    private static float Damp(float amount, float time, float dt)
    {
        if (!(time > 0) || dt <= 0) return time > 0 ? 0 : amount;
        return amount * (1f - MathF.Exp(-DampingRate * dt / time));
    }
}
