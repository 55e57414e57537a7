/*
 * Runs a stationary boss as a loop of skeleton animations. The skill methods only turn the boss
 * and play a clip; the clip's attack event launches the projectiles or bolts, and its completion
 * schedules the next skill, usually after an idle. Shots, shells and bolts each wait in their own
 * coroutine, so a salvo is spread over time without holding up the loop. Init must come before the
 * fight, since it records the scale, finds the bone and registers the callbacks. Dead stops the
 * coroutines, which ends both the loop and whatever has not yet been launched.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The giant of the jungle, who never leaves its place. It stands frozen in the first frames of its appear
/// animation until the hero comes near, then fires three volleys of aimed shots from its head, slams the
/// ground to call thunder bolts down on random points of an area, and once its hit points fall to
/// <see cref="m_nextPhaseRatio"/> of the maximum lobs a rain of cannon shells from its back between the
/// volleys and the slam. During the slam its body's contact box grows and shrinks with the bone "9".
/// Its art faces +x at a positive x scale.
/// </summary>
public sealed class STBossJungleGuardian : STObjectBoss
{
    public enum BodyState { Idle = 0, Attack = 1 }

    public const int M_LIMIT_OBSTACLE = 20;
    public const float M_TIME_DEFAULT_IDLE = 1.6f;
    /// <summary>
    /// Volleys fired before the loop moves on; compared with m_attackIndex when a volley completes.
    /// </summary>
    public const int M_COUNTER_ATTACK = 3;
    public const string ANIM_APPEAR = "xuat_hien";
    public const string ANIM_IDLE = "idle";
    public const string ANIM_ATTACK1 = "skill_1";
    public const string ANIM_ATTACK2 = "skill_2";
    public const string ANIM_ATTACK3 = "skill_3";
    public const string ANIM_HIT = "hit";
    public const string EVENT_ATTACK = "attack";
    public const string BodyBone = "9";
    /// <summary>
    /// Bounds for the number of candidate points drawn per rain, well above the default ten strikes
    /// so that the search has spare points to choose from.
    /// </summary>
    public const int StrikeCandidatesMin = 50, StrikeCandidatesMax = 200;

    private static readonly string[] Animations = [ANIM_APPEAR, ANIM_IDLE, ANIM_ATTACK1, ANIM_ATTACK2, ANIM_ATTACK3, ANIM_HIT];
    /// <summary>
    /// Size of the box tested for obstacles around a candidate point.
    /// </summary>
    private static readonly Vector2 StrikeBox = new(1f, 1f);

    public float m_nextPhaseRatio = 1f;
    public int m_bodyDamage = 10;
    /// <summary>
    /// Damage of the aimed shots and of the cannon shells alike.
    /// </summary>
    public int m_bulletDamage = 10;
    public int m_thunderDamage = 10;
    public float m_speedBullet = 8f;
    public float m_maxHeightCannonShoot = 8f;
    /// <summary>
    /// Idle in seconds before a skill in the second phase. Left at its default of 0, the skills
    /// follow each other with hardly a pause.
    /// </summary>
    public float m_timeDelayIdleSkill;
    public float m_timeDelayBulletShoot = 0.2f;
    public float m_timeDelayBulletCannon = 0.1f;
    /// <summary>
    /// Upper end of the random delay of a bolt in seconds, not the spacing between bolts.
    /// </summary>
    public float m_rainThunderTime = 0.1f;
    /// <summary>
    /// A count of shots per volley. It is a float compared with a whole-number counter, so a
    /// fraction rounds up.
    /// </summary>
    public float m_densityBulletShoot = 3f;
    public float m_densityBulletCannon = 10f;
    public float m_densityThunder = 10f;
    public Transform? m_headShoot;
    public Transform? m_backShoot;
    public BoxCollider2D? m_handCollider;
    public BoxCollider2D? m_thunderArea;
    public BoxCollider2D? m_rainBulletArea;
    public GameObject? m_virtualCamera;
    public GameObject? m_bullet;
    public GameObject? m_bulletCannon;
    public GameObject? m_thunderEffect;
    public LayerMask m_layerObstacle;
    public AudioClip? m_audioAppear, m_audioDie, m_audioGiantSlam, m_audioGiantVoice, m_audioMutilBullet, m_audioTripleBullet, m_hitAudio;

    [NonSerialized] public BodyState m_bodyState = BodyState.Idle;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public int m_direction;
    /// <summary>
    /// The sign taken from the starting scale in Init and not changed by LookAtPlayer, which uses
    /// it to cancel the sign of the base scale.
    /// </summary>
    [NonSerialized] public int m_faceDirection;
    /// <summary>
    /// Volleys started in the current round, from 0 to 3.
    /// </summary>
    [NonSerialized] public int m_attackIndex;
    [NonSerialized] public bool m_start;
    /// <summary>
    /// A flag, not a size: true from the start of the slam clip to its end, while FixedUpdate
    /// copies the bone's scale.
    /// </summary>
    [NonSerialized] public bool m_scale;
    [NonSerialized] public Bone? m_boneBody;
    [NonSerialized] public GameObject? m_body;
    [NonSerialized] public CircleCollider2D? m_collider;
    [NonSerialized] public BoxCollider2D? m_colliderBody;
    [NonSerialized] public Collider2D[] m_arrayCollider2D = new Collider2D[M_LIMIT_OBSTACLE];
    /// <summary>
    /// Candidate points of the latest rain. Shells and bolts share the list, and each rain replaces
    /// it.
    /// </summary>
    [NonSerialized] public List<Vector2> m_cacheSpawnPosition = new();

    /// <summary>
    /// Read when the third volley ends and when an idle's length is worked out. The default ratio
    /// of 1 makes it true from full hit points on, since 1 &gt;= 1.
    /// </summary>
    public bool isNextPhase => m_nextPhaseRatio >= m_currentHP / maxHP;

    /// <summary>The slam's box follows the bone: its x and y scale.</summary>
    public Vector3 m_scaleBody => m_boneBody is { } b ? new Vector3(b.ScaleX, b.ScaleY, 1f) : Vector3.One;

    private float IdleWait => isNextPhase ? m_timeDelayIdleSkill : M_TIME_DEFAULT_IDLE;

    // ---- creation, destruction -----------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_body = transform.Find("body")?.gameObject;
        ArmBody(m_body, m_bodyDamage);
        // The slam's hand deals the same damage as touching the body.
        if (m_handCollider?.GetComponent<STObjectDealDamage>() is { } hand) hand.UpdateDamage(m_bodyDamage);
        m_colliderBody = m_body?.GetComponent<BoxCollider2D>();
        m_collider = GetComponent<CircleCollider2D>();
        m_cacheSpawnPosition = new List<Vector2>();
        m_arrayCollider2D = new Collider2D[M_LIMIT_OBSTACLE];
    }

    protected override void Init()
    {
        m_baseScale = new Vector2(transform.localScale.X, transform.localScale.Y);
        KeepSkeletonScale();
        m_boneBody = skeletonAnimation?.Skeleton?.FindBone(BodyBone);
        m_scale = false;
        m_attackIndex = 0;
        // A positive base x scale gives -1 and a negative one 1. The first LookAtPlayer replaces
        // m_direction, while m_faceDirection keeps this value.
        m_direction = m_faceDirection = m_baseScale.X > 0 ? -1 : 1;
        ListenToAnimations(OnAnimStart, OnAnimComplete, OnAnimEvent);
        // Lets the clip advance a few frames before the time scale drops to 0, so the boss stands
        // in a pose of that clip.
        StartCoroutine(IDelayStopAnimAppear());
    }

    /// <summary>Frozen in the first frames of its starting animation, visible, until the intro.</summary>
    private IEnumerator IDelayStopAnimAppear()
    {
        for (int i = 0; i < 3; i++) yield return null;
        if (skeletonAnimation is { } s && s) s.timeScale = 0f;
    }

    public override void OnReady() { }

    // ---- intro ----------------------------------------------------------------------------------------------

    public override void OnAppear() => StartCoroutine(IVisible());

    private IEnumerator IVisible()
    {
        m_virtualCamera?.SetActive(true);
        yield return new WaitForSeconds(1f);
        Sound(m_audioAppear, 50f);
        Play(ANIM_APPEAR, false);
        // Undoes the freeze. At a time scale of 0 the appear clip would not advance, and its
        // completion is what starts the fight.
        if (skeletonAnimation is { } s && s) s.timeScale = 1f;
        if (SkeletonObject is { } skeleton) skeleton.transform.localScale = new Vector3(m_skeletonScale.X, m_skeletonScale.Y, 0f);
    }

    private IEnumerator IDelayStart()
    {
        m_bodyState = BodyState.Idle;
        yield return HandOverToFight(m_virtualCamera, ANIM_IDLE, 1f);
    }

    protected override void StartBoss()
    {
        m_start = true;
        FirstSkill();
    }

    // ---- the cycle --------------------------------------------------------------------------------------------

    public void LookAtPlayer()
    {
        m_direction = transform.position.X > HeroPosition.X ? -1 : 1;
        // The three factors amount to the size of the base scale times the direction. Base 2 gives
        // a face sign of -1, so a hero to the right yields 2 × -1 × -1 = 2; base -2 gives 1, so
        // the same hero yields -2 × -1 × 1 = 2. Either way the art faces +x.
        transform.localScale = new Vector3(m_baseScale.X * -m_direction * m_faceDirection, m_baseScale.Y, 1f);
    }

    public void FirstSkill()
    {
        LookAtPlayer();
        Play(ANIM_ATTACK1, false);
    }

    public void SecondSkill()
    {
        LookAtPlayer();
        Play(ANIM_ATTACK2, false);
    }

    public void ThirdSkill()
    {
        LookAtPlayer();
        Play(ANIM_ATTACK3, false);
    }

    private IEnumerator IScheduleFirstSkill()
    {
        Play(ANIM_IDLE, true);
        // The wait is worked out as the idle begins, so hits taken during the idle do not shorten
        // it. No isDead test is needed afterwards, because Dead stops this coroutine.
        yield return new WaitForSeconds(IdleWait);
        FirstSkill();
    }

    private IEnumerator IScheduleSecondSkill()
    {
        Play(ANIM_IDLE, true);
        yield return new WaitForSeconds(IdleWait);
        SecondSkill();
    }

    private IEnumerator IScheduleThirdSkill()
    {
        Play(ANIM_IDLE, true);
        // Uses the second phase's delay directly, since this idle is scheduled only when
        // isNextPhase holds.
        yield return new WaitForSeconds(m_timeDelayIdleSkill);
        ThirdSkill();
    }

    /// <summary>A volley: bullet k after k × the delay, while k is below the density (2.5 fires three).</summary>
    public void Shoot()
    {
        // With the defaults, three shots leave at 0, 0.2 and 0.4 s after the event.
        for (int k = 0; k < m_densityBulletShoot; k++) StartCoroutine(ISpawnBulletShoot(k * m_timeDelayBulletShoot));
    }

    private IEnumerator ISpawnBulletShoot(float duration)
    {
        yield return new WaitForSeconds(duration);
        if (m_bullet is not { } template || !template || m_headShoot is not { } head || !head) yield break;
        // Aimed at the hero as this bullet leaves, so a moving hero is followed bullet by bullet.
        var from = head.position;
        // Aims one unit above the hero's position.
        var aim = HeroPosition + new Vector2(0f, 1f);
        var to = new Vector3(aim, 0f) - from;
        // Normalising a vector of zero length would give NaN, so a hero right at the muzzle yields
        // a zero direction and, through Angle, a rotation of 0.
        var direction = to.Length() > STEnemyBullet.TinyLength ? Vector3.Normalize(to) : Vector3.Zero;
        var dir2 = new Vector2(direction.X, direction.Y);
        var copy = Instantiate(template, transform.parent, false);
        copy.transform.position = from;
        copy.transform.rotation = Angle(dir2);
        // A copy takes over the template's active state, so it has to be switched on in case the
        // template is kept inactive.
        copy.SetActive(true);
        copy.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_bulletDamage);
        copy.GetComponent<STEnemyBullet>()?.Init(dir2, m_speedBullet, false);
    }

    /// <summary>The signed angle in degrees from +x to a direction.</summary>
    private static float Angle(Vector2 direction) => direction == Vector2.Zero ? 0f : MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;

    /// <summary>Candidate strike points of an area, from the box's own offset.</summary>
    public List<Vector2> GetRandomPointInsideArea(int minQuantity, int maxQuantity, BoxCollider2D area)
        => RandomPointsIn(area, minQuantity, maxQuantity, withOffset: true);

    /// <summary>One strike point of the current rain: unused and free, or after the bounded search whatever comes next.</summary>
    private Vector2 NextStrike(HashSet<int> used) => m_cacheSpawnPosition[PickFreeCandidate(m_cacheSpawnPosition, used, StrikeBox, m_layerObstacle.value)];

    public void CannonShoot()
    {
        if (m_rainBulletArea is not { } area || !area) return;
        m_cacheSpawnPosition = GetRandomPointInsideArea(StrikeCandidatesMin, StrikeCandidatesMax, area);
        if (m_densityBulletCannon <= 0) return;
        // One set for the whole rain, so that later picks know which points are taken.
        var used = new HashSet<int>();
        // The target is picked here in the loop and not after the delay. The shells therefore keep
        // their points even if another rain replaces the shared list before they leave. With the
        // defaults the last of ten shells starts at 0.9 s.
        for (int k = 0; k < m_densityBulletCannon; k++)
            StartCoroutine(ISpawnBulletCannon(k * m_timeDelayBulletCannon, NextStrike(used)));
    }

    private IEnumerator ISpawnBulletCannon(float duration, Vector2 targetPos)
    {
        yield return new WaitForSeconds(duration);
        if (m_bulletCannon is not { } template || !template || m_backShoot is not { } back || !back) yield break;
        var start = new Vector2(back.position.X, back.position.Y);
        // The angle from muzzle to target only sets the shell's starting rotation; the height
        // limit is passed on for the arc.
        Lob(template, start, Angle(STEnemyBullet.Normalised(targetPos - start)), targetPos, m_maxHeightCannonShoot, m_bulletDamage);
    }

    public void RainThunder()
    {
        if (m_thunderArea is not { } area || !area) return;
        m_cacheSpawnPosition = GetRandomPointInsideArea(StrikeCandidatesMin, StrikeCandidatesMax, area);
        if (m_densityThunder <= 0) return;
        var used = new HashSet<int>();
        for (int k = 0; k < m_densityThunder; k++)
        {
            // Picked before the random delay, for the same reason as the shells' targets.
            var at = NextStrike(used);
            // Each bolt draws its own delay, so they strike in no fixed order, with the default
            // all within about 0.1 s.
            StartCoroutine(ISpawnThunder(RandomValue.Range(0f, m_rainThunderTime), at));
        }
    }

    private IEnumerator ISpawnThunder(float duration, Vector2 targetPos)
    {
        yield return new WaitForSeconds(duration);
        if (m_thunderEffect is not { } template || !template) yield break;
        var bolt = Instantiate(template, transform.root, false);
        bolt.transform.position = new Vector3(targetPos, 0f);
        // Keeps the rotation set on the template, unlike shots and shells, which are turned toward
        // their target.
        bolt.transform.rotation = template.transform.rotation;
        bolt.SetActive(true);
        bolt.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_thunderDamage);
    }

    /// <summary>While the slam runs, "body" takes the bone's scale and the hit circle covers it.</summary>
    protected override void FixedUpdate()
    {
        // Outside the slam nothing is touched. The test covers death too, as Dead clears the flag.
        if (!m_scale || m_body is not { } body || !body) return;
        body.transform.localScale = m_scaleBody;
        if (m_colliderBody is not { } box || !box || m_collider is not { } circle || !circle) return;
        // Read after the scale was applied, so that the circle is fitted to the resized box.
        var bounds = box.bounds;
        var p = transform.position;
        // The offset is local, so the mirrored x scale carries a positive x to the side the boss
        // faces. With the boss at (10, 0) and a box centred on (8, 3) and 4 high, the offset is
        // (2, 3) and the radius 2.
        circle.offset = new Vector2(MathF.Abs(p.X - bounds.center.X), MathF.Abs(p.Y - bounds.center.Y));
        circle.radius = bounds.size.Y / 2f;
    }

    public void ColliderBody(bool active)
    {
        if (m_body is { } body && body) body.SetActive(active);
        if (m_collider is { } c && c) c.enabled = active;
        // Passing true would enable the hand as well, which the cycle otherwise does only from the
        // slam's attack event to the end of the clip.
        if (m_handCollider is { } h && h) h.enabled = active;
    }

    // ---- animation callbacks ---------------------------------------------------------------------------------

    private void OnAnimStart(TrackEntry entry)
    {
        if (isDead) return;
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR or ANIM_IDLE: m_bodyState = BodyState.Idle; break;
            // Counted at the start of a volley, so the first one already reads 1 when it
            // completes.
            case ANIM_ATTACK1: m_bodyState = BodyState.Attack; m_attackIndex++; break;
            case ANIM_ATTACK2:
                Sound(m_audioGiantVoice, 30f);
                m_scale = true;
                m_bodyState = BodyState.Attack;
                break;
            case ANIM_ATTACK3: m_bodyState = BodyState.Attack; break;
        }
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        // The clips share one event name; which attack it launches depends on the clip that raised
        // it.
        if (isDead || e.Data.Name != EVENT_ATTACK) return;
        switch (entry.Animation.Name)
        {
            case ANIM_ATTACK1:
                Sound(m_audioTripleBullet, 50f);
                Shoot();
                break;
            case ANIM_ATTACK2:
                // The hand can hurt from the moment of impact on, not during the wind-up.
                if (m_handCollider is { } hand && hand) hand.enabled = true;
                Sound(m_audioGiantSlam, 30f);
                Vibrate();
                RainThunder();
                break;
            case ANIM_ATTACK3:
                Sound(m_audioMutilBullet, 30f);
                CannonShoot();
                break;
        }
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead) return;
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR:
                StartCoroutine(IDelayStart());
                break;
            case ANIM_ATTACK1:
                // The count reads 1 and 2 after the first two volleys, which fire again at once;
                // at 3 it goes back to 0 and the loop moves on to the shells or the slam.
                if (m_attackIndex < M_COUNTER_ATTACK) { FirstSkill(); break; }
                m_attackIndex = 0;
                StartCoroutine(isNextPhase ? IScheduleThirdSkill() : IScheduleSecondSkill());
                break;
            case ANIM_ATTACK3:
                StartCoroutine(IScheduleSecondSkill());
                break;
            case ANIM_ATTACK2:
                m_scale = false;
                if (m_handCollider is { } hand && hand) hand.enabled = false;
                // FixedUpdate no longer writes the scale once the flag is down, so the last size
                // of the bone would otherwise stay on the body.
                if (m_body is { } body && body) body.transform.localScale = Vector3.One;
                StartCoroutine(IScheduleFirstSkill());
                break;
        }
    }

    // ---- hit and death ------------------------------------------------------------------------------------------

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        base.OnHit(attackerInfor);
        Sound(m_hitAudio, 10f);
        // Played on track 1, so the skill on track 0 runs to its end and still schedules the next
        // one. The test skips the pose when this very hit was deadly.
        if (!isDead) Play(ANIM_HIT, false, 1);
    }

    public override void Dead()
    {
        base.Dead();
        SoundManager.PlaySound(m_audioDie, false, false, false, 1f);
        // FixedUpdate does not look at isDead, so the flag has to go down here.
        m_scale = false;
        ColliderBody(false);
        // Cancels the scheduled skill and the shots, shells and bolts still waiting out their
        // delay; those already spawned are separate objects and carry on.
        StopAllCoroutines();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (hitAnimation.Length > 0) report.Error(nameof(hitAnimation), $"is \"{hitAnimation}\"; on track 0 it would replace the running skill, whose end drives the cycle (the boss plays \"{ANIM_HIT}\" on track 1 itself)");
        report.Required(m_headShoot, nameof(m_headShoot), "the volleys have no muzzle");
        report.Required(m_backShoot, nameof(m_backShoot), "the shells have no muzzle");
        report.Required(m_handCollider, nameof(m_handCollider), "the slam hurts nobody");
        report.Required(m_thunderArea, nameof(m_thunderArea), "the thunder has nowhere to strike");
        report.Required(m_rainBulletArea, nameof(m_rainBulletArea), "the shells have nowhere to land");
        report.Required(m_bullet, nameof(m_bullet), "the volleys fire nothing");
        report.Required(m_bulletCannon, nameof(m_bulletCannon), "the shell rain fires nothing");
        report.Required(m_thunderEffect, nameof(m_thunderEffect), "the slam calls no thunder");
        if (m_bulletCannon is { IsAlive: true } shell && shell.GetComponent<Rigidbody2D>() is null)
            report.Error(nameof(m_bulletCannon), $"'{shell.name}' has no Rigidbody2D; a shell flies by physics");
        var body = transform.Find("body");
        // Both components matter: one deals the contact damage, the other gives FixedUpdate the
        // bounds for the circle.
        if (body?.GetComponent<STObjectDealDamage>() is null || body.GetComponent<BoxCollider2D>() is null)
            report.Error("(body)", "the boss has no child \"body\" with an STObjectDealDamage and a BoxCollider2D");
        if (GetComponent<CircleCollider2D>() is null) report.Error("(collider)", "the boss carries no CircleCollider2D to be struck on");
        RequireAnimations(report, Animations);
        // Skipped when there is no rig to search, so the bone is reported only for a rig that
        // lacks it.
        if (RigOf(skeletonAnimation) is { } rig && rig.FindBone(BodyBone) is null)
            report.Error(nameof(skeletonAnimation), $"the rig \"{rig.Name}\" has no bone \"{BodyBone}\", which the slam scales");
    }
}
