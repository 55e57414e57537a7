using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// An enemy bullet the hero can strike. Its hit points stay 0 (the base creation never runs), so a strike
/// never hurts it: the first strike, where allowed, sends it back along its path half as fast again, now
/// able to hurt monsters and bosses with the shooter's own record; every later strike slows it to half
/// for a second, the last strike counting. It bursts on its first accepted contact and, striking ground or
/// a wall, lays a ground wave along the surface's normal. It flies along its direction in world space,
/// whatever way its object is turned.
/// </summary>
public sealed class STEnemyBulletAttackable : STObjectInteractive
{
    public const float InvertSpeedFactor = 1.5f;
    public const float RemoveDelay = 0.2f;

    public GameObject? m_fxExplosion;
    public bool m_autoDestroy;
    public float m_timeDestroy = 10f;
    public bool m_fromMonster;
    public bool m_noNeedInit;
    public bool m_canRotate;
    public float m_rotateSpeed;
    public Transform? m_bulletUI;
    public AudioClip? m_audioExplode;
    public float m_slowSpeedRatio = 0.5f;
    public float m_slowTime = 1f;
    public int m_waveSpreadOutRange = 10;
    public bool m_canInvertMovement;
    public GameObject? m_wave;
    [NonSerialized] public Vector2 m_direction;
    [NonSerialized] public float m_speed;
    [NonSerialized] public float m_startTime;
    [NonSerialized] public Vector2 m_startPos;
    [NonSerialized] public Rigidbody2D? m_rigidbody;
    [NonSerialized] public bool m_start;
    [NonSerialized] public bool m_inverted;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfor;
    [NonSerialized] public Coroutine? m_slowdownRoutine;
    [NonSerialized] public float m_baseSpeed;
    [NonSerialized] public CircleCollider2D? m_collider;


    public const string WeaponTag = "weapon";
    public const string HeroWeaponLayer = "PlayerWeapon";

    /// <summary>Replaces the base creation: no hit points, no bar; only the body and the collider.</summary>
    protected override void OnCreate()
    {
        m_rigidbody = GetComponent<Rigidbody2D>();
        m_collider = GetComponent<CircleCollider2D>();
    }

    public void Init(Vector2 direction, float speed, DamageDealerInfo damageDealerInfo)
    {
        m_direction = STEnemyBullet.Normalised(direction);
        m_baseSpeed = m_speed = speed;
        m_damageDealerInfor = damageDealerInfo;
        m_startTime = Time.time;
        m_startPos = new Vector2(transform.position.X, transform.position.Y);
        m_start = true;
        if (m_autoDestroy) Destroy(gameObject, m_timeDestroy);
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (!m_inverted && m_canInvertMovement) InvertMovement();
        else Slowdown();
    }

    private void InvertMovement()
    {
        m_start = false;
        m_inverted = true;
        // A sent-back bullet flies on through the weapon box that struck it. Switching its own collider off
        // for a frame would not do that here: our physics reports a contact anew when a collider comes back
        // on inside another, so weapon boxes are passed through instead.
        Init(-m_direction, m_speed * InvertSpeedFactor, m_damageDealerInfor ?? new DamageDealerInfo { attacker = transform });
        // Sent back, it is the hero's: on his weapons' layer it meets the monsters an enemy bullet passes.
        int weapons = LayerMask.NameToLayer(HeroWeaponLayer);
        if (weapons >= 0) gameObject.layer = weapons;
    }

    private void Slowdown()
    {
        if (m_slowdownRoutine is not null) StopCoroutine(m_slowdownRoutine);
        m_slowdownRoutine = StartCoroutine(ISlowdown());
    }

    private System.Collections.IEnumerator ISlowdown()
    {
        m_speed = m_baseSpeed * m_slowSpeedRatio;
        yield return new WaitForSeconds(m_slowTime);
        m_speed = m_baseSpeed;
        m_slowdownRoutine = null;
    }

    protected override void Update()
    {
        if (!m_start) return;
        if (m_canRotate)
        {
            if (m_rotateSpeed > 0 && m_bulletUI is { } ui && ui) ui.localRotation += m_rotateSpeed;
            else if (m_rigidbody is { } body && body)
            {
                var v = body.velocity;
                transform.rotation = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
            }
        }
        if (m_speed != 0f)
        {
            var d = m_direction * m_speed * Time.deltaTime;
            transform.position += new Vector3(d, 0f);
        }
    }

    private bool Takes(Collider2D other)
    {
        if (!m_start && !m_noNeedInit) return false;
        if (m_inverted && other.CompareTag(WeaponTag)) return false;
        return !other.CompareTag(STObjectMonster.MonsterTag) || !m_fromMonster || m_inverted;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Takes(other)) return;
        m_start = false;
        HitTarget(other);
        Burst();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.collider is not { } other || !Takes(other)) return;
        m_start = false;
        bool surface = other.CompareTag("ground") || other.CompareTag("wall");
        var contact = collision.contactCount > 0 ? collision.GetContact(0) : default;
        HitTarget(other);
        Burst();
        if (surface && m_wave is { } wave && collision.contactCount > 0) LayWave(wave, contact.point, contact.normal);
    }

    private void HitTarget(Collider2D other)
    {
        var record = m_damageDealerInfor ?? new DamageDealerInfo { attacker = transform };
        if (other.GetComponent<STPlayerController>() is not null) STGameController.HitPlayer(record);
        else other.gameObject.SendMessage("OnHit", record, SendMessageOptions.DontRequireReceiver);
    }

    private void Burst()
    {
        if (m_fxExplosion is { } fx && fx)
        {
            var burst = Instantiate(fx, transform.parent, false);
            burst.transform.position = new Vector3(transform.position.X, transform.position.Y, 0f);
            burst.SetActive(true);
        }
        if (m_audioExplode is not null) SoundManager.PlaySound(m_audioExplode, false, false);
        if (m_bulletUI is { } ui && ui) ui.gameObject.SetActive(false);
        Destroy(gameObject, RemoveDelay);
    }

    /// <summary>A wave at the contact point, its up axis along the surface's normal.</summary>
    private void LayWave(GameObject template, Vector2 point, Vector2 normal)
    {
        var copy = Instantiate(template, transform.parent, false);
        copy.transform.position = new Vector3(point, 0f);
        copy.transform.rotation = VectorMath.SignedAngle(Vector2.UnitY, normal);
        copy.SetActive(true);
        if (copy.GetComponent<STObjectBulletWave>() is { } w) w.Init(m_waveSpreadOutRange);
        else Log.Error($"{FieldChecks.PathOf(gameObject)}: STEnemyBulletAttackable.m_wave '{template.name}' has no STObjectBulletWave; the wave does not spread.");
    }
}
