/*
 * Turns the JSON text of an animator state machine into plain data objects and refuses text that
 * contradicts itself. AnimatorControllerData.Read is the way in: it reads the parameters first,
 * then each layer, which reads its states, their transitions and the conditions on them. The
 * parameter table goes down with these calls so a condition can be checked against the parameter
 * it tests. The 'where' text goes down too and grows on the way, so an error names the place.
 * Links between states stay names, which FindState resolves. The checks live in the readers only;
 * objects built with an initializer skip them.
 */
using System.Text.Json;
using static Bladebound.Engine.JsonFields;

namespace Bladebound.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter's name and kind, as the animator lists them.</summary>
public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultFloat, int defaultInt, bool defaultBool);

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test on a parameter; all conditions of a transition must hold.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

public sealed class AnimatorTransitionData
{
    public string To { get; init; } = "";
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();
    /// <summary>Only once the state's normalized time reached <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; init; }
    /// <summary>
    /// In normalized time, so 1 is the end of the first pass and 0.5 its middle. It is read and
    /// kept even when HasExitTime is false.
    /// </summary>
    public float ExitTime { get; init; } = 1f;
    /// <summary>Crossfade handed to the skeleton when the animator drives one; null uses the skeleton's default mix.</summary>
    public float? Duration { get; init; }
    /// <summary>Any-state transitions only: may re-enter the state already playing.</summary>
    public bool CanTransitionToSelf { get; init; }
}

public sealed class AnimatorStateData
{
    public string Name { get; init; } = "";
    /// <summary>
    /// ReadState fills this with Animator.StringToHash(Name); the two must agree, so set both when
    /// building a state by hand.
    /// </summary>
    public int ShortNameHash { get; init; }
    /// <summary>The skeletal animation the state stands for (played on the track numbered as the layer), or null.</summary>
    public string? Animation { get; init; }
    public float Speed { get; init; } = 1f;
    public bool Loop { get; init; } = true;
    /// <summary>Length in seconds when no skeleton tells it; normalized time is time / length.</summary>
    public float? Length { get; init; }
    /// <summary>
    /// Type names that StateMachineBehaviour.FindType can resolve. Reading checks only that they
    /// are strings, so an unknown name passes here.
    /// </summary>
    public IReadOnlyList<string> Behaviours { get; init; } = Array.Empty<string>();
    public IReadOnlyList<AnimatorTransitionData> Transitions { get; init; } = Array.Empty<AnimatorTransitionData>();
}

public sealed class AnimatorLayerData
{
    public string Name { get; init; } = "";
    /// <summary>
    /// After ReadLayer this is the name of an existing state: the given one, or the first listed
    /// state when none is given.
    /// </summary>
    public string DefaultState { get; init; } = "";
    public IReadOnlyList<AnimatorStateData> States { get; init; } = Array.Empty<AnimatorStateData>();
    /// <summary>Tested before the current state's own transitions, from whatever state is playing.</summary>
    public IReadOnlyList<AnimatorTransitionData> AnyStateTransitions { get; init; } = Array.Empty<AnimatorTransitionData>();

    /// <summary>By name; looked up at every transition, so a plain loop (a predicate would be garbage each time).</summary>
    public AnimatorStateData? FindState(string name)
    {
        var states = States;
        // Ordinal comparison matches the set ReadLayer validates names with, so a default state or
        // transition target that passed there is found here.
        for (int i = 0; i < states.Count; i++)
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal)) return states[i];
        return null;
    }
}

/// <summary>An animator state machine as designers write it: parameters, then layers of states and transitions.</summary>
public sealed class AnimatorControllerData
{
    public string Name { get; init; } = "";
    public IReadOnlyList<AnimatorControllerParameter> Parameters { get; init; } = Array.Empty<AnimatorControllerParameter>();
    public IReadOnlyList<AnimatorLayerData> Layers { get; init; } = Array.Empty<AnimatorLayerData>();

    /// <summary>
    /// The name labels the error messages and becomes the controller's Name when the JSON gives
    /// none. Bad content throws, so a caller never gets a half-read controller.
    /// </summary>
    public static AnimatorControllerData Read(string json, string name = "controller")
    {
        using var doc = Parse(json, name);
        var root = doc.RootElement;
        RequireObject(root, name);
        // ToList runs the readers now, while doc is open; a lazy query would touch the elements
        // after the using has disposed the document.
        var parameters = Items(root, "parameters", name).Select(p => ReadParameter(p, name)).ToList();
        // Names differ by case, so 'Speed' and 'speed' are two parameters. ReadCondition looks its
        // parameter up here.
        var byName = new Dictionary<string, AnimatorControllerParameter>(StringComparer.Ordinal);
        foreach (var p in parameters)
            if (!byName.TryAdd(p.name, p)) throw new AnimationDataException($"{name}: parameter '{p.name}' is defined twice.");
        var layers = Items(root, "layers", name).Select(l => ReadLayer(l, byName, name)).ToList();
        if (layers.Count == 0) throw new AnimationDataException($"{name}: a controller needs at least one layer.");
        return new AnimatorControllerData { Name = String(root, "name", name) ?? name, Parameters = parameters, Layers = layers };
    }

    private static AnimatorControllerParameter ReadParameter(JsonElement p, string where)
    {
        var n = RequiredString(p, "name", $"{where} parameter");
        where = $"{where} parameter '{n}'";
        // The words are matched exactly, case included. The last arm also matches null, so a null
        // type is refused and not defaulted.
        var type = String(p, "type", where) switch
        {
            "bool" => AnimatorControllerParameterType.Bool,
            "int" => AnimatorControllerParameterType.Int,
            "float" => AnimatorControllerParameterType.Float,
            "trigger" => AnimatorControllerParameterType.Trigger,
            var other => throw new AnimationDataException($"{where}: type '{other}' is not bool, int, float or trigger."),
        };
        // Reads 'default' only as the parameter's own type and leaves the other slots at 0 or
        // false: an int with default 3 becomes (0, 3, false). A trigger's 'default' is not read.
        return type switch
        {
            AnimatorControllerParameterType.Bool => new(n, type, 0, 0, Bool(p, "default", false, where)),
            AnimatorControllerParameterType.Int => new(n, type, 0, Int(p, "default", 0, where), false),
            AnimatorControllerParameterType.Float => new(n, type, Float(p, "default", 0, where), 0, false),
            _ => new(n, type, 0, 0, false),
        };
    }

    private static AnimatorLayerData ReadLayer(JsonElement l, Dictionary<string, AnimatorControllerParameter> ps, string where)
    {
        var layerName = String(l, "name", where) ?? "Base Layer";
        where = $"{where} layer '{layerName}'";
        var states = Items(l, "states", where).Select(s => ReadState(s, ps, where)).ToList();
        if (states.Count == 0) throw new AnimationDataException($"{where}: a layer needs at least one state.");
        // Serves twice: Add returning false reveals a duplicate, and the full set then checks
        // transition targets and the default state.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states)
            if (!names.Add(s.Name)) throw new AnimationDataException($"{where}: state '{s.Name}' is defined twice.");
        var any = Items(l, "anyState", where).Select(t => ReadTransition(t, ps, $"{where} any state")).ToList();
        // Checked only now, when the layer's states are all known, so a state may lead to one
        // listed after it. Any-state targets go through the same test.
        foreach (var t in states.SelectMany(s => s.Transitions).Concat(any))
            if (!names.Contains(t.To)) throw new AnimationDataException($"{where}: a transition leads to unknown state '{t.To}'.");
        var def = String(l, "defaultState", where) ?? states[0].Name;
        if (!names.Contains(def)) throw new AnimationDataException($"{where}: default state '{def}' is not a state of the layer.");
        return new AnimatorLayerData { Name = layerName, DefaultState = def, States = states, AnyStateTransitions = any };
    }

    private static AnimatorStateData ReadState(JsonElement s, Dictionary<string, AnimatorControllerParameter> ps, string where)
    {
        var n = RequiredString(s, "name", $"{where} state");
        where = $"{where} state '{n}'";
        // Null means no usable length: it stays null when the property is absent, and the
        // initializer below also turns 0 or a negative number into null. So 1.5 is kept and -2 is
        // dropped.
        float? length = s.TryGetProperty("length", out _) ? Float(s, "length", 1, where) : null;
        return new AnimatorStateData
        {
            Name = n,
            ShortNameHash = Animator.StringToHash(n),
            Animation = String(s, "animation", where),
            Speed = Float(s, "speed", 1, where),
            Loop = Bool(s, "loop", true, where),
            Length = length is > 0 ? length : null,
            Behaviours = Items(s, "behaviours", where).Select(b => b.ValueKind == JsonValueKind.String ? b.GetString()! : throw new AnimationDataException($"{where}: behaviours are type names.")).ToList(),
            Transitions = Items(s, "transitions", where).Select(t => ReadTransition(t, ps, where)).ToList(),
        };
    }

    /// <summary>
    /// Reads a state's own transitions and any-state ones alike. The target is only taken as a name
    /// here, since the layer's states may not all be read yet; ReadLayer checks it.
    /// </summary>
    private static AnimatorTransitionData ReadTransition(JsonElement t, Dictionary<string, AnimatorControllerParameter> ps, string where)
    {
        var to = RequiredString(t, "to", $"{where} transition");
        where = $"{where} transition to '{to}'";
        var conditions = Items(t, "conditions", where).Select(c => ReadCondition(c, ps, where)).ToList();
        bool hasExit = Bool(t, "hasExitTime", false, where);
        // A missing 'duration' stays null and so selects the default mix, while a given one is
        // clamped to at least 0: -0.2 becomes 0, which is still an explicit duration.
        return new AnimatorTransitionData
        {
            To = to,
            Conditions = conditions,
            HasExitTime = hasExit,
            ExitTime = Float(t, "exitTime", 1, where),
            Duration = t.TryGetProperty("duration", out _) ? MathF.Max(Float(t, "duration", 0, where), 0) : null,
            CanTransitionToSelf = Bool(t, "canTransitionToSelf", false, where),
        };
    }

    private static AnimatorCondition ReadCondition(JsonElement c, Dictionary<string, AnimatorControllerParameter> ps, string where)
    {
        var pn = RequiredString(c, "parameter", $"{where} condition");
        if (!ps.TryGetValue(pn, out var p)) throw new AnimationDataException($"{where}: no parameter '{pn}'.");
        var mode = String(c, "mode", where) switch
        {
            "if" => AnimatorConditionMode.If,
            "ifNot" => AnimatorConditionMode.IfNot,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "notEqual" => AnimatorConditionMode.NotEqual,
            var other => throw new AnimationDataException($"{where}: condition mode '{other}' is not if, ifNot, greater, less, equals or notEqual."),
        };
        // Each type has its own modes: bools take if and ifNot, triggers only if, floats greater
        // and less, ints the four comparisons. 'equals' on a float parameter therefore throws.
        bool fits = p.type switch
        {
            AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorControllerParameterType.Trigger => mode is AnimatorConditionMode.If,
            AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        };
        if (!fits) throw new AnimationDataException($"{where}: mode '{mode}' cannot test {p.type} parameter '{pn}'.");
        return new AnimatorCondition(pn, mode, Float(c, "threshold", 0, where));
    }
}
