using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A sword whose every strike also sends a wind that cannot hit in its first moments.</summary>
public sealed class WindySword : WindShooter
{
    public float m_delayWindHit = 0.1f;

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(enemyAttackArea, nameof(enemyAttackArea), "the swing hits nothing");
    }

    public override void StartHit()
    {
        canHit = true;
        ActiveSkill();
    }

    /// <summary>The swing with a record rolled now, then the wind.</summary>
    public void ActiveSkill()
    {
        StartCoroutine(IMeleeHit(enemyAttackArea, attackData, null));
        Shot(m_delayWindHit);
    }
}
