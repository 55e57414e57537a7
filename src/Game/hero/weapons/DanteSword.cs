using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A combo sword: each step strikes its own area with its own sound, and only the last step sends a wind, which hits at once.</summary>
public sealed class DanteSword : WindShooter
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

    public void ActiveSkill()
    {
        StartCoroutine(IMeleeHit(CurrentCombo?.attackArea, null, null));
        if (comboIndex + 1 == weaponCombos.Count) Shot(0f);
    }
}
