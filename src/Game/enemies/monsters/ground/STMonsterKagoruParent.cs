using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The hopping mother. With the hero in her attack area she stops, turns to him and releases one young at
/// most <see cref="m_maxChildCount"/> times in her life, a cooldown apart. The first death of one of her
/// young enrages her for good: "angry", skin "2", hops about twice as fast and no more standing still.
/// </summary>
public sealed class STMonsterKagoruParent : STMonsterKagoru
{
    public const string ANIM_ANGRY = "angry", ANIM_IDLE = "idle", ANIM_RUN = "jump", ANIM_RUN_FAST = "jump_fast", ANIM_SPAWN_CHILD = "tha_con";
    public const string SKIN_CALM = "1", SKIN_ENRAGED = "2";
    public const float EnragedPace = 0.48866665f, HopSoundDistance = 10f;

    public int m_maxChildCount = 3;
    public STMonsterKagoruChild? m_childTemplate;
    public Transform? m_childStartPos;
    public AudioClip? m_audioWalk;
    public string m_childSkin = "3";
    [NonSerialized] public bool m_enrage;
    [NonSerialized] public int m_childCount;
    [NonSerialized] private Coroutine? m_cooldown;
    private readonly List<STMonsterKagoruChild> m_young = new();

    /// <summary>The young released so far (alive or not).</summary>
    public IReadOnlyList<STMonsterKagoruChild> Young => m_young;

    public string CurrentSkin => m_enrage ? SKIN_ENRAGED : SKIN_CALM;

    protected override bool IsHop(string animation) => animation is ANIM_RUN or ANIM_RUN_FAST;

    protected override Vector2 WallRayOrigin
    {
        get
        {
            var c = center is { } t && t ? t.position : transform.position;
            return new Vector2(c.X, c.Y);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ShowSkin(carrying: true);
    }

    protected override void OnRemove()
    {
        // A young one dying after her would call into a destroyed mother.
        foreach (var y in m_young)
            if (y) y.deadEvent -= OnChildDied;
        m_young.Clear();
        base.OnRemove();
    }

    private void ShowSkin(bool carrying)
    {
        if (skeletonAnimation is not { } rig || rig.Skeleton is null) return;
        if (carrying) GameExtension.SetMixSkin(rig, CurrentSkin, m_childSkin);
        else GameExtension.SetSkin(rig, CurrentSkin);
    }

    /// <summary>Whether the skin shows a young one on her back.</summary>
    public bool ShowsCarried { get; private set; } = true;

    private void Carry(bool on)
    {
        ShowsCarried = on;
        ShowSkin(on);
    }

    protected override void FixedUpdate()
    {
        if (isDead || !startBehaviour || IsMisconfigured || !Grounded() || m_attackLock) return;
        if (m_playerInAttackRange && !m_attackCooldown && m_childCount < m_maxChildCount)
        {
            Attack();
            return;
        }
        if (m_lookAtPlayer) FaceHero();
        if (!m_playerInAttackRange || m_enrage) Move();
        else StopMove();
    }

    private void Move()
    {
        if (WallAhead() || LedgeAhead()) UpdateDirection(-m_direction);
        string hop = m_enrage ? ANIM_RUN_FAST : ANIM_RUN;
        if (skeletonAnimation?.AnimationState is not { } state) return;
        var current = state.GetCurrent(0);
        // Queued once: asked again on every step, it would stack one hop behind another.
        if (current?.Animation.Name != hop && current?.Next is null) state.AddAnimation(0, hop, false, 0f);
    }

    public void StopMove()
    {
        if (myRigidbody is { } body && body) body.velocity = new Vector2(0f, body.velocity.Y);
        if (CurrentAnimation != ANIM_IDLE) Play(ANIM_IDLE, true);
        KillHop();
    }

    /// <summary>A release; not the attacking body state, so a hit meanwhile gets the full reaction.</summary>
    public new void Attack()
    {
        StopMove();
        m_attackCooldown = true;
        m_attackLock = true;
        FaceHero();
        SpawnChild();
        StartCooldown();
    }

    private void SpawnChild()
    {
        m_childCount++;
        Carry(false);
        if (m_childTemplate is not { } template || !template) return;
        // Under the running level, not the top of the scene: the young go with the level.
        var copy = LevelRoot.Instantiate(template.gameObject, transform.position, "A kagoru's young");
        copy.transform.rotation = 0f;
        copy.SetActive(true);
        var young = copy.GetComponent<STMonsterKagoruChild>()!;
        var start = m_childStartPos is { } s && s ? s.position : transform.position;
        young.SetUp(start, m_direction, m_childCount);
        Play(ANIM_SPAWN_CHILD, false);
        young.deadEvent += OnChildDied;
        m_young.Add(young);
    }

    private void StartCooldown()
    {
        if (m_cooldown is not null) StopCoroutine(m_cooldown);
        Carry(false);
        m_cooldown = StartCoroutine(Cooldown(() =>
        {
            m_cooldown = null;
            if (m_childCount < m_maxChildCount) Carry(true);
        }));
    }

    protected override void OnHopEnd()
    {
        var p = transform.position;
        if (m_audioWalk is not null && SoundManager.PlaySound3D(m_audioWalk, HopSoundDistance, false, new Vector2(p.X, p.Y)) is { } sound)
            Destroy(sound, m_audioWalk.length);
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        string name = entry.Animation.Name;
        if (name is ANIM_RUN or ANIM_RUN_FAST) skeletonAnimation?.AnimationState?.AddAnimation(0, ANIM_IDLE, true, 0f);
        else if (name == ANIM_SPAWN_CHILD) AttackComplete();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_attackLock = false;
        Play(ANIM_IDLE, true);
    }

    public void OnChildDied()
    {
        if (m_enrage || isDead) return;
        m_enrage = true;
        if (m_attackLock) skeletonAnimation?.AnimationState?.AddAnimation(0, ANIM_ANGRY, false, 0f);
        else Play(ANIM_ANGRY, false);
        m_jumpDuration *= EnragedPace;
        m_jumpDelay *= EnragedPace;
        Carry(false);
    }

    /// <summary>A mother come through a portal first waits her cooldown, carrying nothing meanwhile.</summary>
    public override void StartBehaviour()
    {
        if (myRigidbody is { } body && body) body.simulated = true;
        startBehaviour = true;
        StartCooldown();
        SetActive(m_attackRange, true);
        SetActive(m_followRange, true);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_childTemplate, nameof(m_childTemplate), "each release copies it");
        report.Required(m_childStartPos, nameof(m_childStartPos), "a released young one slides there");
        if (skeletonAnimation?.Skeleton?.Data is { } data)
            foreach (var skin in new[] { SKIN_CALM, SKIN_ENRAGED, m_childSkin })
                if (data.FindSkin(skin) is null) report.Error(nameof(skeletonAnimation), $"the rig has no skin '{skin}'");
    }
}
