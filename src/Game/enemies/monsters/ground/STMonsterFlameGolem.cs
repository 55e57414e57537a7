using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A golem walking a drawn path on a tween (through the air as well as along the ground), back and forth
/// for ever. When the hero's body enters its range it stops, turns to him and plays its attack, whose every
/// event drops a fire boulder rolling the way it faces; it rests for a moment, then walks on once he has
/// gone. Dying it falls under gravity while its death plays.
/// </summary>
public sealed class STMonsterFlameGolem : STGroundWalker
{
    public const float AttackSoundDistance = 15f, BoulderSpeed = 5f, DeathGroundExtra = 0.3f;

    public float m_patrolTimescale = 1f;
    public float m_moveTime = 4f;
    public float m_atkDelayTime = 1f;
    public Vector2 m_activeRangeSize = new(1f, 1f);
    public Vector2 m_activeRangeOffset;
    public List<Vector3> m_path = new();
    public BoxCollider2D? m_activeRangeCollider;
    public GameObject? m_bullet;
    public Transform? m_shotPoint;
    public AudioClip? m_audioWalk;
    public AudioClip? m_audioAttack;
    public string m_animAtk2 = "";
    public string m_animIdle = "";
    [NonSerialized] public bool m_playerInRange;
    [NonSerialized] public Tween? m_moveTweener;
    [NonSerialized] public float m_lastPosX;
    [NonSerialized] public bool m_canAttack = true;
    [NonSerialized] private bool m_deathStarted;
    [NonSerialized] private int m_lastWaypoint = -1;
    [NonSerialized] private Coroutine? m_attackWait;

    protected override float LedgeMargin => 1f;
    protected override bool AllowsHitAnimation => true;

    public IReadOnlyList<Vector3> GetPath() => m_path;

    public void UpdatePath(Vector3 value, int index) => m_path[index] = value;

    protected override void OnCreate()
    {
        m_lastPosX = transform.position.X;
        base.OnCreate();
        if (m_activeRangeCollider is { } range)
        {
            range.size = m_activeRangeSize;
            range.offset = m_activeRangeOffset;
        }
        if (m_path.Count > 0)
        {
            transform.position = m_path[0];
            m_moveTweener = transform.DOPath(m_path, m_moveTime, PathType.Linear)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(this).OnWaypointChange(OnWaypoint);
            m_moveTweener.Pause();
        }
    }

    protected override void OnRemove()
    {
        m_moveTweener?.Kill();
        base.OnRemove();
    }

    /// <summary>
    /// Faces along the leg it starts at this point. Comparing with the last point's x, as the first build
    /// did, makes it walk backwards on the inner legs of a longer path; on two points both turn at each end.
    /// </summary>
    private void OnWaypoint(int index)
    {
        if (isDead || m_path.Count < 2) return;
        int last = m_path.Count - 1;
        bool forward = index == 0 || (index != last && index > m_lastWaypoint);
        m_lastWaypoint = index;
        int next = forward ? index + 1 : index - 1;
        float dx = m_path[next].X - m_path[index].X;
        if (MathF.Abs(dx) > 1e-4f) UpdateDirection(dx > 0 ? 1 : -1);
        m_lastPosX = transform.position.X;
    }

    protected override void Start()
    {
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Patrol();
    }

    public void Patrol()
    {
        if (isDead) return;
        if (m_moveTweener is { } t)
        {
            t.TimeScale = m_patrolTimescale;
            t.Play();
        }
        if (CurrentAnimation != m_animIdle) Play(m_animIdle, true);
        StopSoundMove();
        PlaySoundMove(m_audioWalk);
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (isDead || IsMisconfigured) return;
        m_playerInRange = true;
        if (m_canAttack) Attack();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        // An exit during the attack is ignored: the golem stands until the hero comes back.
        if (isDead || bodyState == State.Attacking) return;
        m_playerInRange = false;
        Patrol();
    }

    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        m_canAttack = false;
        UpdateDirection(transform.position.X > HeroX ? -1 : 1);
        m_moveTweener?.Pause();
        StopSoundMove();
        Play(m_animAtk2, false);
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this || entry.Animation.Name != m_animAtk2) return;
        var p = transform.position;
        SoundManager.PlaySound3D(m_audioAttack, AttackSoundDistance, false, new Vector2(p.X, p.Y));
        DropBoulder();
    }

    private void DropBoulder()
    {
        if (m_bullet is not { } template || !template) return;
        var at = m_shotPoint is { } s && s ? s.position : transform.position;
        // Under the running level rather than the root of the scene, where a rolling boulder would outlive it.
        var boulder = LevelRoot.Instantiate(template, at, "A flame golem's boulder");
        boulder.transform.rotation = 0f;
        boulder.SetActive(true);
        var d = m_direction == 1 ? Vector2.UnitX : -Vector2.UnitX;
        if (boulder.GetComponent<Rigidbody2D>() is { } body) body.AddForce(d * body.mass, ForceMode2D.Impulse);
        boulder.GetComponent<STEnemyPhysicBoulder>()?.Init(d, BoulderSpeed);
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this || entry.Animation.Name != m_animAtk2) return;
        AttackComplete();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        StartAttackWait();
        if (!m_playerInRange) Patrol();
    }

    private void StartAttackWait()
    {
        Play(m_animIdle, true);
        m_moveTweener?.Pause();
        if (m_attackWait is not null) StopCoroutine(m_attackWait);
        m_attackWait = StartCoroutine(IAttackWait());
    }

    private System.Collections.IEnumerator IAttackWait()
    {
        yield return new WaitForSeconds(m_atkDelayTime);
        m_attackWait = null;
        m_canAttack = true;
    }

    public override void OnResumeAfterHit() { }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        Patrol();
        SetActive(m_activeRangeCollider, true);
    }

    /// <summary>The path tween keeps running: a paused golem goes on along its path, out of the simulation.</summary>
    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetActive(m_activeRangeCollider, false);
    }

    public override void Dead()
    {
        if (m_deathStarted) return;
        m_deathStarted = true;
        StopAllCoroutines();
        m_moveTweener?.Kill();
        Play("idle", true);
        if (myRigidbody is { } body && body) body.bodyType = RigidbodyType2D.Dynamic;
        // The ground test is asked as designed, though the death does not wait for the golem to land (kept).
        m_probes = m_collider is null ? null : new GroundProbes(m_collider, m_groundLayer, m_wallLayer, LedgeMargin, groundExtra: DeathGroundExtra);
        Grounded();
        base.Dead();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_body, nameof(m_body), "its contact damage is switched off through it at death");
        report.Required(m_activeRangeCollider, nameof(m_activeRangeCollider), "the hero is attacked inside it");
        report.Required(m_shotPoint, nameof(m_shotPoint), "boulders are dropped there");
        report.Required(m_audioDead, nameof(m_audioDead), "its death is heard");
        if (m_bullet is null) report.Error(nameof(m_bullet), "is not set; the attack drops a boulder from it");
        else
        {
            if (m_bullet.GetComponent<STEnemyPhysicBoulder>() is null) report.Error(nameof(m_bullet), $"'{m_bullet.name}' has no STEnemyPhysicBoulder; it would not roll");
            if (m_bullet.GetComponent<Rigidbody2D>() is null) report.Error(nameof(m_bullet), $"'{m_bullet.name}' has no Rigidbody2D; it cannot be pushed off");
        }
        if (m_animAtk2.Length == 0) report.Error(nameof(m_animAtk2), "is empty; the golem would never attack");
        if (m_animIdle.Length == 0) report.Error(nameof(m_animIdle), "is empty; the golem has no walk");
        if (m_path.Count > 1 && m_moveTime <= 0f) report.Error(nameof(m_moveTime), $"is {m_moveTime}; a pass along the path would take no time");
    }
}
