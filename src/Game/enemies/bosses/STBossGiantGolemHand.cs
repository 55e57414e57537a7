using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One of the giant golem's hands: its own skeleton, a hit box that follows the skeleton's bounding box
/// (<see cref="BodyBoundingBox"/>), switched on only while the hand slams or sweeps, and a position tween the
/// golem drives.
/// </summary>
public sealed class STBossGiantGolemHand : Behaviour, IFieldCheck
{
    public SkeletonRenderer? skeletonAnimation;
    /// <summary>The object of the hand's hit collider.</summary>
    public GameObject? m_hitBox;
    public BodyBoundingBox? m_boundingBox;
    [NonSerialized] public Collider2D? m_collider;
    [NonSerialized] public Tween? m_moveTween;

    protected override void Start()
    {
        m_boundingBox?.SetupCollider();
        m_collider = m_hitBox?.GetComponent<Collider2D>();
        if (m_collider is { } c) c.enabled = false;
        else Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossGiantGolemHand.m_hitBox has no collider after its bounding box was set up; the hand hurts nobody.");
    }

    protected override void OnDestroy() => m_moveTween?.Kill();

    public void SetAnimation(string animationName, bool loop)
    {
        if (skeletonAnimation?.AnimationState is not { } state) return;
        if (skeletonAnimation.SkeletonData?.FindAnimation(animationName) is null)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossGiantGolemHand: the rig has no animation \"{animationName}\".");
            return;
        }
        state.SetAnimation(0, animationName, loop);
    }

    /// <summary>The tint of the whole hand (its transparency during the intro).</summary>
    public void SetColor(Color targetColor)
    {
        if (skeletonAnimation?.Skeleton is { } skeleton) skeleton.Color = targetColor;
    }

    public void MoveTo(Vector3 destination, float duration, Action? cb = null, Action? updateCallback = null)
    {
        m_moveTween?.Kill();
        var tween = transform.DOMove(destination, duration).SetTarget(this);
        if (updateCallback is not null) tween.OnUpdate(updateCallback);
        if (cb is not null) tween.OnComplete(cb);
        m_moveTween = tween;
    }

    public void ActivateCollider(bool toActive)
    {
        if (m_collider is { } c && c) c.enabled = toActive;
    }

    public bool ColliderOn => m_collider is { } c && c && c.enabled;

    public void Dead(string animation)
    {
        m_moveTween?.Kill();
        m_moveTween = null;
        SetAnimation(animation, false);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(skeletonAnimation, nameof(skeletonAnimation), "the hand has nothing to play");
        report.Required(m_hitBox, nameof(m_hitBox), "the hand has no hit box");
        report.Required(m_boundingBox, nameof(m_boundingBox), "the hit box cannot follow the hand");
        if (GetComponentInChildren<STObjectDealDamage>(true) is null) report.Error("(dealer)", "the hand carries no STObjectDealDamage; it would hurt nobody");
    }
}
