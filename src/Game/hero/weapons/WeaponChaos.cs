using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A combo weapon: each step strikes its own area with its own sound.</summary>
public sealed class WeaponChaos : Weapon
{
    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        CheckClipPerCombo(report);
    }

    public override void StartHit()
    {
        if (comboIndex < 0) return;
        canHit = true;
        PlayClipAt(comboIndex);
        ActiveSkill();
    }

    public void ActiveSkill() => StartCoroutine(IMeleeHit(CurrentCombo?.attackArea, null, null));
}
