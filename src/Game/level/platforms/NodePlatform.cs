using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>What a moving platform does at the ends of its node list, and whether it sets off by itself.</summary>
public enum MovingPlatformType
{
    PingPong = 0,
    Elevator = 1,
    Loop = 2,
}

/// <summary>
/// The stepping both node-list platforms share (<see cref="MovingPlatform"/>, <see cref="MovingPlatformByKey"/>):
/// nodes fixed in world space when the object is created, a wait at each node, and every physics step a small
/// position move of the object's (kinematic) body towards the node it heads for. Speeds are in tenths of a
/// world unit per second. Riders are carried by the physics layer's moving frame once a catcher on the
/// platform has parented them under it.
/// </summary>
public abstract class NodePlatform : Behaviour, IFieldCheck
{
    /// <summary>Closer than this (in 3D) to its target, the platform has arrived.</summary>
    public const float ArrivalRadius = 0.1f;
    /// <summary>What one physics step turns the step budget into: a tenth of a unit per unit of speed and second.</summary>
    public const float MoveRatio = 0.1f;
    /// <summary>A wait this short does not stop the platform at its node.</summary>
    public const float NoWait = 0.001f;

    /// <summary>Tenths of a world unit per second.</summary>
    public float speed = 1f;
    /// <summary>The nodes in the object's local space; node 0 is normally the origin.</summary>
    public Vector3[] localNodes = [Vector3.Zero];
    /// <summary>Seconds to wait at each node, one entry per node.</summary>
    public float[] waitTimes = [0f];

    [NonSerialized] protected Vector3[] m_worldNode = [];
    [NonSerialized] protected Rigidbody2D? m_rigibody;
    [NonSerialized] protected int m_current;
    [NonSerialized] protected int m_next;
    [NonSerialized] protected int m_dir = 1;
    [NonSerialized] protected float m_waitTime = -1f;
    [NonSerialized] protected Vector2 m_velocity;
    [NonSerialized] protected bool m_started;
    [NonSerialized] protected float m_slowSpeedRatio = 1f;

    public Vector3[] worldNode => m_worldNode;
    public Vector2 velocity => m_velocity;
    public int CurrentNode => m_current;
    public int NextNode => m_next;
    public int Direction => m_dir;
    public float WaitLeft => m_waitTime;

    /// <summary>Whether <see cref="Init"/> sets the platform off at once (a ping-pong platform does).</summary>
    protected abstract bool StartsByItself { get; }

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        // The path is fixed here: moving the object later does not move its nodes.
        m_worldNode = new Vector3[localNodes.Length];
        for (int i = 0; i < localNodes.Length; i++) m_worldNode[i] = transform.TransformPoint(localNodes[i]);
        m_rigibody = GetComponent<Rigidbody2D>();
    }

    protected override void Start() => Init();

    protected override void FixedUpdate() => Step(Time.deltaTime);

    public void Init()
    {
        m_dir = 1;
        m_current = 0;
        m_next = m_worldNode.Length >= 2 ? 1 : 0;
        m_waitTime = WaitAt(0);
        m_started = StartsByItself;
    }

    public void StartMoving() => m_started = true;

    public void StopMoving() => m_started = false;

    /// <summary>Back on node 0 and set up again, as at the start.</summary>
    public void ResetPlatform()
    {
        if (m_worldNode.Length > 0) Place(m_worldNode[0]);
        Init();
    }

    public void UpdateVelocity(float ratio) => m_slowSpeedRatio = ratio;

    /// <summary>Heads back to the node reached last, then runs on forwards.</summary>
    public void MoveForward() => Turn(1);

    /// <summary>Heads back to the node reached last, then runs on backwards.</summary>
    public void MoveBackward() => Turn(-1);

    private void Turn(int dir)
    {
        m_started = true;
        (m_current, m_next) = (m_next, m_current);
        m_dir = dir;
    }

    /// <summary>One physics step of travel.</summary>
    public abstract void Step(float dt);

    /// <summary>
    /// Whether the step has a node to head for. An elevator stopped past its end and turned twice before a
    /// step points outside its list: running on outwards, the end rule applies first (it stays); turned
    /// inwards, it heads for the node it stands on and runs on from there. A step never reads outside the list.
    /// </summary>
    protected bool ReadyToMove()
    {
        if (!m_started || m_worldNode.Length < 2) return false;
        int count = m_worldNode.Length;
        if (m_next < 0 || m_next >= count)
        {
            bool outwards = m_next >= count ? m_dir > 0 : m_dir < 0;
            if (outwards || m_current < 0 || m_current >= count) ApplyEndRule();
            else
            {
                // Heading for the node it stands on: the arrival there turns it on along its run.
                m_next = m_current;
                m_current = -1;
            }
        }
        return m_started && m_current != m_next;
    }

    /// <summary>The end rule for an index that has left the list; elevators stop (the index stays outside).</summary>
    protected abstract void ApplyEndRule();

    /// <summary>
    /// Asks the body to move a step of <paramref name="step"/> (before the move ratio) towards
    /// <paramref name="target"/>, never past it, and records the step vector. Returns the step taken.
    /// </summary>
    protected float MoveTowards(Vector3 target, float step)
    {
        var p = transform.position;
        var flat = new Vector2(target.X - p.X, target.Y - p.Y);
        float distance = flat.Length();
        var direction = distance <= 1e-5f ? Vector2.Zero : flat / distance;
        // A fast platform's pass would step over its node and shake about it for ever: it stops on the node.
        float scale = MoveRatio * m_slowSpeedRatio;
        if (scale > 0f && step * scale > distance) step = distance / scale;
        m_velocity = step * direction * m_slowSpeedRatio;
        if (m_rigibody is { } body && body) body.MovePosition(body.position + MoveRatio * m_velocity);
        return step;
    }

    protected bool Arrived(Vector3 target) => Vector3.Distance(transform.position, target) < ArrivalRadius;

    protected float WaitAt(int node) => node >= 0 && node < waitTimes.Length ? waitTimes[node] : 0f;

    /// <summary>Puts the object and its body on a point at once, dropping any move still asked of the body.</summary>
    protected void Place(Vector3 at)
    {
        // Riders are let go where they are: a jump of the platform must not take them along.
        GetComponent<STPlatformCatcher>()?.ReleaseAll();
        transform.position = at;
        if (m_rigibody is { } body && body)
        {
            body.position = new Vector2(at.X, at.Y);
            body.MovePosition(body.position);
        }
    }

    public virtual void CheckFields(FieldReport report)
    {
        if (localNodes.Length == 0) report.Error(nameof(localNodes), "is empty; a platform needs at least its own node");
        if (waitTimes.Length != localNodes.Length)
            report.Error(nameof(waitTimes), $"has {waitTimes.Length} entries for {localNodes.Length} nodes; give one wait per node");
        if (report.Component.GetComponent<Rigidbody2D>() is null)
            report.Error(nameof(m_rigibody), "the object carries no Rigidbody2D; the platform has nothing to move");
    }
}
