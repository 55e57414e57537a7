using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A cloud: it holds whoever lands on it only for a while. As soon as a body rests on top (normal within
/// about 11.5 degrees of straight down) it plays "hit" for <see cref="m_timeShow"/> seconds, then turns off
/// (its box collider off, riders fall through) with "off", stays off <see cref="m_timeHide"/> seconds, and
/// comes back with "on"; solid again, it starts over if somebody rested on it in the latest step, else
/// waits in "idle". It does not move, carries nobody and leaves its riders' parents alone. Riders jumping
/// off during "hit" do not stop the collapse.
/// </summary>
public abstract class CollapsingPlatform : Behaviour, IFieldCheck
{
    public enum State
    {
        Idle = 0,
        Awake = 1,
        Show = 2,
        Hide = 3,
    }

    public const float MinDot = 0.98f;
    public const float SoundDistance = 5f;
    public const string AnimIdle = "idle", AnimHit = "hit", AnimOff = "off", AnimOn = "on";

    public ContactFilter2D m_contactFilter;
    public float m_timeShow = 5f;
    public float m_timeHide = 2f;
    public AudioClip? m_audioIn;
    public AudioClip? m_audioOut;
    public bool m_invisible;

    [NonSerialized] private readonly RiderList m_objects = new();
    [NonSerialized] private Rigidbody2D? m_rigidbody;
    [NonSerialized] private BoxCollider2D? m_collider;
    [NonSerialized] private SkeletonRenderer? m_animation;
    [NonSerialized] private State m_state = State.Idle;
    [NonSerialized] private bool m_loop;
    [NonSerialized] private bool _hooked;

    public State CurrentState => m_state;
    public RiderList Riders => m_objects;
    public bool Solid => m_collider is { } c && c && c.enabled;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_rigidbody = GetComponent<Rigidbody2D>();
    }

    protected override void Start()
    {
        m_collider = GetComponent<BoxCollider2D>();
        m_animation = FindFigure(this);
        m_loop = false;
        m_state = State.Idle;
        if (m_animation?.AnimationState is { } anim)
        {
            anim.Complete += OnAnimComplete;
            _hooked = true;
        }
        Play(AnimIdle, true);
        if (m_invisible && m_animation?.Skeleton is { } skeleton) skeleton.Color = new Color(1f, 1f, 1f, 0f);
    }

    protected override void OnDestroy()
    {
        if (_hooked && m_animation is { } a && a && a.AnimationState is { } anim) anim.Complete -= OnAnimComplete;
        _hooked = false;
    }

    protected override void FixedUpdate()
    {
        if (m_rigidbody is not { } rb || !rb) return;
        Catch(rb);
        int resting = 0;
        foreach (var entry in m_objects.Entries)
        {
            if (entry.rigidbody is not { } body || !body) continue;
            resting++;
            TriggerStay(body.gameObject);
        }
        m_loop = resting > 0;
    }

    /// <summary>One listing pass over the contacts of <paramref name="rb"/>.</summary>
    public void Catch(Rigidbody2D rb) => m_objects.Pass(rb, m_contactFilter, MinDot, carrier: null);

    /// <summary>Starts the collapse when the platform waits for a rider; the argument is not used.</summary>
    public void TriggerStay(GameObject? go)
    {
        if (m_state != State.Idle) return;
        m_loop = true;
        StartCoroutine(Fade());
    }

    private IEnumerator Fade()
    {
        Play(AnimHit, true);
        m_state = State.Awake;
        yield return new WaitForSeconds(m_timeShow);
        PlayAt(m_audioOut);
        if (m_collider is { } c && c) c.enabled = false;
        m_state = State.Hide;
        Play(AnimOff, false);
    }

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(m_timeHide);
        PlayAt(m_audioIn);
        m_state = State.Show;
        Play(AnimOn, false);
    }

    public void OnAnimComplete(TrackEntry entry)
    {
        var name = entry.Animation.Name;
        if (name == AnimOff && m_state == State.Hide) StartCoroutine(Show());
        else if (name == AnimOn && m_state == State.Show)
        {
            if (m_collider is { } c && c) c.enabled = true;
            if (m_loop) StartCoroutine(Fade());
            else
            {
                Play(AnimIdle, true);
                m_state = State.Idle;
            }
        }
    }

    private void Play(string animation, bool loop) => m_animation?.AnimationState?.SetAnimation(0, animation, loop);

    private void PlayAt(AudioClip? clip)
    {
        var p = transform.position;
        SoundManager.PlaySound3D(clip, SoundDistance, false, new Vector2(p.X, p.Y));
    }

    /// <summary>The platform's figure: on its own object, or on a child (a view under the body).</summary>
    internal static SkeletonRenderer? FindFigure(Component c) => c.GetComponent<SkeletonRenderer>() ?? c.GetComponentInChildren<SkeletonRenderer>(true);

    public void CheckFields(FieldReport report)
    {
        var c = report.Component;
        if (c.GetComponent<Rigidbody2D>() is null) report.Error(nameof(m_rigidbody), "the object carries no Rigidbody2D; nobody resting on it is ever found");
        if (c.GetComponent<BoxCollider2D>() is null) report.Error(nameof(m_collider), "the object carries no BoxCollider2D; there is nothing to stand on or switch off");
        if (FindFigure(c) is null) report.Error(nameof(m_animation), "the object has no SkeletonRenderer; without \"off\" and \"on\" it never comes back");
        if (m_audioIn is null) report.Error(nameof(m_audioIn), "is not set; its return is silent");
        if (m_audioOut is null) report.Error(nameof(m_audioOut), "is not set; its collapse is silent");
    }
}

/// <summary>The newer cloud.</summary>
public sealed class STObjectCloud : CollapsingPlatform { }

/// <summary>The older cloud; it behaves as the newer one does.</summary>
public sealed class ObjectPlatformCollapsible : CollapsingPlatform { }
