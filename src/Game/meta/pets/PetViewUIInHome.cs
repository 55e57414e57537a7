using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The home screen's pet-panel animator: the panels slide up and down, not sideways as in a level.</summary>
public sealed class PetViewUIInHome : PetViewUIInGame
{
    /// <summary>A sequence moving the panel's anchored y to <paramref name="slideOffset"/>.</summary>
    public override Sequence SlidingInAnimation(float slideOffset, Ease slideType, RectTransform targetUI)
    {
        var seq = Tween.Sequence().SetTarget(targetUI);
        seq.Append(Tween.To(() => targetUI.anchoredPosition.Y, y => targetUI.anchoredPosition = new Vector2(targetUI.anchoredPosition.X, y), slideOffset, m_slideTime).SetEase(slideType));
        return seq;
    }
}

/// <summary>
/// The home screen's pet count panel: it follows only the count itself (no pickups on the home screen) and
/// slides vertically, resting at the height the layout gave it.
/// </summary>
public sealed class PetViewUIInHomeCounting : PetViewUIInGameCounting
{
    public PetViewUIInHome? m_petViewUIInHome;

    /// <summary>The layout's anchored y, the height the panel rests at.</summary>
    [NonSerialized] private float _restY;

    public float RestY => _restY;

    protected override void OnCreate()
    {
        if (m_contentLayout is { } layout) _restY = layout.anchoredPosition.Y;
        if (m_petViewUIInHome is null) Log.Error($"PetViewUIInHomeCounting on '{Wiring.PathOf(transform)}': field m_petViewUIInHome is not set; the panel never slides.");
        PetController.updatePetCountEvent += OnUpdatePetCount;
    }

    public override void SetActiveTimeCountDown(bool isActive, float delayTime)
    {
        if (isActive == lastIsActive) return;
        if (!lastIsActive) m_countContent?.SetActive(true);
        slidingSequence?.Kill();
        var seq = Tween.Sequence().SetTarget(this);
        seq.AppendInterval(delayTime);
        if (m_petViewUIInHome is { } animator && m_contentLayout is { } layout)
            seq.Append(isActive
                ? animator.SlidingInAnimation(_restY, animator.m_slideInType, layout)
                : animator.SlidingInAnimation(animator.m_slideOffset, animator.m_slideOutType, layout));
        if (!isActive) seq.AppendCallback(() => m_countContent?.SetActive(false));
        slidingSequence = seq;
        lastIsActive = isActive;
    }
}

/// <summary>
/// The home screen's pet life-time panel: it follows only the life time itself and slides vertically; the
/// countdown and the pet's expiry run here as in a level.
/// </summary>
public sealed class PetViewUIInHomeLifeTime : PetViewUIInGameLifeTime
{
    public PetViewUIInHome? m_petViewUIInHome;

    [NonSerialized] private float _restY;

    public float RestY => _restY;

    protected override void OnCreate()
    {
        if (m_contentLayout is { } layout) _restY = layout.anchoredPosition.Y;
        if (m_petViewUIInHome is null) Log.Error($"PetViewUIInHomeLifeTime on '{Wiring.PathOf(transform)}': field m_petViewUIInHome is not set; the panel never slides.");
        PetController.updatePetLifeTimeEvent += OnUpdatePetLifeTime;
    }

    public override void SetActiveTimeCountDown(bool isActive)
    {
        if (isActive == lastIsActive) return;
        if (!lastIsActive) m_timeContent?.SetActive(true);
        slidingSequence?.Kill();
        var seq = Tween.Sequence().SetTarget(this);
        if (m_petViewUIInHome is { } animator && m_contentLayout is { } layout)
            seq.Append(isActive
                ? animator.SlidingInAnimation(_restY, animator.m_slideInType, layout)
                : animator.SlidingInAnimation(animator.m_slideOffset, animator.m_slideOutType, layout));
        if (!isActive) seq.AppendCallback(() => m_timeContent?.SetActive(false));
        slidingSequence = seq;
        lastIsActive = isActive;
    }
}
