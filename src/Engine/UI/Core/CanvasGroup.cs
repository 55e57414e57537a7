namespace Bladebound.Engine;

/// <summary>
/// Fades and gates a whole subtree: alphas of nested groups multiply, and interactable / blocksRaycasts are
/// off when any group on the way up has them off, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float m_Alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha { get => m_Alpha; set => m_Alpha = Mathf.Clamp01(float.IsFinite(value) ? value : 1f); }

    /// <summary>The product of the alphas of the enabled groups above and on <paramref name="t"/>.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        Walk(t, g => { a *= g.m_Alpha; return true; });
        return a;
    }

    public static bool IsInteractable(Transform t)
    {
        bool ok = true;
        Walk(t, g => ok = g.interactable);
        return ok;
    }

    public static bool BlocksRaycasts(Transform t)
    {
        bool ok = true;
        Walk(t, g => ok = g.blocksRaycasts);
        return ok;
    }

    // Visits enabled groups from t upwards until a visitor returns false or a group ignores its parents.
    private static void Walk(Transform t, Func<CanvasGroup, bool> visit)
    {
        for (Transform? x = t; x is not null; x = x.RawParent)
        {
            var go = x.gameObject;
            foreach (var c in go.Components)
            {
                if (c is not CanvasGroup g || !g.IsAlive || !g.enabled || c.PendingRemoval) continue;
                if (!visit(g)) return;
                if (g.ignoreParentGroups) return;
            }
            if (x.RawGameObject?.GetComponent<Canvas>() is { } cv && cv.isRootCanvas) return;
        }
    }
}
