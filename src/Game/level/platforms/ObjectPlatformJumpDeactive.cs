using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A crumbling platform, good for one landing at a time: it holds whoever stands on it for as long as they
/// like, and in the step the last of them leaves it breaks (collider off, the break animation, then the
/// disappear animation), coming back <see cref="m_duration"/> seconds after the break animation with the
/// return animation; it is solid again when that completes. It lists its riders (normal within about 11.5
/// degrees of straight down) only while solid, never moves them, and a break empties the list, so a
/// platform broken from outside does not break again as it returns.
/// </summary>
public sealed class ObjectPlatformJumpDeactive : Behaviour, IFieldCheck
{
    public const float MinDot = 0.98f;
    public const float SoundDistance = 5f;

    public ContactFilter2D m_contactFilter;
    public float m_duration = 5f;
    public AudioClip? m_audioIn;
    public AudioClip? m_audioOut;
    public bool m_invisible;
    public SkeletonRenderer? m_animation;
    public string m_animIdle = "";
    public string m_animBroken = "";
    public string m_animDisappear = "";
    public string m_animRevive = "";

    [NonSerialized] private readonly RiderList m_objects = new();
    [NonSerialized] private Rigidbody2D? m_rigidbody;
    [NonSerialized] private BoxCollider2D? m_collider;
    [NonSerialized] private bool m_hasPlayer;
    [NonSerialized] private bool _broken;

    public RiderList Riders => m_objects;
    public bool Solid => m_collider is { } c && c && c.enabled;
    /// <summary>From the break until the return animation completes.</summary>
    public bool Broken => _broken;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_rigidbody = GetComponent<Rigidbody2D>();
    }

    protected override void Start()
    {
        m_collider = GetComponent<BoxCollider2D>();
        Play(m_animIdle, true);
        if (m_invisible && m_animation?.Skeleton is { } skeleton) skeleton.Color = new Color(1f, 1f, 1f, 0f);
    }

    protected override void FixedUpdate()
    {
        if (m_rigidbody is not { } rb || !rb || !Solid) return;
        m_hasPlayer = m_objects.Count > 0;
        Catch(rb);
        if (m_objects.Count == 0 && m_hasPlayer) Fade();
    }

    /// <summary>One listing pass over the contacts of <paramref name="rb"/>.</summary>
    public void Catch(Rigidbody2D rb) => m_objects.Pass(rb, m_contactFilter, MinDot, carrier: null);

    /// <summary>Breaks the platform at once (a relay of its contacts may call it).</summary>
    public void TriggerExit() => Fade();

    public void Fade()
    {
        // One break at a time: a second call while broken would start a second return.
        if (_broken) return;
        _broken = true;
        m_objects.Clear();
        m_hasPlayer = false;
        PlayAt(m_audioOut);
        if (m_collider is { } c && c) c.enabled = false;
        var entry = Play(m_animBroken, false);
        if (entry is null) Broke();
        else entry.Complete += _ => Broke();
    }

    private void Broke()
    {
        if (!this) return;
        StartCoroutine(Show());
        Play(m_animDisappear, true);
    }

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(m_duration);
        PlayAt(m_audioIn);
        var entry = Play(m_animRevive, false);
        if (entry is null) Whole();
        else entry.Complete += _ => Whole();
    }

    private void Whole()
    {
        if (!this) return;
        if (m_collider is { } c && c) c.enabled = true;
        Play(m_animIdle, true);
        _broken = false;
    }

    private TrackEntry? Play(string animation, bool loop)
        => animation.Length > 0 ? m_animation?.AnimationState?.SetAnimation(0, animation, loop) : null;

    private void PlayAt(AudioClip? clip)
    {
        var p = transform.position;
        SoundManager.PlaySound3D(clip, SoundDistance, false, new Vector2(p.X, p.Y));
    }

    public void CheckFields(FieldReport report)
    {
        var c = report.Component;
        if (c.GetComponent<Rigidbody2D>() is null) report.Error(nameof(m_rigidbody), "the object carries no Rigidbody2D; nobody standing on it is ever found");
        if (c.GetComponent<BoxCollider2D>() is null) report.Error(nameof(m_collider), "the object carries no BoxCollider2D; there is nothing to stand on or switch off");
        report.Required(m_animation, nameof(m_animation), "without its break and return animations it never comes back");
        foreach (var (field, value) in new[] { (nameof(m_animIdle), m_animIdle), (nameof(m_animBroken), m_animBroken), (nameof(m_animDisappear), m_animDisappear), (nameof(m_animRevive), m_animRevive) })
            if (value.Length == 0) report.Error(field, "is empty; name the animation the platform plays");
        if (m_audioIn is null) report.Error(nameof(m_audioIn), "is not set; its return is silent");
        if (m_audioOut is null) report.Error(nameof(m_audioOut), "is not set; its break is silent");
    }
}
