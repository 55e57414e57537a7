/*
 * Generates the hero's animator state machine as JSON and writes it to disk. Build assembles the
 * whole tree, and the small helpers below Write each produce one kind of node: a condition, a
 * transition, a timed transition, a state or an any-state transition. Every target state and
 * parameter is a plain string, so a misspelt name compiles and only shows when the controller is
 * used. Because a JSON node can have one parent, the helpers decide where nodes are copied and
 * where they are handed over.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The hero's animator controller (content/controllers/hero.json): the nineteen parameters the hero's state
/// facade writes, the states the hero's view reacts to by name ("Hurt-1", "Fight", "Dash", "Run",
/// "Run-Flip", "Slide", "Dead", "Finish") with idle, jump and fall, and a second layer that blinks. The
/// animator does not play animations itself: every state carries the handler that plays the mapped one.
/// </summary>
public static class HeroController
{
    /// <summary>
    /// Written into every state of both layers by State, so a rename here changes the whole
    /// controller.
    /// </summary>
    public const string Behaviour = "StateMachineHandler";

    public static readonly (string Name, string Type)[] Parameters =
    [
        ("Fight", "trigger"), ("IsFight", "bool"), ("IsGround", "bool"), ("SpeedX", "float"), ("SpeedY", "float"),
        ("Hurt", "trigger"), ("IsHurt", "bool"), ("HurtIndex", "int"), ("IsDead", "bool"), ("Jump", "trigger"),
        ("JumpIndex", "int"), ("Dash", "trigger"), ("IsDash", "bool"), ("Flip", "trigger"), ("IsWall", "bool"),
        ("IsFinish", "bool"), ("IsBlink", "bool"), ("Dead", "trigger"), ("Finish", "trigger"),
    ];

    /// <summary>
    /// Replaces an existing hero.json and creates the folder when it is missing. The path is
    /// reported only after the write has succeeded, since an exception leaves the method first.
    /// </summary>
    public static void Write(string contentRoot, Action<string> report)
    {
        var dir = Path.Combine(contentRoot, "controllers");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "hero.json");
        File.WriteAllText(path, Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        report(path);
    }

    /// <summary>
    /// The threshold is tested for presence and not for zero, so a comparison with 0 still writes
    /// its number, as in the step from Jump to Fall. Flag and trigger tests leave the key out.
    /// </summary>
    private static JsonObject C(string parameter, string mode, float? threshold = null)
    {
        var c = new JsonObject { ["parameter"] = parameter, ["mode"] = mode };
        if (threshold is { } t) c["threshold"] = t;
        return c;
    }

    /// <summary>
    /// Conditions are cloned so that one instance, such as the shared "IsDead" test, can serve
    /// several transitions. Adding the same node to a second array would throw.
    /// </summary>
    private static JsonObject T(string to, params JsonObject[] conditions) => new()
    {
        ["to"] = to,
        ["conditions"] = new JsonArray(conditions.Select(c => c.DeepClone()).ToArray()),
    };

    /// <summary>
    /// The exit time of 1 means the end of the state's animation, and the conditions have to hold
    /// as well. With none given, as for "Hurt-1", the end alone triggers the step.
    /// </summary>
    private static JsonObject AfterEnd(string to, params JsonObject[] conditions)
    {
        var t = T(to, conditions);
        t["hasExitTime"] = true;
        t["exitTime"] = 1;
        return t;
    }

    private static JsonObject State(string name, string? animation, params JsonObject[] transitions)
    {
        var s = new JsonObject { ["name"] = name };
        // The animation only times the state (its exit time); the handler plays it.
        if (animation is not null) s["animation"] = animation;
        s["behaviours"] = new JsonArray(Behaviour);
        // The transitions are handed over without cloning, so each one passed in must be new and
        // belong to this state only.
        s["transitions"] = new JsonArray(transitions.Select(t => (JsonNode)t).ToArray());
        return s;
    }

    public static JsonObject Build()
    {
        // Leaving the air: standing or running by the run flag.
        JsonObject Land(string to, bool running) => T(to, C("IsGround", "if"), C("SpeedY", "less", 0.1f), C("SpeedX", running ? "greater" : "less", 0.5f));
        // Shared by the any-state transitions and by the way out of Dead, which opens when the
        // flag is cleared.
        var alive = C("IsDead", "ifNot");
        // Order matters where conditions overlap: in Fall, a grounded hero with SpeedX 2 meets
        // both Run and Idle, so Run comes first. Land also wants SpeedY below 0.1, so a take-off
        // that still counts as grounded is not taken for a landing. Jump gives way to Fall once
        // SpeedY is negative, while Jump-Double finishes its turn first. Fight and Dash last as
        // long as their flags, whatever the animation's length, and Finish has no exit of its own.
        var baseStates = new JsonArray(
            State("Idle", "idle",
                T("Slide", C("IsWall", "if")),
                T("Run", C("IsGround", "if"), C("SpeedX", "greater", 0.5f)),
                T("Fall", C("IsGround", "ifNot"), C("SpeedY", "less", -0.5f))),
            State("Run", "run",
                T("Run-Flip", C("Flip", "if"), C("IsGround", "if")),
                T("Slide", C("IsWall", "if")),
                T("Idle", C("SpeedX", "less", 0.5f)),
                T("Fall", C("IsGround", "ifNot"), C("SpeedY", "less", -0.5f))),
            State("Run-Flip", "run_flip",
                T("Fall", C("IsGround", "ifNot"), C("SpeedY", "less", -0.5f)),
                AfterEnd("Run", C("SpeedX", "greater", 0.5f)),
                AfterEnd("Idle", C("SpeedX", "less", 0.5f))),
            State("Jump", "jump",
                T("Slide", C("IsWall", "if")),
                Land("Run", true), Land("Idle", false),
                T("Fall", C("SpeedY", "less", 0f))),
            State("Jump-Double", "jump_double",
                T("Slide", C("IsWall", "if")),
                Land("Run", true), Land("Idle", false),
                AfterEnd("Fall", C("SpeedY", "less", 0f))),
            State("Fall", "fall",
                T("Slide", C("IsWall", "if")),
                T("Run", C("IsGround", "if"), C("SpeedX", "greater", 0.5f)),
                T("Idle", C("IsGround", "if"))),
            State("Slide", "slide",
                T("Idle", C("IsGround", "if")),
                T("Fall", C("IsWall", "ifNot"))),
            State("Fight", null, T("Idle", C("IsFight", "ifNot"))),
            State("Dash", "dash", T("Idle", C("IsDash", "ifNot"))),
            State("Hurt-1", "hurt", AfterEnd("Idle")),
            State("Dead", "dead", T("Idle", alive)),
            State("Finish", "win"));
        // Dead stands first and is the one entry without the alive test. Dash and Fight need
        // trigger and flag together, because their states return to Idle as soon as the flag is
        // off. JumpIndex separates the two jumps: 0 is the first, 1 the second.
        var any = new JsonArray(
            Any("Dead", C("Dead", "if")),
            Any("Finish", C("Finish", "if"), alive),
            Any("Hurt-1", C("Hurt", "if"), alive),
            Any("Dash", C("Dash", "if"), C("IsDash", "if"), alive),
            Any("Fight", C("Fight", "if"), C("IsFight", "if"), alive),
            Any("Jump-Double", C("Jump", "if"), C("JumpIndex", "equals", 1), C("IsFight", "ifNot"), C("IsHurt", "ifNot"), alive),
            Any("Jump", C("Jump", "if"), C("JumpIndex", "equals", 0), C("IsFight", "ifNot"), C("IsHurt", "ifNot"), alive));
        // Being a layer of its own, blinking switches on and off without disturbing the movement
        // state.
        var blink = new JsonArray(
            State("Normal", null, T("Blink", C("IsBlink", "if"))),
            State("Blink", "blink", T("Normal", C("IsBlink", "ifNot"))));
        return new JsonObject
        {
            ["name"] = "hero",
            ["parameters"] = new JsonArray(Parameters.Select(p => (JsonNode)new JsonObject { ["name"] = p.Name, ["type"] = p.Type }).ToArray()),
            ["layers"] = new JsonArray(
                new JsonObject { ["name"] = "Base", ["defaultState"] = "Idle", ["states"] = baseStates, ["anyState"] = any },
                new JsonObject { ["name"] = "Blink", ["defaultState"] = "Normal", ["states"] = blink }),
        };
    }

    private static JsonObject Any(string to, params JsonObject[] conditions)
    {
        var t = T(to, conditions);
        // Any-state transitions also apply inside their own target, so without this a second
        // "Hurt" would restart "Hurt-1" from within.
        t["canTransitionToSelf"] = false;
        return t;
    }
}
