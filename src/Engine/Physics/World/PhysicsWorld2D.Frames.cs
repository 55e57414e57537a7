using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bladebound.Engine;

/// <summary>
/// Riders: a dynamic or kinematic body whose object hangs under another moving body (a hero parented to
/// the platform it stands on) rides that body as a moving frame. For the step its velocity is its own plus
/// the frame's motion at its centre, so the solver carries it exactly once (contact and friction see no
/// slip between the two); afterwards the frame's motion is taken out again, so between steps game code
/// reads and sets the rider's own motion. Its pose is then written from its own body, after its parent's.
/// </summary>
internal sealed partial class PhysicsWorld2D
{
    private Rigidbody2D[] _carried = new Rigidbody2D[8];
    private int[] _carriedKeys = new int[8];
    private int _carriedCount;

    /// <summary>The nearest body above <paramref name="rb"/> that the step moves, and how deep the rider sits.</summary>
    private Rigidbody2D? FindCarrier(Rigidbody2D rb, out int depth)
    {
        depth = 0;
        Rigidbody2D? found = null;
        for (var t = rb.RawGameObject!.RawTransform.RawParent; t is not null; t = t.RawParent)
        {
            depth++;
            if (found is not null) continue;
            var comps = t.RawGameObject!.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody2D other) continue;
                // The nearest body decides: a static or switched-off one holds its riders still.
                found = other.World == this && other.Body is { Enabled: true, BodyType: not BodyType.Static } ? other : null;
                if (found is null) return null;
                break;
            }
        }
        return found;
    }

    /// <summary>Called for every moving body with a parent (or one that rode last step) before the step.</summary>
    private void NoteCarrier(Rigidbody2D rb)
    {
        var carrier = FindCarrier(rb, out int depth);
        var b = rb.Body!;
        if (!ReferenceEquals(carrier, rb.LastCarrier) && rb.LastCarrier is not null)
        {
            // Let go of (or moved to another) frame: what was relative motion becomes world motion again.
            b.LinearVelocity += rb.LastFrameVelocityAt(b.WorldCenter.ToN()).ToA();
            if (!b.FixedRotation) b.AngularVelocity += rb.LastFrameAngular;
            rb.LastCarrier = null;
        }
        rb.Carrier = carrier;
        if (carrier is null) return;
        if (_carriedCount == _carried.Length)
        {
            Array.Resize(ref _carried, _carriedCount * 2);
            Array.Resize(ref _carriedKeys, _carriedCount * 2);
        }
        rb.CarrierDepth = depth;
        _carried[_carriedCount] = rb;
        _carriedKeys[_carriedCount] = depth;
        _carriedCount++;
    }

    /// <summary>Adds each carrier's motion to its riders, shallowest first (a carrier that rides has its frame already).</summary>
    private void ApplyFrames()
    {
        if (_carriedCount == 0) return;
        if (_carriedCount > 1) Array.Sort(_carriedKeys, _carried, 0, _carriedCount);
        for (int i = 0; i < _carriedCount; i++)
        {
            var rb = _carried[i];
            var b = rb.Body!;
            var c = rb.Carrier!.Body!;
            var center = c.WorldCenter.ToN();
            var v = c.LinearVelocity.ToN();
            float w = c.AngularVelocity;
            var arm = b.WorldCenter.ToN() - center;
            var atRider = v + new Vector2(-w * arm.Y, w * arm.X);
            if (rb.LastCarrier is null)
            {
                // Just caught: its world motion carries on, now told relative to the frame.
                b.LinearVelocity -= atRider.ToA();
                if (!b.FixedRotation) b.AngularVelocity -= w;
            }
            rb.FrameVelocity = v;
            rb.FrameAngular = w;
            rb.FrameCenter = center;
            rb.FrameArm = arm;
            // A MovePosition or MoveRotation target is a world pose: that motion is already whole.
            if (!rb.HasMoveTarget) b.LinearVelocity += atRider.ToA();
            if (!rb.HasMoveRotation && !b.FixedRotation) b.AngularVelocity += w;
            if (c.Awake) b.Awake = true;
        }
    }

    /// <summary>
    /// The step moved each rider along the tangent of its frame's turn; a turning frame carries it along an
    /// arc. The difference is put right here, so riders of rotating platforms do not creep outwards.
    /// </summary>
    private void CorrectCarriedTurns(float dt)
    {
        for (int i = 0; i < _carriedCount; i++)
        {
            var rb = _carried[i];
            float w = rb.FrameAngular;
            if (w == 0 || rb.HasMoveTarget) continue;
            var arm = rb.FrameArm;
            float a = w * dt, cos = MathF.Cos(a), sin = MathF.Sin(a);
            var onArc = new Vector2(arm.X * cos - arm.Y * sin, arm.X * sin + arm.Y * cos);
            var onTangent = arm + new Vector2(-w * arm.Y, w * arm.X) * dt;
            var fix = onArc - onTangent;
            var b = rb.Body!;
            var to = b.Position + fix.ToA();
            b.SetTransformIgnoreContacts(ref to, b.Rotation);
        }
    }

    /// <summary>After the step: the frame's motion (as the carrier now moves) comes out of the rider's velocity.</summary>
    private static void LeaveFrame(Rigidbody2D rb)
    {
        var b = rb.Body!;
        var c = rb.Carrier!.Body!;
        var center = c.WorldCenter.ToN();
        var v = c.LinearVelocity.ToN();
        float w = c.AngularVelocity;
        var arm = b.WorldCenter.ToN() - center;
        if (!rb.HasMoveTarget) b.LinearVelocity -= (v + new Vector2(-w * arm.Y, w * arm.X)).ToA();
        if (!rb.HasMoveRotation && !b.FixedRotation) b.AngularVelocity -= w;
        rb.LastCarrier = rb.Carrier;
        rb.LastFrameVelocity = v;
        rb.LastFrameAngular = w;
        rb.LastFrameCenter = center;
        rb.Carrier = null;
    }

    /// <summary>A body's velocity at a world point in world terms, a rider's frame included.</summary>
    internal static AVec WorldVelocityAt(Body body, AVec point)
    {
        var v = body.GetLinearVelocityFromWorldPoint(ref point);
        if (body.Tag is Rigidbody2D { LastCarrier: not null } rb) v += rb.LastFrameVelocityAt(point.ToN()).ToA();
        return v;
    }
}
