/*
 * Init arms the bullet: it builds the damage record, sets the speed and starts the life timer.
 * Until then FixedUpdate and OnTriggerEnter2D return at once, so PetShooterControl sets angle and
 * position before it calls Init. Once armed, the bullet moves on every physics step until an
 * accepted collider or the timer destroys it.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A pet's bullet: flies along its own x, hits the hittable parent of the first collider on its mask it
/// touches (with its own record: no number, never critical) and ends there, or after 3 seconds.
/// </summary>
public sealed class PetBulletBase : Behaviour, IFieldCheck
{
    public const float LifeSeconds = 3f;

    public LayerMask m_layerMask;
    public GameObject? m_fxMonsterBeingHit;
    public Transform? m_effPoint;
    public AudioClip? m_hitAudio;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfo;
    [NonSerialized] public bool m_ready;
    [NonSerialized] public float m_speed;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_fxMonsterBeingHit, nameof(m_fxMonsterBeingHit), "a hit shows no effect");
        report.Required(m_effPoint, nameof(m_effPoint), "a hit's effect shows at the bullet's middle");
        report.Required(m_hitAudio, nameof(m_hitAudio), "a hit is silent");
    }

    protected override void Awake() => FieldChecks.LogFaults(this);

    public void Init(int damage, float speed)
    {
        m_damageDealerInfo = new DamageDealerInfo { damage = damage, attacker = transform };
        m_speed = speed;
        m_ready = true;
        StartCoroutine(ILife());
    }

    private IEnumerator ILife()
    {
        yield return new WaitForSeconds(LifeSeconds);
        Destroy(gameObject);
    }

    protected override void FixedUpdate()
    {
        if (!m_ready) return;
        // The rotation is in degrees: at 90 the cosine is 0 and the sine 1, so only Y grows, by
        // 0.5 units a second at speed 0.5.
        float r = transform.rotation * Mathf.Deg2Rad;
        float step = m_speed * Time.fixedDeltaTime;
        var p = transform.position;
        transform.position = new Vector3(p.X + MathF.Cos(r) * step, p.Y + MathF.Sin(r) * step, p.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_ready) return;
        int mask = m_layerMask.value;
        // An empty mask accepts every layer; otherwise the collider's own layer must be in it, so
        // layer 3 needs bit value 8.
        if (mask != 0 && (mask & (1 << other.gameObject.layer)) == 0) return;
        var target = other.transform.parent?.gameObject;
        // Only a parent with an STObjectInteractive gets the record, but any accepted collider
        // ends the bullet with effect and sound.
        if (target is not null && target.GetComponent<STObjectInteractive>() is not null) target.SendMessage(Weapon.EVENT_HIT, m_damageDealerInfo);
        var at = m_effPoint is not null ? m_effPoint.position : transform.position;
        if (m_fxMonsterBeingHit is not null) Instantiate(m_fxMonsterBeingHit, at, 0f, transform.parent).SetActive(true);
        if (m_hitAudio is not null) SoundManager.PlaySound3D(m_hitAudio, 10f, false, new Vector2(at.X, at.Y));
        // Disarmed first, so another contact before the object is gone cannot hit twice.
        m_ready = false;
        Destroy(gameObject);
    }
}
