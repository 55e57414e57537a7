namespace Bladebound.Engine;

/// <summary>Something a slot can show or carry: a picture, a hit polygon, a point.</summary>
public abstract class Attachment(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>
/// A picture: a sprite (found by name through the renderer's sprite resolver) placed in its bone's space
/// with an offset, rotation, scale and size in world units.
/// </summary>
public sealed class RegionAttachment(string name, string spriteName) : Attachment(name)
{
    public string SpriteName { get; } = spriteName;
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    /// <summary>Size in world units; 0 takes the sprite's own size.</summary>
    public float Width { get; set; }
    public float Height { get; set; }
    public Color Color { get; set; } = Color.white;

    /// <summary>The four corners (lower-left, lower-right, upper-right, upper-left) in bone space for a given size.</summary>
    public void ComputeCorners(Vector2 size, Span<Vector2> corners)
    {
        float hw = size.X * 0.5f * ScaleX, hh = size.Y * 0.5f * ScaleY;
        var (s, c) = MathF.SinCos(Rotation * Mathf.Deg2Rad);
        Span<Vector2> local = stackalloc Vector2[4] { new(-hw, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh) };
        for (int i = 0; i < 4; i++)
            corners[i] = new Vector2(X + local[i].X * c - local[i].Y * s, Y + local[i].X * s + local[i].Y * c);
    }
}

/// <summary>A polygon in its bone's space, used for hit boxes.</summary>
public sealed class BoundingBoxAttachment(string name, Vector2[] vertices) : Attachment(name)
{
    public IReadOnlyList<Vector2> Vertices { get; } = vertices;
}

/// <summary>A position and direction in its bone's space (muzzles, effect spawn points).</summary>
public sealed class PointAttachment(string name) : Attachment(name)
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
}
