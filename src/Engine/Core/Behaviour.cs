using System.Collections;

namespace Bladebound.Engine;

/// <summary>
/// A component with engine callbacks and routines. Override the callbacks you need; the frame loop only
/// calls the per-frame ones on types that override them, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal readonly BehaviourTypeInfo TypeInfo;
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    /// <summary>True between the effective enable and disable callbacks.</summary>
    internal bool Running { get; set; }
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal int RoutineCount;

    protected Behaviour()
    {
        TypeInfo = BehaviourTypeInfo.Get(GetType());
    }

    public bool enabled
    {
        get { ThrowIfDead(); return _enabled; }
        set
        {
            ThrowIfDead();
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.RefreshEnabled(this);
        }
    }

    internal bool RawEnabled { get => _enabled; set => _enabled = value; }

    public bool isActiveAndEnabled => IsAlive && _enabled && RawGameObject is { ActiveInHierarchyCached: true };

    // ---- callbacks ------------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    // ---- routines -------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this behaviour. Its first pass runs now, inside this call. It ends when
    /// its object is deactivated or destroyed (disabling the behaviour alone does not stop it).
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ThrowIfDead();
        ArgumentNullException.ThrowIfNull(routine);
        if (RawGameObject is not { ActiveInHierarchyCached: true })
        {
            Log.Error($"Routine not started: '{RawGameObject?.RawName}' is inactive ({GetType().Name}).");
            return Coroutine.Finished(this);
        }
        return EngineContext.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) return;
        EngineContext.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => EngineContext.Current.Routines.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeLater(methodName, delay, -1f));

    /// <summary>Calls a method by name after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => StartCoroutine(InvokeLater(methodName, delay, repeatRate));

    public void CancelInvoke() => EngineContext.Current.Routines.StopAll(this, onlyInvokes: true);

    private InvokeRoutine InvokeLater(string method, float delay, float repeat) => new(this, method, delay, repeat);

    internal sealed class InvokeRoutine(Behaviour owner, string method, float delay, float repeat) : IEnumerator
    {
        private int _step;
        public object? Current { get; private set; }
        public bool MoveNext()
        {
            if (_step == 0) { _step = 1; Current = delay > 0 ? new WaitForSeconds(delay) : null; return true; }
            Messages.InvokeOn(owner, method);
            if (repeat < 0 || !owner.IsAlive) return false;
            Current = new WaitForSeconds(repeat);
            return true;
        }
        public void Reset() { }
    }
}
