using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>An animator state and the skeletal animations it plays (one picked at random when several).</summary>
[Serializable]
public sealed class StateNameToAnimationReference
{
    public string stateName = "";
    public List<string> animations = new();
    public bool loop;
    public float mixTime;
}

/// <summary>An animation played in between when the track goes from one animation to another.</summary>
[Serializable]
public sealed class AnimationTransition
{
    public string from = "";
    public string to = "";
    public string transition = "";
}

/// <summary>
/// Beside the hero's animator: plays the skeletal animation mapped to each animator state it enters (the
/// layer's index is the skeleton's track) and tells the hero's object which states it entered and left.
/// A state without a mapping plays nothing and is not reported.
/// </summary>
public sealed class AnimationHandler : Behaviour
{
    public GameObject? m_stateEnter;
    public GameObject? m_stateExit;
    public SkeletonRenderer? m_skeletonAnimation;
    public List<StateNameToAnimationReference> m_statesAndAnimations = new();
    public List<AnimationTransition> m_stateTransitions = new();

    [NonSerialized] private Dictionary<int, StateNameToAnimationReference>? _byHash;

    protected override void Awake()
    {
        if (m_skeletonAnimation is null) m_skeletonAnimation = GetComponent<SkeletonRenderer>();
    }

    private StateNameToAnimationReference? Find(int shortNameHash)
    {
        if (_byHash is null)
        {
            _byHash = new Dictionary<int, StateNameToAnimationReference>();
            foreach (var e in m_statesAndAnimations) _byHash.TryAdd(Animator.StringToHash(e.stateName), e);
        }
        return _byHash.TryGetValue(shortNameHash, out var found) ? found : null;
    }

    public void OnStateEnter(int shortNameHash, int layerIndex)
    {
        if (Find(shortNameHash) is not { } entry) return;
        if (entry.animations.Count > 0)
            PlayNewAnimation(entry.animations[RandomValue.Range(0, entry.animations.Count)], layerIndex, entry.loop, entry.mixTime);
        else if (layerIndex != 0)
            m_skeletonAnimation?.AnimationState?.AddEmptyAnimation(layerIndex, 0.1f, 0f).Release();
        m_stateEnter?.SendMessage("OnStateEnter", entry.stateName);
    }

    public void OnStateExit(int shortNameHash, int layerIndex)
    {
        if (Find(shortNameHash) is { } entry) m_stateExit?.SendMessage("OnStateExit", entry.stateName);
    }

    public void PlayNewAnimation(string target, int track, bool loop, float mix)
    {
        if (m_skeletonAnimation?.AnimationState is not { } state) return;
        var from = state.GetCurrent(track)?.Animation.Name;
        if (from is not null)
            foreach (var t in m_stateTransitions)
            {
                if (t.from != from || t.to != target) continue;
                // The entries are not kept, so the state may reuse them once they have ended.
                state.SetAnimation(track, t.transition, false)?.Release();
                state.AddAnimation(track, target, loop, 0f)?.Release();
                return;
            }
        var entry = state.SetAnimation(track, target, loop);
        if (entry is not null && !HeroClock.ApproximatelyZero(mix)) entry.MixDuration = mix;
        entry?.Release();
    }
}

/// <summary>
/// On every state of the hero's animator: forwards entries and exits to the <see cref="AnimationHandler"/>
/// of the animator's object and clears every pending trigger on entry except those it is told to keep.
/// </summary>
public sealed class StateMachineHandler : StateMachineBehaviour
{
    public List<string> m_ignoreTriggerAutoClear = new();
    private AnimationHandler? m_animationHandler;
    private bool _missingReported;

    private AnimationHandler? Handler(Animator animator)
    {
        if (m_animationHandler is { } h && h) return h;
        m_animationHandler = animator.GetComponent<AnimationHandler>();
        if (m_animationHandler is null && !_missingReported)
        {
            _missingReported = true;
            Log.Error($"{HeroContent.TemplateFile}: '{animator.name}': the animator's object has no AnimationHandler; its states play nothing.");
        }
        return m_animationHandler;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Handler(animator)?.OnStateEnter(stateInfo.shortNameHash, layerIndex);
        var parameters = animator.parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p.type == AnimatorControllerParameterType.Trigger && !m_ignoreTriggerAutoClear.Contains(p.name)) animator.ResetTrigger(p.name);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => Handler(animator)?.OnStateExit(stateInfo.shortNameHash, layerIndex);
}
