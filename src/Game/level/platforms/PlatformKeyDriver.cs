using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Connects a platform on the same object to the trigger bus: its key raised true runs the platform
/// forwards, false backwards, and only a change of state counts (a lever raising true twice moves it once).
/// The object that raised the key last is kept, so that on a revive a driver that may reset sends it
/// "ResetState" (the lever goes back to off) and puts its platform back.
/// </summary>
public abstract class PlatformKeyDriver : Behaviour, IFieldCheck
{
    public const string ResetStateMessage = "ResetState";

    [NonSerialized] protected bool m_state;
    [NonSerialized] protected GameObject? m_triggerSource;

    /// <summary>The key this driver obeys.</summary>
    protected abstract string Key { get; }

    /// <summary>Set by a save point that lists this object, or by the level data.</summary>
    public abstract bool CanReset { get; set; }

    public bool State => m_state;
    public GameObject? TriggerSource => m_triggerSource;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        FindPlatform();
        GameController.triggerEvent += OnTrigger;
        GameController.buffHeartEvent += OnBuffHeart;
    }

    protected override void OnDestroy()
    {
        GameController.triggerEvent -= OnTrigger;
        GameController.buffHeartEvent -= OnBuffHeart;
        if (KillsTweens) Tween.Kill(transform);
    }

    public void OnTrigger(string key, bool state, GameObject? triggerSource)
    {
        if (!string.Equals(key, Key, StringComparison.Ordinal) || state == m_state) return;
        if (triggerSource is not null) m_triggerSource = triggerSource;
        m_state = state;
        if (state) Forward();
        else Backward();
    }

    public void OnBuffHeart(Vector2 savePoint)
    {
        if (CanReset) ResetOnRevive();
    }

    /// <summary>Sends "ResetState" to the switch that moved the platform last, when there is one.</summary>
    protected void ResetSource()
    {
        if (m_triggerSource is { } source && source) source.SendMessage(ResetStateMessage);
    }

    protected static void Activate(GameObject? backup)
    {
        if (backup is { } b && b) b.SetActive(true);
    }

    protected abstract void FindPlatform();
    protected abstract void Forward();
    protected abstract void Backward();
    protected abstract void ResetOnRevive();
    /// <summary>Whether the tweens running on the object are killed with it.</summary>
    protected virtual bool KillsTweens => true;
    protected abstract Type PlatformType { get; }

    public virtual void CheckFields(FieldReport report)
    {
        if (Key.Length == 0) report.Error(KeyField, "is empty; no switch can drive the platform");
        if (report.Component.GetComponent(PlatformType) is null)
            report.Error("m_movingPlatform", $"the object carries no {PlatformType.Name}; there is nothing to drive");
    }

    protected abstract string KeyField { get; }
}

/// <summary>Drives a <see cref="MovingPlatform"/> elevator by key; a save point listing it lets it reset on revive.</summary>
public sealed class ObjectElevatorPath : PlatformKeyDriver
{
    public string m_key = "";
    public bool canReset;

    [NonSerialized] private MovingPlatform? m_movingPlatform;

    protected override string Key => m_key;
    protected override string KeyField => nameof(m_key);
    public override bool CanReset { get => canReset; set => canReset = value; }
    public MovingPlatform? Platform => m_movingPlatform;
    protected override Type PlatformType => typeof(MovingPlatform);

    protected override void FindPlatform() => m_movingPlatform = GetComponent<MovingPlatform>();
    protected override void Forward() => m_movingPlatform?.MoveForward();
    protected override void Backward() => m_movingPlatform?.MoveBackward();

    protected override void ResetOnRevive()
    {
        m_state = false;
        ResetSource();
        m_movingPlatform?.ResetPlatform();
    }
}

/// <summary>
/// Drives a <see cref="MovingPlatform"/> by key; on a revive it may reset, and then also makes its backup
/// trigger (typically the one-shot zone that moved it) active again.
/// </summary>
public sealed class ObjectMoveableGround : PlatformKeyDriver
{
    public string m_keyTrigger = "null";
    public GameObject? m_backupTrigger;
    public bool canReset;

    [NonSerialized] private MovingPlatform? m_movingPlatform;

    protected override string Key => m_keyTrigger;
    protected override string KeyField => nameof(m_keyTrigger);
    public override bool CanReset { get => canReset; set => canReset = value; }
    public MovingPlatform? Platform => m_movingPlatform;
    protected override Type PlatformType => typeof(MovingPlatform);
    protected override bool KillsTweens => false;

    protected override void FindPlatform() => m_movingPlatform = GetComponent<MovingPlatform>();
    protected override void Forward() => m_movingPlatform?.MoveForward();
    protected override void Backward() => m_movingPlatform?.MoveBackward();

    protected override void ResetOnRevive()
    {
        ResetSource();
        m_state = false;
        m_movingPlatform?.ResetPlatform();
        Activate(m_backupTrigger);
    }
}

/// <summary>
/// Drives an <see cref="STMovingPlatform"/> by key, playing its journey forwards or backwards. With
/// <see cref="canReset"/> (level data) a revive puts the switch back, re-activates the backup trigger and
/// puts the platform on its first node with a new journey, so an elevator revived at its far end comes back.
/// </summary>
public sealed class STObjectElevatorPath : PlatformKeyDriver
{
    public string m_key = "";
    public GameObject? m_backupTrigger;
    public bool canReset;

    [NonSerialized] private STMovingPlatform? m_movingPlatform;

    protected override string Key => m_key;
    protected override string KeyField => nameof(m_key);
    public override bool CanReset { get => canReset; set => canReset = value; }
    public STMovingPlatform? Platform => m_movingPlatform;
    protected override Type PlatformType => typeof(STMovingPlatform);

    protected override void FindPlatform() => m_movingPlatform = GetComponent<STMovingPlatform>();
    protected override void Forward() => m_movingPlatform?.MoveForward();
    protected override void Backward() => m_movingPlatform?.MoveBackward();

    protected override void ResetOnRevive()
    {
        m_state = false;
        ResetSource();
        Activate(m_backupTrigger);
        if (m_movingPlatform is not { } platform) return;
        // Rebuilt where it stands, the journey would start from the far end and never return.
        platform.PlaceAtStart();
        platform.RestartMove();
    }
}
