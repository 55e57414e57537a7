using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walker that only paces: back and forth at its speed, turning at walls and ledges, hurting by contact,
/// deaf to the hero and walking on through hits. Waiting in a portal it walks on the spot and keeps its
/// facing.
/// </summary>
public abstract class STPacingWalker : STGroundWalker
{
    public const string ANIM_WALK = "walk";

    public float m_moveSpeed = 5f;
    public AudioClip? m_audioWalk;

    protected override float LedgeMargin => 0.2f;
    protected override bool AllowsHitAnimation => false;

    protected override void Start()
    {
        if (MathF.Abs(m_moveSpeed) > 1e-5f && myRigidbody is { } body && body.simulated && !IsMisconfigured)
            PlaySoundMove(m_audioWalk);
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || myRigidbody is not { } body) return;
        if (!Grounded()) return;
        if (m_probes!.Wall(m_direction) || m_probes.Ledge(m_direction)) UpdateDirection(-m_direction);
        body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
    }

    /// <summary>Waiting in a portal (not simulated) it keeps its facing.</summary>
    public override void UpdateDirection(int dir)
    {
        if (myRigidbody is not { } body || !body.simulated) return;
        base.UpdateDirection(dir);
    }

    public override void OnResumeAfterHit() { }

    /// <summary>In a portal it walks on the spot.</summary>
    public override void PauseBehaviour()
    {
        if (myRigidbody is { } body && body) body.simulated = false;
        startBehaviour = false;
        Play(ANIM_WALK, true);
    }

    public override void Dead()
    {
        base.Dead();
        StopAllCoroutines();
    }
}
