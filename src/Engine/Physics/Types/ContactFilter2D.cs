namespace Bladebound.Engine;

/// <summary>
/// Which contacts and overlaps a query keeps: by layer, trigger involvement, depth (transform z) and the
/// contact normal's angle (degrees, 0 = +x, 90 = +y; the normal points from the other collider towards
/// the asking one, so 90 means "a surface under me"). A zeroed filter keeps everything except triggers.
/// </summary>
[Serializable]
public struct ContactFilter2D
{
    public bool useTriggers;
    public bool useLayerMask;
    public LayerMask layerMask;
    public bool useDepth;
    public bool useOutsideDepth;
    public float minDepth;
    public float maxDepth;
    public bool useNormalAngle;
    public bool useOutsideNormalAngle;
    public float minNormalAngle;
    public float maxNormalAngle;

    public static ContactFilter2D NoFilter() => new() { useTriggers = true, layerMask = LayerMask.Everything };

    public readonly bool isFiltering => !useTriggers || useLayerMask || useDepth || useNormalAngle;

    public void SetLayerMask(LayerMask mask) { layerMask = mask; useLayerMask = true; }
    public void ClearLayerMask() { useLayerMask = false; }
    public void SetDepth(float min, float max) { minDepth = min; maxDepth = max; useDepth = true; }
    public void ClearDepth() { useDepth = false; }
    public void SetNormalAngle(float min, float max) { minNormalAngle = min; maxNormalAngle = max; useNormalAngle = true; }
    public void ClearNormalAngle() { useNormalAngle = false; }

    public readonly bool IsFilteringTrigger(Collider2D collider) => !useTriggers && collider.isTrigger;

    public readonly bool IsFilteringLayerMask(GameObject obj) => useLayerMask && !layerMask.Contains(obj.layer);

    public readonly bool IsFilteringDepth(GameObject obj)
    {
        if (!useDepth) return false;
        float lo = MathF.Min(minDepth, maxDepth), hi = MathF.Max(minDepth, maxDepth);
        float z = obj.RawTransform.position.Z;
        bool inside = z >= lo && z <= hi;
        return useOutsideDepth ? inside : !inside;
    }

    /// <summary>True when the normal is filtered out. A zero normal (a trigger overlap) has no angle and is filtered.</summary>
    public readonly bool IsFilteringNormalAngle(Vector2 normal)
    {
        if (!useNormalAngle) return false;
        if (normal.LengthSquared() < 1e-12f) return true;
        float a = MathF.Atan2(normal.Y, normal.X) * Mathf.Rad2Deg;
        bool inside = InRange(a) || InRange(a + 360f) || InRange(a - 360f);
        return useOutsideNormalAngle ? inside : !inside;
    }

    private readonly bool InRange(float a)
    {
        float lo = MathF.Min(minNormalAngle, maxNormalAngle), hi = MathF.Max(minNormalAngle, maxNormalAngle);
        return a >= lo - 1e-4f && a <= hi + 1e-4f;
    }

    /// <summary>Filters a collider by everything except the normal.</summary>
    internal readonly bool Rejects(Collider2D collider)
    {
        if (IsFilteringTrigger(collider)) return true;
        var go = collider.RawGameObject!;
        return IsFilteringLayerMask(go) || IsFilteringDepth(go);
    }
}
