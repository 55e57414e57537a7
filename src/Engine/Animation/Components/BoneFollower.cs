namespace Bladebound.Engine;

/// <summary>
/// Keeps this object on a named bone of a skeleton renderer every frame, after the skeleton is posed:
/// position always, rotation and scale when asked (the scale includes the renderer object's own scale).
/// </summary>
public sealed class BoneFollower : Behaviour
{
    public SkeletonRenderer? skeletonRenderer;
    public string boneName = "";
    public bool followRotation = true;
    public bool followScale;
    /// <summary>Keep the object's own z instead of taking the skeleton's.</summary>
    public bool followZ;

    private Bone? _bone;
    private string? _resolvedFor;
    private Vector3 _baseScale = Vector3.One;
    private bool _loggedMissing;

    public Bone? Bone => Resolve();

    protected internal override void Awake()
    {
        skeletonRenderer ??= GetComponentInParent<SkeletonRenderer>();
        _baseScale = transform.localScale;
    }

    protected internal override void OnEnable() => AnimationSystem.Current.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Current.Remove(this);

    /// <summary>Follows another bone (and, optionally, its scale) from now on.</summary>
    public void SetBone(string name, bool withScale)
    {
        boneName = name ?? "";
        followScale = withScale;
        _resolvedFor = null;
        _loggedMissing = false;
        Follow();
    }

    private Bone? Resolve()
    {
        var sk = skeletonRenderer ? skeletonRenderer!.Skeleton : null;
        if (sk is null) return null;
        if (_bone is not null && ReferenceEquals(_bone.Skeleton, sk) && string.Equals(_resolvedFor, boneName, StringComparison.Ordinal)) return _bone;
        _bone = sk.FindBone(boneName);
        _resolvedFor = boneName;
        if (_bone is null && !_loggedMissing)
        {
            _loggedMissing = true;
            Log.Error($"BoneFollower on '{RawGameObject?.RawName}': skeleton '{sk.Data.Name}' has no bone '{boneName}'.");
        }
        return _bone;
    }

    internal void Follow()
    {
        var bone = Resolve();
        if (bone is null || !skeletonRenderer) return;
        var owner = skeletonRenderer!.transform;
        var m = bone.WorldMatrix * owner.localToWorldMatrix;
        var t = transform;
        float z = followZ ? owner.position.Z : t.position.Z;
        t.position = new Vector3(m.M31, m.M32, z);
        if (followRotation) t.rotation = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        bool mirrored = m.GetDeterminant() < 0;
        if (followScale)
        {
            // The world scale of the bone, expressed in this object's parent space.
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            if (m.GetDeterminant() < 0) sy = -sy;
            var parentScale = t.parent is { } p ? p.lossyScale : Vector3.One;
            float px = parentScale.X == 0 ? 1 : parentScale.X, py = parentScale.Y == 0 ? 1 : parentScale.Y;
            t.localScale = new Vector3(_baseScale.X * sx / px, _baseScale.Y * sy / py, _baseScale.Z);
        }
        else if (followRotation)
        {
            // A mirrored bone (a skeleton facing left) turns the follower half round; flipping its y keeps it
            // the right way up, a mirror image rather than upside down.
            var ls = t.localScale;
            float y = mirrored ? -_baseScale.Y : _baseScale.Y;
            if (ls.Y != y) t.localScale = new Vector3(ls.X, y, ls.Z);
        }
    }
}
