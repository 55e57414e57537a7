namespace Bladebound.Engine;

/// <summary>
/// A bone of a live skeleton: a writable local pose and the world transform computed from it. World
/// values are in the skeleton's space (the owning object's local space when a renderer draws it).
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    // Local pose, relative to the parent.
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>World transform: (x, y) in bone space maps to (A·x + B·y + WorldX, C·x + D·y + WorldY).</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);
    /// <summary>World rotation of the bone's x axis, degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * Mathf.Rad2Deg;
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);
    public Matrix3x2 WorldMatrix => new(A, C, B, D, WorldX, WorldY);

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    public Vector2 LocalToWorld(Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 p)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float x = p.X - WorldX, y = p.Y - WorldY;
        return new Vector2((x * D - y * B) / det, (y * A - x * C) / det);
    }

    /// <summary>Composes the local pose with the parent's world transform (the root with the skeleton's placement).</summary>
    internal void UpdateWorldTransform()
    {
        var (s, c) = MathF.SinCos(Rotation * Mathf.Deg2Rad);
        float la = c * ScaleX, lb = -s * ScaleY, lc = s * ScaleX, ld = c * ScaleY;
        if (Parent is { } p)
        {
            WorldX = p.A * X + p.B * Y + p.WorldX;
            WorldY = p.C * X + p.D * Y + p.WorldY;
            A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
            C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
        }
        else
        {
            var sk = Skeleton;
            WorldX = X * sk.ScaleX + sk.X;
            WorldY = Y * sk.ScaleY + sk.Y;
            A = la * sk.ScaleX; B = lb * sk.ScaleX;
            C = lc * sk.ScaleY; D = ld * sk.ScaleY;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A slot of a live skeleton: its current colour and attachment.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public Color Color { get; set; }
    public Attachment? Attachment { get; set; }

    public override string ToString() => Name;
}
