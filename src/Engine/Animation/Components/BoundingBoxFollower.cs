namespace Bladebound.Engine;

/// <summary>
/// Turns a bounding-box attachment of a skeleton into a hit polygon on this object and keeps the object
/// on the box's bone (position, rotation and scale) through a <see cref="BoneFollower"/>. One name names
/// the slot, the attachment (in the "default" skin) and the bone. The polygon collider itself is made by
/// <see cref="ColliderFactory"/>: a trigger polygon collider unless replaced.
/// </summary>
public sealed class BoundingBoxFollower : Behaviour
{
    public string m_boneFollow = "";

    /// <summary>Makes a trigger polygon collider on an object from points in its local space.</summary>
    public static Func<GameObject, IReadOnlyList<Vector2>, Collider2D?>? ColliderFactory { get; set; } = MakePolygon;

    private static Collider2D MakePolygon(GameObject go, IReadOnlyList<Vector2> points)
    {
        var poly = go.GetComponent<PolygonCollider2D>() ?? go.AddComponent<PolygonCollider2D>();
        poly.points = points.ToArray();
        return poly;
    }

    /// <summary>The polygon, in the bone's (and so this object's) local space; empty until set up.</summary>
    public IReadOnlyList<Vector2> Polygon { get; private set; } = Array.Empty<Vector2>();
    public Collider2D? Collider { get; private set; }

    /// <summary>Builds the polygon (and collider) and starts following the bone. False when the attachment is not a bounding box.</summary>
    public bool SetupCollider()
    {
        var renderer = GetComponentInParent<SkeletonRenderer>();
        var skeleton = renderer?.Skeleton;
        if (renderer is null || skeleton is null) { Log.Error($"BoundingBoxFollower on '{RawGameObject?.RawName}' found no skeleton."); return false; }
        var slotData = skeleton.Data.FindSlot(m_boneFollow);
        var attachment = slotData is null ? null : skeleton.Data.DefaultSkin?.GetAttachment(slotData.Index, m_boneFollow);
        if (attachment is not BoundingBoxAttachment box)
        {
            Log.Warning($"'{m_boneFollow}' is not a bounding box of skeleton '{skeleton.Data.Name}'; no collider made.");
            return false;
        }
        Polygon = box.Vertices.ToArray();
        if (ColliderFactory is { } make)
        {
            Collider = make(gameObject, Polygon);
            if (Collider is not null) Collider.isTrigger = true;
        }
        var follower = GetComponent<BoneFollower>() ?? AddComponent<BoneFollower>();
        follower.skeletonRenderer = renderer;
        follower.SetBone(m_boneFollow, withScale: true);
        return true;
    }
}
