using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A zone that switches the parallax background as the hero passes. Edge mode switches on entry only, by
/// the side the hero comes from (from the right: the start season, from the left: the end season); area
/// mode switches to the start season on entry and back to the end season on exit. Inert once the level's
/// end is reached or while the hero is dead; the two generations differ in how they tell both.
/// </summary>
public abstract class ChangeBackgroundZone : Behaviour
{
    public Season m_startSeason = Season.Spring;
    public Season m_endSeason = Season.Spring;
    public float m_fadeTime = 1f;
    public bool m_useArea;
    [NonSerialized] public bool m_gameFinished;

    protected override void Awake() => GameController.finishEvent += OnFinish;

    protected override void OnDestroy() => GameController.finishEvent -= OnFinish;

    private void OnFinish(Vector2 position, Vector2 direction) => m_gameFinished = true;

    /// <summary>The hero is alive as this generation tells it.</summary>
    protected abstract bool HeroAlive { get; }

    /// <summary>Which of the hero's colliders this generation answers.</summary>
    protected abstract bool Answers(Collider2D other);

    private bool Counts(Collider2D other) => LevelObjects.IsPlayer(other) && !m_gameFinished && HeroAlive && Answers(other);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Counts(other)) return;
        var season = m_useArea || other.transform.position.X > transform.position.X ? m_startSeason : m_endSeason;
        GameController.ChangeBackground(season, m_fadeTime);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (m_useArea && Counts(other)) GameController.ChangeBackground(m_endSeason, m_fadeTime);
    }
}

/// <summary>The newer background zone: the hero's hit points tell it alive, and only its body collider counts.</summary>
public sealed class STObjectChangeBackground : ChangeBackgroundZone
{
    protected override bool HeroAlive => STGameModel.m_hp > 0;

    protected override bool Answers(Collider2D other) => LevelObjects.IsHeroBody(other);
}

/// <summary>The older background zone: dead from the hero's fatal hurt until the revival camera moves; any hero collider counts.</summary>
public sealed class ObjectChangeBackground : ChangeBackgroundZone
{
    [NonSerialized] public bool m_ballDead;

    protected override void Awake()
    {
        base.Awake();
        GameController.ballHurtEvent += OnBallHurt;
        GameController.updateRevivalCameraEvent += OnRevivalCamera;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameController.ballHurtEvent -= OnBallHurt;
        GameController.updateRevivalCameraEvent -= OnRevivalCamera;
    }

    private void OnBallHurt(bool dead) => m_ballDead = dead;

    private void OnRevivalCamera(Vector3 at) => m_ballDead = false;

    protected override bool HeroAlive => !m_ballDead;

    protected override bool Answers(Collider2D other) => true;
}
