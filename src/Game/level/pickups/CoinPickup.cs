using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What a single coin does when the hero takes it: the collect sound, its effect moved out to the coin's
/// parent and played through, a floating "+5", one coin unit for the level, and the coin gone. The placed
/// coin and the loose coin differ only in what touches them and in whether the watchers hear of it.
/// </summary>
public abstract class CoinPickup : Behaviour, IFieldCheck
{
    public const float TextRise = 1.5f;

    /// <summary>The collect effect: a child whose parent object is the effect's holder; it carries a skeletal animation.</summary>
    public GameObject? m_effect;
    /// <summary>The floating text, a child with a text.</summary>
    public GameObject? m_text;
    public AudioClip? m_audioCollect;
    /// <summary>Blocks pickup (and the magnet's pull) while set.</summary>
    [NonSerialized] public bool m_stop = true;

    /// <summary>Whether the level's destruction watchers are told the coin is gone.</summary>
    protected abstract bool ReportsDestruction { get; }

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>The pickup itself.</summary>
    public void DoTrigger()
    {
        if (m_audioCollect is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
        m_stop = true;
        PlayEffect();
        FloatingText.Float(m_text, "+" + GameController.CoinMultiplier, transform.parent, transform.position.Y + TextRise, FieldChecks.PathOf(gameObject));
        GameController.UpdateCoin(1);
        if (ReportsDestruction) GameController.ObjectDestroyed(gameObject);
        Destroy(gameObject);
    }

    private void PlayEffect()
    {
        if (m_effect is not { } effect || !effect || effect.transform.parent is not { } holderTransform) return;
        var holder = holderTransform.gameObject;
        holderTransform.SetParent(transform.parent, false);
        holderTransform.position = transform.position;
        holder.SetActive(true);
        if (!effect.activeSelf) effect.SetActive(true);
        if (effect.GetComponent<SkeletonRenderer>()?.AnimationState is { } state)
            state.Complete += _ => { if (holder) Destroy(holder); };
        else Destroy(holder);
    }

    private static bool IsBelow(Transform t, Transform root)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_effect, nameof(m_effect), "the coin has no collect effect");
        if (m_effect is { } e && e.IsAlive)
        {
            if (e.transform.parent is not { } holder || holder == transform || !IsBelow(holder, transform))
                report.Error(nameof(m_effect), $"'{e.name}' must sit in a holder object of its own below the coin; the holder is what outlives the coin");
            if (e.GetComponent<SkeletonRenderer>() is null) report.Error(nameof(m_effect), $"'{e.name}' has no SkeletonRenderer; the effect never plays through");
        }
        report.Required(m_text, nameof(m_text), "the coin shows no \"+5\"");
        if (m_text is { } t && t.IsAlive && t.GetComponent<TextMesh>() is null) report.Error(nameof(m_text), $"'{t.name}' has no TextMesh");
        report.Required(m_audioCollect, nameof(m_audioCollect), "the coin is taken in silence");
    }
}

/// <summary>
/// A coin placed in the level. A magnet that touches it pulls it, a fifth of the remaining way every frame,
/// until the hero's body takes it. It can be taken from the moment it is enabled and again once the level
/// is ready to play; destroying it tells the level's watchers.
/// </summary>
public sealed class ObjectCoin : CoinPickup
{
    public const float PullPerFrame = 0.2f;

    /// <summary>The magnet pulling the coin; none until one touches it.</summary>
    [NonSerialized] public Transform? m_target;

    protected override bool ReportsDestruction => true;

    protected override void Awake()
    {
        base.Awake();
        m_stop = true;
        GameController.readyPlayEvent += OnReadyPlay;
    }

    protected override void OnEnable() => m_stop = false;

    protected override void OnDestroy() => GameController.readyPlayEvent -= OnReadyPlay;

    private void OnReadyPlay() => m_stop = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go is null || !go || m_stop) return;
        if (go.CompareTag(LevelObjects.TagMagnet) && m_target is null) m_target = go.transform;
        if (go.CompareTag(LevelObjects.TagPlayer)) DoTrigger();
    }

    protected override void Update()
    {
        if (m_stop || m_target is not { } target) return;
        if (!target)
        {
            m_target = null;
            return;
        }
        var p = transform.position;
        transform.position = p + (target.position - p) * PullPerFrame;
    }
}

/// <summary>
/// A loose coin (a drop that falls and bounces): its trigger area is a child whose relay sends it
/// "OnTrigger"; the hero's touch takes it. The destruction watchers are not told.
/// </summary>
public sealed class ObjectSingleCoinPhysics : CoinPickup
{
    protected override bool ReportsDestruction => false;

    protected override void Start() => m_stop = false;

    /// <summary>The relayed contact of the coin's trigger area.</summary>
    public void OnTrigger(Collider2D other)
    {
        if (m_stop || other.gameObject is not { } go || !go || !go.CompareTag(LevelObjects.TagPlayer)) return;
        DoTrigger();
    }
}
