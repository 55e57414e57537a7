using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>An effect that removes itself when its skeleton's animation ends (the jump dust).</summary>
public class EffectJump : Behaviour
{
    public SkeletonRenderer? m_skeletonAnimation;
    [NonSerialized] private AnimationState? _hooked;

    protected override void Awake()
    {
        m_skeletonAnimation ??= GetComponentInChildren<SkeletonRenderer>();
        if (m_skeletonAnimation?.AnimationState is { } state)
        {
            _hooked = state;
            state.Complete += OnComplete;
        }
        else Log.Error($"{GetType().Name} on '{name}': no skeleton to wait for; the effect stays.");
    }

    protected override void OnDestroy()
    {
        if (_hooked is { } state) state.Complete -= OnComplete;
    }

    private void OnComplete(TrackEntry entry)
    {
        if (!this) return;
        Completed();
        Destroy(gameObject);
    }

    protected virtual void Completed() { }
}

/// <summary>An effect that reports the end of its animation, then removes itself.</summary>
public sealed class EffectDead : EffectJump
{
    [NonSerialized] public Action? onComplete;

    protected override void Completed() => onComplete?.Invoke();
}
