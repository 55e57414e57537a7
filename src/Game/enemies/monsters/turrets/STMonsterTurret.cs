using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A stationary turret: while the hero's body is in its one range circle, and no attack runs, it counts
/// towards its next attack; at <see cref="m_shotDuration"/> seconds it plays its attack animation once and
/// fires on each of that animation's events. The count keeps its value while he is away, so it resumes.
/// Its body hurts on contact; hits and death are the base monster's, its dead sound plays once the dead
/// animation is over.
/// </summary>
public abstract class STMonsterTurret : STObjectMonster
{
    public const string ANIM_IDLE = "idle";
    /// <summary>Bullet pictures point left; a bullet is turned from there to its flight.</summary>
    public static readonly Vector2 PictureForward = new(-1f, 0f);

    public int m_bodyDamage = 10;
    public int m_bulletDamage = 10;
    public float m_bulletSpeed = 10f;
    public float m_shotDuration = 3f;
    public float m_attackRange = 10f;
    public Vector3 m_attackAreaOffset;
    public CircleCollider2D? m_attackRangeCollider;
    public GameObject? m_bullet;
    public STObjectDealDamage? m_bodyDamageDealer;
    public STObjectDealDamage? m_bulletDamageDealer;
    public AudioClip? m_audioAttack;
    public AudioClip? m_audioDead;
    [NonSerialized] public float m_shotTimer;
    [NonSerialized] public bool m_canAttack;
    [NonSerialized] public bool m_playerInRange;

    /// <summary>The animation that carries the shots.</summary>
    protected abstract string AttackAnimation { get; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        m_bulletDamageDealer?.UpdateDamage(m_bulletDamage);
        if (m_attackRangeCollider is { } range)
        {
            range.radius = m_attackRange;
            range.offset = new Vector2(m_attackAreaOffset.X, m_attackAreaOffset.Y);
        }
        if (skeletonAnimation?.AnimationState is { } state) state.Event += HandleEvent;
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        if (skeletonAnimation is { } s && s.AnimationState is { } state) state.Event -= HandleEvent;
    }

    public override void PlayerInRange(Collider2D other)
    {
        m_canAttack = true;
        m_playerInRange = true;
    }

    public override void PlayerOutRange(Collider2D other)
    {
        m_canAttack = false;
        m_playerInRange = false;
    }

    protected override void Update()
    {
        // The hero coming back during an attack sets the flag at once; the count waits for the attack's end.
        if (!CanAct || !m_canAttack || bodyState == State.Attacking) return;
        Aim();
        m_shotTimer += Time.deltaTime;
        if (m_shotTimer < m_shotDuration) return;
        m_shotTimer = 0f;
        Attack();
    }

    /// <summary>Each counting frame before the count; a turret that aims turns here.</summary>
    protected virtual void Aim() { }

    public override void Attack()
    {
        base.Attack();
        BeginShoot();
    }

    public void BeginShoot()
    {
        m_canAttack = false;
        var entry = skeletonAnimation?.AnimationState?.SetAnimation(0, AttackAnimation, false);
        if (entry is null) return;
        entry.Complete += _ =>
        {
            if (this && !isDead) AttackComplete();
        };
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        skeletonAnimation?.AnimationState?.SetAnimation(0, ANIM_IDLE, true);
        m_canAttack = m_playerInRange;
    }

    private void HandleEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this || entry.Animation.Name != AttackAnimation) return;
        Shoot();
    }

    /// <summary>Fires on one event of the attack animation.</summary>
    protected abstract void Shoot();

    /// <summary>One straight bullet from <paramref name="at"/>, its left-pointing picture turned to its flight.</summary>
    protected void Fire(Vector3 at, Vector2 direction)
    {
        if (m_bullet is { } template && template)
        {
            var copy = Instantiate(template, at, VectorMath.SignedAngle(PictureForward, direction), transform.parent);
            copy.SetActive(true);
            copy.GetComponent<STEnemyBullet>()?.Init(direction, m_bulletSpeed, false);
        }
        SoundManager.PlaySound(m_audioAttack, false, false);
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        SoundManager.PlaySound(m_audioDead, false, false);
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_attackRangeCollider, nameof(m_attackRangeCollider), "the hero sets the turret counting in it");
        report.Required(m_bullet, nameof(m_bullet), "the turret fires copies of it");
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the turret hurts by contact through it");
        if (m_bullet is { } b && b.GetComponent<STEnemyBullet>() is null)
            report.Error(nameof(m_bullet), $"'{b.name}' has no STEnemyBullet; it would never fly");
        if (m_attackRangeCollider is { } r && r.GetComponent<STMonsterActiveRange>() is null)
            report.Error(nameof(m_attackRangeCollider), "carries no STMonsterActiveRange; the hero would never be seen in it");
    }
}
