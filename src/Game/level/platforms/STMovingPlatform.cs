using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A platform whose whole journey is one tween sequence: a linear leg to each node after node 0, each
/// delayed by the wait of the node it leaves, and (unless it loops) half the last node's wait at the end.
/// Ping-pong platforms play it as an endless yoyo and loops as an endless restart, both jumped far into the
/// endless play at once (a ping-pong platform shows at its last node, a loop at node 0); an elevator waits
/// paused at its start for its drivers. With a body on the object the legs move the body through the
/// physics step, so what rides on it is carried evenly; without one they move the transform.
/// </summary>
public sealed class STMovingPlatform : Behaviour, IFieldCheck
{
    /// <summary>Turns <see cref="speed"/> into world units per second.</summary>
    public const float M_MOVE_RATIO = 0.1f;
    /// <summary>How many cycles an endless platform is put into its play, so either direction has room.</summary>
    public const double FarCycles = 1_000_001;

    public bool autoPlay;
    /// <summary>Tenths of a world unit per second.</summary>
    public float speed = 1f;
    public MovingPlatformType platformType = MovingPlatformType.PingPong;
    public Vector2[] localNodes = [Vector2.Zero];
    /// <summary>Seconds to wait at each node, one entry per node.</summary>
    public float[] waitTimes = [0f];

    [NonSerialized] private Vector2[] m_worldNode = [];
    [NonSerialized] private Sequence? m_sequence;
    [NonSerialized] private Rigidbody2D? _body;

    public Vector2[] worldNodes => m_worldNode;

    /// <summary>The sequence exists and is playing.</summary>
    public bool Started => m_sequence is { IsActive: true, IsPlaying: true };

    /// <summary>The journey, for those who watch its play head; null when none was built.</summary>
    public Sequence? Journey => m_sequence is { IsActive: true } s ? s : null;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        _body = GetComponent<Rigidbody2D>();
        m_worldNode = new Vector2[localNodes.Length];
        for (int i = 0; i < localNodes.Length; i++)
        {
            var w = transform.TransformPoint(new Vector3(localNodes[i], 0f));
            m_worldNode[i] = new Vector2(w.X, w.Y);
        }
    }

    protected override void Start()
    {
        if (m_worldNode.Length >= 2) Init(true);
    }

    protected override void OnDestroy() => m_sequence?.Kill();

    /// <summary>Builds the journey from where the platform stands; <paramref name="addLoopNode"/> closes a loop's path once.</summary>
    public void Init(bool addLoopNode)
    {
        if (speed <= 0f)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STMovingPlatform.speed: is {speed}; no journey is built and the platform stands still.");
            return;
        }
        m_sequence = Tween.Sequence();
        if (addLoopNode && platformType == MovingPlatformType.Loop)
        {
            var closed = new Vector2[m_worldNode.Length + 1];
            m_worldNode.CopyTo(closed, 0);
            closed[^1] = m_worldNode[0];
            m_worldNode = closed;
        }
        for (int i = 1; i < m_worldNode.Length; i++)
        {
            float seconds = Vector2.Distance(m_worldNode[i], m_worldNode[i - 1]) / (speed * M_MOVE_RATIO);
            m_sequence.Append(Leg(m_worldNode[i], seconds).SetEase(Ease.Linear).SetDelay(WaitAt(i - 1)));
        }
        if (platformType != MovingPlatformType.Loop) m_sequence.AppendInterval(WaitAt(waitTimes.Length - 1) * 0.5f);
        m_sequence.SetAutoKill(false);
        switch (platformType)
        {
            case MovingPlatformType.PingPong:
            case MovingPlatformType.Loop:
                m_sequence.SetLoops(-1, platformType == MovingPlatformType.PingPong ? LoopType.Yoyo : LoopType.Restart);
                m_sequence.Goto(FarCycles * m_sequence.Length);
                // The jump only asks the body to move there, and the physics moves a body at most 2 units a
                // step: put it where the jump shows it at once (a ping-pong at its last node, a loop at node 0).
                Place(platformType == MovingPlatformType.PingPong ? m_worldNode[^1] : m_worldNode[0]);
                break;
            default:
                m_sequence.Pause();
                break;
        }
        if (autoPlay) m_sequence.Play();
    }

    private Tweener Leg(Vector2 to, float seconds)
        => _body is { } body && body ? body.DOMove(to, seconds) : transform.DOMove(to, seconds);

    public void MoveForward() => m_sequence?.PlayForward();

    /// <summary>Plays back towards the start; at the start already there is nothing to play back.</summary>
    public void MoveBackward()
    {
        if (m_sequence is not { IsActive: true } s) return;
        if (s.Elapsed() <= 0) s.Pause();
        else s.PlayBackwards();
    }

    public void StopMove() => m_sequence?.Pause();

    public void ResumeMove() => m_sequence?.Play();

    /// <summary>A new journey from wherever the platform stands.</summary>
    public void RestartMove()
    {
        if (m_worldNode.Length < 2) return;
        m_sequence?.Kill();
        Init(false);
    }

    /// <summary>Puts the platform on node 0 at once (its drivers' reset), dropping any move still asked of its body.</summary>
    public void PlaceAtStart()
    {
        if (m_worldNode.Length > 0) Place(m_worldNode[0]);
    }

    private void Place(Vector2 at)
    {
        // Riders are let go where they are: a jump of the platform must not take them along.
        GetComponent<STPlatformCatcher>()?.ReleaseAll();
        transform.position = new Vector3(at, transform.position.Z);
        if (_body is { } body && body)
        {
            body.position = at;
            body.MovePosition(at);
        }
    }

    public void UpdateVelocity(float speedRatio)
    {
        if (m_sequence is { IsActive: true } s) s.TimeScale = speedRatio;
    }

    private float WaitAt(int node) => node >= 0 && node < waitTimes.Length ? waitTimes[node] : 0f;

    public void CheckFields(FieldReport report)
    {
        if (localNodes.Length == 0) report.Error(nameof(localNodes), "is empty; a platform needs at least its own node");
        if (waitTimes.Length != localNodes.Length)
            report.Error(nameof(waitTimes), $"has {waitTimes.Length} entries for {localNodes.Length} nodes; give one wait per node");
        if (!(speed > 0f)) report.Error(nameof(speed), $"is {speed}; a journey needs a speed above 0");
    }
}
