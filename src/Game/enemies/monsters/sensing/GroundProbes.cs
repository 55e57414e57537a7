using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The ground, wall and ledge rays every walking monster asks, configured per kind. The ground rays go
/// down from the left and right edges of the box's current bounds at its centre's height, half-height +
/// <see cref="GroundExtra"/> long; the wall ray goes from the current centre towards the facing,
/// creation-time half-width + <see cref="WallExtra"/>; the ledge ray goes down under the leading edge only,
/// creation-time half-width out and creation-time half-height + <see cref="LedgeMargin"/> long. The rays
/// see no triggers (a range box or a coin is no floor) and allocate nothing.
/// </summary>
public sealed class GroundProbes
{
    public const float DefaultGroundExtra = 0.1f;
    public const float DefaultWallExtra = 0.2f;

    private readonly BoxCollider2D _collider;
    private readonly RaycastHit2D[] _hit = new RaycastHit2D[1];
    private ContactFilter2D _ground, _wall;

    public GroundProbes(BoxCollider2D collider, LayerMask ground, LayerMask wall, float ledgeMargin,
        float groundExtra = DefaultGroundExtra, float wallExtra = DefaultWallExtra)
    {
        _collider = collider;
        CreationBounds = collider.bounds;
        LedgeMargin = ledgeMargin;
        GroundExtra = groundExtra;
        WallExtra = wallExtra;
        _ground = Filter(ground);
        _wall = Filter(wall);
    }

    /// <summary>The bounds when the monster was made; the wall and ledge rays never refresh them.</summary>
    public Bounds CreationBounds { get; }
    public float LedgeMargin { get; }
    public float GroundExtra { get; }
    public float WallExtra { get; }

    private static ContactFilter2D Filter(LayerMask mask)
    {
        var f = new ContactFilter2D { useTriggers = false };
        f.SetLayerMask(mask);
        return f;
    }

    /// <summary>Either edge of the box stands on ground.</summary>
    public bool Grounded()
    {
        var b = _collider.bounds;
        var c = b.center;
        var e = b.extents;
        float length = e.Y + GroundExtra;
        return Cast(new Vector2(c.X - e.X, c.Y), -Vector2.UnitY, length, _ground)
            || Cast(new Vector2(c.X + e.X, c.Y), -Vector2.UnitY, length, _ground);
    }

    /// <summary>A wall just ahead of a monster facing <paramref name="direction"/> (> 0 right).</summary>
    public bool Wall(float direction)
    {
        var c = _collider.bounds.center;
        return Cast(new Vector2(c.X, c.Y), direction > 0 ? Vector2.UnitX : -Vector2.UnitX, CreationBounds.extents.X + WallExtra, _wall);
    }

    /// <summary>No ground under the leading edge of a monster heading <paramref name="direction"/> (> 0 right).</summary>
    public bool Ledge(float direction)
    {
        var c = _collider.bounds.center;
        float x = direction > 0 ? c.X + CreationBounds.extents.X : c.X - CreationBounds.extents.X;
        return !Cast(new Vector2(x, c.Y), -Vector2.UnitY, CreationBounds.extents.Y + LedgeMargin, _ground);
    }

    private bool Cast(Vector2 origin, Vector2 direction, float length, ContactFilter2D filter)
        => Physics2D.Raycast(origin, direction, filter, _hit, length) > 0;
}

/// <summary>The facing every walker takes from its placed scale.</summary>
public static class WalkerFacing
{
    /// <summary>(|sx|, sy) of the placed object.</summary>
    public static Vector2 BaseScale(Transform t) => new(MathF.Abs(t.localScale.X), t.localScale.Y);

    /// <summary>+1 for a positive horizontal scale, else −1 (a scale of exactly 0 faces left).</summary>
    public static int Direction(Transform t) => t.localScale.X > 0 ? 1 : -1;

    /// <summary>Mirrors the object to face <paramref name="dir"/>, its scale's z as the kind keeps it.</summary>
    public static void Apply(Transform t, Vector2 baseScale, int dir, float z)
        => t.localScale = new Vector3(baseScale.X * dir, baseScale.Y, z);

    /// <summary>Keeps the health bar readable: its holder mirrored back.</summary>
    public static void FlipBar(STObjectInteractive monster, int dir)
    {
        if (monster.healthProgress?.transform.parent is { } holder) holder.localScale = new Vector3(dir, 1f, 1f);
    }
}

/// <summary>
/// A looping positional sound of a monster (a walk, a run, a flight): started once while none runs and the
/// monster lives, stopped by destroying it; a kind whose sound follows it moves it each step.
/// </summary>
public sealed class MonsterLoopSound
{
    public const float Distance = 10f;

    public GameObject? Current { get; private set; }

    public bool Playing => Current is { } c && c;

    public void Play(AudioClip? clip, STObjectMonster owner)
    {
        if (Playing || owner.isDead || clip is null) return;
        var p = owner.transform.position;
        Current = SoundManager.PlaySound3D(clip, Distance, true, new Vector2(p.X, p.Y));
    }

    public void Follow(Transform owner)
    {
        if (Current is { } c && c) c.transform.position = new Vector3(owner.position.X, owner.position.Y, 0f);
    }

    public void Stop()
    {
        if (Current is { } c && c) EngineObject.Destroy(c);
        Current = null;
    }
}
