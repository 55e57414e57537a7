namespace Bladebound.Engine;

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>
/// Draws one sprite: stretched at its own size (simple), or at <see cref="size"/> either 9-sliced by the
/// sprite's border or tiled; tinted by <see cref="Renderer.color"/>, mirrored by the flips, and styled by
/// its material (hit-flash fill, scrolling texture offset).
/// </summary>
public class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? m_sprite;
    [SerializeField] private SpriteDrawMode m_drawMode;
    [SerializeField] private Vector2 m_size = Vector2.One;
    [SerializeField] private bool m_flipX;
    [SerializeField] private bool m_flipY;
    public SpriteMaskInteraction maskInteraction;

    /// <summary>Mirrored around the pivot.</summary>
    public bool flipX { get => m_flipX; set { if (m_flipX == value) return; m_flipX = value; BoundsChanged(); } }
    public bool flipY { get => m_flipY; set { if (m_flipY == value) return; m_flipY = value; BoundsChanged(); } }

    /// <summary>Every field the bounds come from has a setter that tells, so the render list may keep them while the pose holds.</summary>
    internal override bool BoundsFollowPose => true;

    public Sprite? sprite
    {
        get => m_sprite;
        set
        {
            m_sprite = value;
            // A sized sprite keeps its drawn size; a simple one follows its picture.
            if (value is not null && m_drawMode == SpriteDrawMode.Simple) m_size = value.size;
            BoundsChanged();
        }
    }

    public SpriteDrawMode drawMode { get => m_drawMode; set { m_drawMode = value; BoundsChanged(); } }

    /// <summary>Drawn size in local units; for a simple sprite, the sprite's own size.</summary>
    public Vector2 size
    {
        get => m_drawMode == SpriteDrawMode.Simple && m_sprite is not null ? m_sprite.size : m_size;
        set
        {
            m_size = new Vector2(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f);
            BoundsChanged();
        }
    }

    /// <summary>The drawn rectangle in local units around the pivot.</summary>
    public Rect localRect
    {
        get
        {
            if (m_sprite is null) return default;
            return SpriteGeometry.LocalRect(m_sprite, size);
        }
    }

    private CachedBounds _bounds;

    /// <summary>World bounds; asked by culling every frame, so kept until the pose, picture or size changes.</summary>
    public override Bounds bounds
    {
        get
        {
            var t = RawGameObject?.RawTransform ?? transform; // transform throws the dead-object error
            if (!_bounds.Matches(t, m_sprite, m_drawMode, m_size, m_flipX, m_flipY))
                _bounds.Store(t, m_sprite, m_drawMode, m_size, m_flipX, m_flipY, RenderBounds.OfLocalRect(DrawnLocalRect(), t.localToWorldMatrix, t.position.Z));
            return _bounds.Value;
        }
    }

    /// <summary>The local rect as drawn: a flip mirrors the picture around its pivot, the local origin.</summary>
    private Rect DrawnLocalRect()
    {
        var r = localRect;
        float x0 = m_flipX ? -r.xMax : r.xMin, y0 = m_flipY ? -r.yMax : r.yMin;
        return new Rect(x0, y0, r.width, r.height);
    }

    /// <summary>
    /// Bounds with what they were worked out from: the pose, and the fields the drawn size comes from
    /// (sprites never change once made, so the sprite's own size needs no check).
    /// </summary>
    private struct CachedBounds
    {
        public Bounds Value;
        private Transform? _transform;
        private int _version;
        private Sprite? _sprite;
        private SpriteDrawMode _mode;
        private Vector2 _size;
        private bool _flipX, _flipY;

        public readonly bool Matches(Transform t, Sprite? sprite, SpriteDrawMode mode, Vector2 size, bool flipX, bool flipY)
            => ReferenceEquals(_transform, t) && _version == t.Version && ReferenceEquals(_sprite, sprite) && _mode == mode && _size == size
               && _flipX == flipX && _flipY == flipY;

        public void Store(Transform t, Sprite? sprite, SpriteDrawMode mode, Vector2 size, bool flipX, bool flipY, Bounds value)
        {
            _flipX = flipX;
            _flipY = flipY;
            Value = value;
            _transform = t;
            _version = t.Version;
            _sprite = sprite;
            _mode = mode;
            _size = size;
        }
    }

    public override void Render(IRenderContext context)
    {
        if (m_sprite is null || color.a <= 0f) return;
        var world = transform.localToWorldMatrix;
        var style = CurrentStyle;
        var mask = maskInteraction == SpriteMaskInteraction.VisibleInsideMask ? SpriteMask.Covering(bounds) : null;
        if (maskInteraction == SpriteMaskInteraction.VisibleInsideMask && mask is null) return;
        if (mask is not null) context.PushClip(mask.localRect, mask.transform.localToWorldMatrix);
        try
        {
            if (m_drawMode == SpriteDrawMode.Simple && style.TextureOffset == Vector2.Zero)
                context.DrawSprite(m_sprite, world, color, flipX, flipY, style);
            else
            {
                // Mirror around the pivot, as the simple draw does.
                if (flipX || flipY) world = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * world;
                context.DrawSpriteSized(m_sprite, world, size, color, m_drawMode == SpriteDrawMode.Tiled, style);
            }
        }
        finally
        {
            if (mask is not null) context.PopClip();
        }
    }
}

/// <summary>World bounds of transformed local shapes.</summary>
public static class RenderBounds
{
    public static Bounds OfLocalRect(Rect local, in Matrix3x2 world, float z)
    {
        var a = Vector2.Transform(local.min, world);
        var b = Vector2.Transform(local.max, world);
        var c = Vector2.Transform(new Vector2(local.xMin, local.yMax), world);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), world);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Bounds(new Vector3((lo + hi) / 2, z), new Vector3(hi - lo, 0));
    }

    public static Bounds OfPoints(ReadOnlySpan<Vector2> points, float pad, float z)
    {
        if (points.Length == 0) return new Bounds(new Vector3(0, 0, z), Vector3.Zero);
        Vector2 lo = points[0], hi = points[0];
        foreach (var p in points) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        lo -= new Vector2(pad); hi += new Vector2(pad);
        return new Bounds(new Vector3((lo + hi) / 2, z), new Vector3(hi - lo, 0));
    }
}
