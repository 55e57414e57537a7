namespace Bladebound.Game;

/// <summary>The scout: fills its shooting parameters from its row's values (seconds between shots, damage percent, speed).</summary>
public sealed class PetScoutView : PetBase
{
    public override void Fire()
    {
        base.Fire();
        var info = new PetShooterInfo();
        float At(int i, float fallback) => i < values.Length ? values[i] : fallback;
        info.fireRate = At(0, 1f);
        // Not rounded here: the bullet truncates it.
        info.bulletDamage = At(1, 100f) * baseDamage / 100f;
        info.bulletFlySpeed = At(2, 0.5f);
        petShooterInfo = info;
    }
}
