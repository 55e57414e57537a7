using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Draws a platform's path when the island starts: the line object goes under the island's parent with one
/// point per world node, and a copy of the marker stands on each node.
/// </summary>
public abstract class IslandPath : Behaviour, IFieldCheck
{
    /// <summary>The marker copied onto each node.</summary>
    public GameObject? m_point;
    /// <summary>The path line: an object with a line renderer.</summary>
    public GameObject? m_line;

    [NonSerialized] private readonly List<GameObject> _markers = new();

    public IReadOnlyList<GameObject> Markers => _markers;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => UpdateLine();

    /// <summary>The platform's nodes in world space, in order.</summary>
    protected abstract IReadOnlyList<Vector3>? Nodes();

    public void UpdateLine()
    {
        var nodes = Nodes();
        if (nodes is null) return;
        var parent = transform.parent;
        if (m_line is { } line && line)
        {
            line.transform.SetParent(parent, false);
            line.SetActive(true);
            if (line.GetComponent<LineRenderer>() is { } renderer)
            {
                renderer.positionCount = nodes.Count;
                for (int i = 0; i < nodes.Count; i++) renderer.SetPosition(i, nodes[i]);
            }
        }
        if (m_point is not { } point || !point) return;
        foreach (var node in nodes)
        {
            var marker = Instantiate(point, parent, false);
            marker.SetActive(true);
            marker.transform.position = node;
            _markers.Add(marker);
        }
    }

    protected abstract Type PlatformType { get; }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_point, nameof(m_point), "no marker shows the nodes");
        report.Required(m_line, nameof(m_line), "no line shows the path");
        if (m_line is { } line && line && line.GetComponent<LineRenderer>() is null)
            report.Error(nameof(m_line), $"'{line.name}' carries no LineRenderer; the path is not drawn");
        if (report.Component.GetComponent(PlatformType) is null)
            report.Error("platform", $"the object carries no {PlatformType.Name}; there is no path to draw");
    }
}

/// <summary>Draws the path of a <see cref="MovingPlatform"/>.</summary>
public sealed class ObjectIsland : IslandPath
{
    protected override Type PlatformType => typeof(MovingPlatform);

    protected override IReadOnlyList<Vector3>? Nodes() => GetComponent<MovingPlatform>()?.worldNode;
}

/// <summary>Draws the path of an <see cref="STMovingPlatform"/> (a built loop's path includes its closing node).</summary>
public sealed class STObjectIsland : IslandPath
{
    protected override Type PlatformType => typeof(STMovingPlatform);

    protected override IReadOnlyList<Vector3>? Nodes()
        => GetComponent<STMovingPlatform>()?.worldNodes.Select(n => new Vector3(n, 0f)).ToArray();
}
