/*
 * Drives a boulder from launch to burst. Init stores the direction and speed, hands the boulder to
 * its trail and sets m_start, which lets Update and the collision callbacks work. Update probes
 * the ground and keeps the answer in m_isGrounded; the callbacks and the trail read that stored
 * answer instead of probing again. A first contact in the air, a wall ahead or the hero ends in
 * Burst, which closes the gate again.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A fire boulder dropped by a monster: it falls under physics and, once on the ground, rolls at its speed
/// in its direction until a wall ahead or the hero bursts it, leaving its dust trail while it rolls. It
/// counts as grounded up to 1 unit above the ground, so it never bursts on the ground it lands on, and it
/// plays its landing sound once. Its contact damage is the template's.
/// </summary>
public sealed class STEnemyPhysicBoulder : Behaviour, IFieldCheck
{
    public const float GroundExtra = 1f;
    public const float WallExtra = 0.2f;
    public const float SoundDistance = 15f;

    public GameObject? m_fxExplosion;
    public bool m_autoDestroy;
    public float m_timeDestroy = 10f;
    public bool m_fromMonster;
    /// <summary>
    /// Lets a boulder that never got Init burst on contact; Update and the rolling still wait for
    /// m_start.
    /// </summary>
    public bool m_noNeedInit;
    public bool m_canRotate;
    public float m_rotateSpeed;
    public Transform? m_bulletUI;
    public Transform? m_bottomPos;
    public Collider2D? m_collider;
    public STMonsterBoulderTrail? m_trailFX;
    public LayerMask m_wallLayer;
    public LayerMask m_groundLayer;
    public AudioClip? m_audioExplode;
    public AudioClip? m_audioHitGround;
    [NonSerialized] public Vector2 m_direction;
    [NonSerialized] public float m_speed;
    [NonSerialized] public Rigidbody2D? m_rigidbody;
    [NonSerialized] public bool m_isGrounded;
    [NonSerialized] public bool m_landed;
    [NonSerialized] public bool m_start;

    /// <summary>
    /// Both probes overwrite this one slot, since they need just the hit count, not the hit.
    /// </summary>
    private readonly RaycastHit2D[] _hit = new RaycastHit2D[1];

    public bool isGrounded => m_isGrounded;
    public Transform? bottomPos => m_bottomPos;

    protected override void Awake() => m_rigidbody = GetComponent<Rigidbody2D>();

    public void Init(Vector2 direction, float speed)
    {
        m_direction = STEnemyBullet.Normalised(direction);
        m_speed = speed;
        if (m_trailFX is { } trail && trail) trail.Init(this);
        m_start = true;
        // The lifetime counts from Init, and running out removes the boulder without Burst's
        // effect or sound.
        if (m_autoDestroy) Destroy(gameObject, m_timeDestroy);
    }

    protected override void Update()
    {
        if (!m_start) return;
        // Reads the previous Update's probe, because the new one comes further down.
        if (m_canRotate && m_isGrounded)
        {
            if (m_rotateSpeed > 0 && m_bulletUI is { } ui && ui) ui.localRotation += m_direction.X < 0 ? m_rotateSpeed : -m_rotateSpeed;
            else if (m_rigidbody is { } body && body)
            {
                var v = body.velocity;
                // A velocity of (3, -3) gives -45 degrees, kept when heading right and negated
                // otherwise.
                float a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
                transform.rotation = m_direction.X > 0 ? a : -a;
            }
        }
        m_isGrounded = ProbeGround();
        if (m_isGrounded && !m_landed)
        {
            m_landed = true;
            if (m_audioHitGround is not null) SoundManager.PlaySound3D(m_audioHitGround, SoundDistance, false, Here);
        }
    }

    private Vector2 Here => new(transform.position.X, transform.position.Y);

    private bool ProbeGround()
    {
        if (m_collider is not { } c || !c) return false;
        var b = c.bounds;
        // Measured from the centre: a half-height of 0.5 gives a 1.5 ray, reaching 1 below the
        // bottom. Casting at both side edges keeps the boulder grounded when one side overhangs a
        // drop.
        float length = b.extents.Y + GroundExtra;
        var filter = Filter(m_groundLayer);
        return Physics2D.Raycast(new Vector2(b.min.X, b.center.Y), -Vector2.UnitY, filter, _hit, length) > 0
            || Physics2D.Raycast(new Vector2(b.max.X, b.center.Y), -Vector2.UnitY, filter, _hit, length) > 0;
    }

    private bool WallAhead()
    {
        if (m_collider is not { } c || !c) return false;
        var b = c.bounds;
        var dir = m_direction.X > 0 ? Vector2.UnitX : -Vector2.UnitX;
        // With a half-width of 0.5 the ray is 0.7 long, so it sees a wall 0.2 beyond the side.
        return Physics2D.Raycast(new Vector2(b.center.X, b.center.Y), dir, Filter(m_wallLayer), _hit, b.extents.X + WallExtra) > 0;
    }

    private static ContactFilter2D Filter(LayerMask mask)
    {
        var f = new ContactFilter2D { useTriggers = false };
        f.SetLayerMask(mask);
        return f;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!m_start && !m_noNeedInit) return;
        if (m_fromMonster && collision.gameObject is { } go && go.CompareTag(STObjectMonster.MonsterTag)) return;
        // A grounded boulder survives new contacts here; OnCollisionStay2D then decides about
        // walls and the hero.
        if (m_isGrounded) return;
        Burst();
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (!m_start) return;
        // Replaces the whole velocity, vertical part included, on each contact callback, so
        // friction cannot slow the roll.
        if (m_isGrounded && m_rigidbody is { } body && body) body.velocity = m_direction * m_speed;
        if (WallAhead() || (collision.gameObject is { } go && go.CompareTag(STObjectMonster.PlayerTag))) Burst();
    }

    private void Burst()
    {
        if (!this || (!m_start && !m_noNeedInit)) return;
        // Clearing both flags first makes a second contact stop at the guard above, so one boulder
        // gives one effect and one sound.
        m_start = false;
        m_noNeedInit = false;
        if (m_fxExplosion is { } fx && fx)
        {
            // Hung under the boulder's parent, so the effect outlives the boulder destroyed below.
            var burst = Instantiate(fx, transform.parent, false);
            burst.transform.position = new Vector3(transform.position.X, transform.position.Y, 0f);
            burst.SetActive(true);
        }
        if (m_audioExplode is not null) SoundManager.PlaySound3D(m_audioExplode, SoundDistance, false, Here);
        if (m_bulletUI is { } ui && ui) ui.gameObject.SetActive(false);
        Destroy(gameObject);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_fxExplosion, nameof(m_fxExplosion), "a boulder bursts into this effect");
        report.Required(m_collider, nameof(m_collider), "the probes measure it");
        if (GetComponent<Rigidbody2D>() is null) report.Error("(body)", "the boulder carries no Rigidbody2D; it cannot fall or roll");
    }
}
