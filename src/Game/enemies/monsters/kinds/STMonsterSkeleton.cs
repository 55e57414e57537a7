using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walking bone thrower. It patrols its platform, turning at walls and ledges; with the hero in its
/// follow box it faces him and takes short random steps towards or away from him, now and then standing;
/// every 3 seconds (the timer runs while he is away too) with the hero in its attack box it stops, faces
/// him and lobs a bone that lands at his feet, or beyond him when he stands close.
/// </summary>
public class STMonsterSkeleton : STThrowingWalker
{
    public const string ANIM_WALK = "walk", ANIM_WALK_BACK = "walk_back", ANIM_IDLE = "idle", ANIM_ATTACK = "attack";
    public const int IdleChance = 20, ReverseAbove = 50;

    public float m_minAttackRange = 3f;
    public float m_maxBulletHeight = 5f;
    [NonSerialized] public float m_attackTimer;

    protected override string WalkAnimation => ANIM_WALK;
    protected override string KindName => "the skeleton";
    protected override string BulletNoun => "bones";

    // Settings a kind built on the skeleton changes (the staffens casts ahead of itself).
    protected virtual string AttackAnimation => ANIM_ATTACK;
    protected virtual bool PlaysShootSound => true;
    protected virtual bool IsShotAnimation(string name) => name == ANIM_ATTACK;
    protected virtual Vector2 ShotTarget() => TargetFor(HeroX);
    protected virtual Transform ShotParent => transform.root;
    protected virtual bool RandomStepReversesAtObstacles => true;

    protected override void FixedUpdate()
    {
        if (!CanAct) return;
        m_soundWalk.Follow(transform);
        if (bodyState == State.Attacking) return;
        m_attackTimer += Time.deltaTime;
        if (m_attackTimer >= m_attackDuration && m_canAttack)
        {
            StopMove();
            Attack();
            return;
        }
        m_isGrounded = m_probes?.Grounded() ?? false;
        if (!m_isGrounded) return;
        if (m_lookAtPlayer) MoveLookAtPlayer();
        else MoveDirectly();
    }

    private bool Blocked => m_probes is { } p && (p.Wall(m_direction) || p.Ledge(m_direction));

    private void MoveLookAtPlayer()
    {
        if (!m_isGrounded || myRigidbody is not { } body) return;
        if (Blocked)
        {
            Reverse();
            UpdateMoveAnimation();
        }
        if (Anim != ANIM_IDLE) body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
    }

    private string? Anim => skeletonAnimation?.AnimationState?.GetCurrent(0)?.Animation.Name;

    private void Reverse()
    {
        if (myRigidbody is { } body && body.simulated) m_direction = -m_direction;
    }

    /// <summary>Faces the hero whatever the walking direction: forwards at him, or backing away.</summary>
    private void UpdateMoveAnimation()
    {
        int f = TowardHero;
        WalkerFacing.Apply(transform, m_baseScale, f, 0f);
        Play(f == m_direction ? ANIM_WALK : ANIM_WALK_BACK, true);
    }

    public override void Attack()
    {
        base.Attack();
        StopMove();
        UpdateDirection(TowardHero, true);
        Play(AttackAnimation, false);
        if (PlaysShootSound) SoundManager.PlaySound(m_audioShoot, false, false);
        m_attackTimer = 0f;
    }

    protected override void OnAnimEvent(string animation)
    {
        if (IsShotAnimation(animation)) ThrowBone();
    }

    /// <summary>Where the bone lands: at the hero's x on the skeleton's level, pushed beyond a close hero.</summary>
    public Vector2 TargetFor(float heroX)
    {
        var target = new Vector2(heroX, transform.position.Y);
        if (MathF.Abs(transform.position.X - heroX) < m_minAttackRange) target.X += m_minAttackRange * m_direction;
        return target;
    }

    private void ThrowBone()
    {
        if (m_bullet is not { } template) return;
        var at = m_shotPoint is { } sp && sp ? sp.position : transform.position;
        var bone = m_bullets.Take(template, at, ShotParent);
        var start = new Vector2(bone.transform.position.X, bone.transform.position.Y);
        var body = bone.GetComponent<Rigidbody2D>();
        float g = -Physics2D.gravity.Y * (body?.gravityScale ?? 1f);
        var v = g > 0 ? Ballistics.LaunchVelocity(start, ShotTarget(), m_maxBulletHeight, g) : Vector2.Zero;
        body?.AddForce(v * body.mass, ForceMode2D.Impulse);
        bone.GetComponent<STEnemyBullet>()?.Init(Vector2.Zero, 0f, false);
    }

    protected override void OnAnimComplete(string name)
    {
        if (IsShotAnimation(name)) AttackComplete();
        else if ((name == ANIM_WALK || name == ANIM_WALK_BACK || name == ANIM_IDLE) && m_lookAtPlayer) StartCoroutine(IRandomStep());
    }

    private IEnumerator IRandomStep()
    {
        while (!m_isGrounded || m_hitting)
        {
            yield return null;
            if (bodyState == State.Attacking) yield break;
        }
        if (bodyState == State.Attacking) yield break;
        if (RandomValue.Range(0, 100) < IdleChance)
        {
            StopMove();
            Play(ANIM_IDLE, true);
            UpdateDirection(TowardHero, true);
            yield break;
        }
        m_soundWalk.Play(m_audioWalk, this);
        int r = RandomValue.Range(0, 100);
        bool obstacle = RandomStepReversesAtObstacles && ((m_probes?.Wall(m_direction) ?? false) || (m_probes?.Ledge(m_direction) ?? false));
        if (obstacle || r > ReverseAbove) Reverse();
        UpdateMoveAnimation();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_hitting = false;
        if (m_lookAtPlayer) ReadyAttack();
        else Patrol();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_activeRange, nameof(m_activeRange), "the hero is attacked inside it");
    }
}
