using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What both spring generations share: a class-wide lock (one static event per spring class, so the two
/// classes never lock each other), a per-body guard of half a second of game time, and the launch itself
/// ("OnBounce" with the spring's up direction times <see cref="m_force"/>). A bounce by any spring of the
/// class locks all of them; a body this spring launched leaving it unlocks them all.
/// </summary>
public abstract class SpringBounce<TSelf> : Behaviour, IFieldCheck where TSelf : SpringBounce<TSelf>
{
    public const float Guard = 0.5f;
    public const float SoundDistance = 5f;

    // Static per closed type: STObjectSprings and ObjectSpringsEffect each get their own.
    public static event Action<bool>? m_triggerEvent;

    public float m_force = 4500f;
    public SkeletonRenderer? m_animator;
    public AudioClip? m_audio;

    [NonSerialized] public bool m_collid;
    [NonSerialized] public readonly Dictionary<Rigidbody2D, float> m_timer = new();
    // The body each collider brought in: a body destroyed inside the spring can no longer be read on its way out.
    [NonSerialized] private readonly Dictionary<Collider2D, Rigidbody2D> m_inside = new();

    protected abstract string BounceAnimation { get; }

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_triggerEvent += OnTrigger;
    }

    protected override void OnDestroy() => m_triggerEvent -= OnTrigger;

    public void OnTrigger(bool status) => m_collid = status;

    /// <summary>Lifts or drops the lock of every spring of this class (levels start unlocked).</summary>
    public static void RaiseLock(bool status) => m_triggerEvent?.Invoke(status);

    /// <summary>A contact of <paramref name="other"/>, whose body is <paramref name="body"/>, reaching the launch face.</summary>
    protected void TryBounce(Collider2D other, Rigidbody2D? body)
    {
        if (m_collid) return;
        if (body is null || !body || body.bodyType == RigidbodyType2D.Static) return;
        m_inside[other] = body;
        if (m_timer.TryGetValue(body, out var last) && Time.time - last < Guard) return;
        m_collid = true;
        RaiseLock(true);
        m_timer[body] = Time.time;
        var p = transform.position;
        SoundManager.PlaySound3D(m_audio, SoundDistance, false, new Vector2(p.X, p.Y));
        var up = transform.up;
        body.gameObject.SendMessage("OnBounce", new Vector2(up.X, up.Y) * m_force, SendMessageOptions.DontRequireReceiver);
        m_animator?.AnimationState?.SetAnimation(0, BounceAnimation, false);
    }

    /// <summary>A contact ending: a body this spring launched leaving it unlocks the class.</summary>
    protected void Release(Collider2D other, Rigidbody2D? body)
    {
        if (body is null || !body)
        {
            // Destroyed inside the spring: the body it came in with is the one that left.
            if (!m_inside.TryGetValue(other, out var remembered)) return;
            body = remembered;
        }
        else if (body.bodyType == RigidbodyType2D.Static) return;
        m_inside.Remove(other);
        if (!m_timer.ContainsKey(body)) return;
        m_collid = false;
        RaiseLock(false);
    }

    protected static Rigidbody2D? BodyOf(Collider2D? c) => c is not null && c ? c.attachedRigidbody : null;

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_animator, nameof(m_animator), $"the spring never plays \"{BounceAnimation}\"");
        report.Required(m_audio, nameof(m_audio), "its bounce is silent");
        if (!(m_force > 0f)) report.Error(nameof(m_force), $"is {m_force}; a spring must launch upwards along its own up");
    }
}

/// <summary>The newer spring: bodies entering its trigger area are launched.</summary>
public sealed class STObjectSprings : SpringBounce<STObjectSprings>
{
    public const string AnimTouch = "touch";

    protected override string BounceAnimation => AnimTouch;

    protected override void OnTriggerEnter2D(Collider2D other) => TryBounce(other, BodyOf(other));

    protected override void OnTriggerExit2D(Collider2D other) => Release(other, BodyOf(other));
}

/// <summary>
/// The older spring: solid landings on the top face of its box bounce. The hero's body collider (offset y
/// above 0.5) is not his feet and does not count, nor does a contact whose first point lies below the top
/// edge (a side hit). After "activated" it goes back to "idle".
/// </summary>
public sealed class ObjectSpringsEffect : SpringBounce<ObjectSpringsEffect>
{
    public const string AnimActivated = "activated", AnimIdle = "idle";
    public const float MaxOffsetY = 0.5f;

    public BoxCollider2D? m_boxCollider;
    public float m_size = 3f;

    [NonSerialized] private bool _hooked;

    protected override string BounceAnimation => AnimActivated;

    protected override void Start()
    {
        if (m_animator?.AnimationState is { } anim)
        {
            anim.Complete += OnAnimComplete;
            _hooked = true;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_hooked && m_animator is { } a && a && a.AnimationState is { } anim) anim.Complete -= OnAnimComplete;
        _hooked = false;
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (entry.Animation.Name == AnimActivated) m_animator?.AnimationState?.SetAnimation(0, AnimIdle, true);
    }

    /// <summary>The top edge of the spring's box: its bounds' centre plus half its height.</summary>
    public float TopY => m_boxCollider is { } b && b ? b.bounds.center.Y + b.bounds.size.Y / 2f : float.PositiveInfinity;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.collider is not { } other || other.offset.Y > MaxOffsetY) return;
        if (collision.contactCount == 0 || collision.GetContact(0).point.Y < TopY) return;
        TryBounce(other, collision.rigidbody);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.collider is not { } other || other.offset.Y > MaxOffsetY) return;
        Release(other, collision.rigidbody);
    }

    /// <summary>Level editing: the box gets the width <see cref="m_size"/> and keeps its height.</summary>
    public void UpdateSize()
    {
        if (m_boxCollider is { } b) b.size = new Vector2(m_size, b.size.Y);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_boxCollider, nameof(m_boxCollider), "without its box the spring has no top face and nothing bounces");
    }
}
