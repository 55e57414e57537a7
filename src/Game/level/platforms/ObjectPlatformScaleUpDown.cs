using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A platform made of a row of one-unit blocks that folds into its middle block and unfolds again without end,
/// while it also shuttles between where it was placed and <see cref="endPosition"/>. Both cycles begin
/// <see cref="m_firstScaleDelay"/> seconds after the start and rest <see cref="m_scaleDuration"/> seconds at each
/// turn; the travel only sets the body's velocity (zero while resting). Empty block slots are filled with copies
/// of <see cref="m_blockTemplate"/> and the row is laid out (x = 0, 1, −1, 2, −2, …) as the platform wakes.
/// </summary>
public sealed class ObjectPlatformScaleUpDown : Behaviour, IFieldCheck
{
    public const float NearZero = 0.00001f;

    public bool m_firstScaleUp;
    public float m_firstScaleDelay = 2f;
    public float m_scaleDuration = 5f;
    public float m_scaleTime = 1f;
    public float m_moveTime = 1f;
    public Transform? m_blockContainer;
    public GameObject? m_blockTemplate;
    public Rigidbody2D? m_rigibody;
    public BoxCollider2D? m_box;
    public GameObject?[] blocks = new GameObject?[1];
    public Vector3 endPosition;

    [NonSerialized] public List<Vector3> m_worldNodes = new();
    [NonSerialized] public List<Vector3> m_blockOutPositions = new();
    [NonSerialized] public int m_targetIndex;
    [NonSerialized] public float m_distance;
    [NonSerialized] public float m_moveSpeed;
    [NonSerialized] private bool _sound;
    [NonSerialized] private Tween? _fold, _travel;

    /// <summary>Folded or folding (the last change begun was a fold).</summary>
    [NonSerialized] public bool folding;

    private int Count => blocks.Length;
    private bool Even => Count % 2 == 0;

    protected override void Awake()
    {
        _sound = FieldChecks.LogFaults(this);
        m_worldNodes.Clear();
        m_worldNodes.Add(transform.position);
        m_worldNodes.Add(transform.TransformPoint(endPosition));
        m_targetIndex = 1;
        m_distance = Vector3.Distance(m_worldNodes[0], m_worldNodes[1]);
        m_moveSpeed = m_moveTime > 0f ? m_distance / m_moveTime : 0f;
        if (!_sound) return;
        // With no level editor to press them, the row is built and laid out as the platform wakes.
        for (int i = 0; i < blocks.Length; i++)
            if (blocks[i] is not { } block || !block) AddBlock(i);
        UpdateAllBlocksPosition();
        UpdateColliderSize();
    }

    protected override void Start()
    {
        if (!_sound) return;
        m_blockOutPositions.Clear();
        foreach (var block in blocks) m_blockOutPositions.Add(block!.transform.localPosition);
        if (!m_firstScaleUp)
        {
            foreach (var block in blocks) block!.transform.localPosition = Vector3.Zero;
            m_box!.size = Vector2.One;
        }
        if (Even) m_box!.offset = m_firstScaleUp ? new Vector2(0.5f, 0f) : Vector2.Zero;
        StartCoroutine(Begin());
    }

    protected override void OnDestroy()
    {
        _fold?.Kill();
        _travel?.Kill();
        foreach (var block in blocks) if (block is { } b && b) b.transform.DOKill();
    }

    private IEnumerator Begin()
    {
        yield return new WaitForSeconds(m_firstScaleDelay);
        if (m_firstScaleUp) Fold(0f);
        else Unfold(0f);
        Travel(0f);
    }

    private void Unfold(float delay) => Change(delay, fold: false);

    private void Fold(float delay) => Change(delay, fold: true);

    /// <summary>Moves every block out to its place (or in onto the middle) and sizes the box with it; the opposite follows after the hold.</summary>
    private void Change(float delay, bool fold)
    {
        if (m_box is not { } box || !box) return;
        folding = fold;
        for (int i = 0; i < blocks.Length; i++)
            if (blocks[i] is { } b && b)
                b.transform.DOLocalMove(fold ? Vector3.Zero : m_blockOutPositions[i], m_scaleTime).SetDelay(delay).SetEase(Ease.Linear);
        var size = fold ? Vector2.One : new Vector2(Count, 1f);
        _fold = Tween.To(() => box.size, v => box.size = v, size, m_scaleTime).SetDelay(delay).SetEase(Ease.Linear).SetTarget(box)
            .OnComplete(() => Change(m_scaleDuration, !fold));
        if (Even)
            Tween.To(() => box.offset, v => box.offset = v, fold ? Vector2.Zero : new Vector2(0.5f, 0f), m_scaleTime).SetDelay(delay).SetEase(Ease.Linear).SetTarget(box);
    }

    /// <summary>One leg of the shuttle: the body's velocity points at the next end for <see cref="m_moveTime"/>, then rests.</summary>
    private void Travel(float delay)
    {
        if (m_rigibody is not { } body || !body) return;
        if (m_targetIndex > 1) m_targetIndex = 0;
        var target = m_worldNodes[m_targetIndex];
        var from = new Vector3(body.position, transform.position.Z);
        var direction = ObjectInfinityIsland.Direction(from, target);
        var velocity = new Vector2(direction.X, direction.Y) * m_moveSpeed;
        float leg = 0f;
        _travel = Tween.To(() => leg, v => leg = v, 1f, m_moveTime).SetDelay(delay).SetEase(Ease.Linear).SetTarget(body)
            .OnUpdate(() => body.velocity = velocity)
            .OnComplete(() =>
            {
                m_targetIndex++;
                Travel(m_scaleDuration);
                body.velocity = Vector2.Zero;
            });
    }

    /// <summary>A copy of the block template under the container, named after its slot, stored in that slot.</summary>
    public void AddBlock(int slot)
    {
        if (m_blockTemplate is not { } template || !template || m_blockContainer is not { } container || !container) return;
        var block = Instantiate(template, container, false);
        block.SetActive(true);
        block.name = "block-" + slot;
        blocks[slot] = block;
    }

    public void RemoveBlock()
    {
        if (blocks.Length == 0 || blocks[^1] is not { } last || !last) return;
        DestroyImmediate(last);
        blocks[^1] = null;
    }

    /// <summary>Block k at x = 0, 1, −1, 2, −2, …, drawn in front the nearer it is to the middle.</summary>
    public void UpdateAllBlocksPosition()
    {
        for (int k = 0; k < blocks.Length; k++)
        {
            if (blocks[k] is not { } block || !block) continue;
            block.transform.localPosition = new Vector3(LayoutX(k), 0f, 0f);
            if (block.GetComponentInChildren<SpriteRenderer>() is { } sprite) sprite.sortingOrder = blocks.Length - k;
        }
    }

    /// <summary>Where block k sits in the unfolded row.</summary>
    public static float LayoutX(int k) => k == 0 ? 0f : k % 2 == 1 ? (k + 1) / 2 : -k / 2;

    public void UpdateColliderSize()
    {
        if (m_box is not { } box || !box) return;
        box.offset = Even ? new Vector2(0.5f, 0f) : Vector2.Zero;
        box.size = new Vector2(Count, 1f);
    }

    public void RemoveAllBlocks()
    {
        Array.Clear(blocks);
        if (m_blockContainer is { } c && c)
            for (int i = c.childCount - 1; i >= 0; i--) DestroyImmediate(c.GetChild(i).gameObject);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_blockContainer, nameof(m_blockContainer), "the blocks have no parent");
        report.Required(m_blockTemplate, nameof(m_blockTemplate), "no block can be made for an empty slot");
        report.Required(m_rigibody, nameof(m_rigibody), "the platform cannot travel");
        report.Required(m_box, nameof(m_box), "the platform cannot fold its collider");
        if (blocks.Length == 0) report.Error(nameof(blocks), "is empty; the platform has no block");
        if (!(m_scaleTime > 0f)) report.Error(nameof(m_scaleTime), $"is {m_scaleTime}; a fold must take some time");
        if (!(m_moveTime > 0f)) report.Error(nameof(m_moveTime), $"is {m_moveTime}; a leg of the travel must take some time");
        if (m_scaleDuration < 0f) report.Error(nameof(m_scaleDuration), $"is {m_scaleDuration}; the hold cannot be negative");
    }
}
