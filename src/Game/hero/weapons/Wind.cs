/*
 * Moves a launched gust and passes its damage record to what it touches. WindShooter.Shot creates
 * the object and calls Init, which fills in the record and the flight values; until then
 * FixedUpdate and the trigger handler both return early. From then on FixedUpdate runs the life
 * and hit-delay clocks together, and the object destroys itself when its life is over.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A gust that flies straight for its life and passes through what it hits, hitting every hittable object
/// it enters once its hit delay is over. Its record is its own: no number, never critical.
/// </summary>
public sealed class Wind : Behaviour, IFieldCheck
{
    public SpriteRenderer? m_renderer;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfo;
    [NonSerialized] public bool m_ready;
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public float m_speed;
    [NonSerialized] public float m_lifeTime;
    [NonSerialized] public float m_lifeTimer;
    /// <summary>
    /// With WindShooter's speed of 10 and WindySword's delay of 0.1 s, the gust covers about 1 unit
    /// before it can hit.
    /// </summary>
    [NonSerialized] public float m_delayHitTime;
    [NonSerialized] public float m_delayHitTimer;
    [NonSerialized] private Rigidbody2D? m_rigidbody2D;

    protected override void Awake()
    {
        m_rigidbody2D = GetComponent<Rigidbody2D>();
        FieldChecks.LogFaults(this);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_renderer, nameof(m_renderer), "the wind does not fade");
        if (GetComponent<Rigidbody2D>() is null) report.Error("(Rigidbody2D)", "the wind has no body and cannot fly");
    }

    public void Init(int damage, int direction, float speed, float lifeTime, float delayHitTime)
    {
        m_damageDealerInfo = new DamageDealerInfo { damage = damage, attacker = transform };
        m_direction = direction;
        m_speed = speed;
        m_lifeTime = lifeTime;
        m_delayHitTime = delayHitTime;
        // The x scale is the negated direction, so a gust flying right (1) is mirrored to -1; the
        // growth tween must keep that sign or the picture would flip.
        transform.localScale = new Vector3(-direction, 1f, 0f);
        transform.DOScale(new Vector3(-direction * 1.2f, 1.2f, 1f), lifeTime);
        if (m_renderer is not null) m_renderer.DOFade(0f, 0.2f).SetDelay(0.2f);
        else Log.Error($"Wind '{name}': m_renderer is not set; the wind does not fade.");
        m_ready = true;
    }

    protected override void FixedUpdate()
    {
        if (!m_ready) return;
        m_lifeTimer += Time.fixedDeltaTime;
        m_delayHitTimer += Time.fixedDeltaTime;
        if (m_lifeTimer >= m_lifeTime)
        {
            Explode();
            return;
        }
        // Set again each physics step, so nothing that changes the velocity in between lasts.
        if (m_rigidbody2D is not null) m_rigidbody2D.velocity = new Vector2(m_speed * m_direction, 0f);
    }

    public void Explode() => Destroy(gameObject);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Only entry is tested, so an object entered during the delay is not hit later unless it
        // is entered again.
        if (m_damageDealerInfo is null || m_delayHitTimer < m_delayHitTime) return;
        if (other.gameObject.GetComponent<STObjectInteractive>() is null) return;
        other.gameObject.SendMessage(Weapon.EVENT_HIT, m_damageDealerInfo);
    }
}
