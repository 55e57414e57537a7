/*
 * Animates a transform's position, rotation and scale. Each call wraps one property in a getter
 * and a setter, hands them to a tweener and passes that to Tween.Launch, which records the
 * transform as target and registers the tween to start on the next tween pass. The class keeps no
 * state: the closures hold the transform and read it afresh whenever they run. Plain move, rotate,
 * jump and path calls work in world space, while the Local variants, scales, punches and shakes
 * use the local properties. Tweens that write the same component overwrite each other, so kill the
 * old one before starting a rival.
 */
namespace Bladebound.Engine;

/// <summary>Tweens on a transform. Each has the transform as its target, so <c>transform.DOKill()</c> stops them.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes all three axes at each step, so a single-axis move running on the same transform is
    /// overwritten.
    /// </summary>
    public static Tweener DOMove(this Transform t, Vector3 end, float duration)
        => Tween.Launch(new ValueTweener<Vector3, Vector3Ops>(() => t.position, v => t.position = v, end, duration), t);

    /// <summary>
    /// Tweens only x and y. The setter takes z from the transform at each write, so a DOMoveZ can
    /// run alongside and keep its progress.
    /// </summary>
    public static Tweener DOMove(this Transform t, Vector2 end, float duration)
        => Tween.Launch(new ValueTweener<Vector2, Vector2Ops>(() => Xy(t.position), v => t.position = new Vector3(v, t.position.Z), end, duration), t);

    /// <summary>
    /// The setter copies the current position, replaces x and assigns the whole vector back. With
    /// the transform at (1, 2, 3), a step to 4 writes (4, 2, 3); if a DOMoveY has meanwhile set y
    /// to 6, the next step keeps that 6.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float x, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, x, duration), t);

    public static Tweener DOMoveY(this Transform t, float y, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, y, duration), t);

    public static Tweener DOMoveZ(this Transform t, float z, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.position.Z, v => { var p = t.position; p.Z = v; t.position = p; }, z, duration), t);

    /// <summary>
    /// The end is in the parent's space, so the motion stays relative to a parent that moves
    /// meanwhile.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector3 end, float duration)
        => Tween.Launch(new ValueTweener<Vector3, Vector3Ops>(() => t.localPosition, v => t.localPosition = v, end, duration), t);

    public static Tweener DOLocalMoveX(this Transform t, float x, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, x, duration), t);

    public static Tweener DOLocalMoveY(this Transform t, float y, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, y, duration), t);

    /// <summary>Turns to a world angle about z (degrees), through the whole difference: 0 → 720 is two full turns.</summary>
    public static Tweener DORotate(this Transform t, float angle, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.rotation, v => t.rotation = v, angle, duration), t);

    /// <summary>
    /// The angle is passed on as given, with no search for the shorter way round: from 350 to 10 it
    /// turns back through 340 degrees, not forward through 20.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform t, float angle, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.localRotation, v => t.localRotation = v, angle, duration), t);

    /// <summary>
    /// Sets z as well, unlike the overload taking a single float.
    /// </summary>
    public static Tweener DOScale(this Transform t, Vector3 end, float duration)
        => Tween.Launch(new ValueTweener<Vector3, Vector3Ops>(() => t.localScale, v => t.localScale = v, end, duration), t);

    /// <summary>A uniform scale on x and y; z is kept.</summary>
    public static Tweener DOScale(this Transform t, float end, float duration)
        => Tween.Launch(new ValueTweener<Vector2, Vector2Ops>(() => Xy(t.localScale), v => t.localScale = new Vector3(v, t.localScale.Z), new Vector2(end), duration), t);

    /// <summary>
    /// Re-reads y and z at each write, so it can run together with DOScaleY to stretch and squash
    /// independently.
    /// </summary>
    public static Tweener DOScaleX(this Transform t, float x, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.localScale.X, v => { var s = t.localScale; s.X = v; t.localScale = s; }, x, duration), t);

    public static Tweener DOScaleY(this Transform t, float y, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => t.localScale.Y, v => { var s = t.localScale; s.Y = v; t.localScale = s; }, y, duration), t);

    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Launch(new PunchTweener(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity), t);

    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Launch(new PunchTweener(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>
    /// PunchTweener works on vectors, so the angle travels in X: a punch of 30 becomes (30, 0, 0),
    /// and only X is written back to the rotation.
    /// </summary>
    public static Tweener DOPunchRotation(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Launch(new PunchTweener(() => new Vector3(t.localRotation, 0, 0), v => t.localRotation = v.X, new Vector3(punch, 0, 0), duration, vibrato, elasticity), t);

    /// <summary>
    /// Takes a strength for each axis. It has no default here, so a call giving only a duration
    /// binds to the float overload.
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Tween.Launch(new ShakeTweener(() => t.localPosition, v => t.localPosition = v, strength, duration, vibrato, randomness, snapping, fadeOut), t);

    /// <summary>
    /// Spreads one strength over x and y and leaves z at 0: 0.5 becomes (0.5, 0.5, 0).
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.DOShakePosition(duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Carries the angle in X as DOPunchRotation does; the fixed false is the snapping argument,
    /// which this call does not offer.
    /// </summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Launch(new ShakeTweener(() => new Vector3(t.localRotation, 0, 0), v => t.localRotation = v.X, new Vector3(strength, 0, 0), duration, vibrato, randomness, false, fadeOut), t);

    /// <summary>
    /// Strength goes to x and y only, with 0 for z, and snapping is fixed to false.
    /// </summary>
    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Launch(new ShakeTweener(() => t.localScale, v => t.localScale = v, new Vector3(strength, strength, 0), duration, vibrato, randomness, false, fadeOut), t);

    /// <summary>Jumps to <paramref name="end"/> (world) in <paramref name="jumps"/> hops rising <paramref name="power"/> above the line.</summary>
    public static Tweener DOJump(this Transform t, Vector3 end, float power, int jumps, float duration)
        => Tween.Launch(new JumpTweener(() => t.position, v => t.position = v, end, power, jumps, duration), t);

    /// <summary>
    /// As DOJump, but the end and every position written are local, so the hops travel with the
    /// parent.
    /// </summary>
    public static Tweener DOLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration)
        => Tween.Launch(new JumpTweener(() => t.localPosition, v => t.localPosition = v, end, power, jumps, duration), t);

    /// <summary>
    /// Moves through world <paramref name="waypoints"/> from where the transform stands (at constant speed along the path).
    /// With <paramref name="orientToPath"/> the transform turns to face the way it travels.
    /// </summary>
    public static Tweener DOPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear,
        bool closed = false, int resolution = 10, bool orientToPath = false)
        => Tween.Launch(new PathTweener(() => t.position, v => t.position = v, waypoints.ToArray(), duration, type, closed, resolution,
            orientToPath ? a => t.rotation = a : null), t);

    /// <summary>
    /// ToArray copies the waypoints at the call, so later changes to the caller's list do not alter
    /// the path, and a null list throws before anything is registered. Points and facing angle are
    /// both local; without orientToPath a null is passed in place of the rotation setter, leaving
    /// the rotation alone.
    /// </summary>
    public static Tweener DOLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear,
        bool closed = false, int resolution = 10, bool orientToPath = false)
        => Tween.Launch(new PathTweener(() => t.localPosition, v => t.localPosition = v, waypoints.ToArray(), duration, type, closed, resolution,
            orientToPath ? a => t.localRotation = a : null), t);

    /// <summary>
    /// Drops z for the two-axis tweens; their setters put the transform's current z back.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
