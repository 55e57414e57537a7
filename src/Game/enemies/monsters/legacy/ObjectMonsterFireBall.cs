using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The older jumping fireball: the same jump loop with no damage of its own (its template's, if any).</summary>
public sealed class ObjectMonsterFireBall : Behaviour
{
    public float m_jumpDuration = 3f;
    public float m_jumpHeight = 5f;
    public float m_jumpTime = 2f;
    public float m_firstJumpDelay;

    [NonSerialized] private Sequence? m_loop;

    protected override void Start() => StartCoroutine(FireballJumps.Run(this, m_firstJumpDelay, m_jumpDuration, m_jumpHeight, m_jumpTime, s => m_loop = s));

    protected override void OnDestroy() => m_loop?.Kill();
}

/// <summary>A part with no behaviour, kept for the level data that carries it.</summary>
public sealed class ObjectMonsterFly4 : Behaviour
{
}
