using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A pressure plate: down (its key raised true, itself as source, with its sound) when the first body
/// that counts arrives, up (false, no sound) when the last one has left. A body counts when it is the
/// hero, a box or a walking monster, and — as the plate asks — not below it, or the hero's body rather
/// than its feet; the same test applies to leaving, so a body that never counted is never taken off.
/// </summary>
public sealed class ObjectSwitchPress : Behaviour, IFieldCheck
{
    public const string AnimDown = "down", AnimUp = "up";

    public string m_key = "";
    public SkeletonRenderer? m_button;
    public bool m_playerAcceptOnly;
    public bool m_oneWayOnly;
    public AudioClip? m_audio;

    [NonSerialized] public bool m_on;
    [NonSerialized] public List<Collider2D> m_colliders = new();

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        m_on = false;
        m_colliders.Clear();
    }

    public void SetKey(string key) => m_key = key;

    /// <summary>Whether a body is left out of the plate's count.</summary>
    public bool Ignores(Collider2D other)
    {
        if (other is null || !other || other.gameObject is not { } go || !go) return true;
        if (m_oneWayOnly && other.transform.position.Y < transform.position.Y) return true;
        bool player = go.CompareTag(LevelObjects.TagPlayer);
        if (m_playerAcceptOnly && (!player || other.offset.Y < LevelObjects.BodyOffsetY)) return true;
        return !player && !go.CompareTag(LevelObjects.TagObjectBox) && !go.CompareTag(LevelObjects.TagMonsterMoveGround);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Ignores(other)) return;
        m_colliders.Add(other);
        if (m_on) return;
        SoundManager.PlaySound3D(m_audio, LevelObjects.NearSound, false, LevelObjects.Flat(transform.position));
        m_on = true;
        Play(AnimDown);
        GameController.DoTrigger(m_key, true, gameObject);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Ignores(other)) return;
        m_colliders.Remove(other);
        if (!m_on || m_colliders.Count > 0) return;
        m_on = false;
        Play(AnimUp);
        GameController.DoTrigger(m_key, false, gameObject);
    }

    private void Play(string animation) => m_button?.AnimationState?.SetAnimation(0, animation, false);

    /// <summary>Back to up and empty, silently: the animation and the bus are left alone.</summary>
    public void ResetState()
    {
        m_on = false;
        m_colliders.Clear();
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_button, nameof(m_button), "the plate never shows it is down");
        report.Required(m_audio, nameof(m_audio), "the plate goes down in silence");
    }
}
