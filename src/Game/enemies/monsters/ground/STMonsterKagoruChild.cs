/*
 * Drives the young as a loop between the physics step and the animation callbacks. FixedUpdate
 * picks Move or Attack, which start an animation; the start of the run animation begins the
 * inherited hop, and an event inside the attack animation throws the punch. Completion of the
 * attack animation hands control back through AttackComplete. The inherited m_attackLock holds the
 * loop still during a punch, and m_attackCooldown spaces punches out. SetUp has to run before the
 * spawn event, which slides the body to the point stored there.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A mother's young. Released in her "tha_con" it waits paused: its own "tha_con" slides it to its start
/// point at "spawn" and lets it fall and act at "ready". Then it hops after the hero and, with him in its
/// attack area, punches: its fist lunges forward and is on only for that lunge.
/// </summary>
public sealed class STMonsterKagoruChild : STMonsterKagoru
{
    public const string ANIM_ATTACK = "con_attack", ANIM_IDLE = "idle_con", ANIM_RUN = "jump_con", ANIM_SPAWN = "tha_con";
    public const string ANIM_ATTACK_EVENT = "attack", ANIM_SPAWN_EVENT = "spawn", ANIM_READY_EVENT = "ready";
    public const float SlideTime = 0.15f, LungeTime = 0.05f, PunchSoundDistance = 10f;

    public float m_attackForwardDistance = 2f;
    public Collider2D? m_hitCollider;
    public STObjectDealDamage? m_fistDamageDealer;
    public AudioClip? m_audioAttack;
    /// <summary>
    /// The spawn slide reads only its X; the height comes from where the young was released and how
    /// it falls.
    /// </summary>
    [NonSerialized] public Vector3 m_startPos;
    [NonSerialized] private GameObject? m_soundAttack;

    protected override bool IsHop(string animation) => animation == ANIM_RUN;

    protected override Vector2 WallRayOrigin
    {
        get
        {
            var c = m_collider is { } box ? box.bounds.center : transform.position;
            return new Vector2(c.X, c.Y);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_fistDamageDealer?.UpdateDamage(m_punchDamage);
        SetActive(m_hitCollider, false);
    }

    public void SetUp(Vector3 startPos, int direction, int layerOrder)
    {
        m_startPos = startPos;
        if (skeletonAnimation is { } rig) rig.sortingOrder = layerOrder;
        // Must precede the pause: UpdateDirection ignores a body that is not simulated, so the
        // facing passed in would be lost.
        UpdateDirection(direction);
        PauseBehaviour();
    }

    protected override void FixedUpdate()
    {
        if (isDead || !startBehaviour || IsMisconfigured || !Grounded() || m_attackLock) return;
        // While the cooldown runs it keeps hopping, even with the hero in range.
        if (!m_playerInAttackRange || m_attackCooldown) Move();
        else Attack();
    }

    private void Move()
    {
        if (m_lookAtPlayer) FaceHero();
        // Tested after FaceHero, so an obstacle overrides the turn to the hero. With a half width
        // of 0.5 and the default speed, the wall ray reaches 0.5 + 5 + 0.3 = 5.8.
        if (WallAhead() || LedgeAhead())
        {
            Stop();
            UpdateDirection(-m_direction);
        }
        // One run animation gives one hop: its completion switches to idle, so this test passes
        // again on the next grounded step and the new start calls Jump.
        if (CurrentAnimation != ANIM_RUN) Play(ANIM_RUN, true);
    }

    private void Stop()
    {
        if (myRigidbody is { } body && body) body.velocity = new Vector2(0f, body.velocity.Y);
        KillHop();
    }

    /// <summary>A punch; not the attacking body state, so a hit meanwhile gets the full reaction.</summary>
    public new void Attack()
    {
        Stop();
        // Set already here because Cooldown starts only in AttackComplete; the default 2 s
        // therefore count from the end of the punch animation.
        m_attackCooldown = true;
        m_attackLock = true;
        FaceHero();
        Play(ANIM_ATTACK, false);
    }

    public void Punch()
    {
        if (m_hitCollider is not { } fist || !fist) return;
        fist.gameObject.SetActive(true);
        // A punch sound that still exists is not doubled.
        if (m_audioAttack is not null && !(m_soundAttack is { } playing && playing))
        {
            var p = transform.position;
            m_soundAttack = SoundManager.PlaySound3D(m_audioAttack, PunchSoundDistance, false, new Vector2(p.X, p.Y));
            if (m_soundAttack is { } s) Destroy(s, m_audioAttack.length);
        }
        var t = fist.transform;
        t.DOLocalMoveX(t.localPosition.X + m_attackForwardDistance * m_direction, LungeTime).SetTarget(this)
            .OnComplete(() => { if (fist) fist.gameObject.SetActive(false); });
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this) return;
        string anim = entry.Animation.Name, name = e.Data.Name;
        if (anim == ANIM_SPAWN && name == ANIM_SPAWN_EVENT) transform.DOMoveX(m_startPos.X, SlideTime).SetTarget(this);
        else if (anim == ANIM_SPAWN && name == ANIM_READY_EVENT) StartBehaviour();
        else if (anim == ANIM_ATTACK && name == ANIM_ATTACK_EVENT) Punch();
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        if (entry.Animation.Name == ANIM_RUN) Play(ANIM_IDLE, true);
        else if (entry.Animation.Name == ANIM_ATTACK) AttackComplete();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_attackLock = false;
        Play(ANIM_IDLE, true);
        StartCoroutine(Cooldown());
    }

    public override void Dead()
    {
        // Switched off first, so the fist is already off when the base raises deadEvent.
        SetActive(m_hitCollider, false);
        base.Dead();
    }

    protected override void OnRemove()
    {
        if (m_soundAttack is { } s && s) Destroy(s);
        base.OnRemove();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_hitCollider, nameof(m_hitCollider), "its punch lands through it");
        report.Required(m_fistDamageDealer, nameof(m_fistDamageDealer), "the punch's damage is set on it");
        if (skeletonAnimation is { } rig && rig.startingAnimation != ANIM_SPAWN)
            report.Error(nameof(skeletonAnimation), $"its rig starts with '{rig.startingAnimation}', not '{ANIM_SPAWN}'; a released young one would wait paused for ever");
    }
}
