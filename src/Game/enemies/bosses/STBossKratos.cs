using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The swordsman boss on the hero's own rig, dressed in skin "4" with the weapon skin "w6". It runs at the
/// hero along the ground, turning when the hero is more than a unit behind it or a wall is ahead, and when
/// the hero's body enters its detection trigger it stops and plays a melee combo: attacks with short idles
/// between them, each hitting through its own area and sliding it forward. Above
/// <see cref="m_secondPhaseFriction"/> of its hit points it always plays the first combo; below, it rotates
/// through the second combo, the first, and a jump test that draws an air attack (two strikes in the air and
/// a landing strike that sends ground blasts to the wall ahead) when the hero leaves the ground. The first
/// hit below the threshold raises <see cref="m_startSecondPhaseKey"/> and the boss stands until a scripted
/// scene's end resumes it. Dying with a dead key it holds the whole game still for half a second of real time.
/// The hero's art faces +x: the boss faces −x at a negative x scale.
/// </summary>
public sealed class STBossKratos : STObjectBoss
{
    public enum BodyState { Idle = 0, Move = 1, Attack = 2 }

    public const string ANIM_APPREAR = "idle";
    public const string ANIM_IDLE = "idle";
    public const string ANIM_RUN = "run";
    public const string EVENT_ATTACK = "attack";
    public const string SkinName = "4";
    public const string WeaponSkinName = "w6";
    public const int AttackCount = 5;
    public const int JumpCount = 4;
    public const float TurnMargin = 1f;
    public const float GroundRay = 0.3f;
    public const float TrailRay = 20f;
    public const float TrailBlink = 0.02f;
    public const float AirTestSeconds = 1f;
    public const float DeathFreezeSeconds = 0.5f;
    public const float AttackSoundDistance = 20f;
    public const float TrailSoundDistance = 10f;
    /// <summary>The part of a collider's offset above which it is the hero's body, not his feet.</summary>
    public const float BodyOffset = 0.5f;

    public string m_startSecondPhaseKey = "";
    public float m_runSpeed = 6f;
    public int m_trailDamage = 10;
    public float m_secondPhaseFriction = 0.5f;
    public float m_idleBetweenAttackTime = 2f;
    public float m_idleBetweenSecondSkillTime = 0.5f;
    public float m_attackSlipForceX = 10f;
    public float m_jumpForce = 20f;
    public Collider2D? m_collider;
    public GameObject? m_trailPrefab;
    public GameObject? m_virtualCamera;
    public ContactFilter2D m_playerLayer;
    public LayerMask m_wallLayer;
    public Collider2D? m_detectPlayerCollider;
    public string[] m_jumpAnims = [];
    public string[] m_attackAnims = [];
    public Collider2D?[] m_hitPlayerArea = [];
    public int[] m_damagesBySkill = [];
    public AudioClip?[] m_audiosBySkill = [];
    public AudioClip?[] m_audioVoiceBySkill = [];
    public AudioClip? m_audioTrail;

    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public int m_direction;
    [NonSerialized] public bool m_start;
    [NonSerialized] public BodyState m_currentState = BodyState.Idle;
    [NonSerialized] public int m_secondPhaseSkillCounter;
    [NonSerialized] public bool m_fightOnAir;
    [NonSerialized] public List<GameObject> m_trails = new();
    [NonSerialized] public bool m_detectingPlayerOnAir;
    [NonSerialized] public float m_baseGravityScale = 1f;
    /// <summary>The second-phase key has been raised (it is raised once).</summary>
    [NonSerialized] public bool m_secondPhaseStarted;
    /// <summary>The combo or jump test running; a new one stops it first, so one track never runs two.</summary>
    [NonSerialized] private Coroutine? m_skill;
    [NonSerialized] private bool m_frozeTime;
    private readonly Collider2D[] m_overlaps = new Collider2D[8];

    /// <summary>Hit points over the maximum at or above the threshold: the first combo alone.</summary>
    public bool InFirstPhase => m_currentHP / maxHP >= m_secondPhaseFriction;

    // ---- creation, destruction ---------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_baseScale = new Vector2(transform.localScale.X, transform.localScale.Y);
        if (myRigidbody is { } body && body) m_baseGravityScale = body.gravityScale;
        SetupAllDamager();
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        CutSceneController.transitionEvent -= OnCutScene;
        // Destroyed during its death's freeze (the level left from the pause): the game's clock must not stay still.
        if (m_frozeTime)
        {
            m_frozeTime = false;
            Time.timeScale = 1f;
        }
    }

    /// <summary>Every blast piece made from the trail's template carries the trail's damage.</summary>
    public void SetupAllDamager()
    {
        if (m_trailPrefab is { } trail && trail && trail.GetComponent<STObjectDealDamage>() is { } dealer) dealer.UpdateDamage(m_trailDamage);
    }

    protected override void Init()
    {
        m_direction = m_baseScale.X > 0 ? 1 : -1;
        if (skeletonAnimation is { } skeleton && skeleton) GameExtension.SetMixSkin(skeleton, SkinName, WeaponSkinName);
        ListenToAnimations(null, OnAnimComplete, OnAnimEvent);
        CutSceneController.transitionEvent -= OnCutScene;
        CutSceneController.transitionEvent += OnCutScene;
    }

    // ---- intro ---------------------------------------------------------------------------------------------

    public override void OnAppear() => StartCoroutine(IVisible());

    private IEnumerator IVisible()
    {
        m_virtualCamera?.SetActive(true);
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(1f);
        yield return IDelayStart();
    }

    private IEnumerator IDelayStart()
    {
        if (SkeletonObject is { } skeleton) skeleton.transform.localScale = Vector3.One;
        var idle = Play(ANIM_APPREAR, false);
        yield return WaitLength(idle);
        yield return HandOverToFight(m_virtualCamera, ANIM_IDLE, 2f);
    }

    protected override void StartBoss()
    {
        m_start = true;
        // The boss and the hero pass through each other: only strikes and blasts hurt.
        if (m_collider is { } own && own && player is { } p && p)
            foreach (var c in p.GetComponents<Collider2D>()) Physics2D.IgnoreCollision(c, own, true);
        MoveToPlayer();
    }

    // ---- running ---------------------------------------------------------------------------------------------

    public void MoveToPlayer()
    {
        if (m_currentState == BodyState.Move) return;
        m_detectPlayerCollider?.gameObject.SetActive(true);
        UpdateDirection(HeroPosition.X < transform.position.X ? -1 : 1);
        m_currentState = BodyState.Move;
        Play(ANIM_RUN, true);
    }

    public void UpdateDirection(int direction)
    {
        m_direction = direction;
        transform.localScale = new Vector3(m_baseScale.X * -direction, m_baseScale.Y, 1f);
    }

    protected override void FixedUpdate()
    {
        if (isDead || !m_start || m_currentState != BodyState.Move) return;
        if (myRigidbody is { } body && body) body.velocity = new Vector2(m_direction <= 0 ? -m_runSpeed : m_runSpeed, 0f);
        float x = transform.position.X, hero = HeroPosition.X;
        if (m_direction <= 0 && hero > x + TurnMargin)
        {
            UpdateDirection(1);
            if (Walled()) UpdateDirection(-m_direction);
            return;
        }
        if (m_direction > 0 && hero < x - TurnMargin) UpdateDirection(-1);
        if (Walled()) UpdateDirection(-m_direction);
    }

    /// <summary>A wall within the body's full width ahead of <see cref="STObjectInteractive.center"/>.</summary>
    public bool Walled()
    {
        if (m_collider is not { } c || !c) return false;
        var from = new Vector2(CenterPosition.X, CenterPosition.Y);
        return Physics2D.Raycast(from, new Vector2(m_direction, 0f), c.bounds.size.X, m_wallLayer.value).collider is not null;
    }

    public bool IsGrounded() => Physics2D.Raycast(Position2, new Vector2(0f, -1f), GroundRay, m_wallLayer.value).collider is not null;

    public void StopMoveX()
    {
        m_currentState = BodyState.Idle;
        if (myRigidbody is { } body && body) body.velocity = new Vector2(0f, body.velocity.Y);
    }

    // ---- reaching the hero -------------------------------------------------------------------------------------

    /// <summary>Bound to the detection trigger: the hero's body (not his feet) stops the run and starts a skill.</summary>
    public void ReachPlayer(Collider2D other)
    {
        if (m_currentState == BodyState.Attack || isDead || other is null || other.offset.Y < BodyOffset) return;
        m_detectPlayerCollider?.gameObject.SetActive(false);
        m_currentState = BodyState.Attack;
        StopMoveX();
        m_currentState = BodyState.Attack;
        if (InFirstPhase)
        {
            RunSkill(FirstSkill());
            return;
        }
        if (m_detectingPlayerOnAir) return;
        switch (m_secondPhaseSkillCounter)
        {
            case 0: RunSkill(SecondSkill()); m_secondPhaseSkillCounter = 1; break;
            case 1: RunSkill(FirstSkill()); m_secondPhaseSkillCounter = 2; break;
            default: RunSkill(EvaluatePlayerOnAir()); m_secondPhaseSkillCounter = 0; break;
        }
    }

    private void RunSkill(IEnumerator skill)
    {
        if (m_skill is { } running) StopCoroutine(running);
        m_detectingPlayerOnAir = false;
        m_skill = StartCoroutine(skill);
    }

    // ---- the combos --------------------------------------------------------------------------------------------

    /// <summary>Attack <paramref name="k"/> once; the wait is its length (nothing when the array lacks it).</summary>
    private WaitForSeconds Attack(int k)
    {
        if (k >= m_attackAnims.Length)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossKratos.m_attackAnims has no attack {k}; the step is skipped.");
            return new WaitForSeconds(0f);
        }
        return WaitLength(Play(m_attackAnims[k], false));
    }

    private WaitForSeconds Jump(int k, bool loop)
    {
        if (k >= m_jumpAnims.Length)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossKratos.m_jumpAnims has no jump {k}; the step is skipped.");
            return new WaitForSeconds(0f);
        }
        return WaitLength(Play(m_jumpAnims[k], loop));
    }

    private IEnumerator Rest(float seconds)
    {
        Play(ANIM_IDLE, true);
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>Attacks 4, 1 and 2 with short idles, then a long idle and the run.</summary>
    public IEnumerator FirstSkill()
    {
        m_fightOnAir = false;
        yield return Rest(m_idleBetweenSecondSkillTime);
        yield return Attack(4);
        yield return Rest(m_idleBetweenSecondSkillTime);
        yield return Attack(1);
        yield return Rest(m_idleBetweenSecondSkillTime);
        yield return Attack(2);
        Play(ANIM_IDLE, true);
        StopMoveX();
        yield return new WaitForSeconds(m_idleBetweenAttackTime);
        EndSkill();
    }

    /// <summary>Attacks 3, 2 and 2 again with short idles, then a long idle and the run.</summary>
    public IEnumerator SecondSkill()
    {
        m_fightOnAir = false;
        yield return Attack(3);
        yield return Rest(m_idleBetweenSecondSkillTime);
        yield return Attack(2);
        yield return Rest(m_idleBetweenSecondSkillTime);
        yield return Attack(2);
        yield return Rest(m_idleBetweenAttackTime);
        EndSkill();
    }

    /// <summary>The air attack: the jump, a held strike in the air, a falling strike and the landing strike.</summary>
    public IEnumerator ThirdSkill()
    {
        m_fightOnAir = true;
        if (myRigidbody is { } body && body) body.AddForce(new Vector2(0f, m_jumpForce), ForceMode2D.Impulse);
        yield return Jump(0, false);
        Freeze();
        yield return Jump(1, true);
        yield return Attack(0);
        Unfreeze();
        yield return Attack(1);
        yield return Jump(2, false);
        Jump(3, true);
        while (!IsGrounded()) yield return null;
        yield return Attack(2);
        yield return Rest(m_idleBetweenAttackTime);
        EndSkill();
    }

    private void EndSkill()
    {
        m_skill = null;
        MoveToPlayer();
    }

    /// <summary>Waits up to a second of frames for the hero to leave the ground: the air attack if he does, else the first combo.</summary>
    public IEnumerator EvaluatePlayerOnAir()
    {
        Play(ANIM_IDLE, true);
        StopMoveX();
        m_currentState = BodyState.Attack;
        m_detectingPlayerOnAir = true;
        float grounded = 0f;
        while (true)
        {
            if (!HeroGrounded)
            {
                m_detectingPlayerOnAir = false;
                yield return ThirdSkill();
                yield break;
            }
            if (grounded > AirTestSeconds)
            {
                m_detectingPlayerOnAir = false;
                yield return FirstSkill();
                yield break;
            }
            yield return null;
            grounded += Time.deltaTime;
        }
    }

    private bool HeroGrounded => player is not { } p || !p || p.isGround;

    /// <summary>Held still in the air: no gravity, no motion.</summary>
    public void Freeze()
    {
        if (myRigidbody is not { } body || !body) return;
        body.velocity = Vector2.Zero;
        body.gravityScale = 0f;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
    }

    public void Unfreeze()
    {
        if (myRigidbody is not { } body || !body) return;
        body.constraints = RigidbodyConstraints2D.FreezeRotation;
        body.gravityScale = m_baseGravityScale;
    }

    /// <summary>Stands idle: every routine stopped; only a scene's end or the detection trigger moves it again.</summary>
    public void Idle()
    {
        StopAllCoroutines();
        m_skill = null;
        m_detectingPlayerOnAir = false;
        Play(ANIM_IDLE, true);
        StopMoveX();
    }

    // ---- attack frames -------------------------------------------------------------------------------------------

    private void OnAnimComplete(TrackEntry entry) { }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || e.Data.Name != EVENT_ATTACK) return;
        string name = entry.Animation.Name;
        for (int k = 0; k < m_attackAnims.Length; k++)
        {
            if (m_attackAnims[k] != name) continue;
            Sound(At(m_audiosBySkill, k), AttackSoundDistance);
            Sound(At(m_audioVoiceBySkill, k), AttackSoundDistance);
            HitPlayer(k);
            if (!m_fightOnAir) SlipForward();
            else if (k == 2) SpawnTrail();
        }
    }

    private static T? At<T>(T?[] array, int k) where T : class => k < array.Length ? array[k] : null;

    public void HitPlayer(int skillIndex)
    {
        if (skillIndex >= m_hitPlayerArea.Length || m_hitPlayerArea[skillIndex] is not { } area || !area) return;
        int damage = skillIndex < m_damagesBySkill.Length ? m_damagesBySkill[skillIndex] : 0;
        int n = area.Overlap(m_playerLayer, m_overlaps);
        for (int i = 0; i < n; i++)
            if (m_overlaps[i] is { } c && c.CompareTag(STObjectMonster.PlayerTag))
                STGameController.HitPlayer(new DamageDealerInfo { damage = damage, attacker = transform });
    }

    public void SlipForward()
    {
        if (myRigidbody is { } body && body) body.AddForce(new Vector2(m_attackSlipForceX * m_direction, 0f), ForceMode2D.Impulse);
    }

    // ---- ground-blast trail ----------------------------------------------------------------------------------------

    /// <summary>One blast piece per whole unit between <see cref="STObjectInteractive.center"/> and the wall within 20 ahead.</summary>
    public void SpawnTrail()
    {
        m_trails = new List<GameObject>();
        var from = new Vector2(CenterPosition.X, CenterPosition.Y);
        var hit = Physics2D.Raycast(from, new Vector2(m_direction, 0f), TrailRay, m_wallLayer.value);
        if (hit.collider is null || m_trailPrefab is not { } template || !template) return;
        int n = TrailPieces(from, hit.point);
        var p = transform.position;
        for (int i = 1; i <= n; i++)
        {
            var piece = Instantiate(template, transform.parent, false);
            piece.SetActive(false);
            piece.transform.position = new Vector3(p.X + m_direction * i, p.Y, p.Z);
            m_trails.Add(piece);
        }
        StartCoroutine(ITrailSpreadOut(m_trails));
    }

    public static int TrailPieces(Vector2 from, Vector2 hit) => (int)MathF.Abs(hit.X - from.X);

    private IEnumerator ITrailSpreadOut(List<GameObject> pieces)
    {
        foreach (var piece in pieces)
        {
            if (!piece) continue;
            piece.SetActive(true);
            var at = piece.transform.position;
            SoundManager.PlaySound3D(m_audioTrail, TrailSoundDistance, false, new Vector2(at.X, at.Y));
            GameController.ShakeCameraWeak();
            var c = piece.GetComponent<Collider2D>();
            if (c) c!.enabled = true;
            yield return new WaitForSeconds(TrailBlink);
            if (c) c!.enabled = false;
            yield return new WaitForSeconds(TrailBlink);
        }
    }

    // ---- cut-scene resume ---------------------------------------------------------------------------------------------

    /// <summary>A finished scene (the second phase's) resumes the boss with the next skill of the rotation.</summary>
    public void OnCutScene(bool isFull, float duration, bool finish)
    {
        if (!finish || isDead) return;
        m_currentState = BodyState.Attack;
        switch (m_secondPhaseSkillCounter)
        {
            case 2:
                RunSkill(HeroGrounded ? FirstSkill() : ThirdSkill());
                m_secondPhaseSkillCounter = 0;
                break;
            case 1:
                RunSkill(FirstSkill());
                m_secondPhaseSkillCounter = 2;
                break;
            default:
                RunSkill(SecondSkill());
                m_secondPhaseSkillCounter = 1;
                break;
        }
    }

    // ---- hit and death -------------------------------------------------------------------------------------------------

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        base.OnHit(attackerInfor);
        if (isDead) return;
        // The key is raised once, at the first hit that crosses the threshold, and the boss stands for its scene.
        if (!m_secondPhaseStarted && !InFirstPhase && m_startSecondPhaseKey.Length > 0)
        {
            m_secondPhaseStarted = true;
            GameController.DoTrigger(m_startSecondPhaseKey, true, null);
            Idle();
        }
    }

    public override void Dead()
    {
        StopAllCoroutines();
        m_skill = null;
        StopMoveX();
        Unfreeze();
        if (deadKeyTrigger.Length == 0) base.Dead();
        else StartCoroutine(IDelayCutsceneEnd());
    }

    private IEnumerator IDelayCutsceneEnd()
    {
        Time.timeScale = 0f;
        m_frozeTime = true;
        yield return new WaitForSecondsRealtime(DeathFreezeSeconds);
        Time.timeScale = 1f;
        m_frozeTime = false;
        base.Dead();
    }

    // ---- the template's faults ----------------------------------------------------------------------------------------------

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (hitAnimation.Length > 0) report.Error(nameof(hitAnimation), $"is \"{hitAnimation}\"; on track 0 it would cut the running combo short");
        if (m_attackAnims.Length < AttackCount) report.Error(nameof(m_attackAnims), $"names {m_attackAnims.Length} attacks; the combos play attacks 0 to {AttackCount - 1}");
        if (m_jumpAnims.Length < JumpCount) report.Error(nameof(m_jumpAnims), $"names {m_jumpAnims.Length} jumps; the air attack plays jumps 0 to {JumpCount - 1}");
        if (m_hitPlayerArea.Length < AttackCount) report.Error(nameof(m_hitPlayerArea), $"has {m_hitPlayerArea.Length} areas; every one of the {AttackCount} attacks hits through its own");
        if (m_damagesBySkill.Length < AttackCount) report.Error(nameof(m_damagesBySkill), $"has {m_damagesBySkill.Length} damages; every one of the {AttackCount} attacks needs one");
        report.Required(m_collider, nameof(m_collider), "the boss has no body to measure walls by");
        report.Required(m_detectPlayerCollider, nameof(m_detectPlayerCollider), "the boss never stops to strike");
        report.Required(m_trailPrefab, nameof(m_trailPrefab), "the landing strike leaves no trail");
        if (m_trailPrefab is { IsAlive: true } trail && (trail.GetComponent<STObjectDealDamage>() is null || trail.GetComponent<Collider2D>() is null))
            report.Error(nameof(m_trailPrefab), $"'{trail.name}' needs a collider and an STObjectDealDamage");
        if (m_wallLayer.value == 0) report.Error(nameof(m_wallLayer), "names no layer; the boss finds no wall, no ground and no trail end");
        var names = new List<string> { ANIM_IDLE, ANIM_RUN };
        names.AddRange(m_attackAnims.Where(a => !string.IsNullOrEmpty(a)));
        names.AddRange(m_jumpAnims.Where(a => !string.IsNullOrEmpty(a)));
        RequireAnimations(report, names.ToArray());
    }
}
