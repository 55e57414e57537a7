using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walking caster built on the skeleton: it does not aim at the hero but lobs its bolt to a point
/// <see cref="m_attackRange"/> ahead of itself on the side it faces, fixed at an attack's first shot and kept
/// for its further shots. It casts "attack2" (no sound), shoots on the events of "attack2" or "attack",
/// puts its bolt under its own parent, makes no walk sound as it readies, and its random step reverses on
/// the dice alone (the walk still turns at walls and ledges).
/// </summary>
public sealed class STMonsterStaffens : STMonsterSkeleton
{
    public const string ANIM_ATTACK2 = "attack2";

    public float m_attackRange = 10f;
    [NonSerialized] public Vector2? m_targetPos;

    protected override string AttackAnimation => ANIM_ATTACK2;
    protected override bool PlaysShootSound => false;
    protected override bool IsShotAnimation(string name) => name == ANIM_ATTACK2 || name == ANIM_ATTACK;
    protected override Transform ShotParent => transform.parent ?? transform.root;
    protected override bool WalkSoundWhenReady => false;
    protected override bool RandomStepReversesAtObstacles => false;

    protected override Vector2 ShotTarget()
    {
        if (m_targetPos is { } kept) return kept;
        var p = transform.position;
        var target = new Vector2(transform.localScale.X > 0 ? p.X + m_attackRange : p.X - m_attackRange, p.Y);
        m_targetPos = target;
        return target;
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_targetPos = null;
    }
}
