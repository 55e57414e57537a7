namespace Bladebound.Engine;

/// <summary>
/// A rectangle of a texture with a pivot and a size in world units. <see cref="rect"/> is in texture
/// pixels with y down from the top-left (as sheets are authored); <see cref="pivot"/> is 0..1 from the
/// rectangle's lower-left; <see cref="border"/> (left, bottom, right, top, in pixels) marks 9-slice edges.
/// </summary>
public sealed class Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
{
    public string name { get; } = name;
    public Texture2D texture { get; } = texture;
    public Rect rect { get; } = rect;
    public Vector2 pivot { get; } = pivot;
    public float pixelsPerUnit { get; } = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    public Vector4 border { get; } = border;

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    private SpriteQuad? _ownQuad;

    /// <summary>The one quad of the sprite drawn at its own size (a sprite never changes, so it is worked out once).</summary>
    public SpriteQuad OwnQuad
    {
        get
        {
            if (_ownQuad is { } q) return q;
            var (u0, u1, vb, vt) = SpriteGeometry.UvOf(this);
            _ownQuad = q = new SpriteQuad(SpriteGeometry.LocalRect(this, size), u0, u1, vb, vt);
            return q;
        }
    }

    /// <summary>Local bounds in world units around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var s = size;
            var center = new Vector2((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y);
            return new Bounds(new Vector3(center, 0), new Vector3(s, 0));
        }
    }

    public override string ToString() => name;
}
