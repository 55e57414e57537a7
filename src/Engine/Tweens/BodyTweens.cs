namespace Bladebound.Engine;

/// <summary>
/// What a tween needs of a rigid body: its pose, and moves that go through the physics step so that
/// what rides on the body is carried along. The physics layer's body can offer it, or a caller can
/// wrap one with <see cref="TweenBody2D"/>.
/// </summary>
public interface ITweenBody2D
{
    Vector2 position { get; }
    float rotation { get; }
    void MovePosition(Vector2 position);
    void MoveRotation(float angle);
}

/// <summary>An <see cref="ITweenBody2D"/> made of delegates, for a body type this library does not know.</summary>
public sealed class TweenBody2D(EngineObject owner, Func<Vector2> getPosition, Action<Vector2> movePosition,
    Func<float>? getRotation = null, Action<float>? moveRotation = null) : ITweenBody2D
{
    /// <summary>The component the body belongs to: when it dies, its tweens stop.</summary>
    public EngineObject Owner { get; } = owner;
    public Vector2 position => getPosition();
    public float rotation => getRotation?.Invoke() ?? 0f;
    public void MovePosition(Vector2 p) => movePosition(p);
    public void MoveRotation(float angle)
    {
        if (moveRotation is null) Log.Warning("This body was wrapped without a rotation setter; rotation tween ignored.");
        else moveRotation(angle);
    }
}

/// <summary>
/// Tweens that move bodies through their move calls. They tick with the physics step by default (one even
/// stride a step, so what rides on the body is carried evenly), and each starts from where the body was
/// last sent, not from where the solver has it yet: the legs of a journey join up, also after a far jump.
/// </summary>
public static class BodyTweens
{
    private static object TargetOf(ITweenBody2D b) => b is TweenBody2D w ? w.Owner : b;

    // A move asked for and not yet stepped is where the body is going: the next leg starts there.
    private static Vector2 Sent(ITweenBody2D b) => b is Rigidbody2D { HasMoveTarget: true } rb ? rb.MoveTarget : b.position;
    private static float SentRotation(ITweenBody2D b) => b is Rigidbody2D { HasMoveRotation: true } rb ? rb.MoveRotationTarget : b.rotation;

    private static T OnStep<T>(T t) where T : Tween { t.UpdateType = UpdateType.Fixed; return t; }

    public static Tweener DOMove(this ITweenBody2D b, Vector2 end, float duration)
        => OnStep(Tween.Launch(new ValueTweener<Vector2, Vector2Ops>(() => Sent(b), b.MovePosition, end, duration), TargetOf(b)));

    public static Tweener DOMoveX(this ITweenBody2D b, float x, float duration)
        => OnStep(Tween.Launch(new ValueTweener<float, FloatOps>(() => Sent(b).X, v => b.MovePosition(new Vector2(v, Sent(b).Y)), x, duration), TargetOf(b)));

    public static Tweener DOMoveY(this ITweenBody2D b, float y, float duration)
        => OnStep(Tween.Launch(new ValueTweener<float, FloatOps>(() => Sent(b).Y, v => b.MovePosition(new Vector2(Sent(b).X, v)), y, duration), TargetOf(b)));

    /// <summary>Turns the body to an angle (degrees), through the whole difference.</summary>
    public static Tweener DORotate(this ITweenBody2D b, float angle, float duration)
        => OnStep(Tween.Launch(new ValueTweener<float, FloatOps>(() => SentRotation(b), b.MoveRotation, angle, duration), TargetOf(b)));

    /// <summary>Jumps the body to <paramref name="end"/> in <paramref name="jumps"/> hops rising <paramref name="power"/>.</summary>
    public static Tweener DOJump(this ITweenBody2D b, Vector2 end, float power, int jumps, float duration)
        => OnStep(Tween.Launch(new JumpTweener(() => new Vector3(Sent(b), 0), v => b.MovePosition(new Vector2(v.X, v.Y)), new Vector3(end, 0), power, jumps, duration), TargetOf(b)));

    public static Tweener DOPath(this ITweenBody2D b, IReadOnlyList<Vector2> waypoints, float duration, PathType type = PathType.Linear, bool closed = false, int resolution = 10)
    {
        var pts = new Vector3[waypoints.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(waypoints[i], 0);
        return OnStep(Tween.Launch(new PathTweener(() => new Vector3(Sent(b), 0), v => b.MovePosition(new Vector2(v.X, v.Y)), pts, duration, type, closed, resolution, null), TargetOf(b)));
    }
}
