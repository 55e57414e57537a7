/*
 * Runs one ground enemy's leap as a loop driven by animation completions and a coroutine. Attack()
 * plays the ready animation; when that completes, OnAnimComplete calls Leap(), which sets the
 * velocity and starts IEJumpToPlayer(). That routine follows the flight through m_isGrounded and
 * the vertical speed, calls Land() to throw the bullets, then waits out the cooldown.
 * AttackComplete() closes the loop and starts the next attack while m_playerInRange and
 * m_isAtkAvaliable are both true. The range callbacks set the first flag, the jump routine the
 * second.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A leaper that never walks. It sits on its ground, turning at a wall or a ledge; with the hero in its
/// active area it faces him, crouches and leaps high, mostly at him (one leap in three goes the other way).
/// A wall met at take-off or at the top stops it dead. Landing, it shakes the camera weakly and lobs two
/// bullets, one to each side, then rests for its cooldown and leaps again while he is still there.
/// </summary>
public sealed class STMonsterFlameGoby : STGroundWalker
{
    /// <summary>
    /// ANIM_RUN and ANIM_WALK name the rising and falling phases of the leap; they are the defaults
    /// of m_animUp and m_animDown.
    /// </summary>
    public const string ANIM_ATTACK = "attack_1ready_attack", ANIM_IDLE = "idle", ANIM_RUN = "attack_2up", ANIM_WALK = "attack_3down";

    public int m_bulletDamage = 10;
    public float m_bulletHeight = 10f;
    public float m_bulletDistance = 3f;
    /// <summary>
    /// Used as the horizontal speed of the leap, not as a length: how far it carries depends on the
    /// time in the air.
    /// </summary>
    public float m_jumpDistance = 3f;
    /// <summary>
    /// Set directly as the upward velocity at take-off, so the body's mass does not change the
    /// leap.
    /// </summary>
    public float m_jumpForce = 30f;
    public float m_attackCooldown = 5f;
    public Vector2 m_activeRangeSize = new(1f, 1f);
    public Vector2 m_activeRangeOffset;
    /// <summary>
    /// Limits only the shake of a wall hit; the weak shake on landing has no distance test.
    /// </summary>
    public float m_shakeCameraDistance = 10f;
    public STObjectDealDamage? m_bulletDamageDealer;
    public BoxCollider2D? m_activeRangeCollider;
    public GameObject? m_bullet;
    public Transform? m_shotPoint;
    public AudioClip? m_audioRun;
    public AudioClip? m_audioHitWall;
    public AudioClip? m_audioLanding;
    public string m_animReadyAtk = ANIM_ATTACK;
    public string m_animUp = ANIM_RUN;
    public string m_animDown = ANIM_WALK;
    public string m_animAtkEnd = "";
    public string m_animHit = "";
    public string m_animIdle = ANIM_IDLE;
    [NonSerialized] public bool m_playerInRange;
    [NonSerialized] public bool m_isAtkAvaliable = true;
    [NonSerialized] private Coroutine? m_jumpRoutine;
    [NonSerialized] private Coroutine? m_runLanding;

    protected override float LedgeMargin => 0.2f;

    /// <summary>Bullets thrown at the last landing (for a look in a test or the demo's run).</summary>
    public IReadOnlyList<GameObject> LastVolley => m_lastVolley;
    private readonly List<GameObject> m_lastVolley = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_activeRangeCollider is { } range)
        {
            range.size = m_activeRangeSize;
            range.offset = m_activeRangeOffset;
        }
        // Written once at creation; Land() sets no damage on the copies it throws.
        m_bulletDamageDealer?.UpdateDamage(m_bulletDamage);
    }

    protected override void FixedUpdate()
    {
        if (!CanAct) return;
        // Grounded() is asked first, so a wall passed in mid-air does not turn it here.
        if (Grounded() && (m_probes!.Wall(m_direction) || m_probes.Ledge(m_direction))) UpdateDirection(-m_direction);
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (isDead || IsMisconfigured) return;
        // Recorded even during an attack or the cooldown, when no leap may start, so that
        // AttackComplete() can start one later.
        m_playerInRange = true;
        if (bodyState != State.Attacking && m_isAtkAvaliable) Attack();
    }

    /// <summary>
    /// A leap under way goes on; clearing the flag only keeps AttackComplete() from starting
    /// another.
    /// </summary>
    public override void PlayerOutRange(Collider2D other) => m_playerInRange = false;

    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        // With equal x the hero counts as being on the right, giving direction 1.
        UpdateDirection(transform.position.X > HeroX ? -1 : 1);
        Play(m_animReadyAtk, false);
        SetVelocity(Vector2.Zero);
    }

    private void Leap()
    {
        // Yields 0, 1 or 2. Facing right with the default speeds, 0 and 1 give a velocity of (3,
        // 30) and 2 gives (-3, 30); the facing itself is not changed.
        int r = RandomValue.Range(0, 3);
        int dir = r == 2 ? -m_direction : m_direction;
        SetVelocity(new Vector2(dir > 0 ? m_jumpDistance : -m_jumpDistance, m_jumpForce));
        if (bodyState == State.Attacking)
        {
            // A hit animation that completes in the air can begin a new attack while the earlier
            // routine still waits for the ground. Stopping that one keeps a single routine to
            // land, throw and time the cooldown.
            if (m_jumpRoutine is not null) StopCoroutine(m_jumpRoutine);
            m_jumpRoutine = StartCoroutine(IEJumpToPlayer());
            return;
        }
        // The attack ended meanwhile: a leap that throws nothing, its run heard until it lands (it looped
        // until death in the first build).
        StopSoundMove();
        PlaySoundMove(m_audioRun);
        if (m_runLanding is not null) StopCoroutine(m_runLanding);
        m_runLanding = StartCoroutine(IRunUntilLanding());
    }

    private IEnumerator IRunUntilLanding()
    {
        // The body may still count as grounded just after the velocity is set; without this wait
        // the next one could pass at once and cut the sound at take-off.
        yield return new WaitUntil(() => !m_isGrounded);
        yield return new WaitUntil(() => m_isGrounded);
        m_runLanding = null;
        StopSoundMove();
    }

    private float VelocityY => myRigidbody is { } b && b ? b.velocity.Y : 0f;

    private IEnumerator IEJumpToPlayer()
    {
        yield return new WaitUntil(() => !m_isGrounded);
        if (VelocityY > 0f) Play(m_animUp, false);
        // Comes after Play(m_animUp), so that on a wall the hit animation replaces the rising one.
        WallCheck();
        // Falling is required as well as being airborne, so this holds through the whole rise. A
        // leap stopped by a wall gets past it once gravity pulls the body down.
        yield return new WaitUntil(() => !m_isGrounded && VelocityY < 0f);
        Play(m_animDown, false);
        WallCheck();
        yield return new WaitUntil(() => m_isGrounded);
        Land();
        // Cleared before AttackComplete(), which therefore cannot start the next leap at landing.
        // The second call, after the cooldown, finds it true and leaps again if the hero is still
        // in range.
        m_isAtkAvaliable = false;
        AttackComplete();
        yield return new WaitForSeconds(m_attackCooldown);
        m_jumpRoutine = null;
        m_isAtkAvaliable = true;
        AttackComplete();
    }

    private void WallCheck()
    {
        // Probes the side it faces, which on a reversed leap is not the side it moves to.
        if (m_probes is null || !m_probes.Wall(m_direction)) return;
        SetVelocity(Vector2.Zero);
        Play(m_animHit, false);
        PlayOnce(m_audioHitWall);
        if (Vector2.Distance(Xy(transform.position), Xy(HeroPosition)) <= m_shakeCameraDistance) GameController.ShakeCamera();
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private void Land()
    {
        Play(m_animAtkEnd, false);
        GameController.ShakeCameraWeak();
        PlayOnce(m_audioLanding);
        // Emptied before the template is checked, so a landing without a bullet leaves an empty
        // volley.
        m_lastVolley.Clear();
        if (m_bullet is not { } template || !template) return;
        var shot = m_shotPoint is { } s && s ? s.position : transform.position;
        var origin = Xy(transform.position);
        float g = MathF.Abs(Physics2D.gravity.Y);
        // The first bullet goes left, the second right: from x = 10 with a distance of 3 they are
        // aimed at x = 7 and x = 13.
        for (int i = 0; i < 2; i++)
        {
            // Under the running level rather than the root of the scene, where a bullet would outlive it.
            var bullet = LevelRoot.Instantiate(template, shot, "A flame goby's bullet");
            bullet.transform.rotation = 0f;
            bullet.SetActive(true);
            // Aimed from the monster's own origin though it leaves from the shot point (kept).
            var aim = new Vector2(origin.X + (i == 0 ? -m_bulletDistance : m_bulletDistance), shot.Y);
            var v = g > 0 ? Ballistics.LaunchVelocity(origin, aim, m_bulletHeight, g) : Vector2.Zero;
            // An impulse is divided by the mass, so multiplying by it here changes the velocity by
            // exactly v whatever the bullet weighs.
            if (bullet.GetComponent<Rigidbody2D>() is { } body) body.AddForce(v * body.mass, ForceMode2D.Impulse);
            bullet.GetComponent<STEnemyBullet>()?.Init(Vector2.Zero, 0f, i == 0);
            m_lastVolley.Add(bullet);
        }
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        if (m_playerInRange && m_isAtkAvaliable) Attack();
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        string name = entry.Animation.Name;
        // The leap hangs on this completion: if m_animReadyAtk names no animation that finishes,
        // Attack() is never followed by a take-off.
        if (name == m_animReadyAtk) Leap();
        else if (name == m_animHit) AttackComplete();
        else if (name == m_animAtkEnd || name == m_animDown) Play(m_animIdle, true);
    }

    public override void OnResumeAfterHit() { }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        SetActive(m_activeRangeCollider, true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetActive(m_activeRangeCollider, false);
    }

    public override void Dead()
    {
        // Ends a pending landing or cooldown, so a dead monster throws no volley. It precedes
        // base.Dead() so that no coroutine begun there would be stopped.
        StopAllCoroutines();
        m_jumpRoutine = m_runLanding = null;
        base.Dead();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_body, nameof(m_body), "it is hit and hurts by contact through it");
        report.Required(m_activeRangeCollider, nameof(m_activeRangeCollider), "the hero is leapt at inside it");
        report.Required(m_shotPoint, nameof(m_shotPoint), "the landing's bullets start there");
        report.Required(m_bulletDamageDealer, nameof(m_bulletDamageDealer), "the bullets' damage is set on it");
        if (m_bullet is null) report.Error(nameof(m_bullet), "is not set; each landing lobs two copies of it");
        else if (m_bullet.GetComponent<Rigidbody2D>() is not { bodyType: RigidbodyType2D.Dynamic })
            report.Error(nameof(m_bullet), $"'{m_bullet.name}' has no dynamic Rigidbody2D; a lob needs gravity to come down");
        else if (m_bullet.GetComponent<STEnemyBullet>() is null) report.Error(nameof(m_bullet), $"'{m_bullet.name}' has no STEnemyBullet");
        // m_animAtkEnd and m_animHit are empty by default, so they are reported unless set.
        foreach (var (name, field) in new[] { (m_animReadyAtk, nameof(m_animReadyAtk)), (m_animUp, nameof(m_animUp)), (m_animDown, nameof(m_animDown)),
                     (m_animAtkEnd, nameof(m_animAtkEnd)), (m_animHit, nameof(m_animHit)), (m_animIdle, nameof(m_animIdle)) })
            if (name.Length == 0) report.Error(field, "is empty; the leap plays it");
    }
}
