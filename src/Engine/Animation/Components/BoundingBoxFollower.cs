namespace Bladebound.Engine;

/// <summary>
/// Turns the bounding-box attachment a skeleton's slot shows into a hit polygon on this object and keeps the
/// object on the slot's bone (position, rotation and scale) through a <see cref="BoneFollower"/>. One name
/// names the slot and the bone. Every frame, after the skeleton is posed, the polygon follows the slot's
/// current attachment from whatever skin it came: an animation that keys a damage box on and off (or swaps
/// it) is followed without polling; while the slot shows no box the collider is disabled. The polygon
/// collider itself is made by <see cref="ColliderFactory"/>: a trigger polygon collider unless replaced.
/// </summary>
public sealed class BoundingBoxFollower : Behaviour
{
    public string m_boneFollow = "";

    /// <summary>Makes (or reshapes) a trigger polygon collider on an object from points in its local space.</summary>
    public static Func<GameObject, IReadOnlyList<Vector2>, Collider2D?>? ColliderFactory { get; set; } = MakePolygon;

    private static Collider2D MakePolygon(GameObject go, IReadOnlyList<Vector2> points)
    {
        var poly = go.GetComponent<PolygonCollider2D>() ?? go.AddComponent<PolygonCollider2D>();
        poly.points = points.ToArray();
        return poly;
    }

    private SkeletonRenderer? _renderer;
    private Slot? _slot;
    private Attachment? _shown;
    private bool _following;

    /// <summary>The polygon of the box shown now, in the bone's (and so this object's) local space; empty while none is.</summary>
    public IReadOnlyList<Vector2> Polygon { get; private set; } = Array.Empty<Vector2>();
    public Collider2D? Collider { get; private set; }
    /// <summary>The bounding box the slot shows now, or null.</summary>
    public BoundingBoxAttachment? CurrentBox => _shown as BoundingBoxAttachment;

    protected internal override void OnEnable() { if (_following) AnimationSystem.Current.Add(this); }
    protected internal override void OnDisable() => AnimationSystem.Current.Remove(this);

    /// <summary>
    /// Finds the slot and starts following it and its bone. False (with a warning) when the skeleton has no
    /// such slot or no skin holds a bounding box for it.
    /// </summary>
    public bool SetupCollider()
    {
        var renderer = GetComponentInParent<SkeletonRenderer>();
        var skeleton = renderer?.Skeleton;
        if (renderer is null || skeleton is null) { Log.Error($"BoundingBoxFollower on '{RawGameObject?.RawName}' found no skeleton."); return false; }
        var slot = skeleton.FindSlot(m_boneFollow);
        if (slot is null || !AnyBox(skeleton.Data, slot.Data.Index))
        {
            Log.Warning($"'{m_boneFollow}' is not a slot with a bounding box in any skin of skeleton '{skeleton.Data.Name}'; no collider made.");
            return false;
        }
        _renderer = renderer;
        _slot = slot;
        _shown = null;
        Show(slot.Attachment);
        var follower = GetComponent<BoneFollower>() ?? AddComponent<BoneFollower>();
        follower.skeletonRenderer = renderer;
        follower.SetBone(slot.Bone.Name, withScale: true);
        _following = true;
        if (isActiveAndEnabled) AnimationSystem.Current.Add(this);
        return true;
    }

    private static bool AnyBox(SkeletonData data, int slotIndex)
    {
        foreach (var skin in data.Skins)
            foreach (var (slot, _, attachment) in skin.Attachments)
                if (slot == slotIndex && attachment is BoundingBoxAttachment) return true;
        return false;
    }

    /// <summary>The animation system calls this each frame after the skeletons are posed.</summary>
    internal void Follow()
    {
        if (_slot is null || !_renderer) return;
        // A rebuilt skeleton (a new rig or a re-initialised renderer) has new slots: look again.
        if (!ReferenceEquals(_renderer!.Skeleton, _slot.Bone.Skeleton))
        {
            if (_renderer.Skeleton?.FindSlot(m_boneFollow) is not { } slot) { Show(null); return; }
            _slot = slot;
        }
        Show(_slot.Attachment);
    }

    private void Show(Attachment? attachment)
    {
        if (ReferenceEquals(attachment, _shown) && (Collider is null || Collider.IsAlive)) return;
        _shown = attachment;
        if (attachment is BoundingBoxAttachment box)
        {
            Polygon = box.Vertices;
            if (ColliderFactory is { } make)
            {
                Collider = make(gameObject, Polygon);
                if (Collider is not null) { Collider.isTrigger = true; Collider.enabled = true; }
            }
            return;
        }
        Polygon = Array.Empty<Vector2>();
        if (Collider is not null && Collider.IsAlive) Collider.enabled = false;
    }
}
