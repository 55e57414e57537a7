using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A turret that fires rings: each event of its attack animation sends <see cref="m_bulletPerShoot"/>
/// straight bullets out, evenly spread around a full circle from <see cref="m_firstShootDirection"/>.
/// </summary>
public sealed class STMonsterPlinky : STMonsterTurret
{
    public const string ANIM_ATTACK_1 = "attack_1";
    /// <summary>Declared by the rig and never played.</summary>
    public const string ANIM_ATTACK = "attack";

    public int m_bulletPerShoot = 4;
    public Vector2 m_firstShootDirection = new(0f, 1f);

    protected override string AttackAnimation => ANIM_ATTACK_1;

    /// <summary>
    /// The directions of one ring: the first along <paramref name="first"/>, each next turned counter-
    /// clockwise by 360 div n whole degrees (7 bullets are 51° apart); none for n ≤ 0.
    /// </summary>
    public static IEnumerable<Vector2> Ring(Vector2 first, int n)
    {
        if (n <= 0) yield break;
        int step = 360 / n;
        for (int i = 0; i < n; i++) yield return VectorMath.Rotate(first, step * i).Normalized();
    }

    protected override void Shoot()
    {
        foreach (var dir in Ring(m_firstShootDirection, m_bulletPerShoot)) Fire(transform.position, dir);
    }
}
