using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A rope path with a train of islands gliding along it without end. The islands are spread evenly along the
/// path (island c at S × c + S / 2, S the length over their number) and all travel at
/// <see cref="islandSpeed"/> towards the last node; on an open path an island at the end shakes, drops its
/// rider and starts again from the first node, on a closed one it goes on from the last node to the first.
/// A rope piece is drawn along every segment. Empty island slots are filled with copies of
/// <see cref="m_child"/>, and the spread and the ropes are laid out as the path wakes.
/// </summary>
public sealed class ObjectInfinityIsland : Behaviour, IFieldCheck
{
    public const float RopeHeight = 0.21f;

    public GameObject? m_child;
    public Transform? m_islandContainer;
    public GameObject? m_rope;
    public Transform? m_ropeContainer;
    public Transform? startPoint;
    public Transform? endPoint;
    public float islandSpeed = 1f;
    public bool loop;
    public GameObject?[] islands = new GameObject?[1];
    public int[] childStartIndexs = new int[1];
    public Vector3[] localNodes = new Vector3[1];

    [NonSerialized] private Vector3[] m_worldNodes = Array.Empty<Vector3>();
    /// <summary>The path was sound when it woke: a faulty one logs its faults and leaves its islands still.</summary>
    [NonSerialized] private bool _sound;

    public IReadOnlyList<Vector3> worldNode => m_worldNodes;

    protected override void Awake()
    {
        _sound = FieldChecks.LogFaults(this);
        m_worldNodes = localNodes.Select(n => transform.TransformPoint(n)).ToArray();
        if (!_sound) return;
        for (int i = 0; i < islands.Length; i++)
            if (islands[i] is not { } island || !island) AddIsland(i);
        UpdateStartEndPos();
        UpdateAllIslandPos();
    }

    protected override void Start()
    {
        if (!_sound) return;
        for (int k = 0; k < islands.Length && k < childStartIndexs.Length; k++)
            if (islands[k] is { } island && island && island.GetComponent<ObjectIslandInfinityChild>() is { } child)
                child.Init(this, childStartIndexs[k]);
    }

    /// <summary>A copy of <see cref="m_child"/> under the container, named after its slot, stored in that slot.</summary>
    public void AddIsland(int slot)
    {
        if (m_child is not { } template || !template || m_islandContainer is not { } container || !container) return;
        var island = Instantiate(template, container, false);
        island.SetActive(true);
        island.name = "island-" + slot;
        islands[slot] = island;
    }

    public void RemoveIsland()
    {
        if (islands.Length == 0 || islands[^1] is not { } last || !last) return;
        DestroyImmediate(last);
        islands[^1] = null;
    }

    public void RemoveAllIslands()
    {
        islands = Array.Empty<GameObject?>();
        childStartIndexs = Array.Empty<int>();
        if (m_islandContainer is { } c && c)
            for (int i = c.childCount - 1; i >= 0; i--) DestroyImmediate(c.GetChild(i).gameObject);
    }

    public int GetIslandAmount() => m_islandContainer is { } c && c ? c.childCount : 0;

    public void UpdateStartEndPos()
    {
        if (localNodes.Length == 0) return;
        if (startPoint is { } s && s) s.localPosition = localNodes[0];
        if (endPoint is { } e && e) e.localPosition = localNodes[^1];
    }

    /// <summary>Spreads the islands evenly along the path and notes the segment each starts on, then redraws the ropes.</summary>
    public void UpdateAllIslandPos()
    {
        var nodes = localNodes.Select(n => transform.TransformPoint(n)).ToArray();
        if (nodes.Length == 0 || islands.Length == 0) return;
        float total = 0f;
        for (int k = 0; k + 1 < nodes.Length; k++) total += Vector3.Distance(nodes[k], nodes[k + 1]);
        if (childStartIndexs.Length != islands.Length) Array.Resize(ref childStartIndexs, islands.Length);
        float spacing = total / islands.Length;
        for (int c = 0; c < islands.Length; c++)
        {
            float d = spacing * c + spacing / 2f;
            float before = 0f;
            for (int k = 0; k + 1 < nodes.Length; k++)
            {
                float length = Vector3.Distance(nodes[k], nodes[k + 1]);
                if (before + length >= d)
                {
                    childStartIndexs[c] = k;
                    if (islands[c] is { } island && island) island.transform.position = nodes[k] + Direction(nodes[k], nodes[k + 1]) * (d - before);
                    break;
                }
                before += length;
            }
        }
        UpdateRopes();
    }

    /// <summary>One rope piece per segment (a closed path's closing one included): as long as the segment, turned along it, starting at its first node.</summary>
    public void UpdateRopes()
    {
        if (m_ropeContainer is not { } container || !container || m_rope is not { } template || !template) return;
        for (int i = container.childCount - 1; i >= 0; i--) DestroyImmediate(container.GetChild(i).gameObject);
        var nodes = localNodes.Select(n => transform.TransformPoint(n)).ToArray();
        // A closed path's islands also ride from the last node back to the first, so that stretch has its rope too.
        int segments = loop && nodes.Length > 2 ? nodes.Length : nodes.Length - 1;
        for (int k = 0; k < segments; k++)
        {
            var a = nodes[k];
            var ab = nodes[(k + 1) % nodes.Length] - a;
            var piece = Instantiate(template, container, false);
            piece.SetActive(true);
            piece.name = "rope-" + k;
            if (piece.GetComponent<SpriteRenderer>() is { } sprite) sprite.size = new Vector2(new Vector2(ab.X, ab.Y).Length(), RopeHeight);
            piece.transform.position = new Vector3(a.X, a.Y, 0f);
            piece.transform.rotation = MathF.Atan2(ab.Y, ab.X) * Mathf.Rad2Deg;
            piece.transform.localScale = Vector3.One;
        }
    }

    /// <summary>The unit vector from <paramref name="a"/> to <paramref name="b"/>; zero when they (nearly) meet.</summary>
    public static Vector3 Direction(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : d / length;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_child, nameof(m_child), "no island can be made for an empty slot");
        report.Required(m_islandContainer, nameof(m_islandContainer), "the islands have no parent");
        report.Required(m_rope, nameof(m_rope), "the path's rope would not be drawn");
        report.Required(m_ropeContainer, nameof(m_ropeContainer), "the rope pieces have no parent");
        if (localNodes.Length < 2) report.Error(nameof(localNodes), $"has {localNodes.Length} node(s); a path needs at least two");
        if (!(islandSpeed > 0f)) report.Error(nameof(islandSpeed), $"is {islandSpeed}; the islands would never move");
        if (m_child is { } child && child && child.GetComponent<ObjectIslandInfinityChild>() is null)
            report.Error(nameof(m_child), $"'{child.name}' carries no ObjectIslandInfinityChild; its copies would not travel");
        int segments = loop ? localNodes.Length : localNodes.Length - 1;
        for (int i = 0; i < childStartIndexs.Length; i++)
            if (childStartIndexs[i] < 0 || (localNodes.Length >= 2 && childStartIndexs[i] >= segments))
                report.Error(nameof(childStartIndexs), $"entry {i} is {childStartIndexs[i]}; the path's islands start from node 0 to {Math.Max(segments - 1, 0)}");
    }
}

/// <summary>
/// One island of an endless path: after everything else has moved each frame it travels towards its target
/// node, never past it, and on arriving (within 0.1) takes the next one. At the end of an open path it shakes
/// for half a second, lets go of its rider and starts again from the first node a frame later.
/// </summary>
public sealed class ObjectIslandInfinityChild : Behaviour
{
    public const float ArriveDistance = 0.1f;
    public const float ShakeTime = 0.5f;
    public const float ShakeStrength = 0.1f;
    public const int ShakeVibrato = 50;
    public const float ShakeRandomness = 90f;
    public const string AnimTurn = "turn";
    public const string GearChild = "child";

    public float m_speed = 3f;

    [NonSerialized] public Vector3[] m_path = Array.Empty<Vector3>();
    [NonSerialized] public int m_passedIndex;
    [NonSerialized] public int m_targetIndex;
    [NonSerialized] public bool m_moving;
    [NonSerialized] public Vector3 m_moveDirection;
    [NonSerialized] public ObjectInfinityIsland? m_parent;
    [NonSerialized] public SkeletonRenderer? m_gearAnimation;
    [NonSerialized] private STPlatformCatcher? m_catcher;

    /// <summary>Times the island has jumped back to the first node.</summary>
    [NonSerialized] public int restarts;

    protected override void Awake()
    {
        m_gearAnimation = transform.Find(GearChild)?.GetComponent<SkeletonRenderer>();
        if (m_gearAnimation is null)
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectIslandInfinityChild.m_gearAnimation: no SkeletonRenderer on a child named \"{GearChild}\"; the gear stands still.");
        m_catcher = GetComponent<STPlatformCatcher>();
    }

    public void Init(ObjectInfinityIsland path, int startIndex)
    {
        m_parent = path;
        m_speed = path.islandSpeed;
        m_path = path.worldNode.ToArray();
        m_passedIndex = startIndex;
        m_targetIndex = startIndex + 1;
        if (m_targetIndex >= m_path.Length) m_targetIndex = 0;
        m_moveDirection = ObjectInfinityIsland.Direction(m_path[m_passedIndex], m_path[m_targetIndex]);
        m_moving = true;
        Gear(true);
    }

    protected override void LateUpdate()
    {
        if (!m_moving || m_path.Length < 2) return;
        var target = m_path[m_targetIndex];
        float step = m_speed * Time.deltaTime;
        // A long frame must not carry the island past its node: it would never come within reach again.
        float left = Vector3.Distance(transform.position, target);
        transform.Translate(m_moveDirection * MathF.Min(step, left));
        if (Vector3.Distance(transform.position, target) <= ArriveDistance)
        {
            m_moving = false;
            transform.position = target;
            NextNode();
        }
    }

    private void NextNode()
    {
        m_passedIndex = m_targetIndex;
        m_targetIndex++;
        if (m_targetIndex < m_path.Length)
        {
            m_moveDirection = ObjectInfinityIsland.Direction(m_path[m_passedIndex], m_path[m_targetIndex]);
            m_moving = true;
        }
        else if (m_parent is { loop: true })
        {
            m_targetIndex = 0;
            m_moveDirection = ObjectInfinityIsland.Direction(m_path[^1], m_path[0]);
            m_moving = true;
        }
        else
        {
            m_targetIndex = 1;
            m_passedIndex = 0;
            Gear(false);
            transform.DOShakePosition(ShakeTime, new Vector3(ShakeStrength), ShakeVibrato, ShakeRandomness, false, true)
                .OnComplete(() => { if (this && isActiveAndEnabled) StartCoroutine(Restart()); });
        }
    }

    private IEnumerator Restart()
    {
        if (m_catcher is { } c && c) c.RemovePlayer();
        transform.position = m_path[0];
        restarts++;
        yield return null;
        m_moveDirection = ObjectInfinityIsland.Direction(m_path[0], m_path[1]);
        Gear(true);
        m_moving = true;
    }

    private void Gear(bool turning)
    {
        if (m_gearAnimation?.AnimationState is not { } state) return;
        if (turning) state.SetAnimation(0, AnimTurn, true);
        else state.ClearTrack(0);
    }
}
