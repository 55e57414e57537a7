namespace Bladebound.Engine;

/// <summary>
/// An animator state machine on an object. The game sets typed parameters; once a frame, after the
/// per-frame updates, each layer takes the first transition whose conditions hold (any-state transitions
/// first), consuming the triggers it tested, and state behaviours hear exit, enter and update. When a
/// skeleton renderer is at hand and <see cref="driveSkeleton"/> is on, a state's animation plays on the
/// skeleton track numbered as its layer.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int MaxTransitionsPerFrame = 8;

    [SerializeField] private string m_controllerAddress = "";
    [SerializeField] private AnimatorControllerData? m_controller;
    [SerializeField] private bool m_unscaledTime;
    public float speed = 1f;
    public bool driveSkeleton = true;
    public SkeletonRenderer? skeletonRenderer;

    private readonly Dictionary<string, ParameterValue> _values = new(StringComparer.Ordinal);
    private Layer[] _layers = Array.Empty<Layer>();

    public AnimatorControllerData? Controller => m_controller;
    public bool UseUnscaledTime { get => m_unscaledTime; set => m_unscaledTime = value; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => m_controller?.Parameters ?? Array.Empty<AnimatorControllerParameter>();
    public int parameterCount => parameters.Count;
    public int layerCount => _layers.Length;

    /// <summary>The stable 32-bit hash of a state name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    protected internal override void Awake()
    {
        skeletonRenderer ??= GetComponent<SkeletonRenderer>();
        if (m_controller is null && m_controllerAddress.Length > 0) m_controller = AnimationSystem.Current.Data.Controller(m_controllerAddress);
        if (m_controller is not null) Build(m_controller);
    }

    protected internal override void OnEnable() => AnimationSystem.Current.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Current.Remove(this);

    /// <summary>Uses a controller given in code; parameters take their defaults and layers restart.</summary>
    public void SetController(AnimatorControllerData controller)
    {
        m_controller = controller ?? throw new ArgumentNullException(nameof(controller));
        Build(controller);
    }

    private void Build(AnimatorControllerData c)
    {
        _values.Clear();
        foreach (var p in c.Parameters) _values[p.name] = new ParameterValue(p.type, p.defaultFloat, p.defaultInt, p.defaultBool);
        _layers = c.Layers.Select(l => new Layer(l, l.States.ToDictionary(s => s.Name, s => MakeBehaviours(s), StringComparer.Ordinal))).ToArray();
    }

    private StateMachineBehaviour[] MakeBehaviours(AnimatorStateData state)
    {
        var list = new List<StateMachineBehaviour>();
        foreach (var typeName in state.Behaviours)
        {
            var t = StateMachineBehaviour.FindType(typeName);
            if (t is null) { Log.Error($"Animator state '{state.Name}': no state behaviour type '{typeName}'."); continue; }
            list.Add((StateMachineBehaviour)Activator.CreateInstance(t)!);
        }
        return list.ToArray();
    }

    // ---- parameters -----------------------------------------------------------------------------

    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) is { } v && v.Bool;
    public int GetInteger(string name) => Get(name, AnimatorControllerParameterType.Int)?.Int ?? 0;
    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float)?.Float ?? 0f;
    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorControllerParameterType.Trigger) is { } v && v.Bool;

    // Written every frame by every monster: plain stores, nothing allocated.
    public void SetBool(string name, bool value) { if (Get(name, AnimatorControllerParameterType.Bool) is { } v) v.Bool = value; }
    public void SetInteger(string name, int value) { if (Get(name, AnimatorControllerParameterType.Int) is { } v) v.Int = value; }
    public void SetFloat(string name, float value) { if (Get(name, AnimatorControllerParameterType.Float) is { } v) v.Float = value; }
    public void SetTrigger(string name) { if (Get(name, AnimatorControllerParameterType.Trigger) is { } v) v.Bool = true; }
    public void ResetTrigger(string name) { if (Get(name, AnimatorControllerParameterType.Trigger) is { } v) v.Bool = false; }

    private ParameterValue? Get(string name, AnimatorControllerParameterType type)
    {
        if (_values.TryGetValue(name, out var v) && v.Type == type) return v;
        Log.Warning($"Animator on '{RawGameObject?.RawName}' has no {type} parameter '{name}'.");
        return null;
    }

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>Switches a layer to a state at the next evaluation (a layer of -1 means the first layer that has it).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (_layers[i].Data.FindState(stateName) is { } s) { _layers[i].Requests.Add((s, normalizedTime)); return; }
        }
        Log.Error($"Animator on '{RawGameObject?.RawName}' has no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : "")}.");
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= _layers.Length) throw new ArgumentOutOfRangeException(nameof(layerIndex));
        var l = _layers[layerIndex];
        return Info(l.Current ?? l.Data.FindState(l.Data.DefaultState)!, l.Time);
    }

    /// <summary>Every behaviour instance of type T on any state.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
        => _layers.SelectMany(l => l.Behaviours.Values.SelectMany(b => b)).OfType<T>().ToArray();

    internal void Tick(float delta) => Evaluate(delta);

    /// <summary>Runs one evaluation of every layer (the animation system calls this once a frame).</summary>
    public void Evaluate(float delta)
    {
        for (int i = 0; i < _layers.Length; i++) EvaluateLayer(i, delta * speed);
    }

    private void EvaluateLayer(int index, float delta)
    {
        var layer = _layers[index];
        if (layer.Current is null) Enter(index, layer.Data.FindState(layer.Data.DefaultState)!, 0f, null);
        if (layer.Requests.Count > 0)
        {
            var requests = layer.Requests.ToArray();
            layer.Requests.Clear();
            foreach (var (state, nt) in requests) ChangeState(index, state, nt, null);
        }
        layer.Time += delta * layer.Current!.Speed;
        KeepSkeletonSpeed(layer);

        for (int n = 0; ; n++)
        {
            var t = FindTransition(layer);
            if (t is null) break;
            if (n == MaxTransitionsPerFrame)
            {
                Log.Warning($"Animator on '{RawGameObject?.RawName}': more than {MaxTransitionsPerFrame} transitions in one frame from '{layer.Current.Name}'; the rest wait.");
                break;
            }
            ConsumeTriggers(t);
            ChangeState(index, layer.Data.FindState(t.To)!, 0f, t);
        }

        var info = Info(layer.Current, layer.Time);
        foreach (var b in layer.Behaviours[layer.Current.Name]) Call(b, static (x, a, i, l) => x.OnStateUpdate(a, i, l), info, index, "OnStateUpdate");
    }

    /// <summary>
    /// The animation a state plays runs at the state's speed times the animator's, so the state's clock
    /// (exit times, normalized time) and the pose stay together when either speed changes.
    /// </summary>
    private void KeepSkeletonSpeed(Layer layer)
    {
        if (layer.Entry is not { } entry || layer.Current is null) return;
        var current = entry.State.GetCurrent(entry.TrackIndex);
        if (!ReferenceEquals(current, entry)) { layer.Entry = null; return; } // replaced by other code: no longer ours
        entry.TimeScale = layer.Current.Speed * speed;
    }

    private AnimatorTransitionData? FindTransition(Layer layer)
    {
        var current = layer.Current!;
        // Indexed loops: the lists are read every frame and an interface enumerator would be garbage.
        var any = layer.Data.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.CanTransitionToSelf || !string.Equals(t.To, current.Name, StringComparison.Ordinal)) && Holds(t, layer)) return t;
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], layer)) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransitionData t, Layer layer)
    {
        if (t.HasExitTime && Info(layer.Current!, layer.Time).normalizedTime < t.ExitTime) return false;
        // A transition with neither conditions nor an exit time would fire every frame, so it never fires.
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => (v.Type == AnimatorControllerParameterType.Int ? v.Int : v.Float) > c.Threshold,
                AnimatorConditionMode.Less => (v.Type == AnimatorControllerParameterType.Int ? v.Int : v.Float) < c.Threshold,
                AnimatorConditionMode.Equals => v.Int == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => v.Int != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return conditions.Count > 0 || t.HasExitTime;
    }

    private void ConsumeTriggers(AnimatorTransitionData t)
    {
        // Indexed: an interface enumerator would be garbage at every transition.
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (_values[conditions[i].Parameter] is { Type: AnimatorControllerParameterType.Trigger } v) v.Bool = false;
    }

    private void ChangeState(int index, AnimatorStateData next, float normalizedTime, AnimatorTransitionData? via)
    {
        var layer = _layers[index];
        var old = layer.Current!;
        var info = Info(old, layer.Time);
        foreach (var b in layer.Behaviours[old.Name]) Call(b, static (x, a, i, l) => x.OnStateExit(a, i, l), info, index, "OnStateExit");
        Enter(index, next, normalizedTime, via);
    }

    private void Enter(int index, AnimatorStateData state, float normalizedTime, AnimatorTransitionData? via)
    {
        var layer = _layers[index];
        layer.Current = state;
        layer.Time = normalizedTime * Length(state);
        layer.Entry = null;
        if (driveSkeleton && state.Animation is { } anim && skeletonRenderer && skeletonRenderer!.AnimationState is { } st)
        {
            var entry = st.SetAnimation(index, anim, state.Loop);
            if (entry is not null)
            {
                entry.TimeScale = state.Speed * speed;
                entry.TrackTime = layer.Time;
                if (via?.Duration is { } mix) entry.MixDuration = mix;
                layer.Entry = entry;
            }
        }
        var info = Info(state, layer.Time);
        foreach (var b in layer.Behaviours[state.Name]) Call(b, static (x, a, i, l) => x.OnStateEnter(a, i, l), info, index, "OnStateEnter");
    }

    private float Length(AnimatorStateData state)
    {
        if (state.Animation is { } anim && skeletonRenderer && skeletonRenderer!.SkeletonData?.FindAnimation(anim) is { } a && a.Duration > 0)
            return a.Duration;
        return state.Length ?? 1f;
    }

    private AnimatorStateInfo Info(AnimatorStateData state, float time) => new(state, time, Length(state), state.Speed * speed);

    private void Call(StateMachineBehaviour b, Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call, AnimatorStateInfo info, int layer, string what)
    {
        try { call(b, this, info, layer); }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} of {b.GetType().Name} in state '{info.Name}'");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
        }
    }

    private sealed class ParameterValue(AnimatorControllerParameterType type, float f, int i, bool b)
    {
        public AnimatorControllerParameterType Type { get; } = type;
        public float Float = f;
        public int Int = i;
        public bool Bool = b;
    }

    private sealed class Layer(AnimatorLayerData data, Dictionary<string, StateMachineBehaviour[]> behaviours)
    {
        public AnimatorLayerData Data { get; } = data;
        public Dictionary<string, StateMachineBehaviour[]> Behaviours { get; } = behaviours;
        public AnimatorStateData? Current;
        public float Time;
        /// <summary>The skeleton entry the current state started, while it is still the one playing.</summary>
        public TrackEntry? Entry;
        public readonly List<(AnimatorStateData state, float normalizedTime)> Requests = new();
    }
}
