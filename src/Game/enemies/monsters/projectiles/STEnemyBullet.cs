using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// An enemy bullet. After <see cref="Init"/> it flies straight at a fixed speed, its position set every
/// frame from its start and the time since (so the flight is exact whatever the frame rate), or, started
/// with speed 0, is left to the physics engine (lobbed bones, pipo volleys). It bursts on its first trigger
/// contact, except with monsters when a monster fired it, and never hurts by itself: the contact-damage
/// component on the same object does. One taken from a thrower's <see cref="BulletReserve"/> goes back there
/// when it ends instead of being destroyed.
/// </summary>
public sealed class STEnemyBullet : Behaviour, IFieldCheck
{
    public const float BurstSoundDistance = 15f;
    public const float TinyLength = 1e-5f;

    public GameObject? m_fxExplosion;
    public bool m_autoDestroy;
    public float m_timeDestroy = 10f;
    public bool m_fromMonster;
    public bool m_noNeedInit;
    public bool m_canRotate;
    [NonSerialized] public bool m_rotateClockwise;
    public float m_rotateSpeed;
    public Transform? m_bulletUI;
    public AudioClip? m_audioExplode;
    [NonSerialized] public Vector2 m_direction;
    [NonSerialized] public float m_speed;
    [NonSerialized] public float m_startTime;
    [NonSerialized] public Vector2 m_startPos;
    [NonSerialized] public Rigidbody2D? m_rigidbody;
    [NonSerialized] public bool m_start;
    /// <summary>The thrower's reserve this copy goes back to when it ends; none for a bullet that is destroyed.</summary>
    [NonSerialized] public BulletReserve? m_reserve;
    [NonSerialized] private bool m_spent;
    [NonSerialized] private float m_endTime = float.PositiveInfinity;

    protected override void Awake() => m_rigidbody = GetComponent<Rigidbody2D>();

    /// <summary>A unit vector along <paramref name="v"/>, or zero for one of length 1e-5 or less.</summary>
    public static Vector2 Normalised(Vector2 v)
    {
        float l = v.Length();
        return l > TinyLength ? v / l : Vector2.Zero;
    }

    public void Init(Vector2 direction, float speed, bool isClockWise)
    {
        m_direction = Normalised(direction);
        m_speed = speed;
        m_startTime = Time.time;
        m_startPos = new Vector2(transform.position.X, transform.position.Y);
        m_rotateClockwise = isClockWise;
        m_start = true;
        if (!m_autoDestroy) return;
        // A kept copy cannot be destroyed later, so it keeps the time it ends itself.
        if (m_reserve is null) Destroy(gameObject, m_timeDestroy);
        else m_endTime = Time.time + m_timeDestroy;
    }

    /// <summary>A kept copy made ready for its next flight: at rest at <paramref name="at"/>, its picture shown.</summary>
    public void Rearm(Vector3 at, Transform parent)
    {
        m_start = false;
        m_spent = false;
        m_endTime = float.PositiveInfinity;
        if (transform.parent != parent) transform.SetParent(parent, true);
        transform.position = at;
        transform.rotation = 0f;
        if (m_bulletUI is { } ui && ui) ui.gameObject.SetActive(true);
        gameObject.SetActive(true);
        if (m_rigidbody is { } body && body)
        {
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0f;
        }
    }

    /// <summary>
    /// Ends the bullet: destroyed at the end of the frame, or, kept by an open reserve, hidden at the same
    /// moment (in its late update, after every contact of the frame has been dealt) and handed back.
    /// </summary>
    public void Spend()
    {
        if (m_spent || !this) return;
        m_start = false;
        if (m_reserve is { Closed: false }) m_spent = true;
        else Destroy(gameObject);
    }

    protected override void LateUpdate()
    {
        if (!m_spent) return;
        m_spent = false;
        m_endTime = float.PositiveInfinity;
        if (m_reserve is not { Closed: false } reserve) { Destroy(gameObject); return; }
        gameObject.SetActive(false);
        reserve.Return(this);
    }

    protected override void Update()
    {
        if (!m_start) return;
        if (Time.time >= m_endTime) { Spend(); return; }
        if (m_canRotate)
        {
            if (m_rotateSpeed > 0 && m_bulletUI is { } ui && ui)
                ui.localRotation += m_rotateClockwise ? -m_rotateSpeed : m_rotateSpeed;
            else if (m_rigidbody is { } body && body)
            {
                var v = body.velocity;
                float a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
                transform.rotation = m_rotateClockwise ? -a : a;
            }
        }
        if (m_speed != 0f)
        {
            var p = m_startPos + m_direction * m_speed * (Time.time - m_startTime);
            transform.position = new Vector3(p, 0f);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_start && !m_noNeedInit) return;
        if (m_fromMonster && other.CompareTag(STObjectMonster.MonsterTag)) return;
        m_start = false;
        ExplosionEffect();
    }

    /// <summary>The burst: its effect where the bullet ends, its sound, the picture hidden, the bullet gone.</summary>
    public void ExplosionEffect()
    {
        if (!this) return;
        var p = transform.position;
        if (m_fxExplosion is { } fx && fx)
        {
            var burst = Instantiate(fx, transform.parent, false);
            burst.transform.position = new Vector3(p.X, p.Y, 0f);
            burst.SetActive(true);
        }
        if (m_audioExplode is not null) SoundManager.PlaySound3D(m_audioExplode, BurstSoundDistance, false, new Vector2(p.X, p.Y));
        if (m_bulletUI is { } ui && ui) ui.gameObject.SetActive(false);
        Spend();
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_fxExplosion, nameof(m_fxExplosion), "a bullet bursts into this effect");
        if (GetComponent<STObjectDealDamage>() is null)
            report.Error("(dealer)", "the bullet carries no STObjectDealDamage; it would hurt nobody");
    }
}
