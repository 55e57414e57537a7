/*
 * Works out lift, drag and flow for one body from the parts of its solid shapes that lie below a
 * horizontal surface line. ApplyForce sums the submerged area and its centroid over the body's
 * fixtures, then applies one combined force at that centroid and a separate damping torque. The
 * submerged share of the body scales drag and flow, so both fade in as it goes under.
 */
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Bladebound.Engine;

/// <summary>
/// A fluid inside its area below <see cref="surfaceLevel"/> (measured up from the object's position):
/// bodies are lifted by the weight of the fluid they displace and damped while under the surface. A body
/// heavier than the fluid it displaces sinks.
/// </summary>
public sealed class BuoyancyEffector2D : Effector2D
{
    [SerializeField] private float m_surfaceLevel;
    [SerializeField] private float m_density = 2f;
    [SerializeField] private float m_linearDrag = 1f;
    [SerializeField] private float m_angularDrag = 1f;
    [SerializeField] private float m_flowAngle;
    [SerializeField] private float m_flowMagnitude;

    public float surfaceLevel { get => m_surfaceLevel; set { if (FiniteGuard.Check(value, "surface level", this)) m_surfaceLevel = value; } }
    public float density { get => m_density; set { if (FiniteGuard.Check(value, "density", this)) m_density = MathF.Max(0, value); } }
    public float linearDrag { get => m_linearDrag; set { if (FiniteGuard.Check(value, "linear drag", this)) m_linearDrag = MathF.Max(0, value); } }
    public float angularDrag { get => m_angularDrag; set { if (FiniteGuard.Check(value, "angular drag", this)) m_angularDrag = MathF.Max(0, value); } }
    public float flowAngle { get => m_flowAngle; set { if (FiniteGuard.Check(value, "flow angle", this)) m_flowAngle = value; } }
    public float flowMagnitude { get => m_flowMagnitude; set { if (FiniteGuard.Check(value, "flow magnitude", this)) m_flowMagnitude = value; } }

    internal override bool AppliesForces => true;

    /// <summary>World height of the surface.</summary>
    public float surfaceHeight
    {
        get
        {
            var t = transform;
            // Only the vertical scale stretches the level, and rotation plays no part: position 2,
            // level 0.5 and scale 4 put the surface at 4.
            return t.position.Y + m_surfaceLevel * t.lossyScale.Y;
        }
    }

    internal override void ApplyForce(Collider2D own, Rigidbody2D body, PhysicsWorld2D world)
    {
        var b = body.Body!;
        var up = new AVec(0, 1);
        float level = surfaceHeight;
        b.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
        float submerged = 0, total = 0;
        Vector2 weighted = Vector2.Zero;
        // The whole body displaces fluid: every solid collider of it counts, once.
        var colliders = body.Colliders;
        for (int c = 0; c < colliders.Count; c++)
        {
            var other = colliders[c];
            if (other.isTrigger) continue;
            foreach (var f in other.Fixtures)
            {
                // Counted before the submerged test, so parts above the surface still lower the
                // share computed below.
                total += f.Shape.MassData.Area;
                float area = f.Shape.ComputeSubmergedArea(ref up, level, ref xf, out var centroid);
                if (area <= 0) continue;
                submerged += area;
                // Weighting by area lets large parts pull the centroid: areas 1 and 3 with
                // centroids at x = 0 and x = 4 give x = 12 / 4 = 3.
                weighted += centroid.ToN() * area;
            }
        }
        // Leaves before the division by the area, and without waking a body that is out of the
        // fluid.
        if (submerged <= 1e-9f) return;
        var at = weighted / submerged;
        var gravity = world.Gravity * body.gravityScale;
        // Density 2, submerged area 0.5 and gravity (0, -9.81) give a lift of (0, 9.81). A body
        // with a gravity scale of 0 gets no lift.
        var lift = -gravity * (m_density * submerged);
        float share = total > 1e-9f ? MathF.Min(1f, submerged / total) : 1f;
        // The velocity at the centroid includes the body's spin, so a turning body is also slowed
        // at this point.
        var v = b.GetLinearVelocityFromWorldPoint(at.ToA()).ToN();
        var force = lift - v * (m_linearDrag * b.Mass * share);
        if (m_flowMagnitude != 0)
        {
            float a = m_flowAngle * Mathf.Deg2Rad;
            force += new Vector2(MathF.Cos(a), MathF.Sin(a)) * (m_flowMagnitude * share);
        }
        // Acting at the centroid and not at the centre of mass, the force can also turn a tilted
        // body.
        b.ApplyForce(force.ToA(), at.ToA());
        if (m_angularDrag > 0) b.ApplyTorque(-b.AngularVelocity * m_angularDrag * b.Inertia * share);
        b.Awake = true;
    }
}
