using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What the hopping mother and her young share: hops as tweened jumps of the body one <see cref="m_moveSpeed"/>
/// ahead, begun by the hop animation's start after <see cref="m_jumpDelay"/>; wall and ledge rays that look
/// one hop ahead; an attack area (a range sensor) and a follow area (a relay calling
/// <see cref="FollowPlayer"/> and <see cref="UnFollowPlayer"/>); a hit that kills the hop; a pause that only
/// takes the body out of the simulation; and a death event.
/// </summary>
public abstract class STMonsterKagoru : STGroundWalker
{
    public const float WallLookExtra = 0.3f, LedgeLookExtra = 0.2f;

    public float m_moveSpeed = 5f;
    public float m_jumpDuration = 0.6f;
    public float m_jumpDelay = 0.2f;
    public float m_jumpHeight = 1.5f;
    public int m_punchDamage = 10;
    public Vector2 m_attackAreaSize = new(5f, 2f);
    public Vector2 m_followAreaSize = new(15f, 2f);
    public float m_attackCooldownTime = 2f;
    public BoxCollider2D? m_attackRange;
    public BoxCollider2D? m_followRange;
    [NonSerialized] public bool m_attackLock;
    [NonSerialized] public bool m_lookAtPlayer;
    [NonSerialized] public bool m_playerInAttackRange;
    [NonSerialized] public bool m_attackCooldown;
    [NonSerialized] public Tween? m_jumpSeq;
    private readonly RaycastHit2D[] m_ray = new RaycastHit2D[1];

    /// <summary>Raised once when the monster dies.</summary>
    public event Action? deadEvent;

    protected override float LedgeMargin => LedgeLookExtra;
    protected override bool AllowsHitAnimation => false;
    protected override float ScaleZ => 0f;

    /// <summary>The names of the hop animations whose start runs a hop.</summary>
    protected abstract bool IsHop(string animation);

    /// <summary>Where the wall ray starts.</summary>
    protected abstract Vector2 WallRayOrigin { get; }

    /// <summary>Called at the end of each hop's motion.</summary>
    protected virtual void OnHopEnd() { }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_attackRange is { } a) a.size = m_attackAreaSize;
        if (m_followRange is { } f) f.size = m_followAreaSize;
        SetActive(m_attackRange, true);
        SetActive(m_followRange, true);
        if (skeletonAnimation?.AnimationState is { } state) state.Start += OnAnimStart;
    }

    protected override void OnRemove()
    {
        m_jumpSeq?.Kill();
        if (skeletonAnimation is { } s && s.AnimationState is { } state) state.Start -= OnAnimStart;
        base.OnRemove();
    }

    private void OnAnimStart(TrackEntry entry)
    {
        if (isDead || !this || !IsHop(entry.Animation.Name)) return;
        Jump();
    }

    /// <summary>Turns only while the body is simulated (a young one waiting in its release keeps its facing).</summary>
    public override void UpdateDirection(int dir)
    {
        if (myRigidbody is not { } body || !body.simulated) return;
        base.UpdateDirection(dir);
    }

    protected void FaceHero() => UpdateDirection(HeroX > transform.position.X ? 1 : -1);

    public void Jump()
    {
        if (!Grounded() || myRigidbody is not { } body) return;
        m_jumpSeq?.Kill();
        var p = body.position;
        m_jumpSeq = body.DOJump(new Vector2(p.X + m_moveSpeed * m_direction, p.Y), m_jumpHeight, 1, m_jumpDuration)
            .SetEase(Ease.Linear).SetDelay(m_jumpDelay).OnComplete(() =>
            {
                m_jumpSeq = null;
                if (!isDead) OnHopEnd();
            });
    }

    public void KillHop()
    {
        m_jumpSeq?.Kill();
        m_jumpSeq = null;
    }

    /// <summary>A wall within one hop (and a little) ahead.</summary>
    public bool WallAhead()
    {
        if (m_probes is null) return false;
        var filter = new ContactFilter2D { useTriggers = false };
        filter.SetLayerMask(m_wallLayer);
        float length = m_probes.CreationBounds.extents.X + m_moveSpeed + WallLookExtra;
        return Physics2D.Raycast(WallRayOrigin, m_direction > 0 ? Vector2.UnitX : -Vector2.UnitX, filter, m_ray, length) > 0;
    }

    /// <summary>No ground where the next hop would land.</summary>
    public bool LedgeAhead()
    {
        if (m_collider is null || m_probes is null) return false;
        var filter = new ContactFilter2D { useTriggers = false };
        filter.SetLayerMask(m_groundLayer);
        var c = m_collider.bounds.center;
        var e = m_probes.CreationBounds.extents;
        var origin = new Vector2(c.X + (e.X + m_moveSpeed) * m_direction, c.Y);
        return Physics2D.Raycast(origin, -Vector2.UnitY, filter, m_ray, e.Y + LedgeLookExtra) == 0;
    }

    public override void PlayerInRange(Collider2D other) => m_playerInAttackRange = true;

    public override void PlayerOutRange(Collider2D other) => m_playerInAttackRange = false;

    public void FollowPlayer() => m_lookAtPlayer = true;

    public void UnFollowPlayer()
    {
        m_lookAtPlayer = false;
        UpdateDirection(m_direction);
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        // The hop's motion stops where it is: the body only falls (its knock-back still applies).
        KillHop();
        if (myRigidbody is { } body && body) body.velocity = new Vector2(0f, body.velocity.Y);
        base.OnHit(attackerInfor);
    }

    public override void OnResumeAfterHit() { }

    /// <summary>Only the body leaves the simulation; the animation goes on.</summary>
    public override void PauseBehaviour()
    {
        if (myRigidbody is { } body && body) body.simulated = false;
        startBehaviour = false;
    }

    public override void Dead()
    {
        base.Dead();
        StopAllCoroutines();
        KillHop();
        deadEvent?.Invoke();
    }

    protected System.Collections.IEnumerator Cooldown(Action? after = null)
    {
        m_attackCooldown = true;
        yield return new WaitForSeconds(m_attackCooldownTime);
        m_attackCooldown = false;
        after?.Invoke();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_attackRange, nameof(m_attackRange), "the hero is attacked inside it");
        report.Required(m_followRange, nameof(m_followRange), "the monster turns to the hero inside it");
        if (m_followRange is { } f && f.GetComponent<Trigger2DHelper>() is { } relay
            && !relay.m_onTriggerEnter2D.Any(h => h is { } x && x.target == gameObject && x.method == nameof(FollowPlayer)))
            report.Error(nameof(m_followRange), $"'{f.name}': its relay does not call '{nameof(FollowPlayer)}' on the monster itself");
        if (m_jumpDuration <= 0f) report.Error(nameof(m_jumpDuration), $"is {m_jumpDuration}; a hop would take no time");
    }
}
