/*
 * Drives an Animator through hero-controller.json and checks which state it is in, what the
 * skeleton plays and which enter and exit callbacks ran. The constructor builds host, skeleton,
 * animator and controller, then steps once, so each test begins with Idle entered and logged. A
 * test sets parameters or calls Play, and the change takes effect at the next host step. Callbacks
 * reach the tests through the static log of RecordingBehaviour, which is why the constructor
 * empties it. The last test needs none of this and reads faulty controller text directly.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

/// <summary>Writes every enter, update and exit it hears into <see cref="Log"/>.</summary>
public sealed class RecordingBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Static because the animator makes the behaviour instances itself and a test cannot hand them
    /// a list. All instances share it, so it must be cleared before each test, and another test
    /// class using it in parallel would mix its lines in.
    /// </summary>
    public static readonly List<string> Log = new();
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"enter:{stateInfo.Name}");
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"exit:{stateInfo.Name}");
}

public class AnimatorTests
{
    private readonly HeadlessHost _host;
    private readonly Animator _animator;
    private readonly SkeletonRenderer _skeleton;

    public AnimatorTests()
    {
        // Cleared before the first step below, which already logs the entry into Idle.
        RecordingBehaviour.Log.Clear();
        // Frames of 0.1 s, so Run(n) plays n tenths of a second.
        _host = AnimTestKit.Host(0.1f);
        _skeleton = AnimTestKit.SpawnSkeleton();
        _animator = _skeleton.gameObject.AddComponent<Animator>();
        _animator.SetController(AnimatorControllerData.Read(File.ReadAllText(AnimTestKit.DataPath("hero-controller.json"))));
        // The first evaluation enters the default state; without it the tests would start with no
        // state entered.
        _host.Step();
    }

    private string State => _animator.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void The_default_state_is_entered_on_the_first_evaluation_and_plays_its_animation()
    {
        Assert.Equal(new[] { "enter:Idle" }, RecordingBehaviour.Log);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(Animator.StringToHash("Idle"), _animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Equal("idle", _skeleton.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_consumed()
    {
        _animator.SetTrigger("Fight");
        // Setting a trigger only stores it; the transition is taken, and the trigger used up, in
        // the next step.
        Assert.True(_animator.GetTrigger("Fight"));
        _host.Step();
        Assert.Equal("Fight", State);
        Assert.False(_animator.GetTrigger("Fight"));
        var entry = _skeleton.AnimationState!.GetCurrent(0)!;
        Assert.Equal("attack", entry.Animation.Name);
        Assert.Equal(0.1f, entry.MixDuration, 4);   // the transition's duration
        // The exact log below also shows that Idle is entered once and not left again in the steps
        // that remain.
        _host.Run(9);                                // 0.8 s of "attack" plays out, then the exit time leads back
        Assert.Equal("Idle", State);
        Assert.Equal(new[] { "enter:Idle", "exit:Idle", "enter:Fight", "exit:Fight", "enter:Idle" }, RecordingBehaviour.Log);
    }

    [Fact]
    public void Normalized_time_counts_passes_of_the_states_animation()
    {
        _animator.SetFloat("SpeedX", 1f);
        _host.Step();
        // The step above enters Run at time 0; five more of 0.1 s give 0.5 of a one-second pass.
        _host.Run(5);                                // "spin" is 1 s long
        Assert.Equal("Run", State);
        Assert.Equal(0.5f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(1f, _animator.GetCurrentAnimatorStateInfo(0).length);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Fight")]
    public void An_any_state_transition_leaves_whatever_state_plays(string from)
    {
        _animator.SetFloat("SpeedX", from == "Run" ? 1f : 0f); // Run holds only while moving
        // Puts the animator in the state under test directly, without needing a transition to it.
        _animator.Play(from);
        _host.Step();
        Assert.Equal(from, State);
        _animator.SetTrigger("Hurt");
        _host.Step();
        Assert.Equal("Hurt-1", State);
        Assert.Equal("hit", _skeleton.AnimationState!.GetCurrent(0)!.Animation.Name);
        _animator.SetTrigger("Hurt");                // no transition to itself: the trigger waits
        _host.Step();
        Assert.Equal("Hurt-1", State);
        Assert.True(_animator.GetTrigger("Hurt"));
    }

    [Fact]
    public void The_animator_speed_reaches_the_skeleton_so_an_exit_time_of_one_waits_for_the_whole_swing()
    {
        _animator.speed = 2f;
        _animator.SetTrigger("Fight");
        _host.Step();
        // Kept in a variable because GetCurrent(0) returns the idle entry once the state has left.
        var swing = _skeleton.AnimationState!.GetCurrent(0)!;
        Assert.Equal("attack", swing.Animation.Name);
        Assert.Equal(2f, swing.TimeScale);
        // At double speed 0.8 s of animation takes 0.4 s, about four steps. The limit of 20 only
        // keeps a failing run from looping forever.
        for (int i = 0; i < 20 && State == "Fight"; i++) _host.Step();
        Assert.Equal("Idle", State);
        // Left at 0.4 s: the 0.8 s swing played at double speed has reached its end, not 0.45 s of it.
        Assert.True(swing.IsComplete, $"the swing was at {swing.TrackTime} of {swing.Duration} s when the state left");

        // Kept current: a speed changed while a state plays reaches the animation it plays.
        var idle = _skeleton.AnimationState!.GetCurrent(0)!;
        _animator.speed = 0.5f;
        _host.Step();
        Assert.Equal(0.5f, idle.TimeScale);
    }

    [Fact]
    public void Two_state_changes_in_one_frame_exit_and_enter_in_order()
    {
        // Drops the entry into Idle that the constructor's step logged, so only this frame's
        // changes are compared.
        RecordingBehaviour.Log.Clear();
        _animator.Play("Pass");                      // Pass leaves at once for Idle while IsGround holds
        _host.Step();
        Assert.Equal(new[] { "exit:Idle", "enter:Pass", "exit:Pass", "enter:Idle" }, RecordingBehaviour.Log);
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void A_transition_waits_for_all_its_conditions()
    {
        _animator.SetBool("IsGround", false);
        _animator.Play("Pass");
        // Three steps show that the state holds while the condition is false, not merely that it
        // is one frame late.
        _host.Run(3);
        Assert.Equal("Pass", State);
        _animator.SetBool("IsGround", true);
        _host.Step();
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void Parameters_are_listed_with_their_kinds_so_triggers_can_be_cleared_selectively()
    {
        _animator.SetTrigger("Fight");
        _animator.SetTrigger("Hurt");
        var keep = new[] { "Hurt" };
        // Filtering on the kind keeps ResetTrigger away from the bool, float and int parameters,
        // where it would be a call of the wrong kind.
        foreach (var p in _animator.parameters)
            if (p.type == AnimatorControllerParameterType.Trigger && !keep.Contains(p.name)) _animator.ResetTrigger(p.name);
        Assert.False(_animator.GetTrigger("Fight"));
        Assert.True(_animator.GetTrigger("Hurt"));
        // The order is part of the check, so reordering the parameters in the controller data
        // breaks it.
        Assert.Equal(new[] { AnimatorControllerParameterType.Trigger, AnimatorControllerParameterType.Trigger, AnimatorControllerParameterType.Bool,
            AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Int }, _animator.parameters.Select(p => p.type));
    }

    [Fact]
    public void Typed_parameters_read_back_and_a_wrong_name_or_kind_is_only_warned_about()
    {
        _animator.SetInteger("HurtIndex", 3);
        _animator.SetFloat("SpeedX", 0.25f);
        Assert.Equal(3, _animator.GetInteger("HurtIndex"));
        Assert.Equal(0.25f, _animator.GetFloat("SpeedX"));
        // Not set in this test, so the value is the default from the controller data.
        Assert.True(_animator.GetBool("IsGround"));
        // Opened after the valid writes, so the two warnings counted below belong to the wrong
        // kind and the unknown name, one each.
        using var capture = new LogCapture();
        _animator.SetBool("SpeedX", true);
        _animator.SetTrigger("Nope");
        Assert.Equal(0.25f, _animator.GetFloat("SpeedX"));
        Assert.Equal(2, capture.Warnings.Count());
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviour_instances()
    {
        var other = new GameObject("other").AddComponent<Animator>();
        // Both animators run from the same controller object, so separate behaviours must come
        // from the animator, not from separate data.
        other.SetController(_animator.Controller!);
        // The count follows from the behaviours listed in the controller data and changes with it.
        Assert.Equal(5, _animator.GetBehaviours<RecordingBehaviour>().Length);
        Assert.Empty(_animator.GetBehaviours<RecordingBehaviour>().Intersect(other.GetBehaviours<RecordingBehaviour>()));
    }

    /// <summary>
    /// Each row pairs a faulty controller with a piece of the message it must cause. The last has
    /// two faults, an unknown parameter type and no layers; expecting the type message fixes that
    /// parameters are checked first.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers => new()
    {
        { "{ \"layers\": [] }", "at least one layer" },
        { "{ \"layers\": [ { \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"B\" } ] } ] } ] }", "unknown state 'B'" },
        { "{ \"parameters\": [ { \"name\": \"p\", \"type\": \"bool\" } ], \"layers\": [ { \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"p\", \"mode\": \"greater\" } ] } ] } ] } ] }", "cannot test Bool" },
        { "{ \"layers\": [ { \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"q\", \"mode\": \"if\" } ] } ] } ] } ] }", "no parameter 'q'" },
        { "{ \"parameters\": [ { \"name\": \"p\", \"type\": \"string\" } ], \"layers\": [] }", "type 'string'" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void Broken_controllers_are_refused(string json, string expected)
    {
        // The refusal comes from Read itself, so a faulty controller does not get as far as an
        // Animator.
        var e = Assert.Throws<AnimationDataException>(() => AnimatorControllerData.Read(json, "bad"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
