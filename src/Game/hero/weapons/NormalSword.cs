using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The plain sword. Its combo table is used only when the remote switch "NEW_NORMAL_ATTACK_COMBO" is on
/// and the table has two steps or more; otherwise every strike is the default one with the base damage and
/// the default area. Without combos there is no air hold either.
/// </summary>
public sealed class NormalSword : Weapon
{
    public override bool hasCombo => RemoteConfig.isNewNormalAttackCombo && weaponCombos is { Count: >= 2 };

    public override bool m_needFreeze => hasCombo && base.m_needFreeze;

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(enemyAttackArea, nameof(enemyAttackArea), "the plain strike hits nothing");
    }

    public override void StartHit()
    {
        base.StartHit();
        var area = hasCombo ? CurrentCombo?.attackArea : enemyAttackArea;
        StartCoroutine(IMeleeHit(area, null, null));
    }
}
