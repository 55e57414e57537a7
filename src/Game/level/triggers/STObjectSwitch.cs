using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A lever the hero strikes. Every hit turns it (on, off, on …), raises its keys in order with the new
/// state (or always true) and itself as source, names it the last switch hit, and swings the lever to −45°
/// (on) or 45° (off). Switches sharing a sync key show the last-hit one's pose and state without raising
/// anything themselves. A revive can put it back (<see cref="ResetState"/>): off, at its first angle, silently.
/// </summary>
public sealed class STObjectSwitch : STObjectInteractive, IFieldCheck
{
    public const float OnAngle = -45f, OffAngle = 45f;

    /// <summary>Pose broadcast of the class: local position, local rotation (degrees, z), sync key, state.</summary>
    public static event Action<Vector3, Vector3, string, bool>? s_syncTransformEvent;
    /// <summary>Names the switch hit last.</summary>
    public static event Action<Transform>? s_masterEvent;

    public string[] m_keys = [];
    public string m_syncKey = "SYNC-KEY-1";
    public bool m_alwaysTrue;
    /// <summary>Carried in the level data; a struck switch has no inverted side.</summary>
    public bool m_invert;
    public Transform? m_switch;
    public float m_switchTime = 0.3f;

    [NonSerialized] public bool m_on;
    [NonSerialized] public bool m_master;
    [NonSerialized] private Tween? m_tweener;
    [NonSerialized] public float m_startAngle;

    protected override void OnCreate()
    {
        base.OnCreate();
        FieldChecks.LogFaults(this);
        m_on = false;
        if (m_switch is { } lever) m_startAngle = To180(lever.localRotation);
        s_syncTransformEvent += OnSyncTransform;
        s_masterEvent += OnMaster;
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        s_syncTransformEvent -= OnSyncTransform;
        s_masterEvent -= OnMaster;
        m_tweener?.Kill();
        m_tweener = null;
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        base.OnHit(attackerInfor);
        m_on = !m_on;
        foreach (var key in m_keys) GameController.DoTrigger(key, m_alwaysTrue || m_on, gameObject);
        s_masterEvent?.Invoke(transform);
        UpdateState();
    }

    /// <summary>The swing, broadcasting the pose at every step.</summary>
    public void UpdateState()
    {
        m_tweener?.Kill();
        if (m_switch is not { } lever) return;
        float angle = To180(lever.localRotation);
        m_tweener = Tween.To(() => angle, v =>
            {
                angle = v;
                if (!lever) return;
                lever.localRotation = v;
                s_syncTransformEvent?.Invoke(lever.localPosition, new Vector3(0f, 0f, v), m_syncKey, m_on);
            }, m_on ? OnAngle : OffAngle, m_switchTime)
            .SetTarget(this);
    }

    private void OnMaster(Transform master) => m_master = ReferenceEquals(master, transform);

    private void OnSyncTransform(Vector3 position, Vector3 rotation, string key, bool state)
    {
        if (m_switch is not { } lever || !lever || m_master || !string.Equals(key, m_syncKey, StringComparison.Ordinal)) return;
        lever.localPosition = position;
        lever.localRotation = rotation.Z;
        m_on = state;
    }

    /// <summary>Back to off at the first angle at once: no swing, no broadcast, no key.</summary>
    public void ResetState()
    {
        m_on = false;
        m_tweener?.Kill();
        if (m_switch is { } lever) lever.localRotation = m_startAngle;
    }

    /// <summary>An angle brought into (−180, 180].</summary>
    public static float To180(float degrees)
    {
        float z = degrees % 360f;
        if (z < 0) z += 360f;
        return z > 180f ? z - 360f : z;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_switch, nameof(m_switch), "the lever that swings is missing, so no hit shows");
        if (m_keys.Length == 0) report.Error(nameof(m_keys), "is empty; the switch raises nothing");
    }
}

/// <summary>
/// The older lever the hero pushes over on a hinge. Only the lever the hero's colliders last touched (the
/// master) raises its keys: it turns on when tilted to 45° or less and off at 315° or more (mirrored when
/// inverted), playing its sound before each key, and shows its pose to the levers of its sync key.
/// </summary>
public sealed class ObjectSwitch : Behaviour, IFieldCheck
{
    public const float OffFrom = 315f, OnUpTo = 45f, RestNormal = 320f, RestInverted = 42f, Swing = 80f;

    public static event Action<Vector3, Vector3, string, bool>? s_syncTransformEvent;
    public static event Action<Transform>? s_masterEvent;

    public string[] m_keys = [];
    public string m_syncKey = "SYNC-KEY-1";
    public bool m_invert;
    public Transform? m_switchJoin;
    public AudioClip? m_audio;

    [NonSerialized] public bool m_on;
    [NonSerialized] public bool m_master;
    [NonSerialized] private bool _listening;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_on = false;
        s_syncTransformEvent += OnSyncTransform;
        s_masterEvent += OnMaster;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        s_syncTransformEvent -= OnSyncTransform;
        s_masterEvent -= OnMaster;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other) && !m_master) s_masterEvent?.Invoke(transform);
    }

    protected override void Update()
    {
        if (m_switchJoin is not { } lever || !lever) return;
        float z = Wrap360(lever.localRotation);
        bool flipped = false;
        if (m_on != m_invert && z >= OffFrom) { m_on = m_invert; flipped = true; }
        else if (m_on == m_invert && z <= OnUpTo) { m_on = !m_invert; flipped = true; }
        if (flipped && m_master)
            foreach (var key in m_keys)
            {
                SoundManager.PlaySound3D(m_audio, LevelObjects.NearSound, false, LevelObjects.Flat(transform.position));
                GameController.DoTrigger(key, m_on, gameObject);
            }
        if (m_master) s_syncTransformEvent?.Invoke(lever.localPosition, new Vector3(0f, 0f, lever.localRotation), m_syncKey, m_on);
    }

    private void OnMaster(Transform master) => m_master = ReferenceEquals(master, transform);

    private void OnSyncTransform(Vector3 position, Vector3 rotation, string key, bool state)
    {
        if (m_switchJoin is not { } lever || !lever || m_master || !string.Equals(key, m_syncKey, StringComparison.Ordinal)) return;
        lever.localPosition = position;
        lever.localRotation = rotation.Z;
        m_on = state;
    }

    public void ResetState()
    {
        m_on = false;
        InitDirection();
    }

    /// <summary>The rest pose and hinge limits: 320° and 0..−80 for a normal lever, 42° and 0..80 inverted.</summary>
    public void InitDirection()
    {
        if (m_switchJoin is not { } lever) return;
        lever.localRotation = m_invert ? RestInverted : RestNormal;
        if (lever.GetComponent<HingeJoint2D>() is { } hinge)
            hinge.limits = new JointAngleLimits2D { min = 0f, max = m_invert ? Swing : -Swing };
    }

    public static float Wrap360(float degrees)
    {
        float z = degrees % 360f;
        if (z < 0) z += 360f;
        return z >= 360f ? 0f : z;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_switchJoin, nameof(m_switchJoin), "the hinged lever is missing, so the switch never flips");
        if (m_switchJoin is { } j && j.IsAlive && j.GetComponent<HingeJoint2D>() is null)
            report.Error(nameof(m_switchJoin), $"'{j.name}' has no HingeJoint2D; the lever cannot be pushed over");
        report.Required(m_audio, nameof(m_audio), "the lever flips in silence");
        if (m_keys.Length == 0) report.Error(nameof(m_keys), "is empty; the lever raises nothing");
    }
}

/// <summary>A part of a hinge lever that answers its own solid contacts with nothing, so they stop there.</summary>
public sealed class ObjectSwitchChild : Behaviour
{
    protected override void OnCollisionStay2D(Collision2D collision) { }
    protected override void OnCollisionExit2D(Collision2D collision) { }
}
