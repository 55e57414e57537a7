namespace Bladebound.Engine;

/// <summary>
/// A rectangular window: sprites set to be visible inside a mask are drawn only where a mask covers them
/// (the host clips to the mask's rectangle). Sprites set to be visible outside are drawn unclipped.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    [SerializeField] private Sprite? m_sprite;
    [SerializeField] private Vector2 m_size = Vector2.One;

    public Sprite? sprite { get => m_sprite; set { m_sprite = value; if (value is not null) m_size = value.size; } }
    public Vector2 size { get => m_size; set => m_size = value; }

    public Rect localRect => m_sprite is not null ? SpriteGeometry.LocalRect(m_sprite, m_size) : new Rect(-m_size.X / 2, -m_size.Y / 2, m_size.X, m_size.Y);

    public Bounds bounds => RenderBounds.OfLocalRect(localRect, transform.localToWorldMatrix, transform.position.Z);

    private static List<SpriteMask> Masks => EngineContext.Current.GetOrCreateService(static _ => new MaskList()).Items;

    private sealed class MaskList { public readonly List<SpriteMask> Items = new(); }

    protected internal override void OnEnable() => Masks.Add(this);
    protected internal override void OnDisable() => Masks.Remove(this);

    /// <summary>The first enabled mask overlapping the given bounds, or null.</summary>
    public static SpriteMask? Covering(Bounds b)
    {
        foreach (var m in Masks)
            if (m.IsAlive && m.bounds.Intersects(b)) return m;
        return null;
    }
}
