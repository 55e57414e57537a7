using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Turns an object in full turns or sweeps it between two angles (the directions of <see cref="m_minAngle"/>
/// and <see cref="m_maxAngle"/> from it), always the way <see cref="m_clockwise"/> says, even when that is the
/// long way round. With a key it waits for the trigger bus: each arrival flips it between running and paused,
/// or, when <see cref="m_canInvert"/>, reverses it (a finished sweep runs back the other way).
/// </summary>
public sealed class ObjectRotate : Behaviour, IFieldCheck
{
    public string m_key = "";
    public float m_timeRotate = 1f;
    public bool m_useLimits = true;
    public Vector2 m_minAngle;
    public Vector2 m_maxAngle;
    public bool m_clockwise;
    public bool m_loop;
    public LoopType m_loopType = LoopType.Yoyo;
    public bool m_canInvert;

    [NonSerialized] public Rigidbody2D? m_rig;
    [NonSerialized] public bool m_state;
    [NonSerialized] public Tween? m_tweener;
    [NonSerialized] public float m_minAngleValue;
    [NonSerialized] public float m_maxAngleValue;
    [NonSerialized] public bool m_tweenerKilled;

    /// <summary>The angle last applied to the body or the transform.</summary>
    public float Angle => m_rig is { } rig && rig ? rig.rotation : transform.rotation;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        GameController.triggerEvent += OnTrigger;
        m_state = false;
        m_rig = GetComponent<Rigidbody2D>();
        var p = new Vector2(transform.position.X, transform.position.Y);
        m_minAngleValue = AngleTo(m_minAngle - p);
        m_maxAngleValue = AngleTo(m_maxAngle - p);
        if (m_useLimits) transform.rotation = m_minAngleValue;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(m_key))
        {
            m_state = true;
            Play();
        }
    }

    protected override void OnDestroy()
    {
        GameController.triggerEvent -= OnTrigger;
        transform.DOKill();
        m_tweener?.Kill();
    }

    private static float AngleTo(Vector2 d) => MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;

    /// <summary>Starts the turn, or resumes it where it was paused.</summary>
    public void Play()
    {
        if (m_tweener is { } existing)
        {
            existing.TimeScale = 1f;
            return;
        }
        Tween tween;
        if (m_useLimits)
        {
            float a = m_minAngleValue < 0f ? m_minAngleValue + 360f : m_minAngleValue;
            float v = m_maxAngleValue < 0f ? m_maxAngleValue + 360f : m_maxAngleValue;
            m_minAngleValue = a;
            m_maxAngleValue = v;
            float w = 0f;
            // Shift the run so that a tween from min to max turns the chosen way: x − w is the angle shown.
            if (m_clockwise && a < v) { m_minAngleValue = 360f; w = 360f - a; m_maxAngleValue = v - a; }
            else if (!m_clockwise && a > v) { m_minAngleValue = 0f; w = 360f - a; m_maxAngleValue = v + 360f - a; }
            float x = m_minAngleValue;
            tween = Tween.To(() => x, value => { x = value; Apply(value - w); }, m_maxAngleValue, m_timeRotate)
                .OnStart(() => m_tweenerKilled = false)
                .OnKill(() => m_tweenerKilled = true);
        }
        else if (m_rig is { } rig && rig)
        {
            float x = 0f;
            tween = Tween.To(() => x, value => { x = value; rig.MoveRotation(value); }, m_clockwise ? -360f : 360f, m_timeRotate);
        }
        else tween = transform.DORotate(m_clockwise ? -360f : 360f, m_timeRotate);
        tween.SetEase(Ease.Linear).SetTarget(this);
        if (m_loop) tween.SetLoops(-1, m_loopType);
        m_tweener = tween;
    }

    /// <summary>Pauses the turn (its time scale 0).</summary>
    public void Stop()
    {
        if (m_tweener is { } t) t.TimeScale = 0f;
    }

    private void Apply(float angle)
    {
        if (m_rig is { } rig && rig) rig.MoveRotation(angle);
        else transform.rotation = angle;
    }

    public void OnTrigger(string key, bool state, GameObject? source)
    {
        if (key != m_key) return;
        m_state = !m_state;
        if (m_canInvert && m_tweener is { } tween)
        {
            if (m_useLimits && m_tweenerKilled)
            {
                m_tweener = null;
                m_clockwise = !m_clockwise;
                (m_minAngleValue, m_maxAngleValue) = (m_maxAngleValue, m_minAngleValue);
                Play();
            }
            else if (tween.IsBackwards) tween.PlayForward();
            else tween.PlayBackwards();
            return;
        }
        if (m_state) Play();
        else Stop();
    }

    public void CheckFields(FieldReport report)
    {
        if (!(m_timeRotate > 0f)) report.Error(nameof(m_timeRotate), $"is {m_timeRotate}; a turn must take some time");
    }
}

/// <summary>Spins a kinematic body at a steady 360 / <see cref="m_time"/> degrees a second.</summary>
public sealed class ObjectGear : Behaviour, IFieldCheck
{
    public float m_time;
    public bool m_clockwise;

    [NonSerialized] public Rigidbody2D? m_rigid;
    [NonSerialized] public float m_angle;
    [NonSerialized] private bool _sound;

    protected override void Awake()
    {
        _sound = FieldChecks.LogFaults(this);
        m_rigid = GetComponent<Rigidbody2D>();
        if (m_rigid is not { } body) return;
        body.bodyType = RigidbodyType2D.Kinematic;
        m_angle = body.rotation;
    }

    protected override void FixedUpdate()
    {
        // A gear of no turning time has been reported and stands still rather than spinning infinitely fast.
        if (!_sound || m_rigid is not { } body || !body) return;
        m_angle += Time.deltaTime * (m_clockwise ? -360f : 360f) / m_time;
        body.MoveRotation(m_angle);
    }

    public void CheckFields(FieldReport report)
    {
        if (!(m_time > 0f)) report.Error(nameof(m_time), $"is {m_time}; seconds per turn must be above 0");
        if (report.Component.GetComponent<Rigidbody2D>() is null) report.Error(nameof(m_rigid), "the object carries no Rigidbody2D; there is nothing to turn");
    }
}
