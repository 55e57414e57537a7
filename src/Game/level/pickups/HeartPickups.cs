using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A pickup taken once by the hero's touch, which its child trigger area relays as "OnTrigger": its sound,
/// its payment, and it goes. <see cref="m_stop"/> keeps a second collider of the hero touching it in the
/// same step from paying twice.
/// </summary>
public abstract class RelayedPickup : Behaviour, IFieldCheck
{
    public AudioClip? m_audioCollect;
    [NonSerialized] public bool m_stop;

    protected RelayedPickup(bool stopped) => m_stop = stopped;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => m_stop = false;

    public void OnTrigger(Collider2D other)
    {
        if (m_stop || !LevelObjects.IsPlayer(other)) return;
        m_stop = true;
        if (m_audioCollect is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
        Pay();
        Destroy(gameObject);
    }

    protected abstract void Pay();

    public virtual void CheckFields(FieldReport report) => report.Required(m_audioCollect, nameof(m_audioCollect), "it is taken in silence");
}

/// <summary>A heart to take: one more of the player's hearts (lives), saved at once, so it stays even when the level is then lost.</summary>
public sealed class ObjectSingleHeartPhysics : RelayedPickup
{
    public ObjectSingleHeartPhysics() : base(stopped: false) { }

    protected override void Pay() => GameController.UpdateHeart(1, transform.position);
}

/// <summary>A potion that gives back hit points.</summary>
public sealed class STObjectHealPotion : RelayedPickup
{
    public int m_healthPoints = 20;

    public STObjectHealPotion() : base(stopped: true) { }

    protected override void Pay() => STGameController.UpdatePlayerHp(m_healthPoints);

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (m_healthPoints <= 0) report.Error(nameof(m_healthPoints), $"is {m_healthPoints}; a potion must heal");
    }
}

/// <summary>
/// The heal a save point gives: made from its template, it rises 2 units over 2 seconds with its trigger
/// area off (so it cannot be taken on the way up), then switches the area on and homes in on the hero, a
/// tenth of the way every frame, and gives its hearts of the three-point health on touch.
/// </summary>
public sealed class ObjectHeal : Behaviour, IFieldCheck
{
    public const float RiseUnits = 2f, RiseSeconds = 2f, PullPerFrame = 0.1f;

    [NonSerialized] public int m_healValue;
    [NonSerialized] public Transform? m_target;

    protected override void Awake() => FieldChecks.LogFaults(this);

    public void Init(int value, Vector3 startPosition, Transform? target)
    {
        m_healValue = value;
        transform.position = startPosition;
        transform.DOMoveY(startPosition.Y + RiseUnits, RiseSeconds).SetTarget(this).OnComplete(() =>
        {
            if (!this) return;
            if (GetComponent<BoxCollider2D>() is { } area) area.enabled = true;
            m_target = target;
        });
    }

    protected override void Update()
    {
        if (m_target is not { } target || !target) return;
        var p = transform.position;
        transform.position = p + (target.position - p) * PullPerFrame;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!LevelObjects.IsPlayer(other)) return;
        GameController.UpdateHealth(m_healValue);
        Destroy(gameObject);
    }

    protected override void OnDestroy() => Tween.Kill(this);

    public void CheckFields(FieldReport report)
    {
        if (GetComponent<BoxCollider2D>() is not { } area) report.Error("(BoxCollider2D)", "the heal has no box trigger area; it can never be taken");
        else if (area.enabled) report.Error("(BoxCollider2D)", "the trigger area must start switched off, or the heal is taken while it rises");
    }
}
