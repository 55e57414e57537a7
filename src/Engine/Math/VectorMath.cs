namespace Bladebound.Engine;

/// <summary>Vector helpers in the engine's conventions (degrees, counter-clockwise positive).</summary>
public static class VectorMath
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>The unsigned angle between two vectors in degrees, 0..180.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>The angle from one vector to another in degrees, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float sign = MathF.Sign(from.X * to.Y - from.Y * to.X);
        return Angle(from, to) * (sign == 0 ? 1 : sign);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation: direction turns at a steady rate, length is lerped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la; var nb = b / lb;
        float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var rel = nb - na * dot;
        if (rel.LengthSquared() < 1e-12f)
        {
            // Opposite (or equal) directions: turn about any perpendicular axis.
            rel = MathF.Abs(na.X) < 0.9f ? Vector3.Cross(na, Vector3.UnitX) : Vector3.Cross(na, Vector3.UnitY);
        }
        rel = Vector3.Normalize(rel);
        var dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * Mathf.Lerp(la, lb, t);
    }

    /// <summary>Turns a direction towards a target by at most an angle (radians) and changes its length by at most a delta.</summary>
    public static Vector2 RotateTowards(Vector2 current, Vector2 target, float maxRadians, float maxMagnitudeDelta)
    {
        float lc = current.Length(), lt = target.Length();
        float angle = SignedAngle(current, target) * Mathf.Deg2Rad;
        float step = MathF.Min(MathF.Abs(angle), maxRadians) * MathF.Sign(angle);
        var dir = lc > 1e-6f ? Rotate(current / lc, step * Mathf.Rad2Deg) : (lt > 1e-6f ? target / lt : Vector2.Zero);
        return dir * Mathf.MoveTowards(lc, lt, maxMagnitudeDelta);
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y;
        var result = new Vector2(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector2(vx, vy);
        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}

/// <summary>Projectile maths for lobbed shots.</summary>
public static class Ballistics
{
    /// <summary>
    /// The launch velocity that carries a body under gravity (magnitude <paramref name="gravity"/>, pulling
    /// down) from <paramref name="start"/> to <paramref name="target"/>, its highest point
    /// <paramref name="apexAboveTarget"/> above the target (raised to the start's height when the start is higher).
    /// </summary>
    public static Vector2 LaunchVelocity(Vector2 start, Vector2 target, float apexAboveTarget, float gravity)
    {
        if (!(gravity > 0)) throw new ArgumentOutOfRangeException(nameof(gravity), "Gravity must pull down (a positive magnitude).");
        float apexY = MathF.Max(target.Y + MathF.Max(apexAboveTarget, 0f), start.Y);
        float up = apexY - start.Y;
        float down = apexY - target.Y;
        float vy = MathF.Sqrt(2f * gravity * up);
        float flight = vy / gravity + MathF.Sqrt(2f * down / gravity);
        if (flight < 1e-5f) return Vector2.Zero;
        return new Vector2((target.X - start.X) / flight, vy);
    }

    /// <summary>The time the <see cref="LaunchVelocity"/> flight takes.</summary>
    public static float FlightTime(Vector2 start, Vector2 target, float apexAboveTarget, float gravity)
    {
        float apexY = MathF.Max(target.Y + MathF.Max(apexAboveTarget, 0f), start.Y);
        return MathF.Sqrt(2f * (apexY - start.Y) / gravity) + MathF.Sqrt(2f * (apexY - target.Y) / gravity);
    }
}
