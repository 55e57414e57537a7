using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// An aiming turret: each counting frame its picture (drawn pointing left) turns <see cref="m_lerpTime"/>
/// of the way towards a point one unit above the hero, and each event of its attack sends one bullet
/// along that aim from a unit out.
/// </summary>
public sealed class STMonsterScout : STMonsterTurret
{
    public const string ANIM_ATTACK = "attack";

    public float m_lerpTime = 0.3f;
    [NonSerialized] public Vector2 m_lookDirection;

    protected override string AttackAnimation => ANIM_ATTACK;

    protected override void Aim()
    {
        var hero = player is { } p && p ? p.transform.position : transform.position;
        var d = (hero + new Vector3(0f, 1f, 0f) - transform.position).Normalized();
        m_lookDirection = new Vector2(d.X, d.Y);
        if (skeletonAnimation is not { } picture || !picture) return;
        float target = VectorMath.SignedAngle(PictureForward, m_lookDirection);
        picture.transform.rotation = Nlerp(picture.transform.rotation, target, m_lerpTime);
    }

    /// <summary>
    /// The normalised linear interpolation of two turns about the view axis, as quaternions: along the
    /// shorter way, a fraction of the chord (so slightly less than that fraction of the angle away from
    /// the middle), never past the target.
    /// </summary>
    public static float Nlerp(float fromDegrees, float toDegrees, float t)
    {
        float a = fromDegrees * Mathf.Deg2Rad / 2f, b = toDegrees * Mathf.Deg2Rad / 2f;
        float w0 = MathF.Cos(a), z0 = MathF.Sin(a), w1 = MathF.Cos(b), z1 = MathF.Sin(b);
        // The same turn has two quaternions; take the one on the near side.
        if (w0 * w1 + z0 * z1 < 0f) { w1 = -w1; z1 = -z1; }
        t = Mathf.Clamp01(t);
        float w = w0 + (w1 - w0) * t, z = z0 + (z1 - z0) * t;
        return 2f * MathF.Atan2(z, w) * Mathf.Rad2Deg;
    }

    protected override void Shoot() => Fire(transform.position + new Vector3(m_lookDirection, 0f), m_lookDirection);
}
