using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What the flying monsters share: the size they were placed with kept whichever way they face (a
/// mirrored one must not fly backwards), facing with the health bar held readable, a looping flight sound
/// that follows the body, the half-second hold of the flight after a hit, the fall at death, the filter
/// that tells the hero's body from his feet, and the skeleton's event and completion hooks.
/// </summary>
public abstract class STMonsterFlyer : STObjectMonster
{
    public const float HitPause = 0.5f;
    public const float TurnMargin = 1f;
    public const float DeadGravity = 5f;
    public const float SoundDistance = MonsterLoopSound.Distance;

    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public bool m_playerInRange;
    [NonSerialized] public bool m_hitting;
    [NonSerialized] private readonly MonsterLoopSound m_soundFly = new();

    /// <summary>The running flight sound, or null.</summary>
    public GameObject? SoundFly => m_soundFly.Current;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_baseScale = new Vector2(MathF.Abs(transform.localScale.X), MathF.Abs(transform.localScale.Y));
        m_direction = WalkerFacing.Direction(transform);
        WalkerFacing.FlipBar(this, m_direction);
        if (skeletonAnimation?.AnimationState is { } state)
        {
            state.Complete += HandleComplete;
            state.Event += HandleEvent;
        }
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        m_soundFly.Stop();
        if (skeletonAnimation is { } s && s.AnimationState is { } state)
        {
            state.Complete -= HandleComplete;
            state.Event -= HandleEvent;
        }
    }

    public override void OnResumeAfterHit() { }

    private void HandleComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        OnAnimComplete(entry.Animation.Name);
    }

    private void HandleEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this) return;
        OnAnimEvent(entry.Animation.Name);
    }

    /// <summary>An animation on track 0 completed (never while dead).</summary>
    protected virtual void OnAnimComplete(string animation) { }

    /// <summary>An event of an animation fired (never while dead).</summary>
    protected virtual void OnAnimEvent(string animation) { }

    /// <summary>The hero's body, not his feet: the range messages count only that.</summary>
    protected static bool IsBody(Collider2D other) => other.offset.Y >= STMonsterActiveRange.BodyOffsetY;

    protected Vector3 HeroPosition => player is { } p && p ? p.transform.position : transform.position;

    /// <summary>The hero's position moved by an offset, on the plane (z 0).</summary>
    protected Vector3 AboveHero(Vector2 offset)
    {
        var h = HeroPosition;
        return new Vector3(h.X + offset.X, h.Y + offset.Y, 0f);
    }

    protected void Play(string animation, bool loop) => skeletonAnimation?.AnimationState?.SetAnimation(0, animation, loop);

    protected void StopBody()
    {
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
    }

    protected void SetVelocity(Vector2 v)
    {
        if (myRigidbody is { } body && body) body.velocity = v;
    }

    protected Vector2 BodyPosition => myRigidbody is { } body && body ? body.position : transform.position.XY();

    /// <summary>Mirrors the flyer to face <paramref name="direction"/> (> 0 right), its bar held readable.</summary>
    public void Face(int direction)
    {
        m_direction = direction > 0 ? 1 : -1;
        WalkerFacing.Apply(transform, m_baseScale, m_direction, 1f);
        WalkerFacing.FlipBar(this, m_direction);
    }

    /// <summary>Faces the hero while it is more than a unit to either side of him; directly above it keeps its facing.</summary>
    protected void FaceHeroBeyondMargin()
    {
        float x = BodyPosition.X, hero = HeroPosition.X;
        if (x < hero - TurnMargin || x > hero + TurnMargin) Face(x < hero ? 1 : -1);
    }

    /// <summary>
    /// The chase of the flyers that hunt the hero in bursts: straight at a point one unit above him, each
    /// axis at its own speed factor; returns the direction flown.
    /// </summary>
    protected Vector3 ChaseStep(float horizontalSpeed, float verticalSpeed)
    {
        var d = (HeroPosition + new Vector3(0f, 1f, 0f) - transform.position).Normalized();
        SetVelocity(new Vector2(d.X * horizontalSpeed, d.Y * verticalSpeed));
        float x = BodyPosition.X, hero = HeroPosition.X;
        if (x < hero - TurnMargin || x > hero + TurnMargin) Face(d.X > 0 ? 1 : -1);
        return d;
    }

    protected void PlaySoundFly(AudioClip? clip) => m_soundFly.Play(clip, this);

    protected void StopSoundFly() => m_soundFly.Stop();

    protected void FollowSoundFly() => m_soundFly.Follow(transform);

    /// <summary>Holds the flight logic for half a second; the knockback moves the body meanwhile.</summary>
    protected void StartHitPause() => StartCoroutine(IHit());

    private IEnumerator IHit()
    {
        m_hitting = true;
        yield return new WaitForSeconds(HitPause);
        m_hitting = false;
    }

    /// <summary>A dead flyer drops out of the air.</summary>
    protected void Fall()
    {
        if (myRigidbody is { } body && body) body.gravityScale = DeadGravity;
    }

    protected static void SetActive(Component? part, bool on)
    {
        if (part is { } p && p) p.gameObject.SetActive(on);
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (!UsesOwnHitAnimation && hitAnimation.Length > 0)
            report.Error(nameof(hitAnimation), $"is '{hitAnimation}'; this flyer's animations drive it and a hit animation would cut them off");
    }

    /// <summary>Whether the kind may carry a hit animation; the flyers' own completions drive them, so none may.</summary>
    protected virtual bool UsesOwnHitAnimation => false;

    /// <summary>A range circle must not carry a second relay: it would report every entry twice.</summary>
    protected static void CheckCircles(FieldReport report, CircleCollider2D? inner, string innerField, CircleCollider2D? outer, string outerField)
    {
        if (inner is { } i && outer is { } o && i.GetComponent<STMonsterActiveRange>() is not null && o.GetComponent<STMonsterActiveRange>() is not null)
            report.Error(outerField, $"and {innerField} both carry STMonsterActiveRange; each would report the hero's entry and exit, so the inner circle reports entries and the outer one exits");
    }
}
