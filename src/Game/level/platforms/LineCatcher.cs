using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The older catchers: every physics step a line is cast along the top of the platform's collider, 0.02
/// above it, and a body it strikes from above (a hit normal within about 26 degrees of straight down, which
/// only a rounded lower outline gives there; a flat bottom is struck from the side) is carried under
/// <see cref="m_rootTransform"/>, unless it is tagged "Player": the hero is only listed, never re-parented.
/// A body that another older platform carries is left to that one.
/// </summary>
public abstract class LineCatcher : Behaviour, IFieldCheck
{
    public const float LineLift = 0.02f;
    public const float MinDot = 0.9f;
    public const int MaxHits = 32;

    private static readonly Vector2 Down = new(0f, -1f);

    /// <summary>Where caught bodies are placed.</summary>
    public Transform? m_rootTransform;
    /// <summary>The layers of bodies that can be caught.</summary>
    public LayerMask m_layerMask;

    [NonSerialized] protected Collider2D? m_collider;
    [NonSerialized] private readonly Dictionary<Rigidbody2D, CatchObject> m_objects = new();
    [NonSerialized] private readonly RaycastHit2D[] _hits = new RaycastHit2D[MaxHits];
    [NonSerialized] private readonly List<Rigidbody2D> _gone = new();

    public IReadOnlyDictionary<Rigidbody2D, CatchObject> Objects => m_objects;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_collider = GetComponent<Collider2D>();
    }

    protected override void FixedUpdate()
    {
        if (m_collider is { } c && c) Catch(c);
    }

    /// <summary>Drops the hero from the list; nothing is re-parented.</summary>
    public void RemovePlayer()
    {
        _gone.Clear();
        foreach (var (body, _) in m_objects)
            if (!body || body.gameObject.CompareTag(LevelObjects.TagPlayer)) _gone.Add(body);
        foreach (var body in _gone) m_objects.Remove(body);
    }

    private void Catch(Collider2D collider)
    {
        foreach (var (_, entry) in m_objects) entry.marked = false;
        var b = collider.bounds;
        float y = b.max.Y + LineLift;
        int n = Physics2D.LinecastNonAlloc(new Vector2(b.min.X, y), new Vector2(b.max.X, y), _hits, m_layerMask.value);
        for (int i = 0; i < n; i++)
        {
            var hit = _hits[i];
            if (hit.rigidbody is not { } body) continue;
            if (Vector2.Dot(hit.normal, Down) > MinDot)
            {
                var parent = body.transform.parent;
                if (parent is not null && parent != transform && parent.GetComponent<LineCatcher>() is not null) continue;
                if (m_objects.TryGetValue(body, out var known)) known.marked = true;
                else
                {
                    m_objects[body] = new CatchObject { id = body.GetInstanceID(), rigidbody = body, parent = parent, marked = true };
                    if (!IsHero(body) && m_rootTransform is { } root && root) body.transform.SetParent(root, true);
                }
            }
            else if (m_objects.Remove(body, out var side) && !IsHero(body)) RiderList.PutBack(side);
        }
        Array.Clear(_hits, 0, n);

        _gone.Clear();
        foreach (var (body, entry) in m_objects)
            if (!entry.marked) _gone.Add(body);
        foreach (var body in _gone)
        {
            m_objects.Remove(body, out var entry);
            if (body && !IsHero(body)) RiderList.PutBack(entry!);
        }
    }

    private static bool IsHero(Rigidbody2D body) => body.gameObject.CompareTag(LevelObjects.TagPlayer);

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_rootTransform, nameof(m_rootTransform), "caught bodies have nowhere to ride");
        if (m_layerMask.value == 0) report.Error(nameof(m_layerMask), "names no layer; nothing can be caught");
        if (report.Component.GetComponent<Collider2D>() is null)
            report.Error(nameof(m_collider), "the object carries no collider; there is no top edge to watch");
    }
}

/// <summary>The older catcher of box and polygon platforms.</summary>
public sealed class PlatformCatcher : LineCatcher { }

/// <summary>
/// The older catcher of platforms drawn as a shape: it catches as <see cref="PlatformCatcher"/> does, and
/// offers <see cref="TempName"/>, which finds the outline edge nearest a point.
/// </summary>
public sealed class SpriteShapeCatcher : LineCatcher
{
    [NonSerialized] private PolygonCollider2D? m_poly;

    /// <summary>
    /// The index of the outline edge (point i to point i + 1, the last closing the outline) whose triangle
    /// with <paramref name="c"/> is smallest, among edges both of whose ends lie closer to the point than
    /// the edge is long; −1 when none does (or the collider is no polygon).
    /// </summary>
    public int TempName(Vector3 c)
    {
        m_poly = GetComponent<PolygonCollider2D>();
        if (m_poly is null) return -1;
        var points = m_poly.points;
        var p = new Vector2(c.X, c.Y);
        float smallest = 500f;
        int found = -1;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            float area = MathF.Abs((b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y)) * 0.5f;
            float length = Vector2.Distance(a, b);
            if (area < smallest && Vector2.Distance(a, p) < length && Vector2.Distance(b, p) < length)
            {
                smallest = area;
                found = i;
            }
        }
        return found;
    }
}
