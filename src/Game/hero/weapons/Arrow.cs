/*
 * Flies a physics projectile from launch to its first contact. Awake fetches the body that Init
 * pushes, so Init has to come after it; Init also builds the damage record and sets m_ready. That
 * flag gates both FixedUpdate and OnTriggerEnter2D, so the arrow neither turns nor hits before
 * launch or after its contact.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The bow's arrow: pushed off once, turned along its flight every physics step, light for its first
/// seconds and then falling hard. The first trigger contact with anything but the hero ends it, hitting
/// the contact when it is hittable. Its record is its own: no number, never critical.
/// </summary>
public sealed class Arrow : Behaviour, IFieldCheck
{
    public float m_straightFlyTime = 3f;
    public float m_fallGravity = 3f;
    public GameObject? m_fxMonsterBeingHit;
    public Transform? m_effPoint;
    public AudioClip? m_hitAudio;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfo;
    [NonSerialized] public bool m_ready;
    [NonSerialized] public float m_speed;
    [NonSerialized] public float m_straightTimer;
    [NonSerialized] private Rigidbody2D? m_rigidbody2D;

    protected override void Awake()
    {
        m_rigidbody2D = GetComponent<Rigidbody2D>();
        FieldChecks.LogFaults(this);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_fxMonsterBeingHit, nameof(m_fxMonsterBeingHit), "an arrow ends without an impact");
        report.Required(m_effPoint, nameof(m_effPoint), "the impact shows at the arrow's middle");
        report.Required(m_hitAudio, nameof(m_hitAudio), "an arrow ends in silence");
        if (GetComponent<Rigidbody2D>() is null) report.Error("(Rigidbody2D)", "the arrow has no body and cannot fly");
    }

    public void Init(int damage, Vector2 direction, float speed)
    {
        // The attacker is the arrow's own transform, not the hero's.
        m_damageDealerInfo = new DamageDealerInfo { damage = damage, attacker = transform };
        m_speed = speed;
        // The push is direction times speed, so a direction that is not of unit length changes the
        // launch strength.
        if (m_rigidbody2D is null) Log.Error($"Arrow '{name}': no Rigidbody2D; the arrow does not fly.");
        else m_rigidbody2D.AddForce(direction * speed, ForceMode2D.Impulse);
        m_ready = true;
    }

    protected override void FixedUpdate()
    {
        if (!m_ready || m_rigidbody2D is not { } body) return;
        var v = body.velocity;
        // The angle is in degrees from the positive X axis: velocity (1, 1) gives 45 and (0, -1)
        // gives -90.
        transform.rotation = MathF.Atan2(v.Y, v.X) * Mathf.Rad2Deg;
        m_straightTimer += Time.fixedDeltaTime;
        // With the defaults, a body whose scale is below 1 gets 3 after three seconds, and the
        // test then fails, so it is set once. A body already at 1 or more keeps its own scale.
        if (m_straightTimer >= m_straightFlyTime && body.gravityScale < 1f) body.gravityScale = m_fallGravity;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_ready || other.gameObject.CompareTag(STObjectDealDamage.PlayerTag)) return;
        // Contacts without STObjectInteractive get no message but still stop the arrow, with the
        // same impact and sound.
        if (other.gameObject.GetComponent<STObjectInteractive>() is not null) other.gameObject.SendMessage(Weapon.EVENT_HIT, m_damageDealerInfo);
        var at = m_effPoint is not null ? m_effPoint.position : transform.position;
        if (m_fxMonsterBeingHit is not null) Instantiate(m_fxMonsterBeingHit, at, 0f, transform.parent).SetActive(true);
        if (m_hitAudio is not null) SoundManager.PlaySound3D(m_hitAudio, 10f, false, new Vector2(at.X, at.Y));
        // Cleared so that another contact arriving before the object is gone returns at the guard
        // instead of dealing damage twice.
        m_ready = false;
        Destroy(gameObject);
    }
}
