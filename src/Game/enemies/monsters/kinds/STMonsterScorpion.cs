/*
 * Runs a monster as a small state machine driven from three sides: the physics step, range
 * callbacks and animation callbacks. FixedUpdate swaps the stance by timer, turns the body and
 * walks it. The range callbacks record whether the hero is seen and ask for a stab or a dodge.
 * Either action sets m_inAction, which holds the stance timer until the action's animation
 * completes and Idle clears it. UpdateStance clears m_didStanceAction and leaves just the box of
 * the new stance active.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A ground fighter with two stances that take turns every 3 s of physics time spent outside an action
/// (paused or not): in <see cref="Stance.Attack"/> it walks at the hero it has seen and stabs once when he
/// enters its attack box; in <see cref="Stance.Defense"/> it stands, turns to him and dodges back once
/// when he enters its defence box. One action per stance. From its first stab on it stays
/// <c>Attacking</c>, so hits no longer play the hit reaction.
/// </summary>
public sealed class STMonsterScorpion : STObjectMonster
{
    public enum Stance { Defense = 0, Attack = 1 }

    public const string ANIM_ATTACK = "attack", ANIM_IDLE = "idle", ANIM_DODGE = "dodge", ANIM_DODGE_END = "dodge_2", ANIM_WALK = "walk";
    public const float LedgeMargin = 0.2f;
    /// <summary>
    /// Half width of the band around the hero in which FaceHero makes no turn, so the monster does
    /// not flip back and forth while level with him.
    /// </summary>
    public const float TurnMargin = 1f;

    public int m_bodyDamage = 10;
    public float m_moveSpeed = 3f;
    public LayerMask m_groundLayer;
    public Vector2 m_followRangeSize = Vector2.One;
    public Vector2 m_followRangeOffset;
    public Vector2 m_attackRangeSize = Vector2.One;
    public Vector2 m_attackRangeOffset;
    public Vector2 m_defenseRangeSize = Vector2.One;
    public Vector2 m_defenseRangeOffset;
    public float m_stanceDuration = 3f;
    public int m_attackDamage = 15;
    /// <summary>
    /// Applied as an impulse, so the speed gained is this value divided by the body's mass;
    /// m_dodgeForce works the same way.
    /// </summary>
    public float m_attackForwardMomentum = 30f;
    public float m_attackColliderDuration = 0.1f;
    public float m_attackCooldown = 1f;
    public float m_dodgeCooldown = 0.5f;
    public float m_dodgeForce = 30f;
    public STObjectDealDamage? m_bodyDamageDealer;
    public GameObject? m_body;
    public GameObject? m_attack;
    public BoxCollider2D? m_followRangeCollider;
    public BoxCollider2D? m_attackRangeCollider;
    public BoxCollider2D? m_defenseRangeCollider;
    public AudioClip? m_audioAttack;
    public AudioClip? m_audioDead;
    public AudioClip? m_audioDodge;
    public AudioClip? m_audioWalk;
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public bool m_isGrounded;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] public bool m_moving;
    [NonSerialized] public bool m_playerDetect;
    [NonSerialized] public bool m_attackIsCooldown;
    [NonSerialized] public bool m_dodgeIsCooldown;
    /// <summary>
    /// Grows only outside an action, so a stab or dodge lengthens its stance by the time it takes.
    /// </summary>
    [NonSerialized] public float m_stanceTimer;
    [NonSerialized] public bool m_inAction;
    /// <summary>
    /// Set by the stab or dodge and cleared by UpdateStance; a cooldown that runs out within the
    /// same stance therefore allows no second action.
    /// </summary>
    [NonSerialized] public bool m_didStanceAction;
    [NonSerialized] public Stance m_currentStance;
    [NonSerialized] public GroundProbes? m_probes;
    [NonSerialized] private readonly MonsterLoopSound m_soundMove = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_collider = GetComponent<BoxCollider2D>();
        m_baseScale = WalkerFacing.BaseScale(transform);
        m_direction = WalkerFacing.Direction(transform);
        // The wall layer is left at default because only the ground and ledge probes are asked
        // here.
        if (m_collider is not null) m_probes = new GroundProbes(m_collider, m_groundLayer, default, LedgeMargin);
        if (m_followRangeCollider is { } f)
        {
            f.size = m_followRangeSize;
            f.offset = m_followRangeOffset;
        }
        WalkerFacing.FlipBar(this, m_direction);
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        m_attack?.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_attackDamage);
        m_currentStance = Stance.Attack;
        // m_playerDetect is still false at this point, so this sets the boxes without starting a
        // walk.
        UpdateStance(Stance.Attack);
        if (skeletonAnimation?.AnimationState is { } state)
        {
            state.Complete += OnAnimComplete;
            state.Event += OnAnimEvent;
        }
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        StopSoundMove();
        // Undoes the subscriptions of OnCreate, so the animation state keeps no handler of a
        // removed monster.
        if (skeletonAnimation is { } s && s.AnimationState is { } state)
        {
            state.Complete -= OnAnimComplete;
            state.Event -= OnAnimEvent;
        }
    }

    public override void OnResumeAfterHit() { }

    protected override void Start()
    {
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Idle();
    }

    private void Play(string anim, bool loop) => skeletonAnimation?.AnimationState?.SetAnimation(0, anim, loop);

    /// <summary>
    /// With no hero this gives the monster's own x, so a stab then faces right, as equal positions
    /// count as direction 1.
    /// </summary>
    private float HeroX => player is { } h && h ? h.transform.position.X : transform.position.X;

    public void UpdateStance(Stance s)
    {
        if (isDead) return;
        m_currentStance = s;
        m_didStanceAction = false;
        if (s == Stance.Defense)
        {
            SetBox(m_defenseRangeCollider, true);
            SetBox(m_attackRangeCollider, false);
            Idle();
        }
        else
        {
            SetBox(m_defenseRangeCollider, false);
            SetBox(m_attackRangeCollider, true);
            // A hero already in view is followed at once, without waiting for another
            // PlayerDetect.
            if (m_playerDetect) Follow();
        }
    }

    private static void SetBox(BoxCollider2D? box, bool on)
    {
        if (box is { } b && b) b.gameObject.SetActive(on);
    }

    /// <summary>
    /// Also ends the current action by clearing m_inAction, so calling it in the middle of a stab
    /// or dodge would let the stance timer run and a new action start.
    /// </summary>
    public void Idle()
    {
        if (isDead) return;
        m_inAction = false;
        m_moving = false;
        Play(ANIM_IDLE, true);
    }

    /// <summary>
    /// Sets just the flag and the animation; the speed itself is written in FixedUpdate on each
    /// grounded step while m_moving holds.
    /// </summary>
    public void Follow()
    {
        if (isDead) return;
        m_moving = true;
        Play(ANIM_WALK, true);
    }

    public void UpdateDirection(int d)
    {
        m_direction = d;
        WalkerFacing.Apply(transform, m_baseScale, d, 1f);
        WalkerFacing.FlipBar(this, d);
    }

    private void FaceHero()
    {
        float x = myRigidbody is { } b && b ? b.position.X : transform.position.X;
        float hx = HeroX;
        // With the hero at x = 5 and a margin of 1, it turns only when the body is left of 4 or
        // right of 6.
        if (x < hx - TurnMargin || x > hx + TurnMargin) UpdateDirection(hx > transform.position.X ? 1 : -1);
    }

    protected override void FixedUpdate()
    {
        if (isDead || IsMisconfigured) return;
        // Comes before the ground test, so stances also alternate in the air. Since the swap
        // happens only outside an action, the Idle inside UpdateStance cannot cut one short.
        if (!m_inAction)
        {
            m_stanceTimer += Time.deltaTime;
            if (m_stanceTimer >= m_stanceDuration)
            {
                m_stanceTimer = 0f;
                UpdateStance(m_currentStance == Stance.Attack ? Stance.Defense : Stance.Attack);
            }
        }
        if (m_probes is null || myRigidbody is not { } body) return;
        m_isGrounded = m_probes.Grounded();
        if (!m_isGrounded) return;
        // This also runs during a dodge; the push was already given in Dodge, so a turn here does
        // not change its direction.
        if (m_currentStance == Stance.Defense && m_playerDetect) FaceHero();
        // Attack clears m_moving, which keeps this branch from overwriting the forward push of the
        // stab.
        if (m_currentStance == Stance.Attack && m_playerDetect && m_moving)
        {
            FaceHero();
            body.velocity = new Vector2(m_moveSpeed * m_direction, 0f);
        }
        // The ledge ray follows the velocity, not the facing; it stops without a turn.
        if (m_probes.Ledge(body.velocity.X > 0 ? 1 : -1)) body.velocity = Vector2.Zero;
    }

    public void PlayerDetect(Collider2D other)
    {
        if (isDead || !startBehaviour || m_inAction) return;
        m_playerDetect = true;
        // The m_moving test keeps a repeated call from restarting the walk animation.
        if (m_currentStance == Stance.Attack && !m_moving) Follow();
    }

    public void PlayerUndetect(Collider2D other)
    {
        if (isDead) return;
        m_playerDetect = false;
        // During an action only the flag changes; the end of the animation calls Idle later.
        if (!m_inAction) Idle();
    }

    public override void PlayerInRange(Collider2D other)
    {
        // The stance is not tested here, because the attack box is switched off in defence; the
        // limit of one stab per stance is tested in Attack.
        if (isDead || m_inAction || !startBehaviour || m_attackIsCooldown || IsMisconfigured) return;
        Attack();
    }

    public void PlayerInDefenseRange(Collider2D other)
    {
        if (isDead || m_inAction || m_dodgeIsCooldown || IsMisconfigured) return;
        Dodge();
    }

    public override void Attack()
    {
        // Tested before base.Attack, so a refused stab changes no state.
        if (isDead || m_didStanceAction) return;
        base.Attack();
        m_inAction = true;
        m_didStanceAction = true;
        bodyState = State.Attacking;
        // Stops the walk, so the later push starts from rest.
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
        m_attackIsCooldown = true;
        m_moving = false;
        UpdateDirection(transform.position.X > HeroX ? -1 : 1);
        Play(ANIM_ATTACK, false);
    }

    public void Dodge()
    {
        if (isDead || m_didStanceAction) return;
        m_inAction = true;
        m_didStanceAction = true;
        m_dodgeIsCooldown = true;
        m_moving = false;
        Play(ANIM_DODGE, false);
        // Pushes against the facing: direction 1 with force 30 gives an impulse of -30, to the
        // left.
        myRigidbody?.AddForce(new Vector2(-m_direction * m_dodgeForce, 0f), ForceMode2D.Impulse);
        if (m_audioDodge is not null) SoundManager.PlaySound(m_audioDodge, false, false, false, 1f);
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        // The damage box opens on the animation's own event, not when the animation starts, so the
        // hit matches the movement shown.
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK || e.Data.Name != "attack") return;
        StartCoroutine(IAttack());
    }

    private IEnumerator IAttack()
    {
        if (m_audioAttack is not null) SoundManager.PlaySound(m_audioAttack, false, false, false, 1f);
        if (m_attack is { } a && a) a.SetActive(true);
        myRigidbody?.AddForce(new Vector2(m_attackForwardMomentum * m_direction, 0f), ForceMode2D.Impulse);
        // The damage box stays active for this long, 0.1 s by default, whatever the length of the
        // animation.
        yield return new WaitForSeconds(m_attackColliderDuration);
        if (m_attack is { } b && b) b.SetActive(false);
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        switch (entry.Animation.Name)
        {
            case ANIM_ATTACK:
                // The cooldown counts from the end of the animation. Idle leaves m_moving false,
                // so walking resumes through PlayerDetect or the next attack stance.
                StartCoroutine(ICooldown(() => m_attackIsCooldown = false, m_attackCooldown));
                Idle();
                break;
            case ANIM_DODGE:
                // The dodge is two animations in a row; m_inAction stays set through both, and the
                // cooldown starts after the second.
                Play(ANIM_DODGE_END, false);
                break;
            case ANIM_DODGE_END:
                StartCoroutine(ICooldown(() => m_dodgeIsCooldown = false, m_dodgeCooldown));
                Idle();
                break;
        }
    }

    private static IEnumerator ICooldown(Action done, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    public void PlaySoundMove(AudioClip? clip) => m_soundMove.Play(clip, this);

    public void StopSoundMove() => m_soundMove.Stop();

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        SetBox(m_followRangeCollider, true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        // Just the follow box is switched here; the attack and defence boxes stay under
        // UpdateStance.
        SetBox(m_followRangeCollider, false);
    }

    public override void Dead()
    {
        base.Dead();
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
        if (m_body is { } b && b) b.SetActive(false);
        if (m_audioDead is not null) SoundManager.PlaySound(m_audioDead, false, false, false, 1f);
        StopSoundMove();
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the scorpion hurts by contact through it");
        report.Required(m_attack, nameof(m_attack), "the stab hurts through it");
        // Runs only when m_attack is set, so an empty field is reported once, by the line above.
        if (m_attack is { } a && a.GetComponent<STObjectDealDamage>() is null) report.Error(nameof(m_attack), $"'{a.name}' has no STObjectDealDamage; the stab would hurt nobody");
        report.Required(m_followRangeCollider, nameof(m_followRangeCollider), "the hero is seen in it");
        report.Required(m_attackRangeCollider, nameof(m_attackRangeCollider), "the hero is stabbed in it");
        report.Required(m_defenseRangeCollider, nameof(m_defenseRangeCollider), "the hero is dodged in it");
        // Without this collider OnCreate builds no probes, and FixedUpdate returns before any
        // movement.
        if (GetComponent<BoxCollider2D>() is null) report.Error("(collider)", "a walker needs its own BoxCollider2D for its probes");
    }
}
