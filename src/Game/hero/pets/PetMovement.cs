/*
 * Each LateUpdate works out TargetPoint from the hero's position and facing, then damps the pet
 * toward it axis by axis, with m_velocity carrying the speeds from frame to frame. It rests while
 * the pet has no player, and once PetBase sets its stop flag, so that the flight back in Finish is
 * not fought over.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Keeps the pet behind the hero's back at its spawn height, before a wall behind and below a ceiling,
/// smoothly, after every other per-frame update.
/// </summary>
public sealed class PetMovement : Behaviour, IFieldCheck
{
    public PetBase? m_petBase;
    public float m_smoothTime = 0.2f;
    public float m_rayHorizontalLength;
    public float m_rayVerticalLength;
    public Vector2 m_rayStartPointHorizontalOffset;
    public Vector2 m_rayStartPointVerticalOffset;
    public Vector2 m_horizontalOffsetWhenTouchWall;
    public Vector2 m_verticalOffsetWhenTouchWall;
    public LayerMask m_rayLayerMask;
    [NonSerialized] public Vector3 m_velocity;

    public void CheckFields(FieldReport report) => report.Required(m_petBase, nameof(m_petBase), "the pet never follows");

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>Where the pet heads for now, wall and ceiling taken into account.</summary>
    public Vector2 TargetPoint()
    {
        var pet = m_petBase!;
        var hero = pet.player!.transform.position;
        var s = pet.m_petSpawnPoint;
        int d = pet.direction;
        int spawnSide = s.X >= 0f ? 1 : -1;
        // Mirrors the spawn X so that it lies behind the hero: with spawn X -1, facing right keeps
        // -1 and facing left gives +1.
        float side = d == spawnSide ? -s.X : s.X;
        var t = new Vector2(hero.X + side, hero.Y + s.Y);
        var from = new Vector3(hero.X + m_rayStartPointHorizontalOffset.X, hero.Y + m_rayStartPointHorizontalOffset.Y, 0f);
        var (wall, hitWall) = SkillUtils.FireRayCast(from, new Vector2(-d, 0f), m_rayHorizontalLength, m_rayLayerMask.value);
        float limit = hitWall ? wall.X + d * m_horizontalOffsetWhenTouchWall.X : wall.X;
        // The wall limit only pulls the pet toward the hero. Facing right with a target X of 8, a
        // wall at 9 and an offset of 0.5, the limit is 9.5 and wins.
        t.X = d == 1 ? Math.Max(t.X, limit) : Math.Min(t.X, limit);
        // The upward ray starts from the X already corrected for the wall, so the horizontal step
        // has to come first.
        var up = new Vector3(t.X + m_rayStartPointVerticalOffset.X, t.Y + m_rayStartPointVerticalOffset.Y, 0f);
        var (ceiling, hitCeiling) = SkillUtils.FireRayCast(up, new Vector2(0f, 1f), m_rayVerticalLength, m_rayLayerMask.value);
        float top = hitCeiling ? ceiling.Y - m_verticalOffsetWhenTouchWall.Y : ceiling.Y;
        t.Y = Math.Min(t.Y, top);
        return t;
    }

    protected override void LateUpdate()
    {
        // These checks also cover TargetPoint, which uses the pet and its player without testing
        // them.
        if (m_petBase is not { } pet || pet.player is null || !pet.player || pet.isStop) return;
        var target = TargetPoint();
        var p = transform.position;
        float vx = m_velocity.X, vy = m_velocity.Y, vz = m_velocity.Z;
        float dt = Time.deltaTime;
        float x = Mathf.SmoothDamp(p.X, target.X, ref vx, m_smoothTime, float.PositiveInfinity, dt);
        float y = Mathf.SmoothDamp(p.Y, target.Y, ref vy, m_smoothTime, float.PositiveInfinity, dt);
        float z = Mathf.SmoothDamp(p.Z, 0f, ref vz, m_smoothTime, float.PositiveInfinity, dt);
        m_velocity = new Vector3(vx, vy, vz);
        transform.position = new Vector3(x, y, z);
    }
}
