using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What the ground kinds share: their own box and its probes, the facing taken from the placed scale with
/// the health bar kept readable, the contact-damage body switched off at death, a looping move sound, the
/// animation callbacks subscribed at creation and removed at destruction, and the hero's position.
/// </summary>
public abstract class STGroundWalker : STObjectMonster
{
    public int m_bodyDamage = 10;
    public LayerMask m_groundLayer;
    public LayerMask m_wallLayer;
    public STObjectDealDamage? m_bodyDamageDealer;
    public GameObject? m_body;
    public AudioClip? m_audioDead;
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public bool m_isGrounded;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] public GroundProbes? m_probes;
    [NonSerialized] protected readonly MonsterLoopSound m_soundMove = new();
    private readonly RaycastHit2D[] m_hit = new RaycastHit2D[1];

    /// <summary>How far below the box's top edge the ledge ray reaches.</summary>
    protected abstract float LedgeMargin { get; }

    /// <summary>
    /// False for a kind whose hit reaction would replace an animation it waits to complete, or would never
    /// give way again: its template may not name a hit animation.
    /// </summary>
    protected virtual bool AllowsHitAnimation => true;

    /// <summary>Whether death switches the body and its contact damage off (a kind that bursts keeps them).</summary>
    protected virtual bool BodyOffAtDeath => true;

    /// <summary>The z of the mirrored scale (kinds differ; it changes nothing in 2D).</summary>
    protected virtual float ScaleZ => 1f;

    /// <summary>The running move loop, if any.</summary>
    public GameObject? SoundMove => m_soundMove.Current;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_collider = GetComponent<BoxCollider2D>();
        m_baseScale = WalkerFacing.BaseScale(transform);
        m_direction = WalkerFacing.Direction(transform);
        if (m_collider is not null) m_probes = new GroundProbes(m_collider, m_groundLayer, m_wallLayer, LedgeMargin);
        WalkerFacing.FlipBar(this, m_direction);
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        if (skeletonAnimation?.AnimationState is { } state)
        {
            state.Complete += OnAnimComplete;
            state.Event += OnAnimEvent;
        }
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        m_soundMove.Stop();
        if (skeletonAnimation is { } s && s.AnimationState is { } state)
        {
            state.Complete -= OnAnimComplete;
            state.Event -= OnAnimEvent;
        }
    }

    protected virtual void OnAnimComplete(TrackEntry entry) { }

    protected virtual void OnAnimEvent(TrackEntry entry, AnimationEvent e) { }

    protected TrackEntry? Play(string anim, bool loop) => skeletonAnimation?.AnimationState?.SetAnimation(0, anim, loop);

    public string? CurrentAnimation => skeletonAnimation?.AnimationState?.GetCurrent(0)?.Animation.Name;

    protected float HeroX => player is { } h && h ? h.transform.position.X : transform.position.X;

    protected Vector3 HeroPosition => player is { } h && h ? h.transform.position : transform.position;

    /// <summary>The body's x (the physics pose), else the object's.</summary>
    protected float BodyX => myRigidbody is { } b && b ? b.position.X : transform.position.X;

    /// <summary>Mirrors the monster to face <paramref name="dir"/>, the bar mirrored back.</summary>
    public virtual void UpdateDirection(int dir)
    {
        m_direction = dir;
        WalkerFacing.Apply(transform, m_baseScale, dir, ScaleZ);
        WalkerFacing.FlipBar(this, dir);
    }

    protected bool Grounded() => m_isGrounded = m_probes?.Grounded() ?? false;

    /// <summary>A wall ray from <paramref name="dy"/> below the box's centre towards the facing.</summary>
    protected bool WallBelowCentre(float dy)
    {
        if (m_collider is null || m_probes is null) return false;
        var c = m_collider.bounds.center;
        var filter = new ContactFilter2D { useTriggers = false };
        filter.SetLayerMask(m_wallLayer);
        var dir = m_direction > 0 ? Vector2.UnitX : -Vector2.UnitX;
        return Physics2D.Raycast(new Vector2(c.X, c.Y - dy), dir, filter, m_hit, m_probes.CreationBounds.extents.X + GroundProbes.DefaultWallExtra) > 0;
    }

    protected static void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) SoundManager.PlaySound(clip, false, false, false, 1f);
    }

    public void PlaySoundMove(AudioClip? clip) => m_soundMove.Play(clip, this);

    public void StopSoundMove() => m_soundMove.Stop();

    public void OnBounce(Vector2 v)
    {
        if (myRigidbody is { } body && body) body.velocity = v;
    }

    protected void SetVelocity(Vector2 v)
    {
        if (myRigidbody is { } body && body) body.velocity = v;
    }

    protected static void SetActive(Component? c, bool on)
    {
        if (c is { } x && x) x.gameObject.SetActive(on);
    }

    public override void Dead()
    {
        base.Dead();
        if (BodyOffAtDeath)
        {
            if (m_body is { } b && b) b.SetActive(false);
            SetActive(m_bodyDamageDealer, false);
        }
        PlayOnce(m_audioDead);
        m_soundMove.Stop();
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        // Relayed boxes go off while the monster still answers: destroyed with it, a box the hero stands in
        // would report his exit to an object already inactive.
        foreach (var relay in GetComponentsInChildren<Trigger2DHelper>())
            if (relay.gameObject != gameObject) relay.gameObject.SetActive(false);
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the monster hurts by contact through it");
        if (GetComponent<BoxCollider2D>() is null) report.Error("(collider)", "a walker needs its own BoxCollider2D for its probes");
        if (!AllowsHitAnimation && hitAnimation.Length > 0)
            report.Error(nameof(hitAnimation), $"'{hitAnimation}' is set, but this kind's hit may not replace its animation; leave it empty");
    }
}
