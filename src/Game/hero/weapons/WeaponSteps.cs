using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>One step of a weapon's combo: its strikes on the ground and in the air, its damage and its area.</summary>
[Serializable]
public sealed class WeaponCombo
{
    public string animtaionFightGround = "";
    public string animtaionFightAir = "";
    public int damage;
    public Collider2D? attackArea;
}

/// <summary>One charge step of a weapon that charges: its strikes, the charging it takes and its damage.</summary>
[Serializable]
public sealed class WeaponSkill
{
    public string animtaionFightGround = "";
    public string animtaionFightAir = "";
    public float strainTime;
    public int damage;
}
